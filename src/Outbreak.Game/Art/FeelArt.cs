using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Game.Art.IconPainter;

namespace Outbreak.Game.Art;

/// <summary>
/// The hit marks laid over the crosshair, painted once on first use in white with a dark edge so the HUD can
/// tint them: four diagonal ticks for a body hit, the ticks and a ring for a head hit, longer, heavier ticks
/// inside a broken ring for a kill. Where shapes must tell them apart without their colours, the head hit has its
/// ticks upright inside a diamond.
/// </summary>
public static class FeelArt
{
    private static readonly Color Edge = Color.Black.WithAlpha(0.75f);

    private static readonly Lazy<Texture2D> body = new(() => Paint("hud_hit_body", Ticks(0.2f, 0.4f, 0.055f), null));
    private static readonly Lazy<Texture2D> head = new(() => Paint("hud_hit_head", Ticks(0.2f, 0.42f, 0.06f), Ring(0.5f, 0.5f, 0.3f, 0.035f)));
    private static readonly Lazy<Texture2D> headShaped = new(() => Paint("hud_hit_head_shaped", UprightTicks(0.16f, 0.3f, 0.06f), Diamond(0.4f, 0.045f)));
    private static readonly Lazy<Texture2D> kill = new(() => Paint("hud_hit_kill", Ticks(0.14f, 0.44f, 0.085f), BrokenRing()));

    /// <summary>A hit on the body.</summary>
    public static Texture2D HitBody => body.Value;

    /// <summary>A hit on the head.</summary>
    public static Texture2D HitHead => head.Value;

    /// <summary>A hit on the head, in a shape no other mark has.</summary>
    public static Texture2D HitHeadShaped => headShaped.Value;

    /// <summary>The hit that killed.</summary>
    public static Texture2D HitKill => kill.Value;

    private static Texture2D Paint(string name, Sdf ticks, Sdf? extra)
    {
        var p = new IconPainter(128);
        var shape = extra is null ? ticks : Union(ticks, extra);
        p.Fill(Grow(shape, 0.025f), Edge);
        p.Fill(shape, Color.White);
        return p.ToTexture(name);
    }

    /// <summary>Four strokes on the diagonals from radius <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Sdf Ticks(float from, float to, float width)
    {
        var d = 1f / MathF.Sqrt(2f);
        Sdf Tick(float sx, float sy) => Line(width, V(0.5f + sx * from * d, 0.5f + sy * from * d), V(0.5f + sx * to * d, 0.5f + sy * to * d));
        return Union(Tick(1f, 1f), Tick(-1f, 1f), Tick(1f, -1f), Tick(-1f, -1f));
    }

    /// <summary>Four strokes up, down, left and right from radius <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Sdf UprightTicks(float from, float to, float width) => Union(
        Line(width, V(0.5f, 0.5f - from), V(0.5f, 0.5f - to)),
        Line(width, V(0.5f, 0.5f + from), V(0.5f, 0.5f + to)),
        Line(width, V(0.5f - from, 0.5f), V(0.5f - to, 0.5f)),
        Line(width, V(0.5f + from, 0.5f), V(0.5f + to, 0.5f)));

    private static Sdf Diamond(float r, float width) => Outline(Polygon(V(0.5f, 0.5f - r), V(0.5f + r, 0.5f), V(0.5f, 0.5f + r), V(0.5f - r, 0.5f)), width);

    // Four arcs between the ticks.
    private static Sdf BrokenRing() => Union(
        Line(0.035f, Arc(0.5f, 0.5f, 0.4f, -25f, 25f, 8)),
        Line(0.035f, Arc(0.5f, 0.5f, 0.4f, 65f, 115f, 8)),
        Line(0.035f, Arc(0.5f, 0.5f, 0.4f, 155f, 205f, 8)),
        Line(0.035f, Arc(0.5f, 0.5f, 0.4f, 245f, 295f, 8)));
}
