namespace Outbreak.Engine.Audio;

/// <summary>
/// The game's stock sounds, made in code: no files to ship or lose. Every sound is deterministic (fixed
/// noise seeds) and made once, on first use.
/// </summary>
public static class Synth
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;

    private static readonly Lazy<AudioClip> uiClick = new(MakeUiClick);
    private static readonly Lazy<AudioClip> tone = new(MakeStockTone);
    private static readonly Lazy<AudioClip> gunshot = new(MakeGunshot);
    private static readonly Lazy<AudioClip> impact = new(MakeImpact);
    private static readonly Lazy<AudioClip> zombieGroan = new(MakeZombieGroan);
    private static readonly Lazy<AudioClip> menuTheme = new(MakeMenuTheme);

    /// <summary>A short bright tick for buttons.</summary>
    public static AudioClip UiClick => uiClick.Value;

    /// <summary>A soft 660 Hz beep, 0.18 s.</summary>
    public static AudioClip Tone => tone.Value;

    /// <summary>A crack, a thump and a short rumble.</summary>
    public static AudioClip Gunshot => gunshot.Value;

    /// <summary>A dull thud: bullets into bodies and walls, falling objects.</summary>
    public static AudioClip Impact => impact.Value;

    /// <summary>A low, wavering, throaty moan.</summary>
    public static AudioClip ZombieGroan => zombieGroan.Value;

    /// <summary>A 12 s minor-key pad over a soft pulse; the end runs into the start without a seam, so loop it.</summary>
    public static AudioClip MenuTheme => menuTheme.Value;

    /// <summary>Every stock sound with the maker that builds it afresh (the cached ones are built by the same makers).</summary>
    internal static IReadOnlyList<(Func<AudioClip> Cached, Func<AudioClip> Make)> Stock { get; } =
    [
        (() => UiClick, MakeUiClick),
        (() => Tone, MakeStockTone),
        (() => Gunshot, MakeGunshot),
        (() => Impact, MakeImpact),
        (() => ZombieGroan, MakeZombieGroan),
        (() => MenuTheme, MakeMenuTheme),
    ];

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

    // ---- effects ----

    private static AudioClip MakeStockTone() => MakeTone("tone", 660f, 0.18f);

    private static AudioClip MakeUiClick()
    {
        var n = (int)(0.04f * EffectRate);
        var s = new float[n];
        var noise = new Noise(0xC11C);
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / EffectRate;
            lp += 0.5f * (noise.Next() - lp);
            s[i] = MathF.Exp(-t / 0.006f) * (0.7f * Sine(2200f * t) + 0.3f * Sine(1250f * t))
                 + 0.4f * lp * MathF.Exp(-t / 0.0015f);
        }
        return Finish("ui click", s, EffectRate, 1, 0.6f);
    }

    private static AudioClip MakeGunshot()
    {
        var n = (int)(0.55f * EffectRate);
        var s = new float[n];
        var noise = new Noise(0x6A75);
        float crackLp = 0f, bodyLp = 0f, tailLp = 0f, thumpPhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / EffectRate;
            var w = noise.Next();
            crackLp += OnePole(3000f, EffectRate) * (w - crackLp);
            var crack = (w - crackLp) * MathF.Exp(-t / 0.01f);
            bodyLp += OnePole(300f + 3700f * MathF.Exp(-t / 0.05f), EffectRate) * (w - bodyLp);
            var body = bodyLp * MathF.Exp(-t / 0.09f) * 2.2f;
            thumpPhase += (45f + 120f * MathF.Exp(-t / 0.04f)) / EffectRate;
            var thump = MathF.Sin(2f * MathF.PI * thumpPhase) * MathF.Exp(-t / 0.07f);
            tailLp += OnePole(500f, EffectRate) * (w - tailLp);
            var tail = tailLp * MathF.Exp(-t / 0.2f) * 1.5f;
            var attack = Math.Min(1f, t / 0.0005f);
            s[i] = MathF.Tanh(1.6f * attack * (0.9f * crack + body + 0.8f * thump + tail));
        }
        return Finish("gunshot", s, EffectRate, 1, 0.95f);
    }

    private static AudioClip MakeImpact()
    {
        var n = (int)(0.25f * EffectRate);
        var s = new float[n];
        var noise = new Noise(0x1A9C);
        float lp = 0f, phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / EffectRate;
            lp += OnePole(1200f, EffectRate) * (noise.Next() - lp);
            phase += (50f + 50f * MathF.Exp(-t / 0.03f)) / EffectRate;
            var attack = Math.Min(1f, t / 0.001f);
            s[i] = attack * (MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.045f) + 2.5f * lp * MathF.Exp(-t / 0.02f));
        }
        return Finish("impact", s, EffectRate, 1, 0.85f);
    }

    private static AudioClip MakeZombieGroan()
    {
        const float seconds = 1.6f;
        var n = (int)(seconds * EffectRate);
        var s = new float[n];
        var noise = new Noise(0x2B1E);
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        float phase = 0f, subPhase = 0f, jitter = 0f, breath = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / EffectRate;
            var u = t / seconds;
            var w = noise.Next();
            jitter += 0.002f * (w - jitter);
            var pitch = 92f - 22f * u + 9f * MathF.Sin(2f * MathF.PI * 0.8f * t) + 4f * MathF.Sin(2f * MathF.PI * 3.3f * t) + 300f * jitter;
            phase = Frac(phase + pitch / EffectRate);
            subPhase = Frac(subPhase + 0.5f * pitch / EffectRate);
            // A buzzy throat with a growl an octave down.
            var voice = (2f * phase - 1f) + 0.35f * (2f * subPhase - 1f);
            breath += 0.3f * (w - breath);
            var src = voice + 0.5f * breath;
            // The mouth opens from "uu" to "aa" and half closes again.
            var open = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f));
            if (i % 32 == 0)
            {
                f1.BandPass(330f + 330f * open, 5f, EffectRate);
                f2.BandPass(750f + 400f * open, 6f, EffectRate);
                f3.BandPass(2400f, 8f, EffectRate);
            }
            var y = f1.Run(src) + 0.6f * f2.Run(src) + 0.15f * f3.Run(src);
            var env = Math.Min(1f, t / 0.25f) * Math.Min(1f, (seconds - t) / 0.45f) * (0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 5.5f * t));
            s[i] = MathF.Tanh(2.5f * y * env);
        }
        return Finish("zombie groan", s, EffectRate, 1, 0.8f);
    }

    // ---- music ----

    private static AudioClip MakeMenuTheme()
    {
        const int rate = MusicRate;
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
                Note(mix, rate, pad, f * Cents(-7f), start, chordLength, 1.0f, 1.6f, 0.10f, 0.75f);
                Note(mix, rate, pad, f, start, chordLength, 1.0f, 1.6f, 0.10f, 0.5f);
                Note(mix, rate, pad, f * Cents(7f), start, chordLength, 1.0f, 1.6f, 0.10f, 0.25f);
            }
            for (var b = 0; b < beatsPerChord; b++)
            {
                var at = start + b * beat;
                Pluck(mix, rate, pad, roots[c], at, 0.7f, 0.25f, b == 0 ? 0.30f : 0.18f, 0.5f);
                // An off-beat bell from the chord, an octave up, alternating sides.
                var bellNote = chords[c][b == 3 ? 1 : b] * 2f;
                Pluck(mix, rate, bell, bellNote, at + beat / 2f, 0.9f, 0.35f, 0.05f, b % 2 == 0 ? 0.3f : 0.7f);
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
        return Finish("menu theme", mix, rate, 2, 0.7f, fadeOut: false);
    }

    /// <summary>A held note with a slow swell and a long release; what runs past the loop's end wraps to its start.</summary>
    private static void Note(float[] mix, int rate, float[] table, float freq, float start, float hold, float attack, float release, float amp, float pan)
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

    /// <summary>A struck note: quick rise, exponential fall, soft cut at the end.</summary>
    private static void Pluck(float[] mix, int rate, float[] table, float freq, float start, float length, float decay, float amp, float pan)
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

    // ---- helpers ----

    private static AudioClip Finish(string name, float[] samples, int rate, int channels, float peak, bool fadeOut = true)
    {
        if (fadeOut)
        {
            // A few milliseconds to silence, so cutting the sound off never clicks.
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

    private static float Sine(float cycles) => MathF.Sin(2f * MathF.PI * Frac(cycles));

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);

    private static (float Left, float Right) PanGains(float pan) =>
        (MathF.Cos(pan * MathF.PI / 2f), MathF.Sin(pan * MathF.PI / 2f));

    private static float OnePole(float cutoff, int rate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);

    /// <summary>White noise in [-1, 1) from a fixed seed (xorshift), so every run makes the same sound.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    /// <summary>A two-pole resonant filter; only the band-pass shape is needed here.</summary>
    private sealed class Biquad
    {
        private float b0, b2, a1, a2, x1, x2, y1, y2;

        public void BandPass(float freq, float q, int rate)
        {
            var w = 2f * MathF.PI * freq / rate;
            var alpha = MathF.Sin(w) / (2f * q);
            var a0 = 1f + alpha;
            b0 = alpha / a0;
            b2 = -alpha / a0;
            a1 = -2f * MathF.Cos(w) / a0;
            a2 = (1f - alpha) / a0;
        }

        public float Run(float x)
        {
            var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    /// <summary>One cycle of a waveform, read with linear interpolation: cheap enough for long music renders.</summary>
    private static class Wavetable
    {
        private const int Size = 4096;

        public static readonly float[] Sine = Build(static p => MathF.Sin(p));

        // Warm and round: the fundamental with a little second and third harmonic.
        public static readonly float[] Pad = Build(static p => MathF.Sin(p) + 0.25f * MathF.Sin(2f * p) + 0.1f * MathF.Sin(3f * p));

        public static float Read(float[] table, float cycles)
        {
            var x = Frac(cycles) * Size;
            var i = (int)x;
            var f = x - i;
            var a = table[i & (Size - 1)];
            var b = table[(i + 1) & (Size - 1)];
            return a + (b - a) * f;
        }

        private static float[] Build(Func<float, float> shape)
        {
            var t = new float[Size];
            for (var i = 0; i < Size; i++) t[i] = shape(2f * MathF.PI * i / Size);
            return t;
        }
    }
}
