using System.Numerics;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The shipped sans-serif font, regular and bold, rasterised at a ladder of pixel sizes on first use.
/// Text draws from the smallest size at least as big as asked for, so it is only ever scaled down a little
/// and stays sharp; measuring uses the same size, so layout matches what is drawn.
/// Each size starts with Latin-1 and a few marks. A letter outside them is looked up when text first
/// meets it, and the sizes that meet it are built again with it, taken from the first font that has it:
/// the shipped one, else one of the computer's own fonts (which is how Chinese, Japanese and Korean show).
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const float LineHeightFactor = 1.17f;

    /// <summary>Drawn for a letter no font here has, so it does not pass for a question mark in the text.</summary>
    public const int MissingMark = 0xFFFD;

    private const int GlyphPadding = 4;
    private const int MaxMissingLogged = 20;

    private static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];
    private static readonly int[] BaseCodepoints = Codepoints();
    private static readonly HashSet<int> BaseSet = [.. BaseCodepoints];

    private readonly FontFile? regularFile;
    private readonly FontFile? boldFile;
    private readonly FontFace?[] regular = new FontFace?[Sizes.Length];
    private readonly FontFace?[] bold = new FontFace?[Sizes.Length];
    private readonly List<FontFace> retired = [];

    // Letters met beyond the base set that some font has, in the order met; and those none has.
    private readonly HashSet<int> wanted = [];
    private readonly List<int> wantedOrder = [];
    private readonly HashSet<int> unavailable = [];

    // The computer's fonts, read one by one as letters need them.
    private readonly Func<IReadOnlyList<string>> findLenders;
    private IReadOnlyList<string>? lenderPaths;
    private int nextLender;
    private readonly List<FontFile> lenders = [];
    private readonly HashSet<FontFile> announced = [];

    private FontFace? standIn;
    private bool disposed;

    /// <summary>Where the fonts shipped beside the program are.</summary>
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <param name="systemFonts">Font files that may lend glyphs, in order of preference; unset, the computer's own are looked for when first needed.</param>
    public FontLibrary(string fontDirectory, IReadOnlyList<string>? systemFonts = null)
    {
        regularFile = Open(Path.Combine(fontDirectory, "DejaVuSans.ttf"));
        boldFile = Open(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf")) ?? regularFile;
        if (regularFile is null) Log.Error($"font DejaVuSans.ttf not found in {fontDirectory}; text uses raylib's small built-in font");
        findLenders = systemFonts is not null ? () => systemFonts : () => SystemFonts.Files(SystemFonts.Directories());
    }

    public bool IsDisposed => disposed;

    /// <summary>The face for <paramref name="pixelSize"/> as it is, without looking at what will be drawn with it.</summary>
    public FontFace Get(float pixelSize, bool isBold) => Get(pixelSize, isBold, "");

    /// <summary>
    /// The face for <paramref name="pixelSize"/>, built again first when <paramref name="text"/> has letters
    /// it lacks that some font has. A face replaced this way stays usable until <see cref="ReleaseRetired"/>.
    /// </summary>
    public FontFace Get(float pixelSize, bool isBold, string text)
    {
        var slot = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.97f)
            {
                slot = i;
                break;
            }
        var faces = isBold ? bold : regular;
        var face = faces[slot] ??= Build(Sizes[slot], isBold);
        if (face.IsStandIn || !Lacks(face, text)) return face;
        retired.Add(face);
        return faces[slot] = Build(Sizes[slot], isBold);
    }

    /// <summary>Whether every letter of <paramref name="text"/> has a glyph in some font here (so nothing draws as the missing mark).</summary>
    public bool CanShow(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontFace.CodepointAt(text, ref i, text.Length);
            if (cp < 0) continue;
            // A letter beyond the base set is resolved now, so faces built from here on have it.
            if (regularFile is null ? cp is < 32 or > 126 : !(BaseSet.Contains(cp) && regularFile.Covers(cp)) && !Resolve(cp)) return false;
        }
        return true;
    }

    /// <summary>Frees the faces replaced since the last call; call it between frames, when nothing still draws with them.</summary>
    public void ReleaseRetired()
    {
        foreach (var f in retired) Unload(f);
        retired.Clear();
    }

    public static float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ReleaseRetired();
        foreach (var f in regular.Concat(bold))
            if (f is not null) Unload(f);
        Array.Clear(regular);
        Array.Clear(bold);
    }

    /// <summary>
    /// Rasterises the glyphs of one face without touching the GPU: the base set, then every wanted letter,
    /// each from the first font that has it. Lenders' glyphs are scaled to the same em size and moved onto
    /// the shipped font's baseline.
    /// </summary>
    internal GlyphSheet BuildGlyphs(int size, bool isBold)
    {
        var primary = (isBold ? boldFile : regularFile) ?? throw new InvalidOperationException("no shipped font to build from");
        var groups = new List<(FontFile File, List<int> Codepoints)> { (primary, []) };
        var taken = new HashSet<int>();
        foreach (var cp in BaseCodepoints)
            if (primary.Covers(cp) && taken.Add(cp)) groups[0].Codepoints.Add(cp);
        foreach (var cp in wantedOrder)
        {
            if (!taken.Add(cp) || SourceFor(cp, isBold) is not { } source) continue;
            var group = groups.FindIndex(g => g.File == source);
            if (group < 0) groups.Add((source, [cp]));
            else groups[group].Codepoints.Add(cp);
        }

        var parts = new List<(nint Glyphs, int Count)>();
        var total = 0;
        var baseline = (int)(primary.Ascender * primary.Scale(size));
        try
        {
            foreach (var (file, codepoints) in groups)
            {
                if (codepoints.Count == 0) continue;
                var pixels = file == primary ? size : file.MatchingPixels(primary, size);
                var glyphs = Rasterise(file, pixels, codepoints);
                if (glyphs is null)
                {
                    if (file == primary) throw new InvalidDataException($"font {file.Path} could not be rasterised at {size} px");
                    Log.Error($"font {file.Path} could not be rasterised; its letters show as missing");
                    lenders.Remove(file);
                    continue;
                }
                if (file != primary && announced.Add(file)) Log.Info($"font: letters the shipped font lacks come from {file.Path}");
                var scale = file.Scale(pixels);
                var shift = baseline - (int)(file.Ascender * scale);
                for (var k = 0; k < codepoints.Count; k++)
                {
                    ref var g = ref glyphs[k];
                    if (g.Image.Data != null) g.OffsetY += shift;
                    // Raylib gives blank glyphs (no-break and wide spaces) no advance of their own.
                    else if (g.AdvanceX == 0) g.AdvanceX = (int)(file.AdvanceUnits(file.GlyphIndex(g.Value)) * scale);
                }
                parts.Add(((nint)glyphs, codepoints.Count));
                total += codepoints.Count;
            }

            var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(total, 1) * sizeof(GlyphInfo)));
            var count = 0;
            var height = size;
            foreach (var (glyphs, n) in parts)
                for (var k = 0; k < n; k++)
                {
                    var g = ((GlyphInfo*)glyphs)[k];
                    // Raylib keeps a slot for a codepoint the font turned out not to draw: no image, no advance.
                    if (g.Image.Data == null && g.AdvanceX == 0) continue;
                    merged[count++] = g;
                    height = Math.Max(height, g.Image.Height);
                }
            var sheet = new GlyphSheet(merged, count, size, height);
            // Wanted letters that did not come show as missing from now on, so no face asks for them again.
            foreach (var cp in wantedOrder.ToArray())
                if (!sheet.Has(cp)) MarkUnavailable(cp);
            return sheet;
        }
        finally
        {
            // The images now belong to the merged list.
            foreach (var (glyphs, _) in parts) Raylib.MemFree((void*)glyphs);
        }
    }

    private static GlyphInfo* Rasterise(FontFile file, int pixels, List<int> codepoints)
    {
        byte[] data;
        try
        {
            data = file.Data();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"font {file.Path} could not be read: {ex.Message}");
            return null;
        }
        var list = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* c = list)
            return Raylib.LoadFontData(d, data.Length, pixels, c, list.Length, FontType.Default);
    }

    private FontFace Build(int size, bool isBold)
    {
        if ((isBold ? boldFile : regularFile) is null) return StandIn();
        GlyphSheet sheet;
        try
        {
            sheet = BuildGlyphs(size, isBold);
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"{ex.Message}; text uses raylib's built-in font");
            return StandIn();
        }
        var font = sheet.Upload(GlyphPadding);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            Log.Error($"the font atlas at {size} px could not be made; text uses raylib's built-in font");
            return StandIn();
        }
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return new FontFace(font);
    }

    private FontFace StandIn() => standIn ??= new FontFace(Raylib.GetFontDefault(), isStandIn: true);

    // True when the text has a letter the face lacks that some font has.
    private bool Lacks(FontFace face, string text)
    {
        var lacks = false;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontFace.CodepointAt(text, ref i, text.Length);
            if (cp >= 0 && !face.Has(cp) && Resolve(cp)) lacks = true;
        }
        return lacks;
    }

    // Whether some font has the letter; a new one joins the wanted set.
    private bool Resolve(int cp)
    {
        if (wanted.Contains(cp)) return true;
        if (unavailable.Contains(cp)) return false;
        if (SourceFor(cp, isBold: false) is null && Lend(cp) is null)
        {
            MarkUnavailable(cp);
            return false;
        }
        wanted.Add(cp);
        wantedOrder.Add(cp);
        return true;
    }

    private void MarkUnavailable(int cp)
    {
        if (wanted.Remove(cp)) wantedOrder.Remove(cp);
        if (unavailable.Add(cp) && unavailable.Count <= MaxMissingLogged) Log.Info($"font: no font here has U+{cp:X4}; it shows as a missing mark");
    }

    private FontFile? SourceFor(int cp, bool isBold)
    {
        var (first, second) = isBold ? (boldFile, regularFile) : (regularFile, boldFile);
        if (first?.Covers(cp) == true) return first;
        if (second?.Covers(cp) == true) return second;
        foreach (var f in lenders)
            if (f.Covers(cp)) return f;
        return null;
    }

    // Reads the computer's fonts not read yet until one has the letter.
    private FontFile? Lend(int cp)
    {
        if (regularFile is null) return null;
        lenderPaths ??= findLenders();
        while (nextLender < lenderPaths.Count)
        {
            var path = lenderPaths[nextLender++];
            var name = Path.GetFileName(path);
            if (name == regularFile.Name || name == boldFile?.Name) continue;
            if (FontFile.TryRead(path, out _) is not { CodepointCount: > 0 } file) continue;
            lenders.Add(file);
            if (file.Covers(cp)) return file;
        }
        return null;
    }

    private static void Unload(FontFace face)
    {
        if (!face.IsStandIn) Raylib.UnloadFont(face.Font);
    }

    private static FontFile? Open(string path)
    {
        if (!File.Exists(path)) return null;
        var file = FontFile.TryRead(path, out var error);
        if (file is null) Log.Error($"font {path} could not be read: {error}");
        return file;
    }

    // Latin-1 and the typographic marks game text tends to use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2713, 0x2715, MissingMark]);
        return [.. list];
    }
}

