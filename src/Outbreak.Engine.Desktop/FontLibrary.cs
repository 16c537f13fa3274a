using System.Numerics;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The shipped sans-serif font, regular and bold, rasterised at a ladder of pixel sizes. Text draws from the
/// smallest size at least as big as asked for, so it is only ever scaled down a little and stays sharp;
/// measuring uses the same size, so layout matches what is drawn. The glyphs of every size are rasterised on
/// worker threads from the start (the big sizes take tens of milliseconds each); a size is put on the GPU,
/// on the drawing thread, when it is first used.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const float LineHeightFactor = 1.17f;

    private const int Padding = 4;
    private static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly FontFace?[] regular = new FontFace?[Sizes.Length];
    private readonly FontFace?[] bold = new FontFace?[Sizes.Length];
    private readonly Task<Rasterised?>?[] regularGlyphs = new Task<Rasterised?>?[Sizes.Length];
    private readonly Task<Rasterised?>?[] boldGlyphs = new Task<Rasterised?>?[Sizes.Length];
    private readonly int[] codepoints = Codepoints();
    private FontFace? fallback;
    private bool disposed;

    /// <summary>Where the fonts shipped beside the program are.</summary>
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public FontLibrary(string fontDirectory)
    {
        regularPath = Existing(Path.Combine(fontDirectory, "DejaVuSans.ttf"));
        boldPath = Existing(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf")) ?? regularPath;
        if (regularPath is null)
        {
            Log.Error($"font DejaVuSans.ttf not found in {fontDirectory}; text uses raylib's small built-in font");
            return;
        }
        var regularFile = Task.Run(() => File.ReadAllBytes(regularPath));
        var boldFile = boldPath == regularPath ? regularFile : Task.Run(() => File.ReadAllBytes(boldPath!));
        for (var i = 0; i < Sizes.Length; i++)
        {
            var size = Sizes[i];
            regularGlyphs[i] = regularFile.ContinueWith(f => Rasterise(f, size, codepoints), TaskScheduler.Default);
            boldGlyphs[i] = boldFile.ContinueWith(f => Rasterise(f, size, codepoints), TaskScheduler.Default);
        }
    }

    public bool IsDisposed => disposed;

    public FontFace Get(float pixelSize, bool isBold)
    {
        var slot = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.97f)
            {
                slot = i;
                break;
            }
        var faces = isBold ? bold : regular;
        return faces[slot] ??= Load(isBold ? boldPath : regularPath, (isBold ? boldGlyphs : regularGlyphs)[slot], Sizes[slot]);
    }

    public static float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in regular.Concat(bold))
            if (f is not null && f.Font.Texture.Id != defaultTexture) Raylib.UnloadFont(f.Font);
        // Sizes never used still hold their rasterised glyphs.
        foreach (var t in regularGlyphs.Concat(boldGlyphs))
            if (t is not null && Take(t) is { } r) r.Free();
    }

    private FontFace Load(string? path, Task<Rasterised?>? glyphs, int size)
    {
        if (path is null || glyphs is null) return fallback ??= new FontFace(Raylib.GetFontDefault());
        if (Take(glyphs) is not { } r)
        {
            Log.Error($"font {path} could not be loaded at {size} px; text uses raylib's built-in font");
            return fallback ??= new FontFace(Raylib.GetFontDefault());
        }
        // What raylib's own font loading does after rasterising: the atlas goes up as a texture and is dropped.
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return new FontFace(font);
    }

    // Waits for a size's glyphs and takes them out of the task, so they are used or freed exactly once.
    private static Rasterised? Take(Task<Rasterised?> task)
    {
        try
        {
            var r = task.GetAwaiter().GetResult();
            return r?.TakeOnce() == true ? r : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"font file could not be read: {ex.Message}");
            return null;
        }
    }

    // Raylib's CPU half of loading a font, which touches no GL state and so may run on any thread.
    private static Rasterised? Rasterise(Task<byte[]> file, int size, int[] codepoints)
    {
        var data = file.GetAwaiter().GetResult();
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            return new Rasterised(glyphs, recs, atlas, codepoints.Length);
        }
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    // Latin-1 and the typographic marks game text tends to use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }

    /// <summary>One size's glyphs, rasterised and packed into an atlas image, not yet on the GPU.</summary>
    private sealed class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
    {
        private int taken;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Raylib_cs.Image Atlas { get; } = atlas;

        public bool TakeOnce() => Interlocked.Exchange(ref taken, 1) == 0;

        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }
}

