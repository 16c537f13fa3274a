using Microsoft.Data.Sqlite;
using Outbreak.Engine.Preferences;

namespace Outbreak.Engine.Tests.Preferences;

/// <summary>
/// Power loss the way storage engines test it: copies of the database and its WAL taken at random moments
/// of a write loop, the WAL copy cut at random byte offsets (what a power cut leaves of writes the system
/// had not yet flushed), then opened. Each must be sound and hold the acknowledged writes up to some
/// point, whole transactions only; the uncut copy, what a killed process leaves, must hold all of them.
/// A cut never goes below what a checkpoint already synced: those frames are on the disk for good, and
/// the database may already hold pages copied from them.
/// </summary>
public class PrefsPowerLossTests
{
    private const int Steps = 600;
    private const int Keys = 24;

    private sealed record Snapshot(byte[] Db, byte[] Wal, int Synced, int Acknowledged);

    [Fact]
    public void A_power_cut_anywhere_in_the_wal_leaves_a_sound_file_with_a_prefix_of_whole_acknowledged_transactions()
    {
        using var dir = new PrefsTempDir();
        var random = new Random(8);
        var states = new List<Dictionary<string, string>> { new() };
        var snapshots = new List<Snapshot>();
        using (var prefs = SqlitePrefs.Open(dir.Path))
        {
            prefs.RetryInterval = TimeSpan.Zero;
            // Round the WAL often, so cuts also land among frames of an older generation.
            prefs.CheckpointEvery = 40;
            var model = new Dictionary<string, string>();
            for (var step = 1; step <= Steps; step++)
            {
                if (step % 50 == 0) Batch(dir, prefs, model, step, random);
                else if (step % 13 == 0) Delete(prefs, model, $"k{random.Next(Keys)}");
                else Set(prefs, model, $"k{random.Next(Keys)}", Value(step, random));
                states.Add(new Dictionary<string, string>(model));

                if (random.Next(20) != 0) continue;
                prefs.WaitForCheckpoint();
                var wal = ReadShared(dir.DbPath + "-wal");
                snapshots.Add(new Snapshot(ReadShared(dir.DbPath), wal, SyncedBytes(wal, ReadShared(dir.DbPath + "-shm")), step));
            }
        }

        var cuts = 0;
        // Hundreds of copies: on a memory file system when the machine has one.
        var copy = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : dir.Path, "outbreak-cut-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var snap in snapshots)
            {
                var offsets = new List<int> { snap.Wal.Length, snap.Synced };
                for (var i = 0; i < 10; i++) offsets.Add(random.Next(snap.Synced, snap.Wal.Length + 1));
                foreach (var cut in offsets)
                {
                    cuts++;
                    if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
                    Directory.CreateDirectory(copy);
                    var db = Path.Combine(copy, SqlitePrefs.FileName);
                    File.WriteAllBytes(db, snap.Db);
                    File.WriteAllBytes(db + "-wal", snap.Wal.AsSpan(0, cut).ToArray());

                    var found = ReadBack(db);
                    var prefix = states.FindIndex(0, snap.Acknowledged + 1, s => SameAs(s, found));
                    Assert.True(prefix >= 0, $"copy after step {snap.Acknowledged}, WAL cut at {cut} of {snap.Wal.Length}: not a prefix of the acknowledged writes");
                    if (cut == snap.Wal.Length) Assert.Equal(snap.Acknowledged, prefix);

                    // The game's own open takes it as it is (a sample: each open costs a few milliseconds).
                    if (cuts % 10 != 0) continue;
                    using (var reopened = SqlitePrefs.Open(copy)) Assert.True(reopened.IsPersistent);
                    Assert.Empty(Directory.GetFiles(copy, "*damaged*"));
                }
            }
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
        Assert.True(cuts >= 300, $"only {cuts} cut points");
    }

    private static void Set(SqlitePrefs prefs, Dictionary<string, string> model, string key, string value)
    {
        prefs.SetString(key, value);
        model[key] = value;
    }

    private static void Delete(SqlitePrefs prefs, Dictionary<string, string> model, string key)
    {
        prefs.DeleteKey(key);
        model.Remove(key);
    }

    /// <summary>Sets made while another program holds the lock: they reach the file together, in one transaction.</summary>
    private static void Batch(PrefsTempDir dir, SqlitePrefs prefs, Dictionary<string, string> model, int step, Random random)
    {
        var batch = new Dictionary<string, string>();
        using (var holder = dir.Raw())
        {
            using (var begin = holder.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            for (var i = 0; i < 5; i++)
            {
                var key = $"k{random.Next(Keys)}";
                batch[key] = Value(step, random) + $"/{i}";
                prefs.SetString(key, batch[key]);
            }
        }
        prefs.RetryPending();
        Assert.Equal(0, prefs.PendingWrites);
        foreach (var (key, value) in batch) model[key] = value;
    }

    // Sizes from a few bytes to several pages, so one commit may span several WAL frames.
    private static string Value(int step, Random random) =>
        $"{step}:" + new string((char)('a' + step % 26), random.Next(4) == 0 ? random.Next(2000, 6000) : random.Next(0, 300));

    /// <summary>
    /// The WAL bytes a checkpoint has synced: its header and the frames it copied back (the count sits in
    /// the shared-memory index, after the two 48-byte header copies, in the machine's byte order).
    /// </summary>
    private static int SyncedBytes(byte[] wal, byte[] shm)
    {
        if (wal.Length < 32 || shm.Length < 100) return 0;
        var backfilled = BitConverter.ToUInt32(shm, 96);
        if (backfilled == 0) return 0;
        var pageSize = (wal[8] << 24) | (wal[9] << 16) | (wal[10] << 8) | wal[11];
        return (int)Math.Min(wal.Length, 32 + backfilled * (24L + pageSize));
    }

    private static byte[] ReadShared(string path)
    {
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static Dictionary<string, string> ReadBack(string db)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        Assert.Equal("ok", PrefsTempDir.Scalar(connection, "PRAGMA integrity_check"));
        var rows = new Dictionary<string, string>();
        // A cut before the table's own creation leaves an empty database: nothing acknowledged is missing then.
        if (PrefsTempDir.Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'") is 0L) return rows;
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetString(1);
        return rows;
    }

    private static bool SameAs(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}
