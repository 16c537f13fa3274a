/*
 * Spoils the lock path in a data folder, starts the built game on it as a child process, and
 * judges the outcome by exit code and output. The test process plays the other game by holding a
 * lock through InstanceLock itself. For the two to meet, the folder passed to TryAcquire must be
 * the one the child gets as TMPDIR. The last test calls SparePath directly, without starting the
 * game.
 */
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>
/// Only a lock another game holds keeps the game from starting; a lock file that cannot be used still
/// lets it start, and still keeps a second game off the same data folder. The fixtures work as root.
/// </summary>
public class InstanceLockTests
{
    private static readonly string LockName = InstanceLock.FileName;

    [Theory]
    [InlineData("folder", "a folder is in its place")]
    [InlineData("dangling link", "which is not there")]
    [InlineData("full disk", null)]
    public void A_lock_file_that_cannot_be_used_lets_the_game_start_and_still_keeps_a_second_one_out(string fixture, string? note)
    {
        // The fixtures need Linux's /dev/full and symbolic links, so elsewhere the test returns
        // early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        // TempDir makes only the parent of DataDir, and the fixture needs a folder to sit in.
        Directory.CreateDirectory(t.DataDir);
        var lockFile = Path.Combine(t.DataDir, LockName);
        switch (fixture)
        {
            case "folder":
                Directory.CreateDirectory(lockFile);
                break;
            case "dangling link":
                // The folder "gone" is never made, so opening the link cannot create its target
                // either.
                File.CreateSymbolicLink(lockFile, Path.Combine(t.DataDir, "gone", "outbreak.lock"));
                break;
            case "full disk":
                // Every write to it fails as on a full disk.
                File.CreateSymbolicLink(lockFile, "/dev/full");
                break;
        }
        var temp = t.File("tmp");
        Directory.CreateDirectory(temp);
        var env = new Dictionary<string, string?> { ["TMPDIR"] = temp };

        var alone = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--frames", "5"], environment: env);
        Assert.True(alone.ExitCode == 0, $"exit {alone.ExitCode}: {alone.Stderr}");
        // A null note means the game must not mention the lock at all; otherwise Single also
        // demands exactly one such line.
        if (note is null) Assert.DoesNotContain("instance lock:", alone.Stdout);
        else Assert.Contains(note, alone.Stdout.Split('\n').Single(l => l.Contains("instance lock:", StringComparison.Ordinal)));

        // The run above has exited, so the lock is free. It is held until this block ends, which
        // is why the second game must start inside it.
        using (var first = InstanceLock.TryAcquire(t.DataDir, out var error, temp))
        {
            Assert.True(first is not null, error);
            var second = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--frames", "5"], environment: env);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running", second.Stderr);
        }
    }

    [Fact]
    public void With_no_lock_to_be_had_anywhere_the_game_says_why_and_does_not_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        // Both places are spoiled: a folder sits at the lock's own path, and TMPDIR names a plain
        // file, in which nothing can be created.
        Directory.CreateDirectory(Path.Combine(t.DataDir, LockName));
        var notAFolder = t.File("tmp");
        File.WriteAllText(notAFolder, "");

        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--frames", "5"], environment: new Dictionary<string, string?> { ["TMPDIR"] = notAFolder });

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("cannot make sure it is the only game using the data folder", line);
        Assert.Contains("a folder is in its place", line);
        Assert.DoesNotContain("already running", line);
        // The refusal must come before the game makes its logs folder.
        Assert.False(Directory.Exists(Path.Combine(t.DataDir, "logs")));
    }

    [Fact]
    public void Every_way_of_writing_one_data_folder_gives_one_stand_in_lock()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        Directory.CreateDirectory(t.DataDir);
        var link = t.File("via-link");
        Directory.CreateSymbolicLink(link, t.DataDir);
        var spare = InstanceLock.SparePath(t.DataDir, t.Path);

        // A path that differed by spelling would let two games into one folder, so a trailing
        // slash, a "..", a link and a "." must all give the same result.
        foreach (var spelling in new[] { t.DataDir + "/", Path.Combine(t.DataDir, "..", "data"), link, Path.Combine(link, ".") })
            Assert.Equal(spare, InstanceLock.SparePath(spelling, t.Path));
        // Guards against a path that ignores the data folder, which would pass the loop above.
        Assert.NotEqual(spare, InstanceLock.SparePath(t.File("other"), t.Path));
    }
}
