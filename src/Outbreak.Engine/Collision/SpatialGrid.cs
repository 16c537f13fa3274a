using System.Numerics;
using System.Runtime.InteropServices;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Collision;

/// <summary>The cells a collider was filed under; <see cref="Large"/> ones sit in one list that every query walks.</summary>
internal struct GridSpan
{
    public int MinX;
    public int MinZ;
    public int MaxX;
    public int MaxZ;
    public bool Large;
    public bool Filed;
    public Bounds Fat;
}

/// <summary>
/// Broadphase: a uniform hash grid over the ground plane (X and Z; a city is wide, not tall). Colliders are
/// filed under every cell their box covers; ones that cover very many cells (the street plane) go to a
/// short list that every query checks. Queries walk only the cells they touch, rays in order of distance so
/// the nearest hit ends the walk early.
/// </summary>
internal sealed class SpatialGrid
{
    private const int LargeCellCount = 256;
    // Lists for the cells moving colliders fill: a stock is laid in when the first collider moves (the fixed ones
    // are all filed by then), each roomy enough for a crowd of many-part bodies (a brute files fourteen), so walking
    // into new ground allocates nothing.
    private const int SpareStock = 512;
    private const int SpareCapacity = 32;
    // A crowd closing in on the player packs more than that into a cell: a few lists with room for a pack of bodies,
    // and a few for a wave of a hundred and more round one spot.
    private const int CrowdStock = 64;
    private const int CrowdCapacity = 256;
    private const int PackStock = 8;
    private const int PackCapacity = 2048;
    private bool stocked;

    // Shared by every grid so that a collider seen by two grids (the live one and a bake's) never mistakes one query for another;
    // taken atomically, as worlds on other threads query at the same time (and a world may move to another thread).
    private static int queryStamp;

    private readonly Dictionary<long, List<PhysicsCollider>> cells = [];
    private readonly List<PhysicsCollider> large = [];
    private readonly Stack<List<PhysicsCollider>> spareCells = new(4096);
    private readonly Stack<List<PhysicsCollider>> crowdCells = new(CrowdStock * 2);
    private readonly Stack<List<PhysicsCollider>> packCells = new(PackStock * 2);
    private readonly float cellSize;
    private readonly float inverse;
    private int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
    private int count;

