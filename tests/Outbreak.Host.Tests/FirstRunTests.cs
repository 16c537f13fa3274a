/*
 * Checks which preferences survive from one launch to the next, by running the game repeatedly on
 * the same data folder. The stored values are seen in two ways: ReadPrefs queries the SQLite file
 * once the game has exited, and later scripts ask the game itself with expect-pref. A last test
 * puts junk in place of the database and follows what becomes of it.
 */
using Microsoft.Data.Sqlite;
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

public sealed class FirstRunTests
{
    private static Dictionary<string, (string Kind, string Value)> ReadPrefs(string dataDir)
    {
        // Read-only mode makes a missing database an error, where the default mode would create an
        // empty one and hide the cause.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "prefs.db"), Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        // The cast lets GetString read integer and string preferences alike; the kind column still
        // tells them apart.
        cmd.CommandText = "SELECT key, kind, CAST(value AS TEXT) FROM prefs";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, (string, string)>();
        while (r.Read()) rows[r.GetString(0)] = (r.GetString(1), r.GetString(2));
        return rows;
    }

    [Fact]
    public void The_first_launch_stores_the_defaults_and_the_per_launch_reset_and_a_second_keeps_changed_cash()
    {
        using var dir = new TempDir();
        var first = OutbreakProcess.Run(["--headless", "--data-dir", dir.DataDir, "--script", dir.Script("wait 1\nquit\n")]);
        Assert.True(first.ExitCode == 0, first.Stderr);

        var rows = ReadPrefs(dir.DataDir);
        var expected = new Dictionary<string, (string, string)>
        {
            ["default"] = ("int", "1"),
            ["dollars"] = ("int", "300"),
            ["goldBar"] = ("int", "5"),
            ["music"] = ("int", "0"),
            ["sound"] = ("int", "0"),
            ["playerXP"] = ("int", "5"),
            ["playerLevel"] = ("int", "1"),
            ["selectedWeapon"] = ("int", "2"),
            ["isManualShoot"] = ("string", "YES"),
        };
        // Only the listed keys are compared, so the game may store further preferences without
        // breaking this test.
        foreach (var (key, value) in expected)
        {
            Assert.True(rows.ContainsKey(key), "missing " + key);
            Assert.Equal(value, rows[key]);
        }
        // A disposed connection stays open in the pool. Clearing the pools closes the file before
        // the next game process writes to it.
        SqliteConnection.ClearAllPools();

        var second = OutbreakProcess.Run(["--headless", "--data-dir", dir.DataDir, "--script",
            dir.Script("pref-int dollars 1234\npref-int playerXP 40\nquit\n")]);
        Assert.True(second.ExitCode == 0, second.Stderr);
        // The third launch separates the two rules: dollars keeps the 1234 set by the second,
        // while playerXP, set to 40, is back at 5 because each launch resets it.
        var third = OutbreakProcess.Run(["--headless", "--data-dir", dir.DataDir, "--script",
            dir.Script("wait 0.5\nexpect-pref dollars \"1234\"\nexpect-pref goldBar \"5\"\nexpect-pref playerXP \"5\"\nquit\n")]);
        Assert.True(third.ExitCode == 0, third.Stderr);
    }

    [Fact]
    public void A_prefs_file_of_random_bytes_is_kept_aside_and_the_game_starts_fresh()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.DataDir);
        var junk = new byte[8192];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(dir.DataDir, "prefs.db"), junk);

        var run = OutbreakProcess.Run(["--headless", "--data-dir", dir.DataDir, "--script", dir.Script("wait 0.5\nexpect-pref dollars \"300\"\nquit\n")]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // SQLite's -wal and -shm side files may carry the same prefix; leaving them out makes the
        // count one per damaged database.
        var moved = Directory.GetFiles(dir.DataDir, "prefs.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(moved);
        // The old file must survive byte for byte, so nothing may try to repair or overwrite it
        // first.
        Assert.Equal(junk, File.ReadAllBytes(moved[0]));
        Assert.Contains("prefs.db.damaged-", File.ReadAllText(Path.Combine(dir.DataDir, "logs", "outbreak.log")));
    }
}
