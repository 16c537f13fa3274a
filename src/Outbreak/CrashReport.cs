using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Outbreak.Host;

/// <summary>What a player sends us when the game stops on an error: DATA_DIR/crash-TIMESTAMP.txt.</summary>
internal static class CrashReport
{
    /// <summary>Writes the report; returns its path, or null when even that could not be written.</summary>
    public static string? Write(string dataDir, Exception error, string renderer, IEnumerable<string> logTail, DateTime now)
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

        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, name);
            // Two crashes in one second keep both reports.
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(dataDir, $"{Path.GetFileNameWithoutExtension(name)}-{n}.txt");
            File.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
