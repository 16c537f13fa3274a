using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Game.Art.IconPainter;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Art;

/// <summary>Pictures for the action button, one per kind of thing the player can use: 128² and made once, on first use.</summary>
public static class PropIcons
{
    // One flask per colour: chemicals past the fourth share the pictures of the first ones.
    private static readonly string[] ChemicalNames = [.. Enumerable.Range(1, CityArt.CanisterColours.Length).Select(n => $"prop icons/chemical {n}")];
    private static readonly string[] MarkedNames = [.. ChemicalNames.Select(n => n + " marked")];

    internal static void AddTo(Assets assets)
    {
        for (var i = 0; i < ChemicalNames.Length; i++)
        {
            var number = i + 1;
            assets.Add(ChemicalNames[i], () => MakeFlask(ChemicalColour(number), number, marked: false));
            assets.Add(MarkedNames[i], () => MakeFlask(ChemicalColour(number), number, marked: true));
        }
        assets.Add("prop icons/computer", MakeComputer)
            .Add("prop icons/door", MakeDoor);
    }

    /// <summary>
    /// A flask of the chemical's own colour (see <see cref="ChemicalColour"/>), its number on a round tag; <paramref name="marked"/>,
    /// the tag has the chemical's shape (<see cref="ChemicalSymbols"/>).
    /// </summary>
    public static Texture2D ChemicalIcon(int id, bool marked = false)
    {
        _ = ChemicalColour(id); // refuses ids below 1, as the colour does
        return GameAssets.Get<Texture2D>((marked ? MarkedNames : ChemicalNames)[(id - 1) % ChemicalNames.Length]);
    }

    /// <summary>A monitor showing a helix and an upload bar.</summary>
    public static Texture2D ComputerIcon => GameAssets.Get<Texture2D>("prop icons/computer");

    /// <summary>A door standing ajar with an arrow through it.</summary>
    public static Texture2D DoorIcon => GameAssets.Get<Texture2D>("prop icons/door");

