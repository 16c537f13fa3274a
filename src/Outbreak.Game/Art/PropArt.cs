using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Game.Art.IconPainter;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Art;

/// <summary>
/// What the level's interactable props are drawn with: one 512² atlas painted by code (the chest's
/// question mark, a folded city map, chest planks, the battery label,
/// a light-beam gradient and plain white for vertex-coloured parts) and the three materials that share it.
/// Made once per process, on first use.
/// </summary>
internal static class PropArt
{
    public const int AtlasSize = 512;

    internal static void AddTo(Assets assets) => assets
        .Add("props/atlas", PaintAtlas)
        .Add("props/lit", static () => new Material(Color.White, Atlas) { Name = "props" })
        .Add("props/glow", static () => new Material(Color.White, Atlas) { Name = "props glow", Unlit = true })
        .Add("props/beams", static () => new Material(Color.White, Atlas) { Name = "props beams", Unlit = true, Transparent = true, DoubleSided = true })
        .Add("props/on show", static () => new Material(Color.White, Atlas) { Name = "props on show", Emission = new Color(0.16f, 0.16f, 0.18f) });

    public static readonly AtlasRect Question = Region(256, 0, 128, 128);
    public static readonly AtlasRect Map = Region(384, 0, 128, 128);
    public static readonly AtlasRect Planks = Region(256, 128, 128, 128);
    public static readonly AtlasRect BatteryLabel = Region(384, 128, 128, 128);
    public static readonly AtlasRect White = Region(8, 264, 48, 48);
    public static readonly AtlasRect Beam = Region(64, 256, 64, 256);

    public static Texture2D Atlas => GameAssets.Get<Texture2D>("props/atlas");

    /// <summary>Lit by the scene's lights.</summary>
    public static Material Lit => GameAssets.Get<Material>("props/lit");

    /// <summary>Self-lit (liquids, screens, marks), still fogged.</summary>
    public static Material Glow => GameAssets.Get<Material>("props/glow");

    /// <summary>Blended, self-lit and seen from both sides: light columns and haloes.</summary>
    public static Material Beams => GameAssets.Get<Material>("props/beams");

    /// <summary>Lit with a little light of its own, so weapons on show read in the dark.</summary>
    public static Material OnShow => GameAssets.Get<Material>("props/on show");

    // Half a pixel in from the edges, so bilinear filtering never reaches the neighbour.
    private static AtlasRect Region(int x, int y, int w, int h)
    {
        const float s = AtlasSize;
        return new AtlasRect((x + 0.5f) / s, (y + 0.5f) / s, (x + w - 0.5f) / s, (y + h - 0.5f) / s);
    }

    private static Texture2D PaintAtlas()
    {
        var atlas = new Texture2D(AtlasSize, AtlasSize, "prop atlas");
        Blit(atlas, PaintQuestion(), 256, 0);
        Blit(atlas, PaintMap(), 384, 0);
        Blit(atlas, PaintPlanks(), 256, 128);
        Blit(atlas, PaintBattery(), 384, 128);
        for (var y = 256; y < 320; y++)
            for (var x = 0; x < 64; x++)
                atlas.SetPixel(x, y, Color.White);
        // The beam: white, fading out towards the top and soft at the sides.
        for (var y = 0; y < 256; y++)
            for (var x = 0; x < 64; x++)
            {
                var up = y / 255f;
                var across = 1f - MathF.Abs((x + 0.5f) / 32f - 1f);
                var a = MathF.Pow(up, 2.4f) * (0.2f + 0.8f * across * across);
                atlas.SetPixel(64 + x, 256 + y, Color.White.WithAlpha(a));
            }
        atlas.MarkChanged();
        return atlas;
    }

    private static void Blit(Texture2D atlas, Texture2D part, int x0, int y0)
    {
        for (var y = 0; y < part.Height; y++)
            for (var x = 0; x < part.Width; x++)
                atlas.SetPixel(x0 + x, y0 + y, part.GetPixel(x, y));
    }

