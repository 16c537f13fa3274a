using System.Numerics;

namespace Outbreak.Engine.UI;

/// <summary>Text metrics in pixels for a font size in pixels. The desktop backend measures with the real font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);

    float LineHeight(float fontSize);

    /// <summary>Whether every letter of <paramref name="text"/> can be drawn, rather than shown as a missing mark.</summary>
    bool CanShow(string text) => true;
}

/// <summary>Close enough to the shipped sans-serif font for headless layout.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        // Counted in place: the layout measures every frame, and splitting would allocate.
        int lines = 1, widest = 0, start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = Math.Max(widest, i - start);
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest * fontSize * 0.56f, lines * LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}
