namespace Outbreak.Architecture.Tests;

/// <summary>The game's folders form a directed acyclic graph: Style at the bottom, the scene list at the top.</summary>
public class GameFolderTests
{
    private const string Game = "Outbreak.Game";

    /// <summary>The project's own folder: the entry, with the scene list and the whole catalogue.</summary>
    private const string Entry = FolderGraph.RootFolder;

    /// <summary>
    /// Bottom up: the stored options and Core's configuration; the art; the UI framework and the ads on it; the
    /// option screens, the store and the menu; the level's city and props, its rules (Mission), its HUD on those,
    /// and the level that wires them; the entry registers the scenes. Every folder may also use Style.
    /// </summary>
    public static readonly AllowedEdges Allowed = new(
        leaves: ["Style"],
        table:
        [
            ("Options", []),
            ("Core", ["Options"]),
            ("Art", []),
            ("Ui", ["Art", "Core"]),
            ("Ads", ["Core", "Ui"]),
            ("Options/Screens", ["Art", "Core", "Options", "Ui"]),
            ("Store", ["Ads", "Art", "Core", "Ui"]),
            ("Menu", ["Ads", "Art", "Core", "Options/Screens", "Store", "Ui"]),
            ("Level/City", ["Art"]),
            ("Level/Props", ["Art"]),
            ("Level/Mission", ["Ads", "Core", "Level/Props", "Store"]),
            ("Level/Hud", ["Ads", "Art", "Core", "Level/Mission", "Level/Props", "Options", "Options/Screens", "Ui"]),
            ("Level", ["Ads", "Art", "Core", "Level/City", "Level/Hud", "Level/Mission", "Level/Props", "Options", "Options/Screens", "Store", "Ui"]),
            (Entry, ["Ads", "Art", "Core", "Level", "Level/City", "Level/Hud", "Menu"]),
        ]);

    // Temporary: WeaponStoreManager still tells the menu's top bar about a weapon bought; it goes with the typed player state.
    private static readonly (string From, string To) TemporaryException = ("Store", "Menu");

    [Fact]
    public void Game_folders_use_only_the_folders_the_table_allows()
    {
        var uses = FolderGraph.Of(Game).Uses.Where(e => e.Key != TemporaryException).ToDictionary();
        var forbidden = Allowed.Forbidden(uses);
        Assert.True(forbidden.Count == 0, "Move the type, or turn the call around (an interface or an event the lower folder declares), rather than widen the table:\n" + string.Join("\n", forbidden));
    }

    [Fact]
    public void The_table_of_game_folders_has_no_cycle_and_keeps_its_own_rules()
    {
        Assert.Empty(FolderGraph.CyclesOf(Allowed.Edges));
        Assert.Empty(Allowed.Malformed());
    }

    [Fact]
    public void Every_edge_in_the_table_and_the_exception_is_still_in_use()
    {
        // The table is the picture in ARCHITECTURE.md; an edge the code no longer has comes out of both.
        var uses = FolderGraph.Of(Game).Uses;
        Assert.Empty(Allowed.Unused(uses));
        Assert.True(uses.ContainsKey(TemporaryException), $"{TemporaryException.From} -> {TemporaryException.To} is gone: delete {nameof(TemporaryException)}");
    }

    public static TheoryData<string, string, bool> Edges => new()
    {
        { "Level/Hud", "Level/Mission", true },
        { "Core", "Style", true },
        { Entry, "Menu", true },
        { "Level/Mission", "Level/Hud", false },
        { "Ui", "Level", false },
        { "Art", "Level/City", false },
        { "Style", "Ui", false },
        { "Store", "Menu", false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_use_outside_the_table_is_reported_with_its_file_and_type(string from, string to, bool allowed)
    {
        var uses = new Dictionary<(string From, string To), IReadOnlyList<string>>
        {
            [(from, to)] = [$"{from}/Probe.cs uses Outbreak.Game.{to.Replace('/', '.')}.Probe"],
        };
        var forbidden = Allowed.Forbidden(uses);
        if (allowed)
            Assert.Empty(forbidden);
        else
            Assert.Equal($"{from} -> {to} is not allowed:\n    {from}/Probe.cs uses Outbreak.Game.{to.Replace('/', '.')}.Probe", Assert.Single(forbidden));
    }
}
