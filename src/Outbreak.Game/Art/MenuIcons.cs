/*
 * Paints the menu's icons, avatars and button glyphs from distance shapes, with no image files.
 * AddTo registers a maker under a string key for each picture, and the public properties and
 * Avatar fetch by the same keys. Each maker fills shapes on an IconPainter in coordinates that run
 * from 0 to 1 across the picture, with y growing downwards, then turns it into a texture. Later
 * fills cover earlier ones, so the order of the Fill calls is part of each drawing. White glyphs
 * share the Glyphs helper, while avatars share MakeAvatar, which adds the disc and clips the
 * figure to it.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Game.Art.IconPainter;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Art;

/// <summary>The menu's procedural pictures: currencies, profile avatars, setting switches and button glyphs. Made once, on first use.</summary>
public static class MenuIcons
{
    /// <summary>How many profile pictures there are to choose from.</summary>
    public const int AvatarCount = 6;


    /// <summary>
    /// Built once from AvatarCount, giving "menu/avatar 0" to "menu/avatar 5". AddTo and Avatar
    /// both read this array, so their keys cannot drift apart.
    /// </summary>
    private static readonly string[] AvatarNames = [.. Enumerable.Range(0, AvatarCount).Select(i => $"menu/avatar {i}")];

    /// <summary>
    /// The keys are plain strings repeated in the properties below, so renaming one means changing
    /// both places. The switches use lambdas because MakeSwitch takes arguments.
    /// </summary>
    internal static void AddTo(Assets assets)
    {
        assets.Add("menu/cash", MakeCash)
            .Add("menu/gold", MakeGold)
            .Add("menu/tick", MakeTick)
            .Add("menu/music on", static () => MakeSwitch("spr_MusicOn", music: true, on: true))
            .Add("menu/music off", static () => MakeSwitch("spr_MusicOff", music: true, on: false))
            .Add("menu/sound on", static () => MakeSwitch("spr_SoundOn", music: false, on: true))
            .Add("menu/sound off", static () => MakeSwitch("spr_SoundOff", music: false, on: false))
            .Add("menu/gear", MakeGear)
            .Add("menu/star", MakeStar)
            .Add("menu/lock", MakeLock)
            .Add("menu/grid", MakeGrid)
            .Add("menu/power", MakePower)
            .Add("menu/no ads", MakeNoAds)
            .Add("menu/gift", MakeGift)
            .Add("menu/crosshair", MakeCrosshair)
            .Add("menu/play", MakePlay)
            .Add("menu/back", MakeBack)
            .Add("menu/flag", MakeFlag)
            .Add("menu/moon", MakeMoon)
            .Add("menu/calendar", MakeCalendar);
        for (var i = 0; i < AvatarCount; i++)
        {
            // The lambda runs after the loop has moved on. Without this copy each one would see
            // the final i, which is 6, and index past the backgrounds. The name needs no copy, as
            // AvatarNames[i] is read at once.
            var index = i;
            assets.Add(AvatarNames[i], () => MakeAvatar(index));
        }
    }

    /// <summary>A green banknote over a second one.</summary>
    public static Texture2D Cash => GameAssets.Get<Texture2D>("menu/cash");

    /// <summary>Three gold bars stacked.</summary>
    public static Texture2D Gold => GameAssets.Get<Texture2D>("menu/gold");

    /// <summary>The selection tick: a white check on a green disc.</summary>
    public static Texture2D Tick => GameAssets.Get<Texture2D>("menu/tick");

    public static Texture2D MusicOn => GameAssets.Get<Texture2D>("menu/music on");

    public static Texture2D MusicOff => GameAssets.Get<Texture2D>("menu/music off");

    public static Texture2D SoundOn => GameAssets.Get<Texture2D>("menu/sound on");

    public static Texture2D SoundOff => GameAssets.Get<Texture2D>("menu/sound off");

    /// <summary>
    /// From here to Calendar the pictures come from Glyphs: bare shapes with no tile behind them,
    /// unlike the switches above.
    /// </summary>
    public static Texture2D Gear => GameAssets.Get<Texture2D>("menu/gear");

    public static Texture2D Star => GameAssets.Get<Texture2D>("menu/star");

    public static Texture2D Lock => GameAssets.Get<Texture2D>("menu/lock");

    public static Texture2D Grid => GameAssets.Get<Texture2D>("menu/grid");

    public static Texture2D Power => GameAssets.Get<Texture2D>("menu/power");

    public static Texture2D NoAds => GameAssets.Get<Texture2D>("menu/no ads");

    public static Texture2D Gift => GameAssets.Get<Texture2D>("menu/gift");

    public static Texture2D Crosshair => GameAssets.Get<Texture2D>("menu/crosshair");

    public static Texture2D Play => GameAssets.Get<Texture2D>("menu/play");

    public static Texture2D Back => GameAssets.Get<Texture2D>("menu/back");

    public static Texture2D Flag => GameAssets.Get<Texture2D>("menu/flag");

    /// <summary>A crescent moon: survival, the city at night.</summary>
    public static Texture2D Moon => GameAssets.Get<Texture2D>("menu/moon");

    /// <summary>A calendar page: the daily challenge.</summary>
    public static Texture2D Calendar => GameAssets.Get<Texture2D>("menu/calendar");

    /// <summary>Profile picture <paramref name="index"/> (0 to <see cref="AvatarCount"/> − 1): a bust on a coloured disc.</summary>
    public static Texture2D Avatar(int index) => GameAssets.Get<Texture2D>(AvatarNames[index]);

    // ---- currencies ----

    private static Texture2D MakeCash()
    {
        var p = new IconPainter(128);
        // Box takes a centre and half sizes, so this note is 0.80 wide and 0.44 high. It is turned
        // about its own centre, which keeps it in place behind the front note.
        var backNote = Rotate(Box(0.52f, 0.45f, 0.40f, 0.22f, 0.05f), 0.52f, 0.45f, -12f);
        // The outline is the same shape grown by 0.03 and painted first; the fill on top leaves
        // only the rim visible. The other outlined pictures repeat this order.
        p.Fill(Grow(backNote, 0.03f), Palette.Outline);
        p.Fill(backNote, Palette.BanknoteDark);
        var note = Box(0.48f, 0.56f, 0.42f, 0.23f, 0.05f);
        p.Fill(Grow(note, 0.03f), Palette.Outline);
        // The gradient's limits are the note's own top and bottom: 0.56 less and plus 0.23 gives
        // 0.33 and 0.79.
        p.Fill(note, Vertical(Palette.Cash, Color.FromHex("#4DAE45"), 0.33f, 0.79f));
        p.Fill(Outline(Box(0.48f, 0.56f, 0.34f, 0.16f, 0.03f), 0.025f), Palette.BanknoteDark);
        p.Fill(Circle(0.48f, 0.56f, 0.12f), Palette.BanknoteDark);
        // A dollar sign: an S of two arcs and a bar through it.
        var s = Arc(0.48f, 0.515f, 0.045f, -20f, -270f, 16).Concat(Arc(0.48f, 0.605f, 0.045f, -90f, 160f, 16)).ToArray();
        // The upper arc ends at -270 degrees and the lower begins at -90, both at (0.48, 0.56), so
        // the points join into one stroke with no gap.
        p.Fill(Line(0.028f, s), Palette.BanknotePale);
        p.Fill(Line(0.024f, V(0.48f, 0.44f), V(0.48f, 0.68f)), Palette.BanknotePale);
        p.Fill(Circle(0.16f, 0.56f, 0.035f), Palette.BanknoteDark);
        p.Fill(Circle(0.80f, 0.56f, 0.035f), Palette.BanknoteDark);
        return p.ToTexture("icon_cash");
    }

    private static Texture2D MakeGold()
    {
        var p = new IconPainter(128);
        // The lower bars stand 0.38 apart, twice a bar's half width, so their bases just meet. The
        // third bar comes last because its outline, reaching down to 0.625, laps over their tops
        // at 0.62.
        Bar(p, 0.31f, 0.84f);
        Bar(p, 0.69f, 0.84f);
        Bar(p, 0.50f, 0.60f);
        // A glint on the top bar.
        p.Fill(Line(0.02f, V(0.60f, 0.37f), V(0.60f, 0.45f)), Color.White);
        p.Fill(Line(0.02f, V(0.56f, 0.41f), V(0.64f, 0.41f)), Color.White);
        return p.ToTexture("icon_gold");
    }

    /// <summary>
    /// Draws one bar centred on cx and standing on baseY: a front face 0.15 high and a narrower top
    /// face 0.07 high, sharing the edge at baseY - 0.15. The whole bar is 0.22 tall before its
    /// outline.
    /// </summary>
    private static void Bar(IconPainter p, float cx, float baseY)
    {
        var front = Polygon(V(cx - 0.19f, baseY), V(cx + 0.19f, baseY), V(cx + 0.14f, baseY - 0.15f), V(cx - 0.14f, baseY - 0.15f));
        var top = Polygon(V(cx - 0.14f, baseY - 0.15f), V(cx + 0.14f, baseY - 0.15f), V(cx + 0.10f, baseY - 0.22f), V(cx - 0.10f, baseY - 0.22f));
        // Growing the union, rather than each face, gives a single rim around the bar.
        p.Fill(Grow(Union(front, top), 0.025f), Palette.Outline);
        p.Fill(front, Vertical(Color.FromHex("#F7C948"), Palette.GoldDeep, baseY - 0.15f, baseY));
        p.Fill(top, Palette.GoldLight);
    }

    // ---- small pieces ----

    private static Texture2D MakeTick()
    {
        var p = new IconPainter(96);
        // The dark disc is 0.05 larger in radius than the green one, and that difference is the
        // visible rim.
        p.Fill(Circle(0.5f, 0.5f, 0.46f), Color.FromHex("#0E2B12"));
        p.Fill(Circle(0.5f, 0.5f, 0.41f), Vertical(Palette.ToxicLight, Color.FromHex("#48B02C")));
        p.Fill(Line(0.11f, V(0.29f, 0.52f), V(0.44f, 0.67f), V(0.72f, 0.36f)), Color.White);
        return p.ToTexture("icon_tick");
    }

    /// <summary>A rounded tile with a music note or a speaker; off is grey with a red slash.</summary>
    private static Texture2D MakeSwitch(string name, bool music, bool on)
    {
        var p = new IconPainter(128);
        // The tile is the same in both states; only its gradient and the ink colour change with
        // the switch.
        var tile = Box(0.5f, 0.5f, 0.46f, 0.46f, 0.16f);
        p.Fill(tile, on ? Vertical(Palette.ToxicLight, Palette.ToxicShade) : Vertical(Palette.Steel, Color.FromHex("#434B50")));
        // The tile is drawn in by 0.02 before outlining, so the faint light rim lies just inside
        // the edge.
        p.Fill(Outline(Grow(tile, -0.02f), 0.02f), Color.White.WithAlpha(0.25f));
        var ink = on ? Color.FromHex("#0B1A0C") : Color.FromHex("#C9D0D3");
        if (music)
        {
            // Each note head is tilted about its own centre, so the stems can be placed without
            // allowing for the turn.
            var heads = Union(
                Rotate(Ellipse(0.36f, 0.70f, 0.10f, 0.075f), 0.36f, 0.70f, -20f),
                Rotate(Ellipse(0.66f, 0.63f, 0.10f, 0.075f), 0.66f, 0.63f, -20f));
            // The stems run from the beam down to the centres of the heads. The left one covers y
            // 0.24 to 0.70 and the right one 0.17 to 0.63.
            var stems = Union(Box(0.435f, 0.47f, 0.022f, 0.23f), Box(0.735f, 0.40f, 0.022f, 0.23f));
            // The beam's ends at x 0.413 and 0.757 are the outer edges of the two stems, so moving
            // a stem means moving the beam too.
            var beam = Polygon(V(0.413f, 0.24f), V(0.757f, 0.17f), V(0.757f, 0.27f), V(0.413f, 0.34f));
            p.Fill(Union(heads, stems, beam), ink);
        }
        else
        {
            // The cone starts at x 0.30, inside the box that ends at 0.36, and matches its height
            // of 0.39 to 0.61, so the two merge into one speaker.
            var body = Union(Box(0.28f, 0.5f, 0.08f, 0.11f, 0.02f), Polygon(V(0.30f, 0.39f), V(0.52f, 0.22f), V(0.52f, 0.78f), V(0.30f, 0.61f)));
            p.Fill(body, ink);
            // Sound waves belong only to the lit speaker; the grey one gets the slash instead.
            if (on)
            {
                p.Fill(Line(0.05f, Arc(0.50f, 0.5f, 0.13f, -45f, 45f)), ink);
                p.Fill(Line(0.05f, Arc(0.50f, 0.5f, 0.25f, -48f, 48f)), ink);
            }
        }
        if (!on)
        {
            // The slash comes last so it crosses the note or speaker. The wider dark stroke goes
            // under the bright one and leaves an edge of 0.025 on each side.
            p.Fill(Line(0.13f, V(0.22f, 0.22f), V(0.78f, 0.78f)), Palette.AlertDeep);
            p.Fill(Line(0.08f, V(0.22f, 0.22f), V(0.78f, 0.78f)), Palette.Alert);
        }
        return p.ToTexture(name);
    }

    // ---- avatars ----

    private static readonly (string Bg, string BgEdge)[] AvatarBackgrounds =
    [
        ("#3FA6B8", "#1C5560"), ("#8A9A3E", "#3E4719"), ("#F0A040", "#8A4A12"),
        ("#8C5BB8", "#3D2257"), ("#3F6FB0", "#1A2E52"), ("#D9504A", "#6E1E1A"),
    ];

    /// <summary>
    /// The index chooses both the background and the figure. A larger AvatarCount needs another row
    /// in AvatarBackgrounds, or the lookup throws, and another case below, or the new avatar is
    /// drawn as the medic.
    /// </summary>
    private static Texture2D MakeAvatar(int index)
    {
        var p = new IconPainter(192);
        var disc = Circle(0.5f, 0.5f, 0.47f);
        var (bg, edge) = AvatarBackgrounds[index];
        p.Fill(Grow(disc, 0.02f), Palette.Outline);
        // The gradient's centre is at y 0.35, above the middle, so the light falls behind the head
        // and the disc darkens towards the shoulders.
        p.Fill(disc, Radial(Color.FromHex(bg), Color.FromHex(edge), 0.5f, 0.35f, 0.6f));
        // Cuts a shape to the disc. The figures use it for clothing, since a shoulder ellipse
        // centred on y 1.0 would otherwise run past the disc's lower edge at 0.97.
        Sdf In(Sdf s) => Intersect(s, disc);
        switch (index)
        {
            case 0: Survivor(p, In); break;
            case 1: Soldier(p, In); break;
            case 2: GasMask(p, In); break;
            case 3: Zombie(p, In); break;
            case 4: Hazmat(p, In); break;
            default: Medic(p, In); break;
        }
        // The pale ring is painted after the figure, so it also passes over the shoulders.
        p.Fill(Ring(0.5f, 0.5f, 0.465f, 0.03f), Color.White.WithAlpha(0.35f));
        return p.ToTexture("avatar_" + index);
    }

    /// <summary>
    /// Draws a pair of round eyes mirrored about x 0.5, with dx as the distance of each from the
    /// middle. Call it after the head and any headgear, or they would cover the eyes.
    /// </summary>
    private static void Eyes(IconPainter p, float y, float dx = 0.075f, float r = 0.022f, string color = "#1A1A1A")
    {
        p.Fill(Circle(0.5f - dx, y, r), Color.FromHex(color));
        p.Fill(Circle(0.5f + dx, y, r), Color.FromHex(color));
    }

    /// <summary>
    /// Paints from back to front: shoulders, scarf, neck, head, hair, face. The hair is an ellipse
    /// cut by a box ending at y 0.40, which keeps only a cap. Parts that stay well inside the disc
    /// skip the clipping.
    /// </summary>
    private static void Survivor(IconPainter p, Func<Sdf, Sdf> within)
    {
        p.Fill(within(Ellipse(0.5f, 1.0f, 0.36f, 0.26f)), Color.FromHex("#6E4B2E"));
        p.Fill(within(Polygon(V(0.42f, 0.74f), V(0.58f, 0.74f), V(0.5f, 0.86f))), Color.FromHex("#C0392B"));
        // The neck reaches up to 0.64 and the head down to 0.67, so the head, painted next, hides
        // the join.
        p.Fill(Box(0.5f, 0.70f, 0.06f, 0.06f), Color.FromHex("#D9A77E"));
        p.Fill(Ellipse(0.5f, 0.47f, 0.17f, 0.20f), Color.FromHex("#E8B98F"));
        // Messy hair over the top of the head.
        p.Fill(Intersect(Ellipse(0.5f, 0.40f, 0.19f, 0.17f), Box(0.5f, 0.30f, 0.25f, 0.10f)), Palette.SurvivorHair);
        p.Fill(Polygon(V(0.33f, 0.38f), V(0.44f, 0.33f), V(0.36f, 0.46f)), Palette.SurvivorHair);
        Eyes(p, 0.48f);
        p.Fill(Line(0.018f, V(0.45f, 0.57f), V(0.55f, 0.57f)), Color.FromHex("#7A3B2A"));
        p.Fill(Line(0.016f, V(0.58f, 0.53f), V(0.62f, 0.57f)), Color.FromHex("#B5654E"));
    }

    private static void Soldier(IconPainter p, Func<Sdf, Sdf> within)
    {
        p.Fill(within(Ellipse(0.5f, 1.0f, 0.38f, 0.27f)), Color.FromHex("#4A5A26"));
        // The camouflage patches are clipped like the jacket beneath them because they lie near
        // the disc's lower edge.
        p.Fill(within(Circle(0.36f, 0.86f, 0.04f)), Palette.SoldierCamo);
        p.Fill(within(Circle(0.62f, 0.90f, 0.05f)), Palette.SoldierCamo);
        p.Fill(Box(0.5f, 0.70f, 0.06f, 0.06f), Color.FromHex("#A8754C"));
        p.Fill(Ellipse(0.5f, 0.50f, 0.16f, 0.19f), Color.FromHex("#C68E5F"));
        // Helmet: a dome with a brim and a chin strap.
        p.Fill(Line(0.015f, V(0.35f, 0.45f), V(0.42f, 0.64f), V(0.58f, 0.64f), V(0.65f, 0.45f)), Color.FromHex("#2A3312"));
        // The box cuts the dome off flat at y 0.45, and the brim, covering 0.42 to 0.47, hides the
        // cut.
        p.Fill(Intersect(Ellipse(0.5f, 0.44f, 0.21f, 0.20f), Box(0.5f, 0.33f, 0.3f, 0.12f)), Color.FromHex("#5C6E2E"));
        p.Fill(Box(0.5f, 0.445f, 0.24f, 0.025f, 0.02f), Palette.HelmetTrim);
        p.Fill(Circle(0.44f, 0.32f, 0.03f), Palette.HelmetTrim);
        // Placed at 0.53, the eyes clear the brim, which ends at 0.47.
        Eyes(p, 0.53f);
        p.Fill(Line(0.018f, V(0.46f, 0.61f), V(0.54f, 0.61f)), Color.FromHex("#6B3B24"));
    }

    private static void GasMask(IconPainter p, Func<Sdf, Sdf> within)
    {
        p.Fill(within(Ellipse(0.5f, 1.0f, 0.38f, 0.27f)), Color.FromHex("#2C2F33"));
        // Hood, then the mask face with two lenses and a filter.
        p.Fill(Ellipse(0.5f, 0.48f, 0.22f, 0.25f), Color.FromHex("#1D1F22"));
        p.Fill(Ellipse(0.5f, 0.50f, 0.17f, 0.20f), Color.FromHex("#6B7379"));
        // Both lenses are built alike: a pale rim, dark glass 0.017 smaller in radius, and a
        // glint. The glint is moved up and left in both, not mirrored, so the light seems to come
        // from one side.
        foreach (var x in new[] { 0.42f, 0.58f })
        {
            p.Fill(Circle(x, 0.46f, 0.062f), Color.FromHex("#A9B3B8"));
            p.Fill(Circle(x, 0.46f, 0.045f), Color.FromHex("#15262E"));
            p.Fill(Circle(x - 0.015f, 0.445f, 0.012f), Color.FromHex("#7FD3E8"));
        }
        p.Fill(Box(0.5f, 0.66f, 0.075f, 0.065f, 0.03f), Palette.Respirator);
        // The three slits at y 0.63, 0.66 and 0.69 stay within the filter box, which spans 0.595
        // to 0.725.
        for (var i = 0; i < 3; i++) p.Fill(Box(0.5f, 0.63f + i * 0.03f, 0.06f, 0.006f), Color.FromHex("#23282B"));
        // The two straps mirror each other about x 0.5: 0.33 pairs with 0.67, and 0.42 with 0.58.
        p.Fill(Line(0.02f, V(0.33f, 0.52f), V(0.42f, 0.60f)), Palette.MaskHose);
        p.Fill(Line(0.02f, V(0.67f, 0.52f), V(0.58f, 0.60f)), Palette.MaskHose);
    }

    private static void Zombie(IconPainter p, Func<Sdf, Sdf> within)
    {
        p.Fill(within(Ellipse(0.5f, 1.0f, 0.37f, 0.26f)), Color.FromHex("#4E5A6B"));
        p.Fill(within(Polygon(V(0.40f, 0.78f), V(0.47f, 0.90f), V(0.43f, 1f), V(0.36f, 0.86f))), Color.FromHex("#6E1A1A"));
        p.Fill(Box(0.5f, 0.70f, 0.06f, 0.06f), Color.FromHex("#6F8A55"));
        p.Fill(Ellipse(0.5f, 0.48f, 0.17f, 0.21f), Color.FromHex("#8DAA6A"));
        p.Fill(Intersect(Ellipse(0.5f, 0.38f, 0.18f, 0.14f), Box(0.5f, 0.30f, 0.25f, 0.08f)), Color.FromHex("#2E2A22"));
        // Sunken eyes at odd heights, a stitched scar and a jagged mouth.
        p.Fill(Circle(0.425f, 0.47f, 0.04f), Palette.ZombieBruise);
        p.Fill(Circle(0.58f, 0.49f, 0.035f), Palette.ZombieBruise);
        p.Fill(Circle(0.425f, 0.47f, 0.022f), Palette.ZombieEye);
        p.Fill(Circle(0.58f, 0.49f, 0.018f), Palette.ZombieEye);
        p.Fill(Circle(0.43f, 0.475f, 0.008f), Color.FromHex("#B01010"));
        p.Fill(Line(0.015f, V(0.55f, 0.34f), V(0.63f, 0.42f)), Palette.ZombieBruise);
        for (var i = 0; i < 3; i++)
        {
            // x and y both step by 0.03, following the scar's 45 degree slope, so the three
            // stitches keep the same offset from it.
            var t = 0.56f + i * 0.03f;
            p.Fill(Line(0.01f, V(t - 0.01f, 0.38f + i * 0.03f - 0.025f), V(t + 0.025f, 0.38f + i * 0.03f - 0.005f)), Color.FromHex("#2A3320"));
        }
        p.Fill(Line(0.02f, V(0.42f, 0.60f), V(0.46f, 0.58f), V(0.50f, 0.61f), V(0.54f, 0.58f), V(0.58f, 0.61f)), Color.FromHex("#4A0E0E"));
    }

    private static void Hazmat(IconPainter p, Func<Sdf, Sdf> within)
    {
        p.Fill(within(Ellipse(0.5f, 1.0f, 0.40f, 0.29f)), Color.FromHex("#E0B52A"));
        // The seam runs to y 1.04, past the edge of the disc, so it needs the clip.
        p.Fill(within(Box(0.5f, 0.92f, 0.015f, 0.12f)), Palette.HazmatSeam);
        // Hood with a dark visor and its glint.
        p.Fill(Box(0.5f, 0.50f, 0.21f, 0.25f, 0.15f), Color.FromHex("#F2C93A"));
        p.Fill(Outline(Box(0.5f, 0.50f, 0.21f, 0.25f, 0.15f), 0.015f), Palette.HazmatSeam);
        // The gradient covers exactly the visor's height, 0.48 less and plus 0.12.
        p.Fill(Box(0.5f, 0.48f, 0.14f, 0.12f, 0.07f), Vertical(Color.FromHex("#2B4D6B"), Color.FromHex("#0E1C28"), 0.36f, 0.60f));
        p.Fill(Line(0.022f, V(0.41f, 0.42f), V(0.45f, 0.39f)), Color.White.WithAlpha(0.8f));
        p.Fill(Box(0.5f, 0.66f, 0.06f, 0.025f, 0.02f), Palette.Respirator);
        // A biohazard mark: three dots about a ring on the chest.
        p.Fill(within(Ring(0.5f, 0.86f, 0.035f, 0.012f)), Palette.HazmatMark);
        for (var i = 0; i < 3; i++)
        {
            // The angles are -90, 30 and 150 degrees, turned into radians for MathF. With y
            // pointing down, the first dot is at the top, at (0.5, 0.81).
            var a = (-90f + i * 120f) * MathF.PI / 180f;
            p.Fill(within(Circle(0.5f + 0.05f * MathF.Cos(a), 0.86f + 0.05f * MathF.Sin(a), 0.02f)), Palette.HazmatMark);
        }
    }

    private static void Medic(IconPainter p, Func<Sdf, Sdf> within)
    {
        p.Fill(within(Ellipse(0.5f, 1.0f, 0.38f, 0.27f)), Color.FromHex("#EEF2F4"));
        p.Fill(within(Polygon(V(0.44f, 0.74f), V(0.56f, 0.74f), V(0.5f, 0.84f))), Color.FromHex("#5C8FB0"));
        p.Fill(Box(0.5f, 0.70f, 0.06f, 0.06f), Color.FromHex("#D9A98A"));
        p.Fill(Ellipse(0.5f, 0.48f, 0.16f, 0.20f), Color.FromHex("#F1C9A5"));
        // The hair is cut at y 0.40, and the head band, covering 0.335 to 0.395, is painted over
        // its lower part.
        p.Fill(Intersect(Ellipse(0.5f, 0.40f, 0.18f, 0.15f), Box(0.5f, 0.31f, 0.25f, 0.09f)), Color.FromHex("#1E1A18"));
        // A head band with a red cross, and a face mask.
        p.Fill(Box(0.5f, 0.365f, 0.17f, 0.03f, 0.02f), Color.White);
        // The cross is two crossed bars, each 0.05 by 0.018, short enough to fit the band's height
        // of 0.06.
        p.Fill(Union(Box(0.5f, 0.365f, 0.025f, 0.009f), Box(0.5f, 0.365f, 0.009f, 0.025f)), Color.FromHex("#D32F2F"));
        Eyes(p, 0.46f, color: "#203040");
        // The mask covers the face from 0.505 to 0.635, which is why this figure has no mouth.
        p.Fill(Box(0.5f, 0.57f, 0.12f, 0.065f, 0.04f), Color.FromHex("#9FD0E8"));
        p.Fill(Line(0.01f, V(0.40f, 0.56f), V(0.60f, 0.56f)), Palette.MedicMaskSeam);
        p.Fill(Line(0.01f, V(0.40f, 0.59f), V(0.60f, 0.59f)), Palette.MedicMaskSeam);
    }

    // ---- button glyphs (white on transparent, drawn over coloured buttons) ----

    private static Texture2D Glyphs(string name, Action<IconPainter> draw)
    {
        // The callback only adds shapes; creating the canvas and turning it into a texture stay
        // here, so the glyphs share one size of 96.
        var p = new IconPainter(96);
        draw(p);
        return p.ToTexture(name);
    }

    private static Texture2D MakeGear() => Glyphs("glyph_gear", p =>
    {
        var teeth = new List<Sdf> { Circle(0.5f, 0.5f, 0.27f) };
        // One tooth stands at the top and is turned about the picture's centre in steps of 45
        // degrees. It reaches down to y 0.26, past the hub's edge at 0.23, so no gap opens between
        // them.
        for (var i = 0; i < 8; i++) teeth.Add(Rotate(Box(0.5f, 0.17f, 0.07f, 0.09f, 0.02f), 0.5f, 0.5f, i * 45f));
        // The hole is taken from the finished union, so it is truly empty and shows the button
        // behind.
        p.Fill(Subtract(Union([.. teeth]), Circle(0.5f, 0.5f, 0.11f)), Palette.Glyph);
    });

    private static Texture2D MakeStar() => Glyphs("glyph_star", p =>
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners at 36 degree steps, starting straight up. Even ones are outer tips at
            // radius 0.40, odd ones inner corners at 0.17.
            var a = (-90f + i * 36f) * MathF.PI / 180f;
            var r = i % 2 == 0 ? 0.40f : 0.17f;
            // The centre is lowered to 0.53 because the top tip rises to 0.13 while the bottom
            // tips reach only about 0.854. This leaves the star nearly centred by height.
            pts[i] = V(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
        }
        p.Fill(Grow(Polygon(pts), 0.015f), Palette.Glyph);
    });

    private static Texture2D MakeLock() => Glyphs("glyph_lock", p =>
    {
        // The arc from 180 to 360 degrees is the upper half of the shackle. The added points
        // extend its legs to y 0.50, inside the body that begins at 0.46.
        p.Fill(Line(0.08f, Arc(0.5f, 0.40f, 0.14f, 180f, 360f).Prepend(V(0.36f, 0.50f)).Append(V(0.64f, 0.50f)).ToArray()), Palette.Glyph);
        p.Fill(Subtract(Box(0.5f, 0.64f, 0.24f, 0.18f, 0.05f), Union(Circle(0.5f, 0.60f, 0.045f), Box(0.5f, 0.68f, 0.018f, 0.06f))), Palette.Glyph);
    });

    private static Texture2D MakeGrid() => Glyphs("glyph_grid", p =>
    {
        // Centres 0.36 apart with half sizes of 0.14 leave gaps of 0.08 between the four tiles.
        foreach (var x in new[] { 0.32f, 0.68f })
            foreach (var y in new[] { 0.32f, 0.68f })
                p.Fill(Box(x, y, 0.14f, 0.14f, 0.05f), Palette.Glyph);
    });

    private static Texture2D MakePower() => Glyphs("glyph_power", p =>
    {
        // The arc sweeps 300 degrees and leaves a gap of 60 centred on the top, where the upright
        // bar passes through.
        p.Fill(Line(0.09f, Arc(0.5f, 0.54f, 0.28f, -60f, 240f, 32)), Palette.Glyph);
        p.Fill(Line(0.09f, V(0.5f, 0.16f), V(0.5f, 0.50f)), Palette.Glyph);
    });

    private static Texture2D MakeNoAds() => Glyphs("glyph_noads", p =>
    {
        // A screen with a play mark, struck through.
        p.Fill(Subtract(Box(0.5f, 0.46f, 0.32f, 0.22f, 0.05f), Box(0.5f, 0.46f, 0.25f, 0.15f, 0.02f)), Palette.Glyph);
        p.Fill(Polygon(V(0.44f, 0.37f), V(0.60f, 0.46f), V(0.44f, 0.55f)), Palette.Glyph);
        p.Fill(Box(0.5f, 0.76f, 0.16f, 0.035f, 0.02f), Palette.Glyph);
        // The dark stroke is 0.04 wider than the white one above it, so the slash stays distinct
        // from the white screen it crosses.
        p.Fill(Line(0.12f, V(0.16f, 0.16f), V(0.84f, 0.84f)), Color.FromHex("#7A1410"));
        p.Fill(Line(0.08f, V(0.16f, 0.16f), V(0.84f, 0.84f)), Palette.Glyph);
    });

    private static Texture2D MakeGift() => Glyphs("glyph_gift", p =>
    {
        p.Fill(Box(0.5f, 0.66f, 0.30f, 0.20f, 0.03f), Palette.Glyph);
        p.Fill(Box(0.5f, 0.41f, 0.35f, 0.07f, 0.03f), Palette.Glyph);
        var ribbon = Palette.Blood;
        // The ribbon follows the box and lid so that it crosses both, and it comes before the bow
        // so the loops lie on top.
        p.Fill(Box(0.5f, 0.62f, 0.05f, 0.26f), ribbon);
        p.Fill(Rotate(Ellipse(0.40f, 0.26f, 0.10f, 0.06f), 0.40f, 0.26f, 30f), Palette.Glyph);
        p.Fill(Rotate(Ellipse(0.60f, 0.26f, 0.10f, 0.06f), 0.60f, 0.26f, -30f), Palette.Glyph);
        // The knot is last and covers the inner ends of the two loops.
        p.Fill(Circle(0.5f, 0.31f, 0.045f), ribbon);
    });

    private static Texture2D MakeCrosshair() => Glyphs("glyph_crosshair", p =>
    {
        p.Fill(Ring(0.5f, 0.5f, 0.27f, 0.07f), Palette.Glyph);
        // Each of the four ticks lies between 0.18 and 0.42 from the centre, so it crosses the
        // ring at radius 0.27 and leaves the middle open for the red dot.
        p.Fill(Line(0.07f, V(0.5f, 0.08f), V(0.5f, 0.32f)), Palette.Glyph);
        p.Fill(Line(0.07f, V(0.5f, 0.68f), V(0.5f, 0.92f)), Palette.Glyph);
        p.Fill(Line(0.07f, V(0.08f, 0.5f), V(0.32f, 0.5f)), Palette.Glyph);
        p.Fill(Line(0.07f, V(0.68f, 0.5f), V(0.92f, 0.5f)), Palette.Glyph);
        p.Fill(Circle(0.5f, 0.5f, 0.05f), Palette.Blood);
    });

    /// <summary>
    /// Growing the triangle by 0.04 thickens it on every side, so the picture extends beyond the
    /// corner points given here.
    /// </summary>
    private static Texture2D MakePlay() => Glyphs("glyph_play", p =>
        p.Fill(Grow(Polygon(V(0.30f, 0.18f), V(0.82f, 0.5f), V(0.30f, 0.82f)), 0.04f), Palette.Glyph));

    private static Texture2D MakeBack() => Glyphs("glyph_back", p =>
        p.Fill(Line(0.12f, V(0.62f, 0.20f), V(0.32f, 0.5f), V(0.62f, 0.80f)), Palette.Glyph));

    private static Texture2D MakeFlag() => Glyphs("glyph_flag", p =>
    {
        p.Fill(Line(0.07f, V(0.28f, 0.14f), V(0.28f, 0.88f)), Palette.Glyph);
        // The cloth begins at x 0.31, just under the pole's right edge at 0.315, so no slit shows
        // between them.
        p.Fill(Polygon(V(0.31f, 0.16f), V(0.80f, 0.28f), V(0.31f, 0.52f)), Palette.Glyph);
    });

    private static Texture2D MakeMoon() => Glyphs("glyph_moon", p =>
    {
        // The second circle bites out the upper right. The crescent is thickest at the lower left,
        // at 0.34 + 0.20 - 0.28 = 0.26.
        p.Fill(Subtract(Circle(0.46f, 0.52f, 0.34f), Circle(0.62f, 0.40f, 0.28f)), Palette.Glyph);
        p.Fill(Circle(0.74f, 0.72f, 0.045f), Palette.Glyph);
    });

    private static Texture2D MakeCalendar() => Glyphs("glyph_calendar", p =>
    {
        // The opening sits low in the page: it leaves a header 0.18 deep, but only 0.06 at the
        // foot and 0.07 at the sides.
        p.Fill(Subtract(Box(0.5f, 0.56f, 0.34f, 0.30f, 0.06f), Box(0.5f, 0.62f, 0.27f, 0.18f, 0.02f)), Palette.Glyph);
        foreach (var x in new[] { 0.36f, 0.64f })
            p.Fill(Line(0.07f, V(x, 0.14f), V(x, 0.30f)), Palette.Glyph);
        // Six day squares, at x 0.38, 0.50 and 0.62 and y 0.56 and 0.69, all within the opening
        // cut above.
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                p.Fill(Box(0.38f + col * 0.12f, 0.56f + row * 0.13f, 0.04f, 0.04f, 0.01f), Palette.Glyph);
    });
}
