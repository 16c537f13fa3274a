/*
 * Paints the cut-scene pictures in code: skies, skylines, a street, a horde, laboratory scenes and
 * soft light sprites. Each public maker creates a Canvas, lays shapes on it from back to front and
 * ends with ToTexture. The nested Canvas holds float pixels; its fills and shapes all end in
 * Blend, while Glow and Darken change pixels directly. Stars, Vignette, Building and Zombie are
 * shared steps that draw on a canvas they are given. Random choices come from fixed seeds or
 * hashes, so a picture comes out the same each time for the same arguments.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Art;

/// <summary>The cut-scene pictures. Straight-alpha float canvas, shapes anti-aliased over about a pixel.</summary>
internal static class Painting
{
    /// <summary>
    /// Pixel row of the mast's tip. With MastX it gives the point where Skyline draws the antenna,
    /// so anything placed on the tip should use both.
    /// </summary>
    public const int MastTop = 14;

    public static float MastX(int w) => w * 0.62f;

    /// <summary>
    /// Centre of flask i in pixels: indices 0 to 3 fall at 0.2, 0.4, 0.6 and 0.8 of the width.
    /// Bench draws its flasks from this.
    /// </summary>
    public static float FlaskX(int w, int i) => w * (0.2f + 0.2f * i);

    public static Texture2D NightSky(int w, int h)
    {
        var c = new Canvas(w, h);
        var top = Color.FromHex("#02060A");
        var horizon = Color.FromHex("#1C3A28");
        var haze = Color.FromHex("#5A1C12");
        c.Fill((x, y) =>
        {
            // The power holds the dark tone high in the sky: at half height the blend is only
            // about 0.31.
            var sky = Color.Lerp(top, horizon, MathF.Pow(y, 1.7f));
            var dx = (x - 0.2f) / 0.5f;
            var dy = (y - 0.95f) / 0.45f;
            sky = Color.Lerp(sky, haze, MathF.Max(0f, 1f - dx * dx - dy * dy) * 0.6f);
            var cloud = ProceduralTextures.Fbm(x * 0.8f, y * 0.5f, 4, 4, 5);
            // Noise below 0.5 gives clear sky and cloud is full from about 0.83. The last factor
            // thins it by up to 40 percent towards the bottom.
            var k = Mathf.Clamp01((cloud - 0.5f) * 3f) * (1f - y * 0.4f);
            return Color.Lerp(sky, Color.FromHex("#2A3A34"), k * 0.5f);
        });
        // Stars go over the sky but before the moon, whose opaque disc then hides those behind it.
        Stars(c, 260, 0.55f, seed: 3);
        c.Glow(w * 0.76f, h * 0.2f, h * 0.3f, Color.FromHex("#B8D8C0"), 0.35f);
        c.Ellipse(w * 0.76f, h * 0.2f, h * 0.055f, h * 0.055f, Color.FromHex("#E6F0DA"));
        c.Ellipse(w * 0.765f, h * 0.19f, h * 0.012f, h * 0.01f, Color.FromHex("#C2CEB4"));
        c.Ellipse(w * 0.75f, h * 0.215f, h * 0.016f, h * 0.013f, Color.FromHex("#C8D2BA"));
        return c.ToTexture("cutscene night sky");
    }

    public static Texture2D DawnSky(int w, int h)
    {
        var c = new Canvas(w, h);
        var top = Color.FromHex("#1B2452");
        var mid = Color.FromHex("#8C4B6E");
        var low = Color.FromHex("#F4A55A");
        c.Fill((x, y) =>
        {
            // Two gradients meet at y 0.55, where both give the middle colour, so no seam shows.
            var sky = y < 0.55f ? Color.Lerp(top, mid, y / 0.55f) : Color.Lerp(mid, low, (y - 0.55f) / 0.45f);
            var cloud = ProceduralTextures.Fbm(x * 0.6f, y * 0.35f, 4, 4, 9);
            var k = Mathf.Clamp01((cloud - 0.52f) * 3.5f) * Mathf.Clamp01(1.2f - y);
            return Color.Lerp(sky, Color.FromHex("#F6C08A"), k * 0.55f);
        });
        Stars(c, 60, 0.25f, seed: 4);
        return c.ToTexture("cutscene dawn sky");
    }

    /// <summary>
    /// Draws one row of buildings on an otherwise transparent picture, so skylines can be stacked
    /// over a sky. minH and maxH are fractions of the height, and windows is the chance that each
    /// window is lit.
    /// </summary>
    public static Texture2D Skyline(int w, int h, int seed, float minH, float maxH, float body, float windows, bool antenna = false)
    {
        var c = new Canvas(w, h);
        var rng = new Random(seed);
        var wall = new Color(body, body * 1.05f, body * 1.1f);
        var x = -rng.Next(0, 30);
        while (x < w)
        {
            var bw = rng.Next(36, 110);
            var bh = (int)(h * (minH + rng.NextDouble() * (maxH - minH)));
            Building(c, rng, x, bw, h - bh, h, wall, windows);
            // The step can be 6 less than the width, so neighbours may overlap. The narrowest
            // building is 36 wide, so x still advances by at least 30 and the loop ends.
            x += bw + rng.Next(-6, 8);
        }
        // The antenna block comes after the row, so it stands in front and its random draws leave
        // the other buildings unchanged.
        if (antenna)
        {
            var mx = (int)MastX(w);
            Building(c, rng, mx - 40, 80, (int)(h * 0.22f), h, wall, windows);
            c.Rect(mx - 2, MastTop, mx + 2, (int)(h * 0.22f), wall);
            c.Rect(mx - 14, (int)(h * 0.22f) - 10, mx + 14, (int)(h * 0.22f), wall);
            // The two stays run from the roof, 18 pixels either side, to a point 20 pixels below
            // the tip.
            c.Line(mx - 18, (int)(h * 0.22f), mx, MastTop + 20, 2f, wall);
            c.Line(mx + 18, (int)(h * 0.22f), mx, MastTop + 20, 2f, wall);
        }
        return c.ToTexture("cutscene skyline");
    }

    /// <summary>
    /// Draws a wall, perhaps a roof box or ledge, and the lit windows. A lit window uses two more
    /// random draws than a dark one, so changing the chance also changes the buildings that follow.
    /// </summary>
    private static void Building(Canvas c, Random rng, int x, int bw, int top, int bottom, Color wall, float windows)
    {
        c.Rect(x, top, x + bw, bottom, wall);
        if (rng.NextDouble() < 0.25) c.Rect(x + bw / 3, top - 12, x + bw / 3 + 10, top, wall);
        if (rng.NextDouble() < 0.2) c.Rect(x + 6, top - 6, x + bw - 6, top, wall);
        var warm = Color.FromHex("#F0C874");
        var cold = Color.FromHex("#9AD6CE");
        for (var wy = top + 8; wy < bottom - 6; wy += 11)
            for (var wx = x + 6; wx < x + bw - 8; wx += 9)
                if (rng.NextDouble() < windows)
                    c.Rect(wx, wy, wx + 4, wy + 6, (rng.NextDouble() < 0.8 ? warm : cold).Scaled(0.7f + 0.3f * (float)rng.NextDouble()));
    }

    public static Texture2D Street(int w, int h)
    {
        var c = new Canvas(w, h);
        // The vanishing point. The fill below repeats 0.52 and 0.46 as plain numbers, so they must
        // change together.
        var vx = w * 0.52f;
        var vy = h * 0.46f;
        c.Fill((x, y) =>
        {
            if (y < 0.46f)
            {
                // The glow is strongest at the vanishing point and fades to nothing about 0.45 of
                // the width to either side.
                var glow = MathF.Max(0f, 1f - MathF.Abs(x - 0.52f) * 2.2f) * Mathf.Clamp01(y / 0.46f);
                return Color.Lerp(Color.FromHex("#0A0608"), Color.FromHex("#8A2A12"), glow * 0.9f);
            }
            var d = (y - 0.46f) / 0.54f;
            var n = ProceduralTextures.Fbm(x * 2f, d * 2f, 8, 3, 2);
            return Color.Lerp(Color.FromHex("#1A0E0C"), Color.FromHex("#0B0A0B"), d).Scaled(0.8f + n * 0.4f);
        });
        // Two walls of buildings closing to the vanishing point.
        var wall = Color.FromHex("#0C0A0C");
        c.Polygon(wall, new(0, 0), new(vx - 70, vy - 120), new(vx - 70, vy + 4), new(0, h * 0.9f));
        c.Polygon(wall, new(w, 0), new(vx + 60, vy - 140), new(vx + 60, vy + 4), new(w, h * 0.9f));
        var rng = new Random(31);
        for (var i = 0; i < 90; i++)
        {
            var left = i % 2 == 0;
            // Depth along the wall: 0 is at the picture's edge, 1 near the vanishing point.
            var t = (float)rng.NextDouble();
            var wx = left ? Mathf.Lerp(10, vx - 80, t) : Mathf.Lerp(w - 10, vx + 70, t);
            // Shrinks distant windows and the height they may reach, from full size down to 0.15.
            var span = 1f - t * 0.85f;
            var wy = vy - (float)rng.NextDouble() * 300f * span;
            // The added 1 keeps a far window, about 1.5 by 2 pixels, from vanishing when cut to
            // whole pixels.
            if (rng.NextDouble() < 0.35)
                c.Rect((int)wx, (int)wy, (int)(wx + 10 * span) + 1, (int)(wy + 14 * span) + 1, Color.FromHex("#E08A3C").Scaled(0.4f + 0.5f * (float)rng.NextDouble()));
        }
        // A burning car in the distance and the glow it throws.
        c.Glow(vx - 10, vy + 10, 140, Color.FromHex("#FF6A1E"), 0.8f);
        c.Rect((int)vx - 40, (int)vy, (int)vx + 24, (int)vy + 16, Color.FromHex("#120A08"));
        // The small bright glow comes after the car's dark body, so the fire shows over it.
        c.Glow(vx - 10, vy - 6, 40, Color.FromHex("#FFD27A"), 0.9f);
        // Lane marks.
        for (var k = 0; k < 6; k++)
        {
            var a = 0.1f + k * 0.16f;
            var b = a + 0.07f;
            // Squaring s gives the perspective: 0.1 lies 1 percent of the way down the road and
            // 0.5 lies 25 percent. Marks grow longer and wider as they near the viewer.
            float Y(float s) => vy + (h - vy) * s * s;
            float Half(float s) => 2f + 10f * s * s;
            var ya = Y(a);
            var yb = Y(b);
            c.Polygon(Color.FromHex("#6A5A3A").WithAlpha(0.6f), new(vx - Half(a), ya), new(vx + Half(a), ya), new(vx + Half(b), yb), new(vx - Half(b), yb));
        }
        // Darkening comes last so it covers the whole scene.
        Vignette(c, 0.7f);
        return c.ToTexture("cutscene street");
    }

    public static Texture2D Horde(int w, int h)
    {
        var c = new Canvas(w, h);
        var rng = new Random(17);
        for (var i = 0; i < 11; i++)
        {
            var scale = 0.35f + (float)rng.NextDouble() * 0.25f;
            // The last three figures are the near ones, at 0.75, 0.87 and 0.99 of the height.
            // Being drawn last puts them in front.
            if (i >= 8) scale = 0.75f + (i - 8) * 0.12f;
            var x = (i + 0.5f + ((float)rng.NextDouble() - 0.5f) * 0.6f) * w / 11f;
            var shade = i >= 8 ? 0.02f : 0.06f;
            // Smaller figures stand higher up the picture, which reads as distance: at scale 0.35
            // the feet are 39 pixels above those of a full-size one.
            var foot = h - 4 - (1f - scale) * 60f;
            var lean = (float)rng.NextDouble() * 2f - 1f;
            // Fire light catches their edges, so they read against the dark street.
            Zombie(c, x, foot, h * scale, lean, Color.FromHex("#B0441C").WithAlpha(0.5f), grow: 1.6f);
            // The dark body covers the larger orange figure below it. The small shift down and
            // right leaves a wider rim on the upper left.
            Zombie(c, x + 1.2f, foot + 0.6f, h * scale, lean, new Color(shade, shade * 0.8f, shade * 0.8f));
        }
        return c.ToTexture("cutscene horde");
    }

    /// <summary>A shambling figure: feet at (x, baseY), <paramref name="height"/> tall, arms reaching out.</summary>
    private static void Zombie(Canvas c, float x, float baseY, float height, float lean, Color ink, float grow = 0f)
    {
        // The body is laid out in hundredths of its height, so the proportions hold at every size.
        var u = height / 100f;
        var g = grow * u;
        // Lean moves the hip by 3 units, the neck by 12 and the head by 5 more, so the body bends
        // forward from planted feet.
        var hip = new Vector2(x + lean * 3 * u, baseY - 48 * u);
        var neck = new Vector2(x + lean * 12 * u, baseY - 84 * u);
        var head = neck + new Vector2(lean * 5 * u, -8 * u);
        c.Capsule(hip, new Vector2(x - 10 * u, baseY - 2 * u), 5.5f * u + g, ink);
        c.Capsule(hip, new Vector2(x + 11 * u, baseY - 1 * u), 5.5f * u + g, ink);
        c.Capsule(hip, neck, 10f * u + g, ink);
        c.Ellipse(head.X, head.Y, 8f * u + g, 9.5f * u + g, ink);
        // The arms reach the way the body leans; a lean of zero reaches right.
        var side = lean >= 0 ? 1f : -1f;
        var shoulder = neck + new Vector2(0, 5 * u);
        c.Capsule(shoulder, shoulder + new Vector2(side * 30 * u, 4 * u), 4f * u + g, ink);
        c.Capsule(shoulder, shoulder + new Vector2(side * 26 * u, 14 * u), 4f * u + g, ink);
        // Torn cloth at the waist.
        c.Polygon(ink, new(hip.X - 11 * u, hip.Y - 4 * u), new(hip.X + 11 * u, hip.Y - 4 * u), new(hip.X + 8 * u, hip.Y + 12 * u), new(hip.X + 1 * u, hip.Y + 6 * u), new(hip.X - 6 * u, hip.Y + 14 * u));
    }

    public static Texture2D Bench(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) =>
        {
            if (y > 0.7f) return Color.Lerp(Color.FromHex("#1C2226"), Color.FromHex("#080A0B"), (y - 0.7f) / 0.3f);
            // The sine is near zero at regular steps, about 0.052 of the width and 0.079 of the
            // height, which gives thin darker joints between tiles.
            var tile = (MathF.Abs(MathF.Sin(x * 60f)) < 0.04f || MathF.Abs(MathF.Sin(y * 40f)) < 0.05f) ? 0.85f : 1f;
            return Color.Lerp(Color.FromHex("#0A1214"), Color.FromHex("#16232A"), y / 0.7f).Scaled(tile);
        });
        c.Rect(0, (int)(h * 0.7f), w, (int)(h * 0.7f) + 4, Color.FromHex("#3A4A50"));
        for (var i = 0; i < 4; i++)
        {
            var fx = FlaskX(w, i);
            // One colour per flask, so CanisterColours needs at least four entries.
            var liquid = CityArt.CanisterColours[i];
            // The glow goes down first, then glass, liquid and highlight, so the light seems to
            // come from behind the flask.
            c.Glow(fx, h * 0.6f, 120, liquid, 0.35f);
            var glass = new Color(0.75f, 0.9f, 0.95f, 0.35f);
            c.Rect((int)fx - 9, (int)(h * 0.38f), (int)fx + 9, (int)(h * 0.56f), glass);
            c.Ellipse(fx, h * 0.61f, 48, 48, glass);
            c.Ellipse(fx, h * 0.625f, 42, 38, liquid.Scaled(0.85f).WithAlpha(0.9f));
            c.Ellipse(fx - 14, h * 0.6f, 8, 12, new Color(1, 1, 1, 0.35f));
            c.Rect((int)fx - 12, (int)(h * 0.37f), (int)fx + 12, (int)(h * 0.39f), Color.FromHex("#C8D0D4"));
            c.Ellipse(fx, h * 0.7f, 56, 6, new Color(0, 0, 0, 0.5f));
        }
        Vignette(c, 0.8f);
        return c.ToTexture("cutscene flasks");
    }

    public static Texture2D LabOutside(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) => y < 0.78f
            ? Color.Lerp(Color.FromHex("#03070C"), Color.FromHex("#0F2A24"), y / 0.78f)
            : Color.Lerp(Color.FromHex("#0E1412"), Color.FromHex("#050707"), (y - 0.78f) / 0.22f));
        Stars(c, 120, 0.5f, seed: 8);
        var wall = Color.FromHex("#1A2428");
        // The building is placed in fixed pixels around x 480, so another w or h would stretch the
        // sky and ground but not move or scale it.
        c.Rect(180, 150, 780, 420, wall);
        c.Rect(160, 140, 800, 152, Color.FromHex("#26343A"));
        var rng = new Random(5);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 10; col++)
            {
                // Leaves the wall bare beneath the sign board. This skip comes before the random
                // draw and the one below comes after it, so swapping them would change which
                // windows are lit.
                if (row == 0 && col is >= 3 and <= 6) continue;
                var lit = rng.NextDouble() < 0.55;
                var wx = 205 + col * 57;
                var wy = 250 + row * 52;
                // Columns 4 and 5 of the bottom row would overlap the door drawn later at x 444 to
                // 516.
                if (row == 2 && col is 4 or 5) continue;
                c.Rect(wx, wy, wx + 34, wy + 28, lit ? Color.FromHex("#BFE8E0").Scaled(0.6f + 0.4f * (float)rng.NextDouble()) : Color.FromHex("#0A1012"));
            }
        // The door, lit from inside, and the sign board the caption label glows on.
        c.Glow(480, 400, 110, Palette.Toxic, 0.35f);
        c.Rect(444, 340, 516, 420, Color.FromHex("#D8F4C8"));
        c.Rect(478, 340, 482, 420, Color.FromHex("#5A7A5A"));
        c.Rect(330, 178, 630, 233, Color.FromHex("#061008"));
        c.Glow(480, 205, 170, Palette.Toxic, 0.25f);
        // A fence and a lamp in the foreground.
        for (var fx = 0; fx < w; fx += 22) c.Rect(fx, 430, fx + 3, 500, Palette.Fence);
        c.Rect(0, 440, w, 444, Palette.Fence);
        c.Rect(0, 470, w, 473, Palette.Fence);
        c.Rect(860, 200, 866, 540, Color.FromHex("#080A0A"));
        c.Glow(850, 205, 80, Color.FromHex("#F0D8A0"), 0.6f);
        Vignette(c, 0.6f);
        return c.ToTexture("cutscene lab");
    }

    public static Texture2D Monitor(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) => y < 0.78f
            ? Color.Lerp(Color.FromHex("#060A0C"), Color.FromHex("#0C1416"), y)
            : Color.Lerp(Color.FromHex("#161A1C"), Color.FromHex("#070808"), (y - 0.78f) / 0.22f));
        c.Glow(480, 240, 420, Palette.Toxic, 0.18f);
        c.Rect(262, 108, 698, 378, Color.FromHex("#1E2427"));
        c.Rect(270, 116, 690, 370, Color.FromHex("#0A0D0E"));
        // y is measured over the whole picture, not the screen, so each line is h / 235 pixels
        // high; every third one is darker.
        c.Fill(280, 125, 680, 360, (x, y) => (int)(y * 235) % 3 == 0 ? Color.FromHex("#06140A") : Color.FromHex("#0A1E10"));
        c.Rect(455, 378, 505, 420, Palette.MonitorStand);
        c.Rect(400, 418, 560, 426, Palette.MonitorStand);
        c.Rect(330, 440, 630, 470, Color.FromHex("#15191B"));
        for (var k = 0; k < 14; k++) c.Rect(338 + k * 21, 446, 354 + k * 21, 458, Color.FromHex("#23292C"));
        // A flask and notes on the desk.
        c.Ellipse(760, 440, 26, 26, new Color(0.35f, 1f, 0.3f, 0.55f));
        c.Rect(752, 392, 768, 418, new Color(0.7f, 0.9f, 0.9f, 0.3f));
        c.Polygon(Color.FromHex("#8A8C80"), new(150, 452), new(240, 446), new(246, 470), new(156, 476));
        Vignette(c, 0.8f);
        return c.ToTexture("cutscene monitor");
    }

    public static Texture2D Glow(int size)
    {
        var c = new Canvas(size, size);
        // On an empty canvas Glow writes white with a fading alpha, giving a soft disc.
        c.Glow(size / 2f, size / 2f, size / 2f, Color.White, 1f);
        return c.ToTexture("cutscene glow");
    }

    public static Texture2D Ring(int size)
    {
        var c = new Canvas(size, size);
        var r = size * 0.46f;
        c.Fill((x, y) =>
        {
            // Distance in pixels from a circle at 0.46 of the size. Alpha falls from 1 on the
            // circle to 0 five pixels away on either side.
            var d = MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f)) * size - r);
            return Color.White.WithAlpha(Mathf.Clamp01(1f - d / 5f));
        });
        return c.ToTexture("cutscene ring");
    }

    /// <summary>
    /// Places stars by hashing their index, not by a running generator, so a larger count keeps the
    /// earlier stars where they were. maxY is the fraction of the height they may fill.
    /// </summary>
    private static void Stars(Canvas c, int count, float maxY, int seed)
    {
        for (var i = 0; i < count; i++)
        {
            var x = ProceduralTextures.Hash01(i, 1, seed) * c.W;
            var y = ProceduralTextures.Hash01(i, 2, seed) * c.H * maxY;
            var b = 0.3f + 0.7f * ProceduralTextures.Hash01(i, 3, seed);
            c.Ellipse(x, y, 0.9f, 0.9f, new Color(0.9f, 0.95f, 1f, b * 0.8f));
        }
    }

    private static void Vignette(Canvas c, float strength)
    {
        for (var y = 0; y < c.H; y++)
            for (var x = 0; x < c.W; x++)
            {
                var dx = x / (float)c.W - 0.5f;
                var dy = y / (float)c.H - 0.5f;
                // At a corner the squared distance is 0.5, giving 0.8 after scaling, so a strength
                // of 0.7 leaves 44 percent of the light. The centre is unchanged.
                c.Darken(x, y, 1f - strength * Mathf.Clamp01((dx * dx + dy * dy) * 1.6f));
            }
    }

    /// <summary>Float RGBA picture; every shape is laid over what is there (straight alpha).</summary>
    private sealed class Canvas(int w, int h)
    {
        /// <summary>
        /// Row by row, four floats per pixel in the order red, green, blue, alpha. New arrays are
        /// zero, so a canvas starts fully transparent.
        /// </summary>
        private readonly float[] px = new float[w * h * 4];

        public int W => w;

        public int H => h;

        /// <summary>Every pixel from a colour function of (x, y) in 0..1.</summary>
        public void Fill(Func<float, float, Color> color) => Fill(0, 0, w, h, (x, y) => color(x, y));

        /// <summary>Pixels of a rectangle; the function still gets 0..1 of the whole picture.</summary>
        public void Fill(int x0, int y0, int x1, int y1, Func<float, float, Color> color)
        {
            // The rectangle is clipped to the canvas, and its right and bottom limits are not
            // included. Colours are sampled at pixel centres.
            for (var y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                    Blend(x, y, color((x + 0.5f) / w, (y + 0.5f) / h), 1f);
        }

        public void Rect(int x0, int y0, int x1, int y1, Color c) => Fill(x0, y0, x1, y1, (_, _) => c);

        // Shapes come from the icon painter, measured here in pixels.
        public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
            Shape(cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, c, IconPainter.Ellipse(cx, cy, rx, ry));

        /// <summary>
        /// The box reaches one pixel past the radius to leave room for the soft edge.
        /// IconPainter.Line takes a full width, hence twice r.
        /// </summary>
        public void Capsule(Vector2 a, Vector2 b, float r, Color c) =>
            Shape(MathF.Min(a.X, b.X) - r - 1, MathF.Min(a.Y, b.Y) - r - 1, MathF.Max(a.X, b.X) + r + 1, MathF.Max(a.Y, b.Y) + r + 1, c, IconPainter.Line(2f * r, a, b));

        public void Line(float ax, float ay, float bx, float by, float width, Color c) => Capsule(new(ax, ay), new(bx, by), width / 2f, c);

        public void Polygon(Color c, params Vector2[] v)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in v)
            {
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            Shape(x0 - 1, y0 - 1, x1 + 1, y1 + 1, c, IconPainter.Polygon(v));
        }

        /// <summary>Light added over a disc, strongest at the centre.</summary>
        public void Glow(float cx, float cy, float r, Color c, float strength)
        {
            for (var y = Math.Max(0, (int)(cy - r)); y < Math.Min(h, (int)(cy + r) + 1); y++)
                for (var x = Math.Max(0, (int)(cx - r)); x < Math.Min(w, (int)(cx + r) + 1); x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                    if (d >= 1f) continue;
                    // The squared falloff gathers light at the centre: halfway out only a quarter
                    // of the strength remains.
                    var k = (1f - d) * (1f - d) * strength;
                    var i = (y * w + x) * 4;
                    if (px[i + 3] <= 0f)
                    {
                        // On nothing, the glow is its own soft disc.
                        px[i] = c.R;
                        px[i + 1] = c.G;
                        px[i + 2] = c.B;
                        px[i + 3] = Math.Min(1f, k);
                        continue;
                    }
                    // On painted pixels the light is added and capped at 1, and alpha stays as it
                    // was.
                    px[i] = Math.Min(1f, px[i] + c.R * k);
                    px[i + 1] = Math.Min(1f, px[i + 1] + c.G * k);
                    px[i + 2] = Math.Min(1f, px[i + 2] + c.B * k);
                }
        }

        /// <summary>
        /// Scales the colour and leaves alpha alone. It does no bounds check, so x and y must lie
        /// on the canvas.
        /// </summary>
        public void Darken(int x, int y, float k)
        {
            var i = (y * w + x) * 4;
            px[i] *= k;
            px[i + 1] *= k;
            px[i + 2] *= k;
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(w, h, name) { Filter = TextureFilter.Bilinear };
            var bytes = t.Pixels;
            // Adding 0.5 before the cast rounds to the nearest byte: 0.5 becomes 128. Pixels must
            // hold four bytes per pixel in the same order as px.
            for (var i = 0; i < px.Length; i++) bytes[i] = (byte)(Math.Clamp(px[i], 0f, 1f) * 255f + 0.5f);
            t.MarkChanged();
            return t;
        }

        private void Shape(float fx0, float fy0, float fx1, float fy1, Color c, Sdf distance)
        {
            for (var y = Math.Max(0, (int)fy0); y < Math.Min(h, (int)MathF.Ceiling(fy1)); y++)
                for (var x = Math.Max(0, (int)fx0); x < Math.Min(w, (int)MathF.Ceiling(fx1)); x++)
                {
                    // Distance is negative inside the shape. A pixel centred on the edge is half
                    // covered, and cover reaches 1 half a pixel inside and 0 half a pixel outside;
                    // a distance of 0.2 gives 0.3.
                    var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                    if (cover > 0f) Blend(x, y, c, cover);
                }
        }

        private void Blend(int x, int y, Color c, float cover)
        {
            var a = Math.Clamp(c.A, 0f, 1f) * cover;
            var i = (y * w + x) * 4;
            var da = px[i + 3];
            var oa = a + da * (1f - a);
            // Two transparent layers give zero alpha, and the divisions below would then be zero
            // by zero.
            if (oa <= 0f) return;
            // Each colour is weighted by its share of the resulting alpha, because px does not
            // hold premultiplied values. Over an empty pixel this gives back c itself, with no
            // dark fringe from the zeros beneath.
            px[i] = (c.R * a + px[i] * da * (1f - a)) / oa;
            px[i + 1] = (c.G * a + px[i + 1] * da * (1f - a)) / oa;
            px[i + 2] = (c.B * a + px[i + 2] * da * (1f - a)) / oa;
            px[i + 3] = oa;
        }
    }
}
