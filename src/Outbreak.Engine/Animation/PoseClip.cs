using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Animation;

/// <summary>
/// Key poses of a set of parts (local rotations, optionally local positions) at times, eased from one key
/// to the next: a walk cycle, an attack swing, a fall. The clip lasts until its last key; a loop should end
/// on the pose it starts with. Before the first key the first pose holds.
/// </summary>
[Serializable]
public sealed class PoseClip : IProceduralClip
{
    private readonly Transform[] parts;
    private readonly List<PoseKey> keys = [];

    public PoseClip(bool loop, params Transform[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0) throw new ArgumentException("a pose clip needs at least one part", nameof(parts));
        foreach (var p in parts) ArgumentNullException.ThrowIfNull(p, nameof(parts));
        this.parts = (Transform[])parts.Clone();
        Loop = loop;
    }

    public bool Loop { get; }

    public float Length => keys.Count > 0 ? keys[^1].Time : 0f;

    public IReadOnlyList<Transform> Parts => parts;

    public int KeyCount => keys.Count;

    /// <summary>Adds a key: one rotation per part, in the order the parts were given.</summary>
    public PoseClip Key(float time, params Quaternion[] rotations) => Add(time, rotations, null);

    /// <summary>Adds a key with rotations and positions, one of each per part.</summary>
    public PoseClip Key(float time, Quaternion[] rotations, Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        return Add(time, rotations, positions);
    }

    /// <summary>Adds a key from Euler angles in degrees (X pitch, Y yaw, Z roll), one per part.</summary>
    public PoseClip KeyEuler(float time, params Vector3[] eulerDegrees)
    {
        ArgumentNullException.ThrowIfNull(eulerDegrees);
        var rotations = new Quaternion[eulerDegrees.Length];
        for (var i = 0; i < rotations.Length; i++) rotations[i] = Mathf.Euler(eulerDegrees[i].X, eulerDegrees[i].Y, eulerDegrees[i].Z);
        return Add(time, rotations, null);
    }

    private PoseClip Add(float time, Quaternion[] rotations, Vector3[]? positions)
    {
        ArgumentNullException.ThrowIfNull(rotations);
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "key times must be finite and not negative");
        if (keys.Count > 0 && time < keys[^1].Time) throw new ArgumentException($"keys must come in time order: {time} is before {keys[^1].Time}", nameof(time));
        if (rotations.Length != parts.Length) throw new ArgumentException($"{rotations.Length} rotations for {parts.Length} parts", nameof(rotations));
        if (positions is not null && positions.Length != parts.Length) throw new ArgumentException($"{positions.Length} positions for {parts.Length} parts", nameof(positions));
        keys.Add(new PoseKey { Time = time, Rotations = (Quaternion[])rotations.Clone(), Positions = (Vector3[]?)positions?.Clone() });
        return this;
    }

    public void Apply(Animator animator, float time, float weight)
    {
        if (keys.Count == 0) return;
        var i = 0;
        while (i + 1 < keys.Count && keys[i + 1].Time <= time) i++;
        var a = keys[i];
        var b = i + 1 < keys.Count ? keys[i + 1] : a;
        var span = b.Time - a.Time;
        var u = span > 0f ? Mathf.SmoothStep((time - a.Time) / span) : 0f;
        for (var p = 0; p < parts.Length; p++)
        {
            ProceduralClips.Blend(parts[p], Quaternion.Slerp(a.Rotations[p], b.Rotations[p], u), weight);
            if (a.Positions is not null && b.Positions is not null)
                ProceduralClips.Blend(parts[p], Vector3.Lerp(a.Positions[p], b.Positions[p], u), weight);
        }
    }

    [Serializable]
    private sealed class PoseKey
    {
        public float Time;
        public Quaternion[] Rotations = [];
        public Vector3[]? Positions;
    }
}
