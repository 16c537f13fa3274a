using System.Numerics;

namespace Outbreak.Engine.UI;

/// <summary>Text metrics in pixels for a font size in pixels. The desktop backend measures with the real font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);

    /// <summary>The same in the bold face, which runs wider.</summary>
    Vector2 Measure(string text, float fontSize, bool bold) => Measure(text, fontSize);

    float LineHeight(float fontSize);

    /// <summary>Whether every letter of <paramref name="text"/> can be drawn, rather than shown as a missing mark.</summary>
    bool CanShow(string text) => true;
}

/// <summary>
/// The shipped sans-serif font's own letter widths, regular and bold, for headless layout. The desktop draws each
/// letter at most as wide as this (its glyph widths are rounded down to whole pixels), so text that fits here fits
/// on screen.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, bold: false);

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Counted in place: the layout measures every frame, and splitting would allocate.
        var lines = 1;
        int widest = 0, line = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (c == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) c = char.ConvertToUtf32(text[i], text[++i]);
            line += SansAdvances.Units(c, bold);
        }
        widest = Math.Max(widest, line);
        return new Vector2(widest * fontSize / SansAdvances.UnitsPerSize, lines * LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}
