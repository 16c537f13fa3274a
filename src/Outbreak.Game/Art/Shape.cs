using System.Numerics;

namespace Outbreak.Game.Art;

/// <summary>
/// A signed-distance shape (negative inside) with the box it lies in, in units of the picture's height:
/// x from 0 to width / height to the right, y from 0 to 1 downwards.
/// </summary>
internal readonly record struct Shape(Sdf Distance, float X0, float Y0, float X1, float Y1)
{
    public static Shape Box(float cx, float cy, float hx, float hy, float radius = 0f) =>
        new(IconPainter.Box(cx, cy, hx, hy, radius), cx - hx, cy - hy, cx + hx, cy + hy);

    public static Shape Circle(float cx, float cy, float r) => new(IconPainter.Circle(cx, cy, r), cx - r, cy - r, cx + r, cy + r);

    /// <summary>A filled polygon (no self-crossing).</summary>
    public static Shape Poly(params (float X, float Y)[] points)
    {
        var v = Points(points);
        return new Shape(IconPainter.Polygon(v), v.Min(x => x.X), v.Min(x => x.Y), v.Max(x => x.X), v.Max(x => x.Y));
    }

    /// <summary>A stroke through the points with round ends.</summary>
    public static Shape Line(float width, params (float X, float Y)[] points)
    {
        var v = Points(points);
        var h = width / 2f;
        return new Shape(IconPainter.Line(width, v), v.Min(x => x.X) - h, v.Min(x => x.Y) - h, v.Max(x => x.X) + h, v.Max(x => x.Y) + h);
    }

    public static Shape Union(params Shape[] shapes) =>
        new(IconPainter.Union([.. shapes.Select(s => s.Distance)]), shapes.Min(s => s.X0), shapes.Min(s => s.Y0), shapes.Max(s => s.X1), shapes.Max(s => s.Y1));

    public Shape Grow(float by) => new(IconPainter.Grow(Distance, by), X0 - by, Y0 - by, X1 + by, Y1 + by);

    public Shape Offset(float dx, float dy)
    {
        var f = Distance;
        return new Shape(p => f(new Vector2(p.X - dx, p.Y - dy)), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    }

    private static Vector2[] Points((float X, float Y)[] points) => [.. points.Select(t => new Vector2(t.X, t.Y))];
}
