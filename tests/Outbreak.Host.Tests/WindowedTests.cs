/*
 * Runs the built game in a real window under xvfb-run and judges it by its exit code, its output
 * and the screenshots its scripts save. Each test first asks NeedsWindow for xvfb-run, then makes
 * a temporary folder for the game's data and pictures, and hands the game a script that ends with
 * quit. The scripts do the clicking and most of the checking, so a run has to exit 0 before its
 * picture or log is looked at. The class sits in the RealWindows collection, and xUnit does not
 * run the tests of one collection in parallel.
 */
using Outbreak.Engine.Desktop;
using Outbreak.Game.Menu;
using Xunit.Abstractions;
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>The real window under a virtual X server.</summary>
[Collection(RealWindows.Name)]
public class WindowedTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_screenshot_of_the_window_is_a_1280x720_picture()
    {
        var xvfb = NeedsWindow.XvfbRun();

        using var t = new TempDir();
        var png = t.File("shot.png");
        // For xvfb-run, -a picks a free server number and -s passes on the server's own arguments,
        // here a screen exactly as large as the window.
        var r = OutbreakProcess.Run(
            ["--data-dir", t.DataDir, "--window", "1280x720", "--script", t.Script($"wait 2\nscreenshot \"{png}\"\nquit\n")],
            TimeSpan.FromSeconds(120),
            xvfb,
            ["-a", "-s", "-screen 0 1280x720x24"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        Assert.True(File.Exists(png), $"no screenshot\n{r.Stdout}");
        var image = PngImage.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The right size alone would also fit a window in which nothing was drawn, so at least two
        // colours are required.
        Assert.True(image.DistinctColours() > 1, "the screenshot is one flat colour");
    }

    [SkippableFact]
    public void A_smaller_render_scale_draws_the_3d_view_into_its_smaller_target()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        var r = OutbreakProcess.Run(
            ["--data-dir", t.DataDir, "--window", "640x360", "--render-scale", "0.5", "--script", t.Script("frames 3\nquit\n")],
            TimeSpan.FromSeconds(120),
            xvfb,
            ["-a", "-s", "-screen 0 1280x720x24"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        // The exit code is not relied on alone: the message about a scale that cannot be drawn
        // would stand in standard output.
        Assert.DoesNotContain("cannot be drawn at", r.Stdout);
    }

    /// <summary>
    /// One click moves the resolution on from 1280 × 720 to 1366x768. The label is written with ×
    /// and spaces, the stored preference with a plain x. TAB then brings up the keyboard focus that
    /// the picture must show.
    /// </summary>
    [SkippableFact]
    public void A_resolution_chosen_in_the_options_resizes_the_window_and_the_focus_ring_is_drawn()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        var png = t.File("options.png");
        // No --window: the stored options may set the window up.
        var script = string.Join("\n",
            "wait 1", "click btn_Setting", "wait 1.2", "click btn_Options", "wait 1.2",
            "expect-text opt_Resolution \"1280 × 720\"", "click opt_Resolution", "expect-pref opt_resolution \"1366x768\"", "wait 0.5",
            "key TAB", "expect-focus opt_Resolution", $"screenshot \"{png}\"", "quit", "");
        var r = OutbreakProcess.Run(
            ["--scene", "1", "--data-dir", t.DataDir, "--script", t.Script(script)],
            TimeSpan.FromSeconds(120),
            xvfb,
            ["-a", "-s", "-screen 0 1920x1080x24"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        var image = PngImage.Read(png);
        // The preference was checked by the script; the picture's size shows that the window
        // itself followed.
        Assert.Equal((1366, 768), (image.Width, image.Height));
        // The ring's amber in the band around the resolution's control (at 1366x768 about 894..1293 by 359..406).
        var amber = 0;
        // The scan reaches about ten pixels beyond the ring on each side, so small shifts in the
        // layout do not lose it.
        for (var y = 348; y < 418; y++)
            for (var x = 883; x < 1304; x++)
            {
                // Leaves out the inside of the control, from four pixels within the ring's
                // outline, so that amber in its face or text is not counted.
                if (x is > 897 and < 1290 && y is > 362 and < 403) continue;
                // Pixels lie row after row, Channels bytes each: with 4 channels the first one
                // scanned, x 883 and y 348, starts at (348 * 1366 + 883) * 4 = 1905004.
                var i = (y * image.Width + x) * image.Channels;
                // By hue, not brightness: the ring's opacity pulses, so at its faint end it is a darker amber.
                int red = image.Pixels[i], green = image.Pixels[i + 1], blue = image.Pixels[i + 2];
                // The limits on green and blue are shares of red: a red of 200 needs green from
                // 121 to 183 and blue below 90. White and grey fail on green; pixels with red of
                // 120 or less are too dark to judge.
                if (red > 120 && green > red * 0.6 && green < red * 0.92 && blue < red * 0.45) amber++;
            }
        Assert.True(amber > 100, $"{amber} ring pixels around the focused control");
    }

    /// <summary>
    /// Makes one test case of each .txt file in the folder, so a new script is picked up without a
    /// change here. Only the file name is passed on, and the test joins it to the folder again.
    /// Ordinal sorting keeps the order the same whatever the machine's culture.
    /// </summary>
    public static TheoryData<string> WindowScripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(QaScripts.Folder("window"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    // The QA scripts of tests/scripts/window: from the menu, on a screen larger than the window, with
    // no --window so the stored options may set the window up.
    [SkippableTheory]
    [MemberData(nameof(WindowScripts))]
    public void A_window_script_passes(string script)
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        var r = OutbreakProcess.Run(
            ["--scene", "1", "--data-dir", t.DataDir, "--script", Path.Combine(QaScripts.Folder("window"), script)],
            TimeSpan.FromSeconds(120),
            xvfb,
            ["-a", "-s", "-screen 0 1920x1080x24"]);
        Assert.True(r.ExitCode == 0, $"window/{script} exited {r.ExitCode}\n{r.Stderr}");
    }

    /// <summary>
    /// The hint is checked three times: before typing, after each piece typed, and after leaving
    /// and reopening the profile, where the notice must come from the stored name alone.
    /// </summary>
    [SkippableFact]
    public void The_profile_says_so_when_a_typed_or_stored_name_has_letters_no_font_here_has()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var fonts = new FontLibrary(FontLibrary.ShippedDirectory);
        const string hint = "Press Enter to save, up to 16 letters";
        // A private-use code point, for which Unicode defines no character. It takes two chars in
        // a C# string but is one letter, so the whole name has 14 and stays within the 16 of the
        // hint.
        const string unshowable = "\U0010FFFD";
        // Without a font for Chinese here, the name's last two letters are the ones that cannot be shown.
        var nameHint = fonts.CanShow("東京") ? hint : UIProfile.UnshownLettersNotice;
        output.WriteLine($"expecting \"{nameHint}\" for the name");

        using var t = new TempDir();
        // The second type command adds to the first, as the expected preference shows. The blank
        // line before the closing quotes ends the quit line with a line break.
        var r = OutbreakProcess.Run(
            ["--scene", "1", "--data-dir", t.DataDir, "--window", "1280x720", "--script", t.Script($"""
                wait 1
                click btn_UserProfile
                wait 1.2
                expect-text NameHint "{hint}"
                click input_PlayerName
                type "Zoë Łukasz 東京"
                frames 2
                expect-text NameHint "{nameHint}"
                type "{unshowable}"
                frames 2
                expect-text NameHint "{UIProfile.UnshownLettersNotice}"
                key ENTER
                expect-pref playerName "Zoë Łukasz 東京{unshowable}"
                click btn_Back
                wait 1.2
                click btn_UserProfile
                wait 1.2
                expect-text NameHint "{UIProfile.UnshownLettersNotice}"
                quit

                """)],
            TimeSpan.FromSeconds(120),
            xvfb,
            ["-a", "-s", "-screen 0 1280x720x24"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        // The log must name the very code point, not only show the general notice on the screen.
        Assert.Contains("no font here has U+10FFFD", r.Stdout);
    }
}
