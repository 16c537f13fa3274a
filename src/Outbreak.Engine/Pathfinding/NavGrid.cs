using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Pathfinding;

/// <summary>
/// Where agents can walk: a grid of square cells over the ground, each either walkable (with the height
/// of its ground) or not. Baked from the level's colliders; answers nearest-walkable-point questions and
/// finds A* paths (8 neighbours, never cutting a blocked corner) smoothed into straight runs.
/// Paths, samples and line checks do not allocate; a path is written into the caller's list.
/// </summary>
public sealed class NavGrid
{
    private const int MaxCells = 16_000_000;
    private static readonly (int Dx, int Dz)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly bool[] walkable;
    private readonly float[] heights;
    private readonly int[] region;
    private readonly float minX;
    private readonly float minZ;

    // A* scratch, taken from the thread's shared set at each search.
    private float[] cost = [];
    private int[] parent = [];
    private int[] seen = [];
    private int[] closed = [];
    private readonly List<int> cellPath;
    private int[] heap;
    private float[] heapKey;
    private int heapCount;
    private float snapDistance;

    private NavGrid(Bounds area, float cellSize, int width, int depth, float agentRadius, float agentHeight, float maxClimb)
    {
        Area = area;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        MaxClimb = maxClimb;
        minX = area.Min.X;
        minZ = area.Min.Z;
        var n = width * depth;
        walkable = new bool[n];
        heights = new float[n];
        region = new int[n];
        // Room for a long search from the start, rather than growing by halves in the middle of play.
        heap = new int[Math.Clamp(n / 4, 256, 16384)];
        heapKey = new float[heap.Length];
        cellPath = new List<int>(Math.Clamp(width + depth, 16, 4096));
        // The search's per-cell scratch too, on the thread that builds the level and then plays it.
        SearchScratch.For(n);
        snapDistance = MathF.Max(2f * cellSize, 2f);
    }

    public Bounds Area { get; }

    public float CellSize { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    public float AgentRadius { get; }

    public float AgentHeight { get; }

    /// <summary>Largest height step between neighbouring cells that an agent walks over.</summary>
    public float MaxClimb { get; }

    public int WalkableCount { get; private set; }

    /// <summary>How far <see cref="FindPath"/> looks for a walkable cell when an end lies off the walkable area.</summary>
    public float SnapDistance
    {
        get => snapDistance;
        set => snapDistance = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "snap distance must be finite and not negative");
    }

    /// <summary>
    /// Bakes the grid over <paramref name="area"/> from the enabled, solid colliders of the loaded scenes on
    /// <paramref name="obstacleLayerMask"/> (character movers and what rides on them are left out). Each
    /// cell casts a ray down from the area's top to its bottom: a cell is walkable when the ray meets ground
    /// no steeper than <paramref name="maxSlope"/> and an upright capsule of the agent's size standing there
    /// (raised by <paramref name="maxClimb"/>, so kerbs do not count) touches nothing. Rays that start inside
    /// a collider pass through it, so put the area's top above the props and below the roofs.
    /// Works inside a scene builder too (it reads the colliders directly).
    /// </summary>
    public static NavGrid Bake(Bounds area, float cellSize, float agentRadius, float agentHeight, int obstacleLayerMask, float maxClimb = 0.35f, float maxSlope = 45f) =>
        Bake(World.Current, area, cellSize, agentRadius, agentHeight, obstacleLayerMask, maxClimb, maxSlope);

