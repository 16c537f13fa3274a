/*
 * Registers and paints the night skyline behind the menus. AddTo stores a maker under a key, and
 * the Skyline property asks for the picture by that same key. MakeSkyline lays down sky, haze and
 * grain, then calls DrawBuildings twice, far row first. One seeded random generator runs through
 * all of it, so the order of draws decides the picture.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Art;

/// <summary>Procedural pictures for the menus: made once, on first use, and shared.</summary>
public static class MenuArt
{
    internal static void AddTo(Assets assets) => assets.Add("menu/skyline", static () => MakeSkyline(640, 360, seed: 7));

    /// <summary>A night city under a sick green sky, for menu and title backgrounds.</summary>
    public static Texture2D Skyline => GameAssets.Get<Texture2D>("menu/skyline");

    private static Texture2D MakeSkyline(int w, int h, int seed)
    {
        var t = new Texture2D(w, h, "skyline");
        // The fixed seed makes the picture repeatable. An extra or missing draw shifts everything
        // painted after it.
        var rng = new System.Random(seed);
        var top = Color.FromHex("#050A0D");
        var horizon = Color.FromHex("#1E3A2A");
        var glow = Color.FromHex("#5A1A14");
        for (var y = 0; y < h; y++)
        {
            var k = y / (float)(h - 1);
            // The power keeps the upper sky dark for longer: halfway down, 0.5 becomes about 0.33.
            var sky = Color.Lerp(top, horizon, MathF.Pow(k, 1.6f));
            for (var x = 0; x < w; x++)
            {
                // A red haze low on the right, as if part of the city burns.
                var dx = (x - w * 0.78f) / (w * 0.45f);
                var dy = (y - h * 0.78f) / (h * 0.5f);
                var haze = MathF.Max(0f, 1f - (dx * dx + dy * dy)) * 0.55f;
                var c = Color.Lerp(sky, glow, haze);
                var grain = ((float)rng.NextDouble() - 0.5f) * 0.025f;
                t.SetPixel(x, y, new Color(c.R + grain, c.G + grain, c.B + grain));
            }
        }
        // The far row, 64 to 151 pixels tall at height 360, must come first so the darker, lower
        // row covers its foot.
        DrawBuildings(t, rng, baseLine: h, minH: h * 0.18f, maxH: h * 0.42f, Color.FromHex("#0E1512"), windows: 0.10f);
        DrawBuildings(t, rng, baseLine: h, minH: h * 0.08f, maxH: h * 0.26f, Color.FromHex("#060908"), windows: 0.05f);
        t.MarkChanged();
        return t;
    }

    private static void DrawBuildings(Texture2D t, System.Random rng, int baseLine, float minH, float maxH, Color body, float windows)
    {
        var x = -rng.Next(0, 20);
        var lit = Color.FromHex("#E8C36A");
        var litCold = Color.FromHex("#8FD0C8");
        while (x < t.Width)
        {
            var bw = rng.Next(18, 56);
            var bh = (int)(minH + rng.NextDouble() * (maxH - minH));
            var top = baseLine - bh;
            for (var yy = top; yy < baseLine; yy++)
                for (var xx = x; xx < x + bw; xx++) t.SetPixel(xx, yy, body);
            if (rng.NextDouble() < 0.3)
                for (var yy = top - 10; yy < top; yy++) t.SetPixel(x + bw / 2, yy, body);
            // Windows are 2 by 2 pixels on a 5 by 6 grid, and the margins keep the second pixel
            // inside the wall.
            for (var wy = top + 4; wy < baseLine - 4; wy += 6)
                for (var wx = x + 3; wx < x + bw - 3; wx += 5)
                    if (rng.NextDouble() < windows)
                    {
                        var c = rng.NextDouble() < 0.8 ? lit : litCold;
                        t.SetPixel(wx, wy, c);
                        t.SetPixel(wx + 1, wy, c);
                        t.SetPixel(wx, wy + 1, c.Scaled(0.8f));
                        t.SetPixel(wx + 1, wy + 1, c.Scaled(0.8f));
                    }
            x += bw + rng.Next(0, 6);
        }
    }
}
