/*
 * Checks input fields and sliders through the same path a user takes: scripted clicks, drags,
 * typed text and keys go into a UiRig, and the tests read the widget, its events and the draw list
 * afterwards. Field tests share FieldRig, which records change and end-edit events in lists, so
 * both the number and the order of events are compared. Slider tests work out expected values from
 * the track geometry, and the last test covers setters that refuse bad values.
 */
using System.Numerics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

public sealed class UiWidgetTests
{
    /// <summary>
    /// Owns a UiRig with one input field at 100, 100, sized 500 x 70. The listeners append to
    /// Changes and Ends, so a repeated or missing event shows up as a different list. A limit of 0,
    /// the default, leaves the length unrestricted.
    /// </summary>
    private sealed class FieldRig : IDisposable
    {
        public FieldRig(int limit = 0)
        {
            Rig = new UiRig();
            Field = UiFactory.CreateInputField(Rig.Root, "name", placeholder: "Your name");
            Field.RectTransform!.Place(AnchorPreset.TopLeft, 100, 100, 500, 70);
            Field.CharacterLimit = limit;
            Field.OnValueChanged.AddListener(Changes.Add);
            Field.OnEndEdit.AddListener(Ends.Add);
        }

        public UiRig Rig { get; }

        public InputField Field { get; }

        public List<string> Changes { get; } = [];

        public List<string> Ends { get; } = [];

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void TypingGoesToTheFocusedFieldUpToItsLimitAndOnlyPrintable()
    {
        using var f = new FieldRig(limit: 5);
        // Nothing has focus yet, so this text must go nowhere, not even into the field once it is
        // focused later.
        f.Rig.Type("ignored");
        Assert.Equal("", f.Field.Text);

        f.Rig.Click(f.Field.RectTransform!);
        Assert.True(f.Field.IsFocused);
        Assert.Same(f.Field, f.Rig.Ui.Focused);
        // The tab, the control character and the newline are dropped, leaving "ab". The newline
        // does not end the edit either; that takes the Enter key.
        f.Rig.Type("a\tb\u0001\n");
        // Two characters are in, so the limit of 5 leaves room for three: "cdé" is kept and "fgh"
        // cut. Changes gets one entry per typed batch, not one per character.
        f.Rig.Type("cdéfgh");
        Assert.Equal("abcdé", f.Field.Text);
        Assert.Equal(["ab", "abcdé"], f.Changes);
        Assert.Equal("abcdé", f.Field.TextComponent!.Text);
        Assert.False(f.Field.Placeholder!.Enabled);

        f.Rig.Tap(Key.Backspace);
        Assert.Equal("abcd", f.Field.Text);
        Assert.Empty(f.Ends);
    }

