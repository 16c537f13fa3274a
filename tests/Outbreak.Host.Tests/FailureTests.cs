/*
 * Provokes failures from outside the process, with environment variables, a lock that is already
 * held or a folder that cannot exist, then checks the exit code and stderr. Code 1 covers a fault
 * in play, a second instance and a missing display; code 2 covers a data folder that cannot be
 * created. The refusals must also fit on one line of stderr, which a stack trace would break. The
 * tests of folders and displays rely on Linux device files and X, and return at once on other
 * systems.
 */
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>How the executable fails: always with a clear line, a non-zero code and nothing of the player's lost.</summary>
public class FailureTests
{
    [Fact]
    public void An_unhandled_fault_writes_a_crash_report_and_exits_1()
    {
        using var t = new TempDir();
        // Frame 20 lies well inside the limit of 100, so the fault comes before the normal end,
        // which would exit with 0.
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--frames", "100"],
            environment: new Dictionary<string, string?> { ["OUTBREAK_TEST_FAULT_FRAME"] = "20" });

        Assert.Equal(1, r.ExitCode);
        // Assert.Single returns the only match: it proves that one report was written and also
        // gives the path that stderr has to mention.
        var report = Assert.Single(Directory.GetFiles(t.DataDir, "crash-*.txt"));
        Assert.Contains($"a crash report was written to {report}", r.Stderr);
        var text = File.ReadAllText(report);
        // The pattern is anchored to the start of the text, so the version has to come first in
        // the report.
        Assert.Matches(@"^Outbreak Formula \d+\.\d+\.\d+", text);
        foreach (var part in new[] { "os:", "renderer: none", "test fault at frame 20", "last log lines:", "scene 0 (FirstScene) loaded" })
            Assert.Contains(part, text);
        // The symbols travel inside the program: the report names the file and line the fault came from.
        Assert.Matches(@"at Outbreak\.Host\.GameHost\.Play\(.*\) in \S*src[/\\]Outbreak[/\\]GameHost\.cs:line \d+", text);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_leaves_the_first_ones_log_alone()
    {
        using var t = new TempDir();
        Directory.CreateDirectory(t.DataDir);
        // The test process holds the lock itself in place of a first game, so the outcome does not
        // depend on the timing of two child processes.
        using var first = InstanceLock.TryAcquire(t.DataDir, out var error);
        Assert.NotNull(first);

        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--frames", "5"]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("already running", r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
        // The second game has to give up before it opens a log, or it would write into the folder
        // the first one is using.
        Assert.False(Directory.Exists(Path.Combine(t.DataDir, "logs")));

        // Releasing the lock must be enough for the next launch to succeed. The using declaration
        // disposes it again at the end, so Dispose has to bear a second call.
        first!.Dispose();
        var after = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--frames", "5"]);
        Assert.True(after.ExitCode == 0, after.Stderr);
    }

    // A folder under a device file can never be made, even by root.
    [Theory]
    [InlineData(true, "--data-dir: cannot create '/dev/null/outbreak'")]
    [InlineData(false, "cannot create the data folder '/dev/null/outbreak/outbreak-formula' (from $XDG_DATA_HOME)")]
    public void A_data_folder_that_cannot_be_made_is_blamed_on_what_chose_it(bool given, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        // The impossible path goes into XDG_DATA_HOME only when no option is given; otherwise that
        // variable is usable and --data-dir alone can be at fault.
        var env = new Dictionary<string, string?> { ["HOME"] = t.Path, ["XDG_STATE_HOME"] = t.Path, ["XDG_DATA_HOME"] = given ? t.Path : "/dev/null/outbreak" };
        var r = OutbreakProcess.Run(given ? ["--headless", "--data-dir", "/dev/null/outbreak", "--frames", "5"] : ["--headless", "--frames", "5"], environment: env);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith(message, line);
        if (!given) Assert.DoesNotContain("--data-dir:", line);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":93", "cannot open X display ':93'")]
    public void No_display_gives_one_line_and_exit_1_never_a_crash(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        // Without --headless the game needs a display. WAYLAND_DISPLAY is null in both cases, so
        // that a Wayland session on the test computer cannot supply one.
        var r = OutbreakProcess.Run(["--data-dir", t.DataDir, "--frames", "5"],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
    }
}
