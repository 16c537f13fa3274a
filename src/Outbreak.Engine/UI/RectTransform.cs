using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>Common anchor set-ups; the stretch ones stretch along one or both axes of the parent.</summary>
public enum AnchorPreset
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,

    /// <summary>Full width, at the top.</summary>
    StretchTop,

    /// <summary>Full width, vertically centred.</summary>
    StretchMiddle,

    StretchBottom,

    /// <summary>Full height, at the left.</summary>
    StretchLeft,

    /// <summary>Full height, horizontally centred.</summary>
    StretchCenter,

    StretchRight,
    StretchAll,
}

/// <summary>Placement of a rectangle in window pixels: origin, pixels per reference unit, and size in reference units.</summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Factor, Vector2 Size)
{
    public RectF ScreenRect
    {
        get
        {
            var w = Size.X * Factor.X;
            var h = Size.Y * Factor.Y;
            return new RectF(w < 0 ? Origin.X + w : Origin.X, h < 0 ? Origin.Y + h : Origin.Y, MathF.Abs(w), MathF.Abs(h));
        }
    }
}

/// <summary>
/// Where a UI element sits inside its parent's rectangle.
/// UI space has its origin at the top-left and Y grows DOWN, in reference units of the canvas (1920x1080
/// scaled to the window). Anchor (0,0) is the parent's top-left corner and (1,1) its bottom-right; a pivot
/// of (0,0) is the element's own top-left corner; a positive AnchoredPosition.Y moves the element down.
/// The two anchors mark points of the parent; the element's size is the distance between them plus
/// SizeDelta, and its pivot sits AnchoredPosition away from the point between the anchors that the pivot
/// picks (with both anchors on one point, that point). The 3D transform's local scale (X, Y) scales the
/// element and its children about the pivot; its position and rotation play no part in UI.
/// An object under a canvas without a RectTransform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private int version;

    // Layout cache: the last computation and what it was computed from.
    private int cachedVersion = -1;
    private int cachedTransformVersion = -1;
    private UiFrame cachedParent;
    private UiFrame frame;
    private RectF rect;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, Finite(value, nameof(AnchorMin)));
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, Finite(value, nameof(AnchorMax)));
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, Finite(value, nameof(Pivot)));
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in reference units (Y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, Finite(value, nameof(AnchoredPosition)));
    }

    /// <summary>Size beyond the distance between the anchors; with both anchors on one point it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, Finite(value, nameof(SizeDelta)));
    }

    /// <summary>Top-left corner relative to the AnchorMin point.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = Finite(value, nameof(OffsetMin)) - OffsetMin;
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Bottom-right corner relative to the AnchorMax point.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = Finite(value, nameof(OffsetMax)) - OffsetMax;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>The rectangle from the last layout, in reference units relative to the parent's top-left corner.</summary>
    public RectF Rect => rect;

    public RectTransform? ParentRectTransform => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Laid out at least once (by a layout pass or an on-demand computation).</summary>
    internal bool LaidOut { get; private set; }

    /// <summary>Placement of this element from the last layout.</summary>
    internal UiFrame Frame => frame;

    /// <summary>Window pixels from the last layout.</summary>
    internal RectF LastScreenRect => frame.ScreenRect;

    /// <summary>Pixels per reference unit of the parent, which turns pointer movement into anchored offsets.</summary>
    internal Vector2 ParentFactor => cachedParent.Factor;

    /// <summary>
    /// The element's rectangle in window pixels (top-left origin) as things stand now. Layout groups and
    /// fitters place elements during the UI system's pass; before the first pass one is run here.
    /// </summary>
    public RectF GetScreenRect()
    {
        var world = World;
        if (!LaidOut && GetComponentInParent<Canvas>() is not null) world.GetSystem<UiSystem>()?.UpdateLayout(world);
        var window = world.Input.WindowSize;
        return FrameOf(SceneObject, window, out _).ScreenRect;
    }

    public bool ContainsScreenPoint(Vector2 windowPixels) => GetScreenRect().Contains(windowPixels);

    // ---- helpers for building ----

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public RectTransform SetAnchorsStretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Both anchors on one point of the parent (0..1 each way, from the top-left).</summary>
    public RectTransform SetAnchor(Vector2 point) => SetAnchors(point, point);

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Anchors (and, with <paramref name="setPivot"/>, the pivot) from a preset; position and size stay.</summary>
    public RectTransform SetAnchor(AnchorPreset preset, bool setPivot = true)
    {
        var (min, max) = Anchors(preset);
        AnchorMin = min;
        AnchorMax = max;
        if (setPivot) Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        return this;
    }

    /// <summary>Anchor preset with matching pivot, anchored position and size delta in one go.</summary>
    public RectTransform Place(AnchorPreset preset, Vector2 position, Vector2 size)
    {
        SetAnchor(preset);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public RectTransform Place(AnchorPreset preset, float x, float y, float width, float height) =>
        Place(preset, new Vector2(x, y), new Vector2(width, height));

    public RectTransform SetSize(float width, float height)
    {
        SizeDelta = new Vector2(width, height);
        return this;
    }

    public RectTransform SetPosition(float x, float y)
    {
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    public static (Vector2 Min, Vector2 Max) Anchors(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0, 0), new(0, 0)),
        AnchorPreset.TopCenter => (new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.TopRight => (new(1, 0), new(1, 0)),
        AnchorPreset.MiddleLeft => (new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.MiddleRight => (new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 1), new(0, 1)),
        AnchorPreset.BottomCenter => (new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.BottomRight => (new(1, 1), new(1, 1)),
        AnchorPreset.StretchTop => (new(0, 0), new(1, 0)),
        AnchorPreset.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        AnchorPreset.StretchBottom => (new(0, 1), new(1, 1)),
        AnchorPreset.StretchLeft => (new(0, 0), new(0, 1)),
        AnchorPreset.StretchCenter => (new(0.5f, 0), new(0.5f, 1)),
        AnchorPreset.StretchRight => (new(1, 0), new(1, 1)),
        AnchorPreset.StretchAll => (new(0, 0), new(1, 1)),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "unknown anchor preset"),
    };

    // ---- layout ----

    /// <summary>Placement inside a parent placed at <paramref name="parent"/>; reused while nothing it depends on changed.</summary>
    internal UiFrame Compute(in UiFrame parent)
    {
        var tv = Transform.Version;
        if (cachedVersion == version && cachedTransformVersion == tv && cachedParent == parent) return frame;
        var ps = parent.Size;
        var aMin = anchorMin * ps;
        var aMax = anchorMax * ps;
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var topLeft = pivotPos - pivot * size;
        rect = new RectF(topLeft.X, topLeft.Y, size.X, size.Y);
        var ls = Transform.LocalScale;
        var scale = new Vector2(ls.X, ls.Y);
        frame = new UiFrame(parent.Origin + (pivotPos - pivot * size * scale) * parent.Factor, parent.Factor * scale, size);
        cachedVersion = version;
        cachedTransformVersion = tv;
        cachedParent = parent;
        LaidOut = true;
        return frame;
    }

    /// <summary>A canvas's own rectangle is the whole canvas, whatever its anchors say.</summary>
    internal void SetRootFrame(in UiFrame root)
    {
        frame = root;
        cachedParent = root;
        cachedVersion = -1;
        rect = new RectF(0, 0, root.Size.X, root.Size.Y);
        LaidOut = true;
    }

    /// <summary>A layout group's placement: top-left anchors, so the position and size are exact.</summary>
    internal void SetDriven(Vector2 topLeft, Vector2 size)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        SizeDelta = size;
        AnchoredPosition = topLeft + pivot * size;
    }

    /// <summary>Placement of an object now, from the root canvas down; objects outside any canvas map 1:1 to window pixels.</summary>
    internal static UiFrame FrameOf(SceneObject o, Vector2 window, out bool underCanvas)
    {
        var parent = o.Transform.Parent;
        UiFrame pf;
        if (parent is null)
        {
            pf = new UiFrame(Vector2.Zero, Vector2.One, window);
            underCanvas = false;
        }
        else
        {
            pf = FrameOf(parent.SceneObject, window, out underCanvas);
        }
        var rt = o.GetComponent<RectTransform>();
        if (!underCanvas && o.GetComponent<Canvas>() is { Enabled: true } canvas)
        {
            underCanvas = true;
            var root = canvas.RootFrame(window);
            rt?.SetRootFrame(root);
            return root;
        }
        return rt is null ? pf : rt.Compute(pf);
    }

    protected override void OnCopied()
    {
        cachedVersion = -1;
        LaidOut = false;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        version++;
    }

    private static Vector2 Finite(Vector2 v, string name) => UiBehaviour.Finite(v, name);
}
