using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Art;

/// <summary>Signed distance of a point to a shape, in the painter's unit square (negative inside).</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>
/// Paints smooth icons into a square texture from signed-distance shapes: each shape's edge is
/// anti-aliased over one pixel, and shapes are laid over each other in the order they are filled.
/// Coordinates are in a unit square, x to the right and y down.
/// </summary>
internal sealed class IconPainter
{
    private readonly int size;
    private readonly PixelCanvas canvas;

    public IconPainter(int size)
    {
        this.size = size;
        canvas = new PixelCanvas(size, size);
    }

    public void Fill(Sdf shape, Color color) => Fill(shape, _ => color);

    /// <summary>Fills the shape with a colour that may vary over the square (gradients).</summary>
    public void Fill(Sdf shape, Func<Vector2, Color> color)
    {
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var cover = Math.Clamp(0.5f - shape(p) * size, 0f, 1f);
                if (cover > 0f) canvas.Blend(x, y, color(p), cover);
            }
        }
    }

    public Texture2D ToTexture(string name) => canvas.ToTexture(name);

    // ---- shapes ----

    /// <summary>A point of the unit square, short for the shape lists.</summary>
    public static Vector2 V(float x, float y) => new(x, y);

    public static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Sdf Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2f;

    /// <summary>An axis-aligned ellipse (approximate distance, exact edge).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A box centred at (cx, cy) with half sizes (hx, hy) and rounded corners.</summary>
    public static Sdf Box(float cx, float cy, float hx, float hy, float radius = 0f) => p =>
    {
        var q = new Vector2(MathF.Abs(p.X - cx) - hx + radius, MathF.Abs(p.Y - cy) - hy + radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke along the points with round ends and joins.</summary>
    public static Sdf Line(float width, params Vector2[] points) => p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, SegmentDistance(p, points[i], points[i + 1]));
        return d - width / 2f;
    };

    /// <summary>A filled polygon (any winding, no self-crossing).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>Points along a circular arc, for strokes; angles in degrees, 0 to the right, clockwise on screen.</summary>
    public static Vector2[] Arc(float cx, float cy, float r, float fromDeg, float toDeg, int steps = 24)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    /// <summary>The shape's outline band, <paramref name="width"/> wide, centred on its edge.</summary>
    public static Sdf Outline(Sdf a, float width) => p => MathF.Abs(a(p)) - width / 2f;

    /// <summary>The shape grown by <paramref name="by"/> (shrunk when negative).</summary>
    public static Sdf Grow(Sdf a, float by) => p => a(p) - by;

    /// <summary>The shape turned by <paramref name="degrees"/> about (cx, cy).</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float degrees)
    {
        var r = -degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return p =>
        {
            var d = p - new Vector2(cx, cy);
            return a(new Vector2(cx + d.X * cos - d.Y * sin, cy + d.X * sin + d.Y * cos));
        };
    }

    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0 = 0f, float y1 = 1f) =>
        p => Color.Lerp(top, bottom, (p.Y - y0) / MathF.Max(1e-4f, y1 - y0));

    public static Func<Vector2, Color> Radial(Color centre, Color edge, float cx, float cy, float r) =>
        p => Color.Lerp(centre, edge, Vector2.Distance(p, new Vector2(cx, cy)) / r);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = Vector2.Dot(ab, ab);
        var t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
