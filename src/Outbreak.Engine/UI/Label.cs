using System.Numerics;
using System.Text;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>
/// A text label. Font size is in reference units, so it scales with the canvas. With <see cref="Wrap"/>
/// the engine breaks lines at spaces (a word longer than the line is broken between characters) to fit
/// the width, using the UI system's text measurer; explicit "\n" always starts a new line.
/// </summary>
public class Label : UiBehaviour
{
    private string text = "";
    private float fontSize = 36f;

    // Wrapped text for the last (text, font pixels, width, face) it was drawn at.
    private string? shownFor;
    private float shownFont = -1f;
    private float shownWidth = -1f;
    private bool shownWrap;
    private bool shownBold;
    private string shown = "";

    // Texts the label was told it will show, wrapped together for one (font pixels, width, face).
    private IReadOnlyList<string>? prepared;
    private string[]? preparedShown;
    private float preparedFont = -1f;
    private float preparedWidth = -1f;
    private bool preparedBold;

    // Preferred size in reference units for the last (text, size, width hint, face).
    private string? preferredFor;
    private float preferredFont = -1f;
    private float preferredWidth = -1f;
    private bool preferredWrap;
    private bool preferredBold;
    private Vector2 preferred;

    // The font pixels for the last (text, wanted, least, box, face) it was fitted at: fitting measures, so it
    // runs when one of them changes, not every frame.
    private string? fittedFor;
    private float fittedWanted = -1f;
    private float fittedLeast = -1f;
    private Vector2 fittedBox;
    private bool fittedBold;
    private bool fittedWrap;
    private float fitted;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>
    /// Texts the label will show one after another (a message typed out letter by letter): they are wrapped all
    /// together the first time one of them is drawn, so showing the next one makes nothing new. Null forgets them.
    /// </summary>
    public void Prepare(IReadOnlyList<string>? texts)
    {
        prepared = texts;
        preparedShown = null;
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = Finite(value, nameof(FontSize)) > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive");
    }

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>
    /// Lower the font size as far as the text needs to fit its box, down to the UI's readable minimum
    /// (<see cref="UiSystem.MinTextPixels"/>), so that no text spills out of its box at any text size or window
    /// size (on unless turned off). Off, a label keeps its size, and only a larger text size of the player's is
    /// held to the box.
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    public bool RaycastTarget { get; set; }

    internal override bool IsRaycastTarget => RaycastTarget;

    /// <summary>Where and how the label was last drawn (the input field's caret follows it).</summary>
    internal RectF LastScreenRect { get; private set; }

    internal float LastFontPixels { get; private set; }

    internal string LastShownText => shown;

    internal long LastDrawPass { get; private set; } = -1;

