using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Collision;

/// <summary>
/// Base of the shapes that physics knows, and what it keeps of each; trigger colliders report enter/leave
/// instead of blocking. Shapes live in the object's local space and follow its transform (position,
/// rotation, scale). Only active, enabled colliders take part in queries, triggers and the character mover.
/// </summary>
public abstract class PhysicsCollider : Collider
{
    private bool isTrigger;
    private Vector3 center;
    internal int shapeVersion;
    private bool shapeValid;
    private int cachedTransformVersion;
    private int cachedShapeVersion;
    private Transform? cachedTransform;
    private IgnoreSet? ignores;

    // Bookkeeping of the physics scene the collider is registered with.
    internal WorldShape shape;
    internal PhysicsScene? scene;
    internal int slot = -1;
    internal int triggerSlot = -1;
    internal int id;
    internal GridSpan span;
    internal bool pendingSync;
    internal int queryStamp;
    internal int pairCount;
    internal CharacterMover? body;

    // What the physics scene last filed the collider under, so an unchanged collider costs three compares a frame.
    internal Transform? syncedTransform;
    internal int syncedTransformVersion;
    internal int syncedShapeVersion;

    // Only engine shapes derive from PhysicsCollider.
    private protected PhysicsCollider()
    {
    }

    public sealed override bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            scene?.TriggerFlagChanged(this);
        }
    }

    public sealed override Vector3 Center
    {
        get => center;
        set
        {
            RequireFinite(value, nameof(Center));
            center = value;
            ShapeChanged();
        }
    }

    public sealed override Bounds Bounds
    {
        get
        {
            EnsureShape();
            return shape.Aabb;
        }
    }

    /// <summary>The character mover this collider moves with (on its object or above), if any.</summary>
    public CharacterMover? AttachedMover => scene is not null ? body : FindBody();

    public sealed override Vector3 ClosestPoint(Vector3 position)
    {
        EnsureShape();
        return Geometry.ClosestPoint(shape, position);
    }

    /// <summary>Casts a ray against this collider alone (triggers included, layers ignored).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Physics.ValidRay(ray, maxDistance)) return false;
        EnsureShape();
        if (!Geometry.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out var t, out var n)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    private protected void ShapeChanged()
    {
        shapeVersion++;
        scene?.MarkPending(this);
    }

    private protected static void RequireFinite(Vector3 v, string what)
    {
        if (!Mathf.IsFinite(v))
            throw new ArgumentOutOfRangeException(what, v, $"{what} must be finite");
    }

    private protected static void RequireSize(float v, string what)
    {
        if (!float.IsFinite(v) || v < 0f) throw new ArgumentOutOfRangeException(what, v, $"{what} must be finite and not negative");
    }

    internal abstract void BuildShape(in Matrix4x4 m, ref WorldShape s);

    internal void EnsureShape()
    {
        var t = Transform;
        if (shapeValid && ReferenceEquals(t, cachedTransform) && t.Version == cachedTransformVersion && shapeVersion == cachedShapeVersion) return;
        BuildShape(t.LocalToWorld, ref shape);
        cachedTransform = t;
        cachedTransformVersion = t.Version;
        cachedShapeVersion = shapeVersion;
        shapeValid = true;
    }

    internal Transform? bodyParent;

    internal CharacterMover? FindBody()
    {
        bodyParent = OwnerOrNull?.Transform.Parent;
        return OwnerOrNull?.GetComponentInParent<CharacterMover>();
    }

    // ---- collision ignoring between two colliders ----

    private List<PhysicsCollider>? IgnoredList => ignores is not null && ReferenceEquals(ignores.Owner, this) ? ignores.Others : null;

    internal bool Ignores(PhysicsCollider other)
    {
        var list = IgnoredList;
        return list is not null && list.Contains(other);
    }

    internal void SetIgnored(PhysicsCollider other, bool ignore)
    {
        var list = IgnoredList;
        if (ignore)
        {
            if (list is null)
            {
                ignores = new IgnoreSet(this);
                list = ignores.Others;
            }
            if (!list.Contains(other)) list.Add(other);
        }
        else
        {
            list?.Remove(other);
        }
    }

    // ---- life: registered while active and enabled ----

    protected sealed override void OnEnable()
    {
        shapeValid = false;
        PhysicsScene.Of(World).Register(this);
    }

    protected sealed override void OnDisable() => scene?.Unregister(this);

    protected sealed override void OnDestroy()
    {
        scene?.Unregister(this);
        var list = IgnoredList;
        if (list is null) return;
        foreach (var other in list) other.IgnoredList?.Remove(this);
        list.Clear();
    }

    // A copy starts unregistered, with its own caches and no ignored partners.
    protected sealed override void OnCopied()
    {
        scene = null;
        slot = -1;
        triggerSlot = -1;
        id = 0;
        span = default;
        pendingSync = false;
        pairCount = 0;
        body = null;
        bodyParent = null;
        syncedTransform = null;
        ignores = null;
        shapeValid = false;
        cachedTransform = null;
    }

    // Not copied with templates (it is not marked for copying), which is how a copy knows the set is not its own.
    private sealed class IgnoreSet(PhysicsCollider owner)
    {
        public PhysicsCollider Owner { get; } = owner;

        public List<PhysicsCollider> Others { get; } = [];
    }

    /// <summary>Row vectors of <paramref name="m"/>: the images of the local axes, with the scale in their lengths.</summary>
    private protected static void Axes(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        x = new Vector3(m.M11, m.M12, m.M13);
        y = new Vector3(m.M21, m.M22, m.M23);
        z = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        x = scale.X > 1e-12f ? x / scale.X : Vector3.UnitX;
        y = scale.Y > 1e-12f ? y / scale.Y : Vector3.UnitY;
        z = scale.Z > 1e-12f ? z / scale.Z : Vector3.UnitZ;
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : PhysicsCollider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            RequireSize(value.X, nameof(Size));
            RequireSize(value.Y, nameof(Size));
            RequireSize(value.Z, nameof(Size));
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        Axes(m, out var ax, out var ay, out var az, out var scale);
        s.Kind = ShapeKind.Box;
        s.Box.Center = Vector3.Transform(Center, m);
        s.Box.AxisX = ax;
        s.Box.AxisY = ay;
        s.Box.AxisZ = az;
        s.Box.Half = size * 0.5f * scale;
        s.A = s.B = s.Box.Center;
        s.Radius = 0f;
        var h = s.Box.Half;
        var e = new Vector3(
            MathF.Abs(ax.X) * h.X + MathF.Abs(ay.X) * h.Y + MathF.Abs(az.X) * h.Z,
            MathF.Abs(ax.Y) * h.X + MathF.Abs(ay.Y) * h.Y + MathF.Abs(az.Y) * h.Z,
            MathF.Abs(ax.Z) * h.X + MathF.Abs(ay.Z) * h.Y + MathF.Abs(az.Z) * h.Z);
        s.Aabb = new Bounds(s.Box.Center, e);
    }
}

