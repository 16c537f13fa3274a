/*
 * Feeds made-up uses, one at a time, to the real folder tables of the engine and the game, and
 * checks what Forbidden reports. No source is scanned: each row of Uses names a project, two
 * folders and the expected answer.
 */
namespace Outbreak.Architecture.Tests;

/// <summary>What the projects' tables say of single uses: allowed ones pass, any other is reported with its file and type.</summary>
public class AllowedEdgesTests
{
    private static readonly Dictionary<string, AllowedEdges> Tables = new()
    {
        ["Outbreak.Engine"] = EngineFolderTests.Allowed,
        ["Outbreak.Game"] = GameFolderTests.Allowed,
    };

    /// <summary>
    /// Some pairs appear in both directions, as Runtime to Backend and back, to show that an
    /// allowed edge does not allow its reverse.
    /// </summary>
    public static TheoryData<string, string, string, bool> Uses => new()
    {
        { "Outbreak.Engine", "Core", "Mathematics", true },
        { "Outbreak.Engine", "Runtime", "Backend", true },
        { "Outbreak.Engine", "Core", "Collision", false },
        { "Outbreak.Engine", "Backend", "Runtime", false },
        { "Outbreak.Engine", "Mathematics", "Diagnostics", false },
        { "Outbreak.Engine", "Somewhere", "Core", false },
        { "Outbreak.Game", "Level/Hud", "Level/Mission", true },
        { "Outbreak.Game", "Core", "Style", true },
        { "Outbreak.Game", FolderGraph.RootFolder, "Menu", true },
        { "Outbreak.Game", "Level/Mission", "Level/Hud", false },
        { "Outbreak.Game", "Ui", "Level", false },
        { "Outbreak.Game", "Art", "Level/City", false },
        { "Outbreak.Game", "Style", "Ui", false },
        { "Outbreak.Game", "Store", "Menu", false },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_outside_the_table_is_reported_with_its_file_and_type(string project, string from, string to, bool allowed)
    {
        // Only the type's name takes dots: Level/Mission to Level/Hud gives
        // "Level/Mission/Probe.cs uses Outbreak.Game.Level.Hud.Probe".
        string use = $"{from}/Probe.cs uses {project}.{to.Replace('/', '.')}.Probe";
        // With a single edge in the map, a forbidden use must give exactly one paragraph.
        var forbidden = Tables[project].Forbidden(new Dictionary<(string From, string To), IReadOnlyList<string>> { [(from, to)] = [use] });
        if (allowed)
            Assert.Empty(forbidden);
        else
            Assert.Equal($"{from} -> {to} is not allowed:\n    {use}", Assert.Single(forbidden));
    }
}
