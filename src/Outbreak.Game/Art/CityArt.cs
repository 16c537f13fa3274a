/*
 * Lays out and paints the city's shared texture atlas and registers it with the three materials
 * that use it. The static fields say where each picture lies, as texture coordinates without its
 * margin, while PaintAtlas lists the same rectangles in pixels together with the CityPainters
 * function that fills each one. The two lists are kept in step by hand: a picture that moves, or
 * changes its margin, must change in both. The noise helpers at the end stand apart from the atlas
 * and keep no state.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Art;

/// <summary>
/// What the zombie city is drawn with: one 1024² atlas painted by code (building fronts, shops,
/// roofs, asphalt, paving, brick, concrete, the lab's panels, props, glowing windows, signs, a terminal
/// screen and a soft light pool), where each picture lies in it, and the three materials that share it (lit,
/// self-lit glow, blended pools). <see cref="CityPainters"/> paints the pictures, <see cref="CityProps"/> shapes
/// the props. Made once per process, on first use, and shared.
/// </summary>
internal static class CityArt
{
    /// <summary>
    /// Four cells of 256 fill each side, giving a 4 by 4 grid. The upper three rows hold one
    /// picture per cell; the bottom row is split into quarters or sign strips.
    /// </summary>
    public const int AtlasSize = 1024;
    private const int Cell = 256;
    /// <summary>
    /// Margins in pixels on each side of a picture. They are painted but left out of the region, so
    /// bilinear filtering at a region's edge blends with more of the same picture and not with its
    /// neighbour.
    /// </summary>
    private const int BigPad = 12;
    private const int SmallPad = 8;

    /// <summary>
    /// The material factories read Atlas, which fetches "city/atlas" by name, so that key must stay
    /// registered along with them.
    /// </summary>
    internal static void AddTo(Assets assets) => assets
        .Add("city/atlas", PaintAtlas)
        .Add("city/lit", static () => new Material(Color.White, Atlas) { Name = "city" })
        .Add("city/glow", static () => new Material(Color.White, Atlas) { Name = "city glow", Unlit = true })
        .Add("city/pools", static () => new Material(Color.White, Atlas) { Name = "city light pools", Unlit = true, Transparent = true });

    // ---- regions ----
    public static readonly AtlasRect Office = Big(0, 0);
    public static readonly AtlasRect BrickFlats = Big(1, 0);
    public static readonly AtlasRect GlassTower = Big(2, 0);
    public static readonly AtlasRect Stucco = Big(3, 0);
    public static readonly AtlasRect Tenement = Big(0, 1);
    public static readonly AtlasRect Shopfront = Big(1, 1);
    public static readonly AtlasRect Roof = Big(2, 1);
    public static readonly AtlasRect Concrete = Big(3, 1);
    public static readonly AtlasRect Asphalt = Big(0, 2);
    public static readonly AtlasRect Paving = Big(1, 2);
    public static readonly AtlasRect Brick = Big(2, 2);
    public static readonly AtlasRect LabPanels = Big(3, 2);
    public static readonly AtlasRect White = Small(0, 3, 0, 0);
    public static readonly AtlasRect Wood = Small(0, 3, 1, 0);
    public static readonly AtlasRect Hazard = Small(0, 3, 0, 1);
    public static readonly AtlasRect Metal = Small(0, 3, 1, 1);
    public static readonly AtlasRect[] LitWindows = [Small(1, 3, 0, 0), Small(1, 3, 1, 0), Small(1, 3, 0, 1), Small(1, 3, 1, 1)];
    /// <summary>
    /// Entry i shows SignWords[i]. Four strips of 64 pixels fill the cell exactly; a fifth word
    /// would be painted below the atlas's last row and run off the pixel array.
    /// </summary>
    public static readonly AtlasRect[] Signs = [SignRow(0), SignRow(1), SignRow(2), SignRow(3)];
    public static readonly string[] SignWords = ["BIOLAB", "PHARMACY", "HOTEL", "BAR 24H"];
    public static readonly AtlasRect Screen = Small(3, 3, 0, 0);
    public static readonly AtlasRect PoolGlow = Small(3, 3, 1, 0);
    public static readonly AtlasRect CeilingPanel = Small(3, 3, 0, 1);
    public static readonly AtlasRect BiohazardLabel = Small(3, 3, 1, 1);

    // Shopfront bays: 0 window, 1 door and window, 2 shutter, 3 window; where each one's glass is.
    public static readonly (float L, float R, float T, float B)[] ShopGlass = [(0.08f, 0.92f, 0.24f, 0.93f), (0.5f, 0.92f, 0.24f, 0.93f), (0f, 0f, 0f, 0f), (0.08f, 0.92f, 0.24f, 0.93f)];

    /// <summary>
    /// Static fields initialise in textual order and AtlasRect is a struct, so the regions must
    /// stay above this table. Placed earlier, it would copy rectangles that are still all zero.
    /// </summary>
    public static readonly FacadeStyle[] Facades =
    [
        new("office", Office, 4, 4, 3.4f, 3.2f, 0.1f, 0.9f, 0.22f, 0.8f,
            [new(0.95f, 0.92f, 0.86f), new(0.82f, 0.84f, 0.86f), new(0.9f, 0.86f, 0.8f), new(0.72f, 0.74f, 0.72f)], true, 9f, 40f),
        new("brick flats", BrickFlats, 4, 4, 3.1f, 2.8f, 0.28f, 0.72f, 0.2f, 0.78f,
            [new(1f, 1f, 1f), new(0.85f, 0.78f, 0.72f), new(0.95f, 0.86f, 0.8f), new(0.7f, 0.66f, 0.64f)], true, 6f, 26f),
        new("glass tower", GlassTower, 4, 4, 3.6f, 2.6f, 0.05f, 0.95f, 0.12f, 0.86f,
            [new(1f, 1f, 1f), new(0.85f, 0.95f, 1f), new(0.9f, 1f, 0.92f)], false, 22f, 48f),
        new("stucco", Stucco, 4, 4, 3.0f, 3.0f, 0.3f, 0.7f, 0.22f, 0.78f,
            [new(1f, 0.95f, 0.82f), new(0.86f, 0.95f, 0.86f), new(1f, 0.86f, 0.84f), new(0.84f, 0.9f, 1f)], true, 6f, 20f),
        new("tenement", Tenement, 4, 4, 3.0f, 3.3f, 0.22f, 0.78f, 0.25f, 0.75f,
            [new(1f, 1f, 1f), new(0.9f, 0.85f, 0.8f), new(0.8f, 0.82f, 0.85f)], true, 9f, 30f),
    ];

    /// <summary>The lab's panelled walls: one floor by two bays per repeat, frosted windows in each bay.</summary>
    public static readonly FacadeStyle LabFacade = new("lab", LabPanels, 1, 2, 3.6f, 4f, 0.2f, 0.8f, 0.25f, 0.7f, [Color.White], false, 0f, 0f);

    public static readonly Color[] CanisterColours = [new(0.35f, 1f, 0.3f), new(1f, 0.85f, 0.2f), new(0.3f, 0.6f, 1f), new(1f, 0.25f, 0.2f)];

    public static Texture2D Atlas => GameAssets.Get<Texture2D>("city/atlas");

    /// <summary>Lit by the moon, lamps and ambient light.</summary>
    public static Material Lit => GameAssets.Get<Material>("city/lit");

    /// <summary>Self-lit (windows, lamp heads, signs, screens, canisters), still fogged.</summary>
    public static Material Glow => GameAssets.Get<Material>("city/glow");

    /// <summary>Soft blended light on the ground (round the canisters, under headlights).</summary>
    public static Material Pools => GameAssets.Get<Material>("city/pools");

    // ---- the atlas ----

    private static AtlasRect Big(int cx, int cy) => Region(cx * Cell, cy * Cell, Cell, Cell, BigPad);

    /// <summary>
    /// The cell (cx, cy) is cut into four quarters, picked by sx and sy, each 0 or 1. Small(3, 3,
    /// 1, 0) starts at pixel (896, 768) and is 128 wide, so with its margin of 8 it covers U from
    /// 904/1024 to 1016/1024.
    /// </summary>
    private static AtlasRect Small(int cx, int cy, int sx, int sy) => Region(cx * Cell + sx * Cell / 2, cy * Cell + sy * Cell / 2, Cell / 2, Cell / 2, SmallPad);

    /// <summary>
    /// Row 2 starts at pixel (512, 896); its margin of 6 leaves 52 of the 64 pixels in height for
    /// the word.
    /// </summary>
    private static AtlasRect SignRow(int row) => Region(2 * Cell, 3 * Cell + row * Cell / 4, Cell, Cell / 4, 6);

    /// <summary>
    /// Turns a pixel rectangle into texture coordinates with the margin cut off. For Big(1, 0), x
    /// is 256 and pad 12, giving U from 268/1024 to 500/1024. The float divisor matters, since
    /// integer division would give 0.
    /// </summary>
    private static AtlasRect Region(int x, int y, int w, int h, int pad)
    {
        const float s = AtlasSize;
        return new AtlasRect((x + pad) / s, (y + pad) / s, (x + w - pad) / s, (y + h - pad) / s);
    }

    private static Texture2D PaintAtlas()
    {
        var t = new Texture2D(AtlasSize, AtlasSize, "city atlas") { Repeat = false, Filter = TextureFilter.Bilinear };
        // Wrap is true for pictures that repeat across a surface, whose margin continues from the
        // opposite edge, and false for single pictures, whose margin repeats the edge pixel.
        var jobs = new List<(int X, int Y, int W, int H, int Pad, bool Wrap, Func<float, float, Color> Paint)>
        {
            (0, 0, Cell, Cell, BigPad, true, CityPainters.OfficeFront),
            (Cell, 0, Cell, Cell, BigPad, true, CityPainters.BrickFront),
            (2 * Cell, 0, Cell, Cell, BigPad, true, CityPainters.GlassFront),
            (3 * Cell, 0, Cell, Cell, BigPad, true, CityPainters.StuccoFront),
            (0, Cell, Cell, Cell, BigPad, true, CityPainters.TenementFront),
            (Cell, Cell, Cell, Cell, BigPad, true, CityPainters.ShopFront),
            (2 * Cell, Cell, Cell, Cell, BigPad, true, CityPainters.RoofTar),
            (3 * Cell, Cell, Cell, Cell, BigPad, true, CityPainters.ConcreteWall),
            (0, 2 * Cell, Cell, Cell, BigPad, true, CityPainters.AsphaltRoad),
            (Cell, 2 * Cell, Cell, Cell, BigPad, true, CityPainters.PavingSlabs),
            (2 * Cell, 2 * Cell, Cell, Cell, BigPad, true, CityPainters.BrickWall),
            (3 * Cell, 2 * Cell, Cell, Cell, BigPad, true, CityPainters.LabWall),
        };
        var half = Cell / 2;
        void AddSmall(int cx, int cy, int sx, int sy, bool wrap, Func<float, float, Color> paint) =>
            jobs.Add((cx * Cell + sx * half, cy * Cell + sy * half, half, half, SmallPad, wrap, paint));
        AddSmall(0, 3, 0, 0, true, CityPainters.PlainWhite);
        AddSmall(0, 3, 1, 0, true, CityPainters.CrateWood);
        AddSmall(0, 3, 0, 1, true, CityPainters.HazardStripes);
        AddSmall(0, 3, 1, 1, true, CityPainters.Corrugated);
        AddSmall(1, 3, 0, 0, false, (u, v) => CityPainters.LitWindow(u, v, 0));
        AddSmall(1, 3, 1, 0, false, (u, v) => CityPainters.LitWindow(u, v, 1));
        AddSmall(1, 3, 0, 1, false, (u, v) => CityPainters.LitWindow(u, v, 2));
        AddSmall(1, 3, 1, 1, false, (u, v) => CityPainters.LitWindow(u, v, 3));
        for (var row = 0; row < SignWords.Length; row++)
        {
            // A copy per pass, because the lambda runs only after the loop has ended; indexing
            // with row inside it would by then read past the last word.
            var word = SignWords[row];
            jobs.Add((2 * Cell, 3 * Cell + row * Cell / 4, Cell, Cell / 4, 6, false, (u, v) => CityPainters.SignText(u, v, word)));
        }
        AddSmall(3, 3, 0, 0, false, CityPainters.TerminalScreen);
        AddSmall(3, 3, 1, 0, false, CityPainters.PoolFalloff);
        AddSmall(3, 3, 0, 1, false, CityPainters.CeilingLight);
        AddSmall(3, 3, 1, 1, false, CityPainters.BiohazardSign);

        var pixels = t.Pixels;
        // Jobs write to one array without a lock, which works because their rectangles do not
        // overlap. The painters run on several threads at once, so they must not change shared
        // state.
        Parallel.ForEach(jobs, job =>
        {
            var content = job.W - 2 * job.Pad;
            var contentH = job.H - 2 * job.Pad;
            for (var j = 0; j < job.H; j++)
            {
                // Samples at pixel centres, with 0 to 1 spanning the content only. In a big cell
                // the content is 232 high, so row 0 gives -11.5/232, about -0.05, which wraps to
                // 0.95 near the opposite edge. Without wrap it is clamped to 0.5/232, the centre
                // of the first content row.
                var v = (j - job.Pad + 0.5f) / contentH;
                v = job.Wrap ? v - MathF.Floor(v) : Math.Clamp(v, 0.5f / contentH, 1f - 0.5f / contentH);
                for (var i = 0; i < job.W; i++)
                {
                    var u = (i - job.Pad + 0.5f) / content;
                    u = job.Wrap ? u - MathF.Floor(u) : Math.Clamp(u, 0.5f / content, 1f - 0.5f / content);
                    var c = job.Paint(u, v);
                    // Four bytes per pixel, row by row across the whole atlas: pixel (256, 1)
                    // starts at (1024 + 256) * 4 = 5120.
                    var k = ((job.Y + j) * AtlasSize + job.X + i) * 4;
                    pixels[k] = c.R8;
                    pixels[k + 1] = c.G8;
                    pixels[k + 2] = c.B8;
                    pixels[k + 3] = c.A8;
                }
            }
        });
        // ForEach returns only when all jobs are done, so the texture is marked once, with its
        // pixels complete.
        t.MarkChanged();
        return t;
    }

    // ---- noise ----

    public static float Hash(int x, int y, int seed) => ProceduralTextures.Hash01(x, y, seed);

    /// <summary>Tileable fractal value noise in 0..1 over the unit square.</summary>
    public static float Fbm(float u, float v, int frequency, int octaves, int seed) => ProceduralTextures.Fbm(u, v, frequency, octaves, seed);

    /// <summary>Smooth noise over the world plane (about 0..1), for patchy grime that crosses tile seams.</summary>
    public static float WorldNoise(float x, float z, float scale, int seed)
    {
        // One lattice cell covers scale world units, so scale must not be zero. Floor comes before
        // the cast because a cast alone rounds towards zero: -0.3 belongs to cell -1 with fraction
        // 0.7.
        var fx = x / scale;
        var fz = z / scale;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        var tx = fx - x0;
        var tz = fz - z0;
        // Smoothstep flattens the blend at both ends, 0.25 becoming about 0.156, so no creases
        // show along the lattice lines.
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        var a = Hash(x0, z0, seed);
        var b = Hash(x0 + 1, z0, seed);
        var c = Hash(x0, z0 + 1, seed);
        var d = Hash(x0 + 1, z0 + 1, seed);
        // Bilinear blend of the four corners in expanded form: with tx and tz both 0 it gives a,
        // with both 1 it gives d.
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }
}
