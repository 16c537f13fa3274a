using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Collision;

/// <summary>What a <see cref="CharacterMover"/> ran into during a move.</summary>
public readonly record struct MoverHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength);

/// <summary>
/// A kinematic upright capsule that walks: <see cref="Move"/> slides along walls, climbs ledges up to
/// <see cref="StepOffset"/>, stands on slopes up to <see cref="SlopeLimit"/> and reports which sides touched.
/// It is itself the object's capsule collider (triggers see it, ray casts hit it). The object's transform is
/// at the feet by default (<see cref="Collider.Center"/> is half the height up). Gravity and jumping belong
/// to the caller; <see cref="SimpleMove"/> adds gravity for simple walkers. Colliders on the mover's own
/// object or below it never block it.
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    private const int MaxSubSteps = 64;
    private const int Iterations = 4;

    private float stepOffset = 0.35f;
    private float slopeLimit = 45f;
    private float skinWidth = 0.02f;
    private float minMoveDistance;
    // Room from the start for what a mover touches in one move (a crowd pressing round the player), so a busy moment grows neither.
    private List<MoverHit>? hits = new(16);
    private List<MoverHit>? spareHits = new(16);

    public CharacterMover()
        : base(upright: true) => Center = new Vector3(0f, 1f, 0f);

    /// <summary>Highest ledge, above the feet, that the mover walks up onto.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set
        {
            RequireSize(value, nameof(StepOffset));
            stepOffset = value;
        }
    }

    /// <summary>Steepest ground, in degrees, the mover stands on; steeper surfaces are walls.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 90f) throw new ArgumentOutOfRangeException(nameof(value), value, "slope limit is 0..90 degrees");
            slopeLimit = value;
        }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set
        {
            RequireSize(value, nameof(SkinWidth));
            skinWidth = value;
        }
    }

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance
    {
        get => minMoveDistance;
        set
        {
            RequireSize(value, nameof(MinMoveDistance));
            minMoveDistance = value;
        }
    }

    public bool IsGrounded { get; private set; }

    /// <summary>How fast the last move actually went (what it achieved, not what was asked), per second of game time.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Vertical speed that <see cref="SimpleMove"/> keeps; set it upwards to jump.</summary>
    public float VerticalSpeed { get; set; }

    /// <summary>Raised after a move, once for each collider the mover touched during it.</summary>
    public event Action<MoverHit>? ColliderHit;

    /// <summary>Moves by <paramref name="motion"/> (world units), blocked and deflected by solid colliders. Long moves are cut into short steps, so nothing is passed through.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !Mathf.IsFinite(motion)) return CollisionFlags.None;
        var world = World;
        var ps = PhysicsScene.Of(world);
        ps.Sync();
        var t = Transform;
        var start = t.Position;
        EnsureShape();
        var offA = shape.A - start;
        var offB = shape.B - start;
        var radius = shape.Radius;
        var reach = radius + skinWidth;
        var length = motion.Length();
        if (length < minMoveDistance) return CollisionFlags;

        var steps = length > 0f ? Math.Clamp((int)MathF.Ceiling(length / MathF.Max(shape.Radius * 0.5f, 0.05f)), 1, MaxSubSteps) : 1;
        var delta = motion / steps;

        // One gather for the whole move: the box around start and end, widened by the reach and the step height.
        var end = start + motion;
        var pad = new Vector3(reach + 0.05f, reach + 0.05f + stepOffset, reach + 0.05f);
        var sweep = Bounds.FromMinMax(
            Vector3.Min(Vector3.Min(start + offA, end + offA), Vector3.Min(start + offB, end + offB)) - pad,
            Vector3.Max(Vector3.Max(start + offA, end + offA), Vector3.Max(start + offB, end + offB)) + pad);
        var list = ps.MoverCandidates;
        list.Clear();
        ps.Grid.Gather(sweep, list);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.IsTrigger || !ps.MayInteract(this, c))
            {
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
        }
        hits?.Clear();

        var flags = CollisionFlags.None;
        var pos = start;
        for (var s = 0; s < steps; s++)
        {
            pos += delta;
            Resolve(ref pos, offA, offB, radius, list, ref flags, motion);
        }
        list.Clear();

        t.Position = pos;
        var dt = world.Clock.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;

        if (hits is { Count: > 0 } && ColliderHit is { } handler)
        {
            // A handler may move this mover again, which fills the other list.
            var batch = hits;
            hits = spareHits ?? [];
            spareHits = null;
            try
            {
                foreach (var h in batch) handler(h);
            }
            finally
            {
                batch.Clear();
                spareHits = batch;
            }
        }
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (units per second; its vertical part is ignored) with gravity pulling on
    /// <see cref="VerticalSpeed"/>; returns whether the mover stands on the ground afterwards. Walking off
    /// a ledge no higher than <see cref="StepOffset"/> keeps it on the ground.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled) return false;
        var world = World;
        var dt = world.Clock.DeltaTime;
        if (dt <= 0f) return IsGrounded;
        var wasGrounded = IsGrounded;
        VerticalSpeed += PhysicsScene.Of(world).Gravity.Y * dt;
        var flags = Move(new Vector3(speed.X * dt, VerticalSpeed * dt, speed.Z * dt));
        if (!IsGrounded && wasGrounded && VerticalSpeed <= 0f && stepOffset > 0f)
        {
            // Stepping down: look for ground within a step below before starting to fall.
            var t = Transform;
            var before = t.Position;
            var velocity = Velocity;
            var down = Move(new Vector3(0f, -stepOffset, 0f));
            if ((down & CollisionFlags.Below) != 0)
            {
                flags |= down;
            }
            else
            {
                t.Position = before;
                IsGrounded = false;
            }
            // The step down is part of this walk: it reports the walk's speed and contacts.
            Velocity = velocity;
            CollisionFlags = flags;
        }
        if ((flags & CollisionFlags.Below) != 0 && VerticalSpeed < 0f) VerticalSpeed = 0f;
        if ((flags & CollisionFlags.Above) != 0 && VerticalSpeed > 0f) VerticalSpeed = 0f;
        return IsGrounded;
    }

    private void Resolve(ref Vector3 pos, Vector3 offA, Vector3 offB, float radius, List<PhysicsCollider> list, ref CollisionFlags flags, Vector3 motion)
    {
        var reach = radius + skinWidth;
        var cosSlope = MathF.Cos(slopeLimit * Mathf.Deg2Rad) - 1e-4f;
        for (var iter = 0; iter < Iterations; iter++)
        {
            var moved = false;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                c.EnsureShape();
                var a = pos + offA;
                var b = pos + offB;
                var box = c.shape.Aabb;
                var lo = box.Min;
                var hi = box.Max;
                if (MathF.Min(a.X, b.X) - reach > hi.X || MathF.Max(a.X, b.X) + reach < lo.X ||
                    a.Y - reach > hi.Y || b.Y + reach < lo.Y ||
                    MathF.Min(a.Z, b.Z) - reach > hi.Z || MathF.Max(a.Z, b.Z) + reach < lo.Z) continue;

                var depth = Geometry.CapsuleContact(c.shape, a, b, reach, out var q, out var n, out var surface);
                var footY = a.Y - radius;
                var ground = surface.Y >= cosSlope && q.Y - footY <= stepOffset + 1e-4f;
                if (ground)
                {
                    // Feet rest on the ground (no skin below); the skin is the band within which it still counts as ground.
                    if (depth <= 0f) continue;
                    flags |= CollisionFlags.Below;
                    Record(c, q, surface, motion);
                    // Lift straight up until the bottom sphere clears the point: no sliding down slopes, and ledges are climbed.
                    var dx = a.X - q.X;
                    var dz = a.Z - q.Z;
                    var dxz2 = dx * dx + dz * dz;
                    if (dxz2 >= radius * radius) continue;
                    var lift = q.Y - a.Y + MathF.Sqrt(radius * radius - dxz2);
                    if (lift <= 1e-6f) continue;
                    pos.Y += lift;
                    moved = true;
                    continue;
                }
                if (depth <= 0f) continue;
                if (n.Y < -0.5f)
                {
                    flags |= CollisionFlags.Above;
                    pos += n * depth;
                }
                else
                {
                    // Walls push back level, so running into one never lifts or sinks the mover.
                    flags |= CollisionFlags.Sides;
                    var level = new Vector3(n.X, 0f, n.Z);
                    var l = level.Length();
                    pos += l > 0.3f ? level / l * (depth / l) : n * depth;
                }
                Record(c, q, n, motion);
                moved = true;
            }
            if (!moved) break;
        }
    }

    private void Record(Collider c, Vector3 point, Vector3 normal, Vector3 motion)
    {
        if (ColliderHit is null) return;
        hits ??= [];
        foreach (var h in hits)
            if (ReferenceEquals(h.Collider, c)) return;
        var len = motion.Length();
        hits.Add(new MoverHit(c, point, normal, len > 0f ? motion / len : Vector3.Zero, len));
    }
}
