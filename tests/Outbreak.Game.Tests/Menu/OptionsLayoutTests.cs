/*
 * Looks for overlapping parts and text that outgrows its box on the options pages, once in the
 * menu and once over the paused level. Each test brings its own options screen up and hands the
 * session to EveryPage, which goes through the text sizes and pages and provokes the longest
 * texts. What it finds is collected and reported together at the end, so one run shows the whole
 * damage of a layout change.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.FirstPerson;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Options;
using Outbreak.Game.Options.Screens;
using Outbreak.Game.Tests.Level;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Menu;

/// <summary>Every page of the options keeps its parts apart and its text in its boxes, in the menu and over the level, at three window sizes and every text size.</summary>
public sealed class OptionsLayoutTests
{
    /// <summary>
    /// All three are 16:9, so they vary the scale and not the shape of the window.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// Expects the options to be showing already. The first argument is the session to measure, the
    /// second only labels the faults.
    /// </summary>
    private static void EveryPage(HeadlessSession s, string where)
    {
        var options = SceneObject.FindObjectOfType<OptionsScreen>()!;
        var faults = new List<string>();
        // Adds the faults of the current state instead of asserting, with place, state, text size
        // and window, so that a fault can be found again.
        void Check(string state) =>
            faults.AddRange(UiOverlaps.Find(s.World).Concat(UiTextFit.Find(s.World))
                .Select(f => FormattableString.Invariant($"{where}, {state}, text {GameOptions.TextSize:0.00} at {s.World.Input.WindowSize}: {f}")));
        foreach (var size in GameOptions.TextSizes)
        {
            GameOptions.SetTextSize(size);
            for (var page = 0; page < options.pages.Length; page++)
            {
                options.ShowPage(page);
                // Steps after the page change, so what is measured is the page just chosen.
                s.Step(2);
                Check("page " + page);
            }
            // A refusal on the keys page is the longest line it shows.
            options.ShowPage(2);
            s.Click("key_PreviousWeapon_1");
            // R is already bound, so the second slot of this button refuses it and the notice
            // appears. Nothing is stored, so the next text size can provoke the same refusal.
            s.Key(Key.R);
            s.Step();
            Assert.Contains("already", s.TextOf("txt_OptionsNotice"));
            Check("a refused key");
            // The pad's longest names: a PlayStation pad's face button and a D-pad button.
            s.World.Input.GamepadName = "DualSense Wireless Controller";
            Assert.True(GameOptions.TrySetPadBinding(FPAction.Use, new PadBinding(PadControl.North), GamepadFamily.PlayStation, out var why), why);
            Assert.True(GameOptions.TrySetPadBinding(FPAction.Sprint, new PadBinding(PadControl.DPadDown), GamepadFamily.PlayStation, out why), why);
            // Leaves this button waiting for a pad press, so its waiting text is measured beside
            // the long names. Escape then ends the wait and the pad name is cleared, so the next
            // text size starts clean.
            s.Click("pad_Jump");
            s.Step();
            Check("a PlayStation pad's names");
            s.Key(Key.Escape);
            s.World.Input.GamepadName = "";
        }
        // The count covers every fault found, while the list drops repeats and stops at 60 lines
        // to stay readable.
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menus_options_screen(int width, int height)
    {
        using var s = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        s.Load(GameScenes.Menu);
        s.RunFor(0.5f);
        // Goes straight to the screen instead of clicking through Settings, then waits until the
        // fades are over; measured earlier, the screen would still be changing.
        UIManager.Instance!.GoToScreen(UIScreenType.Options);
        s.RunFor(1.2f);
        EveryPage(s, "menu");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_levels_options_panel(int width, int height)
    {
        using var s = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        // Both values must be in the preferences before the level loads.
        s.Prefs.SetInt("default", 1);
        s.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        s.Load(GameScenes.Level);
        SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
        s.RunFor(0.2f);
        var hud = UIController.instance!;
        // The options panel lies over the level's settings, so pause and settings open first, in
        // that order, before the panel is switched on.
        hud.OnClickPauseBtn();
        hud.OnClickSettingsBtn();
        hud.optionsPanel!.SetActive(true);
        s.Step();
        EveryPage(s, "level");
    }
}
