using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;

namespace Outbreak.FirstPerson;

/// <summary>
/// The zombies' voices, made in code like <see cref="FPSounds"/>: five cries for each kind (idle, alert, attack, hurt,
/// death) from one throat model (a buzzing source with a growl an octave down, breath, three formants that open and
/// close) tuned per kind: the walker's moan, the runner's high shriek and panting, the brute's low roar, the spitter's
/// gurgle, the boss's deep bellow. Plus the spitter's glob leaving the mouth and landing.
/// </summary>
public static class ZombieSounds
{
    /// <summary>A cry: its length, pitch from start to end, how the voice wavers and growls, how much breath, the throat's size
    /// (formants times <see cref="Throat"/>), how wide the mouth opens, how hard it is driven, a bubbling, panting bursts.</summary>
    private readonly record struct Cry(
        float Seconds, float Pitch, float PitchEnd, float Wobble, float Growl, float Breath, float Throat, float Open, float Rasp,
        float Attack, float Release, uint Seed, float Gurgle = 0f, int Pant = 0);

    private static readonly string[] CryNames = ["idle", "alert", "attack", "hurt", "death"];

    // Process-wide, like the clips they hold.
    private static readonly ZombieVoice?[] Voices = new ZombieVoice?[Enum.GetValues<ZombieKind>().Length];

