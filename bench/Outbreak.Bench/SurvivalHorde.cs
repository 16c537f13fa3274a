using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.Runtime;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Survival;

namespace Outbreak.Bench;

/// <summary>
/// A survival run brought to a late wave for the benches: the player made unhurtable, the wave started at once and
/// stepped (simulation only) until all of it is out and hunting. The path teleports the player from stretch to stretch,
/// which no crowd could follow; <see cref="Gather"/> brings the wave along, spread over the view ahead, to hunt it
/// from there.
/// </summary>
internal sealed class SurvivalHorde
{
    private const float Frame = 1f / 60f;

    private readonly ZombieDirector director;
    private readonly List<ZombieAI> standing = [];

    public SurvivalRun Run { get; }

    /// <summary>Frames stepped until the whole wave was out.</summary>
    public int FramesToRaise { get; }

    private SurvivalHorde(World world, int wave)
    {
        Run = SceneObject.FindObjectOfType<SurvivalRun>() ?? throw new InvalidOperationException("the level holds no survival run");
        director = SceneObject.FindObjectOfType<ZombieDirector>() ?? throw new InvalidOperationException("the level has no zombie director");
        // The run begins on its first frame.
        world.Step(Frame);
        Shield();
        Run.StartWave(wave);
        // A wave comes out a few a second; wave 20's 150 and the boss take about half a minute.
        for (var i = 0; i < 90 * 60; i++)
        {
            world.Step(Frame);
            FramesToRaise++;
            if (Run.Now != SurvivalRun.Phase.Wave) throw new InvalidOperationException($"the run left wave {wave}: {Run.Now}");
            if (Standing().Count >= Run.Left) break;
        }
    }

    /// <summary>Chooses a survival run for the next level load (call before the level is built).</summary>
    public static void Choose() => RunSetup.ChooseSurvival();

    /// <summary>The run in the level just loaded, at wave <paramref name="wave"/> with all of it out.</summary>
    public static SurvivalHorde Raise(World world, int wave) => new(world, wave);

    /// <summary>The player takes no harm: it is healed to a maximum no crowd can take in a frame.</summary>
    public static void Shield()
    {
        if (FPPlayer.Current is not { } p) return;
        p.MaxHitPoints = 1e9f;
        p.Heal(p.MaxHitPoints);
    }

    /// <summary>The wave's zombies on their feet.</summary>
    public List<ZombieAI> Standing()
    {
        standing.Clear();
        foreach (var z in director.Zombies)
            if (z.IsAlive() && !z.IsDead && z.SceneObject.ActiveInHierarchy) standing.Add(z);
        return standing;
    }

    /// <summary>
    /// Brings every standing zombie to a point of the navigation grid <paramref name="near"/> to <paramref name="far"/> m
    /// from <paramref name="at"/>, spread over <paramref name="spread"/> degrees either side of <paramref name="yaw"/>
    /// (all round from 180), hunting.
    /// </summary>
    public void Gather(Vector3 at, float yaw, float spread, float near, float far)
    {
        var grid = Navigation.Grid;
        var list = Standing();
        for (var i = 0; i < list.Count; i++)
        {
            var z = list[i];
            // Spread evenly, not in rows: a golden-ratio walk over the angles and the distances.
            var u = (0.31f + i * 0.618034f) % 1f;
            var v = (0.73f + i * 0.754878f) % 1f;
            var distance = near + (far - near) * v;
            var placed = false;
            for (var narrow = 1f; narrow > 0.05f && !placed; narrow *= 0.5f)
            {
                var angle = (yaw + (u * 2f - 1f) * spread * narrow) * MathF.PI / 180f;
                var p = at + new Vector3(-MathF.Sin(angle), 0f, -MathF.Cos(angle)) * (distance * (0.5f + 0.5f * narrow));
                if (grid is null || !grid.SamplePosition(p, out var onGrid, 3f)) continue;
                if (z.Agent is not { } legs || !legs.Warp(onGrid)) z.Transform.Position = onGrid;
                placed = true;
            }
            z.Alert();
        }
    }

    /// <summary>What the crowd is doing as the main camera sees it now.</summary>
    public (int Standing, int InView, int Chasing, int Attacking) Look(World world, float aspect)
    {
        var list = Standing();
        if (Camera.Main is not { } cam) return (list.Count, 0, 0, 0);
        var frustum = cam.GetFrustum(aspect);
        var eye = cam.Transform.Position;
        var reach = Math.Min(cam.ClipPlanes.Far, RenderSettings.For(world).FullFogDistance);
        int seen = 0, chasing = 0, attacking = 0;
        foreach (var z in list)
        {
            if (z.Mode == ZombieState.Attack) attacking++;
            else if (z.Mode is ZombieState.Chase or ZombieState.Notice) chasing++;
            var chest = z.Transform.Position + new Vector3(0f, 1.2f, 0f);
            if (!frustum.Contains(chest) || Vector3.Distance(chest, eye) > reach) continue;
            if (!Physics.Linecast(eye, chest, out _, FPLayers.WorldMask)) seen++;
        }
        return (list.Count, seen, chasing, attacking);
    }
}
