/*
 * Holds one line of editable text and keeps two labels in step with it. SetText (assignments from
 * code) and TakeKeys (a frame's typing) change the text, and both call Refresh before
 * OnValueChanged, so handlers find the labels already updated. Focus is requested from the
 * UiSystem, while GainFocus and LoseFocus record the result here. DrawOverChildren places the
 * caret from what the text label stored when it was drawn, so the label has to be drawn earlier in
 * the same pass.
 */
using System.Globalization;
using System.Text;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>
/// One line of editable text. A press on it takes keyboard focus; typed printable characters are added
/// (up to <see cref="CharacterLimit"/>), Backspace deletes the last one, and Enter, Escape, a press
/// anywhere else or the field going away ends the edit, which reports <see cref="OnEndEdit"/>.
/// <see cref="TextComponent"/> shows the text, <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable
{
    private string text = "";
    private int characterLimit;
    /// <summary>
    /// Set from GainFocus until LoseFocus and null otherwise, so ending an edit on an unfocused
    /// field does nothing.
    /// </summary>
    private UiSystem? focusOwner;
    private double blinkStart;
    private Label? textComponent;
    private Label? placeholder;

    // Width of the shown text's last line, for the caret.
    private string? caretFor;
    private float caretFont = -1f;
    private float caretWidth;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Refresh();
        }
    }

    public Label? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    /// <summary>Most characters (UTF-16 units) the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "character limit cannot be negative");
            // Passing the current text back in is enough: SetText cuts it, sees that it differs
            // and reports the change.
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text, notify: true);
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Caret on/off cycles per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public Color CaretColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    /// <summary>Caret width in reference units.</summary>
    public float CaretWidth { get; set; } = 3f;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled) return;
        World.GetSystem<UiSystem>()?.Focus(this);
    }

    /// <summary>Ends the edit (reporting it) if the field has focus.</summary>
    public void DeactivateInputField() => focusOwner?.EndEdit(this);

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        focusOwner?.EndEdit(this);
    }

    protected override void OnCopied()
    {
        base.OnCopied();
        // Left set on a copy, these would make it draw a caret and call EndEdit when disabled,
        // though it never gained focus itself.
        IsFocused = false;
        focusOwner = null;
    }

    protected override void PointerDown(PointerEvent e) => e.Ui.Focus(this);

    protected override void Submit(PointerEvent e) => e.Ui.Focus(this);

    internal void GainFocus(UiSystem ui, double now)
    {
        focusOwner = ui;
        IsFocused = true;
        blinkStart = now;
    }

    internal void LoseFocus()
    {
        // Focus is cleared before the event, so a handler sees an unfocused field and may focus it
        // again without that being undone here.
        focusOwner = null;
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    /// <summary>Typing for this frame. Returns true when Enter or Escape ends the edit.</summary>
    internal bool TakeKeys(InputState input, double now)
    {
        var typed = input.TypedText;
        var changed = false;
        if (typed.Length > 0)
        {
            StringBuilder? sb = null;
            foreach (var rune in typed.EnumerateRunes())
            {
                if (!IsPrintable(rune)) continue;
                var length = (sb?.Length ?? text.Length) + rune.Utf16SequenceLength;
                // Stops at the first character that does not fit, so no later, shorter one slips
                // in after a gap. With limit 5 and 4 units held, a two-unit emoji would make 6 and
                // ends the loop.
                if (characterLimit > 0 && length > characterLimit) break;
                sb ??= new StringBuilder(text, text.Length + typed.Length);
                sb.Append(rune.ToString());
            }
            if (sb is not null && sb.Length != text.Length)
            {
                text = sb.ToString();
                changed = true;
            }
        }
        // Runs after typing, so it can remove a character typed this frame. A surrogate pair goes
        // as a whole, since half of one is not valid text.
        if (input.WasKeyPressed(Key.Backspace) && text.Length > 0)
        {
            var cut = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
            text = text[..^cut];
            changed = true;
        }
        if (changed)
        {
            // Restarting the blink keeps the caret visible straight after an edit.
            blinkStart = now;
            Refresh();
            OnValueChanged.Invoke(text);
        }
        // Checked last, so text typed in the same frame is kept; Escape does not restore the
        // earlier text.
        return input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape);
    }

    internal override void DrawOverChildren(UiSystem ui, float alpha)
    {
        if (!IsFocused || !TextComponent.IsAlive()) return;
        var label = TextComponent!;
        // A label not drawn in this pass has a stale rectangle and font size.
        if (label.LastDrawPass != ui.DrawPass) return;
        // Lit for the first half of each cycle: at 0.85 cycles per second, about 0.59 s on and
        // 0.59 s off.
        if (CaretBlinkRate > 0f && (ui.Now - blinkStart) * CaretBlinkRate % 1.0 >= 0.5) return;
        var color = CaretColor with { A = CaretColor.A * alpha };
        if (color.A <= UiSystem.InvisibleAlpha) return;

        var r = label.LastScreenRect;
        var fontPx = label.LastFontPixels;
        var shown = label.LastShownText;
        var lines = 1;
        foreach (var ch in shown)
            if (ch == '\n') lines++;
        if (!ReferenceEquals(caretFor, shown) || caretFont != fontPx)
        {
            var lastBreak = shown.LastIndexOf('\n');
            caretWidth = ui.Measurer.Measure(lastBreak < 0 ? shown : shown[(lastBreak + 1)..], fontPx).X;
            caretFor = shown;
            caretFont = fontPx;
        }
        var lineHeight = ui.Measurer.LineHeight(fontPx);
        var align = label.Alignment;
        // The remainder gives the column: left, centre or right. Centred text 60 wide in a 200
        // wide box starts at 70, so its end is at (200 + 60) / 2 = 130.
        var x = ((int)align % 3) switch
        {
            0 => r.X + caretWidth,
            1 => r.X + (r.Width + caretWidth) / 2f,
            _ => r.Right,
        };
        var block = lines * lineHeight;
        // The quotient gives the row. Two lines of 20 centred in a height of 100 start at 30,
        // which puts the caret on the last line at 50.
        var top = ((int)align / 3) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - block) / 2f,
            _ => r.Bottom - block,
        };
        // Pixels per reference unit as the text was really drawn, so the caret narrows with
        // shrunken text: size 36 drawn at 18 px turns 3 units into 1.5 px.
        var factor = fontPx / label.FontSize;
        ui.DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Rect = new RectF(x, top + (lines - 1) * lineHeight, MathF.Max(1f, CaretWidth * factor), lineHeight),
            Color = color,
            Uv = new RectF(0, 0, 1, 1),
        });
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            var cut = characterLimit;
            // Cutting after a high surrogate would leave half a character, so the whole pair is
            // dropped and the result is one unit under the limit.
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == text) return;
        text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void Refresh()
    {
        if (textComponent.IsAlive()) textComponent!.Text = text;
        if (placeholder.IsAlive()) placeholder!.Enabled = text.Length == 0;
    }

    /// <summary>
    /// Control covers tab, backspace and line breaks, so those keys add nothing to the text if they
    /// also arrive as typed characters.
    /// </summary>
    private static bool IsPrintable(Rune r) => Rune.GetUnicodeCategory(r) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };
}
