using System.Diagnostics;
using System.Globalization;

namespace Outbreak.Bench;

/// <summary>Cost of one preference set (a committed, synced statement) and one get (a cache read).</summary>
public static class PrefsBench
{
    private const int Sets = 2_000;
    private const int Gets = 200_000;

    public static string Run(string tempDir)
    {
        var dataDir = Path.Combine(tempDir, "prefs-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var open = Stopwatch.StartNew();
            using var prefs = SqlitePrefs.Open(dataDir);
            open.Stop();
            if (!prefs.IsPersistent) return $"prefs: could not open a database in {dataDir}; nothing measured";

            // Warm-up: first statements pay for page allocation and WAL creation.
            for (var i = 0; i < 50; i++) prefs.SetInt($"warm{i}", i);

            var set = Stopwatch.StartNew();
            for (var i = 0; i < Sets; i++)
            {
                var key = $"key{i % 100}";
                switch (i % 3)
                {
                    case 0: prefs.SetInt(key, i); break;
                    case 1: prefs.SetFloat(key, i * 0.5f); break;
                    default: prefs.SetString(key, "value"); break;
                }
            }
            set.Stop();

            string[] keys = [.. Enumerable.Range(0, 100).Select(i => $"key{i}")];
            var sink = 0.0;
            sink += ReadAll(prefs, keys, Gets); // lets the JIT settle before timing
            var get = Stopwatch.StartNew();
            sink += ReadAll(prefs, keys, Gets);
            get.Stop();

            var setMicros = set.Elapsed.TotalMicroseconds / Sets;
            var getNanos = get.Elapsed.TotalNanoseconds / Gets;
            return string.Join(Environment.NewLine,
                string.Create(CultureInfo.InvariantCulture, $"prefs open: {open.Elapsed.TotalMilliseconds:F2} ms (includes loading SQLite on a first open)"),
                string.Create(CultureInfo.InvariantCulture, $"prefs set: {setMicros:F1} us/call mean over {Sets} calls (one committed statement each, synchronous=FULL)"),
                string.Create(CultureInfo.InvariantCulture, $"prefs get: {getNanos:F1} ns/call mean over {Gets} calls (checksum {sink:F0})"));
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
