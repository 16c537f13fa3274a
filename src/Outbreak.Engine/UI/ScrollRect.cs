using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when unset) by dragging and
/// with the wheel, always clamped so the content covers the viewport; content smaller than the viewport
/// stays at its top-left. Put a <see cref="RectMask"/> on the viewport to clip what lies outside.
/// <see cref="NormalizedPosition"/> follows the top-left UI convention: (0,0) shows the content's top-left,
/// (1,1) its bottom-right.
/// </summary>
public class ScrollRect : UiBehaviour, IDragHandler, IScrollHandler
{
    private Vector2? pendingNormalized;
    private Vector2 normalized;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Reference units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Where the view is, 0..1 on each axis (0 = top or left); a new value applies at the next layout.</summary>
    public Vector2 NormalizedPosition
    {
        get => pendingNormalized ?? normalized;
        set => pendingNormalized = new Vector2(Mathf.Clamp01(Finite(value.X, nameof(value))), Mathf.Clamp01(Finite(value.Y, nameof(value))));
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>The left button is dragging the content.</summary>
    public bool IsDragging { get; private set; }

    internal override bool IsRaycastTarget => true;

    internal RectTransform? ViewportOrSelf => Viewport.IsAlive() ? Viewport : RectTransform;

    protected override void OnDisable() => IsDragging = false;

    protected override void OnCopied() => IsDragging = false;

    void IDragHandler.OnBeginDrag(PointerEvent e) => IsDragging = true;

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!Content.IsAlive()) return;
        var f = Content!.ParentFactor;
        var d = new Vector2(Horizontal && f.X != 0 ? e.Delta.X / f.X : 0f, Vertical && f.Y != 0 ? e.Delta.Y / f.Y : 0f);
        Move(d);
    }

    void IDragHandler.OnEndDrag(PointerEvent e) => IsDragging = false;

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        var step = e.Wheel * ScrollSensitivity;
        if (Vertical) Move(new Vector2(0, step));
        else if (Horizontal) Move(new Vector2(step, 0));
    }

    /// <summary>Scrolls so that <paramref name="item"/> (window pixels, from the last layout) lies inside the viewport.</summary>
    internal void Reveal(in RectF item)
    {
        if (!Content.IsAlive() || ViewportOrSelf is not { LaidOut: true } viewport) return;
        var vp = viewport.LastScreenRect;
        static float Shift(float start, float length, float viewStart, float viewLength)
        {
            if (length >= viewLength || start < viewStart) return viewStart - start;
            var end = start + length;
            var viewEnd = viewStart + viewLength;
            return end > viewEnd ? viewEnd - end : 0f;
        }
        var f = Content!.ParentFactor;
        var dx = Horizontal && f.X != 0f ? Shift(item.X, item.Width, vp.X, vp.Width) / f.X : 0f;
        var dy = Vertical && f.Y != 0f ? Shift(item.Y, item.Height, vp.Y, vp.Height) / f.Y : 0f;
        Move(new Vector2(dx, dy));
    }

    private void Move(Vector2 delta)
    {
        if (!Content.IsAlive() || delta == Vector2.Zero) return;
        pendingNormalized = null;
        Content!.AnchoredPosition += delta;
    }

    /// <summary>
    /// Keeps the content over the viewport (and applies a new normalized position); the layout pass calls
    /// it once the content has its size. Returns true when it moved the content.
    /// </summary>
    internal bool ClampContent(RectTransform content, in UiFrame contentFrame)
    {
        var viewport = ViewportOrSelf;
        if (viewport is null || !viewport.LaidOut) return false;
        var vp = viewport.LastScreenRect;
        var c = contentFrame.ScreenRect;
        var f = content.ParentFactor;
        var move = Vector2.Zero;
        var n = normalized;
        if (Horizontal) move.X = ClampAxis(c.X, c.Width, vp.X, vp.Width, pendingNormalized?.X, ref n.X);
        if (Vertical) move.Y = ClampAxis(c.Y, c.Height, vp.Y, vp.Height, pendingNormalized?.Y, ref n.Y);
        normalized = n;
        pendingNormalized = null;
        if (MathF.Abs(move.X) < 1e-3f && MathF.Abs(move.Y) < 1e-3f) return false;
        content.AnchoredPosition += new Vector2(f.X != 0 ? move.X / f.X : 0f, f.Y != 0 ? move.Y / f.Y : 0f);
        return true;
    }

    private static float ClampAxis(float start, float length, float viewStart, float viewLength, float? wanted, ref float normalized)
    {
        var range = length - viewLength;
        float target;
        if (range <= 0f)
        {
            target = viewStart;
            normalized = 0f;
        }
        else
        {
            target = wanted is float w ? viewStart - w * range : Math.Clamp(start, viewStart - range, viewStart);
            normalized = (viewStart - target) / range;
        }
        return target - start;
    }
}
