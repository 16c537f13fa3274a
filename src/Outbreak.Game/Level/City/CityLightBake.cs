using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Game.Art;

namespace Outbreak.Game.Level.City;

/// <summary>
/// A lamp, lit shop or sign whose light goes into the city's vertices: colour times intensity, fading out at
/// Range. Down is the share of it a shade sends downwards (a street lamp's), 0 for a bare light. A light that is
/// not Sharp only lights the vertices faces have anyway (a soft glow, no extra triangles).
/// </summary>
internal readonly record struct BakedLamp(Vector3 Position, Vector3 Colour, float Range, float Down = 0f, bool Sharp = true);

/// <summary>
/// Works the light of the city's lamps, lit shops and signs into its static meshes once, when the city is
/// built, so the renderer spends per-pixel lights only on what moves. A face such a light reaches is cut into a
/// grid fine enough for the light to fall off smoothly across it (finer the nearer the light); buildings, from
/// the occupancy heights, shade what stands behind them. The light follows the renderer's own point-light
/// formula (with a lamp's shade on top), so what moves under a lamp matches the street it walks on.
/// </summary>
internal sealed class CityLightBake
{
    private const float Bucket = 16f;
    private const float MaxLight = 3f;
    private const float MinStep = 1.5f;
    private const float MaxStep = 4f;

    // A face is cut about every so far as it is from the light: the light changes little over such a step.
    private const float StepShare = 1f;

    // Lights reaching no further than this are not tested for shadows.
    private const float ShortLight = 6f;

    // Light below this is lost in the ambient: no face is cut for it.
    private const float Faint = 0.03f;

    private readonly BakedLamp[] lights;
    private readonly Occupancy? heights;
    private readonly List<int>[] buckets;
    private readonly int side;
    private readonly float origin;
    private readonly float reach;

    public CityLightBake(IReadOnlyList<BakedLamp> lights, float extent, Occupancy? heights)
    {
        this.lights = [.. lights];
        this.heights = heights;
        origin = -extent;
        side = Math.Max(1, (int)MathF.Ceiling(2f * extent / Bucket));
        buckets = new List<int>[side * side];
        for (var i = 0; i < buckets.Length; i++) buckets[i] = [];
        for (var i = 0; i < this.lights.Length; i++)
        {
            var l = this.lights[i];
            reach = MathF.Max(reach, l.Range);
            buckets[Index(Cell(l.Position.X), Cell(l.Position.Z))].Add(i);
        }
    }

    public int Count => lights.Length;

    /// <summary>The mesh of <paramref name="m"/> with its light worked in: faces a light reaches cut finer, a light per vertex.</summary>
    public Mesh Build(CityMesh m, string name)
    {
        var w = new Writer(m.Positions.Count, m.Indices.Count);
        var near = new List<int>();
        var parts = m.Parts;
        for (var k = 0; k < parts.Count; k++)
        {
            var (v0, i0, quad) = parts[k];
            var v1 = k + 1 < parts.Count ? parts[k + 1].Vertex : m.Positions.Count;
            var i1 = k + 1 < parts.Count ? parts[k + 1].Index : m.Indices.Count;
            if (quad) Quad(m, v0, w, near);
            else Loose(m, v0, v1, i0, i1, w, near);
        }
        return new Mesh(name)
        {
            Vertices = [.. w.Positions],
            Normals = [.. w.Normals],
            Uvs = [.. w.Uvs],
            Colors = [.. w.Colours],
            BakedLight = [.. w.Light],
            Indices = [.. w.Indices],
        };
    }

    /// <summary>The light falling on a surface at <paramref name="p"/> facing <paramref name="n"/>, from the lights in <paramref name="near"/>.</summary>
    public Color LightAt(Vector3 p, Vector3 n, List<int> near)
    {
        var sum = Vector3.Zero;
        foreach (var i in near)
        {
            var l = lights[i];
            var to = l.Position - p;
            var d2 = to.LengthSquared();
            if (d2 >= l.Range * l.Range || d2 < 1e-8f) continue;
            var d = MathF.Sqrt(d2);
            var facing = Vector3.Dot(n, to) / d;
            if (facing <= 0f) continue;
            var fade = 1f - d / l.Range;
            var below = MathF.Max(to.Y / d, 0f);
            var shade = 1f - l.Down + l.Down * (below * below) * (below * below);
            // A short light (a shop's, a sign's) cannot reach past a building; only the lamps need the shadow test.
            if (l.Range > ShortLight && !Sees(p + n * 0.25f, l.Position)) continue;
            sum += l.Colour * (facing * fade * fade * shade);
        }
        return new Color(MathF.Min(sum.X, MaxLight), MathF.Min(sum.Y, MaxLight), MathF.Min(sum.Z, MaxLight));
    }

