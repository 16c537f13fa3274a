using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Platform;

namespace Outbreak.Game.Level.Props;

/// <summary>Walks its navigation agent to a random point of the navigation grid every <see cref="wanderTimer"/> seconds.</summary>
public sealed class RandomWandering : Component
{
    public float wanderRadius;
    public float wanderTimer;
    public Transform? target;
    public NavAgent? agent;
    public float timer;

    protected override void OnEnable()
    {
        agent = GetComponent<NavAgent>();
        // Full from the start, so the first pick happens on the first frame.
        timer = wanderTimer;
    }

    protected override void OnUpdate()
    {
        timer += World.Clock.DeltaTime;
        if (timer < wanderTimer) return;
        var destination = RandomNavSphere(Transform.Position, wanderRadius, -1);
        agent?.SetDestination(destination);
        timer = 0f;
    }

    /// <summary>
    /// The walkable point nearest a random point within <paramref name="dist"/> of <paramref name="origin"/>,
    /// searched within <paramref name="dist"/>. The grid has a single area, so every mask means all of it.
    /// With nothing walkable in reach it returns <paramref name="origin"/>: the wanderer stays put.
    /// </summary>
    public Vector3 RandomNavSphere(Vector3 origin, float dist, int layermask)
    {
        _ = layermask;
        if (!float.IsFinite(dist) || dist < 0f) dist = 0f;
        var random = InsideUnitSphere() * dist + origin;
        var grid = agent?.ActiveGrid ?? Navigation.Grid;
        if (grid is not null && grid.SamplePosition(random, out var nearest, dist)) return nearest;
        return origin;
    }

    private static Vector3 InsideUnitSphere() => Rng.OnUnitSphere() * MathF.Cbrt(Rng.Value);
}
