using System.Globalization;
using System.Text.Json;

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

    private static readonly List<string> Pending = [];
    private static bool initialized;
    private static bool reportedOverflow;
    private static bool reportedWriteFailure;

    static AnalyticsService() => World.RegisterStaticReset(static () =>
    {
        Pending.Clear();
        initialized = false;
        reportedOverflow = false;
        reportedWriteFailure = false;
        DataDir = null;
    });

    /// <summary>The folder that holds the events file; set by the host after it makes the world. Null stores nothing.</summary>
    public static string? DataDir { get; set; }

    public static bool IsInitialized => initialized;

    public static string? FilePath => DataDir is null ? null : Path.Combine(DataDir, FileName);

    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        if (DataDir is null) Log.Info("Analytics: initialized without a data folder; events are not stored");
        else Log.Info("Analytics: initialized");
        var waiting = Pending.ToArray();
        Pending.Clear();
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
        if (initialized)
        {
            Append(line);
            return;
        }
        if (Pending.Count < MaxPending) Pending.Add(line);
        else if (!reportedOverflow)
        {
            reportedOverflow = true;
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
            if (reportedWriteFailure) return;
            reportedWriteFailure = true;
            Log.Error($"Analytics: cannot write {path}: {ex.Message}; events of this run are not stored");
        }
    }

    internal sealed record Event(string time, string @event);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsService.Event))]
internal sealed partial class EventJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
