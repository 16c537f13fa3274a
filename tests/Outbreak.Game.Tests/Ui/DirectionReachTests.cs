/*
 * Searches the focus moves of the menu and level screens to find widgets that arrow keys cannot
 * reach. Two dictionaries map a state's name to the actions that open it, and the theories run
 * once per name, each with a fresh harness. AssertAllReached then takes the focusable widgets,
 * walks outward from the first focus with UiSystem.NextFocus and reports what was missed. It ends
 * with AssertApart, which looks for widgets that partly cover each other. Further tests repeat
 * this for the main menu at other window shapes and pin the step between play and difficulty.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Menu;
using Outbreak.Game.Options.Screens;
using Outbreak.Game.Store;
using Outbreak.Game.Tests.Level;
using Outbreak.Game.Tests.Menu;

namespace Outbreak.Game.Tests.Ui;

/// <summary>
/// A player with arrows or a D-pad only reaches every widget the keys can focus on each screen, panel and
/// popup: a search over direction moves from the screen's first focus finds them all.
/// </summary>
public sealed class DirectionReachTests
{
    private static readonly NavDirection[] Directions = Enum.GetValues<NavDirection>();

    /// <summary>
    /// The theories receive only the name and look the set-up up by it, so a new dictionary entry
    /// becomes a new test case by itself.
    /// </summary>
    public static TheoryData<string> MenuStates() => [.. MenuSetUps.Keys];

    public static TheoryData<string> LevelStates() => [.. LevelSetUps.Keys];

    /// <summary>
    /// Each set-up starts from a freshly opened main menu and must leave its screen or popup open,
    /// with the wait its transition needs.
    /// </summary>
    private static readonly Dictionary<string, Action<MenuHarness>> MenuSetUps = new()
    {
        ["main menu"] = _ => { },
        ["continue or new game"] = m =>
        {
            // With this mark stored, play opens the choice between continuing and a new game.
            m.Prefs.SetInt(UIMain.SavedBeforeKey, 1);
            m.Click("btn_Play", MenuHarness.PopupChange);
        },
        ["exit popup"] = m => m.Click("btn_Exit", MenuHarness.PopupChange),
        ["more games popup"] = m => m.Click("btn_MoreGames", MenuHarness.PopupChange),
        ["settings"] = m => m.Click("btn_Setting", MenuHarness.ScreenChange),
        ["options: display"] = m => Options(m, "tab_Display"),
        ["options: controls"] = m => Options(m, "tab_Controls"),
        ["options: keys"] = m => Options(m, "tab_Keys"),
        ["options: audio"] = m => Options(m, "tab_Audio"),
        ["options: interface"] = m => Options(m, "tab_Interface"),
        ["profile"] = m => m.Click("btn_UserProfile", MenuHarness.ScreenChange),
        ["daily bonus"] = m => m.Click("btn_DailyBonus", MenuHarness.ScreenChange),
        ["daily bonus prize popup"] = m =>
        {
            m.Click("btn_DailyBonus", MenuHarness.ScreenChange);
            m.Click("btn_ClaimDay1", MenuHarness.PopupChange);
        },
        ["mode select"] = m => m.Click("btn_Missions", 0.1f),
        ["mode select: daily challenge"] = m =>
        {
            m.Click("btn_Missions", 0.1f);
            m.Click("btn_ModeDaily", 0.1f);
        },
        ["mode select: records"] = m =>
        {
            // Stored before the mode screen opens, so the records list has a row to show.
            m.Prefs.SetString(RunRecords.KeyFor(GameMode.Survival), "[{\"Name\":\"Zed\",\"Date\":\"2026-03-01\",\"Wave\":3,\"Score\":900}]");
            m.Click("btn_Missions", 0.1f);
            m.Click("btn_ModeRecords", 0.1f);
        },
        ["mode select: daily records"] = m =>
        {
            m.Click("btn_Missions", 0.1f);
            m.Click("btn_ModeRecords", 0.1f);
            m.Click("btn_RecordsDaily", 0.1f);
        },
        ["store: cash"] = m => m.Click("btn_Cash", MenuHarness.ScreenChange),
        ["store: gold"] = m => m.Click("btn_Gold", MenuHarness.ScreenChange),
        ["store: watch ads popup"] = m =>
        {
            m.Click("btn_Cash", MenuHarness.ScreenChange);
            m.Click("Item_Pocket Money", MenuHarness.PopupChange);
        },
        ["arsenal: pistols"] = m => Arsenal(m, WeaponCatalogue.Pistols),
        ["arsenal: rifles"] = m => Arsenal(m, WeaponCatalogue.Rifles),
        ["arsenal: heavy"] = m => Arsenal(m, WeaponCatalogue.Heavy),
        ["arsenal: too little cash popup"] = m =>
        {
            // With no cash the select button brings up the refusal popup instead of buying the
            // weapon.
            m.Prefs.SetInt(GameConfiguration.gameCashKey, 0);
            Arsenal(m, WeaponCatalogue.Pistols);
            m.Click("btn_SelectWeapon", MenuHarness.PopupChange);
        },
    };

    /// <summary>
    /// Like the menu set-ups, but starting in a running level; the panels behind pause are opened
    /// by pausing first.
    /// </summary>
    private static readonly Dictionary<string, Action<LevelHarness>> LevelSetUps = new()
    {
        ["pause"] = l => l.Session.Key(Key.Escape),
        ["objectives"] = l =>
        {
            l.Session.Key(Key.Escape);
            l.Session.Click("btn_Objectives");
        },
        ["settings"] = l =>
        {
            l.Session.Key(Key.Escape);
            l.Session.Click("btn_Settings");
        },
        ["options"] = l =>
        {
            l.Session.Key(Key.Escape);
            l.Session.Click("btn_Settings");
            // Lets a frame pass so the settings panel is up before its options button is clicked.
            l.Session.Step();
            l.Session.Click("btn_Options");
        },
        ["game over"] = l => l.Player.Kill(),
        // As after the ending: the play is hidden, the result over the cut-scene display.
        ["mission result"] = l =>
        {
            l.Session.Find(LevelScene.GameplayRootName)!.SetActive(false);
            SceneObject.FindObjectOfType<MissionResult>()!.Show();
        },
    };

    /// <summary>
    /// Goes through the settings screen, as a player would, because the options are opened from
    /// there.
    /// </summary>
    private static void Options(MenuHarness m, string tab)
    {
        m.Click("btn_Setting", MenuHarness.ScreenChange);
        m.Click("btn_Options", MenuHarness.ScreenChange);
        m.Click(tab, 0.1f);
    }

    /// <summary>
    /// The tab's object name is "Tab_" plus the category name, so the catalogue's constants serve
    /// for finding the tabs too.
    /// </summary>
    private static void Arsenal(MenuHarness m, string category)
    {
        m.Click("btn_Arsenal", MenuHarness.ScreenChange);
        m.Click("Tab_" + category, 0.3f);
    }

    [Theory]
    [MemberData(nameof(MenuStates))]
    public void Every_menu_widget_is_reached_by_direction_moves_alone(string state)
    {
        using var m = new MenuHarness();
        MenuSetUps[state](m);
        // Gives transitions still running time to settle, since the search depends on where the
        // widgets finally stand.
        m.Session.RunFor(0.3f);
        AssertAllReached(m.Session, state);
    }

    /// <summary>The main screen in windows of other shapes than the one it was laid out for.</summary>
    [Theory]
    [InlineData(1920, 800)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void Every_main_menu_widget_is_reached_in_a_window_of_another_shape(int width, int height)
    {
        using var m = new MenuHarness(window: new Vector2(width, height));
        m.Session.RunFor(0.3f);
        AssertAllReached(m.Session, $"main menu at {width}x{height}");
    }

    /// <summary>The difficulty belongs to play: one step up from it and one step back down, at any window size.</summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void Up_from_play_is_the_difficulty_and_down_is_play_again(int width, int height)
    {
        using var m = new MenuHarness(window: new Vector2(width, height));
        var s = m.Session;
        // The first key press only brings the focus to play; the second one is the move under
        // test.
        s.Key(Key.Up);
        Assert.Equal("btn_Play", Focused(s));
        s.Key(Key.Up);
        Assert.Equal("opt_PlayDifficulty", Focused(s));
        s.Key(Key.Down);
        Assert.Equal("btn_Play", Focused(s));
    }

    /// <summary>
    /// Null while nothing has the focus, which then fails the name comparison instead of throwing.
    /// </summary>
    private static string? Focused(HeadlessSession s) => s.World.GetSystem<UiSystem>()!.Selected?.SceneObject.Name;

    [Theory]
    [MemberData(nameof(LevelStates))]
    public void Every_level_panel_widget_is_reached_by_direction_moves_alone(string state)
    {
        using var l = new LevelHarness();
        LevelSetUps[state](l);
        l.Session.RunFor(0.3f);
        AssertAllReached(l.Session, state);
    }

    /// <summary>Searches the moves from the first focus; every widget Tab would reach must be found.</summary>
    private static void AssertAllReached(HeadlessSession s, string state)
    {
        var ui = s.World.GetSystem<UiSystem>()!;
        // Taken once before the search, while the screen is as the set-up left it; this is the
        // list the result is measured against.
        var all = ui.Focusable();
        // An empty list would let the search pass without having tested anything, so it counts as
        // a failure.
        Assert.True(all.Count > 0, $"{state}: nothing to focus");
        // The first key shows the focus where the screen put it, or on the first widget.
        if (ui.Selected is not { } first || !all.Contains(first))
        {
            // Any direction would do here; the key is pressed only to make the screen pick its
            // first focus.
            s.Key(Key.Down);
            first = ui.Selected ?? throw new InvalidOperationException($"{state}: no first focus");
        }

        // Holds each widget found so far. Add returns false for a known one, so each widget is
        // queued at most once and the search ends even though moves lead back and forth.
        var reached = new HashSet<Selectable> { first };
        var queue = new Queue<Selectable>([first]);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            // Focusing it scrolls its list to show it, as a move onto it does.
            ui.Select(from);
            // The scrolling takes effect in a frame, and NextFocus must see the positions after
            // it.
            s.Step();
            foreach (var d in Directions)
            {
                // The "or" belongs to the pattern, so this reads as: takes sideways, and the
                // direction is left or right. On a slider those keys change the value, so counting
                // them as moves would claim routes a player does not have.
                if (TakesSideways(from) && d is NavDirection.Left or NavDirection.Right) continue;
                // A null means there is nothing in that direction, which is normal at a screen's
                // edge.
                if (ui.NextFocus(from, d) is { } next && reached.Add(next)) queue.Enqueue(next);
            }
        }
        var missed = all.Where(w => !reached.Contains(w)).Select(w => Path(w)).ToList();
        Assert.True(missed.Count == 0, $"{state}: not reached from {Path(first)} by direction moves: {string.Join(", ", missed)}");
        AssertApart(all, state);
    }

    /// <summary>
    /// Two widgets that cover part of each other (neither inside the other) make a move between them skip one: the
    /// difficulty pushed onto play in a wide window was never the step up from play.
    /// </summary>
    private static void AssertApart(List<Selectable> all, string state)
    {
        // Widgets may touch or overlap by up to this much, so rounding in the layout is not
        // reported.
        const float slack = 2f;
        var clashes = new List<string>();
        // The inner loop starts after i, so each pair is compared once and no widget with itself.
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                var a = all[i].RectTransform!.GetScreenRect();
                var b = all[j].RectTransform!.GetScreenRect();
                var overlap = a.Intersect(b);
                // Both sides of the overlap must exceed the slack: a strip 50 wide and 1.5 high
                // passes, one 50 wide and 3 high is a clash. A widget inside another, such as a
                // button on a clickable tile, is accepted.
                if (overlap.Width <= slack || overlap.Height <= slack || Encloses(a, b) || Encloses(b, a)) continue;
                clashes.Add($"{Path(all[i])} and {Path(all[j])}");
            }
        Assert.True(clashes.Count == 0, $"{state}: widgets cover part of each other: {string.Join(", ", clashes)}");
    }

    /// <summary>
    /// Allows half a unit on each side, so an inner widget flush with the outer edge still counts
    /// as inside. Two equal rectangles enclose each other.
    /// </summary>
    private static bool Encloses(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>A slider or a choice uses left and right itself.</summary>
    private static bool TakesSideways(Selectable w) => w is Slider or OptionChoice;

    /// <summary>
    /// Puts the parent's name in front, because buttons in different tiles can share a name and the
    /// message must tell them apart.
    /// </summary>
    private static string Path(Component w) => w.Transform.Parent is { } p ? p.SceneObject.Name + "/" + w.SceneObject.Name : w.SceneObject.Name;
}
