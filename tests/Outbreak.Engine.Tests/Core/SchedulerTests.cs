/*
 * Tests delayed calls by method name and routines that pause between frames, both driven by the
 * world's scheduler. A test builds a world with one helper component, schedules work on it,
 * advances simulated time with Step or RunFor, and reads what the component recorded. At 60 frames
 * a second, RunFor(0.5f) is 30 frames, which is how the expected frame numbers arise. Delayed
 * calls are tested from frame 0, while the routine tests take one step first and start on frame 1.
 */
using System.Collections;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.Timing;
using static Outbreak.Engine.Tests.Core.Worlds;

namespace Outbreak.Engine.Tests.Core;

public class DelayedCallTests
{
    /// <summary>
    /// The expected frame is the delay times 60, so 0.25 s gives frame 15. A delay of 0 does not
    /// fire inside Invoke but on the next frame, which is frame 1 here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 15)]
    [InlineData(1f, 60)]
    public void A_delayed_call_fires_on_the_first_frame_its_delay_has_passed(float delay, long expectedFrame)
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());

        d.Invoke("Delay", delay);
        world.RunFor(2f);

        Assert.Equal([expectedFrame], d.Fired);
    }

    [Fact]
    public void A_delayed_call_waits_while_time_is_stopped()
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());
        // Frames go on while scaled time stands still, so the call stays pending however long the
        // world runs.
        Time.TimeScale = 0f;

        d.Invoke("Delay", 0.25f);
        world.RunFor(3f);
        Assert.Empty(d.Fired);
        Assert.True(d.IsInvoking("Delay"));

        Time.TimeScale = 1f;
        // The full 0.25 s is run again, since none of the delay was used up during the stop.
        world.RunFor(0.25f);
        Assert.Single(d.Fired);
        Assert.False(d.IsInvoking("Delay"));
    }

    [Fact]
    public void Cancelling_by_name_stops_only_that_call_and_cancelling_all_stops_the_rest()
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());
        d.Invoke("Delay", 0.1f);
        d.InvokeRepeating("Tick", 0.1f, 0.1f);
        d.Invoke("BaseOp", 0.5f);

        d.CancelInvoke("Delay");
        // Within 0.35 s the repeating call is due at 0.1, 0.2 and 0.3, which makes three ticks.
        // BaseOp, due at 0.5, is still waiting when everything is cancelled below.
        world.RunFor(0.35f);
        Assert.Empty(d.Fired);
        Assert.Equal(3, d.Ticks);
        Assert.True(d.IsInvoking("Tick"));

        d.CancelInvoke();
        // Long enough for BaseOp and for further ticks to have fired if the cancel had missed
        // them.
        world.RunFor(1f);
        Assert.Equal(3, d.Ticks);
        Assert.Equal(0, d.BaseCalls);
        Assert.False(d.IsInvoking("Tick"));
    }

    [Fact]
    public void A_repeating_call_fires_after_its_delay_and_then_every_period()
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());

        d.InvokeRepeating("Tick", 0.1f, 0.5f);
        world.RunFor(0.05f);
        Assert.Equal(0, d.Ticks);
        world.RunFor(1.15f); // 0.1, 0.6, 1.1

        Assert.Equal(3, d.Ticks);
    }

    [Fact]
    public void A_missing_operation_is_logged_and_nothing_is_scheduled()
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());
        using var log = Log.Capture();

        d.Invoke("Nope", 0.1f);
        // This method exists and is public but takes a parameter, so it does not qualify as a
        // delayed call and is refused like a missing one.
        d.Invoke("WithArgument", 0.1f);

        // No frame has run since Invoke, so the name is looked up when the call is scheduled, not
        // when it falls due.
        Assert.True(log.Contains("d: Delayer has no operation 'Nope'"));
        Assert.True(log.Contains("has no operation 'WithArgument'"));
        Assert.False(d.IsInvoking("Nope"));
        Assert.Equal(0, world.Scheduler.PendingCalls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Calls_of_a_destroyed_component_never_fire(bool destroyWholeObject)
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());
        d.Invoke("Delay", 0.1f);
        d.InvokeRepeating("Tick", 0.05f, 0.1f);

        // The destroy takes effect at the end of the first frame, about 0.017 s in. The earliest
        // call is due at 0.05 s, so neither may fire.
        if (destroyWholeObject) SceneObject.Destroy(d.SceneObject);
        else SceneObject.Destroy(d);
        world.RunFor(1f);
        // Scheduling on a component that is already destroyed must be ignored without throwing and
        // leave nothing pending.
        d.Invoke("Delay", 0f);
        world.RunFor(0.1f);

        Assert.Empty(d.Fired);
        Assert.Equal(0, d.Ticks);
        Assert.Equal(0, world.Scheduler.PendingCalls);
    }

    [Fact]
    public void Private_operations_are_found_also_on_a_base_class()
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());

        // Reflection on a derived type does not return private methods of its base, so the lookup
        // has to walk up the base types. Invoke runs BaseOp during the step and SendMessage runs
        // it at once, which gives the two calls.
        d.Invoke("BaseOp", 0f);
        d.SendMessage("BaseOp");
        world.Step(Dt);

        Assert.Equal(2, d.BaseCalls);
    }

    [Fact]
    public void An_exception_in_a_delayed_call_is_logged_and_the_next_call_still_fires()
    {
        Delayer d = null!;
        using var world = WithScene(() => d = new SceneObject("d").AddComponent<Delayer>());
        using var log = Log.Capture();

        d.Invoke("Fail", 0f);
        // Both calls fall due in the same frame, with the failing one scheduled first, so this one
        // fires only if the exception is contained per call.
        d.Invoke("Delay", 0f);
        world.Step(Dt);

        Assert.True(log.Contains("d: Delayer.Fail failed: System.InvalidOperationException: fail"));
        Assert.Single(d.Fired);
    }

    public class DelayerBase : Component
    {
        public int BaseCalls;

        /// <summary>
        /// Has to stay private and on the base class, or the base class lookup is no longer tested.
        /// </summary>
        private void BaseOp() => BaseCalls++;
    }

    public sealed class Delayer : DelayerBase
    {
        public readonly List<long> Fired = [];
        public int Ticks;

        /// <summary>
        /// Records the frame number rather than a count, so tests can check both when and how often
        /// it fired.
        /// </summary>
        private void Delay() => Fired.Add(Time.FrameCount);

        private void Tick() => Ticks++;

        private void Fail() => throw new InvalidOperationException("fail");

        public void WithArgument(int value) => Ticks += value;
    }
}

