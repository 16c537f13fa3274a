using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// World labels, drawn between the 3D pass and the UI: each visible <see cref="TextMesh"/> is projected with
/// the main camera and drawn flat in window pixels, furthest first so nearer labels cover further ones.
/// </summary>
internal sealed class TextMeshRenderer(FontLibrary fonts)
{
    // Below this a label is an unreadable smudge; above it the quads only cost fill rate.
    private const float MinFontSize = 3f;
    private const float MaxFontSize = 400f;

    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly List<Item> items = [];
    private readonly Comparison<Item> furthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly GlyphRun glyphs = new();

    /// <summary>Labels drawn in the last frame (for diagnostics).</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(TextMeshRegistry registry, Camera? camera, Vector2 window)
    {
        DrawnLastFrame = 0;
        if (camera is null || registry.Labels.Count == 0 || window.X < 1f || window.Y < 1f) return;
        items.Clear();
        var eye = camera.Transform.Position;
        foreach (var label in registry.Labels)
        {
            if (!label.TryGetScreenPlacement(camera, window, out var centre, out var lineHeight)) continue;
            var size = Math.Min(lineHeight / FontLibrary.LineHeightFactor, MaxFontSize);
            if (size < MinFontSize) continue;
            items.Add(new Item(label, centre, size, Vector3.DistanceSquared(eye, label.Transform.Position)));
        }
        if (items.Count == 0) return;
        items.Sort(furthestFirst);
        foreach (var item in items)
            if (DrawLabel(item, window)) DrawnLastFrame++;
        items.Clear();
    }

    private bool DrawLabel(in Item item, Vector2 window)
    {
        var label = item.Label;
        var text = label.ShownText;
        var size = item.Size;
        var face = fonts.Get(size, label.Bold, text);
        var lineHeight = FontLibrary.LineHeight(size);

        var widest = face.WidestLine(text, size, out var lines);
        var total = lines * lineHeight;
        var c = item.Centre;
        if (c.X + widest / 2f < 0f || c.X - widest / 2f > window.X || c.Y + total / 2f < 0f || c.Y - total / 2f > window.Y) return false;

        var outline = label.OutlineColor;
        var drawOutline = outline.A > 0f;
        var rim = Math.Clamp(size / 16f, 1f, 4f);
        var fill = label.Color.ToRaylib();
        var rimColour = outline.ToRaylib();
        // The glyph box raylib draws is one font size tall; centre it in the taller line.
        var y = c.Y - total / 2f + (lineHeight - size) / 2f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (glyphs.Set(face, text, start, i - start))
            {
                var at = new Vector2(MathF.Round(c.X - face.Width(text, start, i - start, size) / 2f), MathF.Round(y));
                if (drawOutline)
                    foreach (var o in OutlineOffsets)
                        glyphs.Draw(face.Font, at + o * rim, size, rimColour);
                glyphs.Draw(face.Font, at, size, fill);
            }
            y += lineHeight;
            start = i + 1;
        }
        return true;
    }

    private readonly record struct Item(TextMesh Label, Vector2 Centre, float Size, float Distance);
}
