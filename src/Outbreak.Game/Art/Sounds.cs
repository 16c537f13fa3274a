using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;

namespace Outbreak.Game.Art;

/// <summary>
/// The game's own sounds (the menu theme, button clicks, beeps), made in code: no files to ship or lose.
/// Each is deterministic and made on first use through the catalogue. A new sound is a maker below, a
/// line in <see cref="AddTo"/> and a property.
/// </summary>
public static class Sounds
{
    /// <summary>A short bright tick for buttons.</summary>
    public static AudioClip UiClick => GameAssets.Get<AudioClip>("sounds/ui click");

    /// <summary>A soft 660 Hz beep, 0.18 s.</summary>
    public static AudioClip Tone => GameAssets.Get<AudioClip>("sounds/tone");

    /// <summary>A short high beep as a popup opens.</summary>
    public static AudioClip PopupOpen => GameAssets.Get<AudioClip>("sounds/popup open");

    /// <summary>A 12 s minor-key pad over a soft pulse; the end runs into the start without a seam, so loop it.</summary>
    public static AudioClip MenuTheme => GameAssets.Get<AudioClip>("sounds/menu theme");

    internal static void AddTo(Assets assets) => assets
        .Add("sounds/ui click", MakeUiClick)
        .Add("sounds/tone", static () => Synth.MakeTone("tone", 660f, 0.18f))
        .Add("sounds/popup open", static () => Synth.MakeTone("popup_open", 880f, 0.09f, 0.3f))
        .Add("sounds/menu theme", MakeMenuTheme);

    private static AudioClip MakeUiClick()
    {
        var n = (int)(0.04f * Synth.EffectRate);
        var s = new float[n];
        var noise = new WhiteNoise(0xC11C);
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.EffectRate;
            lp += 0.5f * (noise.Next() - lp);
            s[i] = MathF.Exp(-t / 0.006f) * (0.7f * Synth.Sine(2200f * t) + 0.3f * Synth.Sine(1250f * t))
                 + 0.4f * lp * MathF.Exp(-t / 0.0015f);
        }
        return Synth.Finish("ui click", s, Synth.EffectRate, 1, 0.6f);
    }

    private static AudioClip MakeMenuTheme()
    {
        const int rate = Synth.MusicRate;
        const float beat = 0.75f; // 80 beats a minute
        const int beatsPerChord = 4;
        // A minor, F major, C major over G, G major: i - VI - III - VII, which falls back into i.
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 261.63f, 329.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        float[] roots = [110.00f, 87.31f, 130.81f, 98.00f];
        var chordLength = beat * beatsPerChord;
        var loopSeconds = chordLength * chords.Length;
        var frames = (int)MathF.Round(loopSeconds * rate);
        var mix = new float[frames * 2];
        var pad = Wavetable.Pad;
        var bell = Wavetable.Sine;

        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * chordLength;
            foreach (var f in chords[c])
            {
                // Three slightly detuned copies spread across the stereo field.
                Synth.Note(mix, rate, pad, f * Synth.Cents(-7f), start, chordLength, 1.0f, 1.6f, 0.10f, 0.75f);
                Synth.Note(mix, rate, pad, f, start, chordLength, 1.0f, 1.6f, 0.10f, 0.5f);
                Synth.Note(mix, rate, pad, f * Synth.Cents(7f), start, chordLength, 1.0f, 1.6f, 0.10f, 0.25f);
            }
            for (var b = 0; b < beatsPerChord; b++)
            {
                var at = start + b * beat;
                Synth.Pluck(mix, rate, pad, roots[c], at, 0.7f, 0.25f, b == 0 ? 0.30f : 0.18f, 0.5f);
                // An off-beat bell from the chord, an octave up, alternating sides.
                var bellNote = chords[c][b == 3 ? 1 : b] * 2f;
                Synth.Pluck(mix, rate, bell, bellNote, at + beat / 2f, 0.9f, 0.35f, 0.05f, b % 2 == 0 ? 0.3f : 0.7f);
            }
        }

        // The mix breathes with the pulse: a smooth, periodic dip around every beat (whole beats fit the
        // loop, so the dip has no seam either).
        for (var i = 0; i < frames; i++)
        {
            var phase = (float)i / rate / beat;
            var duck = 1f - 0.18f * MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * MathF.PI * (phase - 0.06f)), 6f);
            mix[2 * i] *= duck;
            mix[2 * i + 1] *= duck;
        }
        return Synth.Finish("menu theme", mix, rate, 2, 0.7f, fadeOut: false);
    }
}