    /// <summary>The lights whose range reaches the box <paramref name="min"/>..<paramref name="max"/>, into <paramref name="near"/>.</summary>
    public void Near(Vector3 min, Vector3 max, List<int> near)
    {
        near.Clear();
        if (lights.Length == 0) return;
        int c0 = Cell(min.X - reach), c1 = Cell(max.X + reach), r0 = Cell(min.Z - reach), r1 = Cell(max.Z + reach);
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                foreach (var i in buckets[Index(c, r)])
                {
                    var l = lights[i];
                    var gap = Vector3.Max(Vector3.Max(min - l.Position, l.Position - max), Vector3.Zero);
                    if (gap.LengthSquared() < l.Range * l.Range) near.Add(i);
                }
    }

    private int Cell(float v) => Math.Clamp((int)MathF.Floor((v - origin) / Bucket), 0, side - 1);

    private int Index(int c, int r) => r * side + c;

    // a b c d counter-clockwise from the bottom-left; cut where the lights that reach it need it, on lines fixed by
    // the light rather than the face, so faces side by side in one plane are cut alike.
    private void Quad(CityMesh m, int s, Writer w, List<int> near)
    {
        Vector3 a = m.Positions[s], b = m.Positions[s + 1], c = m.Positions[s + 2], d = m.Positions[s + 3];
        var n = m.Normals[s];
        Near(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)), near);
        var across = b - a;
        var up = d - a;
        float width = across.Length(), height = up.Length();
        // Only ground and roofs are cut: pools of light on the street are what shows; on walls the light
        // changes slowly enough for the faces' own corners (cutting them too cost frames).
        var flat = MathF.Abs(n.Y) > 0.7f;
        var cutsU = w.CutsU;
        var cutsV = w.CutsV;
        cutsU.Clear();
        cutsV.Clear();
        cutsU.AddRange([0f, 1f]);
        cutsV.AddRange([0f, 1f]);
        foreach (var i in near)
        {
            var l = lights[i];
            var off = Vector3.Dot(n, l.Position - a);
            if (off <= 0.01f || !l.Sharp || !flat) continue;
            if (width > MinStep)
            {
                var x = across / width;
                Cuts(cutsU, Vector3.Dot(l.Position - a, x), off, MathF.Max(Reach(l, n, x, off), Reach(l, n, -x, off)), width);
            }
            if (height > MinStep)
            {
                var y = up / height;
                Cuts(cutsV, Vector3.Dot(l.Position - a, y), off, MathF.Max(Reach(l, n, y, off), Reach(l, n, -y, off)), height);
            }
        }
        Tidy(cutsU, width);
        Tidy(cutsV, height);

        var first = w.Positions.Count;
        Vector2 ua = m.Uvs[s], ub = m.Uvs[s + 1], uc = m.Uvs[s + 2], ud = m.Uvs[s + 3];
        Color ca = m.Colours[s], cb = m.Colours[s + 1], cc = m.Colours[s + 2], cd = m.Colours[s + 3];
        foreach (var t in cutsV)
            foreach (var u in cutsU)
            {
                var p = Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), t);
                w.Positions.Add(p);
                w.Normals.Add(n);
                w.Uvs.Add(Vector2.Lerp(Vector2.Lerp(ua, ub, u), Vector2.Lerp(ud, uc, u), t));
                w.Colours.Add(Mix(Mix(ca, cb, u), Mix(cd, cc, u), t));
                w.Light.Add(near.Count == 0 ? Color.Black : LightAt(p, n, near));
            }
        var row = cutsU.Count;
        for (var j = 0; j + 1 < cutsV.Count; j++)
            for (var i = 0; i + 1 < row; i++)
            {
                var k = first + j * row + i;
                w.Indices.Add(k);
                w.Indices.Add(k + 1);
                w.Indices.Add(k + row + 1);
                w.Indices.Add(k);
                w.Indices.Add(k + row + 1);
                w.Indices.Add(k + row);
            }
    }

    // Anything that is not a face (placed props, triangles) keeps its vertices and takes the light at each.
    private void Loose(CityMesh m, int v0, int v1, int i0, int i1, Writer w, List<int> near)
    {
        if (v1 <= v0) return;
        var min = m.Positions[v0];
        var max = min;
        for (var v = v0; v < v1; v++)
        {
            min = Vector3.Min(min, m.Positions[v]);
            max = Vector3.Max(max, m.Positions[v]);
        }
        Near(min, max, near);
        var shift = w.Positions.Count - v0;
        for (var v = v0; v < v1; v++)
        {
            w.Positions.Add(m.Positions[v]);
            w.Normals.Add(m.Normals[v]);
            w.Uvs.Add(m.Uvs[v]);
            w.Colours.Add(m.Colours[v]);
            w.Light.Add(near.Count == 0 ? Color.Black : LightAt(m.Positions[v], m.Normals[v], near));
        }
        for (var i = i0; i < i1; i++) w.Indices.Add(m.Indices[i] + shift);
    }

    // How far from the light's foot on the plane (point a, normal n) its light still shows; beyond, a face needs no cuts for it.
    private static float Reach(in BakedLamp l, Vector3 n, Vector3 along, float off)
    {
        var foot = l.Position - n * off;
        var full = MathF.Sqrt(MathF.Max(l.Range * l.Range - off * off, 0f));
        var peak = MathF.Max(l.Colour.X, MathF.Max(l.Colour.Y, l.Colour.Z));
        for (var r = 0f; r < full; r += 0.5f)
        {
            var p = foot + along * r;
            var to = l.Position - p;
            var d = to.Length();
            var below = MathF.Max(to.Y / d, 0f);
            var fade = 1f - d / l.Range;
            var shown = peak * (off / d) * fade * fade * (1f - l.Down + l.Down * (below * below) * (below * below));
            if (shown < Faint) return r;
        }
        return full;
    }

    // Every step from the light's foot over the stretch its light reaches, the step as fine as the face's point
    // nearest the foot needs (the nearer the light, the finer); a face already that small keeps its corners alone.
    // Anchored at the light, the cuts of faces side by side in one plane line up.
    private static void Cuts(List<float> cuts, float foot, float off, float radius, float length)
    {
        float lo = MathF.Max(0f, foot - radius), hi = MathF.Min(length, foot + radius);
        if (hi <= lo) return;
        var gap = MathF.Abs(Math.Clamp(foot, lo, hi) - foot);
        var step = Math.Clamp(StepShare * MathF.Sqrt(off * off + gap * gap), MinStep, MaxStep);
        if (length <= 1.25f * step) return;
        var reach = (int)MathF.Ceiling(radius / step);
        for (var k = -reach; k <= reach; k++)
        {
            var at = foot + k * step;
            // No slivers against the face's own edges.
            if (at >= lo && at <= hi && at > 0.3f * step && at < length - 0.3f * step) cuts.Add(at / length);
        }
    }

    // Sorted, from 0 to 1, and no two cuts closer than a quarter of the finest step.
    private static void Tidy(List<float> cuts, float length)
    {
        cuts.Sort();
        var gap = length > 0f ? MinStep * 0.25f / length : 1f;
        var kept = 1;
        cuts[0] = 0f;
        for (var i = 1; i < cuts.Count; i++)
            if (cuts[i] - cuts[kept - 1] >= gap && 1f - cuts[i] >= gap) cuts[kept++] = cuts[i];
        cuts.RemoveRange(kept, cuts.Count - kept);
        cuts.Add(1f);
    }

    /// <summary>Whether nothing the occupancy knows of stands between <paramref name="from"/> and the light at <paramref name="to"/>.</summary>
    private bool Sees(Vector3 from, Vector3 to)
    {
        var grid = heights;
        if (grid is null) return true;
        var size = grid.Size;
        var ex = (from.X + grid.Extent) / grid.Cell;
        var ez = (from.Z + grid.Extent) / grid.Cell;
        var dx = (to.X - from.X) / grid.Cell;
        var dz = (to.Z - from.Z) / grid.Cell;
        var cells = MathF.Sqrt(dx * dx + dz * dz);
        if (cells < 1e-4f) return true;
        // The cells right by the surface are its own building's edge: they never shade it.
        var skip = 0.75f / grid.Cell / cells;
        var ray = new GridRay(ex, ez, dx, dz);
        while (ray.T < 1f)
        {
            var exit = MathF.Min(ray.Exit, 1f);
            if (exit > skip && (uint)ray.I < (uint)size && (uint)ray.J < (uint)size)
            {
                // The ray's lowest point over the cell, where it enters or leaves it.
                var low = MathF.Min(from.Y + (to.Y - from.Y) * MathF.Max(ray.T, skip), from.Y + (to.Y - from.Y) * exit);
                if (grid.Heights[ray.J * size + ray.I] > low + 0.05f) return false;
            }
            ray.Next();
        }
        return true;
    }

    private static Color Mix(Color x, Color y, float t) =>
        new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);

    // The mesh being written, sized for the one it comes from, and the cuts of the face at hand.
    private sealed class Writer(int vertices, int indices)
    {
        public readonly List<Vector3> Positions = new(vertices);
        public readonly List<Vector3> Normals = new(vertices);
        public readonly List<Vector2> Uvs = new(vertices);
        public readonly List<Color> Colours = new(vertices);
        public readonly List<Color> Light = new(vertices);
        public readonly List<int> Indices = new(indices);
        public readonly List<float> CutsU = [];
        public readonly List<float> CutsV = [];
    }
}