    /// <summary>The glow of chemical <paramref name="id"/> (1 and up; the four colours repeat), matching the city's canister stands.</summary>
    public static Color ChemicalColour(int id)
    {
        if (id < 1) throw new ArgumentOutOfRangeException(nameof(id), id, "chemical ids start at 1");
        var colours = CityArt.CanisterColours;
        return colours[(id - 1) % colours.Length];
    }

    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);

    private static Texture2D MakeFlask(Color liquid, int number, bool marked)
    {
        var p = new IconPainter(128);
        // Glow behind, then the flask: a neck on a wide cone body.
        p.Fill(Circle(0.5f, 0.58f, 0.42f), Radial(liquid.WithAlpha(0.45f), liquid.WithAlpha(0f), 0.5f, 0.58f, 0.42f));
        var glass = Union(
            Box(0.5f, 0.25f, 0.075f, 0.13f, 0.02f),
            Polygon(V(0.425f, 0.34f), V(0.575f, 0.34f), V(0.8f, 0.82f), V(0.2f, 0.82f)),
            Box(0.5f, 0.8f, 0.3f, 0.06f, 0.05f));
        p.Fill(Grow(glass, 0.03f), Palette.Outline);
        p.Fill(glass, Color.FromHex("#CFE3EA").WithAlpha(0.9f));
        var fluid = Intersect(glass, Box(0.5f, 0.73f, 0.4f, 0.15f));
        p.Fill(Grow(fluid, -0.025f), Vertical(Lighter(liquid, 0.35f), liquid.Scaled(0.6f), 0.58f, 0.86f));
        p.Fill(Box(0.5f, 0.12f, 0.105f, 0.035f, 0.015f), Color.FromHex("#4A5259"));
        // Bubbles and a glint.
        p.Fill(Circle(0.42f, 0.7f, 0.03f), Lighter(liquid, 0.7f));
        p.Fill(Circle(0.56f, 0.65f, 0.02f), Lighter(liquid, 0.7f));
        p.Fill(Circle(0.62f, 0.74f, 0.015f), Lighter(liquid, 0.7f));
        p.Fill(Line(0.03f, V(0.46f, 0.2f), V(0.46f, 0.34f), V(0.34f, 0.6f)), Color.White.WithAlpha(0.55f));
        // The chemical's number on a small tag, top left: the action button's key badge sits top right. Marked, the tag
        // is larger and of the chemical's shape, the number on its middle.
        var tag = marked ? ChemicalSymbols.Shape(number, 0.21f, 0.23f, 0.17f) : Circle(0.2f, 0.24f, 0.12f);
        p.Fill(Grow(tag, 0.025f), Palette.Outline);
        p.Fill(tag, liquid);
        if (!marked) DrawDigit(p, number, 0.2f, 0.24f, 0.07f, Palette.Outline);
        // A triangle's room is low in it.
        else DrawDigit(p, number, 0.21f, ChemicalSymbols.NameOf(number) == "triangle" ? 0.27f : 0.23f, 0.065f, Palette.Outline);
        return p.ToTexture(marked ? $"icon_chemical{number}_marked" : $"icon_chemical{number}");
    }

    // Strokes of the digits 1 to 4, in a cell of half-height h.
    private static void DrawDigit(IconPainter p, int digit, float cx, float cy, float h, Color ink)
    {
        var w = h * 0.6f;
        Vector2 P(float x, float y) => V(cx + x * w, cy + y * h);
        var stroke = h * 0.35f;
        switch (digit)
        {
            case 1:
                p.Fill(Line(stroke, P(-0.5f, -0.5f), P(0.1f, -1f), P(0.1f, 1f)), ink);
                break;
            case 2:
                p.Fill(Line(stroke, P(-0.9f, -0.5f), P(-0.4f, -1f), P(0.5f, -1f), P(0.9f, -0.5f), P(0.9f, -0.1f), P(-0.9f, 1f), P(0.95f, 1f)), ink);
                break;
            case 3:
                p.Fill(Line(stroke, P(-0.9f, -1f), P(0.8f, -1f), P(-0.1f, -0.1f), P(0.6f, 0.1f), P(0.9f, 0.5f), P(0.5f, 1f), P(-0.9f, 1f)), ink);
                break;
            default:
                p.Fill(Line(stroke, P(0.4f, 1f), P(0.4f, -1f), P(-0.9f, 0.4f), P(1f, 0.4f)), ink);
                break;
        }
    }

    private static Texture2D MakeComputer()
    {
        var p = new IconPainter(128);
        var frame = Box(0.5f, 0.42f, 0.4f, 0.28f, 0.04f);
        p.Fill(Grow(Union(frame, Box(0.5f, 0.76f, 0.06f, 0.08f), Box(0.5f, 0.86f, 0.22f, 0.04f, 0.02f)), 0.03f), Palette.Outline);
        p.Fill(Box(0.5f, 0.76f, 0.06f, 0.08f), Color.FromHex("#58626B"));
        p.Fill(Box(0.5f, 0.86f, 0.22f, 0.04f, 0.02f), Palette.FrameGrey);
        p.Fill(frame, Color.FromHex("#3A434B"));
        p.Fill(Box(0.5f, 0.42f, 0.34f, 0.22f, 0.02f), Vertical(Color.FromHex("#10314A"), Color.FromHex("#081626"), 0.2f, 0.64f));
        // The helix on the left of the screen.
        var a = new Vector2[21];
        var b = new Vector2[21];
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            var y = 0.25f + t * 0.34f;
            var s = MathF.Sin(t * MathF.Tau * 1.5f);
            a[i] = V(0.3f + 0.06f * s, y);
            b[i] = V(0.3f - 0.06f * s, y);
            if (i % 3 == 0) p.Fill(Line(0.012f, a[i], b[i]), Palette.Caution);
        }
        p.Fill(Line(0.025f, a), Palette.ScreenGreen);
        p.Fill(Line(0.025f, b), Color.FromHex("#FF5FA2"));
        // An upload arrow over a filling bar.
        p.Fill(Polygon(V(0.62f, 0.24f), V(0.74f, 0.36f), V(0.67f, 0.36f), V(0.67f, 0.46f), V(0.57f, 0.46f), V(0.57f, 0.36f), V(0.5f, 0.36f)), Color.FromHex("#9FE8F0"));
        p.Fill(Box(0.63f, 0.55f, 0.14f, 0.03f, 0.01f), Color.FromHex("#1F4E66"));
        p.Fill(Box(0.58f, 0.55f, 0.09f, 0.03f, 0.01f), Palette.ScreenGreen);
        return p.ToTexture("icon_computer");
    }

    private static Texture2D MakeDoor()
    {
        var p = new IconPainter(128);
        var frame = Box(0.44f, 0.5f, 0.26f, 0.4f, 0.02f);
        p.Fill(Grow(frame, 0.03f), Palette.Outline);
        p.Fill(frame, Palette.FrameGrey);
        p.Fill(Box(0.44f, 0.52f, 0.2f, 0.36f), Vertical(Color.FromHex("#F2D27A"), Color.FromHex("#B57F2A"), 0.16f, 0.88f));
        // The leaf swung towards the viewer from its left hinge.
        var leaf = Polygon(V(0.24f, 0.16f), V(0.5f, 0.24f), V(0.5f, 0.8f), V(0.24f, 0.88f));
        p.Fill(Grow(leaf, 0.025f), Palette.Outline);
        p.Fill(leaf, Vertical(Color.FromHex("#5B86A8"), Color.FromHex("#2E4E6A"), 0.16f, 0.88f));
        p.Fill(Outline(Polygon(V(0.29f, 0.26f), V(0.45f, 0.3f), V(0.45f, 0.47f), V(0.29f, 0.45f)), 0.015f), Color.FromHex("#9CC0DA"));
        p.Fill(Circle(0.45f, 0.56f, 0.03f), Palette.Glyph);
        // An arrow out through the doorway.
        var arrow = Polygon(V(0.56f, 0.46f), V(0.76f, 0.46f), V(0.76f, 0.38f), V(0.93f, 0.52f), V(0.76f, 0.66f), V(0.76f, 0.58f), V(0.56f, 0.58f));
        p.Fill(Grow(arrow, 0.025f), Palette.Outline);
        p.Fill(arrow, Palette.ToxicLight);
        return p.ToTexture("icon_door");
    }
}
