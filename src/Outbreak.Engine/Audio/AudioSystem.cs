using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Audio;

/// <summary>
/// Once a frame: moves every playing source on by the unscaled frame time, ends what ran out, works out
/// how loud and where each voice is from the active listener, and hands the lot to the output.
/// </summary>
public sealed class AudioSystem(IAudioOutput output) : IWorldSystem
{
    private VoiceState[] voices = new VoiceState[64];
    private int voiceCount;
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    public FramePhase Phase => FramePhase.Audio;

    public IAudioOutput Output { get; } = output ?? throw new ArgumentNullException(nameof(output));

    /// <summary>Every voice of the last pass, heard or not.</summary>
    public ReadOnlySpan<VoiceState> Voices => voices.AsSpan(0, voiceCount);

    /// <summary>Voices of the last pass with a volume above zero.</summary>
    public int AudibleVoices { get; private set; }

    /// <summary>The player's master volume, 0..1, on top of the listener's.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Level(value);
    }

    /// <summary>Volume of the sources on <see cref="AudioChannel.Music"/>, 0..1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Level(value);
    }

    /// <summary>Volume of the sources on <see cref="AudioChannel.Effects"/>, 0..1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Level(value);
    }

    /// <summary>Silences everything while set (the window is in the background); voices keep their time.</summary>
    public bool Muted { get; set; }

    public void Run(World world)
    {
        var dt = world.Clock.UnscaledDeltaTime;
        var pause = AudioListener.PausedIn(world);
        var listener = AudioListener.ActiveIn(world);
        var master = Muted ? 0f : AudioListener.VolumeIn(world) * masterVolume;
        var ears = listener?.Transform;
        var earPosition = ears?.Position ?? Vector3.Zero;
        var earRight = ears?.Right ?? Vector3.UnitX;

        var list = AudioSource.SoundingIn(world);
        var kept = 0;
        voiceCount = 0;
        AudibleVoices = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var source = list[i];
            if (!source.IsDestroyed && !pause) source.Advance(dt);
            if (source.IsDestroyed || !source.HasVoices)
            {
                source.Listed = false;
                source.EffectiveVolume = 0f;
                if (source.DestroyWhenDone && !source.IsDestroyed) SceneObject.Destroy(source.SceneObject);
                continue;
            }
            list[kept++] = source;

            float gain = 0f, pan = 0f;
            if (listener is not null)
            {
                gain = master * (source.Channel == AudioChannel.Music ? musicVolume : effectsVolume);
                var blend = source.Spatial;
                if (blend > 0f)
                {
                    var offset = source.Transform.Position - earPosition;
                    var distance = offset.Length();
                    gain *= Mathf.Lerp(1f, source.Attenuation(distance), blend);
                    if (distance > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / distance, earRight), -1f, 1f) * blend;
                }
            }
            voiceCount += source.WriteVoices(ref voices, voiceCount, gain, pan, pause);
        }
        list.RemoveRange(kept, list.Count - kept);

        for (var i = 0; i < voiceCount; i++)
            if (voices[i].Volume > 0f && !voices[i].Paused) AudibleVoices++;

        Output.Update(Voices);
    }

    private static float Level(float value) => float.IsFinite(value) ? Mathf.Clamp01(value) : throw new ArgumentOutOfRangeException(nameof(value), "volume must be a finite number");
}
