using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Sdk.Analytics;

namespace Outbreak.Game.Ads;

/// <summary>Named analytics events of the game's buttons: to the log and to the analytics service.</summary>
public static class Analytics
{
    private sealed class Shared
    {
        public Action<string>? Sink;
    }

    /// <summary>Also hears every event (tests).</summary>
    public static Action<string>? Sink
    {
        get => World.Service<Shared>().Sink;
        set => World.Service<Shared>().Sink = value;
    }

    public static void LogEvent(string name)
    {
        Log.Info("analytics: " + name);
        AnalyticsService.LogEvent(name);
        Sink?.Invoke(name);
    }
}
