using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Animation;

/// <summary>
/// Reusable clips for the things a shooter animates in code: doors and lids that swing, weapons that bob,
/// kick and dip for a reload. Clips that move a part around its rest pose take that pose from the part when
/// the clip is made. All of them copy with templates (the part is the copy's).
/// </summary>
public static class ProceduralClips
{
    /// <summary>Turns <paramref name="part"/> from one local rotation to another over <paramref name="seconds"/>, easing in and out, and holds the end.</summary>
    public static IProceduralClip RotateTo(Transform part, Quaternion from, Quaternion to, float seconds) =>
        new RotateClip(Require(part), from, to, Length(seconds));

    /// <summary>Moves <paramref name="part"/> between two local positions over <paramref name="seconds"/>, easing in and out.</summary>
    public static IProceduralClip MoveTo(Transform part, Vector3 from, Vector3 to, float seconds) =>
        new MoveClip(Require(part), from, to, Length(seconds));

    /// <summary>
    /// A looping walk bob around the part's rest position: up and down <paramref name="cyclesPerSecond"/>
    /// times a second by <paramref name="amplitude"/>.Y, swaying sideways (X) and back (Z) at half that rate.
    /// </summary>
    public static IProceduralClip Bob(Transform part, Vector3 amplitude, float cyclesPerSecond = 2f)
    {
        Require(part);
        if (!float.IsFinite(cyclesPerSecond) || cyclesPerSecond <= 0f) throw new ArgumentOutOfRangeException(nameof(cyclesPerSecond), cyclesPerSecond, "the bob needs a rate above 0");
        return new BobClip(part, part.LocalPosition, amplitude, cyclesPerSecond);
    }

    /// <summary>A shot's kick: the part jumps by the kick offset and turn in the first moment, then settles back to rest by <paramref name="seconds"/>.</summary>
    public static IProceduralClip Recoil(Transform part, Vector3 kickPosition, Vector3 kickEuler, float seconds) =>
        new EnvelopeClip(Require(part), kickPosition, kickEuler, Length(seconds), EnvelopeClip.Kick);

    /// <summary>A reload: the part lowers and tilts by the dip in the first quarter, holds, and comes back up in the last quarter.</summary>
    public static IProceduralClip ReloadDip(Transform part, Vector3 dipPosition, Vector3 dipEuler, float seconds) =>
        new EnvelopeClip(Require(part), dipPosition, dipEuler, Length(seconds), EnvelopeClip.Dip);

    /// <summary>A clip that poses nothing, for idle states and waits.</summary>
    public static IProceduralClip Hold(float seconds = 1f, bool loop = true) => new HoldClip(Length(seconds), loop);

    internal static void Blend(Transform part, Vector3 position, float weight)
    {
        part.LocalPosition = weight >= 1f ? position : Vector3.Lerp(part.LocalPosition, position, weight);
    }

    internal static void Blend(Transform part, Quaternion rotation, float weight)
    {
        part.LocalRotation = weight >= 1f ? rotation : Quaternion.Slerp(part.LocalRotation, rotation, weight);
    }

    private static Transform Require(Transform part) => part ?? throw new ArgumentNullException(nameof(part));

    private static float Length(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip's length must be finite and not negative");

    private static float Progress(float t, float length) => length > 0f ? Mathf.SmoothStep(t / length) : 1f;

    [Serializable]
    private sealed class RotateClip(Transform part, Quaternion from, Quaternion to, float length) : IProceduralClip
    {
        private readonly Transform part = part;

        public float Length { get; } = length;

        public bool Loop => false;

        public void Apply(Animator animator, float time, float weight) =>
            Blend(part, Quaternion.Slerp(from, to, Progress(time, Length)), weight);
    }

    [Serializable]
    private sealed class MoveClip(Transform part, Vector3 from, Vector3 to, float length) : IProceduralClip
    {
        private readonly Transform part = part;

        public float Length { get; } = length;

        public bool Loop => false;

        public void Apply(Animator animator, float time, float weight) =>
            Blend(part, Vector3.Lerp(from, to, Progress(time, Length)), weight);
    }

    [Serializable]
    private sealed class BobClip(Transform part, Vector3 rest, Vector3 amplitude, float rate) : IProceduralClip
    {
        private readonly Transform part = part;

        // Two bobs make one sway, so the loop is the sway's period.
        public float Length { get; } = 2f / rate;

        public bool Loop => true;

        public void Apply(Animator animator, float time, float weight)
        {
            var phase = time * rate * MathF.Tau;
            var offset = new Vector3(amplitude.X * MathF.Sin(phase * 0.5f), amplitude.Y * MathF.Sin(phase), amplitude.Z * MathF.Cos(phase * 0.5f));
            Blend(part, rest + offset, weight);
        }
    }

    [Serializable]
    private sealed class EnvelopeClip(Transform part, Vector3 offset, Vector3 euler, float length, int shape) : IProceduralClip
    {
        public const int Kick = 0;
        public const int Dip = 1;

        private readonly Transform part = part;
        private readonly Vector3 restPosition = part.LocalPosition;
        private readonly Quaternion restRotation = part.LocalRotation;

        public float Length { get; } = length;

        public bool Loop => false;

        public void Apply(Animator animator, float time, float weight)
        {
            var u = Length > 0f ? time / Length : 1f;
            var e = shape == Kick
                ? u < 0.15f ? Mathf.SmoothStep(u / 0.15f) : 1f - Mathf.SmoothStep((u - 0.15f) / 0.85f)
                : u < 0.25f ? Mathf.SmoothStep(u / 0.25f) : u < 0.75f ? 1f : 1f - Mathf.SmoothStep((u - 0.75f) / 0.25f);
            var e3 = euler * e;
            Blend(part, restPosition + offset * e, weight);
            Blend(part, restRotation * Mathf.Euler(e3.X, e3.Y, e3.Z), weight);
        }
    }

    [Serializable]
    private sealed class HoldClip(float length, bool loop) : IProceduralClip
    {
        public float Length { get; } = length;

        public bool Loop { get; } = loop;

        public void Apply(Animator animator, float time, float weight)
        {
        }
    }
}