/// <summary>One rasterised size of a font, with its advances at hand for measuring without native calls.</summary>
internal sealed unsafe class FontFace
{
    private readonly float[] latin = new float[256];
    private readonly Dictionary<int, float> others = [];
    private readonly float unknown;

    public FontFace(Font font)
    {
        Font = font;
        BaseSize = Math.Max(font.BaseSize, 1);
        Array.Fill(latin, -1f);
        var question = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // Raylib advances by the glyph's width when it has no advance of its own.
            float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            if ((uint)g.Value < 256u) latin[g.Value] = advance;
            else others[g.Value] = advance;
            if (g.Value == '?') question = advance;
        }
        unknown = question;
    }

    public Font Font { get; }

    public int BaseSize { get; }

    /// <summary>Advance of one codepoint in pixels at the face's own size (raylib draws missing ones as '?').</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 256u)
        {
            var a = latin[codepoint];
            return a >= 0f ? a : unknown;
        }
        return others.TryGetValue(codepoint, out var v) ? v : unknown;
    }

    /// <summary>Width in pixels of text[start..start+length) at <paramref name="fontSize"/>.</summary>
    public float Width(string text, int start, int length, float fontSize)
    {
        var sum = 0f;
        var end = start + length;
        for (var i = start; i < end; i++)
            if (CodepointAt(text, ref i, end) is var cp and >= 0) sum += Advance(cp);
        return sum * fontSize / BaseSize;
    }

    /// <summary>Width of the widest line of <paramref name="text"/> (lines end at '\n'), and how many lines it has.</summary>
    public float WidestLine(string text, float fontSize, out int lines)
    {
        var widest = 0f;
        var count = 1;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = Math.Max(widest, Width(text, start, i - start, fontSize));
            if (i < text.Length) count++;
            start = i + 1;
        }
        lines = count;
        return widest;
    }

    /// <summary>
    /// The codepoint at text[i] as it is drawn: a surrogate pair joined (and <paramref name="i"/> moved onto its
    /// second half), a tab as a space, and -1 for a '\r', which is not drawn.
    /// </summary>
    public static int CodepointAt(string text, ref int i, int end)
    {
        var c = text[i];
        if (c == '\r') return -1;
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(c, text[++i]);
        return c == '\t' ? ' ' : c;
    }
}

/// <summary>A reused codepoint buffer for raylib's text call, filled the way <see cref="FontFace"/> measures.</summary>
internal sealed unsafe class GlyphRun
{
    private int[] codepoints = new int[256];
    private int count;

    /// <summary>Takes text[start..start+length); false when none of it draws.</summary>
    public bool Set(string text, int start, int length)
    {
        if (codepoints.Length < length) codepoints = new int[Math.Max(length, codepoints.Length * 2)];
        count = 0;
        var end = start + length;
        for (var i = start; i < end; i++)
            if (FontFace.CodepointAt(text, ref i, end) is var cp and >= 0) codepoints[count++] = cp;
        return count > 0;
    }

    public void Draw(Font font, Vector2 at, float size, Raylib_cs.Color colour)
    {
        fixed (int* cps = codepoints) Raylib.DrawTextCodepoints(font, cps, count, at, size, 0f, colour);
    }
}

/// <summary>Measures with the real font, the same way the UI pass draws.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary fonts;
    private readonly ApproximateTextMeasurer closed = new();

    internal RaylibTextMeasurer(FontLibrary fonts) => this.fonts = fonts;

    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, bold: false);

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(fontSize > 0f) || !float.IsFinite(fontSize)) return Vector2.Zero;
        if (fonts.IsDisposed) return closed.Measure(text, fontSize);
        var widest = fonts.Get(fontSize, bold).WidestLine(text, fontSize, out var lines);
        return new Vector2(widest, lines * LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => FontLibrary.LineHeight(fontSize);
}