    /// <summary>As <see cref="Bake(Bounds, float, float, float, int, float, float)"/>, from <paramref name="world"/>'s colliders.</summary>
    public static NavGrid Bake(World world, Bounds area, float cellSize, float agentRadius, float agentHeight, int obstacleLayerMask, float maxClimb = 0.35f, float maxSlope = 45f)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!float.IsFinite(cellSize) || cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be finite and above 0");
        if (!float.IsFinite(agentRadius) || agentRadius < 0f) throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "agent radius must be finite and not negative");
        if (!float.IsFinite(agentHeight) || agentHeight <= 0f) throw new ArgumentOutOfRangeException(nameof(agentHeight), agentHeight, "agent height must be finite and above 0");
        if (!float.IsFinite(maxClimb) || maxClimb < 0f) throw new ArgumentOutOfRangeException(nameof(maxClimb), maxClimb, "climb must be finite and not negative");
        if (!float.IsFinite(maxSlope) || maxSlope is < 0f or > 90f) throw new ArgumentOutOfRangeException(nameof(maxSlope), maxSlope, "slope is 0..90 degrees");
        var size = area.Size;
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Z) || !float.IsFinite(area.Center.Y) || size.X <= 0f || size.Z <= 0f || size.Y < 0f)
            throw new ArgumentException($"the area to bake must be a finite box with width and depth, not {area}", nameof(area));
        var w = (long)MathF.Ceiling(size.X / cellSize);
        var d = (long)MathF.Ceiling(size.Z / cellSize);
        if (w * d > MaxCells) throw new ArgumentException($"{w} x {d} cells is too many to bake (at most {MaxCells}); use larger cells", nameof(cellSize));

        var grid = new NavGrid(area, cellSize, (int)w, (int)d, agentRadius, agentHeight, maxClimb);
        var solids = new SpatialGrid(PhysicsScene.CellSize);
        foreach (var o in world.Scenes.AllObjects(includeInactive: false))
        {
            foreach (var comp in o.Components)
            {
                if (comp is not PhysicsCollider c || !c.Enabled || c.IsDestroyed || c.IsTrigger) continue;
                if ((obstacleLayerMask & (1 << o.Layer)) == 0 || o.GetComponentInParent<CharacterMover>() is not null) continue;
                c.EnsureShape();
                var span = default(GridSpan);
                solids.Insert(c, c.shape.Aabb, ref span);
            }
        }
        grid.Fill(solids, MathF.Cos(maxSlope * Mathf.Deg2Rad) - 1e-4f);
        grid.LabelRegions();
        return grid;
    }

    private void Fill(SpatialGrid solids, float cosSlope)
    {
        var top = Area.Max.Y;
        var drop = Area.Size.Y;
        var r = AgentRadius;
        var scratch = new List<PhysicsCollider>();
        var count = 0;
        for (var z = 0; z < Depth; z++)
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                var cx = minX + (x + 0.5f) * CellSize;
                var cz = minZ + (z + 0.5f) * CellSize;
                var found = solids.Raycast(new Ray(new Vector3(cx, top, cz), -Vector3.UnitY), drop, Physics.AllLayers, false, out var hit);
                // A top flush with the area's top counts as starting inside: look below it.
                if (found && hit.Distance < 1e-3f)
                    found = solids.Raycast(new Ray(new Vector3(cx, top - 2e-3f, cz), -Vector3.UnitY), drop, Physics.AllLayers, false, out hit);
                if (!found || hit.Normal.Y < cosSlope) continue;
                var h = hit.Point.Y;
                var low = new Vector3(cx, h + MaxClimb + r, cz);
                var high = new Vector3(cx, MathF.Max(h + AgentHeight - r, low.Y), cz);
                if (solids.OverlapCapsule(low, high, r, Physics.AllLayers, false, scratch, null, firstOnly: true) > 0) continue;
                walkable[i] = true;
                heights[i] = h;
                count++;
            }
        WalkableCount = count;
    }

    // Connected walkable areas get the same number, so an unreachable goal is known without a search.
    private void LabelRegions()
    {
        // Pooled: a level load bakes a grid of well over 100,000 cells, and this is only scratch.
        var queue = System.Buffers.ArrayPool<int>.Shared.Rent(walkable.Length);
        var next = 0;
        for (var start = 0; start < walkable.Length; start++)
        {
            if (!walkable[start] || region[start] != 0) continue;
            var label = ++next;
            var head = 0;
            var tail = 0;
            queue[tail++] = start;
            region[start] = label;
            while (head < tail)
            {
                var c = queue[head++];
                for (var k = 0; k < Neighbours.Length; k++)
                {
                    if (!Step(c, Neighbours[k].Dx, Neighbours[k].Dz, out var m) || region[m] != 0) continue;
                    region[m] = label;
                    queue[tail++] = m;
                }
            }
        }
        System.Buffers.ArrayPool<int>.Shared.Return(queue);
    }

    /// <summary>
    /// A* scratch shared by the grids of a thread: searches never overlap, and every level load bakes a new
    /// grid of the same size, so these large arrays are made once instead of left behind at every load.
    /// </summary>
    private sealed class SearchScratch
    {
        [ThreadStatic] private static SearchScratch? current;

        public float[] Cost = [];
        public int[] Parent = [];
        public int[] Seen = [];
        public int[] Closed = [];
        public int SearchId;

        public static SearchScratch For(int cells)
        {
            var s = current ??= new SearchScratch();
            if (s.Cost.Length < cells)
            {
                s.Cost = new float[cells];
                s.Parent = new int[cells];
                s.Seen = new int[cells];
                s.Closed = new int[cells];
                s.SearchId = 0;
            }
            return s;
        }
    }

    // ---- cells ----

    private bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - minX) / CellSize);
        z = (int)MathF.Floor((p.Z - minZ) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    private Vector3 Centre(int i) => new(minX + (i % Width + 0.5f) * CellSize, heights[i], minZ + (i / Width + 0.5f) * CellSize);

    /// <summary>Whether an agent may go from cell <paramref name="from"/> one step along (dx, dz); diagonals need both side cells free.</summary>
    private bool Step(int from, int dx, int dz, out int to)
    {
        var x = from % Width + dx;
        var z = from / Width + dz;
        to = z * Width + x;
        if (x < 0 || z < 0 || x >= Width || z >= Depth || !Joins(from, to)) return false;
        if (dx == 0 || dz == 0) return true;
        return Joins(from, from + dx) && Joins(from, from + dz * Width);
    }

    private bool Joins(int a, int b) => walkable[b] && MathF.Abs(heights[b] - heights[a]) <= MaxClimb;

    public bool IsWalkable(Vector3 position) => CellOf(position, out var x, out var z) && walkable[z * Width + x];

    /// <summary>The ground height of the walkable cell under <paramref name="position"/>.</summary>
    public bool TryGetHeight(Vector3 position, out float height)
    {
        height = 0f;
        if (!CellOf(position, out var x, out var z) || !walkable[z * Width + x]) return false;
        height = heights[z * Width + x];
        return true;
    }

    /// <summary>Whether a walk from one place to the other exists at all (both taken to their nearest walkable cells).</summary>
    public bool AreConnected(Vector3 a, Vector3 b) =>
        Nearest(a, snapDistance, 0, out var ca, out _) && Nearest(b, snapDistance, 0, out var cb, out _) && region[ca] == region[cb];

    // ---- sampling ----

    /// <summary>
    /// The walkable point nearest to <paramref name="source"/> (on the ground of its cell) no farther than
    /// <paramref name="maxDistance"/>, measured in 3D; false when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 source, out Vector3 nearest, float maxDistance)
    {
        var found = Nearest(source, maxDistance, 0, out _, out nearest);
        if (!found) nearest = default;
        return found;
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/>; with <paramref name="inRegion"/> above 0 only in that region.</summary>
    private bool Nearest(Vector3 source, float maxDistance, int inRegion, out int cell, out Vector3 point)
    {
        cell = -1;
        point = default;
        if (!Mathf.IsFinite(source) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var cx = (int)MathF.Floor(Math.Clamp((source.X - minX) / CellSize, -1e8f, 1e8f));
        var cz = (int)MathF.Floor(Math.Clamp((source.Z - minZ) / CellSize, -1e8f, 1e8f));
        var reach = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize), Width + Depth);
        var x0 = Math.Max(0, cx - reach);
        var x1 = Math.Min(Width - 1, cx + reach);
        var z0 = Math.Max(0, cz - reach);
        var z1 = Math.Min(Depth - 1, cz + reach);
        var best = maxDistance * maxDistance;
        var inset = CellSize * 1e-3f;
        for (var z = z0; z <= z1; z++)
        {
            var lowZ = minZ + z * CellSize;
            var pz = Math.Clamp(source.Z, lowZ + inset, lowZ + CellSize - inset);
            var dz = pz - source.Z;
            if (dz * dz > best) continue;
            for (var x = x0; x <= x1; x++)
            {
                var i = z * Width + x;
                if (!walkable[i] || (inRegion > 0 && region[i] != inRegion)) continue;
                var lowX = minX + x * CellSize;
                var p = new Vector3(Math.Clamp(source.X, lowX + inset, lowX + CellSize - inset), heights[i], pz);
                var d2 = (p - source).LengthSquared();
                if (d2 > best) continue;
                best = d2;
                cell = i;
                point = p;
            }
        }
        return cell >= 0;
    }

    // ---- paths ----

    /// <summary>
    /// A walkable path from <paramref name="from"/> to <paramref name="to"/> (each first taken to its nearest
    /// walkable point within <see cref="SnapDistance"/>) written into <paramref name="path"/> as corners,
    /// starting at the start point and ending at the goal. False (and an empty list) when either end is off
    /// the walkable area or no walk joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path) => FindPath(from, to, path, allowPartial: false, out _);

    /// <summary>As <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>; with <paramref name="allowPartial"/> an unreachable goal is replaced by the nearest reachable point to it.</summary>
    internal bool FindPath(Vector3 from, Vector3 to, List<Vector3> path, bool allowPartial, out bool partial)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        partial = false;
        if (!Nearest(from, snapDistance, 0, out var s, out var sp)) return false;
        var found = Nearest(to, snapDistance, 0, out var t, out var tp);
        if (!found || region[t] != region[s])
        {
            if (!allowPartial || !Nearest(to, MathF.Max(snapDistance * 4f, 10f), region[s], out t, out tp)) return false;
            partial = true;
        }
        if (LineWalkable(sp, tp))
        {
            path.Add(sp);
            path.Add(tp);
            return true;
        }
        if (!Search(s, t)) return false;
        Smooth(sp, tp, path);
        return true;
    }

    private bool Search(int start, int goal)
    {
        var s = SearchScratch.For(walkable.Length);
        (cost, parent, seen, closed) = (s.Cost, s.Parent, s.Seen, s.Closed);
        if (++s.SearchId == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            s.SearchId = 1;
        }
        var id = s.SearchId;
        var gx = goal % Width;
        var gz = goal / Width;
        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = id;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        var w = Width;
        var diagonal = 1.41421356f * CellSize;
        while (heapCount > 0)
        {
            var n = Pop();
            if (closed[n] == id) continue;
            closed[n] = id;
            if (n == goal) break;
            var x = n % w;
            var z = n / w;
            var h = heights[n];
            // Which of the four sides are open decides the diagonals too (no corner cutting).
            var east = x + 1 < Width && Open(n + 1, h);
            var west = x > 0 && Open(n - 1, h);
            var north = z + 1 < Depth && Open(n + w, h);
            var south = z > 0 && Open(n - w, h);
            var g = cost[n];
            var straight = g + CellSize;
            var slant = g + diagonal;
            if (east) Relax(n, n + 1, x + 1, z, straight, gx, gz, id);
            if (west) Relax(n, n - 1, x - 1, z, straight, gx, gz, id);
            if (north) Relax(n, n + w, x, z + 1, straight, gx, gz, id);
            if (south) Relax(n, n - w, x, z - 1, straight, gx, gz, id);
            if (east && north && Open(n + w + 1, h)) Relax(n, n + w + 1, x + 1, z + 1, slant, gx, gz, id);
            if (east && south && Open(n - w + 1, h)) Relax(n, n - w + 1, x + 1, z - 1, slant, gx, gz, id);
            if (west && north && Open(n + w - 1, h)) Relax(n, n + w - 1, x - 1, z + 1, slant, gx, gz, id);
            if (west && south && Open(n - w - 1, h)) Relax(n, n - w - 1, x - 1, z - 1, slant, gx, gz, id);
        }
        if (closed[goal] != id) return false;
        cellPath.Clear();
        for (var c = goal; c >= 0; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();
        return true;
    }

    private bool Open(int cell, float fromHeight) => walkable[cell] && MathF.Abs(heights[cell] - fromHeight) <= MaxClimb;

    private void Relax(int from, int to, int x, int z, float g, int gx, int gz, int id)
    {
        if (closed[to] == id || (seen[to] == id && g >= cost[to])) return;
        seen[to] = id;
        cost[to] = g;
        parent[to] = from;
        Push(to, g + Heuristic(x, z, gx, gz));
    }

    // Octile distance, a hair over so that among the many equally short grid paths the one nearer the goal
    // is taken first; paths stay within a thousandth of the shortest.
    private float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * CellSize * 1.001f;
    }

    /// <summary>String-pulls the cell path: from each corner, runs straight to the farthest cell still in clear view.</summary>
    private void Smooth(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        var n = cellPath.Count;
        Vector3 At(int k) => k == n - 1 ? goal : Centre(cellPath[k]);
        path.Add(start);
        var anchor = start;
        var k = 0;
        while (k < n - 1)
        {
            var j = k + 1;
            while (j + 1 < n && LineWalkable(anchor, At(j + 1))) j++;
            var p = At(j);
            path.Add(p);
            anchor = p;
            k = j;
        }
    }

    /// <summary>
    /// Whether the straight walk from <paramref name="from"/> to <paramref name="to"/> (over the ground, in
    /// plan) stays on walkable cells without climbing more than <see cref="MaxClimb"/> between them.
    /// </summary>
    public bool LineWalkable(Vector3 from, Vector3 to)
    {
        if (!CellOf(from, out var ix, out var iz) || !CellOf(to, out var ex, out var ez)) return false;
        var cur = iz * Width + ix;
        if (!walkable[cur]) return false;
        var ax = (from.X - minX) / CellSize;
        var az = (from.Z - minZ) / CellSize;
        var dx = (to.X - minX) / CellSize - ax;
        var dz = (to.Z - minZ) / CellSize - az;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(dx) > 1e-9f ? (dx > 0f ? ix + 1 - ax : ax - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dz) > 1e-9f ? (dz > 0f ? iz + 1 - az : az - iz) * tDeltaZ : float.PositiveInfinity;
        for (var guard = Width + Depth + 2; guard > 0 && (ix != ex || iz != ez); guard--)
        {
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner exactly: both cells beside it must be free, as for a diagonal step.
                if (!Step(cur, stepX, stepZ, out next)) return false;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!Step(cur, stepX, 0, out next)) return false;
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (!Step(cur, 0, stepZ, out next)) return false;
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            cur = next;
            if (MathF.Min(tMaxX, tMaxZ) > 1f + 1e-5f && (ix != ex || iz != ez)) return false;
        }
        return ix == ex && iz == ez;
    }

    // ---- binary heap of open cells ----

    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heap[i] = heap[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heap[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        var top = heap[0];
        var lastCell = heap[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heap[i] = heap[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heap[i] = lastCell;
        heapKey[i] = lastKey;
        return top;
    }
}
