using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Outbreak.Engine.Replay;

namespace Outbreak.Host;

/// <summary>What a player sends us when the game stops on an error: DATA_DIR/crash-TIMESTAMP.txt.</summary>
internal static class CrashReport
{
    /// <summary>
    /// Writes the report into the data folder, or, when that will not take it (read-only, full, gone), into
    /// the temporary folder; returns its path, or null when neither could be written.
    /// </summary>
    /// <summary>The line naming the session's recording, copied beside the report: "replay:   crash-....replay".</summary>
    public const string ReplayLine = "replay:";

    /// <param name="tempDir">The second place; the system's temporary folder unless given.</param>
    /// <param name="recording">The session's recording, finished with the fault; a copy goes beside the report, which names it.</param>
    public static string? Write(string dataDir, Exception error, string renderer, IEnumerable<string> logTail, DateTime now, string? tempDir = null, string? recording = null)
    {
        var tail = logTail.ToList();
        string Text(string? replay)
        {
            var text = new StringBuilder()
                .AppendLine(CultureInfo.InvariantCulture, $"Outbreak Formula {GameVersion.Text} stopped on an error")
                .AppendLine(CultureInfo.InvariantCulture, $"time:     {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC")
                .AppendLine(CultureInfo.InvariantCulture, $"os:       {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})")
                .AppendLine(CultureInfo.InvariantCulture, $"runtime:  {RuntimeInformation.FrameworkDescription}")
                .AppendLine(CultureInfo.InvariantCulture, $"renderer: {(renderer.Length > 0 ? renderer : "none")}");
            if (replay is not null) text.AppendLine(CultureInfo.InvariantCulture, $"{ReplayLine}   {replay} (play it back with --replay and this report)");
            text.AppendLine()
                .AppendLine(error.ToString())
                .AppendLine()
                .AppendLine("last log lines:");
            foreach (var line in tail) text.AppendLine(line);
            return text.ToString();
        }

        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        // In a shared folder the name says whose report it is.
        return TryWrite(dataDir, name, Text, recording) ?? TryWrite(tempDir ?? Path.GetTempPath(), "outbreak-formula-" + name, Text, recording);
    }

    /// <summary>The recording a crash report names, as a full path beside the report; null when it names none.</summary>
    public static string? RecordingOf(string reportPath, string reportText)
    {
        foreach (var line in reportText.Split('\n'))
        {
            if (!line.StartsWith(ReplayLine, StringComparison.Ordinal)) continue;
            var rest = line[ReplayLine.Length..].Trim();
            var cut = rest.IndexOf(" (", StringComparison.Ordinal);
            var file = (cut >= 0 ? rest[..cut] : rest).Trim();
            if (file.Length == 0) return null;
            return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(reportPath)) ?? "", file);
        }
        return null;
    }

    private static string? TryWrite(string folder, string name, Func<string?, string> text, string? recording)
    {
        string? created = null;
        string? copied = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Two crashes in one second keep both reports; a new file only, never one already there (or a link).
            for (var n = 1; n < 100; n++)
            {
                var stem = n == 1 ? name : $"{name}-{n}";
                var path = Path.Combine(folder, stem + ".txt");
                if (File.Exists(path) || Directory.Exists(path)) continue;
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                    created = path;
                    // The recording goes beside the report, out of reach of the replays folder's rotation.
                    var replay = recording is null ? null : CopyRecording(recording, Path.Combine(folder, stem + ReplayFormat.Extension));
                    copied = replay is null ? null : Path.Combine(folder, replay);
                    using var writer = new StreamWriter(file);
                    writer.Write(text(replay));
                }
                return path;
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A report cut short by a full disk is no report; the next place gets the whole of it.
            foreach (var leftover in new[] { created, copied })
            {
                if (leftover is null) continue;
                try
                {
                    File.Delete(leftover);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
            return null;
        }
    }

    // The copy's file name, or null (and the report goes without it) when the recording cannot be copied.
    private static string? CopyRecording(string recording, string target)
    {
        try
        {
            File.Copy(recording, target, overwrite: false);
            return Path.GetFileName(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