    /// <summary>The five cries of <paramref name="kind"/>, each made on first use.</summary>
    public static ZombieVoice VoiceOf(ZombieKind kind)
    {
        var i = (int)kind;
        if ((uint)i >= (uint)Voices.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such zombie kind");
        return Voices[i] ??= new ZombieVoice(Get(kind, 0), Get(kind, 1), Get(kind, 2), Get(kind, 3), Get(kind, 4));
    }

    /// <summary>A wet hawk: the glob leaving the spitter's mouth.</summary>
    public static AudioClip SpitLaunch => FPAssets.Get<AudioClip>("fp/sounds/spit launch");

    /// <summary>A splat and a fizz: the glob landing.</summary>
    public static AudioClip SpitSplash => FPAssets.Get<AudioClip>("fp/sounds/spit splash");

    /// <summary>The catalogue name of one cry ("fp/sounds/runner alert"); the walker's idle is the framework's groan.</summary>
    public static string NameOf(ZombieKind kind, int cry) =>
        kind == ZombieKind.Walker && cry == 0 ? "fp/sounds/zombie groan" : $"fp/sounds/{kind.ToString().ToLowerInvariant()} {CryNames[cry]}";

    internal static void AddTo(Assets assets)
    {
        foreach (var kind in Enum.GetValues<ZombieKind>())
            for (var cry = 0; cry < CryNames.Length; cry++)
            {
                if (kind == ZombieKind.Walker && cry == 0) continue;
                var shape = Shape(kind, cry);
                var name = NameOf(kind, cry);
                assets.Add(name, () => Voice(name[10..], shape));
            }
        assets.Add("fp/sounds/spit launch", MakeSpitLaunch).Add("fp/sounds/spit splash", MakeSpitSplash);
    }

    private static AudioClip Get(ZombieKind kind, int cry) => FPAssets.Get<AudioClip>(NameOf(kind, cry));

    // Cries in the order idle, alert, attack, hurt, death.
    private static Cry Shape(ZombieKind kind, int cry) => (kind, cry) switch
    {
        (ZombieKind.Walker, 1) => new(1f, 110f, 135f, 0.08f, 0.4f, 0.6f, 1f, 1f, 3.5f, 0.05f, 0.35f, 0x51A1),
        (ZombieKind.Walker, 2) => new(0.55f, 125f, 95f, 0.05f, 0.5f, 0.8f, 1f, 0.9f, 4f, 0.02f, 0.2f, 0x51A2),
        (ZombieKind.Walker, 3) => new(0.35f, 140f, 175f, 0.04f, 0.2f, 0.5f, 1f, 0.8f, 3f, 0.01f, 0.15f, 0x51A3),
        (ZombieKind.Walker, _) => new(1.6f, 100f, 55f, 0.12f, 0.5f, 0.7f, 1f, 0.7f, 2.5f, 0.05f, 0.8f, 0x51A4),

        (ZombieKind.Runner, 0) => new(1.3f, 210f, 195f, 0.05f, 0.1f, 2.6f, 1.35f, 0.5f, 2f, 0.02f, 0.2f, 0x52A0, Pant: 4),
        (ZombieKind.Runner, 1) => new(0.9f, 320f, 480f, 0.05f, 0.1f, 0.9f, 1.35f, 1f, 4.5f, 0.02f, 0.3f, 0x52A1),
        (ZombieKind.Runner, 2) => new(0.4f, 380f, 300f, 0.04f, 0.15f, 1f, 1.35f, 1f, 5f, 0.01f, 0.15f, 0x52A2),
        (ZombieKind.Runner, 3) => new(0.3f, 420f, 520f, 0.04f, 0.1f, 0.8f, 1.35f, 0.9f, 4f, 0.01f, 0.12f, 0x52A3),
        (ZombieKind.Runner, _) => new(1.1f, 330f, 150f, 0.1f, 0.2f, 1.1f, 1.35f, 0.9f, 3.5f, 0.02f, 0.5f, 0x52A4),

        (ZombieKind.Brute, 0) => new(1.9f, 62f, 52f, 0.08f, 0.8f, 0.5f, 0.7f, 0.6f, 2.5f, 0.2f, 0.6f, 0x53A0),
        (ZombieKind.Brute, 1) => new(1.3f, 70f, 82f, 0.06f, 0.9f, 1f, 0.7f, 1f, 5f, 0.08f, 0.45f, 0x53A1),
        (ZombieKind.Brute, 2) => new(0.8f, 80f, 58f, 0.05f, 0.9f, 0.8f, 0.7f, 0.9f, 4.5f, 0.03f, 0.3f, 0x53A2),
        (ZombieKind.Brute, 3) => new(0.4f, 85f, 100f, 0.04f, 0.7f, 0.6f, 0.7f, 0.8f, 3.5f, 0.02f, 0.15f, 0x53A3),
        (ZombieKind.Brute, _) => new(2f, 70f, 35f, 0.1f, 0.9f, 0.7f, 0.7f, 0.7f, 3f, 0.05f, 1f, 0x53A4),

        (ZombieKind.Spitter, 0) => new(1.4f, 150f, 130f, 0.06f, 0.3f, 1f, 1.15f, 0.4f, 2f, 0.1f, 0.4f, 0x54A0, Gurgle: 0.8f),
        (ZombieKind.Spitter, 1) => new(0.9f, 170f, 230f, 0.05f, 0.2f, 1.6f, 1.15f, 1f, 3.5f, 0.03f, 0.3f, 0x54A1, Gurgle: 0.5f),
        (ZombieKind.Spitter, 2) => new(0.6f, 140f, 200f, 0.05f, 0.3f, 1.2f, 1.15f, 1f, 3f, 0.05f, 0.15f, 0x54A2, Gurgle: 0.9f),
        (ZombieKind.Spitter, 3) => new(0.35f, 190f, 240f, 0.04f, 0.2f, 0.8f, 1.15f, 0.8f, 3f, 0.01f, 0.12f, 0x54A3, Gurgle: 0.4f),
        (ZombieKind.Spitter, _) => new(1.4f, 160f, 70f, 0.1f, 0.3f, 1f, 1.15f, 0.8f, 2.5f, 0.03f, 0.7f, 0x54A4, Gurgle: 1f),

        (ZombieKind.Boss, 0) => new(2.2f, 50f, 44f, 0.08f, 1f, 0.6f, 0.6f, 0.5f, 3f, 0.25f, 0.7f, 0x55A0),
        (ZombieKind.Boss, 1) => new(1.6f, 58f, 72f, 0.06f, 1f, 1.2f, 0.6f, 1f, 6f, 0.08f, 0.55f, 0x55A1),
        (ZombieKind.Boss, 2) => new(0.9f, 66f, 48f, 0.05f, 1f, 0.9f, 0.6f, 0.9f, 5f, 0.04f, 0.3f, 0x55A2),
        (ZombieKind.Boss, 3) => new(0.45f, 72f, 86f, 0.04f, 0.9f, 0.6f, 0.6f, 0.8f, 4f, 0.02f, 0.18f, 0x55A3),
        _ => new(2.6f, 60f, 28f, 0.1f, 1f, 0.8f, 0.6f, 0.7f, 3.5f, 0.05f, 1.2f, 0x55A4),
    };

    private static AudioClip Voice(string name, Cry c)
    {
        var rate = Synth.EffectRate;
        var n = (int)(c.Seconds * rate);
        var s = new float[n];
        var noise = new WhiteNoise(c.Seed);
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        float phase = 0f, subPhase = 0f, jitter = 0f, breath = 0f, bubble = 0f, bubbleTarget = 0f, bubblePhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var u = t / c.Seconds;
            var w = noise.Next();
            jitter += 0.002f * (w - jitter);
            var pitch = (c.Pitch + (c.PitchEnd - c.Pitch) * u)
                        * (1f + c.Wobble * (0.7f * MathF.Sin(2f * MathF.PI * 0.8f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 3.3f * t)) + 3f * jitter);
            phase = Synth.Frac(phase + pitch / rate);
            subPhase = Synth.Frac(subPhase + 0.5f * pitch / rate);
            // A buzzing throat with a growl an octave down, and the breath through it.
            var voice = (2f * phase - 1f) + c.Growl * (2f * subPhase - 1f);
            breath += 0.3f * (w - breath);
            var src = voice + c.Breath * breath;
            // The mouth opens and half closes again over the cry.
            var open = c.Open * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f));
            if (i % 32 == 0)
            {
                f1.BandPass((330f + 330f * open) * c.Throat, 5f, rate);
                f2.BandPass((750f + 400f * open) * c.Throat, 6f, rate);
                f3.BandPass(2400f * c.Throat, 8f, rate);
            }
            var y = f1.Run(src) + 0.6f * f2.Run(src) + 0.15f * f3.Run(src);
            var env = MathF.Min(1f, t / c.Attack) * MathF.Min(1f, (c.Seconds - t) / c.Release) * (0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 5.5f * t));
            if (c.Pant > 0)
            {
                // Breaths in bursts, a gasp each.
                var burst = MathF.Max(0f, MathF.Sin(MathF.PI * c.Pant * u));
                env *= burst * burst;
            }
            if (c.Gurgle > 0f)
            {
                // Fluid in the throat: the voice bubbles at a rate that wanders.
                if (i % 600 == 0) bubbleTarget = noise.Next();
                bubble += 0.002f * (bubbleTarget - bubble);
                bubblePhase = Synth.Frac(bubblePhase + (20f + 9f * bubble) / rate);
                env *= 1f - c.Gurgle * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * bubblePhase));
            }
            s[i] = MathF.Tanh(c.Rasp * y * env);
        }
        return Synth.Finish(name, s, rate, 1, 0.8f);
    }

    private static AudioClip MakeSpitLaunch()
    {
        const float seconds = 0.32f;
        var rate = Synth.EffectRate;
        var n = (int)(seconds * rate);
        var s = new float[n];
        var noise = new WhiteNoise(0x5917);
        var band = new Biquad();
        float pop = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            if (i % 32 == 0) band.BandPass(1400f - 900f * t / seconds, 3f, rate);
            // A throaty hawk, then a wet pop as it leaves the lips.
            var hawk = band.Run(noise.Next()) * MathF.Min(1f, t / 0.02f) * MathF.Exp(-t / 0.12f);
            pop = Synth.Frac(pop + (180f - 120f * MathF.Min(1f, t / 0.05f)) / rate);
            var lips = MathF.Sin(2f * MathF.PI * pop) * MathF.Exp(-MathF.Max(0f, t - 0.06f) / 0.03f) * (t > 0.06f ? 1f : t / 0.06f);
            s[i] = MathF.Tanh(2.5f * hawk + 0.6f * lips);
        }
        return Synth.Finish("spit launch", s, rate, 1, 0.8f);
    }

    private static AudioClip MakeSpitSplash()
    {
        const float seconds = 0.5f;
        var rate = Synth.EffectRate;
        var n = (int)(seconds * rate);
        var s = new float[n];
        var noise = new WhiteNoise(0x5A1A);
        var band = new Biquad();
        band.BandPass(900f, 1.5f, rate);
        float lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var w = noise.Next();
            // The splat: a thick thump of noise.
            lp += Synth.OnePole(700f, rate) * (w - lp);
            var splat = lp * MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / 0.05f) * 3f;
            // Then the fizz of it eating into what it hit, in crackles.
            var crackle = band.Run(w) * (w > 0.7f ? 1.6f : 0.5f) * MathF.Exp(-t / 0.2f) * MathF.Min(1f, t / 0.04f);
            s[i] = MathF.Tanh(splat + crackle);
        }
        return Synth.Finish("spit splash", s, rate, 1, 0.8f);
    }
}
