/*
 * Turns the options and start values of a session into text pairs for its recording's header,
 * under keys that ReplayRun reads back. Both sides depend on these strings, so a changed key or
 * format must be changed in the reader too, and recordings already made keep the old one.
 */
using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Replay;

namespace Outbreak.Host;

/// <summary>The facts a recording starts with, which its playback takes over (docs/automation.md lists them).</summary>
internal static class SessionHeader
{
    public const string Build = "build";
    public const string Seed = "seed";
    public const string Scene = "scene";
    public const string Headless = "headless";
    public const string Offline = "offline";
    public const string Date = "date";
    public const string Started = "started";
    public const string Window = ReplayFormat.WindowKey;
    public const string WindowGiven = "window-given";
    public const string RenderScaleGiven = "render-scale-given";
    public const string FaultFrame = "fault-frame";
    public const string Mode = "mode";

    /// <summary>
    /// Numbers and dates use the invariant culture, so they read back alike on any machine. No date
    /// is written as an empty value, and window sizes lose their fraction: 1280.7 becomes 1280.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Of(HostOptions options, int seed, DateTimeOffset started, long faultFrame, Vector2 window)
    {
        var header = new List<KeyValuePair<string, string>>
        {
            new(Build, GameVersion.Text),
            new(Seed, seed.ToString(CultureInfo.InvariantCulture)),
            new(Scene, options.Scene.ToString(CultureInfo.InvariantCulture)),
            new(Headless, Flag(options.Headless)),
            new(Offline, Flag(options.Offline)),
            new(Date, options.Date is DateOnly d ? d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : ""),
            new(Started, started.ToString("O", CultureInfo.InvariantCulture)),
            new(Window, $"{(int)window.X}x{(int)window.Y}"),
            new(WindowGiven, Flag(options.WindowGiven)),
            new(RenderScaleGiven, Flag(options.RenderScale is not null)),
        };
        if (options.Mode is { } mode) header.Add(new(Mode, mode.ToString()));
        // Zero or less means no fault: the key is left out, and the reader falls back to -1.
        if (faultFrame > 0) header.Add(new(FaultFrame, faultFrame.ToString(CultureInfo.InvariantCulture)));
        return header;
    }

    private static string Flag(bool b) => b ? "1" : "0";
}