public class RoutineTests
{
    // A routine that records at start and after each wait, so "label@frame" shows when it resumed.
    private static (World World, Runner Runner) Start()
    {
        Runner runner = null!;
        var world = WithScene(() => runner = new SceneObject("r").AddComponent<Runner>());
        world.Step(Dt);
        return (world, runner);
    }

    /// <summary>
    /// A scaled wait of 0.5 s ends once scale times run reaches 0.5: at scale 0.5, 0.95 s gives
    /// 0.475 and still waits, while 1.05 s gives 0.525 and is done. Realtime rows depend on run
    /// alone. Rows near the limit stay 0.05 s, or three frames, away from it so that rounding
    /// cannot decide the result.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.45f, false)]
    [InlineData(false, 1f, 0.55f, true)]
    [InlineData(false, 0f, 5f, false)]
    [InlineData(false, 0.5f, 0.95f, false)]
    [InlineData(false, 0.5f, 1.05f, true)]
    [InlineData(true, 0f, 0.55f, true)]
    [InlineData(true, 0.5f, 0.55f, true)]
    [InlineData(true, 3f, 0.45f, false)]
    public void Waiting_for_seconds_follows_the_time_scale_and_realtime_waits_do_not(bool realtime, float scale, float run, bool done)
    {
        var (world, runner) = Start();
        // Start hands the world over inside a tuple, so this discard-like name exists to dispose
        // it when the test ends.
        using var _ = world;
        Time.TimeScale = scale;

        var r = runner.StartRoutine(runner.Record("w", realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f)));
        world.RunFor(run);

        Assert.Equal(done, r.IsDone);
        Assert.Equal(done ? 2 : 1, runner.Seen.Count);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_yield_null_resumes_on_each_next_frame()
    {
        var (world, runner) = Start();
        using var _ = world;

        // Two waits make three records. The third step below finds the routine finished and adds
        // nothing.
        runner.StartRoutine(runner.Record("n", null, null));
        Assert.Equal(["n@1"], runner.Seen);

        world.Step(Dt);
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(["n@1", "n@2", "n@3"], runner.Seen);
    }

