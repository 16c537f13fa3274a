using System.Numerics;
using System.Text;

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

    // Wrapped text for the last (text, font pixels, width) it was drawn at.
    private string? shownFor;
    private float shownFont = -1f;
    private float shownWidth = -1f;
    private bool shownWrap;
    private string shown = "";

    // Texts the label was told it will show, wrapped together for one (font pixels, width).
    private IReadOnlyList<string>? prepared;
    private string[]? preparedShown;
    private float preparedFont = -1f;
    private float preparedWidth = -1f;

    // Preferred size in reference units for the last (text, size, width hint).
    private string? preferredFor;
    private float preferredFont = -1f;
    private float preferredWidth = -1f;
    private bool preferredWrap;
    private Vector2 preferred;

    // The scaled font size for the last (text, size, box, scale) it was fitted at.
    private string? fittedFor;
    private float fittedBase = -1f;
    private float fittedScale = -1f;
    private Vector2 fittedBox;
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
        var fontPx = fontSize * MathF.Abs(factor.Y);
        if (ui.TextScale != 1f) fontPx = Scaled(ui.Measurer, fontPx, ui.TextScale, screen);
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
    /// The player's text scale applied to <paramref name="basePx"/>: smaller as asked, larger only as far
    /// as the text still fits the label's box (never below its own size).
    /// </summary>
    internal float Scaled(ITextMeasurer measurer, float basePx, float scale, in RectF box)
    {
        if (scale < 1f) return basePx * scale;
        var size = new Vector2(box.Width, box.Height);
        if (fittedBase == basePx && fittedScale == scale && fittedBox == size && (ReferenceEquals(fittedFor, text) || fittedFor == text)) return fitted;
        var wanted = basePx * scale;
        float result;
        if (text.Length == 0 || Fits(measurer, wanted, size)) result = wanted;
        else if (!Fits(measurer, basePx, size)) result = basePx;
        else
        {
            // The largest size between the two that fits, to within a few per cent.
            float lo = basePx, hi = wanted;
            for (var i = 0; i < 5; i++)
            {
                var mid = (lo + hi) / 2f;
                if (Fits(measurer, mid, size)) lo = mid;
                else hi = mid;
            }
            result = lo;
        }
        fittedFor = text;
        fittedBase = basePx;
        fittedScale = scale;
        fittedBox = size;
        fitted = result;
        return result;
    }

    private bool Fits(ITextMeasurer measurer, float px, Vector2 box)
    {
        var lines = Wrap && box.X > 0f ? TextWrap.Wrap(text, measurer, px, box.X) : text;
        var size = measurer.Measure(lines, px);
        return size.X <= box.X + 0.5f && size.Y <= box.Y + 0.5f;
    }

    /// <summary>The text as drawn: wrapped to <paramref name="widthPx"/> when <see cref="Wrap"/> is on.</summary>
    internal string ShownText(ITextMeasurer measurer, float fontPx, float widthPx)
    {
        if (!Wrap || widthPx <= 0f)
        {
            shownWrap = false;
            return shown = text;
        }
        if (shownWrap && shownFont == fontPx && shownWidth == widthPx && (ReferenceEquals(shownFor, text) || shownFor == text)) return shown;
        shown = PreparedWrap(measurer, fontPx, widthPx) ?? TextWrap.Wrap(text, measurer, fontPx, widthPx);
        shownFor = text;
        shownFont = fontPx;
        shownWidth = widthPx;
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
        if (preparedShown is null || preparedFont != fontPx || preparedWidth != widthPx)
        {
            preparedShown = new string[prepared.Count];
            for (var i = 0; i < prepared.Count; i++) preparedShown[i] = TextWrap.Wrap(prepared[i] ?? "", measurer, fontPx, widthPx);
            preparedFont = fontPx;
            preparedWidth = widthPx;
        }
        return preparedShown[at];
    }

    /// <summary>Size the text wants in reference units; wrapped labels wrap at <paramref name="widthHint"/> when it is positive.</summary>
    internal Vector2 PreferredSize(ITextMeasurer measurer, float widthHint)
    {
        var wrapAt = Wrap && widthHint > 0f;
        if (preferredFont == fontSize && preferredWrap == wrapAt && (!wrapAt || preferredWidth == widthHint)
            && (ReferenceEquals(preferredFor, text) || preferredFor == text)) return preferred;
        if (text.Length == 0)
        {
            preferred = new Vector2(0, measurer.LineHeight(fontSize));
        }
        else
        {
            var natural = measurer.Measure(text, fontSize);
            if (wrapAt && natural.X > widthHint + TextWrap.Slack)
            {
                var wrapped = TextWrap.Wrap(text, measurer, fontSize, widthHint);
                preferred = measurer.Measure(wrapped, fontSize);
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
        return preferred;
    }
}

/// <summary>Greedy line breaking with a text measurer.</summary>
internal static class TextWrap
{
    /// <summary>Measurements within this many pixels of the width still fit (rounding in fonts).</summary>
    public const float Slack = 0.01f;

    public static string Wrap(string text, ITextMeasurer m, float fontPx, float width)
    {
        if (text.Length == 0) return text;
        if (m.Measure(text, fontPx).X <= width + Slack) return text;
        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            WrapParagraph(paragraphs[p], m, fontPx, width, sb);
        }
        return sb.ToString();
    }

    private static void WrapParagraph(string para, ITextMeasurer m, float fontPx, float width, StringBuilder sb)
    {
        var line = "";
        foreach (var word in para.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (m.Measure(candidate, fontPx).X <= width + Slack)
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
            while (rest.Length > 1 && m.Measure(rest, fontPx).X > width + Slack)
            {
                var n = 1;
                while (n < rest.Length && m.Measure(rest[..(n + 1)], fontPx).X <= width + Slack) n++;
                sb.Append(rest, 0, n).Append('\n');
                rest = rest[n..];
            }
            line = rest;
        }
        sb.Append(line);
    }
}
