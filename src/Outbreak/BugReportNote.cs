/*
 * Puts together what the host adds to a bug report: the service behind it and a plain-text note of
 * the build, system, renderer, start options and stored preferences. The service receives a
 * callback, not a finished text, so the clock, window size and preference values are read when the
 * callback runs. Numbers and dates use the invariant culture, so notes from differently configured
 * machines read alike.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Desktop;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Replay;

namespace Outbreak.Host;

/// <summary>The host's share of a bug report: its service, and the note of the build, the renderer and the options it holds.</summary>
internal static class BugReportNote
{
    /// <summary>
    /// The lambda captures the backend and the preferences, so both must still be open when the
    /// callback runs.
    /// </summary>
    public static BugReports Service(HostOptions options, SessionRecorder? recorder, IStateDigest digest, LogTail tail, IBackend backend, IPrefsStore prefs, int seed) =>
        new(Path.Combine(options.DataDir, BugReports.FolderName), recorder, digest, tail.Snapshot, () => Text(options, backend, prefs, seed, DateTime.UtcNow));

    public static string Text(HostOptions options, IBackend backend, IPrefsStore prefs, int seed, DateTime now)
    {
        var text = new StringBuilder()
            .AppendLine(CultureInfo.InvariantCulture, $"Outbreak Formula {GameVersion.Text} bug report")
            .AppendLine(CultureInfo.InvariantCulture, $"time:     {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC")
            .AppendLine(CultureInfo.InvariantCulture, $"os:       {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})")
            .AppendLine(CultureInfo.InvariantCulture, $"runtime:  {RuntimeInformation.FrameworkDescription}")
            .AppendLine(CultureInfo.InvariantCulture, $"renderer: {(backend is RaylibBackend window ? window.Renderer : "none (headless)")}")
            .AppendLine(CultureInfo.InvariantCulture, $"window:   {backend.WindowSize.X}x{backend.WindowSize.Y}")
            .AppendLine(CultureInfo.InvariantCulture, $"start:    scene {options.Scene}, seed {seed}{(options.Headless ? ", headless" : "")}{(options.Offline ? ", offline" : "")}{(options.Mode is { } m ? $", mode {m}" : "")}")
            .AppendLine("options:");
        // Ordinal order does not depend on the machine's language, so two notes can be compared
        // line by line.
        foreach (var key in prefs.Keys.Order(StringComparer.Ordinal))
        {
            if (!prefs.TryGetValue(key, out var v)) continue;
            // "R" prints a float so that parsing it gives the same value back; a null text leaves
            // nothing after the equals sign.
            var value = v.Kind switch
            {
                PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
                PrefKind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
                _ => v.Text ?? "",
            };
            text.AppendLine(CultureInfo.InvariantCulture, $"  {key} = {value}");
        }
        return text.ToString();
    }
}
