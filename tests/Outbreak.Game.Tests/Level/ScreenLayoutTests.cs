/*
 * Looks for overlapping elements and overflowing text by opening the level or the menu headless at
 * a given window size, forcing the busiest states and examining the frame that results. Each
 * theory sets a text size with its session open, brings up what it wants to judge, and adds the
 * findings of Faults to one list. The list is asserted only at the end, so a single run reports
 * the problems of all its states together. Level tests mostly share one crowded HUD, built by
 * ShowEverything. World-space reward text is no UI element, so it is projected to a screen
 * rectangle and judged with the rest.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Menu;
using Outbreak.Game.Options;
using Outbreak.Game.Style;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Level;

/// <summary>
/// Nothing on the level's HUD and panels, or on the menu's screens, covers anything it is not meant to, and no text
/// leaves its box, at three window sizes and every text size.
/// </summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// Pairs each window with each text size as separate rows, for the tests that set a single size
    /// per session; the others take only a window and loop over the sizes themselves.
    /// </summary>
    public static TheoryData<int, int, float> WindowsAndTextSizes
    {
        get
        {
            var rows = new TheoryData<int, int, float>();
            foreach (var (w, h) in new[] { (640, 360), (1280, 720), (1920, 1080) })
                foreach (var size in GameOptions.TextSizes) rows.Add(w, h, size);
            return rows;
        }
    }

    /// <summary>
    /// Opens the level ready for play. The preferences are written before the scene loads so that
    /// they are in place when its objects start, and the intro video is skipped so that it does not
    /// lie over the HUD. The short run afterwards lets the scene settle. The caller owns the
    /// session and must dispose it.
    /// </summary>
    private static HeadlessSession Level(int width, int height, bool manualFire)
    {
        var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        session.Prefs.SetInt("default", 1);
        session.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        session.Prefs.SetString(GameConfiguration.ManualShootKey, manualFire ? "YES" : "NO");
        session.Load(GameScenes.Level);
        SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
        session.RunFor(0.2f);
        return session;
    }

    /// <summary>What overlaps or leaves its box in the next frame, with the state, the text size and the window.</summary>
    private static IEnumerable<string> Faults(HeadlessSession session, string state, Func<UiOverlaps.Piece>? world = null)
    {
        // One frame has to pass first, or the layout examined would be the one from before the
        // caller's change.
        session.Step();
        var where = FormattableString.Invariant($"{state}, text {GameOptions.TextSize:0.00} at {session.World.Input.WindowSize}");
        // The world piece is asked for only now, after the step, so its rectangle belongs to the
        // same frame as the UI. The result is lazy; callers add it to their list at once, before
        // the session moves on.
        return UiOverlaps.Find(session.World, world is null ? null : [world()], "HUD").Concat(UiTextFit.Find(session.World)).Select(f => where + ": " + f);
    }

    /// <summary>
    /// The heading counts all findings, while the list below drops repeats and stops at 60 lines,
    /// so the two numbers can differ.
    /// </summary>
    private static void NoFaults(List<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Distinct().Take(60)));

    /// <summary>The longest mission text, the action and chest buttons, the cash notice, the head-shot banner and a full slot bar, all at once.</summary>
    private static void ShowEverything()
    {
        var game = GameController.instance!;
        // Owning all the weapons is what fills the slot bar to its widest.
        foreach (var weapon in game.fpsPlayerWeapons!.Weapons) weapon.Owned = true;
        game.missionStatement!.Text = GameController.SecondMission;
        game.CustomButton!.SetActive(true);
        game.RegisterChestBox(SceneObject.FindObjectOfType<ChestBox>()!);
        game.notCash!.SetActive(true);
        UIController.instance!.headShot!.GetComponent<HeadShot>()!.Show();
        // The boss's bar: the boss after the player from anywhere, held where it stands.
        var boss = SceneObject.FindObjectOfType<ZombieDirector>()!.Boss!;
        SceneObject.FindObjectOfType<Outbreak.Game.Level.Hud.BossHealthBar>()!.range = float.MaxValue;
        // The hit is needed only while the boss wanders, so repeated calls at further text sizes
        // do not keep hurting it. It must come before the boss is disabled on the next line, so
        // that the boss can still react.
        if (boss.Mode == ZombieState.Wander) boss.Damage!.ApplyDamage(1f, null, null);
        boss.Enabled = false;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_HUD_element_shown_at_once_keeps_clear_of_the_others(int width, int height)
    {
        var faults = new List<string>();
        foreach (var manual in new[] { true, false })
        {
            // Manual and automatic fire each need a session of their own, because the choice is
            // stored before the level loads.
            using var session = Level(width, height, manual);
            foreach (var size in GameOptions.TextSizes)
            {
                GameOptions.SetTextSize(size);
                ShowEverything();
                // Through the banner's whole animation.
                for (var t = 0; t < 12; t++)
                {
                    // Twelve looks 0.1 s apart follow the banner for about 1.2 s, since an overlap
                    // may exist only while it is moving or scaled.
                    faults.AddRange(Faults(session, $"{(manual ? "manual fire" : "auto fire")}, head-shot banner after {t * 0.1f:0.0} s"));
                    session.RunFor(0.1f);
                }
            }
        }
        NoFaults(faults);
    }

    [Theory]
    [MemberData(nameof(WindowsAndTextSizes))]
    public void Every_pad_familys_button_names_fit_their_badges(int width, int height, float textSize)
    {
        // In a small window the readable minimum draws a badge's name larger than the canvas's scale would.
        var faults = new List<string>();
        using var session = Level(width, height, manualFire: true);
        GameOptions.SetTextSize(textSize);
        ShowEverything();
        var hints = SceneObject.FindObjectOfType<HudKeyHints>()!;
        var bindings = GameOptions.Bindings();
        foreach (var family in Enum.GetValues<GamepadFamily>())
        {
            // An action with no pad button is passed over and its badge keeps what it showed. The
            // names are put on directly, so no pad of the family has to be connected, and refit
            // makes the badge size itself to the new name.
            foreach (var badge in hints.badges)
                if (badge is not null && bindings.GetPad(badge.action) is { IsNone: false } button) badge.Show(button.NameFor(family), refit: true);
            faults.AddRange(Faults(session, $"{family} pad"));
        }
        NoFaults(faults);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_horde_notices_and_the_blow_arcs_fit_with_the_whole_HUD_up(int width, int height)
    {
        var faults = new List<string>();
        using var session = Level(width, height, manualFire: true);
        var toasts = SceneObject.FindObjectOfType<HudToasts>()!;
        var player = FPPlayer.Current!;
        var view = player.CameraControl!.Transform;
        // Two sets of three notices, shown together. They mix one-digit and two-digit horde
        // numbers with the fixed texts, so that the stack is tried with different widths.
        string[][] sets =
        [
            [HudAnnouncer.HordeComing(1), HudAnnouncer.HordeComing(64), HudAnnouncer.LastStand],
            [HudAnnouncer.HordeBeaten, HudAnnouncer.HordeLost, HudAnnouncer.HordeComing(12)],
        ];
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            ShowEverything();
            foreach (var set in sets)
            {
                foreach (var text in set) toasts.Show(text, HudArt.Skull, Theme.Palette.Toxic);
                // A blow from each side at once.
                foreach (var degrees in new[] { 0f, 90f, 180f, -90f })
                {
                    // The angle turns clockwise from the view: 0 gives a point 2 units ahead, 90
                    // has cosine 0 and sine 1 and so lies 2 units to the right, 180 is behind and
                    // -90 to the left. The damage is tiny so that the player outlives all the
                    // rounds.
                    var a = degrees * Mathf.Deg2Rad;
                    player.ApplyDamage(0.01f, view.Position + (view.Forward * MathF.Cos(a) + view.Right * MathF.Sin(a)) * 2f);
                }
                session.RunFor(0.3f);
                // Makes sure the four arcs are really up; without them the layout check would pass
                // without having tested the crowded case.
                Assert.Equal(4, SceneObject.FindObjectOfType<DamageMarker>()!.Showing);
                // The arcs flash over whatever is round the crosshair for a moment, as the blow's red edge does; their text-free
                // boxes are not judged, everything else is.
                faults.AddRange(Faults(session, $"horde notices {set[0]}").Where(f => !f.Contains("/DamageArc", StringComparison.Ordinal)));
            }
        }
        NoFaults(faults);
    }

    [Theory]
    [MemberData(nameof(WindowsAndTextSizes))]
    public void The_kill_reward_stays_clear_of_the_full_HUD_while_it_rises(int width, int height, float textSize)
    {
        var faults = new List<string>();
        // Aimed at the middle, then at the head (the label then floats near the crosshair).
        foreach (var (name, lookUp) in new[] { ("Zombie01", 0f), ("Zombie01", 14f), ("ZombieBoss", 0f) })
        {
            // A fresh level for each case, since the zombie is killed in it.
            using var session = Level(width, height, manualFire: true);
            GameOptions.SetTextSize(textSize);
            var zombie = session.Find(name)!.GetComponent<ZombieAI>()!;
            var hooks = AutomationHooks.Player!;
            Assert.True(hooks.TeleportTo(zombie.SceneObject));
            Assert.True(hooks.AimAt(zombie.SceneObject));
            // The extra pitch goes on after AimAt, which would otherwise turn the view back to the
            // zombie's middle.
            FPPlayer.Current!.CameraControl!.Pitch += lookUp;
            // Disabled after the aim and before the kill, so its own update no longer moves it
            // while the label is followed.
            zombie.Enabled = false;
            Assert.True(zombie.Damage!.ApplyDamage(100000f, null, null));
            ShowEverything();
            // The label is found by position: it has to stay the zombie's second child, or this
            // lookup fails.
            var label = zombie.Transform.Children[1].SceneObject.GetComponent<TextMesh>()!;
            for (var t = 0; t < 8; t++)
            {
                // Passed as a function because the label rises: its rectangle must be taken anew
                // after the frame that Faults steps. Eight looks 0.2 s apart cover about 1.6 s.
                faults.AddRange(Faults(session, $"{name} reward (looking {lookUp} degrees up) after {t * 0.2f:0.0} s", () => Reward(session, label)));
                session.RunFor(0.2f);
            }
        }
        NoFaults(faults);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_level_panel_keeps_its_parts_apart(int width, int height)
    {
        using var session = Level(width, height, manualFire: true);
        // Each panel is paired with the action that closes it, so that the next one is judged
        // without the last still open. The game-over panel is switched on directly, which spares
        // the test from having to lose the level.
        var hud = UIController.instance!;
        (string Name, Action Open, Action Close)[] panels =
        [
            ("pause", hud.OnClickPauseBtn, hud.OnClickResumeBtn),
            ("objectives", hud.OnClickObjBtn, () => ObjectiveScreen._instance!.OnClickDoneBtn()),
            ("settings", hud.OnClickSettingsBtn, hud.CloseSettings),
            ("game over", () => hud.gameFailedPanel!.SetActive(true), () => hud.gameFailedPanel!.SetActive(false)),
        ];
        var faults = new List<string>();
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            foreach (var (name, open, close) in panels)
            {
                open();
                faults.AddRange(Faults(session, name + " panel"));
                close();
            }
        }
        NoFaults(faults);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_main_menu_screen_keeps_its_parts_apart(int width, int height)
    {
        using var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        session.Load(GameScenes.Menu);
        session.RunFor(0.5f);
        var main = SceneObject.FindObjectOfType<UIMain>()!;
        var faults = new List<string>();
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            foreach (var screen in new[] { UIScreenType.Main, UIScreenType.Store, UIScreenType.Arsenal, UIScreenType.Settings, UIScreenType.UserProfile, UIScreenType.DailyBonus })
            {
                UIManager.Instance!.GoToScreen(screen);
                // Long enough for the change of screen to finish; judged sooner, parts still in
                // motion could count as overlaps.
                session.RunFor(1.2f);
                faults.AddRange(Faults(session, screen + " screen"));
            }
            // The saved-game panel is judged over the main screen, so the loop's last screen has
            // to be left first. It is hidden again before the next text size.
            UIManager.Instance!.GoToScreen(UIScreenType.Main);
            session.RunFor(1.2f);
            main.continuePanel!.SetActive(true);
            faults.AddRange(Faults(session, "saved game panel"));
            main.continuePanel.SetActive(false);
        }
        NoFaults(faults);
    }

    /// <summary>The missions panel's three views, with the longest texts they show: full records of the widest names and scores.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_mode_select_keeps_its_parts_apart(int width, int height)
    {
        using var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        // Fills the record list to its limit with 40 W's per name. Scores start at int.MaxValue
        // and fall by one per record, so they all keep ten digits and stay in descending order.
        var widest = Enumerable.Range(0, RunRecords.Kept).Select(i => new RunRecord(new string('W', 40), "2026-12-31", 99999, int.MaxValue - i, 1, 1, 60)).ToList();
        // Stored before the menu loads. Only survival gets records; the daily list stays empty on
        // purpose, for the view without any.
        session.Prefs.SetString(RunRecords.KeyFor(GameMode.Survival), System.Text.Json.JsonSerializer.Serialize(widest));
        session.Prefs.SetInt(UIMain.SavedBeforeKey, 1);
        session.Load(GameScenes.Menu);
        session.RunFor(0.5f);
        var main = SceneObject.FindObjectOfType<UIMain>()!;
        var select = main.moreGames!.GetComponent<ModeSelect>()!;
        var faults = new List<string>();
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            // Each modifier, since each day brings its own name and line.
            foreach (var date in Enumerable.Range(0, 60).Select(d => new DateOnly(2026, 3, 1).AddDays(d)).DistinctBy(d => DailyChallenge.For(d).Modifier))
            {
                // The date is changed before the panel opens, so that opening it picks up that
                // day's challenge. Of the 60 days from 1 March only the first with each modifier
                // is visited.
                session.Platform.Date = date;
                main.OnClickMoreMission();
                faults.AddRange(Faults(session, $"mode select on {date:yyyy-MM-dd}"));
                select.OnDaily();
                faults.AddRange(Faults(session, $"daily challenge on {date:yyyy-MM-dd}"));
                select.Back();
            }
            select.OnRecords();
            faults.AddRange(Faults(session, "survival records"));
            select.ShowRecordsOf(GameMode.Daily, sound: false);
            faults.AddRange(Faults(session, "no daily records"));
            main.ClosePanel();
        }
        NoFaults(faults);
    }

    /// <summary>
    /// Turns the floating label into a rectangle in window pixels, the form in which the overlap
    /// search compares pieces.
    /// </summary>
    private static UiOverlaps.Piece Reward(HeadlessSession session, TextMesh label)
    {
        var window = session.World.Input.WindowSize;
        // A label with no place on the screen still yields a piece, but one of zero size at the
        // origin, so the caller needs no special case.
        if (!label.TryGetScreenPlacement(Camera.Main!, window, out var centre, out var lineHeight)) return new UiOverlaps.Piece("reward", default);
        var measurer = session.World.GetSystem<UiSystem>()!.Measurer;
        // Works back from the projected line height to a font size: if a line at size 1 were 1.25
        // high, a projected height of 30 would give 24.
        var font = lineHeight / measurer.LineHeight(1f);
        var size = measurer.Measure(label.Text, font);
        // The placement is a centre, the rectangle wants its corner: a text 100 wide centred on
        // 640 starts at 590.
        return new UiOverlaps.Piece("reward " + label.Text, new RectF(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y));
    }
}
