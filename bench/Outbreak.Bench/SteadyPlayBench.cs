using System.Numerics;
using Outbreak.FirstPerson;

namespace Outbreak.Bench;

/// <summary>
/// Steady play, headless: the player walks round the start holding fire at the nearest zombie, zombies fall,
/// lie, and come back elsewhere. After a warm-up the bench counts the bytes every thread allocates.
/// </summary>
internal static class SteadyPlayBench
{
    public sealed record Result(int Frames, long BytesPerFrame, long Bytes, int Kills, int Respawns, int Shots);

    public static Result Run(int zombies, int warmup = 1200, int frames = 3600)
    {
        using var session = new HeadlessSession(s => s.Register(GameScenes.Level, "LevelScene", () => LevelScene.Build(zombies)));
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
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < frames; i++) Frame(i);
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        return new Result(frames, bytes / frames, bytes, kills - kills0, director.Respawns - respawns0, shots - shots0);
    }

    private static ZombieAI? Nearest(ZombieDirector director, Vector3 from)
    {
        ZombieAI? best = null;
        var bestD = 40f * 40f;
        foreach (var z in director.Zombies)
        {
            if (!z.IsAlive() || z.IsDead) continue;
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
