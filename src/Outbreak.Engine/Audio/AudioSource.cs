using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Audio;

/// <summary>
/// Plays clips from a point in the scene. The engine's clock decides what is playing: a clip runs for its
/// length in unscaled time (a paused game still hears its sounds end), then stops by itself unless it loops.
/// Disabling the source, deactivating its object or destroying it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    // Process-wide on purpose: a voice id never repeats, even across worlds sharing one audio output.
    private static int lastVoiceId;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatial;
    private float minDistance = 1f;
    private float maxDistance = 100f;

    // The main voice: the one Play/Stop/Time speak about.
    private int voiceId;
    private double time;
    private bool paused;

    // Fire-and-forget voices from PlayOneShot; made on first use and reused.
    private List<OneShot>? oneShots;

    /// <summary>The sources of <paramref name="world"/> that have, or recently had, a voice; the audio system walks and trims this list.</summary>
    internal static List<AudioSource> SoundingIn(World world) => world.Services.GetOrAdd<SoundingSources>().List;

    private sealed class SoundingSources
    {
        public readonly List<AudioSource> List = [];

        // Sources switched on: the list has room for all of them sounding at once, so a crowd's groans never grow it.
        public int Enabled;
    }

    /// <summary>The main clip. Changing it stops the main clip; one-shots carry on.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            voiceId = 0;
            time = 0;
            paused = false;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Playback rate, 0.05..4; a clip at pitch 2 ends in half its length.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Which of the mixer's volumes applies: music or effects (the default).</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>Keeps playing (and keeps time) without being heard.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip from the start whenever the source becomes active, first when it is created.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>0 = heard the same everywhere (2D); 1 = fades with distance from the listener and pans (3D).</summary>
    public float Spatial
    {
        get => spatial;
        set => spatial = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Within this distance a 3D source is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>At and beyond this distance a 3D source is silent; between the two it fades linearly.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : 100f;
    }

    /// <summary>The main clip is running (not paused, not stopped). One-shots do not count.</summary>
    public bool IsPlaying => voiceId != 0 && !paused;

    public bool IsPaused => voiceId != 0 && paused;

    /// <summary>Position in the main clip, in seconds; 0 when stopped.</summary>
    public float Time => voiceId != 0 ? (float)time : 0f;

    /// <summary>How loud the main clip was sent to the device on the last audio pass (0 when stopped or unheard).</summary>
    public float EffectiveVolume { get; internal set; }

    /// <summary>Stereo position of the last audio pass, -1 left .. 1 right.</summary>
    public float EffectivePan { get; internal set; }

    /// <summary>Number of one-shot voices still sounding.</summary>
    public int OneShotCount => oneShots?.Count ?? 0;

    /// <summary>Set by <see cref="PlayClipAtPoint"/>: the object goes once everything on it has finished.</summary>
    internal bool DestroyWhenDone { get; set; }

    /// <summary>Starts the clip from the beginning (restarting it if it was playing).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        voiceId = NextVoiceId();
        time = 0;
        paused = false;
        List();
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        voiceId = 0;
        time = 0;
        paused = false;
        oneShots?.Clear();
        EffectiveVolume = 0f;
        EffectivePan = 0f;
    }

    public void Pause()
    {
        if (voiceId != 0) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="clip"/> over whatever this source is playing, with this source's settings.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        oneShots ??= [];
        oneShots.Add(new OneShot(NextVoiceId(), clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f));
        List();
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/> from an object made for it, which goes when the clip ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Spatial = 1f;
        source.Volume = volume;
        source.DestroyWhenDone = true;
        // Made during a scene build, the source is created with the scene and starts then.
        source.PlayOnCreate = true;
        if (source.State != ComponentState.New && !source.IsPlaying) source.Play();
        if (source.State != ComponentState.New && !source.IsPlaying) SceneObject.Destroy(obj);
        return source;
    }

    protected override void OnEnable()
    {
        // Room for a few one-shots before play, so a zombie's first groan allocates nothing.
        oneShots ??= new List<OneShot>(4);
        var sounding = World.Services.GetOrAdd<SoundingSources>();
        sounding.List.EnsureCapacity(++sounding.Enabled);
        if (PlayOnCreate) Play();
    }

    protected override void OnDisable()
    {
        World.Services.GetOrAdd<SoundingSources>().Enabled--;
        Stop();
    }

    protected override void OnDestroy() => Stop();

    protected override void OnCopied()
    {
        // A copy starts silent; it must not share the template's voices.
        voiceId = 0;
        time = 0;
        paused = false;
        oneShots = null;
        Listed = false;
        EffectiveVolume = 0f;
        EffectivePan = 0f;
    }

    // ---- driven by AudioSystem ----

    internal bool HasVoices => voiceId != 0 || oneShots is { Count: > 0 };

    /// <summary>In <see cref="SoundingIn"/>; the audio system clears it when it drops the source.</summary>
    internal bool Listed { get; set; }

    /// <summary>Moves every running voice on by <paramref name="seconds"/> of unscaled time; ends what ran out.</summary>
    internal void Advance(float seconds)
    {
        if (voiceId != 0 && !paused && Clip is not null)
        {
            time += seconds * pitch;
            var length = Clip.Length;
            if (Loop && length > 0f) time %= length;
            else if (time >= length - EndSlack) Stop();
        }
        if (oneShots is { Count: > 0 } && !paused)
        {
            for (var i = oneShots.Count - 1; i >= 0; i--)
            {
                var shot = oneShots[i];
                shot.Time += seconds * pitch;
                if (shot.Time >= shot.Clip.Length - EndSlack) oneShots.RemoveAt(i);
                else oneShots[i] = shot;
            }
        }
    }

    /// <summary>Writes this source's voices into <paramref name="into"/> from <paramref name="at"/>; returns how many.</summary>
    internal int WriteVoices(ref VoiceState[] into, int at, float gain, float pan, bool globalPause)
    {
        var n = 0;
        var mainVolume = Mute ? 0f : volume * gain;
        if (voiceId != 0 && Clip is not null)
        {
            EffectiveVolume = mainVolume;
            EffectivePan = pan;
            Put(ref into, at + n++, new VoiceState(voiceId, Clip, mainVolume, pan, pitch, Loop, paused || globalPause, (float)time));
        }
        else
        {
            EffectiveVolume = 0f;
            EffectivePan = 0f;
        }
        if (oneShots is not null)
            foreach (var shot in oneShots)
                Put(ref into, at + n++, new VoiceState(shot.Id, shot.Clip, Math.Min(1f, mainVolume * shot.Scale), pan, pitch, false, paused || globalPause, (float)shot.Time));
        return n;
    }

    /// <summary>3D gain at <paramref name="distance"/>: 1 inside the near distance, fading linearly to 0 at the far one.</summary>
    internal float Attenuation(float distance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }

    // Frame times are floats; without a little slack a clip of exactly N frames' length would run one frame long.
    private const double EndSlack = 1e-4;

    private static void Put(ref VoiceState[] into, int index, in VoiceState v)
    {
        if (index >= into.Length) Array.Resize(ref into, Math.Max(16, into.Length * 2));
        into[index] = v;
    }

    // Unique across the process, as worlds may run side by side (tests).
    private static int NextVoiceId()
    {
        while (true)
        {
            var last = Volatile.Read(ref lastVoiceId);
            var next = last == int.MaxValue ? 1 : last + 1;
            if (Interlocked.CompareExchange(ref lastVoiceId, next, last) == last) return next;
        }
    }

    private void List()
    {
        if (Listed) return;
        Listed = true;
        SoundingIn(World).Add(this);
    }

    private struct OneShot(int id, AudioClip clip, float scale)
    {
        public readonly int Id = id;
        public readonly AudioClip Clip = clip;
        public readonly float Scale = scale;
        public double Time;
    }
}
