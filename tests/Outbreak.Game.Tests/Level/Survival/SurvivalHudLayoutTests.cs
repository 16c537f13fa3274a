/*
 * Stages a live daily survival run with its longest texts and busiest HUD, then gathers overlap
 * faults from UiOverlaps and text faults from UiTextFit. The first two tests keep one level alive,
 * change the static text size inside their loops, collect faults from every state through Faults
 * and assert once at the end with NoFaults, so one bad state does not hide the rest. The beacon
 * test instead moves the drop over a grid of screen points and asserts at each. ShowEverything
 * leaves the clock stopped, and its callers start it again where something must move or animate.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Survival;
using Outbreak.Game.Options;
using Outbreak.Game.Style;

namespace Outbreak.Game.Tests.Level.Survival;

/// <summary>
/// A survival run's pieces (its plate, its announcements, the drop's beacon, the question before leaving, the results)
/// keep clear of the HUD and of each other, and their texts fit, at three window sizes and every text size.
/// </summary>
public sealed class SurvivalHudLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 } };

    private static SurvivalHarness Level(int width, int height) => new(GameMode.Daily, window: new Vector2(width, height));

    /// <summary>
    /// Steps one frame before looking, because UiOverlaps counts a label only if it was drawn in
    /// the latest pass: a text or size changed since then would be missed or measured at its old
    /// place.
    /// </summary>
    private static IEnumerable<string> Faults(SurvivalHarness level, string state)
    {
        level.Session.Step();
        var where = FormattableString.Invariant($"{state}, text {GameOptions.TextSize:0.00} at {level.World.Input.WindowSize}");
        return UiOverlaps.Find(level.World).Concat(UiTextFit.Find(level.World)).Select(f => where + ": " + f);
    }

    /// <summary>
    /// The count takes in repeats, while the list drops them and stops at 60 lines, so the two may
    /// differ.
    /// </summary>
    private static void NoFaults(List<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Distinct().Take(60)));

    /// <summary>
    /// Writes over the label itself and not the run's state. A renamed object, or one with no
    /// Label, fails here with a null reference.
    /// </summary>
    private static void Set(SurvivalHarness level, string name, string text) => level.Session.Find(name)!.GetComponent<Label>()!.Text = text;

    /// <summary>The longest texts the run's plate and card show, the busiest HUD round them, the world held still.</summary>
    private static void ShowEverything(SurvivalHarness level)
    {
        level.World.Clock.TimeScale = 0f;
        Set(level, "txt_SurvivalWave", SurvivalReadout.WaveLabel(88));
        Set(level, "txt_SurvivalScore", SurvivalReadout.ScoreLabel(8_888_888));
        Set(level, "txt_SurvivalStatus", SurvivalReadout.BreatherLabel(88));
        Set(level, "txt_SurvivalStreak", SurvivalReadout.StreakLabel(88));
        // Longest by number of characters, which stands in for drawn width.
        var longest = Enum.GetValues<DailyModifier>().OrderByDescending(m => DailyChallenge.LineOf(m).Length).First();
        SceneObject.FindObjectOfType<SurvivalCard>()!.Show(SurvivalCard.PracticeKicker, SurvivalCard.Cleared(88), DailyChallenge.LineOf(longest));
        var game = GameController.instance!;
        // These pieces are switched on by hand, so the test need not play its way to a moment when
        // they are all on screen together.
        foreach (var weapon in game.fpsPlayerWeapons!.Weapons) weapon.Owned = true;
        game.CustomButton!.SetActive(true);
        game.RegisterChestBox(SceneObject.FindObjectOfType<ChestBox>()!);
        game.notCash!.SetActive(true);
        var toasts = SceneObject.FindObjectOfType<HudToasts>()!;
        toasts.Show(HudAnnouncer.Supplied(Outbreak.Game.Level.Props.SupplyKind.Ammo, 4), HudArt.Bullets, Theme.Palette.Prize);
        toasts.Show(HudAnnouncer.AmmoFull, HudArt.Bullets, Theme.Palette.Muted);
        var bar = SceneObject.FindObjectOfType<BossHealthBar>()!;
        // With the largest range there is, distance to the boss cannot keep its bar away.
        bar.range = float.MaxValue;
        var boss = level.Director.Boss!;
        boss.SceneObject.SetActive(true);
        // This method runs once for each text size on the same level, so the hit is given only
        // while the boss still wanders. Disabling the boss comes last, after the hit has been
        // dealt.
        if (boss.Mode == ZombieState.Wander) boss.Damage!.ApplyDamage(1f, null, null);
        boss.Enabled = false;
    }

    /// <summary>
    /// Measures two states at each text size, because the card and the head-shot banner take the
    /// same place and cannot be checked in one pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_runs_plate_and_announcements_keep_clear_of_the_whole_HUD_and_their_texts_fit(int width, int height)
    {
        var faults = new List<string>();
        using var level = Level(width, height);
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            ShowEverything(level);
            // The clock runs for 0.3 seconds so that what was just shown can come up, then stops
            // again so the measuring happens on a still picture.
            level.World.Clock.TimeScale = 1f;
            level.Session.RunFor(0.3f);
            level.World.Clock.TimeScale = 0f;
            faults.AddRange(Faults(level, "the run's pieces"));
            // The card gives way to the head-shot banner, which shows in its place.
            UIController.instance!.headShot!.GetComponent<HeadShot>()!.Show();
            // The banner needs the same short run of the clock, as it was asked for while time
            // stood still.
            level.World.Clock.TimeScale = 1f;
            level.Session.RunFor(0.3f);
            level.World.Clock.TimeScale = 0f;
            faults.AddRange(Faults(level, "the run's pieces with the head-shot banner"));
        }
        NoFaults(faults);
    }

    /// <summary>
    /// Opens and closes each panel at every text size during play, then kills the player and
    /// measures the results, which cannot be closed back into the run and so come last.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_runs_panels_keep_their_parts_apart(int width, int height)
    {
        using var level = Level(width, height);
        var hud = level.Hud;
        // The search takes in inactive objects, since the question is not on screen until it is
        // asked.
        var confirm = SceneObject.FindObjectOfType<LeaveRunConfirm>(includeInactive: true)!;
        (string Name, Action Open, Action Close)[] panels =
        [
            ("pause", hud.OnClickPauseBtn, hud.OnClickResumeBtn),
            ("objectives", () => { hud.OnClickObjBtn(); level.Session.RunFor(0.1f); }, () => ObjectiveScreen._instance!.OnClickDoneBtn()),
            ("leave question", () => { hud.OnClickPauseBtn(); confirm.AskLeave(); }, () => { confirm.OnNo(); hud.OnClickResumeBtn(); }),
            ("start-over question", () => { hud.OnClickPauseBtn(); confirm.AskRestart(); }, () => { confirm.OnNo(); hud.OnClickResumeBtn(); }),
        ];
        var faults = new List<string>();
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            // Each Close has to undo its Open fully, as the next panel opens over whatever is
            // left. The two questions therefore answer No first and then resume from the pause
            // panel beneath them.
            foreach (var (name, open, close) in panels)
            {
                open();
                faults.AddRange(Faults(level, name + " panel"));
                close();
            }
        }
        Assert.Equal(SurvivalObjectives.HoldOut, SceneObject.FindObjectOfType<SurvivalObjectives>()!.firstText!.Text);

        // The results, with the longest figures they show.
        level.Player.Kill();
        // Lets the results come up before their labels are written over with longer figures.
        level.Session.RunFor(0.2f);
        Set(level, "txt_RunScore", SurvivalReadout.Grouped(88_888_888));
        Set(level, "txt_RunRank", SurvivalResults.RankLine(10, scored: true));
        // 88 * 3600 + 59 * 60 + 59 is 320,399 seconds, that is 88 hours, 59 minutes and 59
        // seconds, so each part of the clock has two digits.
        Set(level, "txt_RunTime", MissionResult.Clock(88 * 3600 + 59 * 60 + 59));
        Set(level, "txt_RunCash", "+$" + SurvivalReadout.Grouped(8_888_888));
        Set(level, "txt_RunMode", "Daily challenge 2026-12-28: " + Enum.GetValues<DailyModifier>().Select(DailyChallenge.NameOf).MaxBy(n => n.Length));
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            faults.AddRange(Faults(level, "results"));
        }
        NoFaults(faults);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_drops_beacon_stands_clear_of_every_HUD_piece_wherever_the_drop_is_on_screen(int width, int height)
    {
        using var level = Level(width, height);
        ShowEverything(level);
        level.World.Clock.TimeScale = 1f;
        var drop = SceneObject.FindObjectOfType<SupplyDrop>()!;
        // Single throws unless exactly one beacon component lists the drop's marker, so the test
        // cannot go on with the wrong one.
        var beacons = SceneObject.FindObjectsOfType<ChemicalBeacons>().Single(b => b.chemicals.Contains(drop.marker));
        drop.marker!.SetActive(true);
        var window = level.World.Input.WindowSize;
        // Nine columns by five rows make 45 places for the drop.
        for (var gx = 0; gx <= 8; gx++)
            for (var gy = 0; gy <= 4; gy++)
            {
                // The grid keeps a small margin from the edges: in a 640 by 360 window, x runs
                // from 12.8 to 627.2 and y from 14.4 to 345.6.
                var at = new Vector2(window.X * (0.02f + 0.96f * gx / 8f), window.Y * (0.04f + 0.92f * gy / 4f));
                var ray = Camera.Main!.ScreenPointToRay(at, window);
                // Puts the marker 60 units along the ray and lowers it by the beacon's height, so
                // that the point the beacon hangs at, above the marker, falls on the wanted pixel.
                drop.marker.Transform.Position = ray.Origin + ray.Direction * 60f - new Vector3(0f, beacons.height, 0f);
                level.Session.Step(2);
                var where = $"the drop wanted at {at} in {window}";
                // Index 0, here and in markers below, takes the drop to be the first entry of this
                // component. Without this check a hidden beacon would pass as one that overlaps
                // nothing.
                Assert.True(beacons.DistanceShown(0) is not null, where + ": not shown");
                // The beacon is not part of the HUD's tree, so its images are handed over as extra
                // pieces. Each becomes its own branch under the HUD canvas, and they are thus
                // compared with each other too.
                var pieces = beacons.markers[0]!.SceneObject.GetComponentsInChildren<Image>()
                    .Select(i => new UiOverlaps.Piece("beacon/" + i.Name, i.RectTransform!.GetScreenRect())).ToList();
                // The finder reports every overlap on every canvas. Those that name the beacon are
                // kept, and the crosshair is let off because the drop may well be aimed at.
                var found = UiOverlaps.Find(level.World, pieces, "HUD").Where(f => f.Contains("beacon", StringComparison.Ordinal) && !f.Contains("Crosshair", StringComparison.Ordinal));
                Assert.True(!found.Any(), where + ":\n" + string.Join("\n", found));
            }
    }
}
