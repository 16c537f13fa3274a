using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;

namespace Outbreak.Game.Art;

/// <summary>
/// The music's stings for the rhythm of the city, made in code: a horde coming, the last stand at the lab, and the
/// streets going quiet once a horde is beaten. Each is deterministic, stereo at 44.1 kHz, made once on first use and
/// left with headroom below full scale, so it sits over the night music.
/// </summary>
public static class PaceSounds
{
    public const int Rate = Synth.EffectRate;
    public const float Peak = 0.85f;

    internal static void AddTo(Assets assets) => assets
        .Add("pace sounds/horde", MakeHorde)
        .Add("pace sounds/last stand", MakeLastStand)
        .Add("pace sounds/quiet", MakeQuiet);

    /// <summary>Two heavy drum hits under a low, clashing brass stab that swells and dies: a horde is coming. 2.4 s.</summary>
    public static AudioClip Horde => GameAssets.Get<AudioClip>("pace sounds/horde");

    /// <summary>Drums quickening under a rising siren and a long clashing chord: the last stand. 3.6 s.</summary>
    public static AudioClip LastStand => GameAssets.Get<AudioClip>("pace sounds/last stand");

    /// <summary>A soft low chord settling on a major third: the horde is beaten. 1.8 s.</summary>
    public static AudioClip Quiet => GameAssets.Get<AudioClip>("pace sounds/quiet");

    /// <summary>Every clip by name, for checks and the asset list.</summary>
    public static IReadOnlyList<(string Name, Func<AudioClip> Clip)> All { get; } =
    [
        ("horde", () => Horde),
        ("last stand", () => LastStand),
        ("quiet", () => Quiet),
    ];

    private static AudioClip MakeHorde()
    {
        const float seconds = 2.4f;
        var mix = Buffer(seconds);
        var noise = new WhiteNoise(0x40DE);
        Drum(mix, noise, 0f, 1f, 0.5f);
        Drum(mix, noise, 0.42f, 0.9f, 0.5f);
        // A low A with its flat second and a tritone over it: nothing settles.
        Stab(mix, [55f, 58.27f, 77.78f, 110f], 0.4f, 1.9f, 0.55f);
        return Synth.Finish("horde sting", mix, Rate, 2, Peak);
    }

    private static AudioClip MakeLastStand()
    {
        const float seconds = 3.6f;
        var mix = Buffer(seconds);
        var noise = new WhiteNoise(0x1A57);
        float[] hits = [0f, 0.6f, 1.05f, 1.38f, 1.62f, 1.8f];
        for (var i = 0; i < hits.Length; i++) Drum(mix, noise, hits[i], 0.75f + 0.05f * i, i % 2 == 0 ? 0.35f : 0.65f);
        Siren(mix, 0.2f, 2.2f, 0.22f);
        Stab(mix, [41.2f, 43.65f, 61.74f, 82.41f, 87.31f], 1.9f, 1.6f, 0.6f);
        return Synth.Finish("last stand sting", mix, Rate, 2, Peak);
    }

    private static AudioClip MakeQuiet()
    {
        const float seconds = 1.8f;
        var mix = Buffer(seconds);
        // C major, soft and low, with a bell above it a moment later.
        foreach (var (f, pan) in new[] { (130.81f, 0.3f), (164.81f, 0.7f), (196f, 0.5f) })
            Synth.Note(mix, Rate, Wavetable.Pad, f, 0f, 0.7f, 0.35f, 1.0f, 0.3f, pan);
        Synth.Pluck(mix, Rate, Wavetable.Sine, 659.25f, 0.25f, 1.5f, 0.45f, 0.16f, 0.6f);
        return Synth.Finish("quiet sting", mix, Rate, 2, Peak * 0.8f);
    }

    // ---- parts ----

    /// <summary>A deep drum at <paramref name="start"/>: a falling sub thump and a short burst of filtered noise.</summary>
    private static void Drum(float[] mix, WhiteNoise noise, float start, float amp, float pan)
    {
        var (left, right) = Synth.PanGains(pan);
        var first = (int)(start * Rate);
        var count = (int)(0.5f * Rate);
        var lp = 0f;
        var phase = 0f;
        for (var k = 0; k < count && first + k < mix.Length / 2; k++)
        {
            var t = (float)k / Rate;
            phase += (48f + 70f * MathF.Exp(-t / 0.04f)) / Rate;
            lp += Synth.OnePole(900f, Rate) * (noise.Next() - lp);
            var v = amp * (MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.16f) + 1.4f * lp * MathF.Exp(-t / 0.03f)) * Math.Min(1f, t / 0.002f);
            mix[2 * (first + k)] += v * left;
            mix[2 * (first + k) + 1] += v * right;
        }
    }

    /// <summary>A brassy chord (bright partials under a closing low-pass) that swells in and fades over its length.</summary>
    private static void Stab(float[] mix, float[] notes, float start, float length, float amp)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var lp = new float[2];
        for (var k = 0; k < count && first + k < mix.Length / 2; k++)
        {
            var t = (float)k / Rate;
            var env = Math.Min(1f, t / 0.06f) * MathF.Exp(-t / (length * 0.4f)) * Math.Min(1f, (length - t) / 0.1f);
            float l = 0f, r = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                var f = notes[n];
                var v = 0f;
                for (var h = 1; h <= 6; h++) v += Synth.Sine(f * h * t * Synth.Cents(n % 2 == 0 ? -6f : 6f)) / h;
                if (n % 2 == 0) l += v;
                else r += v;
                l += 0.4f * v;
                r += 0.4f * v;
            }
            // Bright at the attack, darker as it dies, like a horn section letting go.
            var cut = Synth.OnePole(300f + 2400f * MathF.Exp(-t / 0.3f), Rate);
            lp[0] += cut * (l - lp[0]);
            lp[1] += cut * (r - lp[1]);
            mix[2 * (first + k)] += amp * env * lp[0] / notes.Length;
            mix[2 * (first + k) + 1] += amp * env * lp[1] / notes.Length;
        }
    }

    /// <summary>A low wailing tone rising and falling twice over <paramref name="length"/>.</summary>
    private static void Siren(float[] mix, float start, float length, float amp)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var phase = 0f;
        for (var k = 0; k < count && first + k < mix.Length / 2; k++)
        {
            var t = (float)k / Rate;
            var u = t / length;
            phase += (220f + 180f * MathF.Sin(MathF.PI * 2f * u - MathF.PI / 2f) * 0.5f + 90f) / Rate;
            var env = MathF.Sin(MathF.PI * u);
            var v = amp * env * (Synth.Sine(phase) + 0.3f * Synth.Sine(2f * phase));
            mix[2 * (first + k)] += v * (0.5f + 0.3f * MathF.Sin(3f * t));
            mix[2 * (first + k) + 1] += v * (0.5f - 0.3f * MathF.Sin(3f * t));
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate) * 2];
}
