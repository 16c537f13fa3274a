using Outbreak.Engine.Core;

namespace Outbreak.Engine.Platform;

/// <summary>
/// The wall clock as game code sees it: the moment the session started (read once, or handed in by a recording's
/// playback) plus the session's unscaled time. Stored dates and the calendar day then follow the frames, not the
/// machine, and play back the same. A stall longer than the engine's longest frame is not counted, which only
/// slows this clock a little against the machine's.
/// </summary>
public sealed class SessionClock(DateTimeOffset started)
{
    public SessionClock()
        : this(DateTimeOffset.Now)
    {
    }

    /// <summary>When the session started, with the local offset of that moment.</summary>
    public DateTimeOffset Started { get; } = started;

    internal World? World { get; set; }

    private TimeSpan Elapsed => World is { } w ? TimeSpan.FromSeconds(w.Clock.UnscaledTimeAsDouble) : TimeSpan.Zero;

    /// <summary>Local time at the start's offset (a change of summer time during the session is not followed).</summary>
    public DateTime Now => (Started + Elapsed).DateTime;

    public DateTime UtcNow => (Started + Elapsed).UtcDateTime;
}

/// <summary>The world's session clock: handed in with the options, or started with the world's first ask.</summary>
public static class WorldSessionClock
{
    extension(World world)
    {
        public SessionClock SessionClock
        {
            get
            {
                var clock = world.Services.Find<SessionClock>() ?? world.Services.Add(new SessionClock());
                clock.World ??= world;
                return clock;
            }
        }
    }
}