/// <summary>Rasterised glyphs of one face in raylib's own memory, before they go into an atlas on the GPU.</summary>
internal sealed unsafe class GlyphSheet : IDisposable
{
    private GlyphInfo* glyphs;

    public GlyphSheet(GlyphInfo* glyphs, int count, int size, int tallest)
    {
        this.glyphs = glyphs;
        Count = count;
        Size = size;
        Tallest = tallest;
    }

    public int Count { get; }

    public int Size { get; }

    /// <summary>Height of the tallest glyph image, at least <see cref="Size"/>; the atlas packs rows this tall.</summary>
    public int Tallest { get; }

    public GlyphInfo this[int index] => glyphs is not null && (uint)index < (uint)Count ? glyphs[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool Has(int codepoint) => IndexOf(codepoint) >= 0;

    public int IndexOf(int codepoint)
    {
        for (var i = 0; i < Count; i++)
            if (glyphs[i].Value == codepoint) return i;
        return -1;
    }

    /// <summary>Packs the glyphs into an atlas texture; the font returned owns them (free it with UnloadFont).</summary>
    public Font Upload(int padding)
    {
        ObjectDisposedException.ThrowIf(glyphs is null, this);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Count, Tallest, padding, 0);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        // Drawing reads the atlas only; the glyph images would just hold memory.
        for (var i = 0; i < Count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs is null) return;
        Raylib.UnloadFontData(glyphs, Count);
        glyphs = null;
    }
}

