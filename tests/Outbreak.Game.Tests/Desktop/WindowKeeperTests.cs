/*
 * Runs the game in headless sessions with made-up monitors and checks what the window does and
 * what is stored about it. Sessions within a test share one data directory, and each is disposed
 * before the next starts, so a later launch reads what an earlier one saved. Launch prepares the
 * display and brings the session to the menu; Stored reads the saved text behind a key.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Inputs;
using Outbreak.Game.Desktop;
using Outbreak.Game.Options;

namespace Outbreak.Game.Tests.Desktop;

/// <summary>F11, the window's place from one launch to the next, and F12 without a window.</summary>
public sealed class WindowKeeperTests : IDisposable
{
    private static readonly MonitorInfo Main = new(0, "DP-1", 0, 0, 1920, 1080);
    private static readonly MonitorInfo Side = new(1, "HDMI-1", 1920, 0, 2560, 1440);

    /// <summary>
    /// The random part keeps tests out of each other's preferences, while launches within one test
    /// share them.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "outbreak-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the directory is missing, hence the check.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>A launch on <paramref name="monitors"/>, at the menu; <paramref name="fixedWindow"/> as with --window.</summary>
    private HeadlessSession Launch(MonitorInfo[] monitors, bool fixedWindow = false)
    {
        var s = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { DataDir = dir });
        // The monitors and the fixed-window flag are set before the menu loads, so whatever runs
        // with the scene already sees them.
        s.Backend.Display.Monitors = monitors;
        s.World.GetSystem<DisplaySystem>()!.HostFixesWindow = fixedWindow;
        s.Load(GameScenes.Menu);
        s.RunFor(0.2f);
        return s;
    }

    /// <summary>
    /// "absent" sets a key that was never written apart from one holding empty text.
    /// </summary>
    private static string Stored(HeadlessSession s, string key) => s.Prefs.TryGetText(key, out var text) ? text : "absent";

    [Fact]
    public void A_window_moved_to_another_monitor_and_resized_opens_there_again_and_centred_on_the_main_one_once_that_monitor_is_gone()
    {
        using (var s = Launch([Main, Side]))
        {
            // The player drags the window onto the side monitor and gives it another size.
            s.Backend.Display.MoveTo(2100, 300);
            s.Backend.Display.Apply(s.Backend.Display.Current with { Width = 1500, Height = 800 });
            // Moved again after the resize, so the expected position does not depend on what Apply
            // does to it.
            s.Backend.Display.MoveTo(2100, 300);
            // Two and a half check intervals leave room for a check after the move, wherever in an
            // interval it fell.
            s.RunFor(WindowKeeper.CheckSeconds * 2.5f);
            // The place is stored relative to its monitor: 2100 - 1920 = 180 across and 300 - 0 =
            // 300 down, with the monitor's number and name.
            Assert.Equal(("1;180,300;HDMI-1", "1500x800"), (Stored(s, GameOptions.WindowPlaceKey), Stored(s, GameOptions.ResolutionKey)));
        }
        using (var s = Launch([Main, Side]))
        {
            s.Step();
            Assert.Equal(((2100, 300), 1500, 800), (s.Backend.Display.Position!.Value, s.Backend.Display.Current.Width, s.Backend.Display.Current.Height));
            Assert.Equal(1, s.Log.Count("window: back where it was, 180,300 on monitor 1"));
        }
        using (var s = Launch([Main]))
        {
            s.Step();
            // The size still fits, so it is kept and centred: (1920 - 1500) / 2 = 210 and (1080 -
            // 800) / 2 = 140.
            Assert.Equal(((210, 140), 1500, 800), (s.Backend.Display.Position!.Value, s.Backend.Display.Current.Width, s.Backend.Display.Current.Height));
            Assert.Equal(1, s.Log.Count("is gone or the window no longer fits on it; centred on the main monitor at 1500x800"));
        }
    }

    [Fact]
    public void F11_switches_borderless_and_back_keeps_the_mode_for_the_next_launch_and_works_over_the_command_line()
    {
        using (var s = Launch([Main]))
        {
            s.Key(Key.F11);
            s.Step();
            Assert.Equal((WindowMode.Borderless, "borderless"), (s.Backend.Display.Current.Mode, Stored(s, GameOptions.WindowModeKey)));
        }
        using (var s = Launch([Main]))
        {
            s.Step();
            Assert.Equal(WindowMode.Borderless, s.Backend.Display.Current.Mode);
            s.Key(Key.F11);
            s.Step();
            // Leaving borderless must bring back the 1280 wide window, not one as wide as the
            // monitor.
            Assert.Equal((WindowMode.Windowed, 1280, "windowed"), (s.Backend.Display.Current.Mode, s.Backend.Display.Current.Width, Stored(s, GameOptions.WindowModeKey)));
        }
        // With --window the stored mode waits, but the key still switches, and what it switched to is kept.
        using (var s = Launch([Main], fixedWindow: true))
        {
            s.Backend.Display.MoveTo(5, 5);
            s.Key(Key.F11);
            s.Step();
            Assert.Equal((WindowMode.Borderless, "borderless"), (s.Backend.Display.Current.Mode, Stored(s, GameOptions.WindowModeKey)));
            // With the window fixed by the host, its position is not saved, although the mode
            // chosen with the key is.
            Assert.DoesNotContain("5,5", Stored(s, GameOptions.WindowPlaceKey));
        }
    }

    [Fact]
    public void F12_in_a_headless_run_says_there_is_nothing_to_capture()
    {
        using var s = Launch([]);
        // The test adds the capture service itself and points it inside dir, so that Dispose would
        // remove anything it wrote.
        s.World.Services.Add(new ScreenCapture(Path.Combine(dir, "screenshots")));
        s.Key(Key.F12);
        s.Step(2);
        Assert.Equal(1, s.Log.Count("there is nothing to capture"));
        // Not even the folder may be created when there is no picture to save.
        Assert.False(Directory.Exists(Path.Combine(dir, "screenshots")));
    }
}
