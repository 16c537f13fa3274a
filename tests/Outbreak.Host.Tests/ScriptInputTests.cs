/*
 * Launches the built game headless with a named pipe or a device as its --script, and checks that
 * it refuses with exit code 2 and one line giving the reason.
 */
using System.Diagnostics;
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

public class ScriptInputTests
{
    [Theory]
    [InlineData("fifo", "it is a named pipe, not a regular file")]
    [InlineData("/dev/zero", "it is a character device, not a regular file")]
    public void A_script_that_is_not_a_regular_file_exits_2_at_once(string source, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        var path = source;
        if (source == "fifo")
        {
            path = t.File("script.fifo");
            using var mk = Process.Start("mkfifo", [path]);
            mk.WaitForExit();
        }

        // Opening a pipe that nobody writes to blocks, and /dev/zero never ends, so a game that
        // tried to read either would hang instead of exiting.
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--script", path], TimeSpan.FromSeconds(30));

        Assert.Equal(2, r.ExitCode);
        Assert.Equal($"--script: cannot read '{path}': {reason}", r.Stderr.Trim());
        Assert.False(Directory.Exists(t.DataDir));
    }
}