    [Fact]
    public void EnterEndsTheEditWithTheText()
    {
        using var f = new FieldRig();
        f.Rig.Click(f.Field.RectTransform!);
        f.Rig.Type("Zed");
        f.Rig.Tap(Key.Enter);
        Assert.Equal(["Zed"], f.Ends);
        Assert.False(f.Field.IsFocused);
        Assert.Null(f.Rig.Ui.Focused);
        // Focus ended with Enter, so later typing must leave the text alone.
        f.Rig.Type("more");
        Assert.Equal("Zed", f.Field.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEditAndAnotherFieldTakesFocus()
    {
        using var f = new FieldRig();
        var other = UiFactory.CreateInputField(f.Rig.Root, "other");
        other.RectTransform!.Place(AnchorPreset.TopLeft, 100, 300, 500, 70);
        f.Rig.Click(f.Field.RectTransform!);
        f.Rig.Type("x");
        f.Rig.Click(new Vector2(1500, 900));
        Assert.Equal(["x"], f.Ends);
        Assert.False(f.Field.IsFocused);

        // The second visit types nothing, yet moving focus to the other field still reports an end
        // with the unchanged "x".
        f.Rig.Click(f.Field.RectTransform!);
        f.Rig.Click(other.RectTransform!);
        Assert.Equal(["x", "x"], f.Ends);
        Assert.True(other.IsFocused);
        f.Rig.Type("y");
        Assert.Equal("y", other.Text);
        Assert.Equal("x", f.Field.Text);
    }

    [Fact]
    public void FocusedFieldDrawsABlinkingCaretAfterItsText()
    {
        using var f = new FieldRig();
        f.Rig.Click(f.Field.RectTransform!);
        f.Rig.Type("abc");
        // The caret is drawn last, on top of the text, so the final command of the list is the
        // caret while it is visible.
        var caret = f.Rig.Ui.DrawList.Commands.Last();
        Assert.Equal(UiDrawKind.Rect, caret.Kind);
        // Text label inset 16 from the field's left edge.
        Assert.Equal(116 + new ApproximateTextMeasurer().Measure("abc", 36).X, caret.Rect.X, 2);

        // 80 frames are about 1.33 seconds, long enough to catch the caret both shown and hidden.
        // The set reaches a count of 2 when both states have been seen; the width check tells the
        // thin caret from wider rectangles.
        var seen = new HashSet<bool>();
        for (var i = 0; i < 80; i++)
        {
            f.Rig.Frame();
            seen.Add(f.Rig.Ui.DrawList.Commands.Last().Kind == UiDrawKind.Rect && f.Rig.Ui.DrawList.Commands.Last().Rect.Width < 10);
        }
        Assert.Equal(2, seen.Count);
        Assert.Contains(f.Rig.Ui.DrawList.Commands, c => c.Kind == UiDrawKind.Text && c.Text == "abc");
    }

    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(-5f, 5f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 99f, 10f)]
    public void SliderClampsAndRounds(float min, float max, bool whole, float set, float expected)
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Root, "s", min, max);
        // Set before the value, so that the assignment below already rounds: 3.4 becomes 3, while
        // 99 is clamped to the maximum of 10.
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void SliderReportsChangesOnlyAndFollowsClicksAndDrags()
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Root, "s", 0, 100);
        slider.RectTransform!.Place(AnchorPreset.TopLeft, 100, 100, 440, 40);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 10;
        // Assigning the value it already has raises nothing, and the silent setter below changes
        // the value without an event, so one entry is expected.
        slider.Value = 10;
        slider.SetValueWithoutNotify(20);
        Assert.Equal([10f], seen);

        // The handle slides over 400 px: x 120 .. 520.
        rig.Press(new Vector2(420, 120));
        // The handle's centre follows the pointer: (420 - 120) / 400 = 0.75 of the range 0 to 100,
        // so 75. In the same way x = 220 gives 25.
        Assert.Equal(75, slider.Value, 3);
        rig.MoveTo(new Vector2(220, 120));
        // Past the left end the value clamps to 0 and the drag carries on outside the slider's
        // rectangle. The release at the same place adds no further event.
        rig.MoveTo(new Vector2(-50, 120));
        rig.Release(new Vector2(-50, 120));
        Assert.Equal([10f, 75f, 25f, 0f], seen);
        RectAssert.Near(new RectF(100, 100, 0, 40), slider.FillRect!.GetScreenRect());

        slider.Value = 50;
        rig.Frame();
        // Half way puts the handle's centre at 120 + 200 = 320, so its left edge is 300 for a
        // width of 40.
        RectAssert.Near(new RectF(300, 100, 40, 40), slider.HandleRect!.GetScreenRect());

        slider.Interactable = false;
        // On an interactive slider this click would give 75, so a value still at 50 shows that the
        // input was ignored.
        rig.Click(new Vector2(420, 120));
        Assert.Equal(50, slider.Value);
    }

    [Fact]
    public void BadValuesAreRefusedWithClearErrors()
    {
        // The setters throw at the assignment itself, before any frame runs, so the error points
        // at the caller that passed the bad value.
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Root, "s");
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
        var field = UiFactory.CreateInputField(rig.Root, "f");
        Assert.Throws<ArgumentOutOfRangeException>(() => field.CharacterLimit = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Root.AnchoredPosition = new Vector2(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => field.TextComponent!.FontSize = 0);
    }
}