    public SpatialGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inverse = 1f / cellSize;
    }

    public int Count => count;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * inverse, -1e9f, 1e9f));

    public void Insert(PhysicsCollider c, Bounds fat, ref GridSpan span)
    {
        var lo = fat.Min;
        var hi = fat.Max;
        span.MinX = CellOf(lo.X);
        span.MinZ = CellOf(lo.Z);
        span.MaxX = CellOf(hi.X);
        span.MaxZ = CellOf(hi.Z);
        span.Fat = fat;
        span.Filed = true;
        var cellCount = (long)(span.MaxX - span.MinX + 1) * (span.MaxZ - span.MinZ + 1);
        span.Large = cellCount > LargeCellCount;
        count++;
        if (span.Large)
        {
            large.Add(c);
            return;
        }
        minX = Math.Min(minX, span.MinX);
        minZ = Math.Min(minZ, span.MinZ);
        maxX = Math.Max(maxX, span.MaxX);
        maxZ = Math.Max(maxZ, span.MaxZ);
        for (var x = span.MinX; x <= span.MaxX; x++)
            for (var z = span.MinZ; z <= span.MaxZ; z++)
            {
                ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, z), out _);
                list ??= spareCells.TryPop(out var spare) ? spare : new List<PhysicsCollider>(stocked ? SpareCapacity : 8);
                // A crowd walking into a cell of fixed things takes a roomy list from the stock rather than growing the cell's.
                if (list.Count == list.Capacity && list.Capacity < SpareCapacity && spareCells.TryPop(out var roomy))
                {
                    roomy.AddRange(list);
                    list = roomy;
                }
                else if (list.Count == list.Capacity && list.Capacity >= SpareCapacity && list.Capacity < CrowdCapacity && crowdCells.TryPop(out var crowded))
                {
                    crowded.AddRange(list);
                    list.Clear();
                    spareCells.Push(list);
                    list = crowded;
                }
                else if (list.Count == list.Capacity && list.Capacity >= CrowdCapacity && list.Capacity < PackCapacity && packCells.TryPop(out var packed))
                {
                    packed.AddRange(list);
                    list.Clear();
                    crowdCells.Push(list);
                    list = packed;
                }
                list.Add(c);
            }
    }

    public void Remove(PhysicsCollider c, ref GridSpan span)
    {
        if (!span.Filed) return;
        span.Filed = false;
        count--;
        if (!stocked)
        {
            stocked = true;
            for (var i = 0; i < SpareStock; i++) spareCells.Push(new List<PhysicsCollider>(SpareCapacity));
            for (var i = 0; i < CrowdStock; i++) crowdCells.Push(new List<PhysicsCollider>(CrowdCapacity));
            for (var i = 0; i < PackStock; i++) packCells.Push(new List<PhysicsCollider>(PackCapacity));
            // The cells of fixed things get the same room, so a body walking through one never outgrows its list
            // (swapping in a spare for each would use the stock up for good, cell by cell).
            foreach (var list in cells.Values)
                if (list.Capacity < SpareCapacity) list.Capacity = SpareCapacity;
        }
        if (span.Large)
        {
            SwapRemove(large, c);
        }
        else
        {
            for (var x = span.MinX; x <= span.MaxX; x++)
                for (var z = span.MinZ; z <= span.MaxZ; z++)
                {
                    var key = Key(x, z);
                    if (!cells.TryGetValue(key, out var list)) continue;
                    SwapRemove(list, c);
                    if (list.Count > 0)
                    {
                        // A crowd gone from a cell that keeps its fixed things hands the roomy list back, so the stock
                        // lasts a whole run of crowds crossing the city.
                        if (list.Capacity > SpareCapacity && list.Count < SpareCapacity * 3 / 4 && spareCells.TryPop(out var small))
                        {
                            small.AddRange(list);
                            cells[key] = small;
                            Restock(list);
                        }
                        continue;
                    }
                    // Emptied cells hand their list on to the next cell to be filled.
                    cells.Remove(key);
                    Restock(list);
                }
        }
        if (count == 0)
        {
            // Only the extent starts over.
            minX = minZ = int.MaxValue;
            maxX = maxZ = int.MinValue;
        }
    }

    private void Restock(List<PhysicsCollider> list)
    {
        list.Clear();
        if (list.Capacity >= PackCapacity) packCells.Push(list);
        else if (list.Capacity >= CrowdCapacity) crowdCells.Push(list);
        else if (list.Capacity >= SpareCapacity) spareCells.Push(list);
    }

    private static void SwapRemove(List<PhysicsCollider> list, PhysicsCollider c)
    {
        var i = list.IndexOf(c);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>Every filed collider whose fat box meets <paramref name="box"/>, each once, appended to <paramref name="into"/>.</summary>
    public void Gather(Bounds box, List<PhysicsCollider> into)
    {
        var stamp = Interlocked.Increment(ref queryStamp);
        foreach (var c in large)
        {
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            into.Add(c); // few, and the caller tests shapes anyway
        }
        if (count == large.Count) return;
        var lo = box.Min;
        var hi = box.Max;
        var x0 = Math.Max(CellOf(lo.X), minX);
        var z0 = Math.Max(CellOf(lo.Z), minZ);
        var x1 = Math.Min(CellOf(hi.X), maxX);
        var z1 = Math.Min(CellOf(hi.Z), maxZ);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.queryStamp == stamp) continue;
                    c.queryStamp = stamp;
                    into.Add(c);
                }
            }
    }

    /// <summary>Nearest hit of the ray among the filed colliders that pass the mask and trigger filter.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit) =>
        Cast(ray, maxDistance, layerMask, hitTriggers, null, out hit);

    /// <summary>Every hit of the ray (each collider once), unsorted, appended to <paramref name="into"/>.</summary>
    public void RaycastAll(Ray ray, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> into) =>
        Cast(ray, maxDistance, layerMask, hitTriggers, into, out _);

    // With no list the reach shrinks to the nearest hit so far; with one every hit is kept and the reach stays.
    private bool Cast(Ray ray, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit>? all, out RaycastHit hit)
    {
        hit = default;
        var best = maxDistance;
        var found = false;
        var o = ray.Origin;
        var d = ray.Direction;
        var stamp = Interlocked.Increment(ref queryStamp);
        foreach (var c in large)
        {
            c.queryStamp = stamp;
            if (TestRay(c, o, d, best, layerMask, hitTriggers, ref hit)) Take(ref hit, ref best, ref found, all);
        }
        if (count == large.Count) return found;

        // Amanatides–Woo walk over the X/Z cells, clipped to the filled extent of the grid.
        if (!ClipToExtent(o, d, best, out var tEnter, out var tExit)) return found;
        var p = o + d * tEnter;
        var ix = Math.Clamp(CellOf(p.X), minX, maxX);
        var iz = Math.Clamp(CellOf(p.Z), minZ, maxZ);
        var stepX = d.X > 0f ? 1 : -1;
        var stepZ = d.Z > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(d.X) > 1e-12f ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? cellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(d.X) > 1e-12f ? ((ix + (stepX > 0 ? 1 : 0)) * cellSize - o.X) / d.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(d.Z) > 1e-12f ? ((iz + (stepZ > 0 ? 1 : 0)) * cellSize - o.Z) / d.Z : float.PositiveInfinity;
        while (true)
        {
            if (cells.TryGetValue(Key(ix, iz), out var list))
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.queryStamp == stamp) continue;
                    c.queryStamp = stamp;
                    if (TestRay(c, o, d, best, layerMask, hitTriggers, ref hit)) Take(ref hit, ref best, ref found, all);
                }
            }
            var tNext = MathF.Min(tMaxX, tMaxZ);
            // A hit nearer than the next cell cannot be beaten by anything farther along.
            if (tNext > best || tNext > tExit) break;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
                if (ix < minX || ix > maxX) break;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
                if (iz < minZ || iz > maxZ) break;
            }
        }
        return found;
    }

    private static void Take(ref RaycastHit hit, ref float best, ref bool found, List<RaycastHit>? all)
    {
        found = true;
        if (all is not null) all.Add(hit);
        else best = hit.Distance;
    }

    /// <summary>
    /// Colliders passing the filter whose shape meets the capsule p0..p1 of <paramref name="radius"/> (a sphere
    /// when the ends coincide), appended to <paramref name="into"/>; with <paramref name="firstOnly"/> it stops at one.
    /// </summary>
    public int OverlapCapsule(Vector3 p0, Vector3 p1, float radius, int layerMask, bool hitTriggers, List<PhysicsCollider> scratch, List<Collider>? into, bool firstOnly)
    {
        var box = Bounds.FromMinMax(Vector3.Min(p0, p1) - new Vector3(radius), Vector3.Max(p0, p1) + new Vector3(radius));
        scratch.Clear();
        Gather(box, scratch);
        var found = 0;
        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.IsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            c.EnsureShape();
            if (!c.shape.Aabb.Intersects(box) || !Geometry.OverlapsCapsule(c.shape, p0, p1, radius)) continue;
            found++;
            into?.Add(c);
            if (firstOnly) break;
        }
        scratch.Clear();
        return found;
    }

    private bool ClipToExtent(Vector3 o, Vector3 d, float maxDistance, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = maxDistance;
        if (minX > maxX) return false;
        Span<float> lo = [minX * cellSize, minZ * cellSize];
        Span<float> hi = [(maxX + 1) * cellSize, (maxZ + 1) * cellSize];
        Span<float> os = [o.X, o.Z];
        Span<float> ds = [d.X, d.Z];
        for (var i = 0; i < 2; i++)
        {
            if (MathF.Abs(ds[i]) < 1e-12f)
            {
                if (os[i] < lo[i] || os[i] > hi[i]) return false;
                continue;
            }
            var t1 = (lo[i] - os[i]) / ds[i];
            var t2 = (hi[i] - os[i]) / ds[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
        }
        return tEnter <= tExit;
    }

    private static bool TestRay(PhysicsCollider c, Vector3 o, Vector3 d, float maxDistance, int layerMask, bool hitTriggers, ref RaycastHit hit)
    {
        if (c.IsTrigger && !hitTriggers) return false;
        if ((layerMask & (1 << c.SceneObject.Layer)) == 0) return false;
        c.EnsureShape();
        ref readonly var s = ref c.shape;
        // Cheap reject on the box before the exact shape.
        if (!s.Aabb.IntersectRay(o, d, maxDistance, out _)) return false;
        if (!Geometry.Raycast(s, o, d, maxDistance, out var t, out var n)) return false;
        hit.Point = o + d * t;
        hit.Normal = n;
        hit.Distance = t;
        hit.Collider = c;
        return true;
    }
}
