using Outbreak.Engine.Audio;
using Outbreak.Game.Art;

namespace Outbreak.Game.Tests.Art;

/// <summary>No audio device here: each of the music's stings is checked as rendered samples.</summary>
public sealed class PaceSoundsTests
{
    public static TheoryData<string, float> Meant => new()
    {
        { "horde", 2.4f },
        { "last stand", 3.6f },
        { "quiet", 1.8f },
    };

    [Theory]
    [MemberData(nameof(Meant))]
    public void Each_sting_renders_in_stereo_is_heard_in_both_ears_does_not_clip_and_lasts_as_long_as_meant(string name, float seconds)
    {
        var clip = PaceSounds.All.Single(c => c.Name == name).Clip();
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, seconds - 0.005f, seconds + 0.005f);

        var samples = clip.Samples;
        var peak = 0f;
        var energy = new double[2];
        for (var i = 0; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
            energy[i % 2] += samples[i] * samples[i];
        }
        foreach (var side in energy)
        {
            var rms = MathF.Sqrt((float)(side / (samples.Length / 2)));
            Assert.True(rms > 0.02f, $"{name} is almost silent on one side (rms {rms})");
        }
        Assert.InRange(peak, 0.5f, 0.9f);
        // Clipping flattens the tops: a run of samples would sit at the very peak, not the few of a slow wave's crest.
        var pinned = 0;
        foreach (var v in samples)
            if (MathF.Abs(v) >= peak * 0.999f) pinned++;
        Assert.True(pinned <= 8, $"{name} has {pinned} samples at its peak");
        Assert.True(MathF.Abs(samples[^1]) < 0.01f && MathF.Abs(samples[^2]) < 0.01f);
    }

    [Fact]
    public void Every_sting_is_in_the_table() =>
        Assert.Equal(Meant.Select(row => (string)row[0]).Order(), PaceSounds.All.Select(c => c.Name).Order());
}
