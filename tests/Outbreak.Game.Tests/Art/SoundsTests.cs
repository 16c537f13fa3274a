using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;

namespace Outbreak.Game.Tests.Art;

public sealed class SoundsTests
{
    /// <summary>Every stock sound as the game hears it, with a way to make it afresh in a catalogue of its own.</summary>
    private static IReadOnlyList<(Func<AudioClip> Cached, Func<AudioClip> Make)> Stock()
    {
        var fresh = GameAssets.AddTo(FPAssets.AddTo(new Assets()));
        (Func<AudioClip>, Func<AudioClip>) Entry(Func<AudioClip> cached, string name) => (cached, () =>
        {
            fresh.Unload(name);
            return fresh.Get<AudioClip>(name);
        }
        );
        return
        [
            Entry(() => Sounds.UiClick, "sounds/ui click"),
            Entry(() => Sounds.Tone, "sounds/tone"),
            Entry(() => FPSounds.Gunshot, "fp/sounds/gunshot"),
            Entry(() => FPSounds.Impact, "fp/sounds/impact"),
            Entry(() => FPSounds.ZombieGroan, "fp/sounds/zombie groan"),
            Entry(() => Sounds.MenuTheme, "sounds/menu theme"),
        ];
    }

    [Fact]
    public void Stock_sounds_are_real_in_range_deterministic_and_made_once()
    {
        foreach (var (cached, make) in Stock())
        {
            var clip = cached();
            Assert.Same(clip, cached());
            Assert.True(clip.Frames > 0, clip.Name);
            Assert.InRange(clip.Channels, 1, 2);
            var peak = 0f;
            foreach (var s in clip.Samples)
            {
                Assert.InRange(s, -1f, 1f);
                peak = Math.Max(peak, Math.Abs(s));
            }
            Assert.True(peak > 0.3f, $"{clip.Name} is nearly silent");
            // Effects end in silence, so stopping never clicks (the theme loops instead).
            if (clip != Sounds.MenuTheme) Assert.True(Math.Abs(clip.Samples[^1]) < 0.001f, $"{clip.Name} ends on a click");
            Assert.True(make().Samples.SequenceEqual(clip.Samples), $"{clip.Name} differs from one make to the next");
        }
    }

    [Fact]
    public void The_menu_theme_is_a_stereo_loop_without_a_seam()
    {
        var theme = Sounds.MenuTheme;
        Assert.Equal(2, theme.Channels);
        Assert.InRange(theme.Length, 8f, 16f);

        // The jump from the last frame back to the first must look like any other step of the music.
        var s = theme.Samples;
        var frames = theme.Frames;
        for (var ch = 0; ch < 2; ch++)
        {
            var total = 0.0;
            for (var i = 1; i < frames; i++) total += Math.Abs(s[2 * i + ch] - s[2 * (i - 1) + ch]);
            var meanStep = total / (frames - 1);
            var seam = Math.Abs(s[ch] - s[2 * (frames - 1) + ch]);
            Assert.True(seam <= 2 * meanStep, $"channel {ch}: seam step {seam} against a mean step of {meanStep}");
        }
    }
}