    /// <summary>A glowing question mark on a dark violet plate, for the mystery chest.</summary>
    private static Texture2D PaintQuestion()
    {
        var p = new IconPainter(128);
        p.Fill(Box(0.5f, 0.5f, 0.5f, 0.5f), Radial(Color.FromHex("#3A1258"), Color.FromHex("#12061E"), 0.5f, 0.5f, 0.7f));
        var mark = Union(
            Line(0.13f, Arc(0.5f, 0.34f, 0.17f, 180f, 400f, 24).Append(V(0.5f, 0.56f)).ToArray()),
            Circle(0.5f, 0.8f, 0.075f));
        p.Fill(Grow(mark, 0.05f), Color.FromHex("#B45CFF").WithAlpha(0.45f));
        p.Fill(mark, Vertical(Color.FromHex("#FFF2A8"), Color.FromHex("#FFB52E"), 0.15f, 0.9f));
        return p.ToTexture("question");
    }

    /// <summary>A street map: paper, blocks between roads, a river and red marks.</summary>
    private static Texture2D PaintMap()
    {
        var p = new IconPainter(128);
        p.Fill(Box(0.5f, 0.5f, 0.5f, 0.5f), Palette.MapPaper);
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                p.Fill(Box(0.14f + i * 0.24f, 0.14f + j * 0.24f, 0.09f, 0.09f, 0.01f), (i + j) % 3 == 0 ? Color.FromHex("#B9CF9A") : Color.FromHex("#D4C6A2"));
        p.Fill(Line(0.05f, V(0f, 0.7f), V(0.35f, 0.62f), V(0.6f, 0.8f), V(1f, 0.74f)), Color.FromHex("#7FB2D6"));
        foreach (var (x, y) in new[] { (0.26f, 0.26f), (0.74f, 0.26f), (0.74f, 0.74f), (0.26f, 0.74f) })
        {
            p.Fill(Line(0.03f, V(x - 0.05f, y - 0.05f), V(x + 0.05f, y + 0.05f)), Palette.MapMark);
            p.Fill(Line(0.03f, V(x + 0.05f, y - 0.05f), V(x - 0.05f, y + 0.05f)), Palette.MapMark);
        }
        p.Fill(Line(0.012f, V(0.5f, 0f), V(0.5f, 1f)), Color.FromHex("#A89878").WithAlpha(0.8f));
        return p.ToTexture("map");
    }

    private static Texture2D PaintPlanks()
    {
        var t = new Texture2D(128, 128, "planks");
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                var plank = y / 32;
                var grain = ProceduralTextures.Fbm(x / 128f, (y % 32) / 32f * 0.25f + plank * 0.3f, 6, 3, 7 + plank);
                var k = 0.62f + 0.45f * grain;
                var seam = y % 32 < 2 ? 0.45f : 1f;
                var nail = (x is > 6 and < 11 or > 116 and < 121) && y % 32 is > 14 and < 19 ? 0.5f : 1f;
                t.SetPixel(x, y, new Color(0.46f * k * seam * nail, 0.3f * k * seam * nail, 0.17f * k * seam * nail));
            }
        return t;
    }

    private static Texture2D PaintBattery()
    {
        var p = new IconPainter(128);
        p.Fill(Box(0.5f, 0.5f, 0.5f, 0.5f), Color.FromHex("#1A2630"));
        p.Fill(Box(0.5f, 0.2f, 0.5f, 0.06f), Palette.Caution);
        p.Fill(Box(0.5f, 0.8f, 0.5f, 0.06f), Palette.Caution);
        p.Fill(Grow(Polygon(V(0.56f, 0.3f), V(0.36f, 0.54f), V(0.5f, 0.54f), V(0.44f, 0.72f), V(0.66f, 0.46f), V(0.52f, 0.46f)), 0.01f), Color.FromHex("#6FF0FF"));
        return p.ToTexture("battery label");
    }
}
