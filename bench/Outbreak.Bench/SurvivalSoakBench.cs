using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Pathfinding;
using Outbreak.FirstPerson;
using Outbreak.Game;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Survival;

namespace Outbreak.Bench;

/// <summary>
/// A survival run played headless for a stretch of game time at the fixed 1/60 s step, as fast as it goes: the player
/// cannot be hurt, goes from one zombie of the wave to the next holding fire, so waves keep coming and falling, with a
/// breather and a drop between them. It prints resident memory and the managed heap after warm-up and at the end.
/// </summary>
internal static class SurvivalSoakBench
{
    private const int FramesPerSecond = 60;

    /// <summary>Resident memory may grow by this much after warm-up.</summary>
    public const double GrowthGoalPercent = 5;

    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(30);

    /// <summary>One reading after warm-up: game minute, resident memory, managed heap, and where the run was.</summary>
    private readonly record struct Sample(double Minute, long Resident, long Heap, int Wave, int Bodies, int Standing);

    public static (string Text, bool Met) Run(TimeSpan gameTime, TimeSpan warmup, string tempDir)
    {
        var dataDir = Path.Combine(tempDir, "survival-soak-" + Guid.NewGuid().ToString("N"));
        var wall = Stopwatch.StartNew();
        using var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { DataDir = dataDir, LogCapacity = 100 });
        SurvivalHorde.Choose();
        session.Load(GameScenes.Level);
        session.Step();
        var run = SceneObject.FindObjectOfType<SurvivalRun>() ?? throw new InvalidOperationException("the level holds no survival run");
        var director = SceneObject.FindObjectOfType<ZombieDirector>() ?? throw new InvalidOperationException("the level has no zombie director");
        var player = FPPlayer.Current ?? throw new InvalidOperationException("the level has no player");
        var hooks = AutomationHooks.Player ?? throw new InvalidOperationException("the level has no automation hooks");
        SurvivalHorde.Shield();
        var kills = 0;
        EnemyDamage.AnyDied += OnDied;
        void OnDied(EnemyDamage e, DeathInfo info) => kills++;

