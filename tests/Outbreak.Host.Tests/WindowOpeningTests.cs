using Xunit.Abstractions;

namespace Outbreak.Host.Tests;

/// <summary>How the real window opens, or says why it cannot, under a virtual X server.</summary>
[Collection(RealWindows.Name)]
public class WindowOpeningTests
{
    // Sets Xft.dpi on the screen and holds the connection (a server whose last client leaves forgets it) until the
    // server goes. Python's ctypes, so no X tool need be installed.
    private const string ScaledDesktop = """
        import ctypes, time
        x = ctypes.CDLL('libX11.so.6')
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        x.XDefaultRootWindow.restype = ctypes.c_ulong
        x.XChangeProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_char_p, ctypes.c_int]
        x.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
        d = x.XOpenDisplay(None)
        text = b'Xft.dpi:\t192\n'
        x.XChangeProperty(d, x.XDefaultRootWindow(d), 23, 31, 8, 0, text, len(text))
        while True:
            x.XSync(d, 0)
            time.sleep(0.2)
        """;

    private static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void A_driver_without_opengl_3_3_gets_one_line_naming_it_and_exit_1_never_a_crash()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        // Mesa's software renderer made to offer OpenGL 2.1 at most, as an old or missing driver does.
        // The game gives up within a fraction of a second, before the X server has settled, and xvfb-run then fails to
        // clean up after it (exit 5); a moment's wait after the game lets the run end as the game did.
        var r = OutbreakProcess.Run(["--data-dir", t.DataDir], TimeSpan.FromSeconds(60), xvfb, ["-a", "sh", "-c", "\"$0\" \"$@\"; rc=$?; sleep 1; exit $rc"],
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1", [PlayerMessage.SwitchOff] = "1" });

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        // The game's own lines; the sound library's complaints about a machine without a sound card are not its.
        var lines = r.Stderr.Trim().Split('\n').Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1 && lines[0].StartsWith("no OpenGL 3.3: ", StringComparison.Ordinal), $"standard error:\n{r.Stderr}");
    }

    [SkippableTheory]
    [InlineData(new string[0], 2560, 1440)]
    [InlineData(new[] { "--window", "1280x720" }, 1280, 720)]
    public void On_a_scaled_screen_the_default_window_grows_with_it_and_a_size_asked_for_is_kept(string[] extra, int width, int height)
    {
        var xvfb = NeedsWindow.XvfbRun();
        var python = Tool("python3");
        NeedsWindow.Have(python is not null, "python3 is not installed; install it to run the scaled-screen test");

        using var t = new TempDir();
        var png = t.File("shot.png");
        var r = OutbreakProcess.Run(
            ["--data-dir", t.DataDir, "--scene", "1", .. extra, "--script", t.Script($"wait 1\nexpect-window {width}x{height}\nscreenshot \"{png}\"\nquit\n")],
            TimeSpan.FromSeconds(120),
            xvfb,
            ["-a", "-s", "-screen 0 3840x2160x24", "sh", "-c", "\"$0\" -c \"$1\" >/dev/null 2>&1 & sleep 1; shift; exec \"$@\"", python!, ScaledDesktop]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        // The screenshot holds the window's pixels, not the window's size times the screen's scale.
        var image = PngImage.Read(png);
        Assert.Equal((width, height), (image.Width, image.Height));
    }
}
