using System.Diagnostics;
using System.Globalization;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.Bench;

/// <summary>
/// Cost of one preference set (a committed statement), one get (a cache read), and of sets while another
/// program holds the file's write lock (they must not stall the frame).
/// </summary>
public static class PrefsBench
{
    /// <summary>The figures as printed, and the mean of one set, which has a goal.</summary>
    public sealed record Result(string Text, double SetMeanMicros)
    {
        public override string ToString() => Text;
    }

    private const int Sets = 5_000;
    private const int Gets = 200_000;
    public const int SetGoalMicros = 20;
    private const int LockedSets = 200;

    public static Result Run(string tempDir)
    {
        var dataDir = Path.Combine(tempDir, "prefs-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var open = Stopwatch.StartNew();
            using var prefs = SqlitePrefs.Open(dataDir);
            open.Stop();
            if (!prefs.IsPersistent) return new Result($"prefs: could not open a database in {dataDir}; nothing measured", double.NaN);

            string[] keys = [.. Enumerable.Range(0, 100).Select(i => $"key{i}")];
            // Warm-up: the first statements pay for page allocation and WAL creation, and the code
            // runs unoptimised until the runtime has recompiled it (a game plays for minutes).
            var warm = Stopwatch.StartNew();
            for (var round = 0; warm.ElapsedMilliseconds < 500 || round < 3; round++) SetAll(prefs, keys, Sets, round);

            var each = new double[Sets];
            var set = Stopwatch.StartNew();
            SetAll(prefs, keys, Sets, 7, each);
            set.Stop();
            Array.Sort(each);

            var sink = 0.0;
            sink += ReadAll(prefs, keys, Gets); // lets the JIT settle before timing
            var get = Stopwatch.StartNew();
            sink += ReadAll(prefs, keys, Gets);
            get.Stop();

            var setMicros = set.Elapsed.TotalMicroseconds / Sets;
            var getNanos = get.Elapsed.TotalNanoseconds / Gets;
            return new Result(string.Join(Environment.NewLine,
                string.Create(CultureInfo.InvariantCulture, $"prefs open: {open.Elapsed.TotalMilliseconds:F2} ms (includes loading SQLite on a first open)"),
                string.Create(CultureInfo.InvariantCulture,
                    $"prefs set mean {setMicros:F1} us (goal <= {SetGoalMicros} us); p50 {each[Sets / 2]:F1} us, p99 {each[Sets * 99 / 100]:F1} us, max {each[^1]:F0} us over {Sets} calls (one committed statement each, WAL, synchronous=NORMAL, checkpoints on a worker thread)"),
                string.Create(CultureInfo.InvariantCulture, $"prefs get: {getNanos:F1} ns/call mean over {Gets} calls (checksum {sink:F0})"),
                Locked(prefs, keys)), setMicros);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // Leftover temp data is harmless.
            }
        }
    }

    // Every call changes the stored value (an unchanged one is not written), across the three kinds.
    private static void SetAll(SqlitePrefs prefs, string[] keys, int count, int round, double[]? micros = null)
    {
        for (var i = 0; i < count; i++)
        {
            var key = keys[i % keys.Length];
            var n = i + round * count;
            var t0 = Stopwatch.GetTimestamp();
            switch (n % 3)
            {
                case 0: prefs.SetInt(key, n); break;
                case 1: prefs.SetFloat(key, n * 0.5f); break;
                default: prefs.SetString(key, "value" + (n & 7)); break;
            }
            if (micros != null) micros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
    }

    /// <summary>Sets while another connection holds the write lock, then what reaches the file once it lets go.</summary>
    private static string Locked(SqlitePrefs prefs, string[] keys)
    {
        using var log = Log.Capture();
        var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={prefs.FilePath};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        var each = new double[LockedSets];
        for (var i = 0; i < LockedSets; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            prefs.SetInt(keys[i % keys.Length], -1 - i);
            each[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var waiting = prefs.PendingWrites;
        holder.Dispose();
        var released = Stopwatch.StartNew();
        while (prefs.PendingWrites > 0 && released.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(10);
            prefs.RetryPending();
        }
        var mean = each.Average();
        Array.Sort(each);
        var outcome = prefs.PendingWrites == 0
            ? string.Create(CultureInfo.InvariantCulture, $"reached the file {released.Elapsed.TotalMilliseconds:F0} ms after the lock went")
            : $"{prefs.PendingWrites} still wait";
        return string.Create(CultureInfo.InvariantCulture,
            $"prefs set while another program holds the write lock: mean {mean:F0} us, max {each[^1] / 1000:F1} ms over {LockedSets} calls; {waiting} changes waited and {outcome}");
    }

    private static double ReadAll(SqlitePrefs prefs, string[] keys, int count)
    {
        var sum = 0.0;
        for (var i = 0; i < count; i++)
        {
            var key = keys[i % keys.Length];
            sum += (i % 3) switch
            {
                0 => prefs.GetInt(key),
                1 => prefs.GetFloat(key),
                _ => prefs.GetString(key).Length,
            };
        }
        return sum;
    }
}
