using System.Numerics;

namespace Outbreak.Engine.Mathematics;

/// <summary>Small float helpers the game code leans on.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>No part of <paramref name="v"/> is NaN or infinite.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>0 to 1 with flat ends (3t² - 2t³), <paramref name="t"/> clamped to 0..1 first.</summary>
    public static float SmoothStep(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Quaternion from yaw/pitch/roll in degrees (Y up, rotation order Z, X, Y).</summary>
    public static Quaternion Euler(float pitchX, float yawY, float rollZ) =>
        Quaternion.CreateFromYawPitchRoll(yawY * Deg2Rad, pitchX * Deg2Rad, rollZ * Deg2Rad);

    /// <summary>A rotation whose forward (-Z, the camera's view direction) looks along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null)
    {
        if (forward.LengthSquared() < 1e-10f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var u = Vector3.Normalize(up ?? Vector3.UnitY);
        if (MathF.Abs(Vector3.Dot(f, u)) > 0.9999f) u = MathF.Abs(f.Y) > 0.9f ? -Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(f, u));
        var realUp = Vector3.Cross(r, f);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
