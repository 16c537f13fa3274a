/*
 * Pins down the font size that reaches the draw list for a label, given the text scale, the window
 * scale, the label's box and the minimum size. The tests build labels in a `UiRig`, run a frame,
 * then fetch the label's command through `Drawn` and often check it with `InsideItsBox`. Measuring
 * uses the same `ApproximateTextMeasurer` throughout, and `Drawn` depends on state that a frame
 * leaves on the label, so it has to follow `rig.Frame()`.
 */
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

/// <summary>How big a label's text is drawn: the player's text scale, its box, shrinking to fit and the readable minimum.</summary>
public sealed class LabelFitTests
{
    private static readonly ApproximateTextMeasurer Measurer = new();

    /// <summary>
    /// Finds a label's command by its exact screen rectangle and its text. Wrapping puts a line
    /// break where a space was, so breaks are turned back into spaces before comparing. `Last`
    /// throws when nothing matches, which fails the test.
    /// </summary>
    private static UiDrawCommand Drawn(UiRig rig, Label label) => rig.Ui.DrawList.Commands.Last(c => c.Kind == UiDrawKind.Text && c.Rect == label.LastScreenRect && c.Text?.Replace("\n", " ") == label.Text);

    /// <summary>
    /// Measures the text at its drawn size, line breaks included, and allows half a pixel for
    /// rounding.
    /// </summary>
    private static void InsideItsBox(UiDrawCommand c)
    {
        var size = Label.DrawnSize(Measurer, c.Text!, c.FontSize, c.Bold);
        Assert.True(size.X <= c.Rect.Width + 0.5f && size.Y <= c.Rect.Height + 0.5f, $"\"{c.Text}\" at {c.FontSize} px is {size}, its box {c.Rect}");
    }

    /// <summary>
    /// Text scale first, window scale second. The pair 1.3 and 0.5 enlarges the text while halving
    /// the canvas, so a 40 unit font asks for 40 × 0.5 × 1.3 = 26 px.
    /// </summary>
    public static TheoryData<float, float> Scales => new() { { 1f, 1f }, { 1.3f, 1f }, { 1.3f, 0.5f }, { 0.9f, 1f } };

    [Theory]
    [MemberData(nameof(Scales))]
    public void A_shrink_to_fit_caption_lowers_its_size_until_it_fits_its_box_and_no_further(float textScale, float windowScale)
    {
        using var rig = new UiRig(1920 * windowScale, 1080 * windowScale);
        rig.Ui.TextScale = textScale;
        var caption = rig.Box("caption", 0, 0, 200, 60).AddLabel("DAILY BONUS", 40, TextAlign.MiddleCenter);
        caption.Bold = true;
        caption.Wrap = false;
        caption.ShrinkToFit = true;
        var roomy = rig.Box("roomy", 0, 100, 800, 100).AddLabel("PLAY", 40);
        roomy.ShrinkToFit = true;
        rig.Frame();

        var c = Drawn(rig, caption);
        InsideItsBox(c);
        // Within a few per cent of the box: shrunk no more than it had to be.
        Assert.True(Measurer.Measure(c.Text!, c.FontSize * 1.05f, bold: true).X > c.Rect.Width, $"{c.FontSize} px leaves room in {c.Rect}");
        // A label with room to spare keeps its full scaled size, so `ShrinkToFit` only ever lowers
        // it here.
        Assert.Equal(40f * windowScale * textScale, Drawn(rig, roomy).FontSize, 2);
    }

