using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Game.Art.IconPainter;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Art;

/// <summary>
/// Pictures of the level's heads-up display. The level is rebuilt often (restarts, tests), so each picture
/// is painted once, on first use, and shared by every build.
/// </summary>
public static class HudArt
{
    internal static void AddTo(Assets assets) => assets
        .Add("hud/vignette", MakeVignette)
        .Add("hud/heart", MakeHeart)
        .Add("hud/food", MakeFood)
        .Add("hud/drop", MakeDrop)
        .Add("hud/pause", MakePause)
        .Add("hud/restart", MakeRestart)
        .Add("hud/crosshair", MakeCrosshair)
        .Add("hud/fire", MakeFire)
        .Add("hud/bullets", MakeBullets)
        .Add("hud/skull", MakeSkull)
        .Add("hud/chest", MakeChest)
        .Add("hud/hand", MakeHand)
        .Add("hud/ring", MakeRing)
        .Add("hud/flask", MakeFlask)
        .Add("hud/top shade", static () => MakeShade("hud_shade_top", fromTop: true))
        .Add("hud/bottom shade", static () => MakeShade("hud_shade_bottom", fromTop: false))
        .Add("hud/soft band", MakeSoftBand);

    /// <summary>A red heart, for the health bar.</summary>
    public static Texture2D Heart => GameAssets.Get<Texture2D>("hud/heart");

    /// <summary>A roast drumstick, for the hunger bar.</summary>
    public static Texture2D Food => GameAssets.Get<Texture2D>("hud/food");

    /// <summary>A water drop, for the thirst bar.</summary>
    public static Texture2D Drop => GameAssets.Get<Texture2D>("hud/drop");

    /// <summary>White pause bars, drawn over a coloured button.</summary>
    public static Texture2D Pause => GameAssets.Get<Texture2D>("hud/pause");

    /// <summary>A white arrow turning back on itself, for the restart buttons.</summary>
    public static Texture2D Restart => GameAssets.Get<Texture2D>("hud/restart");

    /// <summary>The aiming mark in the middle of the screen: four ticks and a dot, outlined so it shows on any background.</summary>
    public static Texture2D Crosshair => GameAssets.Get<Texture2D>("hud/crosshair");

    /// <summary>A reticle around a round, for the fire button (white glyph).</summary>
    public static Texture2D Fire => GameAssets.Get<Texture2D>("hud/fire");

    /// <summary>Three brass rounds, beside the ammo count.</summary>
    public static Texture2D Bullets => GameAssets.Get<Texture2D>("hud/bullets");

    /// <summary>A skull with a hole in the brow, for the head-shot banner and the death screen.</summary>
    public static Texture2D Skull => GameAssets.Get<Texture2D>("hud/skull");

    /// <summary>A wooden chest with gold bands, on the open-chest button.</summary>
    public static Texture2D Chest => GameAssets.Get<Texture2D>("hud/chest");

    /// <summary>The action button's own face until the game shows what the player aims at: a dark disc with a hand.</summary>
    public static Texture2D Hand => GameAssets.Get<Texture2D>("hud/hand");

    /// <summary>A toxic-green ring laid over the action button's picture.</summary>
    public static Texture2D Ring => GameAssets.Get<Texture2D>("hud/ring");

    /// <summary>A green flask, beside each objective.</summary>
    public static Texture2D Flask => GameAssets.Get<Texture2D>("hud/flask");

    /// <summary>Black fading down to clear, behind the top row so it reads over a bright sky.</summary>
    public static Texture2D TopShade => GameAssets.Get<Texture2D>("hud/top shade");

    /// <summary>Black fading up to clear, behind the bottom row.</summary>
    public static Texture2D BottomShade => GameAssets.Get<Texture2D>("hud/bottom shade");

    /// <summary>White with soft edges all round; tinted dark it is the faint backing of free-standing text.</summary>
    public static Texture2D SoftBand => GameAssets.Get<Texture2D>("hud/soft band");

    // ---- status icons ----

    private static Sdf HeartShape(float grow = 0f)
    {
        var lobes = Union(Circle(0.33f, 0.37f, 0.2f), Circle(0.67f, 0.37f, 0.2f));
        var tip = Polygon(V(0.14f, 0.44f), V(0.86f, 0.44f), V(0.5f, 0.88f));
        return Grow(Union(lobes, tip), grow);
    }

