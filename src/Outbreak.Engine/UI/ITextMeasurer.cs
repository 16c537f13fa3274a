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
        var lines = text.Split('\n');
        var widest = lines.Max(l => l.Length);
        return new Vector2(widest * fontSize * 0.56f, lines.Length * LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}
