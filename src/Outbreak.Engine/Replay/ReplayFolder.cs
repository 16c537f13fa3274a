using System.Globalization;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Replay;

/// <summary>
/// DATA_DIR/replays: the last few sessions' recordings. Before a new one starts the oldest go, so at most
/// <see cref="Keep"/> stay and the ones kept besides the new one take no more than <see cref="MaxBytes"/>.
/// </summary>
public static class ReplayFolder
{
    public const string Name = "replays";

    public const int Keep = 8;

    public const long MaxBytes = 64L << 20;

    /// <summary>
    /// Makes the folder, drops the oldest recordings and returns a new file name for this session
    /// (session-YYYYMMDD-HHMMSS.replay, with -2, -3 ... when taken); null, logged, when the folder cannot be made.
    /// </summary>
    public static string? Prepare(string dataDir, DateTime now)
    {
        var folder = Path.Combine(dataDir, Name);
        try
        {
            Directory.CreateDirectory(folder);
            DropOldest(folder);
            var stem = "session-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (var n = 1; n < 100; n++)
            {
                var path = Path.Combine(folder, (n == 1 ? stem : $"{stem}-{n}") + ReplayFormat.Extension);
                if (!File.Exists(path) && !Directory.Exists(path)) return path;
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"replay: this session is not recorded, {folder} cannot be used: {ex.Message}");
            return null;
        }
    }

    private static void DropOldest(string folder)
    {
        // Newest first: by time written, then by name (which carries the start time).
        var files = new DirectoryInfo(folder).GetFiles("*" + ReplayFormat.Extension)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList();
        long kept = 0;
        var count = 0;
        var full = false;
        foreach (var f in files)
        {
            full = full || count >= Keep - 1 || kept + f.Length > MaxBytes;
            if (!full)
            {
                count++;
                kept += f.Length;
                continue;
            }
            try
            {
                f.Delete();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Info($"replay: could not drop the old recording {f.FullName}: {ex.Message}");
            }
        }
    }
}
