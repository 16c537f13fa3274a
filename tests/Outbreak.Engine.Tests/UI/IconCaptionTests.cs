/*
 * Checks how `IconCaption` lays out a glyph beside a button's caption, using the geometry that a
 * rendered frame produces. `GlyphButton` builds the button inside a `UiRig`, and a test must run
 * `rig.Frame()` before reading any rectangle. The expected text width is measured separately at
 * the font size really drawn, so the checks hold whether or not the caption was shrunk.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

/// <summary>A button's glyph and caption stay centred together and apart, whatever size the caption is drawn at.</summary>
public sealed class IconCaptionTests
{
    private static (Button Button, RectTransform Icon, Label Caption) GlyphButton(UiRig rig, string caption)
    {
        var rt = rig.Box("button", 100, 100, 380, 110);
        var button = rt.AddButton();
        var label = UiFactory.CreateChild(rt, "Text").SetAnchorsStretch().AddLabel(caption, 40);
        label.Bold = true;
        var icon = UiFactory.CreateChild(rt, "Icon").Place(AnchorPreset.Center, 0, 0, 52, 52);
        icon.AddImage(Color.White);
        var row = rt.SceneObject.AddComponent<IconCaption>();
        row.Icon = icon;
        row.Caption = label;
        return (button, icon, label);
    }

    [Theory]
    [InlineData(0.9f, "ARSENAL")]
    [InlineData(1.3f, "ARSENAL")]
    [InlineData(1.3f, "DAILY BONUS")]
    [InlineData(1.3f, "A MUCH LONGER CAPTION THAN FITS")]
    public void The_glyph_and_the_text_as_drawn_are_centred_together_and_never_meet(float textScale, string caption)
    {
        using var rig = new UiRig();
        rig.Ui.TextScale = textScale;
        var (button, icon, label) = GlyphButton(rig, caption);
        rig.Frame();

        var face = button.RectTransform!.GetScreenRect();
        var glyph = icon.GetScreenRect();
        // `Single` also requires that the button yields exactly one text command. Its `Rect.X` is
        // taken as the left edge of the visible text, and its `FontSize` already includes text
        // scale and shrinking.
        var drawn = rig.Ui.DrawList.Commands.Single(c => c.Kind == UiDrawKind.Text);
        var width = new ApproximateTextMeasurer().Measure(caption, drawn.FontSize, bold: true).X;
        var textLeft = drawn.Rect.X;
        Assert.True(glyph.Right + 15f <= textLeft, $"glyph ends at {glyph.Right}, text starts at {textLeft}");
        Assert.True(glyph.X >= face.X + 19f && textLeft + width <= face.Right - 19f, $"{glyph.X}..{textLeft + width} leaves {face}");
        // Glyph and text count as one block: on a face from 100 to 480, the midpoint between the
        // glyph's left edge and the text's right edge must be 290.
        Assert.Equal(face.X + face.Width / 2f, (glyph.X + textLeft + width) / 2f, 1);
    }

    [Fact]
    public void A_new_caption_moves_the_pair_back_to_the_middle()
    {
        using var rig = new UiRig();
        var (button, icon, label) = GlyphButton(rig, "GO");
        rig.Frame();
        var before = icon.GetScreenRect().X;
        label.Text = "GO FURTHER";
        rig.Frame();
        // Keeping the pair centred moves the glyph left by half of what the caption gains, so the
        // longer text must shift it over 50 px.
        Assert.True(icon.GetScreenRect().X < before - 50f, "the glyph stayed put while the caption grew");
        Assert.True(button.RectTransform!.GetScreenRect().Contains(new Vector2(icon.GetScreenRect().X, icon.GetScreenRect().Y)));
    }
}
