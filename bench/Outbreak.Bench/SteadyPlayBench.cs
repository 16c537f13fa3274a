using System.Diagnostics;
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Replay;
using Outbreak.Engine.Runtime;
using Outbreak.FirstPerson;
using Outbreak.Game;
using Outbreak.Game.Level;

namespace Outbreak.Bench;

/// <summary>
/// Steady play, headless: the player walks round the start holding fire at the nearest zombie, zombies fall,
/// lie, and come back elsewhere. After a warm-up the bench counts the bytes every thread allocates. With
/// <c>record</c> the session is recorded as the game records every session, and the recorder's own time is taken.
/// </summary>
internal static class SteadyPlayBench
{
    /// <param name="EventBytes">Allocated on frames where a zombie died or came back.</param>
    /// <param name="QuietBytes">Allocated on every other frame.</param>
    /// <param name="QuietAt">What each of those other frames allocated (0 on the frames of a death or a return).</param>
    /// <param name="OtherThreads">Allocated by threads other than the game's: the runtime's own work, such as compiling hot code again.</param>
    /// <param name="FrameMicros">Mean time of a whole frame.</param>
    /// <param name="RecorderMicros">Mean time a frame spent in the recorder (capturing, encoding, the checksum), when recorded.</param>
    /// <param name="RecordedBytes">The recording's size, when recorded.</param>
    public sealed record Result(int Frames, long BytesPerFrame, long Bytes, int Kills, int Respawns, int Shots, long EventBytes, int EventFrames, long QuietBytes,
        long[] QuietAt, long OtherThreads, double FrameMicros = 0, double RecorderMicros = 0, long RecordedBytes = 0);

    public static Result Run(int zombies, int warmup = 1200, int frames = 3600, string? record = null)
    {
        // The session keeps the newest log lines only, as the game's own log does not grow in memory either.
        using var session = new HeadlessSession(s => s.Register(GameScenes.Level, "LevelScene", () => LevelScene.Build(zombies)),
            new HeadlessSessionOptions { LogCapacity = 256 });
        using var recorder = record is null ? null : SessionRecorder.Start(record, [new("bench", "steady play")], session.Prefs, new GameStateDigest());
        var timed = recorder is null ? null : new TimedRecorder(recorder);
        session.Recorder = timed;
        session.Load(GameScenes.Level);
        LevelBench.SkipIntro();
        var player = FPPlayer.Current ?? throw new InvalidOperationException("the level has no player");
        var director = SceneObject.FindObjectOfType<ZombieDirector>() ?? throw new InvalidOperationException("the level has no zombie director");
        var input = session.World.Input;
        var kills = 0;
        var shots = 0;
        EnemyDamage.AnyDied += (_, _) => kills++;
        foreach (var w in player.Inventory!.Weapons) w.Fired += _ => shots++;

        void Frame(int i)
        {
            // Walk forward while turning, so the player goes round in a wide circle near the start.
            input.SetScriptKey(Key.W, true);
            player.Heal(player.MaxHitPoints);
            if (player.Input is { } fp) fp.FireHeldByGame = true;
            var target = Nearest(director, player.Transform.Position);
            if (player.CameraControl is { } cam)
            {
                if (target is not null) cam.LookAt(target.Transform.Position + new Vector3(0f, 1.2f, 0f));
                else cam.Yaw += 0.5f;
            }
            session.Step();
        }

        for (var i = 0; i < warmup; i++) Frame(i);
        var (kills0, respawns0, shots0) = (kills, director.Respawns, shots);
        var quietAt = new long[frames];
        timed?.Reset();
        var clock = Stopwatch.StartNew();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var beforeHere = GC.GetAllocatedBytesForCurrentThread();
        long eventBytes = 0, quietBytes = 0;
        var eventFrames = 0;
        for (var i = 0; i < frames; i++)
        {
            var (k, r, a) = (kills, director.Respawns, GC.GetTotalAllocatedBytes(precise: true));
            Frame(i);
            var spent = GC.GetTotalAllocatedBytes(precise: true) - a;
            if (kills != k || director.Respawns != r)
            {
                eventBytes += spent;
                eventFrames++;
            }
            else
            {
                quietBytes += spent;
                quietAt[i] = spent;
            }
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        var here = GC.GetAllocatedBytesForCurrentThread() - beforeHere;
        var frameMicros = clock.Elapsed.TotalMicroseconds / frames;
        recorder?.Finish("bench", "");
        var recorded = record is null ? 0 : new FileInfo(record).Length;
        return new Result(frames, bytes / frames, bytes, kills - kills0, director.Respawns - respawns0, shots - shots0, eventBytes, eventFrames, quietBytes,
            quietAt, bytes - here, frameMicros, timed is null ? 0 : timed.Elapsed.TotalMicroseconds / frames, recorded);
    }

    /// <summary>The recorder with a clock round its two calls, so its share of the frame is taken apart from the frame's noise.</summary>
    private sealed class TimedRecorder(IFrameRecorder inner) : IFrameRecorder
    {
        private long ticks;

        public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, ticks);

        public void Reset() => ticks = 0;

        public void InputReady(World world, InputState input, float frameTime)
        {
            var t = Stopwatch.GetTimestamp();
            inner.InputReady(world, input, frameTime);
            ticks += Stopwatch.GetTimestamp() - t;
        }

        public void FrameEnded(World world)
        {
            var t = Stopwatch.GetTimestamp();
            inner.FrameEnded(world);
            ticks += Stopwatch.GetTimestamp() - t;
        }
    }

    private static ZombieAI? Nearest(ZombieDirector director, Vector3 from)
    {
        ZombieAI? best = null;
        var bestD = 40f * 40f;
        foreach (var z in director.Zombies)
        {
            // Bodies the director has set aside wait inactive.
            if (!z.IsAlive() || z.IsDead || !z.SceneObject.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(z.Transform.Position, from);
            if (d < bestD)
            {
                bestD = d;
                best = z;
            }
        }
        return best;
    }
}