    private static Texture2D MakeHeart()
    {
        var p = new IconPainter(96);
        p.Fill(HeartShape(0.04f), Palette.Outline);
        p.Fill(HeartShape(), Vertical(Palette.AlertLight, Color.FromHex("#B3211B"), 0.17f, 0.88f));
        p.Fill(Rotate(Ellipse(0.32f, 0.32f, 0.08f, 0.045f), 0.32f, 0.32f, -35f), Color.White.WithAlpha(0.6f));
        return p.ToTexture("hud_heart");
    }

    private static Texture2D MakeFood()
    {
        var p = new IconPainter(96);
        var meat = Rotate(Ellipse(0.40f, 0.40f, 0.27f, 0.21f), 0.40f, 0.40f, 45f);
        var bone = Line(0.08f, V(0.52f, 0.52f), V(0.74f, 0.74f));
        var knobs = Union(Circle(0.73f, 0.83f, 0.07f), Circle(0.83f, 0.73f, 0.07f));
        p.Fill(Grow(Union(meat, bone, knobs), 0.04f), Palette.Outline);
        p.Fill(Union(bone, knobs), Color.FromHex("#F1EAD8"));
        p.Fill(meat, Radial(Color.FromHex("#F7B35A"), Color.FromHex("#A5521A"), 0.32f, 0.30f, 0.42f));
        p.Fill(Rotate(Ellipse(0.30f, 0.30f, 0.09f, 0.04f), 0.30f, 0.30f, -45f), Color.White.WithAlpha(0.45f));
        return p.ToTexture("hud_food");
    }

    private static Sdf DropShape(float grow = 0f) =>
        Grow(Union(Circle(0.5f, 0.62f, 0.25f), Polygon(V(0.5f, 0.09f), V(0.73f, 0.52f), V(0.27f, 0.52f))), grow);

    private static Texture2D MakeDrop()
    {
        var p = new IconPainter(96);
        p.Fill(DropShape(0.04f), Palette.Outline);
        p.Fill(DropShape(), Vertical(Color.FromHex("#9ADBFF"), Color.FromHex("#1D6FC0"), 0.1f, 0.88f));
        p.Fill(Line(0.05f, Arc(0.5f, 0.62f, 0.15f, 150f, 215f, 10)), Color.White.WithAlpha(0.7f));
        return p.ToTexture("hud_drop");
    }

    // ---- glyphs and marks ----

    private static Texture2D MakePause()
    {
        var p = new IconPainter(96);
        p.Fill(Box(0.36f, 0.5f, 0.08f, 0.27f, 0.03f), Palette.Glyph);
        p.Fill(Box(0.64f, 0.5f, 0.08f, 0.27f, 0.03f), Palette.Glyph);
        return p.ToTexture("hud_pause");
    }

    private static Texture2D MakeRestart()
    {
        var p = new IconPainter(96);
        p.Fill(Line(0.1f, Arc(0.5f, 0.52f, 0.28f, -60f, 220f, 32)), Palette.Glyph);
        // The arrow head at the open end, pointing along the turn.
        p.Fill(Polygon(V(0.56f, 0.06f), V(0.82f, 0.30f), V(0.50f, 0.40f)), Palette.Glyph);
        return p.ToTexture("hud_restart");
    }

    private static Texture2D MakeCrosshair()
    {
        var p = new IconPainter(96);
        var ticks = Union(
            Line(0.05f, V(0.5f, 0.12f), V(0.5f, 0.36f)),
            Line(0.05f, V(0.5f, 0.64f), V(0.5f, 0.88f)),
            Line(0.05f, V(0.12f, 0.5f), V(0.36f, 0.5f)),
            Line(0.05f, V(0.64f, 0.5f), V(0.88f, 0.5f)));
        var dot = Circle(0.5f, 0.5f, 0.035f);
        p.Fill(Grow(Union(ticks, dot), 0.025f), Color.Black.WithAlpha(0.7f));
        p.Fill(ticks, Palette.Glyph);
        p.Fill(dot, Color.FromHex("#FF4A3D"));
        return p.ToTexture("hud_crosshair");
    }

