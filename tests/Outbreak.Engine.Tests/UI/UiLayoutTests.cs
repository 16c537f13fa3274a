/*
 * Checks where layout puts rectangles: canvas scaling, anchors, pivots, layout groups, size
 * fitting and wrapped text. Each test builds a small tree on a UiRig, usually runs a frame so that
 * layout is applied, and compares the result with numbers worked out by hand. Rect is in canvas
 * units relative to the parent, while GetScreenRect is in window pixels, so expected screen values
 * carry the canvas scale. Y grows downwards from the top left corner.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The scale is the geometric mean of the two ratios to a 1920 by 1080 reference. At 2560 by
    /// 1080 that is sqrt(1.3333 * 1) = 1.1547.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.666667f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1024, 768, 0.615840f)] // sqrt(1024/1920 * 768/1080)
    [InlineData(2560, 1080, 1.154701f)] // sqrt(2560/1920 * 1)
    public void CanvasScaleBlendsWidthAndHeightRatios(float w, float h, float scale)
    {
        using var rig = new UiRig(w, h);
        rig.Frame();
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        // Whatever the scale, the root must cover the window exactly, in pixels.
        RectAssert.Near(new RectF(0, 0, w, h), rig.Root.GetScreenRect());
    }

    [Theory]
    [InlineData(1280, 720, 0.666667f)]
    [InlineData(2560, 1080, 1f)] // the height holds the reference; the width gains room
    [InlineData(1024, 768, 0.533333f)] // the width holds it; the height gains room
    public void A_canvas_keeping_its_reference_in_view_scales_by_the_smaller_ratio(float w, float h, float scale)
    {
        using var rig = new UiRig(w, h);
        // Switches from the blended scale to the smaller ratio. For 1024 by 768 the ratios are
        // 0.5333 and 0.7111, so 0.5333 is used.
        rig.Canvas.KeepReferenceInView = true;
        rig.Frame();
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        // Size is in canvas units: 1024 by 768 at 0.5333 gives 1920 by 1440, so the reference
        // still fits and the spare room is vertical. The 0.01 absorbs rounding.
        Assert.True(rig.Canvas.Size.X >= 1920f - 0.01f && rig.Canvas.Size.Y >= 1080f - 0.01f, $"{rig.Canvas.Size}");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void AnchorsKeepElementsAtTheirEdges(float w, float h)
    {
        using var rig = new UiRig(w, h);
        var topRight = UiFactory.CreateChild(rig.Root, "tr").Place(AnchorPreset.TopRight, -20, 20, 200, 100);
        var bottomLeft = UiFactory.CreateChild(rig.Root, "bl").Place(AnchorPreset.BottomLeft, 30, -40, 120, 60);
        var center = UiFactory.CreateChild(rig.Root, "c").Place(AnchorPreset.Center, 0, 0, 100, 50);
        // The arguments are insets in the order left, top, right, bottom, which is why the
        // expected width loses 10 + 30 and the height 20 + 40.
        var stretched = UiFactory.CreateChild(rig.Root, "s").SetAnchorsStretch(10, 20, 30, 40);
        rig.Frame();
        var s = rig.Canvas.ScaleFactor;

        // The right edge is 20 units in from the window's edge and the box is 200 wide, so its
        // left is 220 units from that edge. Offsets and sizes are scaled, but the window edge
        // itself is not.
        RectAssert.Near(new RectF(w - 220 * s, 20 * s, 200 * s, 100 * s), topRight.GetScreenRect());
        RectAssert.Near(new RectF(30 * s, h - 100 * s, 120 * s, 60 * s), bottomLeft.GetScreenRect());
        RectAssert.Near(new RectF(w / 2 - 50 * s, h / 2 - 25 * s, 100 * s, 50 * s), center.GetScreenRect());
        RectAssert.Near(new RectF(10 * s, 20 * s, w - 40 * s, h - 60 * s), stretched.GetScreenRect());
    }

    [Fact]
    public void ChildrenSitInTheirParentAndLocalScaleWorksAboutThePivot()
    {
        using var rig = new UiRig(1280, 720);
        var panel = rig.Box("panel", 300, 150, 600, 400);
        var child = UiFactory.CreateChild(panel, "child").Place(AnchorPreset.BottomRight, -10, -10, 100, 50);
        // With the pivot at the bottom right corner, the -10 offsets apply to that corner. The
        // panel ends at (900, 550), so the child ends at (890, 540) and starts at (790, 490).
        child.Pivot = new Vector2(1, 1);
        var scaled = UiFactory.CreateChild(panel, "scaled").Place(AnchorPreset.Center, 0, 0, 100, 100);
        // The box is centred on (600, 350). Doubling it about its centre adds 50 on each side,
        // giving 200 by 200 from (500, 250).
        scaled.Transform.LocalScale = new Vector3(2, 2, 1);
        rig.Frame();
        var k = 720f / 1080f;

        // Rect is relative to the panel, so the panel's position is added before comparing in
        // canvas units.
        RectAssert.Near(new RectF(790, 490, 100, 50), new RectF(child.Rect.X + 300, child.Rect.Y + 150, child.Rect.Width, child.Rect.Height));
        RectAssert.Near(new RectF(790 * k, 490 * k, 100 * k, 50 * k), child.GetScreenRect());
        RectAssert.Near(new RectF(500 * k, 250 * k, 200 * k, 200 * k), scaled.GetScreenRect());
    }

    [Fact]
    public void ScreenRectIsRightBeforeTheFirstFrameAndFollowsChanges()
    {
        using var rig = new UiRig();
        var list = rig.Box("list", 100, 100, 300, 600);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        rig.Box("a", 0, 0, 300, 50, list);
        var b = rig.Box("b", 0, 0, 300, 50, list);

        // No rig.Frame() comes before this, so GetScreenRect has to bring the layout up to date
        // itself. Box "b" lies at 100 + 50 + 10 = 160 although it was created at 0.
        RectAssert.Near(new RectF(100, 160, 300, 50), b.GetScreenRect());
        list.AnchoredPosition = new Vector2(200, 100);
        // Moving the list must show in its child at once, again without a frame.
        RectAssert.Near(new RectF(200, 160, 300, 50), b.GetScreenRect());
    }

    [Fact]
    public void VerticalGroupStacksWithPaddingSpacingAndAlignment()
    {
        using var rig = new UiRig();
        var panel = rig.Box("panel", 0, 0, 300, 500);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, top, right, bottom: the first child starts at y 20, and the inner
        // width is 300 - 10 - 10 = 280, centred on x 150.
        group.Padding = new RectOffset(10, 20, 10, 20);
        group.Spacing = 5;
        group.ChildAlignment = TextAlign.UpperCenter;
        // The far-off position shows that the group overrides where a child was placed.
        var a = rig.Box("a", 999, 999, 100, 50, panel);
        var hidden = rig.Box("hidden", 0, 0, 100, 500, panel);
        // An inactive child must take neither its 500 of height nor a gap: "b" follows "a" at 20 +
        // 50 + 5 = 75.
        hidden.SceneObject.SetActive(false);
        var b = rig.Box("b", 0, 0, 200, 60, panel);
        var ignored = rig.Box("ignored", 7, 7, 10, 10, panel);
        // Keeps its own (7, 7) and leaves no gap, so "c" comes straight after "b" at 75 + 60 + 5 =
        // 140.
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var c = rig.Box("c", 0, 0, 50, 40, panel);
        rig.Frame();

        RectAssert.Near(new RectF(100, 20, 100, 50), a.Rect);
        RectAssert.Near(new RectF(50, 75, 200, 60), b.Rect);
        RectAssert.Near(new RectF(125, 140, 50, 40), c.Rect);
        RectAssert.Near(new RectF(7, 7, 10, 10), ignored.Rect);
    }

    [Fact]
    public void HorizontalGroupWithControlAndForceExpandSharesTheWidth()
    {
        using var rig = new UiRig();
        var row = rig.Box("row", 0, 0, 320, 100);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10);
        group.Spacing = 10;
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        group.ControlChildHeight = true;
        group.ChildForceExpandHeight = true;
        var items = Enumerable.Range(0, 3).Select(i => rig.Box($"i{i}", 0, 0, 50, 20, row)).ToArray();
        rig.Frame();

        // The 320 wide row less 10 of padding on each side leaves 300; two gaps of 10 leave 280
        // for three children, about 93.33 each. The height is 100 - 20 = 80.
        var w = (300f - 20f) / 3f;
        for (var i = 0; i < 3; i++) RectAssert.Near(new RectF(10 + i * (w + 10), 10, w, 80), items[i].Rect);
    }

    [Fact]
    public void GridFillsRowsByColumnCountAndFitterSizesTheContent()
    {
        using var rig = new UiRig();
        var grid = rig.Box("grid", 0, 0, 800, 10);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.Padding = new RectOffset(5);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        // The fitter replaces the height of 10 given above with what the rows need.
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => rig.Box($"c{i}", 0, 0, 1, 1, grid)).ToArray();
        rig.Frame();

        // Seven cells in three columns make three rows, so two gaps: 5 + 150 + 20 + 5 = 180.
        Assert.Equal(5 + 3 * 50 + 2 * 10 + 5, grid.Rect.Height, 3);
        RectAssert.Near(new RectF(5, 5, 100, 50), cells[0].Rect);
        // Index 4 is row 1, column 1: x = 5 + 100 + 10 and y = 5 + 50 + 10. Index 6 starts row 2,
        // at y = 5 + 2 * 60.
        RectAssert.Near(new RectF(115, 65, 100, 50), cells[4].Rect);
        RectAssert.Near(new RectF(5, 125, 100, 50), cells[6].Rect);
    }

    [Fact]
    public void ScrollContentGrowsWithItsItems()
    {
        using var rig = new UiRig();
        var scroll = UiFactory.CreateScrollView(rig.Root, "list", spacing: 10);
        var content = scroll.Content!;
        // Only the height matters here; a width delta of 0 leaves the width to the content, which
        // is 600 wide.
        for (var i = 0; i < 4; i++) UiFactory.CreateChild(content, $"item{i}").SizeDelta = new Vector2(0, 100);
        rig.Frame();
        // Four items of 100 and three gaps of 10. The fifth item adds 110, which makes 540.
        Assert.Equal(430, content.Rect.Height, 3);
        Assert.Equal(600, content.Rect.Width, 3);

        UiFactory.CreateChild(content, "item4").SizeDelta = new Vector2(0, 100);
        rig.Frame();
        Assert.Equal(540, content.Rect.Height, 3);
    }

    [Fact]
    public void WrappingLabelGivesItsHeightToTheLayout()
    {
        using var rig = new UiRig();
        var column = rig.Box("column", 0, 0, 200, 10);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Lets the group write the label's preferred height into its box; the fitter then passes
        // the sum on to the column.
        group.ControlChildHeight = true;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = rig.Box("text", 0, 0, 200, 10, column);
        // About 20 px a character at size 36 with the headless measurer: nine to a line.
        text.AddLabel("aaaa bbbb cccc dddd", 36, TextAlign.UpperLeft).Wrap = true;
        rig.Frame();
        // The text breaks after "bbbb", since nine characters take about 180 of the 200 units.
        // That makes two lines, each 1.17 times the font size high.
        Assert.Equal(2 * 36 * 1.17f, text.Rect.Height, 2);
        Assert.Equal(2 * 36 * 1.17f, column.Rect.Height, 2);
    }
}
