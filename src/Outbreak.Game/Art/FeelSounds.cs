using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;

namespace Outbreak.Game.Art;

/// <summary>
/// The level's feedback sounds, made in code like the engine's stock sounds: a hit, a kill, a pickup, a
/// notice popping up, the chest's reveal, a footstep and a reload. Each is deterministic (fixed noise seeds),
/// made once on first use, mono at 44.1 kHz and left with headroom below full scale.
/// </summary>
public static class FeelSounds
{
    public const int Rate = 44100;

    /// <summary>The loudest sample of every clip: some room below full scale, so mixing several never clips.</summary>
    public const float Peak = 0.85f;

    internal static void AddTo(Assets assets) => assets
        .Add("feel sounds/hit", MakeHit)
        .Add("feel sounds/kill", MakeKill)
        .Add("feel sounds/pickup", MakePickup)
        .Add("feel sounds/toast", MakeToast)
        .Add("feel sounds/chest reveal", MakeChestReveal)
        .Add("feel sounds/footstep", MakeFootstep)
        .Add("feel sounds/reload", MakeReload);

    /// <summary>A short, dry tick with a thud under it: a shot landed. 0.09 s.</summary>
    public static AudioClip Hit => GameAssets.Get<AudioClip>("feel sounds/hit");

    /// <summary>A heavy thump and a rising two-note chime: the shot killed. 0.4 s.</summary>
    public static AudioClip Kill => GameAssets.Get<AudioClip>("feel sounds/kill");

    /// <summary>Three quick rising bell notes: something was taken. 0.35 s.</summary>
    public static AudioClip Pickup => GameAssets.Get<AudioClip>("feel sounds/pickup");

    /// <summary>A soft rising blip: a notice pops up. 0.2 s.</summary>
    public static AudioClip Toast => GameAssets.Get<AudioClip>("feel sounds/toast");

    /// <summary>A shimmer swelling into a bright major arpeggio: the chest shows what it gives. 1.2 s.</summary>
    public static AudioClip ChestReveal => GameAssets.Get<AudioClip>("feel sounds/chest reveal");

    /// <summary>A muffled step on hard ground. 0.16 s.</summary>
    public static AudioClip Footstep => GameAssets.Get<AudioClip>("feel sounds/footstep");

    /// <summary>The magazine out, then in with a click. 0.6 s.</summary>
    public static AudioClip Reload => GameAssets.Get<AudioClip>("feel sounds/reload");

    /// <summary>Every clip by name, for checks and the asset list.</summary>
    public static IReadOnlyList<(string Name, Func<AudioClip> Clip)> All { get; } =
    [
        ("hit", () => Hit),
        ("kill", () => Kill),
        ("pickup", () => Pickup),
        ("toast", () => Toast),
        ("chest reveal", () => ChestReveal),
        ("footstep", () => Footstep),
        ("reload", () => Reload),
    ];

