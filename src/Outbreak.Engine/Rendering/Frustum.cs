using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, for cheap box-in-view tests.</summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>Planes of a view-projection matrix in row-vector convention with clip depth 0..1 (System.Numerics).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3);
    }

    public bool Intersects(in Bounds b) =>
        Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b) && Inside(near, b) && Inside(far, b);

    public bool Contains(Vector3 p) =>
        Side(left, p) >= 0 && Side(right, p) >= 0 && Side(bottom, p) >= 0 && Side(top, p) >= 0 && Side(near, p) >= 0 && Side(far, p) >= 0;

    private static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    // The box is outside when even its corner furthest along the plane's normal is behind it.
    private static bool Inside(Vector4 plane, in Bounds b)
    {
        var reach = MathF.Abs(plane.X) * b.Extents.X + MathF.Abs(plane.Y) * b.Extents.Y + MathF.Abs(plane.Z) * b.Extents.Z;
        return Side(plane, b.Center) + reach >= 0f;
    }
}