    [Fact]
    public void A_wrapped_label_shrinks_rather_than_break_a_word_and_the_bold_face_is_measured_wider()
    {
        using var rig = new UiRig();
        rig.Ui.TextScale = 1.3f;
        var badge = rig.Box("badge", 0, 0, 110, 100).AddLabel("LEVEL", 30);
        badge.Bold = true;
        badge.ShrinkToFit = true;
        var plain = rig.Box("plain", 0, 200, 110, 100).AddLabel("LEVEL", 30);
        plain.ShrinkToFit = true;
        rig.Frame();

        var c = Drawn(rig, badge);
        // An unchanged string proves that no line break was put inside the word: the size gave way
        // instead.
        Assert.Equal("LEVEL", c.Text);
        InsideItsBox(c);
        Assert.True(c.FontSize < Drawn(rig, plain).FontSize, "bold and regular fitted alike");
        Assert.True(Measurer.Measure("LEVEL", 30, bold: true).X > Measurer.Measure("LEVEL", 30).X);
    }

    [Fact]
    public void Larger_text_is_held_to_the_box_and_refitted_only_when_the_text_or_box_changes()
    {
        using var rig = new UiRig();
        rig.Ui.TextScale = 1.3f;
        var box = rig.Box("value", 0, 0, 200, 60);
        var value = box.AddLabel("1280 × 720", 36);
        value.Wrap = false;
        rig.Frame();
        InsideItsBox(Drawn(rig, value));
        var first = Drawn(rig, value).FontSize;
        // The label does not set `ShrinkToFit`, yet the enlarged size of 36 × 1.3 = 46.8 px is cut
        // back to suit the box. It must still end above the unscaled 36.
        Assert.True(first > 36f && first < 36f * 1.3f, $"{first}");

        value.Text = "640 × 360";
        rig.Frame();
        Assert.True(Drawn(rig, value).FontSize > first);
        box.SizeDelta = new System.Numerics.Vector2(800, 60);
        rig.Frame();
        // At 800 units wide the box no longer limits the text, so the full 46.8 px returns.
        Assert.Equal(36f * 1.3f, Drawn(rig, value).FontSize, 2);
    }

    [Fact]
    public void A_message_typed_out_letter_by_letter_keeps_the_size_its_whole_text_fits_at()
    {
        using var rig = new UiRig();
        var label = rig.Box("mission", 0, 0, 400, 90).AddLabel("", 40);
        string[] steps = ["Find", "Find the four", "Find the four chemicals hidden in the city"];
        // Handing over the steps before the first frame lets the short ones be sized with the
        // longest in mind. Without that, "Find" would draw larger and the text would jump as it
        // grows.
        label.Prepare(steps);
        var sizes = new List<float>();
        foreach (var step in steps)
        {
            label.Text = step;
            rig.Frame();
            InsideItsBox(Drawn(rig, label));
            sizes.Add(Drawn(rig, label).FontSize);
        }
        // Guards the next check: if the longest step fitted at 40, equal sizes would prove
        // nothing.
        Assert.True(sizes[^1] < 40f, "the whole message fits without shrinking; the test needs a smaller box");
        Assert.All(sizes, px => Assert.Equal(sizes[^1], px, 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_in_a_small_window_never_draws_under_the_readable_minimum(bool shrinkToFit)
    {
        // A third of the 1920 × 1080 layout: 26 units at text scale 0.9 come to 7.8 px, in a box
        // under 7 px high. The minimum wins over both the scaling and the box, with or without
        // `ShrinkToFit`.
        using var rig = new UiRig(640, 360);
        rig.Ui.TextScale = 0.9f;
        var hint = rig.Box("hint", 0, 0, 300, 20).AddLabel("A hint under a row", 26);
        hint.ShrinkToFit = shrinkToFit;
        rig.Frame();
        Assert.Equal(UiSystem.DefaultMinTextPixels, Drawn(rig, hint).FontSize, 2);

        // Zero switches the minimum off, and the same label then drops below 26 / 3 ≈ 8.67 px on
        // the next frame.
        rig.Ui.MinTextPixels = 0f;
        rig.Frame();
        Assert.True(Drawn(rig, hint).FontSize < 26f / 3f, "without a minimum the canvas scales it down");
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Ui.MinTextPixels = float.NaN);
    }
}
