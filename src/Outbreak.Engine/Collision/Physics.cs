using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Collision;

/// <summary>What a ray or sphere cast met. <see cref="Collider"/> is null when it met nothing.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Surface normal at <see cref="Point"/>, pointing out of the shape.</summary>
    public Vector3 Normal;

    /// <summary>From the ray's origin to <see cref="Point"/> (for a sphere cast: how far the sphere travelled).</summary>
    public float Distance;

    public Collider? Collider;

    public readonly Transform? Transform => Collider?.OwnerOrNull?.Transform;

    public readonly SceneObject? SceneObject => Collider?.OwnerOrNull;

    public override readonly string ToString() => Collider is null ? "no hit" : $"{Collider.Name} at {Point} ({Distance:0.###})";
}

/// <summary>Which sides of the character mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>A set of layers as bits (bit n for layer n); names come from <see cref="Layers"/>.</summary>
public readonly record struct LayerMask(int Value)
{
    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>The layer called <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        ArgumentNullException.ThrowIfNull(layerName);
        return Layers.Find(layerName);
    }

    /// <summary>The name of <paramref name="layer"/>; empty for layers without one.</summary>
    public static string LayerToName(int layer) => Layers.NameOf(layer);

    public static int GetMask(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        foreach (var l in layers)
        {
            Physics.RequireLayer(l, nameof(layers));
            mask |= 1 << l;
        }
        return mask;
    }

    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var l = NameToLayer(name);
            if (l < 0) throw new ArgumentException($"no layer is named '{name}'", nameof(layerNames));
            mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>
/// Queries against the running world's colliders, the layer collision matrix and pairs told to ignore each
/// other. Ray and sphere casts skip layer <see cref="IgnoreRaycastLayer"/> unless the mask asks for it,
/// skip trigger colliders unless <c>hitTriggers</c> is set, and never hit a shape they start inside.
/// Overlap queries take every layer by default. Queries do not allocate, except the ones that return arrays.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = Layers.IgnoreRaycast;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    private static PhysicsScene S => PhysicsScene.Current;

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set
        {
            if (!Mathf.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be finite");
            S.Gravity = value;
        }
    }

    // ---- rays ----

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!ValidRay(ray, maxDistance)) return false;
        var s = S;
        s.Sync();
        return s.Grid.Raycast(ray, maxDistance, layerMask, hitTriggers, out hit);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(ray, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        return direction.LengthSquared() > 1e-12f && Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>; the nearest such hit.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        var d = end - start;
        var len = d.Length();
        hit = default;
        return len > 1e-6f && Raycast(new Ray(start, d), out hit, len, layerMask, hitTriggers);
    }

    /// <summary>Every hit of the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        var hits = SortedHits(ray, maxDistance, layerMask, hitTriggers);
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>The nearest hits of the ray, nearest first, written to <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = SortedHits(ray, maxDistance, layerMask, hitTriggers);
        var n = Math.Min(hits.Count, results.Length);
        for (var i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    // Every hit of the ray, nearest first, in the scene's shared list: the caller copies them out and clears it.
    private static List<RaycastHit> SortedHits(Ray ray, float maxDistance, int layerMask, bool hitTriggers)
    {
        var s = S;
        var hits = s.Hits;
        hits.Clear();
        if (!ValidRay(ray, maxDistance)) return hits;
        s.Sync();
        s.Grid.RaycastAll(ray, maxDistance, layerMask, hitTriggers, hits);
        hits.Sort(HitOrder.Instance);
        return hits;
    }

    /// <summary>A ball of <paramref name="radius"/> swept along the ray: the first thing it touches.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!ValidRay(ray, maxDistance) || !float.IsFinite(radius) || radius < 0f) return false;
        var s = S;
        s.Sync();
        var reach = float.IsFinite(maxDistance) ? maxDistance : 1000f;
        var end = ray.GetPoint(reach);
        var box = Bounds.FromMinMax(Vector3.Min(ray.Origin, end) - new Vector3(radius), Vector3.Max(ray.Origin, end) + new Vector3(radius));
        var list = s.Candidates;
        list.Clear();
        s.Grid.Gather(box, list);
        var best = reach;
        var found = false;
        foreach (var c in list)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            c.EnsureShape();
            if (!c.shape.Aabb.Intersects(box)) continue;
            if (!Geometry.SphereCast(c.shape, ray.Origin, ray.Direction, radius, best, out var t, out var p, out var n) || t > best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
        }
        list.Clear();
        return found;
    }

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (!ValidSphere(center, radius)) return [];
        var s = S;
        s.Sync();
        var into = new List<Collider>();
        s.Grid.OverlapCapsule(center, center, radius, layerMask, hitTriggers, s.Candidates, into, firstOnly: false);
        return [.. into];
    }

    /// <summary>Writes the colliders that meet the sphere to <paramref name="results"/> (as many as fit); returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidSphere(center, radius)) return 0;
        var s = S;
        s.Sync();
        var found = s.Found;
        found.Clear();
        s.Grid.OverlapCapsule(center, center, radius, layerMask, hitTriggers, s.Candidates, found, firstOnly: false);
        var n = Math.Min(found.Count, results.Length);
        for (var i = 0; i < n; i++) results[i] = found[i];
        found.Clear();
        return n;
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (!ValidSphere(center, radius)) return false;
        var s = S;
        s.Sync();
        return s.Grid.OverlapCapsule(center, center, radius, layerMask, hitTriggers, s.Candidates, null, firstOnly: true) > 0;
    }

    /// <summary>Whether anything meets the capsule whose core runs from <paramref name="point0"/> to <paramref name="point1"/>.</summary>
    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (!ValidSphere(point0, radius) || !ValidSphere(point1, radius)) return false;
        var s = S;
        s.Sync();
        return s.Grid.OverlapCapsule(point0, point1, radius, layerMask, hitTriggers, s.Candidates, null, firstOnly: true) > 0;
    }

    // ---- what collides with what ----

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (no triggers, no blocking).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        RequireLayer(layer1, nameof(layer1));
        RequireLayer(layer2, nameof(layer2));
        S.SetLayerCollision(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        RequireLayer(layer1, nameof(layer1));
        RequireLayer(layer2, nameof(layer2));
        return !S.LayersCollide(layer1, layer2);
    }

    /// <summary>Makes two colliders pass through each other: no trigger calls between them, no blocking of a mover.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        if (ReferenceEquals(collider1, collider2)) return;
        // Every collider is one of the engine's shapes.
        var a = (PhysicsCollider)collider1;
        var b = (PhysicsCollider)collider2;
        a.SetIgnored(b, ignore);
        b.SetIgnored(a, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        return ((PhysicsCollider)collider1).Ignores((PhysicsCollider)collider2);
    }

    /// <summary>Brings every collider's place in the broadphase up to date now, instead of at the next frame.</summary>
    public static void SyncTransforms() => S.SyncAll();

    // ---- helpers ----

    internal static bool ValidRay(Ray ray, float maxDistance) =>
        !float.IsNaN(maxDistance) && maxDistance >= 0f &&
        Mathf.IsFinite(ray.Origin) && Mathf.IsFinite(ray.Direction);

    private static bool ValidSphere(Vector3 c, float r) =>
        float.IsFinite(r) && r >= 0f && Mathf.IsFinite(c);

    internal static void RequireLayer(int layer, string what)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(what, layer, "layers are 0..31");
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
