/*
 * Tests the queue that brings actions to the main thread, first by itself and then as the ad
 * network uses it. The first two tests call RunPass by hand; the other two go through Brivo or the
 * app state notifier and let the rig's frames run the passes. In both cases an action queued
 * during a pass waits for the next one.
 */
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Timing;
using Outbreak.Sdk.Ads;

namespace Outbreak.Sdk.Tests.Ads;

public class MainThreadQueueTests
{
    [Fact]
    public void A_pass_runs_the_waiting_actions_in_order_and_leaves_those_queued_during_it_for_the_next()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Enqueue(() =>
        {
            ran.Add("a");
            queue.Enqueue(() => ran.Add("a's child"));
        });
        queue.Enqueue(() => ran.Add("b"));
        queue.Enqueue(() => ran.Add("c"));

        // RunPass returns how many actions it ran. It counts 3 here although the first one queued
        // a fourth, so an action that keeps queueing itself cannot hold up a frame for ever.
        Assert.Equal(3, queue.RunPass());
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(1, queue.Count);

        Assert.Equal(1, queue.RunPass());
        Assert.Equal(["a", "b", "c", "a's child"], ran);
        Assert.Equal(0, queue.RunPass());
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_rest_of_the_pass_still_runs()
    {
        using var log = Log.Capture();
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        queue.Enqueue(() => ran.Add(1));
        queue.Enqueue(() => throw new InvalidOperationException("boom"));
        queue.Enqueue(() => ran.Add(3));

        // The exception must not come out of RunPass, or the test would fail here; it shows up
        // only as an error in the log.
        queue.RunPass();

        Assert.Equal([1, 3], ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_networks_queue_is_worked_off_once_per_frame()
    {
        using var rig = new SdkRig();
        var frames = new List<long>();
        Brivo.Enqueue(() =>
        {
            frames.Add(Time.FrameCount);
            Brivo.Enqueue(() => frames.Add(Time.FrameCount));
        });
        // Queueing does not run the action on the spot, even when called from the main thread.
        Assert.Empty(frames);

        // The first frame runs the outer action, which queues the inner one for the second frame.
        rig.Step();
        rig.Step();

        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void With_main_thread_delivery_an_app_state_change_is_heard_at_the_next_pass_and_without_it_at_once(bool onMainThread, int heardAtOnce)
    {
        using var rig = new SdkRig();
        Brivo.RaiseAdEventsOnMainThread = onMainThread;
        var heard = new List<AppState>();
        AppStateNotifier.AppStateChanged += heard.Add;

        AppStateNotifier.Raise(AppState.Background);
        // No frame has passed yet, so a change heard here came straight from Raise.
        Assert.Equal(heardAtOnce, heard.Count);

        rig.Step();
        // Exactly one entry in both cases: a change delivered at once is not delivered again by
        // the next pass.
        Assert.Equal([AppState.Background], heard);
    }
}