    internal override void Draw(UiSystem ui, in RectF screen, Vector2 factor, float alpha)
    {
        var color = Color with { A = Color.A * alpha };
        var fontPx = FontPixels(ui, fontSize * MathF.Abs(factor.Y), screen);
        var shownText = ShownText(ui.Measurer, fontPx, screen.Width);
        LastScreenRect = screen;
        LastFontPixels = fontPx;
        LastDrawPass = ui.DrawPass;
        if (color.A <= UiSystem.InvisibleAlpha || shownText.Length == 0 || fontPx < 0.5f) return;
        ui.DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = screen,
            Color = color,
            Text = shownText,
            FontSize = fontPx,
            Align = Alignment,
            Wrap = Wrap,
            Bold = Bold,
        });
    }

    /// <summary>
    /// The pixel size to draw at, from <paramref name="basePx"/> (the font size on this canvas): the player's text
    /// scale applied, never under the readable minimum, and held to the box: a larger scale only as far as the text
    /// still fits, and with <see cref="ShrinkToFit"/> smaller as far as it must. The readable minimum wins over the box.
    /// </summary>
    internal float FontPixels(UiSystem ui, float basePx, in RectF box)
    {
        var least = ui.MinTextPixels;
        var wanted = MathF.Max(basePx * ui.TextScale, least);
        if (!ShrinkToFit) least = MathF.Max(least, MathF.Min(basePx, wanted));
        if (least >= wanted || text.Length == 0) return wanted;
        // A message typed out letter by letter keeps the size its whole text fits at.
        var fitText = PreparedWhole() ?? text;
        var size = new Vector2(box.Width, box.Height);
        if (fittedWanted == wanted && fittedLeast == least && fittedBox == size && fittedBold == Bold && fittedWrap == Wrap
            && (ReferenceEquals(fittedFor, fitText) || fittedFor == fitText)) return fitted;
        fitted = Fit(ui.Measurer, fitText, least, wanted, size);
        fittedFor = fitText;
        fittedWanted = wanted;
        fittedLeast = least;
        fittedBox = size;
        fittedBold = Bold;
        fittedWrap = Wrap;
        return fitted;
    }

    /// <summary>The longest of the prepared texts when the label shows one of them.</summary>
    private string? PreparedWhole()
    {
        if (prepared is not { Count: > 0 }) return null;
        string? longest = null;
        var shows = false;
        for (var i = 0; i < prepared.Count; i++)
        {
            var t = prepared[i];
            if (t is null) continue;
            shows |= ReferenceEquals(t, text);
            if (longest is null || t.Length > longest.Length) longest = t;
        }
        return shows ? longest : null;
    }

    /// <summary>The largest size from <paramref name="least"/> to <paramref name="wanted"/> at which <paramref name="sample"/> fits <paramref name="box"/> (<paramref name="least"/> when none does).</summary>
    private float Fit(ITextMeasurer measurer, string sample, float least, float wanted, Vector2 box)
    {
        if (Fits(measurer, sample, wanted, box)) return wanted;
        if (!Fits(measurer, sample, least, box)) return least;
        // One line grows in proportion to its size, so the first guess is usually the answer; then halving, to
        // within a few per cent, for wrapped text.
        var natural = DrawnSize(measurer, sample, wanted, Bold);
        float lo = least, hi = wanted;
        var guess = wanted * MathF.Min(natural.X > 0f ? box.X / natural.X : 1f, natural.Y > 0f ? box.Y / natural.Y : 1f);
        if (guess > lo && guess < hi)
        {
            if (Fits(measurer, sample, guess, box)) lo = guess;
            else hi = guess;
        }
        for (var i = 0; i < 6 && hi - lo > 0.25f; i++)
        {
            var mid = (lo + hi) / 2f;
            if (Fits(measurer, sample, mid, box)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(ITextMeasurer measurer, string sample, float px, Vector2 box)
    {
        var lines = Wrap && box.X > 0f ? TextWrap.Wrap(sample, measurer, px, box.X, Bold) : sample;
        var size = DrawnSize(measurer, lines, px, Bold);
        return size.X <= box.X + 0.5f && size.Y <= box.Y + 0.5f && (!Wrap || !TextWrap.BreaksWord(sample, lines));
    }

    /// <summary>
    /// The room <paramref name="lines"/> take when drawn at <paramref name="px"/>: their width, and their height from
    /// the top of the first line's letters to the bottom of the last's (a line's leading is not drawn on).
    /// </summary>
    internal static Vector2 DrawnSize(ITextMeasurer measurer, string lines, float px, bool bold)
    {
        var size = measurer.Measure(lines, px, bold);
        return new Vector2(size.X, size.Y - (measurer.LineHeight(px) - px));
    }

    /// <summary>The text as drawn: wrapped to <paramref name="widthPx"/> when <see cref="Wrap"/> is on.</summary>
    internal string ShownText(ITextMeasurer measurer, float fontPx, float widthPx)
    {
        if (!Wrap || widthPx <= 0f)
        {
            shownWrap = false;
            return shown = text;
        }
        if (shownWrap && shownFont == fontPx && shownWidth == widthPx && shownBold == Bold && (ReferenceEquals(shownFor, text) || shownFor == text)) return shown;
        shown = PreparedWrap(measurer, fontPx, widthPx) ?? TextWrap.Wrap(text, measurer, fontPx, widthPx, Bold);
        shownFor = text;
        shownFont = fontPx;
        shownWidth = widthPx;
        shownBold = Bold;
        shownWrap = true;
        return shown;
    }

    private string? PreparedWrap(ITextMeasurer measurer, float fontPx, float widthPx)
    {
        if (prepared is null) return null;
        var at = -1;
        for (var i = 0; i < prepared.Count && at < 0; i++)
            if (ReferenceEquals(prepared[i], text)) at = i;
        if (at < 0) return null;
        if (preparedShown is null || preparedFont != fontPx || preparedWidth != widthPx || preparedBold != Bold)
        {
            preparedShown = new string[prepared.Count];
            for (var i = 0; i < prepared.Count; i++) preparedShown[i] = TextWrap.Wrap(prepared[i] ?? "", measurer, fontPx, widthPx, Bold);
            preparedFont = fontPx;
            preparedWidth = widthPx;
            preparedBold = Bold;
        }
        return preparedShown[at];
    }

    /// <summary>Size the text wants in reference units; wrapped labels wrap at <paramref name="widthHint"/> when it is positive.</summary>
    internal Vector2 PreferredSize(ITextMeasurer measurer, float widthHint)
    {
        var wrapAt = Wrap && widthHint > 0f;
        if (preferredFont == fontSize && preferredWrap == wrapAt && preferredBold == Bold && (!wrapAt || preferredWidth == widthHint)
            && (ReferenceEquals(preferredFor, text) || preferredFor == text)) return preferred;
        if (text.Length == 0)
        {
            preferred = new Vector2(0, measurer.LineHeight(fontSize));
        }
        else
        {
            var natural = measurer.Measure(text, fontSize, Bold);
            if (wrapAt && natural.X > widthHint + TextWrap.Slack)
            {
                var wrapped = TextWrap.Wrap(text, measurer, fontSize, widthHint, Bold);
                preferred = measurer.Measure(wrapped, fontSize, Bold);
            }
            else
            {
                preferred = natural;
            }
        }
        preferredFor = text;
        preferredFont = fontSize;
        preferredWidth = widthHint;
        preferredWrap = wrapAt;
        preferredBold = Bold;
        return preferred;
    }
}

/// <summary>Greedy line breaking with a text measurer.</summary>
internal static class TextWrap
{
    /// <summary>Measurements within this many pixels of the width still fit (rounding in fonts).</summary>
    public const float Slack = 0.01f;

    public static string Wrap(string text, ITextMeasurer m, float fontPx, float width, bool bold = false)
    {
        if (text.Length == 0) return text;
        if (m.Measure(text, fontPx, bold).X <= width + Slack) return text;
        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            WrapParagraph(paragraphs[p], m, fontPx, width, bold, sb);
        }
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="wrapped"/>, <paramref name="text"/> as <see cref="Wrap"/> broke it, breaks a line inside a word.</summary>
    public static bool BreaksWord(string text, string wrapped)
    {
        if (ReferenceEquals(text, wrapped)) return false;
        for (int i = 0, j = 0; i < text.Length && j < wrapped.Length; i++, j++)
            if (wrapped[j] == '\n' && text[i] is not (' ' or '\n')) return true;
        return false;
    }

    private static void WrapParagraph(string para, ITextMeasurer m, float fontPx, float width, bool bold, StringBuilder sb)
    {
        var line = "";
        foreach (var word in para.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (m.Measure(candidate, fontPx, bold).X <= width + Slack)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
            {
                sb.Append(line).Append('\n');
                line = "";
            }
            // The word alone: break it between characters when it is wider than the line.
            var rest = word;
            while (rest.Length > 1 && m.Measure(rest, fontPx, bold).X > width + Slack)
            {
                var n = 1;
                while (n < rest.Length && m.Measure(rest[..(n + 1)], fontPx, bold).X <= width + Slack) n++;
                sb.Append(rest, 0, n).Append('\n');
                rest = rest[n..];
            }
            line = rest;
        }
        sb.Append(line);
    }
}