    private static Sdf Round(float cx, float top, float w, float h)
    {
        // A cartridge: a pointed bullet over a straight case.
        var tip = Union(Ellipse(cx, top + w * 1.1f, w, w * 1.1f), Box(cx, top + h * 0.3f, w, h * 0.12f));
        return Union(Intersect(tip, Box(cx, top + h * 0.2f, w, h * 0.2f)), Box(cx, top + h * 0.66f, w, h * 0.3f, w * 0.2f));
    }

    private static Texture2D MakeFire()
    {
        var p = new IconPainter(128);
        p.Fill(Ring(0.5f, 0.5f, 0.36f, 0.05f), Palette.Glyph);
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
            p.Fill(Rotate(Line(0.06f, V(0.5f, 0.04f), V(0.5f, 0.22f)), 0.5f, 0.5f, a), Palette.Glyph);
        p.Fill(Rotate(Round(0.5f, 0.26f, 0.07f, 0.48f), 0.5f, 0.5f, 35f), Palette.Glyph);
        return p.ToTexture("hud_fire");
    }

    private static Texture2D MakeBullets()
    {
        var p = new IconPainter(96);
        foreach (var x in new[] { 0.26f, 0.5f, 0.74f })
        {
            var r = Round(x, 0.1f, 0.085f, 0.8f);
            p.Fill(Grow(r, 0.03f), Palette.Outline);
            p.Fill(Intersect(r, Box(x, 0.26f, 0.2f, 0.16f)), Color.FromHex("#C9743A"));
            p.Fill(Intersect(r, Box(x, 0.66f, 0.2f, 0.24f)), Vertical(Color.FromHex("#FFE08A"), Color.FromHex("#C9962B"), 0.42f, 0.9f));
            p.Fill(Box(x, 0.86f, 0.09f, 0.025f), Color.FromHex("#8C6418"));
        }
        return p.ToTexture("hud_bullets");
    }

    private static Texture2D MakeSkull()
    {
        var p = new IconPainter(128);
        var cranium = Union(Ellipse(0.5f, 0.42f, 0.33f, 0.31f), Box(0.5f, 0.70f, 0.17f, 0.12f, 0.05f));
        var holes = Union(
            Rotate(Ellipse(0.37f, 0.47f, 0.085f, 0.075f), 0.37f, 0.47f, 15f),
            Rotate(Ellipse(0.63f, 0.47f, 0.085f, 0.075f), 0.63f, 0.47f, -15f),
            Polygon(V(0.5f, 0.56f), V(0.54f, 0.64f), V(0.46f, 0.64f)));
        var teeth = Union(Box(0.44f, 0.77f, 0.008f, 0.06f), Box(0.5f, 0.77f, 0.008f, 0.06f), Box(0.56f, 0.77f, 0.008f, 0.06f));
        p.Fill(Grow(cranium, 0.035f), Palette.Outline);
        p.Fill(Subtract(Subtract(cranium, holes), teeth), Vertical(Color.FromHex("#FAF6EA"), Color.FromHex("#C8C0AA"), 0.1f, 0.85f));
        // The shot: a red hole in the brow.
        p.Fill(Circle(0.5f, 0.25f, 0.055f), Palette.AlertDeep);
        p.Fill(Circle(0.5f, 0.25f, 0.035f), Palette.Alert);
        return p.ToTexture("hud_skull");
    }

    private static Texture2D MakeChest()
    {
        var p = new IconPainter(128);
        var body = Box(0.5f, 0.64f, 0.38f, 0.2f, 0.03f);
        var lid = Union(Ellipse(0.5f, 0.43f, 0.38f, 0.16f), Box(0.5f, 0.48f, 0.38f, 0.05f));
        lid = Intersect(lid, Box(0.5f, 0.38f, 0.4f, 0.13f));
        p.Fill(Grow(Union(body, lid), 0.035f), Palette.Outline);
        p.Fill(body, Vertical(Color.FromHex("#A8662E"), Color.FromHex("#6B3A17"), 0.44f, 0.84f));
        p.Fill(lid, Vertical(Color.FromHex("#C47C3A"), Color.FromHex("#8A4C1F"), 0.26f, 0.5f));
        var gold = Vertical(Palette.GoldLight, Palette.GoldDeep, 0.26f, 0.84f);
        p.Fill(Box(0.5f, 0.505f, 0.38f, 0.025f), gold);
        p.Fill(Intersect(Union(Box(0.24f, 0.6f, 0.04f, 0.4f), Box(0.76f, 0.6f, 0.04f, 0.4f)), Union(body, lid)), gold);
        p.Fill(Box(0.5f, 0.57f, 0.07f, 0.08f, 0.02f), gold);
        p.Fill(Circle(0.5f, 0.56f, 0.022f), Palette.Outline);
        return p.ToTexture("hud_chest");
    }

