using Outbreak.Sdk.Analytics;

namespace Outbreak.Game.Ads;

/// <summary>Named analytics events of the game's buttons: to the log and to the analytics service.</summary>
public static class Analytics
{
    /// <summary>Also hears every event (tests).</summary>
    public static Action<string>? Sink { get; set; }

    static Analytics() => World.RegisterStaticReset(static () => Sink = null);

    public static void LogEvent(string name)
    {
        Log.Info("analytics: " + name);
        AnalyticsService.LogEvent(name);
        Sink?.Invoke(name);
    }
}
