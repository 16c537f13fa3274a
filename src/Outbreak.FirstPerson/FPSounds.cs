/*
 * Computes three sound clips sample by sample from seeded noise and oscillators. AddTo gives the
 * catalogue a maker under each key, and the matching property looks its clip up by the same
 * string, so a key changed in one place must change in the other. The makers share no state: each
 * fills its own buffer at Synth.EffectRate, carrying filter and phase values from one sample to
 * the next, and hands it to Synth.Finish.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;

namespace Outbreak.FirstPerson;

/// <summary>
/// The framework's default sounds, made in code: no files to ship or lose. Each is deterministic (fixed
/// noise seeds) and made on first use through the catalogue. A new sound is a maker below, a line in
/// <see cref="AddTo"/> and a property.
/// </summary>
public static class FPSounds
{
    /// <summary>A crack, a thump and a short rumble.</summary>
    public static AudioClip Gunshot => FPAssets.Get<AudioClip>("fp/sounds/gunshot");

    /// <summary>A dull thud: bullets into bodies and walls, falling objects.</summary>
    public static AudioClip Impact => FPAssets.Get<AudioClip>("fp/sounds/impact");

    /// <summary>A low, wavering, throaty moan.</summary>
    public static AudioClip ZombieGroan => FPAssets.Get<AudioClip>("fp/sounds/zombie groan");

    internal static void AddTo(Assets assets) => assets
        .Add("fp/sounds/gunshot", MakeGunshot)
        .Add("fp/sounds/impact", MakeImpact)
        .Add("fp/sounds/zombie groan", MakeZombieGroan);

    private static AudioClip MakeGunshot()
    {
        // At 0.55 s the slowest layer, the tail, has decayed to exp(-0.55 / 0.2), about 6%, so the
        // cut at the end is faint.
        var n = (int)(0.55f * Synth.EffectRate);
        var s = new float[n];
        var noise = new WhiteNoise(0x6A75);
        float crackLp = 0f, bodyLp = 0f, tailLp = 0f, thumpPhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.EffectRate;
            var w = noise.Next();
            // Subtracting the low-passed noise from the noise itself leaves the bright part for
            // the crack.
            crackLp += Synth.OnePole(3000f, Synth.EffectRate) * (w - crackLp);
            var crack = (w - crackLp) * MathF.Exp(-t / 0.01f);
            // The cutoff slides from 4000 Hz towards 300 Hz, so the blast dulls as it fades.
            bodyLp += Synth.OnePole(300f + 3700f * MathF.Exp(-t / 0.05f), Synth.EffectRate) * (w - bodyLp);
            var body = bodyLp * MathF.Exp(-t / 0.09f) * 2.2f;
            // Phase is summed step by step because the pitch falls from 165 Hz towards 45 Hz;
            // frequency times t would bend the sweep.
            thumpPhase += (45f + 120f * MathF.Exp(-t / 0.04f)) / Synth.EffectRate;
            var thump = MathF.Sin(2f * MathF.PI * thumpPhase) * MathF.Exp(-t / 0.07f);
            tailLp += Synth.OnePole(500f, Synth.EffectRate) * (w - tailLp);
            var tail = tailLp * MathF.Exp(-t / 0.2f) * 1.5f;
            var attack = Math.Min(1f, t / 0.0005f);
            // Tanh squeezes the summed layers into -1 to 1, so loud peaks saturate instead of
            // clipping hard.
            s[i] = MathF.Tanh(1.6f * attack * (0.9f * crack + body + 0.8f * thump + tail));
        }
        return Synth.Finish("gunshot", s, Synth.EffectRate, 1, 0.95f);
    }

    private static AudioClip MakeImpact()
    {
        var n = (int)(0.25f * Synth.EffectRate);
        var s = new float[n];
        var noise = new WhiteNoise(0x1A9C);
        float lp = 0f, phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.EffectRate;
            lp += Synth.OnePole(1200f, Synth.EffectRate) * (noise.Next() - lp);
            // The thud drops from 100 Hz towards 50 Hz.
            phase += (50f + 50f * MathF.Exp(-t / 0.03f)) / Synth.EffectRate;
            var attack = Math.Min(1f, t / 0.001f);
            s[i] = attack * (MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.045f) + 2.5f * lp * MathF.Exp(-t / 0.02f));
        }
        return Synth.Finish("impact", s, Synth.EffectRate, 1, 0.85f);
    }

    private static AudioClip MakeZombieGroan()
    {
        const float seconds = 1.6f;
        var n = (int)(seconds * Synth.EffectRate);
        var s = new float[n];
        var noise = new WhiteNoise(0x2B1E);
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        float phase = 0f, subPhase = 0f, jitter = 0f, breath = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.EffectRate;
            var u = t / seconds;
            var w = noise.Next();
            // The tiny step smooths the noise into a slow drift, which makes the pitch wander
            // rather than hiss.
            jitter += 0.002f * (w - jitter);
            var pitch = 92f - 22f * u + 9f * MathF.Sin(2f * MathF.PI * 0.8f * t) + 4f * MathF.Sin(2f * MathF.PI * 3.3f * t) + 300f * jitter;
            phase = Synth.Frac(phase + pitch / Synth.EffectRate);
            // The lower voice keeps its own phase, since half of the wrapped main phase would
            // never pass 0.5.
            subPhase = Synth.Frac(subPhase + 0.5f * pitch / Synth.EffectRate);
            // A buzzy throat with a growl an octave down.
            var voice = (2f * phase - 1f) + 0.35f * (2f * subPhase - 1f);
            breath += 0.3f * (w - breath);
            var src = voice + 0.5f * breath;
            // The mouth opens from "uu" to "aa" and half closes again.
            var open = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f));
            // Retuning every 32 samples spares work, and sample 0 qualifies, so the filters are
            // tuned before their first Run.
            if (i % 32 == 0)
            {
                // The opening peaks about 0.62 s in, taking this band from 330 Hz to 660 Hz, and
                // is back at 0 by about 1.23 s.
                f1.BandPass(330f + 330f * open, 5f, Synth.EffectRate);
                f2.BandPass(750f + 400f * open, 6f, Synth.EffectRate);
                f3.BandPass(2400f, 8f, Synth.EffectRate);
            }
            var y = f1.Run(src) + 0.6f * f2.Run(src) + 0.15f * f3.Run(src);
            // Fades in over 0.25 s and out over the last 0.45 s, with a 5.5 Hz tremble between 0.7
            // and 1.
            var env = Math.Min(1f, t / 0.25f) * Math.Min(1f, (seconds - t) / 0.45f) * (0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 5.5f * t));
            s[i] = MathF.Tanh(2.5f * y * env);
        }
        return Synth.Finish("zombie groan", s, Synth.EffectRate, 1, 0.8f);
    }
}
