using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Pathfinding;

public enum NavPathStatus
{
    /// <summary>No path (none asked for, or no walk leads there).</summary>
    Invalid,

    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    Complete,
}

/// <summary>
/// Walks its object along paths on a <see cref="NavGrid"/> (its own <see cref="Grid"/>, else
/// <see cref="Navigation.Grid"/>), turning to face where it goes. With a <see cref="CharacterMover"/> on the
/// same object it walks through the mover (gravity included, every frame, also when standing); without one
/// it moves the transform itself and keeps it on the grid's ground. Stops within
/// <see cref="StoppingDistance"/> of the end of its path and keeps the path until told otherwise.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> corners = new(32);
    private int next;
    private Vector3 requested;
    private CharacterMover? mover;
    private float speed = 3.5f;
    private float angularSpeed = 360f;
    private float stoppingDistance;

    /// <summary>Units per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = Checked(value, nameof(Speed));
    }

    /// <summary>Degrees per second of turning towards the direction of travel.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = Checked(value, nameof(AngularSpeed));
    }

    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = Checked(value, nameof(StoppingDistance));
    }

    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>This agent's own grid; null follows <see cref="Navigation.Grid"/>.</summary>
    public NavGrid? Grid { get; set; }

    public NavGrid? ActiveGrid => Grid ?? Navigation.Of(World);

    /// <summary>Where the current path ends (the asked-for point taken onto the walkable area).</summary>
    public Vector3 Destination { get; private set; }

    public bool HasPath => corners.Count > 0;

    public NavPathStatus PathStatus { get; private set; }

    /// <summary>The corners of the current path, from where it started to its end.</summary>
    public IReadOnlyList<Vector3> Path => corners;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath ? corners[next] : Transform.Position;

    /// <summary>Distance left along the path, in plan; infinite without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return float.PositiveInfinity;
            var pos = Transform.Position;
            var total = Flat(corners[next] - pos).Length();
            for (var i = next; i + 1 < corners.Count; i++) total += Flat(corners[i + 1] - corners[i]).Length();
            return total;
        }
    }

    /// <summary>How fast the agent actually moved during its last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Plans a path to <paramref name="target"/>; false when there is no grid or no walkable point near either end.</summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = ActiveGrid;
        if (grid is null || !Mathf.IsFinite(target)) return false;
        // A goal that drifts a little (a walking player) moves the path's end instead of planning again.
        if (HasPath && PathStatus == NavPathStatus.Complete &&
            Flat(target - requested).Length() < MathF.Max(grid.CellSize * 0.5f, 0.1f * RemainingDistance) &&
            grid.SamplePosition(target, out var onGrid, grid.SnapDistance))
        {
            requested = target;
            corners[^1] = onGrid;
            Destination = onGrid;
            return true;
        }
        requested = target;
        if (!grid.FindPath(Transform.Position, target, corners, allowPartial: true, out var partial))
        {
            ResetPath();
            return false;
        }
        next = corners.Count > 1 ? 1 : 0;
        Destination = corners[^1];
        PathStatus = partial ? NavPathStatus.Partial : NavPathStatus.Complete;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        next = 0;
        PathStatus = NavPathStatus.Invalid;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent on the walkable point nearest to <paramref name="position"/> and drops its path; false (and no move) when there is none.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = ActiveGrid;
        var to = position;
        if (grid is not null && !grid.SamplePosition(position, out to, grid.SnapDistance)) return false;
        Transform.Position = to;
        ResetPath();
        var m = Mover();
        if (m is not null && m.scene is { } ps) ps.SyncOne(m);
        return true;
    }

    protected override void OnUpdate() => Tick(World.Clock.DeltaTime);

    private CharacterMover? Mover()
    {
        if (mover is null || mover.IsDestroyed || !ReferenceEquals(mover.OwnerOrNull, OwnerOrNull)) mover = GetComponent<CharacterMover>();
        return mover;
    }

    private void Tick(float dt)
    {
        if (dt <= 0f) return;
        var m = Mover();
        if (m is not null && !m.IsActiveAndEnabled) m = null;
        var t = Transform;
        var pos = t.Position;
        if (!HasPath || IsStopped)
        {
            Velocity = Vector3.Zero;
            m?.SimpleMove(Vector3.Zero);
            return;
        }

        // Corners passed or reached are done with.
        var cornerRadius = m is not null ? MathF.Max(0.1f, m.Radius) : 1e-3f;
        while (next < corners.Count - 1)
        {
            var toCorner = Flat(corners[next] - pos);
            var along = Flat(corners[next] - corners[next > 0 ? next - 1 : 0]);
            if (toCorner.Length() > cornerRadius && Vector3.Dot(toCorner, along) > 0f) break;
            next++;
        }

        var remaining = RemainingDistance;
        var travel = MathF.Min(speed * dt, remaining - stoppingDistance);
        if (travel <= 1e-5f)
        {
            Velocity = Vector3.Zero;
            m?.SimpleMove(Vector3.Zero);
            return;
        }

        Vector3 heading;
        if (m is not null)
        {
            heading = Flat(corners[next] - pos);
            var len = heading.Length();
            heading = len > 1e-6f ? heading / len : Vector3.Zero;
            m.SimpleMove(heading * (travel / dt));
            Velocity = m.Velocity;
        }
        else
        {
            var p = pos;
            var left = travel;
            while (left > 1e-6f)
            {
                var seg = Flat(corners[next] - p);
                var len = seg.Length();
                if (len <= left)
                {
                    p = new Vector3(corners[next].X, p.Y, corners[next].Z);
                    left -= len;
                    if (next >= corners.Count - 1) break;
                    next++;
                }
                else
                {
                    p += seg / len * left;
                    left = 0f;
                }
            }
            var grid = ActiveGrid;
            p.Y = grid is not null && grid.TryGetHeight(p, out var ground) ? ground : corners[next].Y;
            t.Position = p;
            Velocity = (p - pos) / dt;
            heading = Flat(p - pos);
        }

        if (UpdateRotation && heading.LengthSquared() > 1e-10f)
            t.Rotation = RotateTowards(t.Rotation, Mathf.LookRotation(heading), angularSpeed * dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        var angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        if (angle <= maxDegrees || angle < 1e-3f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    private static float Checked(float v, string what) =>
        float.IsFinite(v) && v >= 0f ? v : throw new ArgumentOutOfRangeException(what, v, $"{what} must be finite and not negative");
}
