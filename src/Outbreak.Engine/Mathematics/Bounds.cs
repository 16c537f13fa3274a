using System.Numerics;

namespace Outbreak.Engine.Mathematics;

/// <summary>An axis-aligned box: a mesh's extent, or a renderer's in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The smallest box around <paramref name="points"/>; an empty span gives a zero box at the origin.</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return FromMinMax(min, max);
    }

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The axis-aligned box around this box carried through <paramref name="m"/> (row-vector convention).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }

    /// <summary>Slab test; <paramref name="distance"/> is 0 when the ray starts inside.</summary>
    public bool IntersectRay(Ray ray, out float distance) => IntersectRay(ray.Origin, ray.Direction, float.PositiveInfinity, out distance);

    /// <summary>Slab test within <paramref name="maxDistance"/> along <paramref name="d"/>; <paramref name="distance"/> is 0 when the ray starts inside.</summary>
    internal bool IntersectRay(Vector3 o, Vector3 d, float maxDistance, out float distance)
    {
        distance = 0f;
        var tMin = 0f;
        var tMax = maxDistance;
        var min = Min;
        var max = Max;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            var inv = 1f / d[i];
            var t1 = (min[i] - o[i]) * inv;
            var t2 = (max[i] - o[i]) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }
}
