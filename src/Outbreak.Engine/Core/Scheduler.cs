/*
 * Keeps delayed calls, routines and timed destroys in three lists and works through them in Run,
 * using the world's clock. Cancelling or stopping only marks an entry, so it can happen from
 * inside a running call without shifting the list; Run removes marked calls and routines after
 * each pass. Exceptions from game code are logged per entry, so one failure does not hold up the
 * rest.
 */
using System.Collections;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Core;

/// <summary>Delayed calls by operation name and routines of one world. Both follow the time scale and die with their component.</summary>
public sealed class Scheduler
{
    private readonly Clock clock;
    private readonly List<DelayedCall> calls = [];
    private readonly List<Routine> routines = [];
    private readonly List<(double At, SceneObject Target)> timedDestroys = [];

    internal Scheduler(Clock clock) => this.clock = clock;

    private sealed class DelayedCall
    {
        public required Component Owner;
        public required string Name;
        public required Action<Component> Call;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    internal void Invoke(Component owner, string name, float delay, float repeat)
    {
        var call = Messages.FindParameterless(owner.GetType(), name);
        if (call is null)
        {
            Log.Error($"{owner.Name}: {owner.GetType().Name} has no operation '{name}' to invoke");
            return;
        }
        // A negative delay counts as zero, and even then the call waits for Run rather than
        // happening here.
        calls.Add(new DelayedCall { Owner = owner, Name = name, Call = call, Due = clock.TimeAsDouble + Math.Max(0f, delay), Repeat = repeat });
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in calls)
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name) =>
        calls.Exists(c => !c.Cancelled && ReferenceEquals(c.Owner, owner) && c.Name == name);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // IsDestroyed is tested first because SceneObject throws on a component without an owner.
        // The caller still gets a Routine, already stopped, instead of null.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"{owner.Name}: a routine of {owner.GetType().Name} cannot start while its object is inactive");
            routine.Stop();
            return routine;
        }
        // Listed before its first step, so that a StopAll made by the body during that step
        // reaches it.
        routines.Add(routine);
        routine.Step(clock);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void StopEverythingOf(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    internal void DestroyLater(SceneObject target, float delay) => timedDestroys.Add((clock.TimeAsDouble + delay, target));

    public int PendingCalls => calls.Count(c => !c.Cancelled);

    public int RunningRoutines => routines.Count(r => r.IsRunning);

    /// <summary>Runs what is due this frame: delayed calls first, then routines, each in the order they were made.</summary>
    internal void Run()
    {
        var now = clock.TimeAsDouble;
        // The count is fixed up front: calls added by a running call wait for the next Run, so a
        // call that re-invokes itself with no delay cannot loop forever.
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (c.Due > now + 1e-9) continue;
            // Rescheduled or marked before the call, so the operation can cancel its own repeat
            // and a one-shot no longer reports as pending. Due 1.0 with repeat 0.5 moves to 1.5
            // when now is 1.2, but to 3.0 when now is 3.0: missed repeats are dropped, not made up
            // in a burst.
            if (c.Repeat > 0f) c.Due = Math.Max(c.Due + c.Repeat, now);
            else c.Cancelled = true;
            try
            {
                c.Call(c.Owner);
            }
            catch (Exception ex)
            {
                // Reflection wraps what the operation threw; the log shows the inner exception.
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Log.Error($"{c.Owner.Name}: {c.Owner.GetType().Name}.{c.Name} failed: {inner}");
            }
        }
        calls.RemoveAll(c => c.Cancelled);

        // Counted after the delayed calls, so routines those calls started are included; their
        // frame or time wait decides whether they step again now.
        count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            bool ready;
            try
            {
                ready = r.IsReady(clock);
            }
            catch (Exception ex)
            {
                Log.Error($"{r.Owner.Name}: wait condition of {r.Owner.GetType().Name} failed: {ex}");
                r.Stop();
                continue;
            }
            if (ready) r.Step(clock);
        }
        routines.RemoveAll(r => !r.IsRunning);

        if (timedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt does not skip an entry. Destroy ignores a target
            // that is already gone.
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].At > now + 1e-9) continue;
                var target = timedDestroys[i].Target;
                timedDestroys.RemoveAt(i);
                SceneObject.Destroy(target);
            }
        }
    }

    internal void Clear()
    {
        calls.Clear();
        foreach (var r in routines) r.Stop();
        routines.Clear();
        timedDestroys.Clear();
    }
}
