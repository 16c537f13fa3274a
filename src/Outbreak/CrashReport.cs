using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Outbreak.Host;

/// <summary>What a player sends us when the game stops on an error: DATA_DIR/crash-TIMESTAMP.txt.</summary>
internal static class CrashReport
{
    /// <summary>
    /// Writes the report into the data folder, or, when that will not take it (read-only, full, gone), into
    /// the temporary folder; returns its path, or null when neither could be written.
    /// </summary>
    /// <param name="tempDir">The second place; the system's temporary folder unless given.</param>
    public static string? Write(string dataDir, Exception error, string renderer, IEnumerable<string> logTail, DateTime now, string? tempDir = null)
    {
        var text = new StringBuilder()
            .AppendLine(CultureInfo.InvariantCulture, $"Outbreak Formula {GameVersion.Text} stopped on an error")
            .AppendLine(CultureInfo.InvariantCulture, $"time:     {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC")
            .AppendLine(CultureInfo.InvariantCulture, $"os:       {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})")
            .AppendLine(CultureInfo.InvariantCulture, $"runtime:  {RuntimeInformation.FrameworkDescription}")
            .AppendLine(CultureInfo.InvariantCulture, $"renderer: {(renderer.Length > 0 ? renderer : "none")}")
            .AppendLine()
            .AppendLine(error.ToString())
            .AppendLine()
            .AppendLine("last log lines:");
        foreach (var line in logTail) text.AppendLine(line);

        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        // In a shared folder the name says whose report it is.
        return TryWrite(dataDir, name, text.ToString()) ?? TryWrite(tempDir ?? Path.GetTempPath(), "outbreak-formula-" + name, text.ToString());
    }

    private static string? TryWrite(string folder, string name, string text)
    {
        string? created = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Two crashes in one second keep both reports; a new file only, never one already there (or a link).
            for (var n = 1; n < 100; n++)
            {
                var path = Path.Combine(folder, n == 1 ? name + ".txt" : $"{name}-{n}.txt");
                if (File.Exists(path) || Directory.Exists(path)) continue;
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                    created = path;
                    using var writer = new StreamWriter(file);
                    writer.Write(text);
                }
                return path;
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A report cut short by a full disk is no report; the next place gets the whole of it.
            if (created is not null)
            {
                try
                {
                    File.Delete(created);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
            return null;
        }
    }
}
