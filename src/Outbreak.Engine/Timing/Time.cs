/*
 * Forwards game code's reads, and the time scale's write, to the clock of whichever world is
 * current at the call, storing nothing itself.
 */
using Outbreak.Engine.Core;

namespace Outbreak.Engine.Timing;

/// <summary>The running world's clock, for game code.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    public static float TimeSinceStart => C.Time;

    public static float UnscaledTime => C.UnscaledTime;

    public static long FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        // Lands on the world's own clock, whose scale is hashed into the engine's state checksum.
        set => C.TimeScale = value;
    }
}
