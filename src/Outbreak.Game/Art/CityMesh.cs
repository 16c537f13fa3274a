using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Art;

/// <summary>
/// Growing triangle lists for the city's merged meshes: faces mapped onto regions of the atlas, boxes,
/// and placed copies of prototype meshes. One builder becomes one mesh and one draw call. It remembers which
/// vertices came as four-cornered faces, so light can be baked in later with those faces cut finer.
/// </summary>
internal sealed class CityMesh
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colours = [];
    private readonly List<int> indices = [];
    private readonly List<(int Vertex, int Index, bool Quad)> parts = [];

    public int VertexCount => positions.Count;

    public bool IsEmpty => indices.Count == 0;

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<Vector2> Uvs => uvs;

    public IReadOnlyList<Color> Colours => colours;

    public IReadOnlyList<int> Indices => indices;

    /// <summary>Where each piece starts in the vertices and indices; a quad is four vertices and two triangles.</summary>
    public IReadOnlyList<(int Vertex, int Index, bool Quad)> Parts => parts;

    /// <summary>Corners a (bottom-left), b, c, d counter-clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color ca, Color cb, Color cc, Color cd)
    {
        var n = Vector3.Cross(b - a, d - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - b, d - b);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = positions.Count;
        parts.Add((s, indices.Count, true));
        positions.Add(a); positions.Add(b); positions.Add(c); positions.Add(d);
        normals.Add(n); normals.Add(n); normals.Add(n); normals.Add(n);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        colours.Add(ca); colours.Add(cb); colours.Add(cc); colours.Add(cd);
        indices.Add(s); indices.Add(s + 1); indices.Add(s + 2);
        indices.Add(s); indices.Add(s + 2); indices.Add(s + 3);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uv, Color colour)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = positions.Count;
        parts.Add((s, indices.Count, false));
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        uvs.Add(uv); uvs.Add(uv); uvs.Add(uv);
        colours.Add(colour); colours.Add(colour); colours.Add(colour);
        indices.Add(s); indices.Add(s + 1); indices.Add(s + 2);
    }

    /// <summary>
    /// A flat-sided prism of <paramref name="sides"/> around Y (unit diameter and height, centred), carried
    /// by <paramref name="m"/>; every face shows the middle of the region.
    /// </summary>
    public void Prism(Matrix4x4 m, int sides, AtlasRect rect, Color colour, bool top = true, bool bottom = false)
    {
        var uv = rect.Centre;
        var ring = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            ring[i] = new Vector3(0.5f * MathF.Cos(a), 0f, -0.5f * MathF.Sin(a));
        }
        var up = new Vector3(0f, 0.5f, 0f);
        for (var i = 0; i < sides; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % sides];
            Quad(Vector3.Transform(p - up, m), Vector3.Transform(q - up, m), Vector3.Transform(q + up, m), Vector3.Transform(p + up, m), uv, uv, uv, uv, colour, colour, colour, colour);
        }
        for (var i = 1; i + 1 < sides; i++)
        {
            if (top) Triangle(Vector3.Transform(ring[0] + up, m), Vector3.Transform(ring[i] + up, m), Vector3.Transform(ring[i + 1] + up, m), uv, colour);
            if (bottom) Triangle(Vector3.Transform(ring[0] - up, m), Vector3.Transform(ring[i + 1] - up, m), Vector3.Transform(ring[i] - up, m), uv, colour);
        }
    }

    /// <summary>
    /// The rectangle from <paramref name="origin"/> (its bottom-left seen from the front) along
    /// <paramref name="right"/> and <paramref name="up"/> (unit vectors), showing the part u0..u1 × v0..v1 of
    /// the region (v0 at the top edge).
    /// </summary>
    public void Face(Vector3 origin, Vector3 right, Vector3 up, float width, float height, AtlasRect rect,
        float u0, float v0, float u1, float v1, Color colour, Func<Vector3, float>? shade = null)
    {
        var a = origin;
        var b = origin + right * width;
        var c = b + up * height;
        var d = a + up * height;
        Quad(a, b, c, d, rect.Map(u0, v1), rect.Map(u1, v1), rect.Map(u1, v0), rect.Map(u0, v0),
            Shade(colour, a, shade), Shade(colour, b, shade), Shade(colour, c, shade), Shade(colour, d, shade));
    }

    /// <summary>A rectangle with the region repeated every tileW × tileH world units, cut where the repeats meet.</summary>
    public void TiledFace(Vector3 origin, Vector3 right, Vector3 up, float width, float height, AtlasRect rect,
        float tileW, float tileH, Color colour, Func<Vector3, float>? shade = null, float uStart = 0f)
    {
        if (width <= 1e-4f || height <= 1e-4f) return;
        var s = 0f;
        while (s < width - 1e-4f)
        {
            var k = MathF.Floor((s + uStart) / tileW + 1e-4f);
            var e = MathF.Min(width, (k + 1f) * tileW - uStart);
            var u0 = (s + uStart) / tileW - k;
            var u1 = (e + uStart) / tileW - k;
            var t = 0f;
            while (t < height - 1e-4f)
            {
                var m = MathF.Floor(t / tileH + 1e-4f);
                var t2 = MathF.Min(height, (m + 1f) * tileH);
                var fb = t / tileH - m;
                var ft = t2 / tileH - m;
                Face(origin + right * s + up * t, right, up, e - s, t2 - t, rect, u0, 1f - ft, u1, 1f - fb, colour, shade);
                t = t2;
            }
            s = e;
        }
    }

    /// <summary>
    /// A box of <paramref name="size"/> around the local origin carried by the rigid <paramref name="m"/>;
    /// with a tile size its faces repeat the region, else each face shows it once. The bottom is left out
    /// unless asked for: boxes stand on something.
    /// </summary>
    public void Box(Matrix4x4 m, Vector3 size, AtlasRect rect, Color colour, float tile = 0f, bool bottom = false, bool top = true,
        Func<Vector3, float>? shade = null)
    {
        var h = size * 0.5f;
        Span<(Vector3 O, Vector3 R, Vector3 U, float W, float H)> faces =
        [
            (new Vector3(h.X, -h.Y, h.Z), -Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y),
            (new Vector3(-h.X, -h.Y, -h.Z), Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y),
            (new Vector3(-h.X, -h.Y, h.Z), Vector3.UnitX, Vector3.UnitY, size.X, size.Y),
            (new Vector3(h.X, -h.Y, -h.Z), -Vector3.UnitX, Vector3.UnitY, size.X, size.Y),
            (new Vector3(-h.X, h.Y, h.Z), Vector3.UnitX, -Vector3.UnitZ, size.X, size.Z),
            (new Vector3(-h.X, -h.Y, -h.Z), Vector3.UnitX, Vector3.UnitZ, size.X, size.Z),
        ];
        for (var i = 0; i < faces.Length; i++)
        {
            if (i == 4 && !top) continue;
            if (i == 5 && !bottom) continue;
            var (o, r, u, w, ht) = faces[i];
            var wo = Vector3.Transform(o, m);
            var wr = Vector3.Normalize(Vector3.TransformNormal(r, m));
            var wu = Vector3.Normalize(Vector3.TransformNormal(u, m));
            if (tile > 0f) TiledFace(wo, wr, wu, w, ht, rect, tile, tile, colour, shade);
            else Face(wo, wr, wu, w, ht, rect, 0f, 0f, 1f, 1f, colour, shade);
        }
    }

    public void Box(Vector3 centre, Vector3 size, AtlasRect rect, Color colour, float tile = 0f, bool bottom = false, bool top = true,
        Func<Vector3, float>? shade = null) =>
        Box(Matrix4x4.CreateTranslation(centre), size, rect, colour, tile, bottom, top, shade);

    /// <summary>A placed copy of <paramref name="part"/> (its own UVs and colours, times <paramref name="tint"/>).</summary>
    public void Add(Mesh part, Matrix4x4 m, Color? tint = null)
    {
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        var partNormals = part.Normals.Length == part.VertexCount ? part.Normals : null;
        var baseIndex = positions.Count;
        parts.Add((baseIndex, indices.Count, false));
        var t = tint ?? Color.White;
        for (var i = 0; i < part.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(part.Vertices[i], m));
            var n = partNormals is null ? Vector3.UnitY : Vector3.TransformNormal(partNormals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(part.Uvs.Length == part.VertexCount ? part.Uvs[i] : Vector2.Zero);
            colours.Add((part.Colors?[i] ?? Color.White) * t);
        }
        var mirrored = m.GetDeterminant() < 0f;
        var src = part.Indices;
        for (var k = 0; k + 2 < src.Length; k += 3)
        {
            indices.Add(baseIndex + src[k]);
            indices.Add(baseIndex + (mirrored ? src[k + 2] : src[k + 1]));
            indices.Add(baseIndex + (mirrored ? src[k + 1] : src[k + 2]));
        }
    }

    public Mesh Build(string name) => new(name)
    {
        Vertices = [.. positions],
        Normals = [.. normals],
        Uvs = [.. uvs],
        Colors = [.. colours],
        Indices = [.. indices],
    };

    private static Color Shade(Color c, Vector3 p, Func<Vector3, float>? shade) => shade is null ? c : c.Scaled(shade(p));
}
