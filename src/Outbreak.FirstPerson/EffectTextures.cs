/*
 * Draws four small effect images in code, pixel by pixel, so their shapes come from formulas
 * rather than image files. AddTo registers one factory per asset path, and the public properties
 * look textures up through FPAssets by those same paths, so a path changed in one place must be
 * changed in the other. The factories hold no shared state, and the two that scatter blobs use
 * fixed seeds, so every run draws the same picture.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;


namespace Outbreak.FirstPerson;

/// <summary>Small generated textures for the shooting effects: a flash star, a soft splat, a hole, a puff of mist.</summary>
public static class EffectTextures
{
    /// <summary>A white star with soft spikes on clear: tint it.</summary>
    public static Texture2D Flash => FPAssets.Get<Texture2D>("fp/effects/muzzle flash");

    /// <summary>An uneven white blob with droplets, for blood and sparks.</summary>
    public static Texture2D Splat => FPAssets.Get<Texture2D>("fp/effects/splat");

    /// <summary>A dark hole with a lighter ring of broken surface.</summary>
    public static Texture2D Hole => FPAssets.Get<Texture2D>("fp/effects/bullet hole");

    /// <summary>
    /// Hands over factories rather than finished textures, so when each one is drawn is up to
    /// Assets.
    /// </summary>
    internal static void AddTo(Assets assets) => assets
        .Add("fp/effects/muzzle flash", static () => MakeStar(64, 5, "muzzle flash"))
        .Add("fp/effects/splat", static () => MakeSplat(64, "splat"))
        .Add("fp/effects/bullet hole", static () => MakeHole(32, "bullet hole"))
        .Add("fp/effects/puff", static () => MakePuff(64, "puff"));

    /// <summary>A soft, lumpy white cloud fading to clear at its edge, for blood mist and dust.</summary>
    public static Texture2D Puff => FPAssets.Get<Texture2D>("fp/effects/puff");

    private static Texture2D MakeStar(int size, int spikes, string name)
    {
        var t = new Texture2D(size, size, name);
        // Half of the last pixel index (31.5 for 64), so dx and dy run from exactly -1 to 1; a
        // size of 1 would divide by zero.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / c;
                var dy = (y - c) / c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = MathF.Atan2(dy, dx);
                // The absolute value turns every half wave of the cosine into a spike, so halving
                // the angle factor gives exactly the requested number: 5 spikes, 72 degrees apart.
                // The sixth power narrows them.
                var spike = MathF.Pow(MathF.Abs(MathF.Cos(a * spikes * 0.5f)), 6f);
                var reach = 0.35f + 0.65f * spike;
                // Reach is 1 along a spike and 0.35 between two, so at r = 0.5 v is 0.5 on the
                // spike and 0 in the gap.
                var v = Math.Clamp(1f - r / reach, 0f, 1f);
                var core = Math.Clamp(1f - r / 0.3f, 0f, 1f);
                var alpha = Math.Clamp(v * v + core, 0f, 1f);
                // Blue drops from near 1 at the centre to 0.7 outside the core, warming the spikes
                // slightly.
                t.SetPixel(x, y, new Color(1f, 1f, 1f - 0.3f * (1f - core), alpha));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture2D MakeSplat(int size, string name)
    {
        var t = new Texture2D(size, size, name);
        // The fixed seed makes the draw order part of the shape: adding or reordering random calls
        // below changes the splat.
        var rng = new Random(7);
        var blobs = new (float X, float Y, float R)[9];
        blobs[0] = (0.5f, 0.5f, 0.28f);
        for (var i = 1; i < blobs.Length; i++)
        {
            var ang = rng.NextSingle() * MathF.Tau;
            var dist = 0.18f + rng.NextSingle() * 0.25f;
            blobs[i] = (0.5f + MathF.Cos(ang) * dist, 0.5f + MathF.Sin(ang) * dist, 0.04f + rng.NextSingle() * 0.09f);
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var alpha = 0f;
                foreach (var (bx, by, br) in blobs)
                {
                    var d = MathF.Sqrt((u - bx) * (u - bx) + (v - by) * (v - by));
                    // Taking the maximum keeps overlapping blobs from adding up, and the 0.03 ramp
                    // softens each rim over about two pixels at size 64.
                    alpha = MathF.Max(alpha, Math.Clamp((br - d) / 0.03f, 0f, 1f));
                }
                t.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture2D MakeHole(int size, string name)
    {
        var t = new Texture2D(size, size, name);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var shade = r < 0.45f ? 0.05f : 0.35f;
                // The ring starts at 0.7 alpha beside the opaque centre and reaches 0 at r = 1;
                // the clamp keeps the corners, where r exceeds 1, clear.
                var alpha = r < 0.45f ? 1f : Math.Clamp((1f - r) / 0.55f, 0f, 1f) * 0.7f;
                t.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture2D MakePuff(int size, string name)
    {
        var t = new Texture2D(size, size, name);
        var rng = new Random(11);
        var lumps = new (float X, float Y, float R)[7];
        lumps[0] = (0.5f, 0.5f, 0.3f);
        for (var i = 1; i < lumps.Length; i++)
        {
            var ang = rng.NextSingle() * MathF.Tau;
            var dist = 0.1f + rng.NextSingle() * 0.14f;
            lumps[i] = (0.5f + MathF.Cos(ang) * dist, 0.5f + MathF.Sin(ang) * dist, 0.12f + rng.NextSingle() * 0.1f);
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var density = 0f;
                foreach (var (bx, by, br) in lumps)
                {
                    var d2 = ((u - bx) * (u - bx) + (v - by) * (v - by)) / (br * br);
                    // Densities are summed, so overlapping lumps thicken into one cloud; a single
                    // lump falls to about 0.08 at its own radius.
                    density += MathF.Exp(-2.5f * d2);
                }
                var alpha = Math.Clamp(density * 0.55f, 0f, 1f);
                // The smoothstep curve thins faint edges and flattens the dense middle: 0.1
                // becomes 0.028, while 0.55 becomes about 0.57.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, alpha * alpha * (3f - 2f * alpha)));
            }
        }
        t.MarkChanged();
        return t;
    }
}
