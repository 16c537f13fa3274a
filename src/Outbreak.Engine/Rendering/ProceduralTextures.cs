/*
 * Builds textures pixel by pixel on the CPU: checks, cloudy noise, bricks, building fronts, road
 * surface and a vertical blend. Each builder checks its arguments, gets a blank texture, computes
 * a colour for each pixel from its coordinates, and marks the texture changed once the last pixel
 * is written. Variation comes from Fbm, which layers octaves of ValueNoise, which in turn blends
 * Hash01 values at lattice points. Builders also call Hash01 directly when a whole brick, window
 * or speck needs one value. Nothing is kept between calls, so the pixels depend only on the
 * arguments.
 */
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

/// <summary>
/// Textures made by code: cheap, seeded (the same seed gives the same picture) and, except the gradient,
/// seamless when repeated.
/// </summary>
public static class ProceduralTextures
{
    public static Texture2D Checker(int size = 64, int cells = 8, Color? a = null, Color? b = null)
    {
        CheckSize(size);
        // With no more cells than pixels, each cell is at least one pixel wide. The integer
        // division below picks the cell: for size 64 and 8 cells, x = 7 gives 56 / 64 = 0 and x =
        // 8 gives 1.
        if (cells < 1 || cells > size) throw new ArgumentOutOfRangeException(nameof(cells), "cells must be between 1 and the size");
        var ca = a ?? new Color(0.85f, 0.85f, 0.85f);
        var cb = b ?? new Color(0.35f, 0.35f, 0.38f);
        var t = New(size, size, "checker");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? ca : cb);
        return Done(t);
    }

    /// <summary>Soft cloudy noise between two colours (dirt, grass, concrete, sky haze).</summary>
    public static Texture2D Noise(int size, Color dark, Color light, int seed = 1, int frequency = 8, int octaves = 4)
    {
        CheckSize(size);
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "frequency must be at least 1");
        var t = New(size, size, "noise");
        // Coordinates are divided by size, not size - 1, so u stops just short of 1 and the last
        // column is followed by column 0 when the texture repeats. Octaves are clamped to at least
        // 1 because Fbm would otherwise divide zero by zero.
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Color.Lerp(dark, light, Fbm((float)x / size, (float)y / size, frequency, Math.Clamp(octaves, 1, 8), seed)));
        return Done(t);
    }

    /// <summary>A brick wall: <paramref name="rows"/> courses of <paramref name="columns"/> bricks, every other course offset by half a brick.</summary>
    public static Texture2D Bricks(int size = 256, Color? brick = null, Color? mortar = null, int rows = 8, int columns = 4, int seed = 1)
    {
        CheckSize(size);
        if (rows < 1 || columns < 1) throw new ArgumentOutOfRangeException(nameof(rows), "rows and columns must be at least 1");
        var baseBrick = brick ?? new Color(0.55f, 0.27f, 0.2f);
        var baseMortar = mortar ?? new Color(0.68f, 0.66f, 0.62f);
        var t = New(size, size, "bricks");
        var rowH = (float)size / rows;
        var colW = (float)size / columns;
        // Mortar thickness in pixels, at least 1 so that small textures keep their joints. At size
        // 256 it is about 2.67, so offsets 0, 1 and 2 within a brick are mortar.
        var joint = Math.Max(1f, size / 96f);
        for (var y = 0; y < size; y++)
        {
            var row = (int)(y / rowH);
            var inRowY = y - row * rowH;
            for (var x = 0; x < size; x++)
            {
                var shifted = x + (row % 2 == 1 ? colW / 2f : 0f);
                // The modulo gives the two halves of a brick cut by the right edge the same
                // column, hence the same shade. With size 256 and 4 columns, row 1 has x = 224
                // shifted to 256, column 4, which wraps to 0, the column that x = 0 also gets.
                var col = (int)(shifted / colW) % columns;
                // Uses the unwrapped column; the wrapped one would put the half brick at the right
                // edge a full texture width off and lose its joint.
                var inColX = shifted - MathF.Floor(shifted / colW) * colW;
                var grain = Fbm((float)x / size, (float)y / size, 16, 3, seed);
                Color c;
                if (inRowY < joint || inColX < joint) c = baseMortar.Scaled(0.85f + 0.3f * grain);
                else
                {
                    // Hashed by brick, not by pixel, so a brick has one shade between 0.8 and
                    // 1.15.
                    var shade = 0.8f + 0.35f * Hash01(col, row, seed);
                    c = baseBrick.Scaled(shade * (0.88f + 0.24f * grain));
                }
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        }
        return Done(t);
    }

    /// <summary>
    /// A building front: <paramref name="floors"/> by <paramref name="columns"/> windows in a wall, some lit.
    /// Tile it once per that many floors and bays of the building.
    /// </summary>
    public static Texture2D Windows(int size = 256, Color? wall = null, Color? glass = null, Color? frame = null,
        int floors = 4, int columns = 4, float litChance = 0.2f, int seed = 1)
    {
        CheckSize(size);
        if (floors < 1 || columns < 1) throw new ArgumentOutOfRangeException(nameof(floors), "floors and columns must be at least 1");
        var wallColour = wall ?? new Color(0.62f, 0.6f, 0.56f);
        var glassColour = glass ?? new Color(0.16f, 0.2f, 0.26f);
        var frameColour = frame ?? new Color(0.3f, 0.3f, 0.3f);
        var litColour = new Color(0.95f, 0.82f, 0.5f);
        var t = New(size, size, "windows");
        var cellW = (float)size / columns;
        var cellH = (float)size / floors;
        var border = Math.Max(1f, size / 128f);
        for (var y = 0; y < size; y++)
        {
            var floor = (int)(y / cellH);
            // Position within the cell as a fraction from 0 to 1, so window proportions hold for
            // any floor and column count.
            var fy = (y - floor * cellH) / cellH;
            for (var x = 0; x < size; x++)
            {
                var bay = (int)(x / cellW);
                var fx = (x - bay * cellW) / cellW;
                var grain = Fbm((float)x / size, (float)y / size, 12, 3, seed);
                var c = wallColour.Scaled(0.85f + 0.25f * grain);
                // The window sits a little above the middle of its cell, as over a floor slab.
                const float left = 0.2f, right = 0.8f, top = 0.22f, bottom = 0.78f;
                if (fx >= left && fx <= right && fy >= top && fy <= bottom)
                {
                    var px = (fx - left) * cellW;
                    var py = (fy - top) * cellH;
                    var pw = (right - left) * cellW;
                    var ph = (bottom - top) * cellH;
                    // The first four tests draw the rim of the window, the last a vertical bar
                    // down its middle, border pixels wide in total.
                    var onFrame = px < border || py < border || pw - px < border || ph - py < border || MathF.Abs(px - pw / 2f) < border / 2f;
                    if (onFrame) c = frameColour;
                    else
                    {
                        // All pixels of a window hash the same bay and floor, so it is lit or dark
                        // as a whole. A chance of 0 lights none and 1 lights all, because Hash01
                        // stays below 1.
                        var lit = Hash01(bay, floor, seed + 7) < litChance;
                        var sheen = 1.15f - 0.35f * (py / ph);
                        c = lit ? litColour.Scaled(0.85f + 0.15f * grain) : glassColour.Scaled(sheen);
                    }
                }
                else if (fy > 0.9f) c = c.Scaled(0.8f); // slab line under each floor
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        }
        return Done(t);
    }

    /// <summary>Road surface: speckled dark grey with worn patches; optionally a dashed centre line running along V.</summary>
    public static Texture2D Asphalt(int size = 256, int seed = 1, bool centreLine = false)
    {
        CheckSize(size);
        var t = New(size, size, "asphalt");
        var baseColour = new Color(0.22f, 0.22f, 0.23f);
        var line = new Color(0.85f, 0.75f, 0.3f);
        var lineHalf = Math.Max(1f, size / 64f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var patches = Fbm((float)x / size, (float)y / size, 4, 3, seed);
                var speck = Hash01(x, y, seed + 3);
                var shade = 0.75f + 0.35f * patches + (speck > 0.93f ? 0.25f : speck < 0.05f ? -0.2f : 0f);
                var c = baseColour.Scaled(shade);
                // The line spans lineHalf to each side of the middle: at size 256 that is x = 124
                // to 131. The integer division is 0 only in the first half of the rows, so each
                // repeat holds one dash and one gap.
                if (centreLine && MathF.Abs(x + 0.5f - size / 2f) < lineHalf && (y * 2 / size) == 0)
                    c = Color.Lerp(line, c, 0.25f * patches);
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        return Done(t);
    }

    /// <summary>Top to bottom blend (sky backdrops, panels); clamped, not repeating.</summary>
    public static Texture2D VerticalGradient(int height, Color top, Color bottom)
    {
        CheckSize(height);
        var t = new Texture2D(1, height, "gradient") { Repeat = false };
        // Dividing by height - 1 makes the last row exactly the bottom colour. A height of 1 would
        // divide zero by zero, so it takes the top colour.
        for (var y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(top, bottom, height == 1 ? 0f : (float)y / (height - 1)));
        t.MarkChanged();
        return t;
    }

    /// <summary>Tileable fractal value noise in 0..1 at (u, v) in the unit square.</summary>
    public static float Fbm(float u, float v, int frequency, int octaves, int seed)
    {
        float sum = 0f, amplitude = 0.5f, total = 0f;
        var f = frequency;
        for (var o = 0; o < octaves; o++)
        {
            // The octave's frequency is both scale and period, so each octave repeats over the
            // unit square; frequency must stay a whole number for this. The seed shift gives
            // octaves different lattices.
            sum += amplitude * ValueNoise(u * f, v * f, f, seed + o * 131);
            total += amplitude;
            amplitude *= 0.5f;
            f *= 2;
        }
        // Dividing by the summed weights keeps the result in 0..1 for any octave count: three
        // octaves weigh 0.5 + 0.25 + 0.125 = 0.875.
        return sum / total;
    }

    // Lattice noise that repeats every `period` cells, so the texture wraps without a seam.
    private static float ValueNoise(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Smooth(x - x0);
        var ty = Smooth(y - y0);
        // The second modulo keeps negative indices in range: with period 8, -1 becomes 7 and 8
        // becomes 0.
        int Wrap(int i) => ((i % period) + period) % period;
        var a = Hash01(Wrap(x0), Wrap(y0), seed);
        var b = Hash01(Wrap(x0 + 1), Wrap(y0), seed);
        var c = Hash01(Wrap(x0), Wrap(y0 + 1), seed);
        var d = Hash01(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // Bilinear blend of the four corners: a when tx and ty are 0, d when both are 1.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>
    /// Eases t with zero slope at 0 and 1, so neighbouring cells join without a crease; 0.25
    /// becomes about 0.156.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>A repeatable pseudo-random number in [0, 1) for a lattice point and seed.</summary>
    public static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            // Overflow is expected here and must wrap, even in a checked build.
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the largest result stays below 1 instead of
            // rounding up to it.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static void CheckSize(int size)
    {
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "texture size must be between 1 and 4096");
    }

    private static Texture2D New(int w, int h, string name) => new(w, h, name) { Repeat = true, Filter = TextureFilter.Bilinear };

    private static Texture2D Done(Texture2D t)
    {
        t.MarkChanged();
        return t;
    }
}
