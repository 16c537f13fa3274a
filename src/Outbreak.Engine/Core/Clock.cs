namespace Outbreak.Engine.Core;

/// <summary>Frame time of one world. Game time follows the time scale; unscaled time does not.</summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Longest frame the simulation will take in one step, so a stall never makes it jump.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
    }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double TimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public long FrameCount { get; private set; }

    /// <summary>Looping decorations hold still: <see cref="LoopTime"/> stays at 0 (captures that must not depend on when they are taken).</summary>
    public bool HoldLoops { get; set; }

    /// <summary>
    /// The unscaled time that decorations looping for as long as they are shown (the focus ring's pulse, a glow) are
    /// drawn at; 0 while <see cref="HoldLoops"/> is set. Nothing that the game decides may read it.
    /// </summary>
    public double LoopTime => HoldLoops ? 0.0 : UnscaledTimeAsDouble;

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = Math.Min(unscaledDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        TimeAsDouble += DeltaTime;
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        FrameCount++;
    }
}
