using Outbreak.Engine.Audio;
using Outbreak.Game.Art;

namespace Outbreak.Game.Tests.Art;

/// <summary>No audio device here: each feedback sound is checked as rendered samples.</summary>
public sealed class FeelSoundsTests
{
    // How long each sound is meant to last, in seconds.
    public static TheoryData<string, float> Meant => new()
    {
        { "hit", 0.09f },
        { "kill", 0.4f },
        { "pickup", 0.35f },
        { "toast", 0.2f },
        { "chest reveal", 1.2f },
        { "footstep", 0.16f },
        { "reload", 0.6f },
    };

    [Theory]
    [MemberData(nameof(Meant))]
    public void Each_sound_renders_is_heard_does_not_clip_and_lasts_as_long_as_meant(string name, float seconds)
    {
        var clip = FeelSounds.All.Single(c => c.Name == name).Clip();
        Assert.InRange(clip.Length, seconds - 0.005f, seconds + 0.005f);

        var samples = clip.Samples;
        var peak = 0f;
        var energy = 0.0;
        foreach (var v in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
            energy += v * v;
        }
        var rms = MathF.Sqrt((float)(energy / samples.Length));
        Assert.True(rms > 0.02f, $"{name} is almost silent (rms {rms})");
        Assert.InRange(peak, 0.5f, 0.95f);

        // Clipping flattens the tops: more than a couple of samples would sit at the very peak.
        var pinned = 0;
        foreach (var v in samples)
            if (MathF.Abs(v) >= peak * 0.999f) pinned++;
        Assert.True(pinned <= 2, $"{name} has {pinned} samples at its peak");

        // It ends in silence, so a sound cut at its end never clicks.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
    }

    [Fact]
    public void Every_sound_is_in_the_table() =>
        Assert.Equal(Meant.Select(row => (string)row[0]).Order(), FeelSounds.All.Select(c => c.Name).Order());
}
