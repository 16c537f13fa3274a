using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// A key cap on the HUD naming the key, or the pad's button, of one action; <see cref="HudKeyHints"/> says which.
/// A long name ("SHIFT", "START") first takes a smaller type, then a wider cap, which grows away from its pivot's
/// side up to <see cref="maxWidth"/>. Text and size change only when the name does.
/// </summary>
public sealed class KeyBadge : Component
{
    /// <summary>The smallest type a long name may take, as a share of the badge's own.</summary>
    public const float MinTypeShare = 0.7f;

    /// <summary>Room beside the name inside the cap, reference units.</summary>
    public const float Inset = 12f;

    public FPAction action;

    /// <summary>The cap that widens; <see cref="label"/> fills it.</summary>
    public RectTransform? cap;

    public Label? label;

    /// <summary>The widest the cap may grow (where a neighbour is close); past it the type shrinks further.</summary>
    public float maxWidth = float.PositiveInfinity;

    private float builtWidth = -1f;
    private float builtFont;

    /// <summary>Counts the changes of name or size, so a plate around the badge can follow it.</summary>
    public int Version { get; private set; }

    /// <summary>How much wider than built the cap is now, reference units.</summary>
    public float Extra => cap is null || builtWidth < 0f ? 0f : cap.SizeDelta.X - builtWidth;

    /// <summary>
    /// A badge on <paramref name="name"/>'s cap (its parent), which takes <paramref name="capName"/> (scripts read the badge by it);
    /// with <paramref name="keepRightEdge"/> the cap grows to the left.
    /// </summary>
    public static KeyBadge For(Label name, FPAction action, string? capName = null, bool keepRightEdge = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        var cap = name.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? throw new ArgumentException("a key badge's label sits in its cap", nameof(name));
        if (!string.IsNullOrEmpty(capName)) cap.SceneObject.Name = capName;
        var badge = cap.SceneObject.AddComponent<KeyBadge>();
        badge.action = action;
        badge.cap = cap;
        badge.label = name;
        if (keepRightEdge)
        {
            // Same place, pivot on the right edge.
            var pivot = new Vector2(1f, cap.Pivot.Y);
            cap.AnchoredPosition += (pivot - cap.Pivot) * cap.SizeDelta;
            cap.Pivot = pivot;
        }
        return badge;
    }

    /// <summary>
    /// Shows <paramref name="name"/>, sized to fit at the size it is really drawn: in a small window the readable
    /// minimum draws it larger than the canvas's scale would, so the cap grows for that too. <paramref name="refit"/>
    /// sizes it again for the same name (the window or the text size changed).
    /// </summary>
    public void Show(string name, bool refit = false)
    {
        if (label is null || (label.Text == name && !refit)) return;
        if (builtWidth < 0f)
        {
            builtWidth = cap?.SizeDelta.X ?? 0f;
            builtFont = label.FontSize;
        }
        label.Text = name;
        var room = builtWidth - Inset;
        var drawn = DrawnFont(builtFont);
        var wide = Measure(name, drawn);
        var font = wide <= room ? builtFont : MathF.Max(builtFont * MinTypeShare, builtFont * room / wide);
        // What the name takes at the size it ends up drawn (the readable minimum may hold it above `font`).
        var width = MathF.Max(builtWidth, wide * DrawnFont(font) / drawn + Inset);
        if (width > maxWidth)
        {
            width = MathF.Max(builtWidth, maxWidth);
            font = builtFont * (width - Inset) / wide;
        }
        label.FontSize = font;
        if (cap is not null) cap.SizeDelta = new Vector2(width, cap.SizeDelta.Y);
        Version++;
    }

    // The reference size a label of font size `font` is drawn at: the player's text scale, never under the readable
    // minimum as the canvas scales it.
    private float DrawnFont(float font)
    {
        var ui = World.GetSystem<UiSystem>();
        var scale = label?.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        if (ui is null || !(scale > 0f)) return font;
        return MathF.Max(font * ui.TextScale, ui.MinTextPixels / scale);
    }

    private float Measure(string text, float size)
    {
        // Bold runs a little wider than the regular face the measurer knows.
        var measurer = World.GetSystem<UiSystem>()?.Measurer;
        return measurer is null ? text.Length * size * 0.62f : measurer.Measure(text, size).X * 1.08f;
    }
}
