using System.Numerics;

namespace Outbreak.Engine.Rendering;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
    Quad,
}

/// <summary>
/// Built-in shapes, centred on the origin and one unit across: a 1x1x1 cube, spheres, cylinders and cones
/// of diameter 1 and height 1, a 1x1 ground plane facing up (+Y), a 1x1 quad facing +Z. Faces wind
/// counter-clockwise seen from outside and normals point out. UV (0,0) is the image's top-left corner.
/// </summary>
public static class Primitives
{
    // Process-wide: a primitive is the same in every world, so it is built and uploaded once.
    private static readonly Dictionary<PrimitiveType, Mesh> SharedMeshes = [];

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cone => Cone(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a primitive"),
    };

    /// <summary>One instance per shape for the whole process, so many renderers share one upload. Do not edit it; <see cref="Mesh.Clone"/> it.</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (SharedMeshes)
        {
            if (!SharedMeshes.TryGetValue(type, out var mesh)) SharedMeshes[type] = mesh = Create(type);
            return mesh;
        }
    }

    public static Mesh Cube()
    {
        var g = new Geometry();
        g.Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        g.Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        g.Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        g.Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        g.Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        g.Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return g.ToMesh("cube");
    }

    /// <summary>A 1x1 square in the XZ plane facing +Y, split into <paramref name="subdivisions"/>² cells (for ground that fog and lights vary over).</summary>
    public static Mesh Plane(int subdivisions = 1)
    {
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions), "a plane needs at least one cell");
        var g = new Geometry();
        g.Grid(Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, subdivisions);
        return g.ToMesh("plane");
    }

    /// <summary>A 1x1 square in the XY plane facing +Z (towards a camera that looks down -Z from in front).</summary>
    public static Mesh Quad()
    {
        var g = new Geometry();
        g.Grid(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 1);
        return g.ToMesh("quad");
    }

    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        CheckSegments(segments, 3);
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), "a sphere needs at least two rings");
        var rows = new (float Y, float Theta)[rings + 1];
        for (var r = 0; r <= rings; r++) rows[r] = (0f, MathF.PI * r / rings);
        var g = new Geometry();
        g.Lathe(rows, 0.5f, segments, vFromHeight: 0f);
        return g.ToMesh("sphere");
    }

    /// <summary>A capsule standing on Y: total height <paramref name="height"/> including the two half-spheres of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius = 0.25f, float height = 1f, int segments = 24, int ringsPerCap = 8)
    {
        CheckSegments(segments, 3);
        if (!(radius > 0f) || !(height >= 2f * radius)) throw new ArgumentOutOfRangeException(nameof(height), "a capsule needs a positive radius and a height of at least its diameter");
        if (ringsPerCap < 1) throw new ArgumentOutOfRangeException(nameof(ringsPerCap), "a capsule cap needs at least one ring");
        var half = height / 2f - radius;
        var rows = new (float Y, float Theta)[2 * (ringsPerCap + 1)];
        for (var k = 0; k <= ringsPerCap; k++)
        {
            rows[k] = (half, MathF.PI / 2f * k / ringsPerCap);
            rows[ringsPerCap + 1 + k] = (-half, MathF.PI / 2f + MathF.PI / 2f * k / ringsPerCap);
        }
        var g = new Geometry();
        g.Lathe(rows, radius, segments, vFromHeight: height);
        return g.ToMesh("capsule");
    }

    public static Mesh Cylinder(int segments = 24)
    {
        CheckSegments(segments, 3);
        var g = new Geometry();
        for (var s = 0; s <= segments; s++)
        {
            var (dir, u) = Around(s, segments);
            g.Vertex(dir * 0.5f + new Vector3(0, 0.5f, 0), dir, new Vector2(u, 0f));
            g.Vertex(dir * 0.5f - new Vector3(0, 0.5f, 0), dir, new Vector2(u, 1f));
        }
        for (var s = 0; s < segments; s++)
        {
            int a = 2 * s, b = a + 1, c = a + 3, d = a + 2;
            g.Triangle(a, b, c);
            g.Triangle(a, c, d);
        }
        g.Cap(0.5f, 0.5f, segments, up: true);
        g.Cap(-0.5f, 0.5f, segments, up: false);
        return g.ToMesh("cylinder");
    }

    /// <summary>Base of diameter 1 at y = -0.5, tip at y = +0.5.</summary>
    public static Mesh Cone(int segments = 24)
    {
        CheckSegments(segments, 3);
        var g = new Geometry();
        // Slope normal for radius 0.5 over height 1: out by the height, up by the radius.
        Vector3 SlopeNormal(Vector3 dir) => Vector3.Normalize(dir + new Vector3(0, 0.5f, 0));
        for (var s = 0; s < segments; s++)
        {
            var (d0, u0) = Around(s, segments);
            var (d1, u1) = Around(s + 1, segments);
            var (dm, _) = Around(s + 0.5f, segments);
            var tip = g.Vertex(new Vector3(0, 0.5f, 0), SlopeNormal(dm), new Vector2((u0 + u1) / 2f, 0f));
            var b0 = g.Vertex(d0 * 0.5f - new Vector3(0, 0.5f, 0), SlopeNormal(d0), new Vector2(u0, 1f));
            var b1 = g.Vertex(d1 * 0.5f - new Vector3(0, 0.5f, 0), SlopeNormal(d1), new Vector2(u1, 1f));
            g.Triangle(tip, b0, b1);
        }
        g.Cap(-0.5f, 0.5f, segments, up: false);
        return g.ToMesh("cone");
    }

    private static void CheckSegments(int segments, int min)
    {
        if (segments < min) throw new ArgumentOutOfRangeException(nameof(segments), $"needs at least {min} segments");
    }

    // Unit direction in the XZ plane; the angle runs from +X towards -Z, which keeps the faces facing out.
    private static (Vector3 Dir, float U) Around(float s, int segments)
    {
        var phi = 2f * MathF.PI * s / segments;
        return (new Vector3(MathF.Cos(phi), 0f, -MathF.Sin(phi)), s / segments);
    }

    /// <summary>Growing vertex and index lists.</summary>
    private sealed class Geometry
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>One face of the unit cube: <paramref name="u"/> × <paramref name="v"/> = <paramref name="n"/>.</summary>
        public void Face(Vector3 n, Vector3 u, Vector3 v) => Grid(n * 0.5f, u, v, n, 1);

        /// <summary>A 1x1 square around <paramref name="center"/> spanned by u (right) and v (up), cut into cells.</summary>
        public void Grid(Vector3 center, Vector3 u, Vector3 v, Vector3 n, int cells)
        {
            var start = positions.Count;
            for (var j = 0; j <= cells; j++)
                for (var i = 0; i <= cells; i++)
                {
                    float fu = (float)i / cells, fv = (float)j / cells;
                    Vertex(center + (fu - 0.5f) * u + (fv - 0.5f) * v, n, new Vector2(fu, 1f - fv));
                }
            var row = cells + 1;
            for (var j = 0; j < cells; j++)
                for (var i = 0; i < cells; i++)
                {
                    var a = start + j * row + i;
                    Triangle(a, a + 1, a + row + 1);
                    Triangle(a, a + row + 1, a + row);
                }
        }

        /// <summary>
        /// Rows of latitude swept around Y: each row is a centre height and a polar angle (0 = top).
        /// Zero-area triangles at the poles are left out.
        /// </summary>
        public void Lathe((float Y, float Theta)[] rows, float radius, int segments, float vFromHeight)
        {
            var start = positions.Count;
            var top = rows[0].Y + radius;
            for (var r = 0; r < rows.Length; r++)
            {
                var (cy, theta) = rows[r];
                float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
                for (var s = 0; s <= segments; s++)
                {
                    var (dir, u) = Around(s, segments);
                    var n = new Vector3(dir.X * sin, cos, dir.Z * sin);
                    var p = new Vector3(0, cy, 0) + n * radius;
                    var v = vFromHeight > 0f ? (top - p.Y) / vFromHeight : (float)r / (rows.Length - 1);
                    Vertex(p, n, new Vector2(u, v));
                }
            }
            var row = segments + 1;
            for (var r = 0; r + 1 < rows.Length; r++)
            {
                var northPole = MathF.Sin(rows[r].Theta) < 1e-6f;
                var southPole = MathF.Sin(rows[r + 1].Theta) < 1e-6f;
                for (var s = 0; s < segments; s++)
                {
                    var a = start + r * row + s;
                    int b = a + row, c = a + row + 1, d = a + 1;
                    if (!southPole) Triangle(a, b, c);
                    if (!northPole) Triangle(a, c, d);
                }
            }
        }

        /// <summary>A flat disc closing a cylinder or cone at height <paramref name="y"/>.</summary>
        public void Cap(float y, float radius, int segments, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = positions.Count;
            for (var s = 0; s < segments; s++)
            {
                var (dir, _) = Around(s, segments);
                Vertex(new Vector3(0, y, 0) + dir * radius, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + (up ? dir.Z : -dir.Z) * 0.5f));
            }
            for (var s = 0; s < segments; s++)
            {
                int a = first + s, b = first + (s + 1) % segments;
                if (up) Triangle(centre, a, b);
                else Triangle(centre, b, a);
            }
        }

        public Mesh ToMesh(string name) => new(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Indices = [.. indices],
        };
    }
}
