using System.Numerics;
using Outbreak.Engine.Core;

namespace Outbreak.Engine.UI;

/// <summary>Margins in reference units.</summary>
public readonly record struct RectOffset(float Left, float Top, float Right, float Bottom)
{
    public RectOffset(float all)
        : this(all, all, all, all)
    {
    }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Overrides what a layout group or fitter thinks an element wants, or keeps it out of the layout.</summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>The parent's layout group leaves this element where it is.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width in reference units; negative for "ask the content".</summary>
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}

public enum FitMode
{
    Unconstrained,

    /// <summary>The size the content wants (a layout group's children, a label's text).</summary>
    PreferredSize,
}

/// <summary>Sizes its element to what its layout group (or label) wants, so scroll content grows with its items.</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Fit(RectTransform rt, Vector2 parentSize, ITextMeasurer m)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var want = LayoutCalc.Preferred(rt, m);
        var span = (rt.AnchorMax - rt.AnchorMin) * parentSize;
        var sd = rt.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize) sd.X = want.X - span.X;
        if (VerticalFit == FitMode.PreferredSize) sd.Y = want.Y - span.Y;
        rt.SizeDelta = sd;
    }
}

/// <summary>
/// Places the active children (with a RectTransform, not ignoring layout) inside the padded rectangle.
/// A placed child gets top-left anchors; its pivot is kept.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    public RectOffset Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the space (the nine text alignments).</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    internal abstract Vector2 Preferred(RectTransform self, ITextMeasurer m);

    internal abstract void Arrange(RectTransform self, ITextMeasurer m);

    internal static Vector2 AlignFactor(TextAlign a) => new((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Sets the children's widths (to what they want, or to fill with force-expand).</summary>
    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>Spreads spare width over the children (their slots; their sizes too when controlled).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    private protected abstract int MainAxis { get; }

    internal override Vector2 Preferred(RectTransform self, ITextMeasurer m)
    {
        var main = MainAxis;
        var cross = 1 - main;
        float sum = 0f, max = 0f;
        var n = 0;
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutCalc.Participates(children[i], out var rt)) continue;
            var size = LayoutCalc.ChildSize(rt, m, ControlChildWidth, ControlChildHeight);
            sum += Get(size, main);
            max = MathF.Max(max, Get(size, cross));
            n++;
        }
        var mainTotal = sum + Spacing * MathF.Max(0, n - 1) + (main == 0 ? Padding.Horizontal : Padding.Vertical);
        var crossTotal = max + (main == 0 ? Padding.Vertical : Padding.Horizontal);
        return main == 0 ? new Vector2(mainTotal, crossTotal) : new Vector2(crossTotal, mainTotal);
    }

    internal override void Arrange(RectTransform self, ITextMeasurer m)
    {
        var main = MainAxis;
        var cross = 1 - main;
        var sizes = LayoutCalc.Scratch;
        sizes.Clear();
        var children = self.Transform.Children;
        var controlMain = main == 0 ? ControlChildWidth : ControlChildHeight;
        var controlCross = main == 0 ? ControlChildHeight : ControlChildWidth;
        var expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = main == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;
        float sum = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutCalc.Participates(children[i], out var rt)) continue;
            var size = LayoutCalc.ChildSize(rt, m, ControlChildWidth, ControlChildHeight);
            sizes.Add(size);
            sum += Get(size, main);
        }
        var n = sizes.Count;
        if (n == 0) return;
        var inner = new Vector2(self.Rect.Width - Padding.Horizontal, self.Rect.Height - Padding.Vertical);
        var innerStart = new Vector2(Padding.Left, Padding.Top);
        var align = AlignFactor(ChildAlignment);
        var extra = Get(inner, main) - sum - Spacing * (n - 1);
        var slotExtra = expandMain && extra > 0 ? extra / n : 0f;
        var pos = Get(innerStart, main) + (slotExtra > 0 ? 0f : extra * Get(align, main));
        var k = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutCalc.Participates(children[i], out var rt)) continue;
            var size = sizes[k++];
            var mainSize = Get(size, main);
            var slot = mainSize + slotExtra;
            if (controlMain) mainSize = slot;
            var crossInner = Get(inner, cross);
            var crossSize = Get(size, cross);
            if (controlCross) crossSize = expandCross ? crossInner : MathF.Min(crossSize, crossInner);
            var mainPos = pos + (slot - mainSize) * Get(align, main);
            var crossPos = Get(innerStart, cross) + (crossInner - crossSize) * Get(align, cross);
            var topLeft = main == 0 ? new Vector2(mainPos, crossPos) : new Vector2(crossPos, mainPos);
            var childSize = main == 0 ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize);
            rt.SetDriven(topLeft, childSize);
            pos += slot + Spacing;
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "constraint count must be at least 1");
    }

    internal override Vector2 Preferred(RectTransform self, ITextMeasurer m)
    {
        var n = Count(self);
        var (cols, rows) = Shape(self, n);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + MathF.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + MathF.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(RectTransform self, ITextMeasurer m)
    {
        var n = Count(self);
        if (n == 0) return;
        var (cols, rows) = Shape(self, n);
        var block = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var inner = new Vector2(self.Rect.Width - Padding.Horizontal, self.Rect.Height - Padding.Vertical);
        var start = new Vector2(Padding.Left, Padding.Top) + (inner - block) * AlignFactor(ChildAlignment);
        var children = self.Transform.Children;
        var k = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutCalc.Participates(children[i], out var rt)) continue;
            var col = k % cols;
            var row = k / cols;
            rt.SetDriven(start + new Vector2(col * (CellSize.X + Spacing.X), row * (CellSize.Y + Spacing.Y)), CellSize);
            k++;
        }
    }

    private (int Cols, int Rows) Shape(RectTransform self, int n)
    {
        if (n == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                cols = (n + constraintCount - 1) / constraintCount;
                break;
            default:
                var inner = self.Rect.Width - Padding.Horizontal;
                cols = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 1e-3f) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
                break;
        }
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }

    private static int Count(RectTransform self)
    {
        var n = 0;
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (LayoutCalc.Participates(children[i], out _)) n++;
        return n;
    }
}

