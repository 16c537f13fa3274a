using Xunit.Abstractions;

namespace Outbreak.Host.Tests;

/// <summary>The real window under a virtual X server.</summary>
public class WindowedTests(ITestOutputHelper output)
{
    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run"))
            .FirstOrDefault(File.Exists);

    [Fact]
    public void A_screenshot_of_the_window_is_a_1280x720_picture()
    {
        var xvfb = XvfbRun();
        if (xvfb is null)
        {
            // xunit 2 cannot skip at run time; say so in the test output and pass.
            output.WriteLine("SKIPPED: xvfb-run is not installed; install xvfb (CI does) to run the windowed test");
            return;
        }

        using var t = new TempDir();
        var png = t.File("shot.png");
        var r = OutbreakProcess.Run(
            ["--data-dir", t.DataDir, "--window", "1280x720", "--script", t.Script($"wait 2\nscreenshot \"{png}\"\nquit\n")],
            TimeSpan.FromSeconds(120),
            xvfb,
            ["-a", "-s", "-screen 0 1280x720x24"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        Assert.True(File.Exists(png), $"no screenshot\n{r.Stdout}");
        var image = PngImage.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 1, "the screenshot is one flat colour");
    }
}
