using System.Buffers.Binary;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// What a TrueType/OpenType font file (or the first font of a collection) offers, read from its tables
/// without rasterising anything: which codepoints map to glyphs (cmap formats 4 and 12), the vertical
/// metrics raylib scales by, and whether it has outlines raylib can draw.
/// </summary>
internal sealed class FontFile
{
    private const uint TagTtc = 0x74746366; // 'ttcf'

    // Covered codepoints as sorted runs start..end whose glyph is codepoint + delta.
    private readonly int[] starts;
    private readonly int[] ends;
    private readonly int[] deltas;
    private readonly long faceOffset;
    private byte[]? data;

    private FontFile(string path, long faceOffset, List<(int Start, int End, int Delta)> runs, int unitsPerEm, int ascender, int descender)
    {
        Path = path;
        this.faceOffset = faceOffset;
        starts = new int[runs.Count];
        ends = new int[runs.Count];
        deltas = new int[runs.Count];
        for (var i = 0; i < runs.Count; i++)
        {
            (starts[i], ends[i], deltas[i]) = runs[i];
            CodepointCount += runs[i].End - runs[i].Start + 1;
        }
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    public string Path { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    public int CodepointCount { get; }

    public int UnitsPerEm { get; }

    /// <summary>The horizontal header's ascender and descender (font units), which raylib's rasteriser scales by.</summary>
    public int Ascender { get; }

    public int Descender { get; }

    /// <summary>Pixels per font unit when the font is rasterised at <paramref name="pixelHeight"/> (ascender to descender).</summary>
    public float Scale(float pixelHeight) => pixelHeight / Math.Max(1, Ascender - Descender);

    /// <summary>Pixel height at which this font's em square is as tall as <paramref name="other"/>'s at <paramref name="otherPixels"/>.</summary>
    public int MatchingPixels(FontFile other, int otherPixels)
    {
        var em = otherPixels * (float)other.UnitsPerEm / Math.Max(1, other.Ascender - other.Descender);
        return Math.Clamp((int)MathF.Round(em * (Ascender - Descender) / Math.Max(1, UnitsPerEm)), 1, otherPixels * 3);
    }

    public bool Covers(int codepoint) => GlyphIndex(codepoint) > 0;

    public int GlyphIndex(int codepoint)
    {
        int lo = 0, hi = starts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codepoint < starts[mid]) hi = mid - 1;
            else if (codepoint > ends[mid]) lo = mid + 1;
            else return codepoint + deltas[mid];
        }
        return 0;
    }

    /// <summary>
    /// The font as one stand-alone font file in memory (a font inside a collection is copied out, since
    /// raylib reads only the first table directory of a file). Kept after the first call.
    /// </summary>
    public byte[] Data()
    {
        if (data is not null) return data;
        using var s = File.OpenRead(Path);
        if (faceOffset != 0 || ReadU32(s, 0) == TagTtc) return data = CopyFace(s, faceOffset);
        if (s.Length > int.MaxValue) throw new InvalidDataException("the font is too large");
        return data = Read(s, 0, (int)s.Length);
    }

