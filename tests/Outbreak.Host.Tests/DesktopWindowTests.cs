/*
 * Starts the game in a real window on a virtual display, plays a script, and then checks the exit
 * code, the pictures saved or the stored window place. The last test also rewrites that place
 * between launches. StoredPlace and StorePlace open the preferences only for the length of one
 * call, and each launch has ended before they are used, so game and test do not hold the database
 * together.
 */
using Outbreak.Engine.Preferences;
using Outbreak.Game.Options;
using Xunit.Abstractions;

namespace Outbreak.Host.Tests;

/// <summary>F12's screenshots and the window's place from one launch to the next, in a real window under a virtual X server.</summary>
[Collection(RealWindows.Name)]
public class DesktopWindowTests
{
    /// <summary>
    /// The first switch lets xvfb-run pick a free display number, and the second passes on the
    /// screen size. The expected window positions are worked out from these 1920x1080 pixels.
    /// </summary>
    private static readonly string[] Screen = ["-a", "-s", "-screen 0 1920x1080x24"];

    /// <summary>The game from the menu, without --window, so the stored window options and place count.</summary>
    private static OutbreakProcess.Result Play(string xvfb, TempDir t, string script) =>
        OutbreakProcess.Run(["--scene", "1", "--data-dir", t.DataDir, "--script", script], TimeSpan.FromSeconds(120), xvfb, Screen);

    /// <summary>
    /// Gives "absent" when no place was stored, which makes a failed comparison easy to read.
    /// </summary>
    private static string StoredPlace(TempDir t)
    {
        using var prefs = SqlitePrefs.Open(t.DataDir);
        return prefs.GetString(GameOptions.WindowPlaceKey, "absent");
    }

    /// <summary>
    /// The text has the form monitor;x,y;name, such as 0;100,60 followed by the monitor's name.
    /// </summary>
    private static void StorePlace(TempDir t, string place)
    {
        using var prefs = SqlitePrefs.Open(t.DataDir);
        prefs.SetString(GameOptions.WindowPlaceKey, place);
    }

    [SkippableFact]
    public void F12_saves_a_picture_each_time_in_the_menu_and_in_the_level()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        var r = Play(xvfb, t, Path.Combine(QaScripts.Folder("desktop"), "screenshots.txt"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        var shots = Directory.GetFiles(Path.Combine(t.DataDir, "screenshots"), "*.png");
        Assert.Equal(3, shots.Length);
        // The optional number at the end allows for several pictures within one second.
        Assert.All(shots, f => Assert.Matches(@"^\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d(-\d+)?\.png$", Path.GetFileName(f)));
        // The picture has the size of the window, not that of the 1920x1080 screen.
        Assert.All(shots, f => Assert.Equal((1280, 720), (PngImage.Read(f).Width, PngImage.Read(f).Height)));
    }

    [SkippableFact]
    public void F12_where_the_folder_cannot_be_made_says_so_and_play_goes_on()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        Directory.CreateDirectory(t.DataDir);
        // A file where the folder would go: refused whoever runs the test.
        File.WriteAllText(Path.Combine(t.DataDir, "screenshots"), "");
        // The script checks the notice and the log, then opens the settings to show that the menu
        // still responds.
        var r = Play(xvfb, t, t.Script("""
            wait 1
            key F12
            frames 2
            expect-text txt_ScreenshotNotice "Screenshot not saved: the screenshots folder cannot be written"
            expect-log "not saved: the folder cannot be written"
            click btn_Setting
            wait 1.2
            expect-shown btn_Options
            quit

            """));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
    }

    [SkippableFact]
    public void The_window_opens_where_it_was_left_and_centred_once_its_monitor_is_gone()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        var quit = t.Script("frames 3\nquit\n");
        Assert.Equal(0, Play(xvfb, t, quit).ExitCode);
        // Centred on the only monitor, under the name the system gives it.
        var first = WindowPlace.Parse(StoredPlace(t));
        // A window of 1280x720 centred on 1920x1080 starts at (1920-1280)/2 = 320 and (1080-720)/2
        // = 180.
        Assert.True(first is { Monitor: 0, X: 320, Y: 180 }, StoredPlace(t));
        // The name comes from the system, so it is taken from the first run and reused in the
        // places written below.
        var name = first!.Value.MonitorName;

        // A position off the centre, so that a window merely centred again could not pass.
        StorePlace(t, $"0;100,60;{name}");
        var back = Play(xvfb, t, t.Script("frames 3\nexpect-window 1280x720\nexpect-log \"window: back where it was, 100,60 on monitor 0\"\nquit\n"));
        Assert.True(back.ExitCode == 0, back.Stderr);
        // Read from the window itself at quit: it really was there.
        Assert.Equal($"0;100,60;{name}", StoredPlace(t));

        // The display has only monitor 0, so monitor 1 stands for one that was taken away.
        StorePlace(t, "1;100,60;unplugged");
        var gone = Play(xvfb, t, t.Script("frames 3\nexpect-log \"is gone or the window no longer fits on it; centred on the main monitor at 1280x720\"\nquit\n"));
        Assert.True(gone.ExitCode == 0, gone.Stderr);
        // The fallback is stored in place of the old entry, with the number and name of the
        // monitor really used.
        Assert.Equal($"0;320,180;{name}", StoredPlace(t));
    }
}
