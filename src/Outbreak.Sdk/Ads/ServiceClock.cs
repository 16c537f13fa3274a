using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;


namespace Outbreak.Sdk.Ads;

/// <summary>
/// Drives the simulated services once per frame on the main thread: due timers, the full-screen ad on
/// screen, then one pass of the first network's main-thread queue. It runs on unscaled time, because the
/// services run beside the game: a paused game still loads and plays its ads.
/// </summary>
internal sealed class ServiceClock : IWorldSystem
{
    private readonly World world;
    private readonly List<Timer> timers = [];
    private long order;

    private ServiceClock(World world) => this.world = world;

    private sealed class Timer
    {
        public required double Due;
        public required long Order;
        public required Action Action;
    }

    /// <summary>The clock of the running world, added to it on first use.</summary>
    public static ServiceClock Current
    {
        get
        {
            var w = World.Current;
            var clock = w.GetSystem<ServiceClock>();
            if (clock is null)
            {
                clock = new ServiceClock(w);
                w.AddSystem(clock);
            }
            return clock;
        }
    }

    /// <summary>Unscaled seconds this clock has run.</summary>
    public double Now { get; private set; }

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Runs <paramref name="action"/> at the first frame at least <paramref name="seconds"/> of unscaled time from now.</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        timers.Add(new Timer { Due = Now + delay, Order = ++order, Action = action });
    }

    public void Run(World w)
    {
        Now += w.Clock.UnscaledDeltaTime;
        AppStateNotifier.Follow(w.Input);
        RunDueTimers();
        Guard(() => FullScreenPresenter.Tick(w.Clock.UnscaledDeltaTime), "full-screen ad");
        Brivo.MainThread.RunPass();
    }

    private void RunDueTimers()
    {
        // Checked without allocating: most frames with timers waiting have none due yet.
        var cutoff = Now + 1e-9;
        var anyDue = false;
        foreach (var t in timers)
        {
            if (t.Due > cutoff) continue;
            anyDue = true;
            break;
        }
        if (!anyDue) return;
        // Due ones in time order; timers they add wait at least for the next frame.
        var due = timers.Where(t => t.Due <= cutoff).OrderBy(t => t.Due).ThenBy(t => t.Order).ToArray();
        foreach (var t in due) timers.Remove(t);
        foreach (var t in due) Guard(t.Action, "timer");
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"ad services: a {what} failed: {ex}");
        }
    }
}
