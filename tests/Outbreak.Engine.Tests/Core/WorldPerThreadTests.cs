/*
 * Checks how a World is tied to threads and to the objects made in it. Constructing a World makes
 * it the current one on that thread, and Leave gives the thread up without ending the world. Seer
 * notes World.Current inside its callbacks, so each test can compare the world a callback ran in
 * with the one the thread had outside it. The tests cover two worlds on one thread, one world on
 * each of two threads, and a world disposed on a thread that did not make it.
 */
using System.Collections;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.Timing;

namespace Outbreak.Engine.Tests.Core;

public class WorldPerThreadTests
{
    private sealed class Seer : Component
    {
        public World? SeenInUpdate;
        public World? SeenAtDestroy;
        public int Pings;
        public int RoutineSteps;

        protected override void OnUpdate() => SeenInUpdate = World.Current;

        protected override void OnDestroy() => SeenAtDestroy = World.Current;

        public void Ping() => Pings++;

        public IEnumerator Steps()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void An_object_and_its_components_live_in_the_world_they_were_made_in_whichever_world_the_thread_runs()
    {
        using var home = new World();
        home.Leave();
        using var other = new World();

        var obj = new SceneObject(home, "at home");
        var seer = obj.AddComponent<Seer>();
        var child = new SceneObject("child", obj.Transform);
        // Due at 0.05 within a run of 0.1, so exactly one ping is expected.
        seer.Invoke(nameof(Seer.Ping), 0.05f);
        seer.StartRoutine(seer.Steps());
        // Run while the thread's current world is still the other one; the callbacks must see
        // home, and the thread must have other back afterwards.
        home.RunFor(0.1f);
        var copy = SceneObject.Instantiate(obj);

        Assert.Equal((home, home, home, home), (obj.World, seer.World, child.World, copy.World));
        Assert.Same(home, seer.SeenInUpdate);
        Assert.Equal(1, seer.Pings);
        Assert.True(seer.RoutineSteps > 1);
        Assert.Same(other, World.Current);
        Assert.Empty(other.Scenes.AllObjects(includeInactive: true));
    }

    [Fact]
    public void Worlds_on_two_threads_run_side_by_side_each_with_its_own_front_doors_and_log()
    {
        using var together = new Barrier(2);
        var seen = new (bool OwnWorld, bool OtherObjectHidden, string[] Lines)[2];
        var failures = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                using var log = Log.Capture();
                using var world = new World();
                new SceneObject($"object {i}");
                // First meeting: both objects exist before either world runs or searches, so not
                // finding the other's object is a real result and not a matter of timing.
                together.SignalAndWait();
                // Different lengths, so each thread's frame count is its own.
                world.RunFor(0.25f * (i + 1));
                Log.Info($"thread {i}");
                // Logged from a pool thread, yet expected in this thread's capture; the Wait makes
                // sure the line is there before the lines are read.
                Task.Run(() => Log.Info($"worker of thread {i}")).Wait();
                seen[i] = (ReferenceEquals(World.Current, world) && Time.FrameCount == world.Clock.FrameCount, SceneObject.Find($"object {1 - i}") is null,
                    [.. log.Lines.Select(l => l.Text)]);
                // Second meeting: neither world nor capture is disposed until both threads have
                // taken their readings.
                together.SignalAndWait();
            }
            catch (Exception ex)
            {
                failures[i] = ex;
                // A thread that failed stops counting, or the other would wait at the barrier for
                // good and Join would never return.
                together.RemoveParticipant();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal([null, null], failures);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal((true, true), (seen[i].OwnWorld, seen[i].OtherObjectHidden));
            Assert.Equal([$"thread {i}", $"worker of thread {i}"], seen[i].Lines);
        }
    }

    [Fact]
    public void A_world_ended_on_another_thread_tears_down_in_itself_and_leaves_that_thread_without_one()
    {
        var world = new World();
        var seer = new SceneObject("o").AddComponent<Seer>();
        world.Leave();
        // Starts true, so the final False can only come from the ending thread.
        var afterwards = true;

        var ender = new Thread(() =>
        {
            world.Dispose();
            afterwards = World.HasCurrent;
        });
        ender.Start();
        ender.Join();

        Assert.Same(world, seer.SeenAtDestroy);
        Assert.False(afterwards);
        Assert.False(World.HasCurrent);
    }
}