/// <summary>One rasterised size of a font, with its advances at hand for measuring without native calls.</summary>
internal sealed unsafe class FontFace
{
    private static int lastId;

    private readonly float[] latin = new float[256];
    private readonly Dictionary<int, float> others = [];
    private readonly int missing;
    private readonly float missingAdvance;

    public FontFace(Font font, bool isStandIn = false)
    {
        Font = font;
        IsStandIn = isStandIn;
        Id = Interlocked.Increment(ref lastId);
        BaseSize = Math.Max(font.BaseSize, 1);
        Array.Fill(latin, -1f);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // Raylib advances by the glyph's width when it has no advance of its own.
            float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            if ((uint)g.Value < 256u) latin[g.Value] = advance;
            else others[g.Value] = advance;
        }
        missing = Has(FontLibrary.MissingMark) ? FontLibrary.MissingMark : '?';
        missingAdvance = Has(missing) ? Advance(missing) : 0f;
    }

    public Font Font { get; }

    public int BaseSize { get; }

    /// <summary>Tells faces apart, also a rebuilt one from the face it replaced.</summary>
    public int Id { get; }

    /// <summary>Raylib's built-in font, used when the shipped one cannot be loaded; it is never unloaded.</summary>
    public bool IsStandIn { get; }

    public bool Has(int codepoint) => (uint)codepoint < 256u ? latin[codepoint] >= 0f : others.ContainsKey(codepoint);

    /// <summary>The codepoint drawn for <paramref name="codepoint"/>: itself, or the missing mark when the face lacks it.</summary>
    public int Drawn(int codepoint) => Has(codepoint) ? codepoint : missing;

    /// <summary>Advance of one codepoint in pixels at the face's own size (one the face lacks draws as the missing mark).</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 256u)
        {
            var a = latin[codepoint];
            return a >= 0f ? a : missingAdvance;
        }
        return others.TryGetValue(codepoint, out var v) ? v : missingAdvance;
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
    /// second half), a tab as a space, and -1 for what is not drawn: control characters and the invisible
    /// format marks (joiners, variation selectors, soft hyphens and the like).
    /// </summary>
    public static int CodepointAt(string text, ref int i, int end)
    {
        int c = text[i];
        if (c is >= 0x20 and < 0x7F) return c;
        if (c == '\t') return ' ';
        if (char.IsHighSurrogate((char)c) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) c = char.ConvertToUtf32((char)c, text[++i]);
        return c < 0x20 || c is >= 0x7F and < 0xA0 || IsInvisible(c) ? -1 : c;
    }

    // Unicode's default-ignorable codepoints: shaping marks that have no glyph of their own.
    private static bool IsInvisible(int c) => c switch
    {
        0xAD or 0x34F or 0x61C or 0x3164 or 0xFEFF or 0xFFA0 => true,
        >= 0x115F and <= 0x1160 => true,
        >= 0x17B4 and <= 0x17B5 => true,
        >= 0x180B and <= 0x180F => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };
}

/// <summary>A reused codepoint buffer for raylib's text call, filled the way <see cref="FontFace"/> measures.</summary>
internal sealed unsafe class GlyphRun
{
    private int[] codepoints = new int[256];
    private int count;

    /// <summary>Takes text[start..start+length) as <paramref name="face"/> draws it; false when none of it draws.</summary>
    public bool Set(FontFace face, string text, int start, int length)
    {
        if (codepoints.Length < length) codepoints = new int[Math.Max(length, codepoints.Length * 2)];
        count = 0;
        var end = start + length;
        for (var i = start; i < end; i++)
            if (FontFace.CodepointAt(text, ref i, end) is var cp and >= 0) codepoints[count++] = face.Drawn(cp);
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
        if (fonts.IsDisposed) return closed.Measure(text, fontSize, bold);
        var widest = fonts.Get(fontSize, bold, text).WidestLine(text, fontSize, out var lines);
        return new Vector2(widest, lines * LineHeight(fontSize));
    }

    public bool CanShow(string text) => fonts.IsDisposed || fonts.CanShow(text);

    public float LineHeight(float fontSize) => FontLibrary.LineHeight(fontSize);
}
