using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code: oscillators, a one-pole filter step, panning, notes mixed into
/// a looping stereo buffer and the finish every clip gets (a click-free tail and a set peak). With
/// <see cref="WhiteNoise"/>, <see cref="Biquad"/> and <see cref="Wavetable"/> this is all a game needs to
/// ship its sounds without files.
/// </summary>
public static class Synth
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;

    /// <summary>A sine beep with a soft edge at both ends (not cached: keep the clip you make).</summary>
    public static AudioClip MakeTone(string name, float frequency, float seconds, float volume = 0.5f)
    {
        if (!float.IsFinite(frequency) || frequency <= 0f || frequency >= EffectRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"tone frequency must be between 0 and {EffectRate / 2} Hz");
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 60f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "tone length must be between 0 and 60 s");
        var n = Math.Max(1, (int)(seconds * EffectRate));
        var s = new float[n];
        var edge = Math.Min(0.008f, seconds / 4f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / EffectRate;
            var env = Math.Min(1f, Math.Min(t / edge, (seconds - t) / edge)) * MathF.Exp(-t * 6f);
            s[i] = env * (Sine(frequency * t) + 0.2f * Sine(2f * frequency * t));
        }
        return Finish(name, s, EffectRate, 1, Mathf.Clamp01(volume));
    }

    /// <summary>
    /// Turns raw samples into a clip: a few milliseconds to silence at the end (unless
    /// <paramref name="fadeOut"/> is off, for loops), then scaled so the loudest sample is <paramref name="peak"/>.
    /// Takes ownership of <paramref name="samples"/>.
    /// </summary>
    public static AudioClip Finish(string name, float[] samples, int rate, int channels, float peak, bool fadeOut = true)
    {
        if (fadeOut)
        {
            // Cutting the sound off then never clicks.
            var fade = Math.Min(samples.Length / channels, rate / 200);
            for (var k = 0; k < fade; k++)
                for (var c = 0; c < channels; c++)
                    samples[samples.Length - (k + 1) * channels + c] *= (float)k / fade;
        }
        var max = 0f;
        foreach (var v in samples) max = Math.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * k, -1f, 1f);
        }
        return AudioClip.Adopt(name, samples, rate, channels);
    }

    // ---- mixing into a looping stereo buffer ----

    /// <summary>A held note with a slow swell and a long release; what runs past the loop's end wraps to its start.</summary>
    public static void Note(float[] mix, int rate, float[] table, float freq, float start, float hold, float attack, float release, float amp, float pan)
    {
        var frames = mix.Length / 2;
        var first = (int)(start * rate);
        var count = (int)((hold + release) * rate);
        var (left, right) = PanGains(pan);
        for (var k = 0; k < count; k++)
        {
            var t = (float)k / rate;
            float env;
            if (t < attack) env = Mathf.SmoothStep(t / attack);
            else if (t < hold) env = 1f;
            else env = 1f - Mathf.SmoothStep((t - hold) / release);
            var v = amp * env * Wavetable.Read(table, freq * t);
            var i = (first + k) % frames;
            mix[2 * i] += v * left;
            mix[2 * i + 1] += v * right;
        }
    }

    /// <summary>A struck note: quick rise, exponential fall, soft cut at the end; wraps like <see cref="Note"/>.</summary>
    public static void Pluck(float[] mix, int rate, float[] table, float freq, float start, float length, float decay, float amp, float pan)
    {
        var frames = mix.Length / 2;
        var first = (int)(start * rate);
        var count = (int)(length * rate);
        var (left, right) = PanGains(pan);
        for (var k = 0; k < count; k++)
        {
            var t = (float)k / rate;
            var env = Math.Min(1f, t / 0.012f) * MathF.Exp(-t / decay) * Math.Min(1f, (length - t) / 0.05f);
            var v = amp * env * Wavetable.Read(table, freq * t);
            var i = (first + k) % frames;
            mix[2 * i] += v * left;
            mix[2 * i + 1] += v * right;
        }
    }

    // ---- small signal helpers ----

    /// <summary>A sine <paramref name="cycles"/> periods in.</summary>
    public static float Sine(float cycles) => MathF.Sin(2f * MathF.PI * Frac(cycles));

    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>The frequency ratio of an interval in cents (100 to a semitone).</summary>
    public static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);

    /// <summary>Equal-power gains for a pan from 0 (left) to 1 (right).</summary>
    public static (float Left, float Right) PanGains(float pan) =>
        (MathF.Cos(pan * MathF.PI / 2f), MathF.Sin(pan * MathF.PI / 2f));

    /// <summary>The step of a one-pole low-pass at <paramref name="cutoff"/> Hz: <c>y += OnePole(...) * (x - y)</c>.</summary>
    public static float OnePole(float cutoff, int rate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
}
