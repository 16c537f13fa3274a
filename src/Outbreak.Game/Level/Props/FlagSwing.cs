using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Props;

/// <summary>
/// Swings a part between a shut and an open rotation while a bool flag of its animator says so, easing in
/// and out; flipping the flag mid-swing turns it back from where it is. It can keep a box collider fitted
/// round a box of the part (so a door's collider follows its leaf) and a light brightening as it opens.
/// </summary>
[Serializable]
public sealed class FlagSwing(Transform part, string flag, Quaternion shut, Quaternion open, float seconds) : IProceduralClip
{
    private readonly Transform part = part ?? throw new ArgumentNullException(nameof(part));
    private readonly string flag = string.IsNullOrEmpty(flag) ? throw new ArgumentException("the swing needs a flag name", nameof(flag)) : flag;
    private readonly float seconds = float.IsFinite(seconds) && seconds > 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "the swing needs a time above 0");
    private float lastTime = -1f;
    private float applied = -1f;

    /// <summary>0 shut, 1 fully open.</summary>
    public float Progress { get; private set; }

    public BoxCollider? Fit { get; init; }

    public Vector3 FitCentre { get; init; }

    public Vector3 FitSize { get; init; }

    public Light? Glow { get; init; }

    public float GlowIntensity { get; init; } = 1f;

    // Long enough never to matter; the clip keeps its own progress across the wrap.
    public float Length => 3600f;

    public bool Loop => true;

    public void Apply(Animator animator, float time, float weight)
    {
        var dt = lastTime < 0f ? time : time - lastTime;
        if (dt < 0f) dt += Length;
        lastTime = time;
        var target = animator.GetBool(flag) ? 1f : 0f;
        Progress = Progress < target ? MathF.Min(target, Progress + dt / seconds) : MathF.Max(target, Progress - dt / seconds);
        if (Progress == applied) return;
        applied = Progress;
        var u = Progress * Progress * (3f - 2f * Progress);
        part.LocalRotation = Quaternion.Slerp(shut, open, u);
        if (Fit is not null) FitBox(Fit, part, FitCentre, FitSize);
        if (Glow is not null)
        {
            Glow.Intensity = GlowIntensity * u;
            Glow.Enabled = u > 0.01f;
        }
    }

    /// <summary>Sets <paramref name="box"/> (on the part's parent) to the box round the part's own box at <paramref name="centre"/>.</summary>
    public static void FitBox(BoxCollider box, Transform part, Vector3 centre, Vector3 size)
    {
        var m = Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = centre + size * 0.5f * new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f);
            var p = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        box.Center = (lo + hi) * 0.5f;
        box.Size = hi - lo;
    }
}