    /// <summary>Advance of a glyph in font units, from the horizontal metrics of <see cref="Data"/>.</summary>
    public int AdvanceUnits(int glyph)
    {
        var d = Data();
        if (!FindTable(d, "hhea"u8, out var hhea, out var hheaLength) || hheaLength < 36 || !FindTable(d, "hmtx"u8, out var hmtx, out var hmtxLength)) return 0;
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hhea + 34));
        if (metrics == 0) return 0;
        var at = 4 * Math.Min(glyph, metrics - 1);
        return at + 2 <= hmtxLength ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hmtx + at)) : 0;
    }

    /// <summary>Reads the file's first font; null (with the reason) when it is not a font raylib can draw.</summary>
    public static FontFile? TryRead(string path, out string error)
    {
        error = "";
        try
        {
            using var s = File.OpenRead(path);
            return Read(s, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <exception cref="InvalidDataException">the stream is not a TrueType/OpenType font with outlines and a Unicode cmap.</exception>
    public static FontFile Read(Stream s, string path)
    {
        long face = 0;
        if (ReadU32(s, 0) == TagTtc)
        {
            if (ReadU32(s, 8) == 0) throw new InvalidDataException("the font collection is empty");
            face = ReadU32(s, 12);
        }
        var tables = Tables(s, face);
        // raylib's rasteriser needs these; colour-bitmap-only and CFF2 fonts have no outlines it can draw.
        foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(tag)) throw new InvalidDataException($"the font has no '{tag}' table");
        if (!(tables.ContainsKey("glyf") && tables.ContainsKey("loca")) && !tables.ContainsKey("CFF "))
            throw new InvalidDataException("the font has no outlines raylib can draw");

        var head = Table(s, tables["head"], 54);
        var hhea = Table(s, tables["hhea"], 36);
        var maxp = Table(s, tables["maxp"], 6);
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(18));
        var glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp.AsSpan(4));
        var runs = Cmap(Table(s, tables["cmap"], 4), glyphCount);
        return new FontFile(path, face, runs, unitsPerEm,
            BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4)), BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6)));
    }

    private static Dictionary<string, (long Offset, int Length)> Tables(Stream s, long face)
    {
        var version = ReadU32(s, face);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException("not a TrueType or OpenType font");
        var header = Read(s, face + 4, 2);
        var count = BinaryPrimitives.ReadUInt16BigEndian(header);
        var records = Read(s, face + 12, 16 * count);
        var tables = new Dictionary<string, (long, int)>(count);
        for (var i = 0; i < count; i++)
        {
            var r = records.AsSpan(16 * i, 16);
            var tag = System.Text.Encoding.Latin1.GetString(r[..4]);
            tables.TryAdd(tag, (BinaryPrimitives.ReadUInt32BigEndian(r[8..]), (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(r[12..]))));
        }
        return tables;
    }

    private static byte[] Table(Stream s, (long Offset, int Length) table, int atLeast)
    {
        if (table.Length < atLeast) throw new InvalidDataException("a font table is cut short");
        return Read(s, table.Offset, table.Length);
    }

    // The subtable raylib's rasteriser looks glyphs up in: the last Unicode one listed (full repertoire
    // beats the basic plane, as the list is sorted by platform and encoding).
    private static List<(int, int, int)> Cmap(byte[] cmap, int glyphCount)
    {
        var span = cmap.AsSpan();
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[2..]);
        var chosen = -1L;
        for (var i = 0; i < count && 4 + 8 * i + 8 <= span.Length; i++)
        {
            var record = span.Slice(4 + 8 * i, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
        }
        if (chosen < 0 || chosen + 2 > span.Length) throw new InvalidDataException("the font has no Unicode character map");
        var sub = span[(int)chosen..];
        var runs = new List<(int Start, int End, int Delta)>();
        switch (BinaryPrimitives.ReadUInt16BigEndian(sub))
        {
            case 4:
                Format4(sub, glyphCount, runs);
                break;
            case 12:
                Format12(sub, glyphCount, runs);
                break;
            default:
                throw new InvalidDataException($"the font's character map is in format {BinaryPrimitives.ReadUInt16BigEndian(sub)}, which is not read here");
        }
        runs.Sort((a, b) => a.Start.CompareTo(b.Start));
        // Overlapping runs would break the binary search; the earlier one wins.
        var kept = new List<(int, int, int)>(runs.Count);
        var last = -1;
        foreach (var (start, end, delta) in runs)
        {
            var from = Math.Max(start, last + 1);
            if (from > end) continue;
            kept.Add((from, end, delta));
            last = end;
        }
        return kept;
    }

    private static void Format4(ReadOnlySpan<byte> sub, int glyphCount, List<(int Start, int End, int Delta)> runs)
    {
        if (sub.Length < 14) throw new InvalidDataException("the font's character map is cut short");
        var segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        var endsAt = 14;
        var startsAt = endsAt + 2 * segments + 2;
        var deltasAt = startsAt + 2 * segments;
        var rangesAt = deltasAt + 2 * segments;
        if (rangesAt + 2 * segments > sub.Length) throw new InvalidDataException("the font's character map is cut short");
        for (var i = 0; i < segments; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(endsAt + 2 * i)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(startsAt + 2 * i)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltasAt + 2 * i)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangesAt + 2 * i)..]);
            for (var c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = rangesAt + 2 * i + range + 2 * (c - start);
                    if (at + 2 > sub.Length) break;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph == 0 || glyph >= glyphCount) continue;
                if (runs.Count > 0 && runs[^1].End == c - 1 && runs[^1].Delta == glyph - c) runs[^1] = runs[^1] with { End = c };
                else runs.Add((c, c, glyph - c));
            }
        }
    }

    private static void Format12(ReadOnlySpan<byte> sub, int glyphCount, List<(int Start, int End, int Delta)> runs)
    {
        if (sub.Length < 16) throw new InvalidDataException("the font's character map is cut short");
        var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (long i = 0; i < groups && 16 + 12 * i + 12 <= sub.Length; i++)
        {
            var g = sub.Slice((int)(16 + 12 * i), 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(g);
            var end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(g[4..]), 0x10FFFFu);
            long glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            if (glyph == 0)
            {
                start++;
                glyph = 1;
            }
            if (start > end || glyph >= glyphCount) continue;
            // Glyphs past the font's last one have no outline.
            end = (uint)Math.Min(end, start + (glyphCount - 1 - glyph));
            runs.Add(((int)start, (int)end, (int)(glyph - start)));
        }
    }

    // A collection's tables are shared and addressed from the file's start; one font of it becomes a
    // file of its own by copying its tables behind a fresh directory.
    private static byte[] CopyFace(Stream s, long face)
    {
        var tables = Tables(s, face);
        var headerLength = 12 + 16 * tables.Count;
        long total = headerLength;
        foreach (var t in tables.Values) total += (t.Length + 3) & ~3;
        if (total > int.MaxValue) throw new InvalidDataException("the font is too large");
        var output = new byte[total];
        var header = Read(s, face, 12);
        header.CopyTo(output, 0);
        var at = headerLength;
        var index = 0;
        foreach (var (tag, (offset, length)) in tables)
        {
            var record = output.AsSpan(12 + 16 * index++, 16);
            for (var k = 0; k < 4; k++) record[k] = (byte)tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            s.Position = offset;
            s.ReadExactly(output, at, length);
            at += (length + 3) & ~3;
        }
        return output;
    }

    private static bool FindTable(byte[] font, ReadOnlySpan<byte> tag, out int offset, out int length)
    {
        offset = length = 0;
        if (font.Length < 12) return false;
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count && 12 + 16 * i + 16 <= font.Length; i++)
        {
            var r = font.AsSpan(12 + 16 * i, 16);
            if (!r[..4].SequenceEqual(tag)) continue;
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            length = (int)BinaryPrimitives.ReadUInt32BigEndian(r[12..]);
            return offset >= 0 && length >= 0 && (long)offset + length <= font.Length;
        }
        return false;
    }

    private static uint ReadU32(Stream s, long at) => BinaryPrimitives.ReadUInt32BigEndian(Read(s, at, 4));

    private static byte[] Read(Stream s, long at, int length)
    {
        if (at < 0 || length < 0 || at + length > s.Length) throw new InvalidDataException("the font file is cut short");
        var buffer = new byte[length];
        s.Position = at;
        s.ReadExactly(buffer);
        return buffer;
    }
}
