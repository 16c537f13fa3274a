using Outbreak.Engine;

namespace Outbreak.Game.Ads;

/// <summary>Named analytics events of the game's buttons. Until an analytics service is running they only reach the log.</summary>
public static class Analytics
{
    /// <summary>Where events go besides the log; the analytics service sets it when it starts.</summary>
    public static Action<string>? Sink { get; set; }

    static Analytics() => World.RegisterStaticReset(static () => Sink = null);

    public static void LogEvent(string name)
    {
        Log.Info("analytics: " + name);
        Sink?.Invoke(name);
    }
}
