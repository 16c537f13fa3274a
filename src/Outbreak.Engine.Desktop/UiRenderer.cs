/*
 * Plays a UI draw list back through raylib in list order, so later commands paint over earlier
 * ones. Clip commands keep a stack of regions that limits whatever is drawn between a push and its
 * pop. Text commands get a font face, have the layouter split the string into measured lines, then
 * place each line in the command's rectangle by its alignment. The layouter caches its results by
 * text, size, weight, wrap width and face, so unchanged text isn't measured again.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>Draws a UI draw list in window pixels: rectangles (rounded, textured, turned), text and clip regions.</summary>
internal sealed class UiRenderer(FontLibrary fonts, GpuTextures textures)
{
    /// <summary>
    /// Each entry is already cut down by the ones beneath it, so the last one alone is the region
    /// in force.
    /// </summary>
    private readonly List<RectF> clips = [];
    private readonly TextLayouter layouter = new();
    private readonly GlyphRun glyphs = new();

    public void Draw(UiDrawList? list, long frame)
    {
        if (list is null) return;
        clips.Clear();
        try
        {
            // Commands are read by reference straight from the list's storage, so nothing may add
            // to or remove from the list during this loop.
            foreach (ref readonly var cmd in CollectionsMarshal.AsSpan(list.Commands))
            {
                switch (cmd.Kind)
                {
                    case UiDrawKind.Rect:
                        DrawRect(cmd, frame);
                        break;
                    case UiDrawKind.Text:
                        DrawText(cmd);
                        break;
                    case UiDrawKind.PushClip:
                        // A push of x 50 to 150 inside a clip of x 0 to 100 stores 50 to 100, so a
                        // child can't draw outside its parent.
                        clips.Add(clips.Count == 0 ? cmd.Rect : clips[^1].Intersect(cmd.Rect));
                        Scissor(clips[^1]);
                        break;
                    case UiDrawKind.PopClip:
                        if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                        // Raylib holds one scissor rectangle, not a stack, so the enclosing region
                        // has to be set again after a pop.
                        if (clips.Count > 0) Scissor(clips[^1]);
                        else Raylib.EndScissorMode();
                        break;
                    case UiDrawKind.Outline:
                        DrawOutline(cmd);
                        break;
                }
            }
        }
        finally
        {
            // Reached with clips left when pushes outnumber pops or a draw throws; without it the
            // scissor would cut whatever is drawn next.
            if (clips.Count > 0) Raylib.EndScissorMode();
            clips.Clear();
        }
    }

    /// <summary>
    /// Rounds outwards to whole pixels, taking the width from the rounded edges: x 10.4 to 20.2
    /// becomes 10 to 21, width 11. Rounding the width 9.8 by itself would give 10 and lose the last
    /// column. An inverted region becomes size zero.
    /// </summary>
    private static void Scissor(RectF r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void DrawRect(in UiDrawCommand cmd, long frame)
    {
        var r = cmd.Rect;
        // Written as a negated comparison so that NaN sizes are rejected too.
        if (cmd.Color.A <= 0f || !(r.Width > 0f) || !(r.Height > 0f)) return;
        var colour = cmd.Color.ToRaylib();
        if (cmd.Texture is Outbreak.Engine.Rendering.Texture2D texture)
        {
            var gpu = textures.Get(texture, texture.Repeat, frame);
            // A UV rectangle of zero size stands for the whole texture.
            var uv = cmd.Uv.Width == 0f && cmd.Uv.Height == 0f ? new RectF(0, 0, 1, 1) : cmd.Uv;
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            var c = r.Center;
            // Raylib puts the origin point at the destination's x and y, so passing the centre
            // with half the size turns the rectangle about its middle.
            Raylib.DrawTexturePro(gpu, source, new Rectangle(c.X, c.Y, r.Width, r.Height), new Vector2(r.Width / 2f, r.Height / 2f), cmd.Rotation, colour);
            return;
        }
        if (cmd.Rotation != 0f)
        {
            var c = r.Center;
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, r.Width, r.Height), new Vector2(r.Width / 2f, r.Height / 2f), cmd.Rotation, colour);
        }
        else if (cmd.CornerRadius > 0f)
        {
            // Raylib's roundness is the radius as a share of half the shorter side.
            var roundness = Math.Min(1f, 2f * cmd.CornerRadius / Math.Min(r.Width, r.Height));
            // A 100 by 40 rectangle with radius 10 gives 2 * 10 / 40 = 0.5; a radius of 20 or more
            // gives 1, fully round ends. Zero segments lets raylib pick the count.
            Raylib.DrawRectangleRounded(r.ToRaylib(), roundness, 0, colour);
        }
        else Raylib.DrawRectangleRec(r.ToRaylib(), colour);
    }

    private static void DrawOutline(in UiDrawCommand cmd)
    {
        var r = cmd.Rect;
        if (cmd.Color.A <= 0f || !(r.Width > 0f) || !(r.Height > 0f) || !(cmd.Thickness > 0f)) return;
        // Raylib draws the line outwards from the rectangle, its roundness a share of half the shorter side.
        var roundness = cmd.CornerRadius > 0f ? Math.Min(1f, 2f * cmd.CornerRadius / Math.Min(r.Width, r.Height)) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(r.ToRaylib(), roundness, 0, cmd.Thickness, cmd.Color.ToRaylib());
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        var text = cmd.Text;
        var size = cmd.FontSize;
        if (string.IsNullOrEmpty(text) || cmd.Color.A <= 0f || !(size > 0.5f) || !float.IsFinite(size)) return;
        var face = fonts.Get(size, cmd.Bold, text);
        var r = cmd.Rect;
        // Infinite width turns wrapping off. The returned span must be used up before the next
        // Layout call, as it is in the loop below.
        var lines = layouter.Layout(face, text, size, cmd.Bold, cmd.Wrap ? Math.Max(r.Width, 1f) : float.PositiveInfinity);
        var lineHeight = FontLibrary.LineHeight(size);
        var total = lines.Length * lineHeight;
        // Alignment values run row by row through a 3 by 3 grid: 5 gives column 2, row 1, which is
        // right and vertically centred. Reordering the enum would break this.
        var (column, row) = ((int)cmd.Align % 3, (int)cmd.Align / 3);
        var y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) / 2f,
            _ => r.Bottom - total,
        };
        // The glyph box raylib draws is one font size tall; centre it in the taller line.
        y += (lineHeight - size) / 2f;
        var colour = cmd.Color.ToRaylib();
        foreach (var line in lines)
        {
            var x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) / 2f,
                _ => r.Right - line.Width,
            };
            // Positions are rounded to whole pixels. A line for which Set returns false still
            // takes up its height.
            if (glyphs.Set(face, text, line.Start, line.Length)) glyphs.Draw(face.Font, new Vector2(MathF.Round(x), MathF.Round(y)), size, colour);
            y += lineHeight;
        }
    }
}

/// <summary>
/// Start and Length index the original string, so no substring is made.
/// </summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Splits text into lines (at line breaks and, when wrapping, between words), remembering recent results.</summary>
internal sealed class TextLayouter
{
    /// <summary>
    /// On reaching this count the whole cache is dropped, not just the oldest entries.
    /// </summary>
    private const int MaxCached = 2048;

    // Most texts are one line, kept without an array of its own: a counter or a distance that changes every
    // few frames then lays out without allocating. Full size from the start, so filling it never grows it.
    private readonly Dictionary<Key, (TextLine One, TextLine[]? Many)> cache = new(MaxCached);
    private readonly List<TextLine> scratch = [];
    /// <summary>
    /// Backing store for the span of a one-line result; the next one-line result overwrites it.
    /// </summary>
    private TextLine single;

    /// <summary>The lines of <paramref name="text"/>; valid until the next call.</summary>
    public ReadOnlySpan<TextLine> Layout(FontFace face, string text, float size, bool bold, float wrapWidth)
    {
        var key = new Key(text, size, bold, wrapWidth, face.Id);
        if (cache.TryGetValue(key, out var laid)) return Lines(laid);
        if (cache.Count >= MaxCached) cache.Clear();
        scratch.Clear();
        var start = 0;
        // Runs one past the end so the last paragraph is emitted as well: "a\n" gives "a" and an
        // empty line, and empty text gives one empty line.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            Paragraph(face, text, start, i, size, wrapWidth);
            start = i + 1;
        }
        // Several lines are copied to an array because scratch is reused by the next layout.
        laid = scratch.Count == 1 ? (scratch[0], null) : (default, [.. scratch]);
        cache[key] = laid;
        return Lines(laid);
    }

    private ReadOnlySpan<TextLine> Lines((TextLine One, TextLine[]? Many) laid)
    {
        if (laid.Many is { } many) return many;
        single = laid.One;
        return MemoryMarshal.CreateReadOnlySpan(ref single, 1);
    }

    private void Paragraph(FontFace face, string text, int start, int end, float size, float wrapWidth)
    {
        if (float.IsPositiveInfinity(wrapWidth) || face.Width(text, start, end - start, size) <= wrapWidth)
        {
            Emit(face, text, start, end, size);
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            // Take words while they fit; a word longer than the line is cut where it overflows.
            var lastBreak = -1;
            var i = lineStart;
            while (i < end)
            {
                if (text[i] == ' ') lastBreak = i;
                // The second condition keeps at least one character on each line, however narrow
                // the width, so the outer loop moves on.
                if (face.Width(text, lineStart, i - lineStart + 1, size) > wrapWidth && i > lineStart) break;
                i++;
            }
            if (i >= end)
            {
                Emit(face, text, lineStart, end, size);
                return;
            }
            // Cut at the overflowing space, else at the last space, else inside the word. With
            // room for five equal characters, "aaa bbb" overflows at index 5 and is cut at 3. A
            // space at lineStart itself doesn't count, since cutting there would make no progress.
            var cut = text[i] == ' ' ? i : lastBreak > lineStart ? lastBreak : i;
            Emit(face, text, lineStart, cut, size);
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private void Emit(FontFace face, string text, int start, int end, float size)
    {
        // Trailing spaces and the carriage return of a Windows line break are dropped, so they
        // don't shift centred or right-aligned lines.
        var trimmed = end;
        while (trimmed > start && (text[trimmed - 1] == ' ' || text[trimmed - 1] == '\r')) trimmed--;
        scratch.Add(new TextLine(start, trimmed - start, face.Width(text, start, trimmed - start, size)));
    }

    private readonly record struct Key(string Text, float Size, bool Bold, float Wrap, int Face);
}
