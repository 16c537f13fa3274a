using Outbreak.Engine.Audio;
using Outbreak.Engine.Diagnostics;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// Makes the engine's voices heard through the raylib audio device. Each clip is uploaded once as a
/// sound; overlapping voices of one clip play through aliases of it. Looping voices play through a stream
/// fed from the clip, so the loop point has no gap. The engine decides what plays; this only follows.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Frames per stream sub-buffer. Raylib rounds a sub-buffer up to the device period, and a write must
    // fill a sub-buffer exactly or leave a gap, so this stays well above any usual period.
    private const int StreamChunk = 8192;

    // More overlapping copies of one clip than this are not heard apart anyway.
    private const int MaxVoicesPerClip = 32;

    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Stack<Voice> spareVoices = new();
    private readonly Dictionary<(int Rate, int Channels), Stack<AudioStream>> spareStreams = [];
    private readonly List<AudioStream> allStreams = [];
    private float[] chunk = new float[StreamChunk * 2];
    private int stamp;
    private bool disposed;

    private RaylibAudioOutput()
    {
    }

    /// <summary>Opens the default audio device; without one, the game plays silently.</summary>
    public static IAudioOutput Create()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("audio: no audio device, playing silently");
                return new SilentAudioOutput();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"audio: the audio library could not be loaded ({ex.Message}), playing silently");
            return new SilentAudioOutput();
        }
        Log.Info("audio: device ready");
        return new RaylibAudioOutput();
    }

    public bool IsAvailable => !disposed;

    /// <summary>Voices the device is sounding or holding now (tests and diagnostics).</summary>
    public int VoiceCount => voices.Count;

    public void Update(ReadOnlySpan<VoiceState> states)
    {
        if (disposed) return;
        stamp++;
        foreach (ref readonly var s in states)
        {
            if (voices.TryGetValue(s.Id, out var v))
            {
                Apply(v, s);
            }
            else
            {
                v = Start(s);
                voices[s.Id] = v;
            }
            v.Stamp = stamp;
        }
        foreach (var (id, v) in voices)
        {
            if (v.Stamp == stamp) continue;
            Release(v);
            voices.Remove(id);
        }
    }

    private Voice Start(in VoiceState s)
    {
        var v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        v.Reset(s.Clip);
        if (s.Clip.Frames == 0) return v;
        if (s.Loop)
        {
            if (!TryTakeStream(s.Clip, out v.Stream)) return v;
            v.Kind = VoiceKind.Stream;
            v.Cursor = (long)(s.Time * s.Clip.SampleRate) % s.Clip.Frames;
            Feed(v, loop: true);
        }
        else
        {
            var sounds = Upload(s.Clip);
            if (sounds is null || !sounds.TryTake(out v.Sound, out v.IsAlias)) return v;
            v.Kind = VoiceKind.Sound;
        }
        // Set the levels before the first sample plays, so a quiet voice never starts with a blip.
        Apply(v, s);
        if (v.Kind == VoiceKind.Stream) Raylib.PlayAudioStream(v.Stream);
        else Raylib.PlaySound(v.Sound);
        if (s.Paused) SetPaused(v, true);
        return v;
    }

    private void Apply(Voice v, in VoiceState s)
    {
        if (v.Kind == VoiceKind.None) return;
        var volume = Math.Clamp(s.Volume, 0f, 1f);
        // Raylib's pan: 0.5 is centre and 1 is full left.
        var pan = Math.Clamp(0.5f - 0.5f * s.Pan, 0f, 1f);
        var stream = v.Kind == VoiceKind.Stream;
        if (volume != v.Volume)
        {
            if (stream) Raylib.SetAudioStreamVolume(v.Stream, volume);
            else Raylib.SetSoundVolume(v.Sound, volume);
            v.Volume = volume;
        }
        if (pan != v.Pan)
        {
            if (stream) Raylib.SetAudioStreamPan(v.Stream, pan);
            else Raylib.SetSoundPan(v.Sound, pan);
            v.Pan = pan;
        }
        if (s.Pitch != v.Pitch)
        {
            if (stream) Raylib.SetAudioStreamPitch(v.Stream, s.Pitch);
            else Raylib.SetSoundPitch(v.Sound, s.Pitch);
            v.Pitch = s.Pitch;
        }
        if (s.Paused != v.Paused && v.Started) SetPaused(v, s.Paused);
        if (stream)
        {
            if (!v.Paused) Feed(v, s.Loop);
        }
        else if (s.Loop && !v.Paused && v.Started && !Raylib.IsSoundPlaying(v.Sound))
        {
            // A sound that was told to loop after it started: start it again once it ends.
            Raylib.PlaySound(v.Sound);
        }
        v.Started = true;
    }

    private static void SetPaused(Voice v, bool paused)
    {
        if (v.Kind == VoiceKind.Stream)
        {
            if (paused) Raylib.PauseAudioStream(v.Stream);
            else Raylib.ResumeAudioStream(v.Stream);
        }
        else if (v.Kind == VoiceKind.Sound)
        {
            if (paused) Raylib.PauseSound(v.Sound);
            else Raylib.ResumeSound(v.Sound);
        }
        v.Paused = paused;
    }

    /// <summary>Tops up whichever of the stream's two halves the device has finished with.</summary>
    private void Feed(Voice v, bool loop)
    {
        var clip = v.Clip!;
        var channels = clip.Channels;
        var frames = clip.Frames;
        var samples = clip.Samples;
        // Two halves at most: a write that raylib refuses leaves the half marked free, and must not spin.
        for (var half = 0; half < 2 && Raylib.IsAudioStreamProcessed(v.Stream); half++)
        {
            var written = 0;
            while (written < StreamChunk)
            {
                if (v.Cursor >= frames)
                {
                    if (!loop) break;
                    v.Cursor = 0;
                }
                var run = (int)Math.Min(StreamChunk - written, frames - v.Cursor);
                samples.Slice((int)v.Cursor * channels, run * channels).CopyTo(chunk.AsSpan(written * channels));
                written += run;
                v.Cursor += run;
            }
            chunk.AsSpan(written * channels, (StreamChunk - written) * channels).Clear();
            fixed (float* p = chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
        }
    }

    private void Release(Voice v)
    {
        switch (v.Kind)
        {
            case VoiceKind.Sound:
                Raylib.StopSound(v.Sound);
                clips[v.Clip!].Give(v.Sound, v.IsAlias);
                break;
            case VoiceKind.Stream:
                Raylib.StopAudioStream(v.Stream);
                SpareStreams(v.Clip!).Push(v.Stream);
                break;
        }
        v.Reset(null);
        spareVoices.Push(v);
    }

    private bool TryTakeStream(AudioClip clip, out AudioStream stream)
    {
        var spare = SpareStreams(clip);
        if (spare.Count > 0)
        {
            stream = spare.Pop();
            return true;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        allStreams.Add(stream);
        return true;
    }

    private Stack<AudioStream> SpareStreams(AudioClip clip)
    {
        var key = (clip.SampleRate, clip.Channels);
        if (!spareStreams.TryGetValue(key, out var stack)) spareStreams[key] = stack = new Stack<AudioStream>();
        return stack;
    }

    /// <summary>The clip as a raylib sound, converted to 16-bit and uploaded the first time it is asked for.</summary>
    private ClipSounds? Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known)) return known.Valid ? known : null;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // Raylib copies (and converts) the samples, so the buffer can go afterwards.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var sounds = new ClipSounds(sound, Raylib.IsSoundValid(sound));
        if (!sounds.Valid) Log.Error($"audio: clip '{clip.Name}' could not be loaded into the device; it stays silent");
        clips[clip] = sounds;
        return sounds.Valid ? sounds : null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var sounds in clips.Values) sounds.Unload();
        clips.Clear();
        foreach (var stream in allStreams) Raylib.UnloadAudioStream(stream);
        allStreams.Clear();
        spareStreams.Clear();
        Raylib.CloseAudioDevice();
    }

    private enum VoiceKind
    {
        None,
        Sound,
        Stream,
    }

    private sealed class Voice
    {
        public VoiceKind Kind;
        public AudioClip? Clip;
        public Sound Sound;
        public bool IsAlias;
        public AudioStream Stream;
        public long Cursor;
        public float Volume, Pan, Pitch;
        public bool Paused, Started;
        public int Stamp;

        public void Reset(AudioClip? clip)
        {
            Kind = VoiceKind.None;
            Clip = clip;
            Sound = default;
            IsAlias = false;
            Stream = default;
            Cursor = 0;
            // Unknown: a reused sound or alias keeps the levels of its last voice, so the first Apply sends all.
            Volume = float.NaN;
            Pan = float.NaN;
            Pitch = float.NaN;
            Paused = false;
            Started = false;
        }
    }

    /// <summary>One uploaded clip: the sound itself and the aliases made for voices that overlap it.</summary>
    private sealed class ClipSounds(Sound sound, bool valid)
    {
        private readonly Stack<Sound> spareAliases = new();
        private readonly List<Sound> aliases = [];
        private bool baseBusy;

        public bool Valid { get; } = valid;

        public bool TryTake(out Sound taken, out bool alias)
        {
            alias = false;
            taken = sound;
            if (!baseBusy)
            {
                baseBusy = true;
                return true;
            }
            alias = true;
            if (spareAliases.Count > 0)
            {
                taken = spareAliases.Pop();
                return true;
            }
            if (aliases.Count + 1 >= MaxVoicesPerClip) return false;
            taken = Raylib.LoadSoundAlias(sound);
            aliases.Add(taken);
            return true;
        }

        public void Give(Sound s, bool alias)
        {
            if (alias) spareAliases.Push(s);
            else baseBusy = false;
        }

        public void Unload()
        {
            if (!Valid) return;
            foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
            aliases.Clear();
            spareAliases.Clear();
            Raylib.UnloadSound(sound);
        }
    }
}
