/*
 * Checks the commands that a frame writes to the UI draw list: their order, rectangles, texture
 * coordinates, alpha, wrapped text and clipping. The tests build a small tree with `UiRig`, call
 * `rig.Frame()` and read `rig.Ui.DrawList.Commands`, which reflects a change to the tree only
 * after another frame. Sizes are given in canvas units and commands are in window pixels. The two
 * match in the default rig, while a 1280 × 720 window scales them by two thirds.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

public sealed class UiDrawListTests
{
    [Fact]
    public void CanvasesDrawInSortOrderParentsBeforeChildren()
    {
        using var rig = new UiRig();
        rig.Canvas.SortOrder = 1;
        rig.Box("top", 0, 0, 10, 10).AddImage(Color.Red);
        var under = UiFactory.CreateCanvas("Under", sortOrder: 0);
        var parent = rig.Box("parent", 0, 0, 10, 10, under.RectTransform);
        parent.AddImage(Color.Green);
        rig.Box("child", 0, 0, 10, 10, parent).AddImage(Color.Blue);
        rig.Frame();
        // List order is paint order. The canvas with sort order 0 comes first although it was
        // created later, and its parent precedes its child, so red ends up on top.
        Assert.Equal([Color.Green, Color.Blue, Color.Red], rig.Ui.DrawList.Commands.Select(c => c.Color));
    }

    /// <summary>
    /// A quarter of a 200 wide bar is 50. Filling from the right starts at 100 + 200 − 50 = 250,
    /// with u at 1 − 0.25 = 0.75. Cutting the texture by the same share keeps the image from being
    /// squashed.
    /// </summary>
    [Theory]
    [InlineData(ImageFillOrigin.Left, 100f, 0f)]
    [InlineData(ImageFillOrigin.Right, 250f, 0.75f)]
    public void FillAmountCutsRectAndUv(ImageFillOrigin origin, float x, float u)
    {
        using var rig = new UiRig();
        var image = rig.Box("bar", 100, 50, 200, 20).AddImage(Color.White, new Texture2D(4, 4));
        image.FillAmount = 0.25f;
        image.FillOrigin = origin;
        rig.Frame();
        var c = rig.Ui.DrawList.Commands.Single();
        RectAssert.Near(new RectF(x, 50, 50, 20), c.Rect);
        RectAssert.Near(new RectF(u, 0, 0.25f, 1), c.Uv);
    }

    [Fact]
    public void GroupAlphaMultipliesInAndInvisibleThingsAreSkipped()
    {
        using var rig = new UiRig();
        var panel = rig.Box("panel", 0, 0, 500, 500);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        rig.Box("half", 0, 0, 10, 10, panel).AddImage(Color.White.WithAlpha(0.8f));
        rig.Box("clear", 0, 0, 10, 10, panel).AddImage(Color.Clear);
        rig.Box("text", 0, 0, 100, 50, panel).AddLabel("hi");
        rig.Frame();
        // The group's 0.5 multiplies the image's 0.8 into 0.4 and the label's 1 into 0.5. The
        // clear image leaves no command at all, so two values remain.
        Assert.Equal([0.4f, 0.5f], rig.Ui.DrawList.Commands.Select(c => c.Color.A));

        group.Alpha = 0f;
        rig.Frame();
        Assert.Empty(rig.Ui.DrawList.Commands);
    }

    [Fact]
    public void LabelsAreScaledToWindowPixelsAndWrapped()
    {
        using var rig = new UiRig(1280, 720);
        var label = rig.Box("text", 0, 0, 300, 200).AddLabel("one two three four", 36, TextAlign.UpperCenter, Color.Yellow);
        label.Bold = true;
        rig.Frame();
        var c = rig.Ui.DrawList.Commands.Single();
        Assert.Equal(UiDrawKind.Text, c.Kind);
        // 36 units × 720 / 1080 = 24 px; the box shrinks alike, from 300 × 200 to 200 × 133.333.
        Assert.Equal(24f, c.FontSize, 3);
        // 200 px wide at 24 px bold: "one two three" is 163 px, with " four" 218.
        Assert.Equal("one two three\nfour", c.Text);
        Assert.Equal(TextAlign.UpperCenter, c.Align);
        Assert.True(c.Wrap);
        Assert.True(c.Bold);
        RectAssert.Near(new RectF(0, 0, 200, 133.333f), c.Rect);
    }

    [Fact]
    public void PreparedTextsAreWrappedAsAnyTextAndFollowTheLabelsWidth()
    {
        using var rig = new UiRig(1280, 720);
        var box = rig.Box("text", 0, 0, 240, 200);
        var label = box.AddLabel("", 36, TextAlign.UpperLeft);
        string[] steps = ["one two three four", "one two three four five"];
        // The label gets the texts before one is chosen, and the wrapping must come out as it
        // would for an unprepared text. The box is 240 units, or 160 px, wide.
        label.Prepare(steps);
        label.Text = steps[1];
        rig.Frame();
        Assert.Equal("one two three\nfour five", rig.Ui.DrawList.Commands.Single().Text);

        // Widening to 330 units gives 220 px, enough for "four" on the first line. Line breaks
        // worked out for the old width must not be reused.
        box.SizeDelta = new Vector2(330, 200);
        label.Text = steps[0];
        rig.Frame();
        Assert.Equal("one two three four", rig.Ui.DrawList.Commands.Single().Text);
        // An equal text that is not one of the prepared ones is wrapped on its own, all the same.
        label.Text = new string(steps[1]);
        rig.Frame();
        Assert.Equal("one two three four\nfive", rig.Ui.DrawList.Commands.Single().Text);
    }

    [Fact]
    public void MaskedViewportClipsItsChildrenAndCullsWhatIsOutside()
    {
        using var rig = new UiRig();
        var viewport = rig.Box("viewport", 100, 100, 200, 200);
        viewport.SceneObject.AddComponent<RectMask>();
        rig.Box("inside", 0, 0, 50, 50, viewport).AddImage(Color.Red);
        rig.Box("outside", 0, 500, 50, 50, viewport).AddImage(Color.Blue);
        rig.Frame();
        var kinds = rig.Ui.DrawList.Commands.Select(c => c.Kind).ToArray();
        // The push and pop must stay paired around the children. The blue box starts at 500, below
        // a viewport only 200 high, so it gets no command, yet the clip remains for the red one.
        Assert.Equal([UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip], kinds);
        RectAssert.Near(new RectF(100, 100, 200, 200), rig.Ui.DrawList.Commands[0].Rect);
    }

    [Fact]
    public void PreserveAspectFitsTheTextureCentred()
    {
        using var rig = new UiRig();
        var image = rig.Box("icon", 0, 0, 400, 100).AddImage(Color.White, new Texture2D(64, 32));
        image.PreserveAspect = true;
        image.CornerRadius = 8;
        rig.Frame();
        var c = rig.Ui.DrawList.Commands.Single();
        // A 64 × 32 texture is twice as wide as high. The 100 high box limits it to 200 × 100, and
        // the spare 200 of width is split evenly, which puts x at 100.
        RectAssert.Near(new RectF(100, 0, 200, 100), c.Rect);
        Assert.Equal(8f, c.CornerRadius);
    }
}
