using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Collision;

/// <summary>An oriented box in world space: orthonormal axes and half extents along them.</summary>
internal struct Obb
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    public readonly Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 LocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 ClosestPoint(Vector3 p) => ToWorld(Vector3.Clamp(ToLocal(p), -Half, Half));
}

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are a core segment A..B (A == B for a
/// sphere) grown by <see cref="Radius"/>; boxes are an <see cref="Obb"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Obb Box;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Bounds Aabb;
}

/// <summary>The closed-form and iterative tests behind ray casts, overlaps and the character mover.</summary>
internal static class Geometry
{
    private const float Parallel = 1e-9f;

    // ---- points and segments (the plain ones are in Segments) ----

    /// <summary>
    /// Closest points of segment p0..p1 and box <paramref name="box"/> (solid); returns their distance, 0 when
    /// the segment enters the box. Where the closest points are not unique (a segment along a face) the one
    /// highest in the world is taken, which is what the character mover wants for ledges.
    /// </summary>
    public static float SegmentObb(in Obb box, Vector3 p0, Vector3 p1, out Vector3 onSegment, out Vector3 onBox)
    {
        var l0 = box.ToLocal(p0);
        var l1 = box.ToLocal(p1);
        var d = l1 - l0;
        var ad = Vector3.Abs(d);
        // Parallel to a box axis (the upright mover against unrotated or turned boxes): the problem splits.
        var axis = -1;
        if (ad.X < 1e-6f && ad.Z < 1e-6f) axis = 1;
        else if (ad.X < 1e-6f && ad.Y < 1e-6f) axis = 2;
        else if (ad.Y < 1e-6f && ad.Z < 1e-6f) axis = 0;
        if (ad.X + ad.Y + ad.Z < 1e-6f) axis = 1;
        if (axis >= 0)
        {
            var s0 = l0[axis];
            var s1 = l0[axis] + d[axis];
            var lo = MathF.Min(s0, s1);
            var hi = MathF.Max(s0, s1);
            var h = box.Half[axis];
            float segCoord, boxCoord;
            if (lo > h)
            {
                segCoord = lo;
                boxCoord = h;
            }
            else if (hi < -h)
            {
                segCoord = hi;
                boxCoord = -h;
            }
            else
            {
                // Overlapping span: take the end of the overlap that is higher in the world.
                var oLo = MathF.Max(lo, -h);
                var oHi = MathF.Min(hi, h);
                segCoord = box.Axis(axis).Y >= 0f ? oHi : oLo;
                boxCoord = segCoord;
            }
            var ls = l0;
            ls[axis] = segCoord;
            var lb = Vector3.Clamp(ls, -box.Half, box.Half);
            lb[axis] = boxCoord;
            onSegment = box.ToWorld(ls);
            onBox = box.ToWorld(lb);
            return Vector3.Distance(onSegment, onBox);
        }

        // General case: the distance from a point sliding along the segment to a convex set is convex in the
        // slide parameter, so a golden-section search finds its minimum.
        const float Phi = 0.618034f;
        float a = 0f, b = 1f;
        var x1 = b - Phi * (b - a);
        var x2 = a + Phi * (b - a);
        var f1 = DistSqLocal(box.Half, l0 + d * x1);
        var f2 = DistSqLocal(box.Half, l0 + d * x2);
        for (var i = 0; i < 28; i++)
        {
            if (f1 <= f2)
            {
                b = x2;
                x2 = x1;
                f2 = f1;
                x1 = b - Phi * (b - a);
                f1 = DistSqLocal(box.Half, l0 + d * x1);
            }
            else
            {
                a = x1;
                x1 = x2;
                f1 = f2;
                x2 = a + Phi * (b - a);
                f2 = DistSqLocal(box.Half, l0 + d * x2);
            }
        }
        var tBest = (a + b) * 0.5f;
        // The ends can be the minimum too; the search only closes in on interior points.
        var fBest = DistSqLocal(box.Half, l0 + d * tBest);
        var fe0 = DistSqLocal(box.Half, l0);
        var fe1 = DistSqLocal(box.Half, l1);
        if (fe0 < fBest) { tBest = 0f; fBest = fe0; }
        if (fe1 < fBest) tBest = 1f;
        var lp = l0 + d * tBest;
        onSegment = box.ToWorld(lp);
        onBox = box.ToWorld(Vector3.Clamp(lp, -box.Half, box.Half));
        return Vector3.Distance(onSegment, onBox);
    }

    private static float DistSqLocal(Vector3 half, Vector3 p) => (p - Vector3.Clamp(p, -half, half)).LengthSquared();

