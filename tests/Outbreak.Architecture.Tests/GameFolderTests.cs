namespace Outbreak.Architecture.Tests;

/// <summary>The game's folders form a directed acyclic graph: Style at the bottom, the scene list at the top.</summary>
public class GameFolderTests() : FolderTableTests(Game, Allowed)
{
    private const string Game = "Outbreak.Game";

    /// <summary>The project's own folder: the entry, with the scene list and the whole catalogue.</summary>
    private const string Entry = FolderGraph.RootFolder;

    /// <summary>
    /// Bottom up: the stored options, the desktop's window keys and screenshots on them, and Core's configuration; the art; the UI framework and the ads on it; the
    /// option screens, the store and the menu; the level's city and props, its rules (Mission), its HUD on those,
    /// the survival run on the rules and the HUD, and the level that wires them; the entry registers the scenes and
    /// digests the game's state for replays. Every folder may also use Style.
    /// </summary>
    public static readonly AllowedEdges Allowed = new(
        leaves: ["Style"],
        table:
        [
            ("Options", []),
            ("Desktop", ["Options"]),
            ("Core", ["Desktop", "Options"]),
            ("Art", []),
            ("Ui", ["Art", "Core"]),
            ("Ads", ["Core", "Ui"]),
            ("Options/Screens", ["Art", "Core", "Options", "Ui"]),
            ("Store", ["Ads", "Art", "Core", "Ui"]),
            ("Menu", ["Ads", "Art", "Core", "Options", "Options/Screens", "Store", "Ui"]),
            ("Level/City", ["Art"]),
            ("Level/Props", ["Art"]),
            ("Level/Mission", ["Ads", "Core", "Level/Props", "Store"]),
            ("Level/Hud", ["Ads", "Art", "Core", "Level/Mission", "Level/Props", "Options", "Options/Screens", "Ui"]),
            ("Level/Survival", ["Art", "Core", "Level/Hud", "Level/Mission", "Level/Props", "Ui"]),
            ("Level", ["Ads", "Art", "Core", "Level/City", "Level/Hud", "Level/Mission", "Level/Props", "Level/Survival", "Options", "Options/Screens", "Store", "Ui"]),
            (Entry, ["Ads", "Art", "Core", "Level", "Level/City", "Level/Hud", "Level/Mission", "Menu"]),
        ]);
}