/// <summary>Sizes that layout groups and fitters work with, in reference units.</summary>
internal static class LayoutCalc
{
    // Per thread, as worlds on other threads lay out at the same time.
    [ThreadStatic] private static List<Vector2>? scratch;

    /// <summary>Child sizes of the group being arranged; arranging never nests, so one buffer a thread does.</summary>
    public static List<Vector2> Scratch => scratch ??= [];

    public static bool Participates(Transform child, out RectTransform rt)
    {
        rt = null!;
        var o = child.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return false;
        RectTransform? found = null;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) found ??= r;
            else if (c is LayoutElement { Enabled: true, IgnoreLayout: true }) return false;
        }
        if (found is null) return false;
        rt = found;
        return true;
    }

    /// <summary>The size a group gives a child before spreading: preferred where it controls, current elsewhere.</summary>
    public static Vector2 ChildSize(RectTransform rt, ITextMeasurer m, bool controlWidth, bool controlHeight)
    {
        var current = Current(rt);
        if (!controlWidth && !controlHeight) return current;
        var want = Preferred(rt, m);
        return new Vector2(controlWidth ? want.X : current.X, controlHeight ? want.Y : current.Y);
    }

    /// <summary>The size the element has: its size delta on an axis with both anchors together, else its last laid-out size.</summary>
    public static Vector2 Current(RectTransform rt) => new(
        rt.AnchorMin.X == rt.AnchorMax.X ? rt.SizeDelta.X : rt.Rect.Width,
        rt.AnchorMin.Y == rt.AnchorMax.Y ? rt.SizeDelta.Y : rt.Rect.Height);

    /// <summary>What the element wants: a layout element's numbers, else its layout group's, else its label's text, else its current size.</summary>
    public static Vector2 Preferred(RectTransform rt, ITextMeasurer m)
    {
        LayoutElement? element = null;
        LayoutGroup? group = null;
        Label? label = null;
        var comps = rt.SceneObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case LayoutElement { Enabled: true, IsDestroyed: false } e: element ??= e; break;
                case LayoutGroup { Enabled: true, IsDestroyed: false } g: group ??= g; break;
                case Label { Enabled: true, IsDestroyed: false } l: label ??= l; break;
            }
        }
        var current = Current(rt);
        var want = group is not null ? group.Preferred(rt, m)
            : label is not null ? label.PreferredSize(m, current.X)
            : current;
        if (element is not null)
        {
            if (element.PreferredWidth >= 0f) want.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0f) want.Y = element.PreferredHeight;
        }
        return want;
    }
}
