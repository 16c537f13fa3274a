using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;


namespace Outbreak.Sdk.Ads;

/// <summary>
/// How the simulated networks behave: how long a load takes, how often it fills, how long a full-screen
/// ad runs. Both networks share these. Each world starts with the defaults; a scene sets its own through
/// <see cref="AdSimulationSettings"/>.
/// </summary>
public static class AdSimulation
{
    public const float DefaultFillRate = 0.9f;
    public const float DefaultMinLoadSeconds = 0.3f;
    public const float DefaultMaxLoadSeconds = 1.5f;
    public const float DefaultVideoSeconds = 5f;

    private sealed class Shared
    {
        public float FillRate = DefaultFillRate;
        public float MinLoadSeconds = DefaultMinLoadSeconds;
        public float MaxLoadSeconds = DefaultMaxLoadSeconds;
        public float VideoSeconds = DefaultVideoSeconds;
        public System.Random? Random;
    }

    private static Shared S => World.Service<Shared>();

    /// <summary>Chance, 0..1, that a load gets an ad.</summary>
    public static float FillRate
    {
        get => S.FillRate;
        private set => S.FillRate = value;
    }

    public static float MinLoadSeconds
    {
        get => S.MinLoadSeconds;
        private set => S.MinLoadSeconds = value;
    }

    public static float MaxLoadSeconds
    {
        get => S.MaxLoadSeconds;
        private set => S.MaxLoadSeconds = value;
    }

    /// <summary>How long a full-screen ad runs before it counts as watched.</summary>
    public static float VideoSeconds
    {
        get => S.VideoSeconds;
        private set => S.VideoSeconds = value;
    }

    /// <summary>
    /// Sets the behaviour; a value that is not a number, or out of range, is refused with a logged error
    /// and the current value stays.
    /// </summary>
    public static void Configure(float fillRate, float minLoadSeconds, float maxLoadSeconds, float videoSeconds)
    {
        if (float.IsFinite(fillRate) && fillRate is >= 0f and <= 1f) FillRate = fillRate;
        else Log.Error($"ad simulation: fill rate {fillRate} is not between 0 and 1; keeping {FillRate}");

        if (float.IsFinite(minLoadSeconds) && float.IsFinite(maxLoadSeconds) && minLoadSeconds >= 0f && maxLoadSeconds >= minLoadSeconds)
        {
            MinLoadSeconds = minLoadSeconds;
            MaxLoadSeconds = maxLoadSeconds;
        }
        else Log.Error($"ad simulation: load time {minLoadSeconds}..{maxLoadSeconds} s is not a range of seconds; keeping {MinLoadSeconds}..{MaxLoadSeconds} s");

        if (float.IsFinite(videoSeconds) && videoSeconds > 0f) VideoSeconds = videoSeconds;
        else Log.Error($"ad simulation: video length {videoSeconds} s is not a positive time; keeping {VideoSeconds} s");
    }

    /// <summary>
    /// The networks' own random numbers. They are seeded once from the engine's, so a run with a fixed
    /// seed is repeatable, and the game's own use of random numbers does not shift what the ads do.
    /// </summary>
    internal static System.Random Random => S.Random ??= new System.Random(Rng.Range(int.MinValue, int.MaxValue));

    internal static float LoadSeconds() => MinLoadSeconds + (float)Random.NextDouble() * (MaxLoadSeconds - MinLoadSeconds);

    internal static bool Fills() => Random.NextDouble() < FillRate;
}

/// <summary>The scene's settings for the simulated networks; applied when the component is created.</summary>
public sealed class AdSimulationSettings : Component
{
    public float fillRate = AdSimulation.DefaultFillRate;
    public float minLoadSeconds = AdSimulation.DefaultMinLoadSeconds;
    public float maxLoadSeconds = AdSimulation.DefaultMaxLoadSeconds;
    public float videoSeconds = AdSimulation.DefaultVideoSeconds;

    protected override void OnCreate() => AdSimulation.Configure(fillRate, minLoadSeconds, maxLoadSeconds, videoSeconds);
}