    /// <summary>How to leave box <paramref name="box"/> from a point inside it: the nearest face's outward normal and the distance to it.</summary>
    public static void ExitObb(in Obb box, Vector3 p, out Vector3 normal, out float distance)
    {
        var l = box.ToLocal(p);
        distance = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            var plus = box.Half[i] - l[i];
            var minus = box.Half[i] + l[i];
            if (plus < distance) { distance = plus; normal = box.Axis(i); }
            if (minus < distance) { distance = minus; normal = -box.Axis(i); }
        }
        distance = MathF.Max(distance, 0f);
    }

    /// <summary>Of the box faces that <paramref name="onBox"/> lies on, the outward normal pointing most upward.</summary>
    public static Vector3 UpmostFaceNormal(in Obb box, Vector3 onBox, Vector3 fallback)
    {
        var l = box.ToLocal(onBox);
        var best = fallback;
        var bestY = float.NegativeInfinity;
        for (var i = 0; i < 3; i++)
        {
            var tol = 1e-4f + box.Half[i] * 1e-5f;
            if (MathF.Abs(l[i]) < box.Half[i] - tol) continue;
            var n = l[i] >= 0f ? box.Axis(i) : -box.Axis(i);
            if (n.Y > bestY)
            {
                bestY = n.Y;
                best = n;
            }
        }
        return best;
    }

    // ---- shapes ----

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return s.Box.ClosestPoint(p);
        var c = Segments.ClosestPoint(p, s.A, s.B);
        var d = p - c;
        var len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    /// <summary>Distance from <paramref name="p"/> to the solid shape (0 inside).</summary>
    public static float Distance(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return MathF.Sqrt(DistSqLocal(s.Box.Half, s.Box.ToLocal(p)));
        return MathF.Max(0f, Vector3.Distance(p, Segments.ClosestPoint(p, s.A, s.B)) - s.Radius);
    }

    /// <summary>Whether the solid shape and the capsule (segment p0..p1 grown by <paramref name="radius"/>) share a point.</summary>
    public static bool OverlapsCapsule(in WorldShape s, Vector3 p0, Vector3 p1, float radius)
    {
        if (s.Kind == ShapeKind.Box) return SegmentObb(s.Box, p0, p1, out _, out _) <= radius;
        Segments.ClosestPoints(p0, p1, s.A, s.B, out var c1, out var c2);
        var r = radius + s.Radius;
        return (c1 - c2).LengthSquared() <= r * r;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.Aabb.Intersects(b.Aabb)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a.Box, b.Box);
        if (a.Kind == ShapeKind.Box) return OverlapsCapsule(a, b.A, b.B, b.Radius);
        return OverlapsCapsule(b, a.A, a.B, a.Radius);
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in Obb a, in Obb b)
    {
        Span<Vector3> aa = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ba = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        var tw = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(tw, aa[0]), Vector3.Dot(tw, aa[1]), Vector3.Dot(tw, aa[2])];
        var ea = a.Half;
        var eb = b.Half;
        for (var i = 0; i < 3; i++)
        {
            var ra = ea[i];
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            var rb = eb[j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Contact of a capsule (core a..b, <paramref name="radius"/>) with the solid shape: the shape's point
    /// <paramref name="onShape"/> nearest the capsule's core, the normal pushing the capsule out, how deep the
    /// capsule reaches in (negative: the gap), and the shape's surface normal there (for boxes the upmost face
    /// the point lies on, so a ledge's edge counts as its top).
    /// </summary>
    public static float CapsuleContact(in WorldShape s, Vector3 a, Vector3 b, float radius, out Vector3 onShape, out Vector3 normal, out Vector3 surface)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var dist = SegmentObb(s.Box, a, b, out var p, out onShape);
            if (dist > 1e-5f)
            {
                normal = (p - onShape) / dist;
                surface = UpmostFaceNormal(s.Box, onShape, normal);
                return radius - dist;
            }
            ExitObb(s.Box, p, out normal, out var exit);
            onShape = p + normal * exit;
            surface = normal;
            return radius + exit;
        }
        Segments.ClosestPoints(a, b, s.A, s.B, out var c1, out var c2);
        var d = c1 - c2;
        var len = d.Length();
        if (len > 1e-6f)
        {
            normal = d / len;
        }
        else
        {
            // Cores cross: push sideways, away from the shape's middle.
            var away = (a + b) * 0.5f - (s.A + s.B) * 0.5f;
            away.Y = 0f;
            normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitX;
        }
        onShape = c2 + normal * s.Radius;
        surface = normal;
        return radius + s.Radius - len;
    }

    // ---- rays ----

    /// <summary>
    /// First entry of the ray into the solid shape within <paramref name="maxDistance"/>. A ray that starts
    /// inside a shape does not hit it (so a look ray from inside the player's own capsule sees past it).
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayObb(s.Box, o, d, maxDistance, out t, out normal);
            case ShapeKind.Sphere:
                if (RaySphere(s.A, s.Radius, o, d, out t) && t <= maxDistance)
                {
                    normal = SafeNormal(o + d * t - s.A);
                    return true;
                }
                break;
            default:
                if (RayCapsule(s.A, s.B, s.Radius, o, d, out t) && t <= maxDistance)
                {
                    var p = o + d * t;
                    normal = SafeNormal(p - Segments.ClosestPoint(p, s.A, s.B));
                    return true;
                }
                break;
        }
        t = 0f;
        normal = default;
        return false;
    }

    public static bool RayObb(in Obb b, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var lo = b.ToLocal(o);
        var ld = b.LocalDirection(d);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axisMin = -1;
        var signMin = 0f;
        for (var i = 0; i < 3; i++)
        {
            var e = lo[i];
            var f = ld[i];
            var h = b.Half[i];
            if (MathF.Abs(f) < Parallel)
            {
                if (e < -h || e > h) return false;
                continue;
            }
            var t1 = (-h - e) / f;
            var t2 = (h - e) / f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                axisMin = i;
                signMin = f > 0f ? -1f : 1f;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axisMin < 0 || tMin < 0f || tMin > maxDistance) return false;
        t = tMin;
        normal = b.Axis(axisMin) * signMin;
        return true;
    }

    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0f;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // starts inside
        var b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    public static bool RayCapsule(Vector3 pa, Vector3 pb, float r, Vector3 ro, Vector3 rd, out float t)
    {
        t = 0f;
        if ((ro - Segments.ClosestPoint(ro, pa, pb)).LengthSquared() <= r * r) return false; // starts inside
        var ba = pb - pa;
        var baba = Vector3.Dot(ba, ba);
        if (baba < 1e-12f) return RaySphere(pa, r, ro, rd, out t);
        var oa = ro - pa;
        var bard = Vector3.Dot(ba, rd);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(rd, oa);
        var oaoa = Vector3.Dot(oa, oa);
        var a = baba - bard * bard;
        if (a > 1e-9f * baba)
        {
            var b = baba * rdoa - baoa * bard;
            var c = baba * oaoa - baoa * baoa - r * r * baba;
            var h = b * b - a * c;
            if (h < 0f) return false;
            var tb = (-b - MathF.Sqrt(h)) / a;
            var y = baoa + tb * bard;
            if (y > 0f && y < baba)
            {
                t = tb;
                return tb >= 0f;
            }
        }
        // The body was missed (or the ray runs along the axis): the end caps decide.
        var hit0 = RaySphere(pa, r, ro, rd, out var t0);
        var hit1 = RaySphere(pb, r, ro, rd, out var t1);
        if (hit0 && (!hit1 || t0 <= t1)) { t = t0; return true; }
        if (hit1) { t = t1; return true; }
        return false;
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> swept from <paramref name="o"/> along <paramref name="d"/>: the first
    /// touch with the shape. Shapes it already touches at the start are not hit.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, Vector3 d, float radius, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = default;
        normal = default;
        if (s.Kind == ShapeKind.Box)
        {
            // Conservative advancement: stepping by the current clearance can never pass through the box.
            if (Distance(s, o) <= radius) return false;
            var travelled = 0f;
            for (var i = 0; i < 64; i++)
            {
                var c = o + d * travelled;
                var gap = Distance(s, c) - radius;
                if (gap < 1e-4f)
                {
                    t = travelled;
                    point = s.Box.ClosestPoint(c);
                    normal = SafeNormal(c - point);
                    return true;
                }
                travelled += gap;
                if (travelled > maxDistance) return false;
            }
            return false;
        }
        var grown = s.Radius + radius;
        var hit = s.Kind == ShapeKind.Sphere ? RaySphere(s.A, grown, o, d, out t) : RayCapsule(s.A, s.B, grown, o, d, out t);
        if (!hit || t > maxDistance) return false;
        var centre = o + d * t;
        var core = Segments.ClosestPoint(centre, s.A, s.B);
        normal = SafeNormal(centre - core);
        point = core + normal * s.Radius;
        return true;
    }

    public static Vector3 SafeNormal(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-9f ? v / len : Vector3.UnitY;
    }
}
