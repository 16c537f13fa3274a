using Outbreak.Engine.Audio;


namespace Outbreak.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void FromSamples_copies_clips_to_range_and_measures_length()
    {
        var raw = new[] { 0.5f, -2f, 3f, 0f };
        var clip = AudioClip.FromSamples("s", raw, 2000, channels: 2);
        // Changed after the clip was made: the clip must still hold 0.5, so it owns a copy.
        raw[0] = 0.9f;
        Assert.Equal([0.5f, -1f, 1f, 0f], clip.Samples.ToArray());
        // Four samples in two channels are 2 frames, and 2 frames at 2000 per second last 0.001 s.
        Assert.Equal(2, clip.Frames);
        Assert.Equal(0.001f, clip.Length, 1e-7f);
    }

    /// <summary>
    /// Each row holds samples, rate, channels and a piece of the expected message.
    /// </summary>
    public static TheoryData<float[], int, int, string> BadClips => new()
    {
        { new float[4], 8000, 3, "channels must be 1 or 2" },
        { new float[4], 0, 1, "sample rate" },
        { new float[4], 1_000_000, 1, "sample rate" },
        { new float[3], 8000, 2, "whole stereo frames" },
        { new[] { 0f, float.NaN }, 8000, 1, "sample 1 is NaN" },
        { new[] { float.PositiveInfinity }, 8000, 1, "not a finite number" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void FromSamples_refuses_what_is_not_a_sound_and_says_why(float[] samples, int rate, int channels, string reason)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, so rows may
        // fail with different exceptions.
        var ex = Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", samples, rate, channels));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.Contains("'bad'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MakeTone_checks_its_arguments()
    {
        var tone = Synth.MakeTone("beep", 440f, 0.1f);
        Assert.Equal(0.1f, tone.Length, 0.001f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.MakeTone("x", 0f, 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.MakeTone("x", 440f, float.NaN));
    }
}
