namespace Outbreak.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM, interleaved when stereo. Immutable once made, so outputs may
/// upload it once and keep the copy for as long as the clip lives.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 192000;

    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Every sample, interleaved, each within [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>
    /// Makes a clip from a copy of <paramref name="samples"/>. Values beyond [-1, 1] are clipped, as a
    /// device would; anything that is not a usable sound (bad rate or channel count, a sample that is not
    /// a number, a stereo buffer with half a frame) is refused with the reason.
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}': channels must be 1 or 2");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be {MinSampleRate}..{MaxSampleRate} Hz");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': {samples.Length} samples do not make whole stereo frames", nameof(samples));
        var copy = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s))
                throw new ArgumentException($"clip '{name}': sample {i} is {s}, not a finite number", nameof(samples));
            copy[i] = Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, sampleRate, channels);
    }

    /// <summary>Takes ownership of a buffer the engine built itself and already kept in range.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int sampleRate, int channels) =>
        new(name, samples, sampleRate, channels);

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
