namespace Outbreak.Sdk.Analytics;

/// <summary>How a world's analytics service stores its events; the host hands one to the world it makes.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>The folder that holds the events file; null stores nothing.</summary>
    public string? DataDir { get; set; }
}
