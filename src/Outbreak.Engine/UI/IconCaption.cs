using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>
/// An icon and a one-line caption side by side, centred together on this element (a button's glyph before its
/// text). The caption may take all the width the icon leaves, less <see cref="Padding"/> at each end, and is fitted
/// there; at each layout the two are moved so that the icon and the text as it is drawn sit in the middle, whatever
/// size the player's text scale gives it. This component places both children.
/// </summary>
public sealed class IconCaption : UiBehaviour
{
    private float gap = 16f;
    private float padding = 20f;

    // The drawn width in pixels of the last (text, font pixels, face) laid out.
    private string? measuredFor;
    private float measuredPx = -1f;
    private bool measuredBold;
    private float measuredWidth;

    /// <summary>The icon, at its own size; inactive, the caption is centred alone.</summary>
    public RectTransform? Icon { get; set; }

    public Label? Caption { get; set; }

    /// <summary>Reference units between the icon and the text.</summary>
    public float Gap
    {
        get => gap;
        set => gap = Math.Max(0f, Finite(value, nameof(Gap)));
    }

    /// <summary>Reference units kept free at the element's left and right ends.</summary>
    public float Padding
    {
        get => padding;
        set => padding = Math.Max(0f, Finite(value, nameof(Padding)));
    }

    internal override void OnLayout(UiSystem ui)
    {
        if (RectTransform is not { } rt || Caption is not { IsDestroyed: false } caption || caption.RectTransform is not { } text) return;
        var factor = rt.Frame.Factor;
        float fx = MathF.Abs(factor.X), fy = MathF.Abs(factor.Y);
        var size = new Vector2(rt.Rect.Width, rt.Rect.Height);
        var icon = Icon is { IsDestroyed: false } i && i.SceneObject.ActiveSelf ? i : null;
        var iconWidth = icon?.SizeDelta.X ?? 0f;
        var space = icon is null ? 0f : gap;
        var room = MathF.Max(0f, size.X - 2f * padding - iconWidth - space);

        // The text's width as the label will draw it in that room (the label keeps the fitting, so this costs
        // nothing until the text, the size or the room changes); while the element is scaled to nothing, none.
        var width = 0f;
        if (fx > 1e-4f && fy > 1e-4f && caption.Text.Length > 0)
        {
            var px = caption.FontPixels(ui, caption.FontSize * fy, new RectF(0f, 0f, room * fx, size.Y * fy));
            if (px != measuredPx || measuredBold != caption.Bold || !(ReferenceEquals(measuredFor, caption.Text) || measuredFor == caption.Text))
            {
                measuredFor = caption.Text;
                measuredPx = px;
                measuredBold = caption.Bold;
                measuredWidth = ui.Measurer.Measure(caption.Text, px, caption.Bold).X;
            }
            width = MathF.Min(measuredWidth / fx, room);
        }

        var left = -(iconWidth + space + width) / 2f;
        var middle = new Vector2(0.5f, 0.5f);
        if (icon is not null)
        {
            icon.AnchorMin = icon.AnchorMax = middle;
            icon.Pivot = new Vector2(0f, 0.5f);
            icon.AnchoredPosition = new Vector2(left, 0f);
        }
        text.AnchorMin = text.AnchorMax = middle;
        text.Pivot = new Vector2(0f, 0.5f);
        text.AnchoredPosition = new Vector2(left + iconWidth + space, 0f);
        text.SizeDelta = new Vector2(room, size.Y);
        caption.Alignment = TextAlign.MiddleLeft;
        caption.Wrap = false;
    }
}