    private static AudioClip MakeHit()
    {
        var s = Buffer(0.09f);
        var noise = new WhiteNoise(0x417);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            lp += OnePole(2500f) * (noise.Next() - lp);
            var tick = MathF.Sin(2f * MathF.PI * 1900f * t) * MathF.Exp(-t / 0.012f);
            var tap = lp * MathF.Exp(-t / 0.006f) * 2f;
            var thud = MathF.Sin(2f * MathF.PI * (140f - 500f * t) * t) * MathF.Exp(-t / 0.03f);
            s[i] = Attack(t, 0.0008f) * (0.7f * tick + 0.5f * tap + 0.6f * thud);
        }
        return Finish("hit", s);
    }

    private static AudioClip MakeKill()
    {
        var s = Buffer(0.4f);
        var noise = new WhiteNoise(0x5C11);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            lp += OnePole(900f) * (noise.Next() - lp);
            var thump = MathF.Sin(2f * MathF.PI * (95f - 120f * t) * t) * MathF.Exp(-t / 0.07f) + 1.5f * lp * MathF.Exp(-t / 0.02f);
            var first = Bell(t - 0.03f, 880f, 0.07f);
            var second = Bell(t - 0.11f, 1320f, 0.11f);
            s[i] = Attack(t, 0.001f) * (0.8f * thump + 0.45f * first + 0.45f * second);
        }
        return Finish("kill", s);
    }

    private static AudioClip MakePickup()
    {
        var s = Buffer(0.35f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            s[i] = Bell(t, 660f, 0.06f) + Bell(t - 0.07f, 880f, 0.06f) + 1.2f * Bell(t - 0.14f, 1320f, 0.08f);
        }
        return Finish("pickup", s);
    }

    private static AudioClip MakeToast()
    {
        const float seconds = 0.2f;
        var s = Buffer(seconds);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var u = t / seconds;
            phase += (480f + 420f * MathF.Sqrt(u)) / Rate;
            var env = Attack(t, 0.01f) * MathF.Exp(-t / 0.06f);
            s[i] = env * (MathF.Sin(2f * MathF.PI * phase) + 0.25f * MathF.Sin(4f * MathF.PI * phase));
        }
        return Finish("toast", s);
    }

    private static AudioClip MakeChestReveal()
    {
        const float seconds = 1.2f;
        var s = Buffer(seconds);
        var noise = new WhiteNoise(0xC4E5);
        float hp = 0f, last = 0f;
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // A high, airy shimmer swelling up to the first note and fading under the rest.
            var w = noise.Next();
            hp += 0.2f * (w - last - hp);
            last = w;
            var swell = t < 0.25f ? t / 0.25f : MathF.Exp(-(t - 0.25f) / 0.3f);
            var shimmer = hp * swell * 0.6f;
            var v = 0f;
            for (var n = 0; n < notes.Length; n++) v += Bell(t - 0.22f - n * 0.09f, notes[n], n == notes.Length - 1 ? 0.35f : 0.18f);
            s[i] = shimmer + 0.7f * v;
        }
        return Finish("chest reveal", s);
    }

    private static AudioClip MakeFootstep()
    {
        var s = Buffer(0.16f);
        var noise = new WhiteNoise(0xF007);
        float lp = 0f, lp2 = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var w = noise.Next();
            lp += OnePole(700f) * (w - lp);
            lp2 += OnePole(2200f) * (w - lp2);
            // Heel, then the sole rolling down a few milliseconds later.
            var heel = MathF.Exp(-t / 0.018f);
            var sole = t > 0.035f ? MathF.Exp(-(t - 0.035f) / 0.03f) * 0.6f : 0f;
            var thud = MathF.Sin(2f * MathF.PI * 75f * t) * MathF.Exp(-t / 0.03f);
            s[i] = Attack(t, 0.002f) * ((heel + sole) * (1.6f * lp + 0.3f * lp2) + 0.5f * thud);
        }
        return Finish("footstep", s);
    }

    private static AudioClip MakeReload()
    {
        var s = Buffer(0.6f);
        var noise = new WhiteNoise(0x2E10);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var w = noise.Next();
            s[i] = Clack(t, w, 1.0f, 2600f) + Clack(t - 0.32f, w, 0.8f, 3400f) + Clack(t - 0.4f, w, 0.9f, 4200f);
        }
        return Finish("reload", s);
    }

    // ---- parts ----

    /// <summary>A struck bell-like note from <paramref name="t"/> = 0: a soft start, a ring that dies away.</summary>
    private static float Bell(float t, float freq, float decay)
    {
        if (t < 0f) return 0f;
        var ring = MathF.Exp(-t / decay);
        return Attack(t, 0.003f) * ring * (MathF.Sin(2f * MathF.PI * freq * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2.01f * freq * t) * ring);
    }

    /// <summary>A metallic click: a ringing tone and a burst of noise, both very short.</summary>
    private static float Clack(float t, float noise, float amp, float freq)
    {
        if (t < 0f) return 0f;
        return amp * Attack(t, 0.0005f) * (MathF.Sin(2f * MathF.PI * freq * t) * MathF.Exp(-t / 0.015f) + noise * MathF.Exp(-t / 0.004f));
    }

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    private static float Time(int i) => (float)i / Rate;

    private static float Attack(float t, float rise) => Math.Min(1f, t / rise);

    private static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);

    /// <summary>Fades the last few milliseconds to silence (a cut never clicks) and scales the loudest sample to <see cref="Peak"/>.</summary>
    private static AudioClip Finish(string name, float[] s)
    {
        var fade = Math.Min(s.Length, Rate / 200);
        for (var k = 0; k < fade; k++) s[s.Length - 1 - k] *= (float)k / fade;
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
            for (var i = 0; i < s.Length; i++) s[i] *= Peak / max;
        return AudioClip.FromSamples(name, s, Rate);
    }
}
