/*
 * Follows fonts from their bytes to drawn glyphs: FontFile reads a file's character map and
 * metrics, and FontLibrary decides which letters can be shown and draws them into sheets. An empty
 * systemFonts list ties a result to the shipped fonts alone; the test that leaves it out depends
 * on the computer's own fonts and is skipped when none fits. CanShow does more than answer: the
 * letters it meets join the sheets built later, so it has to be called before BuildGlyphs.
 */
using System.Buffers.Binary;
using Outbreak.Engine.Desktop;
using Outbreak.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Outbreak.Host.Tests;

/// <summary>The desktop fonts without a window: what the font files cover and which glyphs a face is built from.</summary>
public class FontTests
{
    private static string Shipped(string name) => Path.Combine(FontLibrary.ShippedDirectory, name);

    [Theory]
    [InlineData('A', true)]
    [InlineData('ë', true)]
    [InlineData('Ł', true)]
    [InlineData('ő', true)]
    [InlineData('Ω', true)]
    [InlineData('ά', true)]
    [InlineData('Ж', true)]
    [InlineData('я', true)]
    [InlineData('東', false)]
    [InlineData('\uE000', false)]
    public void The_shipped_font_covers_Latin_Greek_and_Cyrillic_but_not_CJK(char letter, bool covered)
    {
        foreach (var name in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            var file = FontFile.TryRead(Shipped(name), out var error);
            // TryRead returns null with a reason instead of throwing, and that reason becomes the
            // assertion message.
            Assert.True(file is not null, error);
            Assert.Equal(covered, file.Covers(letter));
            Assert.Equal(2048, file.UnitsPerEm);
            // Descender is negative because it is measured downwards from the baseline; the width
            // calculations below depend on that sign.
            Assert.True(file.Ascender > 0 && file.Descender < 0);
        }
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", false)]
    [InlineData("DejaVuSans-Bold.ttf", true)]
    public void The_headless_measurer_has_the_shipped_fonts_own_letter_widths(string name, bool bold)
    {
        // Headless layout (every game test) measures with these, so they must be the font's, letter by letter.
        var file = FontFile.TryRead(Shipped(name), out var error);
        Assert.True(file is not null, error);
        var measurer = new ApproximateTextMeasurer();
        const float size = 48f;
        // The ranges are U+0020 to U+007E and U+00A0 to U+00FF, without the soft hyphen U+00AD,
        // followed by the listed arrows, signs and punctuation.
        var letters = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xA0, 0x60).Where(c => c != 0xAD)).Concat("←↑→↓−✓✕◀▶–—∞…".Select(c => (int)c));
        foreach (var c in letters)
        {
            // The size spans ascender to descender, not the em, and subtracting the negative
            // descender adds its depth. With a span of 2400 units, for example, 48 px gives 0.02
            // px per unit, so an advance of 1000 units is 20 px wide.
            var font = file.AdvanceUnits(file.GlyphIndex(c)) * size / (file.Ascender - file.Descender);
            Assert.True(MathF.Abs(measurer.Measure(char.ConvertFromUtf32(c), size, bold).X - font) < 0.01f, $"U+{c:X4} '{char.ConvertFromUtf32(c)}' is {font} px in {name}");
        }
        Assert.Equal(FontLibrary.LineHeight(size), measurer.LineHeight(size), 3);
    }

    [Fact]
    public void A_font_inside_a_collection_is_read_and_copied_out_as_a_font_raylib_can_draw()
    {
        using var t = new TempDir();
        var single = File.ReadAllBytes(Shipped("DejaVuSans.ttf"));
        var path = t.File("one.ttc");
        File.WriteAllBytes(path, Collection(single));
        var plain = FontFile.TryRead(Shipped("DejaVuSans.ttf"), out _)!;

        var inCollection = FontFile.TryRead(path, out var error);
        Assert.True(inCollection is not null, error);
        Assert.Equal(plain.CodepointCount, inCollection.CodepointCount);
        // Table offsets in a collection count from the start of the whole file, so Data() has to
        // return a font whose offsets fit its own start. Reading the copy back by itself proves
        // that they do.
        var copy = FontFile.Read(new MemoryStream(inCollection.Data()), "copy.ttf");
        Assert.Equal(plain.CodepointCount, copy.CodepointCount);
        Assert.Equal(plain.GlyphIndex('Ł'), copy.GlyphIndex('Ł'));
        Assert.Equal(plain.AdvanceUnits(plain.GlyphIndex('W')), inCollection.AdvanceUnits(inCollection.GlyphIndex('W')));

        unsafe
        {
            var data = inCollection.Data();
            var codepoint = (int)'Ł';
            // Pinning keeps the garbage collector from moving the array while raylib reads it
            // through a raw pointer. The codepoint is a local on the stack and needs no pinning.
            fixed (byte* d = data)
            {
                // LoadFontData draws the glyph images in ordinary memory, without a texture, and
                // that is why this works with no window open.
                var glyphs = Raylib.LoadFontData(d, data.Length, 32, &codepoint, 1, FontType.Default);
                Assert.True(glyphs != null);
                Assert.True(glyphs[0].Image.Width > 0, "the copied font drew nothing");
                // The glyph array is raylib's own memory, which the garbage collector never frees;
                // the count must match the one glyph that was loaded.
                Raylib.UnloadFontData(glyphs, 1);
            }
        }
    }

    [Fact]
    public void Files_that_are_not_usable_fonts_are_refused_with_a_reason()
    {
        using var t = new TempDir();
        // The cases fail at different depths: no bytes at all, no font header, a real font cut off
        // after 300 bytes, and a valid collection header that announces zero fonts.
        var cases = new Dictionary<string, byte[]>
        {
            ["empty.ttf"] = [],
            ["text.ttf"] = "not a font at all"u8.ToArray(),
            ["cut.ttf"] = File.ReadAllBytes(Shipped("DejaVuSans.ttf"))[..300],
            ["emptycollection.ttc"] = [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 0],
        };
        foreach (var (name, bytes) in cases)
        {
            File.WriteAllBytes(t.File(name), bytes);
            Assert.Null(FontFile.TryRead(t.File(name), out var error));
            Assert.False(string.IsNullOrWhiteSpace(error), name);
        }
        // A file that is not there is also answered with null, not with an exception.
        Assert.Null(FontFile.TryRead(t.File("absent.ttf"), out _));
    }

    /// <summary>
    /// One letter without a glyph makes the whole text unshowable, as in "Zoë \U0010FFFD", whose
    /// last character is a surrogate pair that must be looked up as one codepoint. Tabs, line
    /// breaks, the joiner U+200D and the variation selector U+FE0F draw nothing themselves and must
    /// not count as missing.
    /// </summary>
    [Theory]
    [InlineData("Zoë Łukasz", true)]
    [InlineData("Αθηνά Жуков", true)]
    [InlineData("tab\tand line\nbreak", true)]
    [InlineData("joined\u200D\uFE0F", true)]
    [InlineData("Zoë \U0010FFFD", false)]
    [InlineData("\uE000", false)]
    [InlineData("東京", false)]
    public void Whether_text_can_be_shown_with_the_shipped_font_alone(string text, bool shown)
    {
        using var fonts = new FontLibrary(FontLibrary.ShippedDirectory, systemFonts: []);
        Assert.Equal(shown, fonts.CanShow(text));
    }

    [Fact]
    public void Letters_met_beyond_the_base_set_join_the_faces_built_after_and_missing_ones_do_not()
    {
        using var fonts = new FontLibrary(FontLibrary.ShippedDirectory, systemFonts: []);
        using (var before = fonts.BuildGlyphs(32, isBold: false))
        {
            Assert.False(before.Has('Ł'));
            Assert.True(before.Has(FontLibrary.MissingMark));
        }
        // The answer is ignored because the call is made for its effect: it notes 'Ł' for later
        // sheets. The next sheet is bold while the first was regular, so a letter is not tied to
        // one weight.
        fonts.CanShow("Łukasz \uE000");
        using var after = fonts.BuildGlyphs(32, isBold: true);
        Assert.True(after.Has('Ł'));
        Assert.False(after.Has('\uE000'));
        Assert.True(after[after.IndexOf('Ł')].Image.Width > 0);
    }

    [SkippableFact]
    public void A_name_with_Chinese_letters_gets_every_glyph_from_a_computer_font_on_the_shipped_baseline()
    {
        using var fonts = new FontLibrary(FontLibrary.ShippedDirectory);
        NeedsWindow.Have(fonts.CanShow("東京"), "no font with Chinese letters on this computer (Debian: fonts-droid-fallback)");
        const string name = "Zoë Łukasz 東京";
        // Asks about the full name before the sheet is built, so that 'Ł' is noted as well as the
        // two ideographs from the check above.
        Assert.True(fonts.CanShow(name));
        const int size = 48;
        using var sheet = fonts.BuildGlyphs(size, isBold: false);
        foreach (var rune in name.EnumerateRunes())
        {
            var i = sheet.IndexOf(rune.Value);
            Assert.True(i >= 0, $"no glyph for {rune}");
            // A space has a glyph but nothing to draw, so only the other characters need an image
            // with some area.
            if (rune.Value != ' ') Assert.True(sheet[i].Image.Width > 0 && sheet[i].Image.Height > 0, $"{rune} has an empty glyph");
        }

        GlyphInfo G(char c) => sheet[sheet.IndexOf(c)];
        // OffsetY is the distance down to the top of the image, so adding the height gives its
        // bottom edge. The letter 'k' has no descender, which puts that edge on the baseline.
        var baseline = G('k').OffsetY + G('k').Image.Height;
        var east = G('東');
        // An ideograph sits on the baseline (dipping a little below it) and is about an em tall, like the shipped letters.
        Assert.InRange(east.OffsetY + east.Image.Height - baseline, -2, size / 8);
        Assert.InRange(east.Image.Height, G('Ł').Image.Height * 0.9, size);
    }

    // A one-font collection: the 'ttcf' header points at the font, whose table offsets move along with it.
    private static byte[] Collection(byte[] font)
    {
        // The collection header takes 16 bytes, four each for the tag, the version, the font count
        // and the single font offset. The font therefore starts at byte 16.
        var result = new byte[16 + font.Length];
        "ttcf"u8.CopyTo(result);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12), 16);
        font.CopyTo(result, 16);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // After the 16 added bytes come the font's own 12-byte header and one 16-byte record
            // per table, with the table's offset 8 bytes into the record. For the first table that
            // is 16 + 12 + 0 + 8 = 36.
            var offset = result.AsSpan(16 + 12 + 16 * i + 8, 4);
            // An offset of 300 becomes 316, for example; left unchanged, it would point 16 bytes
            // before its table.
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + 16);
        }
        return result;
    }
}