        var total = (long)(gameTime.TotalSeconds * FramesPerSecond);
        var warm = (long)(warmup.TotalSeconds * FramesPerSecond);
        var settle = (long)(Settle.TotalSeconds * FramesPerSecond);
        var every = 10 * FramesPerSecond;
        var samples = new List<Sample>();
        long liveWarm = 0;
        var (mostStanding, mostBodies) = (0, 0);
        ZombieAI? target = null;
        var (hitPoints, stuckFor, moves) = (float.NaN, 0, 0);
        try
        {
            for (long f = 0; f < total; f++)
            {
                // Four times a second: healed, a fresh target when the last fell, the aim put right.
                if (f % 15 == 0)
                {
                    if (run.Now == SurvivalRun.Phase.Over) throw new InvalidOperationException($"the run ended at wave {run.WaveNumber}");
                    player.Heal(player.MaxHitPoints);
                    if (target is null || !Standing(target))
                    {
                        target = Nearest(director, player.Transform.Position);
                        if (target is not null) hooks.TeleportTo(target.SceneObject);
                        (hitPoints, stuckFor) = (float.NaN, 0);
                    }
                    else if (target.Damage?.HitPoints is not { } hp || hp != hitPoints) stuckFor = 0;
                    else if (++stuckFor >= 12)
                    {
                        // Three seconds of shots that do not land (a wall or a kerb between): try from another side.
                        stuckFor = 0;
                        moves++;
                        var angle = moves * 2.4f;
                        var at = target.Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2.5f;
                        if (Navigation.Grid is { } grid && grid.SamplePosition(at, out var onGrid, 3f)) at = onGrid;
                        hooks.Teleport(at);
                    }
                    if (target is not null)
                    {
                        hooks.AimAt(target.SceneObject);
                        hitPoints = target.Damage?.HitPoints ?? float.NaN;
                    }
                    if (player.Input is { } fp) fp.FireHeldByGame = target is not null;
                    var up = 0;
                    foreach (var z in director.Zombies)
                        if (Standing(z)) up++;
                    mostStanding = Math.Max(mostStanding, up);
                    mostBodies = Math.Max(mostBodies, director.Zombies.Count);
                }
                session.Step();
                if (f == warm)
                {
                    // One full collection at the end of warm-up, for the live size; none after, so the collector
                    // behaves as in play, and sampling starts once it has settled again.
                    liveWarm = GC.GetTotalMemory(forceFullCollection: true);
                }
                if (f < warm + settle || (f - warm - settle) % every != 0) continue;
                var standing = 0;
                foreach (var z in director.Zombies)
                    if (Standing(z)) standing++;
                samples.Add(new Sample(f / (60.0 * FramesPerSecond), SoakBench.Rss(), GC.GetGCMemoryInfo().HeapSizeBytes, run.WaveNumber, director.Zombies.Count, standing));
            }
        }
        finally
        {
            EnemyDamage.AnyDied -= OnDied;
        }
        var liveEnd = GC.GetTotalMemory(forceFullCollection: true);
        var what = string.Create(CultureInfo.InvariantCulture,
            $"survival soak, {gameTime.TotalMinutes:F0} min of game time (warm-up {warmup.TotalMinutes:F0} min) in {wall.Elapsed.TotalMinutes:F1} min: reached wave {run.WaveNumber}, {run.Score.WavesCleared} waves cleared, {kills} zombies killed, at most {mostStanding} on their feet, {mostBodies} bodies in the pool at most, {run.drop?.Placed ?? 0} supply drops, the player moved {moves} times for a clear shot");
        return Report(samples, liveWarm, liveEnd, what);
    }

    private static bool Standing(ZombieAI z) => z.IsAlive() && !z.IsDead && z.SceneObject.ActiveInHierarchy;

    private static ZombieAI? Nearest(ZombieDirector director, Vector3 from)
    {
        ZombieAI? best = null;
        var bestD = float.PositiveInfinity;
        foreach (var z in director.Zombies)
        {
            if (!Standing(z)) continue;
            var d = Vector3.DistanceSquared(z.Transform.Position, from);
            if (d < bestD)
            {
                bestD = d;
                best = z;
            }
        }
        return best;
    }

    /// <summary>
    /// Growth compares the means of the first and the last quarter of the samples: a single reading swings with where
    /// the collector happens to be in its cycle.
    /// </summary>
    private static (string Text, bool Met) Report(List<Sample> samples, long liveWarm, long liveEnd, string what)
    {
        var lines = new List<string> { what };
        if (samples.Count < 4)
        {
            lines.Add($"  {"[MISSED]"} survival soak: too short to measure growth after warm-up");
            return (string.Join(Environment.NewLine, lines), false);
        }
        var quarter = samples.Count / 4;
        var first = samples.Take(quarter).Average(x => (double)x.Resident);
        var last = samples.TakeLast(quarter).Average(x => (double)x.Resident);
        var growth = (last - first) * 100.0 / first;
        var met = growth <= GrowthGoalPercent;
        var (a, z) = (samples[0], samples[^1]);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"  start (game minute {a.Minute:F1}, wave {a.Wave}, {a.Bodies} bodies): resident {Mb(a.Resident)} MB, managed heap {Mb(a.Heap)} MB; end (minute {z.Minute:F1}, wave {z.Wave}, {z.Bodies} bodies): resident {Mb(z.Resident)} MB, managed heap {Mb(z.Heap)} MB"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"  managed after a full collection: {Mb(liveWarm)} MB at the end of warm-up, {Mb(liveEnd)} MB at the end"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"  {(met ? "[met]" : "[MISSED]")} survival soak: resident memory grew {growth:+0.0;-0.0} % after warm-up, {Mb((long)first)} -> {Mb((long)last)} MB (means of the first and last quarter of {samples.Count} samples; peak {Mb(samples.Max(x => x.Resident))} MB) (goal <= {GrowthGoalPercent} %)"));
        lines.Add("  game minute: resident MB, managed heap MB (means); wave, bodies in the pool, on their feet (last sample)");
        foreach (var minute in samples.GroupBy(x => (int)x.Minute))
        {
            var l = minute.Last();
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"  {minute.Key,3}: {Mb((long)minute.Average(x => x.Resident)),4}, {Mb((long)minute.Average(x => x.Heap)),4}; wave {l.Wave}, {l.Bodies} bodies, {l.Standing} up"));
        }
        return (string.Join(Environment.NewLine, lines), met);
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F0", CultureInfo.InvariantCulture);
}
