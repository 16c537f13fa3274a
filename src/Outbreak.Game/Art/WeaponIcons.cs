/*
 * Paints store and arsenal pictures from signed-distance shapes and keeps each finished texture
 * for later callers. A public method looks its key up in its own dictionary under that
 * dictionary's lock and, on a miss, runs the matching painter, which stacks fills on a new
 * ShapePainter and turns it into a texture. Weapons come from tables of shape and colour pairs,
 * which PaintWeapon shades and rims in one common way; cash and tabs are drawn directly. In all of
 * them order is depth: what is filled later lies on top. Nothing here drops an entry, so callers
 * share the textures.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Art;

/// <summary>
/// Pictures of the store and the arsenal, painted once on first use: a side-on silhouette for every
/// weapon, the store's item pictures (cash bundles, gold trades) and the tab backgrounds.
/// </summary>
public static class WeaponIcons
{
    /// <summary>Weapon pictures are twice as wide as they are tall.</summary>
    public const int IconWidth = 512;
    /// <summary>
    /// The height is one unit of the weapon tables, so x runs from 0 to 2 there. Raising it alone
    /// to 512 would end the picture at x = 1 and cut off the muzzles.
    /// </summary>
    public const int IconHeight = 256;

    private static readonly Color Outline = Color.FromHex("#05080AF0");
    private static readonly Color Steel = Color.FromHex("#7D8B93");
    private static readonly Color DarkSteel = Color.FromHex("#262E33");
    private static readonly Color Polymer = Color.FromHex("#3A4046");
    private static readonly Color Wood = Color.FromHex("#8A5A32");
    private static readonly Color DarkWood = Color.FromHex("#4E2F18");

    private static readonly Dictionary<WeaponShape, Texture2D> Weapons = [];
    private static readonly Dictionary<(int, bool), Texture2D> CashPictures = [];
    private static readonly Dictionary<(int, int, bool), Texture2D> Tabs = [];

    /// <summary>The picture of a weapon kind, tinted with its accent colour.</summary>
    public static Texture2D For(WeaponShape shape)
    {
        // Held while painting, so two threads asking for the same weapon get one texture. The
        // second also waits behind a different weapon, but not behind cash or tabs, which lock
        // their own dictionaries.
        lock (Weapons)
        {
            // The entry is stored after the painter returns, so a paint that throws leaves nothing
            // behind and the next call tries again.
            if (!Weapons.TryGetValue(shape, out var t)) Weapons[shape] = t = PaintWeapon(shape);
            return t;
        }
    }

    /// <summary>Banknote bundles, one to three stacks; with <paramref name="withGold"/> a gold bar lies in front.</summary>
    public static Texture2D CashBundle(int stacks, bool withGold = false)
    {
        // Clamped before the lookup, so out-of-range counts share an entry with the nearest valid
        // one: 0 gives the picture of 1, and 7 that of 3.
        stacks = Math.Clamp(stacks, 1, 3);
        lock (CashPictures)
        {
            if (!CashPictures.TryGetValue((stacks, withGold), out var t)) CashPictures[(stacks, withGold)] = t = PaintCash(stacks, withGold);
            return t;
        }
    }

    /// <summary>A rounded tab background of exactly this size (textures are stretched, so corners are baked in).</summary>
    public static Texture2D TabBackground(int width, int height, bool selected)
    {
        lock (Tabs)
        {
            // The size is part of the key, so each new width or height adds another texture that
            // stays; a tab resized continuously would fill the dictionary.
            if (!Tabs.TryGetValue((width, height, selected), out var t)) Tabs[(width, height, selected)] = t = PaintTab(width, height, selected);
            return t;
        }
    }

    // ---- weapons ----

    private static Texture2D PaintWeapon(WeaponShape shape)
    {
        var p = new ShapePainter(IconWidth, IconHeight);
        // A value without an arm of its own is drawn as the compact pistol, yet cached and named
        // under its own value.
        var parts = shape switch
        {
            WeaponShape.CompactPistol => CompactPistol(),
            WeaponShape.SuppressedPistol => SuppressedPistol(),
            WeaponShape.Revolver => Revolver(),
            WeaponShape.SubmachineGun => SubmachineGun(),
            WeaponShape.AssaultRifle => AssaultRifle(),
            WeaponShape.SniperRifle => SniperRifle(),
            WeaponShape.MachineGun => MachineGun(),
            WeaponShape.Shotgun => Shotgun(),
            _ => CompactPistol(),
        };
        // Shadow and rim are cut from the union, not from each part: overlapping translucent
        // shadows would darken twice, and a part's rim would draw dark seams across its
        // neighbours.
        var all = Shape.Union([.. parts.Select(x => x.Shape)]);
        // Soft shadow, then a dark rim so the silhouette reads on any tile, then the parts themselves.
        p.Fill(all.Offset(0.025f, 0.035f).Grow(0.01f), Color.FromHex("#00000070"), softPx: 10f);
        // Grown by 0.016, about 4 px at this height. The parts then cover its inside, which leaves
        // the rim around the silhouette and in narrow gaps between parts.
        p.Fill(all.Grow(0.016f), Outline);
        foreach (var (s, c) in parts)
        {
            var top = c.Scaled(1.35f);
            var bottom = c.Scaled(0.55f);
            // The shade follows the part's own height, so small parts get the full light-to-dark
            // range too: a box from y 0.25 to 0.45 is halfway at 0.35. The clamp holds the colour
            // in the soft edge pixels just outside, and the 0.01 floor keeps a very flat part from
            // dividing by almost nothing.
            p.Fill(s, q => Color.Lerp(top, bottom, Math.Clamp((q.Y - s.Y0) / MathF.Max(0.01f, s.Y1 - s.Y0), 0f, 1f)));
        }
        return p.ToTexture("weapon-" + shape);
    }

    /// <summary>
    /// Neighbouring parts overlap slightly so that no seam opens: the slide reaches down to y 0.45
    /// over a frame that starts at 0.44, and the muzzle begins at x 1.60, just inside the slide's
    /// end at 1.61.
    /// </summary>
    private static (Shape Shape, Color Color)[] CompactPistol() =>
    [
        (Shape.Poly((0.62f, 0.50f), (0.90f, 0.50f), (0.86f, 0.92f), (0.52f, 0.92f), (0.55f, 0.70f)), Polymer),
        (Shape.Poly((0.66f, 0.58f), (0.84f, 0.58f), (0.81f, 0.86f), (0.60f, 0.86f)), Color.FromHex("#4F8A2C")),
        (Shape.Line(0.035f, (0.90f, 0.54f), (0.92f, 0.68f), (1.12f, 0.68f), (1.16f, 0.54f)), Polymer),
        (Shape.Line(0.03f, (1.00f, 0.54f), (1.02f, 0.63f)), DarkSteel),
        (Shape.Poly((0.58f, 0.44f), (1.55f, 0.44f), (1.55f, 0.52f), (1.12f, 0.54f), (0.98f, 0.58f), (0.64f, 0.58f)), Polymer),
        (Shape.Box(1.08f, 0.35f, 0.53f, 0.10f, 0.02f), Steel),
        (Shape.Box(0.70f, 0.35f, 0.08f, 0.07f), DarkSteel),
        (Shape.Box(1.64f, 0.35f, 0.04f, 0.05f), DarkSteel),
        (Shape.Box(0.62f, 0.235f, 0.025f, 0.02f), DarkSteel),
        (Shape.Box(1.54f, 0.235f, 0.02f, 0.02f), DarkSteel),
    ];

    /// <summary>
    /// The grip, guard and trigger are the compact pistol's moved 0.2 to the left, which makes room
    /// for the suppressor. That ends at x 1.98, so its rim reaches 1.996, just inside the picture's
    /// edge at 2.
    /// </summary>
    private static (Shape Shape, Color Color)[] SuppressedPistol() =>
    [
        (Shape.Poly((0.42f, 0.50f), (0.70f, 0.50f), (0.66f, 0.92f), (0.32f, 0.92f), (0.35f, 0.70f)), Polymer),
        (Shape.Poly((0.46f, 0.58f), (0.64f, 0.58f), (0.61f, 0.86f), (0.40f, 0.86f)), Color.FromHex("#B5402E")),
        (Shape.Line(0.035f, (0.70f, 0.54f), (0.72f, 0.68f), (0.92f, 0.68f), (0.96f, 0.54f)), Polymer),
        (Shape.Line(0.03f, (0.80f, 0.54f), (0.82f, 0.63f)), DarkSteel),
        (Shape.Poly((0.38f, 0.44f), (1.30f, 0.44f), (1.30f, 0.52f), (0.92f, 0.54f), (0.78f, 0.58f), (0.44f, 0.58f)), Polymer),
        (Shape.Box(0.85f, 0.35f, 0.48f, 0.10f, 0.02f), Steel),
        (Shape.Box(1.66f, 0.36f, 0.32f, 0.075f, 0.06f), DarkSteel),
        (Shape.Box(1.66f, 0.36f, 0.25f, 0.012f), Color.FromHex("#181D20")),
        (Shape.Box(0.42f, 0.235f, 0.025f, 0.02f), DarkSteel),
    ];

    /// <summary>
    /// Cylinder and frame are both steel and span nearly the same heights, so their shading almost
    /// matches; the dark band across the cylinder is what sets it apart.
    /// </summary>
    private static (Shape Shape, Color Color)[] Revolver() =>
    [
        (Shape.Poly((0.50f, 0.46f), (0.74f, 0.48f), (0.72f, 0.92f), (0.42f, 0.90f), (0.40f, 0.68f)), Wood),
        (Shape.Line(0.035f, (0.78f, 0.54f), (0.80f, 0.68f), (0.98f, 0.68f), (1.02f, 0.54f)), DarkSteel),
        (Shape.Line(0.03f, (0.86f, 0.54f), (0.88f, 0.63f)), DarkSteel),
        (Shape.Poly((0.50f, 0.30f), (1.08f, 0.30f), (1.08f, 0.56f), (0.56f, 0.56f)), Steel),
        (Shape.Box(0.82f, 0.43f, 0.17f, 0.12f, 0.06f), Steel),
        (Shape.Box(0.82f, 0.43f, 0.13f, 0.015f), DarkSteel),
        (Shape.Box(1.43f, 0.335f, 0.40f, 0.055f, 0.01f), Steel),
        (Shape.Box(1.33f, 0.42f, 0.28f, 0.035f, 0.01f), Steel),
        (Shape.Poly((0.48f, 0.30f), (0.56f, 0.30f), (0.50f, 0.20f), (0.44f, 0.22f)), DarkSteel),
        (Shape.Box(1.80f, 0.265f, 0.02f, 0.02f), DarkSteel),
    ];

    /// <summary>
    /// The body comes after the stock, grip and magazine so that it hides their upper ends: grip
    /// and magazine start at y 0.48, under a body that reaches 0.49.
    /// </summary>
    private static (Shape Shape, Color Color)[] SubmachineGun() =>
    [
        (Shape.Line(0.035f, (0.52f, 0.33f), (0.16f, 0.33f), (0.14f, 0.55f), (0.52f, 0.50f)), DarkSteel),
        (Shape.Poly((0.70f, 0.48f), (0.88f, 0.48f), (0.84f, 0.84f), (0.62f, 0.84f)), Polymer),
        (Shape.Poly((1.04f, 0.48f), (1.18f, 0.48f), (1.22f, 0.94f), (1.08f, 0.94f)), DarkSteel),
        (Shape.Line(0.03f, (0.88f, 0.52f), (0.90f, 0.64f), (1.02f, 0.64f)), Polymer),
        (Shape.Box(1.00f, 0.39f, 0.50f, 0.10f, 0.02f), Polymer),
        (Shape.Box(1.00f, 0.36f, 0.44f, 0.02f), Color.FromHex("#E0A030")),
        (Shape.Box(1.64f, 0.40f, 0.16f, 0.04f), DarkSteel),
        (Shape.Box(0.70f, 0.26f, 0.12f, 0.035f), DarkSteel),
    ];

    /// <summary>
    /// Receiver, handguard, barrel and muzzle share the centre line y 0.41 and overlap along x: the
    /// receiver ends at 1.16 and the handguard starts at 1.14. Moving one means moving the others.
    /// </summary>
    private static (Shape Shape, Color Color)[] AssaultRifle() =>
    [
        (Shape.Poly((0.04f, 0.34f), (0.46f, 0.37f), (0.46f, 0.52f), (0.08f, 0.62f)), Polymer),
        (Shape.Poly((0.58f, 0.48f), (0.72f, 0.48f), (0.66f, 0.76f), (0.52f, 0.76f)), Polymer),
        (Shape.Poly((0.92f, 0.48f), (1.08f, 0.48f), (1.18f, 0.82f), (1.02f, 0.86f)), DarkSteel),
        (Shape.Box(0.80f, 0.41f, 0.36f, 0.09f, 0.015f), Steel),
        (Shape.Box(1.38f, 0.41f, 0.24f, 0.07f, 0.02f), Color.FromHex("#6B6A4A")),
        (Shape.Box(1.76f, 0.41f, 0.16f, 0.025f), DarkSteel),
        (Shape.Box(1.93f, 0.41f, 0.035f, 0.04f), DarkSteel),
        (Shape.Box(0.82f, 0.27f, 0.20f, 0.045f, 0.02f), DarkSteel),
        (Shape.Box(1.52f, 0.31f, 0.015f, 0.035f), DarkSteel),
    ];

    /// <summary>
    /// The two small boxes at y 0.35 carry the scope: its tube ends at 0.33 and the stock begins at
    /// 0.39, so without them it would float. Both bipod legs start at one point under the barrel.
    /// </summary>
    private static (Shape Shape, Color Color)[] SniperRifle() =>
    [
        (Shape.Poly((0.02f, 0.38f), (0.44f, 0.40f), (0.48f, 0.56f), (0.34f, 0.56f), (0.26f, 0.50f), (0.04f, 0.62f)), Wood),
        (Shape.Poly((0.48f, 0.50f), (0.62f, 0.50f), (0.58f, 0.74f), (0.46f, 0.74f)), DarkWood),
        (Shape.Box(0.74f, 0.45f, 0.30f, 0.06f, 0.015f), Wood),
        (Shape.Box(1.44f, 0.44f, 0.52f, 0.025f), DarkSteel),
        (Shape.Line(0.022f, (1.42f, 0.47f), (1.56f, 0.82f)), DarkSteel),
        (Shape.Line(0.022f, (1.42f, 0.47f), (1.30f, 0.82f)), DarkSteel),
        (Shape.Box(0.76f, 0.28f, 0.27f, 0.05f, 0.04f), DarkSteel),
        (Shape.Box(0.47f, 0.28f, 0.045f, 0.07f, 0.02f), Steel),
        (Shape.Box(1.06f, 0.28f, 0.06f, 0.08f, 0.02f), Steel),
        (Shape.Box(0.64f, 0.35f, 0.025f, 0.04f), DarkSteel),
        (Shape.Box(0.90f, 0.35f, 0.025f, 0.04f), DarkSteel),
        (Shape.Line(0.025f, (0.62f, 0.41f), (0.60f, 0.52f)), Steel),
    ];

    /// <summary>
    /// The carrying handle starts and ends at y 0.29, the receiver's top edge, and the ammunition
    /// box hangs from its bottom edge at 0.51, so both must follow if the receiver changes height.
    /// </summary>
    private static (Shape Shape, Color Color)[] MachineGun() =>
    [
        (Shape.Poly((0.04f, 0.32f), (0.44f, 0.34f), (0.44f, 0.54f), (0.06f, 0.60f)), Polymer),
        (Shape.Poly((0.52f, 0.50f), (0.66f, 0.50f), (0.62f, 0.78f), (0.48f, 0.78f)), Polymer),
        (Shape.Box(0.86f, 0.64f, 0.16f, 0.13f, 0.02f), Color.FromHex("#5E6B3C")),
        (Shape.Box(0.80f, 0.40f, 0.36f, 0.11f, 0.02f), Steel),
        (Shape.Box(1.44f, 0.39f, 0.30f, 0.06f, 0.02f), DarkSteel),
        (Shape.Box(1.44f, 0.39f, 0.26f, 0.012f), Color.FromHex("#10151A")),
        (Shape.Box(1.86f, 0.39f, 0.12f, 0.03f), DarkSteel),
        (Shape.Line(0.03f, (0.66f, 0.29f), (0.72f, 0.18f), (1.02f, 0.18f), (1.08f, 0.29f)), DarkSteel),
        (Shape.Line(0.025f, (1.62f, 0.44f), (1.74f, 0.82f)), DarkSteel),
        (Shape.Line(0.025f, (1.62f, 0.44f), (1.50f, 0.82f)), DarkSteel),
    ];

    /// <summary>
    /// The wooden fore-end follows the tube so that it wraps over it. Its dark groove is the
    /// flattest part in the tables, 0.012 high or about 3 px, just above the shading's 0.01 floor.
    /// </summary>
    private static (Shape Shape, Color Color)[] Shotgun() =>
    [
        (Shape.Poly((0.02f, 0.36f), (0.50f, 0.39f), (0.52f, 0.52f), (0.40f, 0.54f), (0.06f, 0.64f)), Wood),
        (Shape.Poly((0.54f, 0.48f), (0.68f, 0.48f), (0.64f, 0.74f), (0.50f, 0.74f)), DarkWood),
        (Shape.Line(0.03f, (0.68f, 0.52f), (0.70f, 0.62f), (0.84f, 0.62f), (0.86f, 0.52f)), DarkSteel),
        (Shape.Box(0.74f, 0.42f, 0.24f, 0.085f, 0.02f), Steel),
        (Shape.Box(1.38f, 0.375f, 0.56f, 0.035f), DarkSteel),
        (Shape.Box(1.27f, 0.455f, 0.45f, 0.03f), DarkSteel),
        (Shape.Box(1.32f, 0.46f, 0.20f, 0.06f, 0.025f), Wood),
        (Shape.Box(1.32f, 0.46f, 0.16f, 0.006f), DarkWood),
        (Shape.Box(1.91f, 0.34f, 0.015f, 0.02f), Steel),
    ];

    // ---- store pictures ----

    private static Texture2D PaintCash(int stacks, bool withGold)
    {
        // Square, so unlike the weapons x also runs from 0 to 1.
        var p = new ShapePainter(256, 256);
        var paper = Color.FromHex("#5FB04A");
        var edge = Color.FromHex("#2E6B2A");
        var strap = Color.FromHex("#E8D9A0");
        var positions = stacks switch
        {
            1 => new[] { new Vector2(0.5f, 0.62f) },
            2 => [new Vector2(0.36f, 0.66f), new Vector2(0.64f, 0.56f)],
            _ => [new Vector2(0.30f, 0.68f), new Vector2(0.70f, 0.68f), new Vector2(0.50f, 0.44f)],
        };
        // More stacks are drawn smaller to fit: at 0.85 the lower two of three span x 0.113 to
        // 0.487 and 0.513 to 0.887, while at 1.25 they would overlap.
        var scale = stacks == 1 ? 1.25f : stacks == 2 ? 1f : 0.85f;
        foreach (var c in positions)
        {
            var hx = 0.22f * scale;
            var layers = 4;
            for (var i = 0; i < layers; i++)
            {
                // Layers build upwards from the stack's base. Each rises by less than its own
                // height, so it leaves a strip of the one below visible: at scale 1, a base of
                // 0.66 gives 0.66, 0.615, 0.57 and 0.525.
                var y = c.Y - i * 0.045f * scale;
                // Drawn per layer, so the shadow also falls on the layer beneath and keeps the
                // equal greens apart.
                p.Fill(Shape.Box(c.X + 0.012f, y + 0.02f, hx, 0.06f * scale, 0.02f), Color.FromHex("#00000060"), softPx: 6f);
                p.Fill(Shape.Box(c.X, y, hx, 0.055f * scale, 0.015f), edge);
                // At scale 1 the blend runs from about 0.02 at the top to 0.66 at the bottom, so
                // the face darkens downwards without reaching the plain paper colour.
                p.Fill(Shape.Box(c.X, y - 0.008f * scale, hx - 0.01f, 0.04f * scale, 0.012f), q => Color.Lerp(paper.Scaled(1.2f), paper, (q.Y - y + 0.05f) * 8f));
            }
            // The centre of the topmost layer, three steps above the base; the strap is placed
            // from it and so must come after the loop.
            var topY = c.Y - (layers - 1) * 0.045f * scale;
            p.Fill(Shape.Circle(c.X, topY - 0.008f * scale, 0.03f * scale), edge);
            p.Fill(Shape.Box(c.X, topY - 0.008f * scale, 0.035f * scale, 0.06f * scale), strap);
        }
        if (withGold)
        {
            var bar = Shape.Poly((0.46f, 0.90f), (0.94f, 0.90f), (0.86f, 0.74f), (0.54f, 0.74f));
            p.Fill(bar.Offset(0.015f, 0.02f).Grow(0.01f), Color.FromHex("#00000080"), softPx: 6f);
            p.Fill(bar.Grow(0.01f), Color.FromHex("#6B4A0A"));
            // 0.74 is the bar's top and 0.16 its height, so both must change with the polygon's
            // corners.
            p.Fill(bar, q => Color.Lerp(Color.FromHex("#FFE27A"), Color.FromHex("#C8871A"), (q.Y - 0.74f) / 0.16f));
            p.Fill(Shape.Poly((0.57f, 0.77f), (0.83f, 0.77f), (0.86f, 0.80f), (0.54f, 0.80f)), Color.FromHex("#FFF4C0B0"));
        }
        return p.ToTexture(withGold ? "gold-trade-" + stacks : "cash-" + stacks);
    }

    private static Texture2D PaintTab(int width, int height, bool selected)
    {
        var p = new ShapePainter(width, height);
        var w = width / (float)height;
        // Inset by 0.02 on every side to leave room for the soft edge: a 300 by 60 tab has w = 5,
        // and its box runs from x 0.02 to 4.98, 1.2 px from the border.
        var box = Shape.Box(w / 2f, 0.5f, w / 2f - 0.02f, 0.48f, 0.22f);
        if (selected)
        {
            p.Fill(box, Color.FromHex("#B4FF6E"));
            // Shrinking the box leaves a rim of the first fill showing, about 2 px on a tab 60
            // high. The tab nearly fills the height, so y serves directly as the blend factor.
            p.Fill(box.Grow(-0.035f), q => Color.Lerp(Color.FromHex("#5DB832"), Color.FromHex("#2C6E19"), q.Y));
            p.Fill(Shape.Box(w / 2f, 0.2f, w / 2f - 0.12f, 0.06f, 0.06f), Color.FromHex("#FFFFFF40"));
        }
        else
        {
            p.Fill(box, Color.FromHex("#5A6A70"));
            p.Fill(box.Grow(-0.04f), q => Color.Lerp(Color.FromHex("#2A343A"), Color.FromHex("#182024"), q.Y));
        }
        // Tabs of different sizes share these names, so a name alone does not identify a texture.
        return p.ToTexture(selected ? "tab-on" : "tab-off");
    }
}
