using System.Globalization;
using System.Text.Json;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Sdk.Analytics;

/// <summary>
/// The analytics service, simulated in-process: named events are appended as JSON lines
/// (<c>{"time":"...","event":"..."}</c>) to <see cref="FileName"/> in <see cref="DataDir"/>. Events logged
/// before <see cref="Initialize"/> wait in memory (up to <see cref="MaxPending"/>) and are written then.
/// A file that cannot be written is reported once and the game goes on.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const int MaxPending = 256;

    private sealed class Shared
    {
        public readonly List<string> Pending = [];
        public bool Initialized;
        public bool ReportedOverflow;
        public bool ReportedWriteFailure;
    }

    private static Shared S => World.Service<Shared>();

    /// <summary>The folder that holds the events file, kept in the running world's <see cref="AnalyticsSettings"/>. Null stores nothing.</summary>
    public static string? DataDir
    {
        get => World.Service<AnalyticsSettings>().DataDir;
        set => World.Service<AnalyticsSettings>().DataDir = value;
    }

    public static bool IsInitialized => S.Initialized;

    public static string? FilePath => DataDir is null ? null : Path.Combine(DataDir, FileName);

    public static void Initialize()
    {
        var s = S;
        if (s.Initialized) return;
        s.Initialized = true;
        if (DataDir is null) Log.Info("Analytics: initialized without a data folder; events are not stored");
        else Log.Info("Analytics: initialized");
        var waiting = s.Pending.ToArray();
        s.Pending.Clear();
        foreach (var line in waiting) Append(line);
    }

    /// <summary>Records one event; a name that is empty is refused with a logged error.</summary>
    public static void LogEvent(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("Analytics: an event needs a name; nothing recorded");
            return;
        }
        var line = JsonSerializer.Serialize(new Event(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture), name), EventJson.Default.Event);
        var s = S;
        if (s.Initialized)
        {
            Append(line);
            return;
        }
        if (s.Pending.Count < MaxPending) s.Pending.Add(line);
        else if (!s.ReportedOverflow)
        {
            s.ReportedOverflow = true;
            Log.Error($"Analytics: more than {MaxPending} events before the service started; later ones are dropped");
        }
    }

    private static void Append(string line)
    {
        if (FilePath is not string path) return;
        try
        {
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var s = S;
            if (s.ReportedWriteFailure) return;
            s.ReportedWriteFailure = true;
            Log.Error($"Analytics: cannot write {path}: {ex.Message}; events of this run are not stored");
        }
    }

    internal sealed record Event(string time, string @event);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsService.Event))]
internal sealed partial class EventJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
