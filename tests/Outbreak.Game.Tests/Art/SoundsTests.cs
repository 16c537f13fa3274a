/*
 * Checks the stock sounds as samples: their range, loudness, endings and repeatability, how the
 * zombie voices differ, and whether the menu theme loops smoothly. Stock pairs each shared clip
 * with a function that makes it again in a separate catalogue, so two independent renderings can
 * be compared. Cry turns an index from 0 to 4 into one clip of a voice, and Brightness gives a
 * rough pitch by which the kinds are ranked.
 */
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
        // A catalogue of its own, so that unloading a sound to make it again leaves the shared
        // clips alone.
        var fresh = GameAssets.AddTo(FPAssets.AddTo(new Assets()));
        (Func<AudioClip>, Func<AudioClip>) Entry(Func<AudioClip> cached, string name) => (cached, () =>
        {
            // Without the unload, Get would hand back the clip made earlier and the comparison
            // would prove nothing.
            fresh.Unload(name);
            return fresh.Get<AudioClip>(name);
        }
        );
        var voices = new List<(Func<AudioClip>, Func<AudioClip>)>();
        foreach (var kind in Enum.GetValues<ZombieKind>())
            for (var cry = 0; cry < 5; cry++)
            {
                // The lambda runs after the loop has ended, and a for loop has one variable for
                // all its turns. Without the copy each lambda would read cry as 5, which Cry maps
                // to the death clip.
                var (k, c) = (kind, cry);
                voices.Add(Entry(() => Cry(ZombieSounds.VoiceOf(k), c), ZombieSounds.NameOf(k, c)));
            }
        return
        [
            .. voices,
            Entry(() => ZombieSounds.SpitLaunch, "fp/sounds/spit launch"),
            Entry(() => ZombieSounds.SpitSplash, "fp/sounds/spit splash"),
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
            // Compared sample by sample, so noise from an unseeded random source would fail here.
            Assert.True(make().Samples.SequenceEqual(clip.Samples), $"{clip.Name} differs from one make to the next");
        }
    }

    /// <summary>
    /// The indexes follow the order used for the names in Stock; anything outside 0 to 3 gives the
    /// death cry.
    /// </summary>
    private static AudioClip Cry(ZombieVoice v, int cry) => cry switch
    {
        0 => v.Idle,
        1 => v.Alert,
        2 => v.Attack,
        3 => v.Hurt,
        _ => v.Death,
    };

    /// <summary>How often the wave crosses zero a second: high voices and breathy ones cross more.</summary>
    private static float Brightness(AudioClip clip)
    {
        // Zero counts as positive, so -0.1, 0, 0.2 is one crossing and not two. A pure 100 Hz tone
        // scores about 200. Samples are read as a single stream, so the figure fits mono clips.
        var crossings = 0;
        for (var i = 1; i < clip.Samples.Length; i++)
            if ((clip.Samples[i - 1] < 0f) != (clip.Samples[i] < 0f)) crossings++;
        return crossings / clip.Length;
    }

    [Fact]
    public void Each_kind_cries_in_a_voice_of_its_own_the_runner_highest_and_the_boss_deepest()
    {
        // Idle, alert, attack, hurt, death: five different clips for every kind, none shared with another kind.
        var all = Enum.GetValues<ZombieKind>().SelectMany(k => Enumerable.Range(0, 5).Select(c => Cry(ZombieSounds.VoiceOf(k), c))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // The walker's idle cry is the framework's groan itself, the same object and not a second
        // rendering.
        Assert.Same(FPSounds.ZombieGroan, ZombieSounds.VoiceOf(ZombieKind.Walker).Idle);

        // Only neighbours are compared, which is enough to prove the whole order. The loop starts
        // at 1, so idle cries are not ranked, and neither is a kind missing from this list.
        ZombieKind[] highToLow = [ZombieKind.Runner, ZombieKind.Walker, ZombieKind.Brute, ZombieKind.Boss];
        for (var cry = 1; cry < 5; cry++)
            for (var i = 1; i < highToLow.Length; i++)
            {
                var higher = Brightness(Cry(ZombieSounds.VoiceOf(highToLow[i - 1]), cry));
                var lower = Brightness(Cry(ZombieSounds.VoiceOf(highToLow[i]), cry));
                Assert.True(higher > lower, $"cry {cry}: {highToLow[i - 1]} ({higher:0}) is not above {highToLow[i]} ({lower:0})");
            }
        // A hurt yelp is short, a death cry long.
        foreach (var kind in Enum.GetValues<ZombieKind>())
            Assert.True(ZombieSounds.VoiceOf(kind).Hurt.Length < ZombieSounds.VoiceOf(kind).Death.Length);
    }

    [Fact]
    public void The_menu_theme_is_a_stereo_loop_without_a_seam()
    {
        var theme = Sounds.MenuTheme;
        // Checked first because the indexing below relies on two interleaved channels: channel ch
        // of frame i is at 2 * i + ch.
        Assert.Equal(2, theme.Channels);
        Assert.InRange(theme.Length, 8f, 16f);

        // The jump from the last frame back to the first must look like any other step of the music.
        var s = theme.Samples;
        var frames = theme.Frames;
        for (var ch = 0; ch < 2; ch++)
        {
            // Takes the mean change between neighbouring frames, over frames - 1 steps, and allows
            // the seam twice that. With a mean step of 0.01, a jump of up to 0.02 from last frame
            // to first passes.
            var total = 0.0;
            for (var i = 1; i < frames; i++) total += Math.Abs(s[2 * i + ch] - s[2 * (i - 1) + ch]);
            var meanStep = total / (frames - 1);
            var seam = Math.Abs(s[ch] - s[2 * (frames - 1) + ch]);
            Assert.True(seam <= 2 * meanStep, $"channel {ch}: seam step {seam} against a mean step of {meanStep}");
        }
    }
}
