using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Props;

/// <summary>A weapon on show: bobs gently and turns about the vertical.</summary>
[Serializable]
public sealed class Hover(Transform part) : IProceduralClip
{
    private const float DegreesPerSecond = 40f;
    private const float Bob = 0.06f;

    private readonly Transform part = part ?? throw new ArgumentNullException(nameof(part));
    private readonly Vector3 rest = part.LocalPosition;

    // One full turn; the bob fits in it four times, so the loop is seamless.
    public float Length => 360f / DegreesPerSecond;

    public bool Loop => true;

    public void Apply(Animator animator, float time, float weight)
    {
        part.LocalPosition = rest + new Vector3(0f, Bob * MathF.Sin(time / Length * MathF.Tau * 4f), 0f);
        part.LocalRotation = Mathf.Euler(0f, time * DegreesPerSecond, 0f);
    }
}