    private static Texture2D MakeHand()
    {
        var p = new IconPainter(128);
        p.Fill(Circle(0.5f, 0.5f, 0.48f), Palette.Well.WithAlpha(0xD8 / 255f));
        var palm = Box(0.52f, 0.64f, 0.17f, 0.15f, 0.07f);
        var fingers = Union(
            Line(0.085f, V(0.40f, 0.58f), V(0.40f, 0.34f)),
            Line(0.085f, V(0.50f, 0.56f), V(0.50f, 0.25f)),
            Line(0.085f, V(0.60f, 0.56f), V(0.60f, 0.29f)),
            Line(0.08f, V(0.69f, 0.60f), V(0.69f, 0.39f)));
        var thumb = Line(0.085f, V(0.40f, 0.70f), V(0.28f, 0.55f));
        p.Fill(Union(palm, fingers, thumb), Palette.Glyph);
        return p.ToTexture("hud_hand");
    }

    private static Texture2D MakeRing()
    {
        var p = new IconPainter(128);
        p.Fill(Ring(0.5f, 0.5f, 0.465f, 0.07f), Palette.Outline);
        p.Fill(Ring(0.5f, 0.5f, 0.465f, 0.04f), Palette.Toxic);
        return p.ToTexture("hud_ring");
    }

    private static Texture2D MakeFlask()
    {
        var p = new IconPainter(96);
        var glass = Union(Box(0.5f, 0.24f, 0.08f, 0.14f, 0.02f), Polygon(V(0.42f, 0.34f), V(0.58f, 0.34f), V(0.80f, 0.80f), V(0.20f, 0.80f)));
        glass = Union(glass, Box(0.5f, 0.80f, 0.30f, 0.06f, 0.05f));
        p.Fill(Grow(glass, 0.04f), Palette.Outline);
        p.Fill(glass, Color.FromHex("#CFE3E8").WithAlpha(0.85f));
        p.Fill(Intersect(glass, Box(0.5f, 0.72f, 0.4f, 0.16f)), Vertical(Palette.Toxic, Palette.ToxicShade, 0.56f, 0.86f));
        p.Fill(Box(0.5f, 0.11f, 0.11f, 0.03f, 0.01f), Palette.Steel);
        p.Fill(Circle(0.44f, 0.70f, 0.03f), Color.White.WithAlpha(0.7f));
        return p.ToTexture("hud_flask");
    }

    // ---- shades ----

    private static Texture2D MakeShade(string name, bool fromTop)
    {
        const int h = 64;
        var t = new Texture2D(2, h, name);
        for (var y = 0; y < h; y++)
        {
            var k = (fromTop ? y : h - 1 - y) / (float)(h - 1);
            var a = (1f - k) * (1f - k);
            for (var x = 0; x < 2; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        t.MarkChanged();
        return t;
    }

    private static Texture2D MakeSoftBand()
    {
        const int w = 128, h = 32;
        var t = new Texture2D(w, h, "hud_soft_band");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var ex = Math.Clamp(MathF.Min(x + 0.5f, w - x - 0.5f) / (w * 0.18f), 0f, 1f);
                var ey = Math.Clamp(MathF.Min(y + 0.5f, h - y - 0.5f) / (h * 0.35f), 0f, 1f);
                var a = ex * ex * (3f - 2f * ex) * ey * ey * (3f - 2f * ey);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Clear in the middle, deepening towards the edges: tinted, the flash of taking a blow.</summary>
    public static Texture2D Vignette => GameAssets.Get<Texture2D>("hud/vignette");

    private static Texture2D MakeVignette()
    {
        const int w = 96, h = 54;
        var t = new Texture2D(w, h, "hud_vignette");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var dx = (x + 0.5f) / w * 2f - 1f;
                var dy = (y + 0.5f) / h * 2f - 1f;
                var r = MathF.Sqrt(dx * dx * 0.8f + dy * dy);
                var a = Math.Clamp((r - 0.45f) / 0.75f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.MarkChanged();
        return t;
    }
}
