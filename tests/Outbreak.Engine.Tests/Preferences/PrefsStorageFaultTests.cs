/*
 * Drives SqlitePrefs against storage that fails while the saved data is still good: a tiny real
 * disk that is full or read-only, a write lock held by a second connection, and rows the table's
 * own check would refuse. Each test saves something, brings the fault about and checks what the
 * running session reports and reads back. It then opens the folder again to see what really
 * reached the file, so the earlier store has to be disposed first. The fault tests also pin the
 * player-facing texts, one for each cause.
 */
using Microsoft.Data.Sqlite;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.Engine.Tests.Preferences;

/// <summary>A healthy file on a disk that will not take writes, and a file locked by another program.</summary>
public class PrefsStorageFaultTests
{
    public enum Disk
    {
        Full,
        ReadOnly,
    }

    [SmallDiskTheory]
    [InlineData(Disk.Full, "progress cannot be saved: the disk is full")]
    [InlineData(Disk.ReadOnly, "progress cannot be saved: the save file cannot be written")]
    public void A_healthy_file_on_a_disk_that_refuses_writes_stays_put_and_the_session_plays_from_it_in_memory(Disk disk, string problem)
    {
        using var small = SmallDisk.Mount(kilobytes: 1024);
        var dbPath = Path.Combine(small.Path, SqlitePrefs.FileName);
        // Closed before the snapshot and before the disk is spoiled, so the bytes compared later
        // were taken with no store open.
        using (var first = SqlitePrefs.Open(small.Path))
        {
            first.SetInt("dollars", 4242);
            first.SetString("playerName", "Ana");
        }
        var before = File.ReadAllBytes(dbPath);
        if (disk == Disk.Full) small.Fill();
        else small.ReadOnly(true);

        using (var log = Log.Capture())
        using (var prefs = SqlitePrefs.Open(small.Path))
        {
            Assert.False(prefs.IsPersistent);
            Assert.Equal(problem, prefs.SaveProblem);
            Assert.Equal(4242, prefs.GetInt("dollars"));
            Assert.Equal("Ana", prefs.GetString("playerName"));
            // The write is accepted but lives only in this session: reads give 10 here, while the
            // store opened at the end still finds 4242.
            prefs.SetInt("dollars", 10);
            Assert.Equal(10, prefs.GetInt("dollars"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(dbPath, StringComparison.Ordinal));
        }

        // Comparing bytes is stricter than rereading values, as any rewrite of the file would show
        // up, even one that kept every row.
        Assert.Equal(before, File.ReadAllBytes(dbPath));
        Assert.Empty(Directory.GetFiles(small.Path, "*damaged*"));
        if (disk == Disk.Full) small.FreeSpace();
        else small.ReadOnly(false);
        using var later = SqlitePrefs.Open(small.Path);
        Assert.True(later.IsPersistent);
        Assert.Null(later.SaveProblem);
        Assert.Equal(4242, later.GetInt("dollars"));
    }

    [SmallDiskTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changes_the_full_disk_refuses_during_play_are_kept_and_saved_once_there_is_room(bool quitBeforeRoom)
    {
        using var small = SmallDisk.Mount(kilobytes: 1024);
        using var log = Log.Capture();
        var prefs = SqlitePrefs.Open(small.Path);
        try
        {
            // With both spans at zero the test needs no sleeping between a refused write, the
            // reported problem and the next retry.
            prefs.RetryInterval = TimeSpan.Zero;
            prefs.NoticeAfter = TimeSpan.Zero;
            // Written while there is still room, so 1 is the value the file holds if the later
            // change to 2 never gets there.
            prefs.SetInt("dollars", 1);
            // The 40 strings that follow hold 36,000 characters, about nine pages of 4096 bytes,
            // so writes must start failing somewhere in the loop.
            small.Fill();
            // New keys need new pages, which a full disk cannot give.
            for (var i = 0; i < 40; i++) prefs.SetString($"weapon{i}", new string('w', 900));
            prefs.SetInt("dollars", 2);

            // No exact count is asked for, because some of the first strings may still fit into
            // space the file already has.
            Assert.True(prefs.PendingWrites > 0);
            Assert.Equal(2, prefs.GetInt("dollars"));
            Assert.Equal("progress cannot be saved: the disk is full", prefs.SaveProblem);

            if (quitBeforeRoom)
            {
                // The disk is still full here, so closing cannot save the queue; it has to log the
                // loss and return without throwing.
                prefs.Dispose();
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("are lost", StringComparison.Ordinal));
                small.FreeSpace();
                using var reopened = SqlitePrefs.Open(small.Path);
                Assert.Equal(1, reopened.GetInt("dollars"));
                return;
            }

            small.FreeSpace();
            // A single call has to empty the whole queue and clear the reported problem, without
            // the game setting any value again.
            prefs.RetryPending();
            Assert.Equal(0, prefs.PendingWrites);
            Assert.Null(prefs.SaveProblem);
        }
        finally
        {
            // On the quitting path this is the second Dispose of the same store, so a repeated
            // call must be harmless.
            prefs.Dispose();
        }
        using var after = SqlitePrefs.Open(small.Path);
        Assert.Equal(2, after.GetInt("dollars"));
        // The last string of the loop is checked because a retry that stopped partway through the
        // queue would most likely miss it.
        Assert.Equal(new string('w', 900), after.GetString("weapon39"));
    }

    [Fact]
    public void Writes_while_another_program_holds_the_lock_wait_in_order_and_all_reach_the_file_when_it_lets_go()
    {
        using var dir = new PrefsTempDir();
        using var log = Log.Capture();
        using (var prefs = SqlitePrefs.Open(dir.Path))
        {
            prefs.RetryInterval = TimeSpan.Zero;
            prefs.NoticeAfter = TimeSpan.Zero;
            prefs.SetInt("dollars", 100);
            prefs.SetInt("goldBar", 5);

            using (var holder = dir.Raw())
            {
                using (var lockIt = holder.CreateCommand())
                {
                    // Takes SQLite's write lock at once without changing anything. Other
                    // connections can still read, and the lock lasts until the holder is disposed,
                    // since nothing commits.
                    lockIt.CommandText = "BEGIN IMMEDIATE";
                    lockIt.ExecuteNonQuery();
                }
                // Four changes touch three keys. The 175 takes the place of the waiting 150, so
                // PendingWrites is 3 and not 4.
                prefs.SetInt("dollars", 150);
                prefs.SetInt("dollars", 175);
                prefs.DeleteKey("goldBar");
                prefs.SetFloat("PosX", 12.5f);
                // A retry while the lock is still held must fail quietly and leave all three
                // changes waiting.
                prefs.RetryPending();

                Assert.Equal(175, prefs.GetInt("dollars"));
                Assert.False(prefs.HasKey("goldBar"));
                Assert.Equal(3, prefs.PendingWrites);
                Assert.Equal("progress cannot be saved: another program is using the save file", prefs.SaveProblem);
                // Read through the holder's own connection to show that the file still has the old
                // balance. SQLite hands integers back as long, hence 100L.
                Assert.Equal(100L, PrefsTempDir.Scalar(holder, "SELECT value FROM prefs WHERE key = 'dollars'"));
            }

            // Disposing the holder ended its transaction and freed the lock, so this retry can
            // write.
            prefs.RetryPending();
            Assert.Equal(0, prefs.PendingWrites);
            Assert.Null(prefs.SaveProblem);
        }

        using var reopened = SqlitePrefs.Open(dir.Path);
        Assert.Equal(175, reopened.GetInt("dollars"));
        Assert.False(reopened.HasKey("goldBar"));
        Assert.Equal(12.5f, reopened.GetFloat("PosX"));
        // Several writes and a retry failed, yet the notice about waiting changes may appear only
        // once in the log.
        Assert.Single(log.Lines, l => l.Text.Contains("still wait", StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_breaking_the_kind_check_costs_only_itself_and_a_number_of_the_other_numeric_kind_reads_as_that_number()
    {
        using var dir = new PrefsTempDir();
        // Opening through the store first creates the real table, with its check on kind, for the
        // raw edit to get round.
        using (var prefs = SqlitePrefs.Open(dir.Path)) prefs.SetInt("goldBar", 7);
        using (var raw = dir.Raw())
        using (var edit = raw.CreateCommand())
        {
            // What a hand edit with checks switched off, or another tool, can leave behind.
            edit.CommandText = """
                PRAGMA ignore_check_constraints = ON;
                INSERT INTO prefs VALUES ('music', 'on', 1), ('flag', 'bool', 1), ('dollars', 'float', 4242.0), ('speed', 'float', 2.5);
                """;
            edit.ExecuteNonQuery();
        }

        using var log = Log.Capture();
        using var reopened = SqlitePrefs.Open(dir.Path);
        Assert.True(reopened.IsPersistent);
        Assert.Empty(dir.Damaged());
        Assert.Equal(7, reopened.GetInt("goldBar"));
        // The row holds 4242.0 under kind 'float'. It is a whole number, so GetInt returns it,
        // while 2.5 has no equal int and gives the fallback of -1.
        Assert.Equal(4242, reopened.GetInt("dollars"));
        Assert.Equal(-1, reopened.GetInt("speed", -1));
        foreach (var bad in new[] { "music", "flag" })
        {
            Assert.False(reopened.HasKey(bad), bad);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"'{bad}'", StringComparison.Ordinal));
        }

        // The unreadable row still occupies this key in the file, so the write has to replace its
        // kind 'bool' along with its value.
        reopened.SetInt("flag", 1);
        using var raw2 = dir.Raw();
        Assert.Equal("int", PrefsTempDir.Scalar(raw2, "SELECT kind FROM prefs WHERE key = 'flag'"));
    }
}
