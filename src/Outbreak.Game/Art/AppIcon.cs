/*
 * Paints the icon back to front with shapes given in fractions of its side, y running downwards,
 * so one description serves any size. Later fills cover earlier ones, which makes their order part
 * of the picture.
 */
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Game.Art.IconPainter;

namespace Outbreak.Game.Art;

/// <summary>The window and desktop icon: a glowing flask of the formula on a dark tile.</summary>
public static class AppIcon
{
    public static Texture2D Paint(int size = 128)
    {
        var p = new IconPainter(size);
        p.Fill(Box(0.5f, 0.5f, 0.47f, 0.47f, 0.16f), Vertical(new Color(0.16f, 0.18f, 0.20f), new Color(0.06f, 0.07f, 0.08f)));
        p.Fill(Box(0.5f, 0.5f, 0.47f, 0.47f, 0.16f), Radial(new Color(0.35f, 0.85f, 0.35f, 0.35f), new Color(0.2f, 0.6f, 0.2f, 0f), 0.5f, 0.66f, 0.42f));
        var flask = Polygon(V(0.41f, 0.16f), V(0.59f, 0.16f), V(0.59f, 0.40f), V(0.80f, 0.80f), V(0.20f, 0.80f), V(0.41f, 0.40f));
        // The flask grown by 0.035 goes down first; the dark flask over it leaves only a pale rim
        // showing.
        p.Fill(Grow(flask, 0.035f), new Color(0.92f, 0.94f, 0.95f));
        p.Fill(flask, new Color(0.10f, 0.12f, 0.13f));
        // The box spans 0.56 to 0.82 in height, past the flask's base at 0.80, so the liquid
        // reaches the bottom and takes the flask's slanted sides.
        var liquid = Intersect(flask, Box(0.5f, 0.69f, 0.4f, 0.13f));
        p.Fill(liquid, Vertical(new Color(0.55f, 1f, 0.45f), new Color(0.15f, 0.65f, 0.2f), 0.55f, 0.82f));
        p.Fill(Circle(0.44f, 0.68f, 0.035f), new Color(0.85f, 1f, 0.8f, 0.8f));
        p.Fill(Circle(0.56f, 0.74f, 0.025f), new Color(0.85f, 1f, 0.8f, 0.7f));
        p.Fill(Box(0.5f, 0.15f, 0.12f, 0.03f, 0.015f), new Color(0.92f, 0.94f, 0.95f));
        p.Fill(Circle(0.72f, 0.26f, 0.07f), new Color(0.90f, 0.25f, 0.23f));
        return p.ToTexture("app icon");
    }
}