    [Fact]
    public void Wait_until_and_wait_while_resume_on_the_frame_their_condition_turns()
    {
        var (world, runner) = Start();
        using var _ = world;
        var open = false;

        runner.StartRoutine(runner.Record("until", new WaitUntil(() => open)));
        runner.StartRoutine(runner.Record("while", new WaitWhile(() => !open)));
        // 30 frames take the count from 1 to 31, so the step after the condition turns is frame
        // 32.
        world.RunFor(0.5f);
        Assert.Equal(["until@1", "while@1"], runner.Seen);

        open = true;
        world.Step(Dt);
        Assert.Equal(["until@1", "while@1", "until@32", "while@32"], runner.Seen);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_in_place_before_the_outer_one_goes_on()
    {
        var (world, runner) = Start();
        using var _ = world;

        IEnumerator Outer()
        {
            runner.Seen.Add("outer start");
            // Yielding an enumerator runs it inside the outer routine. It starts in the same
            // frame, and the outer routine goes on in the frame the inner one ends, so both show
            // frame 3.
            yield return runner.Record("inner", null, null);
            runner.Seen.Add($"outer end@{Time.FrameCount}");
        }
        runner.StartRoutine(Outer());
        world.RunFor(0.1f);

        Assert.Equal(["outer start", "inner@1", "inner@2", "inner@3", "outer end@3"], runner.Seen);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_to_finish()
    {
        var (world, runner) = Start();
        using var _ = world;

        var first = runner.StartRoutine(runner.Record("first", new WaitForSeconds(0.2f)));
        // Yielding the handle of a routine already started waits for it and does not run it a
        // second time.
        var second = runner.StartRoutine(runner.Record("second", first));
        world.RunFor(0.15f);
        Assert.True(second.IsRunning);

        // This brings the total to 0.25 s, past the 0.2 s wait of the first routine.
        world.RunFor(0.1f);
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(2, runner.Seen.Count(s => s.StartsWith("second", StringComparison.Ordinal)));
    }

    // A destroy waits for the end of the frame, so the routine still gets that frame's step.
    [Theory]
    [InlineData("destroy object", "x@1 x@2 x@3")]
    [InlineData("destroy component", "x@1 x@2 x@3")]
    [InlineData("deactivate", "x@1 x@2")]
    [InlineData("stop all", "x@1 x@2")]
    public void Routines_stop_when_their_component_goes_away_or_its_object_goes_inactive(string how, string expected)
    {
        var (world, runner) = Start();
        using var _ = world;
        // Four waits would give records up to "x@5", so the routine still has work left when it is
        // stopped.
        var r = runner.StartRoutine(runner.Record("x", null, null, null, null));
        world.Step(Dt);

        switch (how)
        {
            case "destroy object": SceneObject.Destroy(runner.SceneObject); break;
            case "destroy component": SceneObject.Destroy(runner); break;
            case "deactivate": runner.SceneObject.SetActive(false); break;
            default: runner.StopAllRoutines(); break;
        }
        world.RunFor(0.2f);
        // Reactivating must not revive a stopped routine. The line also runs after a destroy,
        // where the call has to be harmless.
        runner.SceneObject.SetActive(true);
        world.RunFor(0.2f);

        Assert.True(r.IsDone);
        Assert.Equal(expected.Split(' '), runner.Seen);
        Assert.Equal(0, world.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (world, runner) = Start();
        using var _ = world;
        using var log = Log.Capture();
        runner.SceneObject.SetActive(false);

        // A lone null would be taken as the whole params array, so the array is written out to
        // pass one null wait. The result is a finished handle, not null, and not even the first
        // step has run.
        var r = runner.StartRoutine(runner.Record("x", new object?[] { null }));

        Assert.True(r.IsDone);
        Assert.Empty(runner.Seen);
        Assert.True(log.Contains("r: a routine of Runner cannot start while its object is inactive"));
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_stops_only_that_routine()
    {
        var (world, runner) = Start();
        using var _ = world;
        using var log = Log.Capture();

        IEnumerator Faulty()
        {
            // Moves the throw to the next frame, so it happens while the scheduler resumes
            // routines and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = runner.StartRoutine(Faulty());
        var good = runner.StartRoutine(runner.Record("good", null, null, null));
        world.RunFor(0.1f);

        Assert.True(bad.IsDone);
        Assert.True(log.Contains("r: routine of Runner failed: System.InvalidOperationException: routine broke"));
        // One record at the start and one after each of three waits; six frames are enough for
        // them.
        Assert.Equal(4, runner.Seen.Count);
    }
}
