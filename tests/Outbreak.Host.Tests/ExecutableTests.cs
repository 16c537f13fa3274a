/*
 * Starts the game through OutbreakProcess.Run and judges it from outside, by its exit code, its
 * output streams and what it leaves in the data folder. A TempDir's DataDir does not exist until
 * the game creates it, so its absence afterwards proves that the game stopped before writing
 * anything. The tests pin three exit codes: 0 for a normal end, 2 for options or scripts refused
 * at the start, and 3 for a script expectation that fails while the game runs.
 */
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

public class ExecutableTests
{
    [Fact]
    public void A_script_that_waits_and_quits_exits_0_and_leaves_the_prefs_database()
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--script", t.Script("wait 1\npref-int Probe 7\nexpect-pref Probe \"7\"\nquit\n")]);

        // Stderr is the assertion message, so a failing run shows what the game complained about
        // and not just a wrong code.
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(t.DataDir, "prefs.db")));
        Assert.Contains("scene 0", File.ReadAllText(Path.Combine(t.DataDir, "logs", "outbreak.log")));
    }

    [Fact]
    public void A_failed_expectation_exits_3_naming_the_line()
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--script", t.Script("# check\nwait 0.1\nexpect-pref Nothing \"5\"\nquit\n")]);

        Assert.Equal(3, r.ExitCode);
        Assert.Contains("script:3: expect-pref: Nothing: expected \"5\", found absent", r.Stderr);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene 42")]
    [InlineData("--window 10x10")]
    [InlineData("--seed many")]
    [InlineData("--script")]
    public void A_bad_option_exits_2_naming_it(string line)
    {
        using var t = new TempDir();
        // "--scene 42" becomes two arguments, while "--script" stays alone at the end of the
        // command line and so lacks its value. In both cases args[0] is the option that the
        // message must begin with.
        var args = line.Split(' ');
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, .. args]);

        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith(args[0] + ":", r.Stderr.Trim());
        Assert.False(Directory.Exists(t.DataDir), "nothing is written before the options are good");
    }

    [Fact]
    public void A_missing_script_file_exits_2()
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--script", t.File("nope.txt")]);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("--script: cannot read", r.Stderr.Trim());
    }

    [Fact]
    public void A_script_that_does_not_parse_exits_2_before_the_game_starts()
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--script", t.Script("wait 1\n\nclick-at 10\nquit\n")]);

        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("script:3: ", r.Stderr.Trim());
        // The valid "wait 1" on the first line had no effect either: the whole script is parsed
        // before the data folder is made.
        Assert.False(Directory.Exists(t.DataDir));
    }

    [Fact]
    public void Help_prints_the_options_and_frames_limit_quits_normally()
    {
        var help = OutbreakProcess.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--data-dir", "--headless", "--scene", "--script", "--offline", "--window", "--fullscreen", "--seed" })
            Assert.Contains(option, help.Stdout);
        var version = OutbreakProcess.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^Outbreak Formula \d+\.\d+\.\d+", version.Stdout);

        using var t = new TempDir();
        // No script is given, so only the limit of 5 frames ends this run.
        var run = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--frames", "5"]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("scene 1", run.Stdout);
    }
}
