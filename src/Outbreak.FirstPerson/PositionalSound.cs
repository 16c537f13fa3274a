using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.FirstPerson;

/// <summary>
/// 3D sounds: presets for sources that live on objects, and one-off clips played at a point from a small
/// set of reused voices (the oldest voice is taken over when all are busy), so gunfire allocates nothing.
/// </summary>
public static class PositionalSound
{
    public const int MaxVoices = 24;

    private sealed class Shared
    {
        public readonly List<AudioSource> Voices = [];
        public SceneObject? Root;
        public int Next;
    }

    private static List<AudioSource> Voices => World.Service<Shared>().Voices;

    private static SceneObject? root
    {
        get => World.Service<Shared>().Root;
        set => World.Service<Shared>().Root = value;
    }

    private static int next
    {
        get => World.Service<Shared>().Next;
        set => World.Service<Shared>().Next = value;
    }

    public static (float Volume, float MinDistance, float MaxDistance) Settings(SoundPreset preset) => preset switch
    {
        SoundPreset.Gunshot => (0.9f, 3f, 150f),
        // Far enough that a crowd closing in from the next crossing is heard coming, and from which side.
        SoundPreset.Groan => (0.7f, 2f, 45f),
        _ => (0.6f, 1f, 30f),
    };

    /// <summary>Makes <paramref name="source"/> a full 3D source of the preset's loudness and reach.</summary>
    public static void Configure(AudioSource source, SoundPreset preset)
    {
        ArgumentNullException.ThrowIfNull(source);
        var (volume, min, max) = Settings(preset);
        source.Spatial = 1f;
        source.Volume = volume;
        source.MinDistance = min;
        source.MaxDistance = max;
    }

    /// <summary>Adds a 3D source of the preset to <paramref name="obj"/>.</summary>
    public static AudioSource AddSource(SceneObject obj, SoundPreset preset, AudioClip? clip = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var s = obj.AddComponent<AudioSource>();
        Configure(s, preset);
        s.Clip = clip;
        return s;
    }

    /// <summary>Makes the whole set of voices now (as a level is built), so the first busy moment of a fight makes none.</summary>
    public static void Prewarm()
    {
        if (!World.HasCurrent) return;
        if (!root.IsAlive())
        {
            Voices.Clear();
            root = new SceneObject("PositionalSound");
            next = 0;
        }
        while (Voices.Count < MaxVoices) Voices.Add(new SceneObject("Voice", root!.Transform).AddComponent<AudioSource>());
    }

    /// <summary>Plays <paramref name="clip"/> once at a point with the preset's settings.</summary>
    public static AudioSource? PlayAt(AudioClip? clip, Vector3 position, SoundPreset preset, float pitch = 1f)
    {
        var (volume, min, max) = Settings(preset);
        return PlayAt(clip, position, volume, 1f, pitch, min, max);
    }

    /// <summary>Plays <paramref name="clip"/> once at a point: volume, spatial blend (0 flat .. 1 3D), pitch and the near and far distances.</summary>
    public static AudioSource? PlayAt(AudioClip? clip, Vector3 position, float volume, float spatialBlend, float pitch, float minDistance, float maxDistance)
    {
        if (clip is null || !World.HasCurrent) return null;
        if (!Mathf.IsFinite(position)) return null;
        var voice = Voice();
        if (voice is null) return null;
        voice.Stop();
        voice.Transform.Position = position;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Spatial = spatialBlend;
        voice.Pitch = pitch;
        voice.MinDistance = minDistance;
        voice.MaxDistance = maxDistance;
        voice.Loop = false;
        voice.Play();
        return voice;
    }

    private static AudioSource? Voice()
    {
        if (!root.IsAlive())
        {
            Voices.Clear();
            root = new SceneObject("PositionalSound");
            next = 0;
        }
        for (var i = Voices.Count - 1; i >= 0; i--)
            if (Voices[i].IsDestroyed) Voices.RemoveAt(i);
        foreach (var v in Voices)
            if (!v.IsPlaying && v.IsActiveAndEnabled) return v;
        if (Voices.Count < MaxVoices)
        {
            var o = new SceneObject("Voice", root!.Transform);
            var s = o.AddComponent<AudioSource>();
            Voices.Add(s);
            return s.IsActiveAndEnabled ? s : null;
        }
        // All busy: the one started longest ago gives way.
        next %= Voices.Count;
        return Voices[next++];
    }
}