/// <summary>A ball of <see cref="Radius"/>; under uneven scale it grows with the largest axis.</summary>
public sealed class SphereCollider : PhysicsCollider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            RequireSize(value, nameof(Radius));
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        Axes(m, out _, out _, out _, out var scale);
        s.Kind = ShapeKind.Sphere;
        s.A = s.B = Vector3.Transform(Center, m);
        s.Radius = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        s.Aabb = new Bounds(s.A, new Vector3(s.Radius));
    }
}

/// <summary>
/// A capsule along the object's local Y axis: <see cref="Height"/> from end to end (never less than twice
/// the radius), <see cref="Radius"/> scaled by the larger of the X and Z scales.
/// </summary>
public class CapsuleCollider : PhysicsCollider
{
    private float radius = 0.5f;
    private float height = 2f;

    // Derived only inside the engine (the character mover).
    private protected CapsuleCollider(bool upright) => Upright = upright;

    public CapsuleCollider()
        : this(upright: false)
    {
    }

    public float Radius
    {
        get => radius;
        set
        {
            RequireSize(value, nameof(Radius));
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            RequireSize(value, nameof(Height));
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>Stays along the world's Y axis whatever the object's rotation (the mover's capsule).</summary>
    private protected bool Upright { get; }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        Axes(m, out _, out var ay, out _, out var scale);
        var up = Upright ? Vector3.UnitY : ay;
        var c = Vector3.Transform(Center, m);
        var r = radius * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(0f, height * scale.Y * 0.5f - r);
        s.Kind = ShapeKind.Capsule;
        s.A = c - up * half;
        s.B = c + up * half;
        s.Radius = r;
        s.Aabb = Bounds.FromMinMax(Vector3.Min(s.A, s.B) - new Vector3(r), Vector3.Max(s.A, s.B) + new Vector3(r));
    }
}
