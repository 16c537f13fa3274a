/*
 * Puts a folder or a link to /dev/full where the log file belongs, then plays a short script
 * through the built game and checks that it still exits with 0.
 */
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

public class LogFailureTests
{
    [Theory]
    [InlineData("folder")]
    [InlineData("full")]
    public void A_log_file_that_cannot_be_written_costs_one_line_on_standard_error_and_the_game_plays_on(string trouble)
    {
        using var t = new TempDir();
        var logs = Path.Combine(t.DataDir, "logs");
        Directory.CreateDirectory(logs);
        var file = Path.Combine(logs, "outbreak.log");
        if (trouble == "folder") Directory.CreateDirectory(file);
        else File.CreateSymbolicLink(file, "/dev/full"); // every write fails with "no space left", also the last ones at quit

        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--script",
            t.Script("wait 0.5\npref-int Probe 7\nexpect-log \"Outbreak starting\"\nquit\n")]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        // The script logs more than once, yet only one line may report the failure, and it must
        // name the file.
        Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith($"log: cannot write {file} (", StringComparison.Ordinal));
        Assert.Contains("quitting", r.Stdout);
    }
}
