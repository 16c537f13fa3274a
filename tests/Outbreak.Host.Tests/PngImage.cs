/*
 * Reads and writes PNG files as a flat array of pixel bytes, with helpers to count colours, look
 * at a pixel and drop the alpha. Write filters each row, compresses the rows into one IDAT chunk
 * and adds the header and checksums. Read goes the other way: it walks the chunks, joins the IDAT
 * bodies, inflates them and has Unfilter restore the rows. Both directions must predict a byte
 * from the same three neighbours, so they share Paeth.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Outbreak.Host.Tests;

/// <summary>Just enough PNG to check a screenshot and keep reference pictures: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    public PngImage(int width, int height, int channels, byte[] pixels)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "RGB or RGBA");
        // The length must match exactly, because the other members compute indexes from the sizes
        // without checking them. The array is kept, not copied.
        if (pixels.Length != width * height * channels) throw new ArgumentException($"{pixels.Length} bytes for {width}x{height}x{channels}", nameof(pixels));
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Rows top to bottom, filters undone.</summary>
    public byte[] Pixels { get; }

    public int DistinctColours(int limit = 1000)
    {
        var seen = new HashSet<int>();
        // Counting stops once the limit is reached, so a result equal to the limit means "at least
        // that many". Alpha is left out of the packed colour.
        for (var i = 0; i + 2 < Pixels.Length && seen.Count < limit; i += Channels)
            seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return seen.Count;
    }

    /// <summary>The red, green and blue of the pixel at x, y.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        // In an RGBA picture 10 wide, x 2 and y 1 give (10 + 2) * 4 = 48. An x past the right edge
        // lands in the next row rather than failing.
        var i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>The same picture without its alpha (a screenshot's is all opaque).</summary>
    public PngImage Opaque()
    {
        // An RGB picture is returned as the same object, not as a copy.
        if (Channels == 3) return this;
        var rgb = new byte[Width * Height * 3];
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            rgb[o] = Pixels[i];
            rgb[o + 1] = Pixels[i + 1];
            rgb[o + 2] = Pixels[i + 2];
        }
        return new PngImage(Width, Height, 3, rgb);
    }

    /// <summary>
    /// Writes the picture, each row with the filter that leaves the smallest sum of bytes (the usual guess at what
    /// deflates best): the references live in git, so a small file matters more than a fast one.
    /// </summary>
    public void Write(string path)
    {
        var stride = Width * Channels;
        // Each row takes one extra byte in front for its filter number: a 2x2 RGB picture has a
        // stride of 6 and needs 14 bytes.
        var filtered = new byte[Height * (stride + 1)];
        var candidate = new byte[stride];
        for (var y = 0; y < Height; y++)
        {
            var best = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long sum = 0;
                for (var x = 0; x < stride; x++)
                {
                    // The neighbours are the same channel of the pixel to the left (a), above (b)
                    // and above left (c), and count as 0 outside the picture. They come from the
                    // unfiltered pixels, which is what a reader has restored by then.
                    int a = x >= Channels ? Pixels[y * stride + x - Channels] : 0;
                    int b = y > 0 ? Pixels[(y - 1) * stride + x] : 0;
                    int c = x >= Channels && y > 0 ? Pixels[(y - 1) * stride + x - Channels] : 0;
                    var predicted = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps modulo 256: 5 predicted as 250 is stored as 11, and the
                    // reader's 250 + 11 wraps back to 5.
                    candidate[x] = (byte)(Pixels[y * stride + x] - predicted);
                    // Bytes are weighed as signed distances from zero, so 255 counts as 1 and not
                    // as 255.
                    sum += (sbyte)candidate[x] is var v && v < 0 ? -v : v;
                }
                // On a tie the lower filter number stays. A winner is copied out at once because
                // the next filter overwrites candidate.
                if (sum >= best) continue;
                best = sum;
                filtered[y * (stride + 1)] = filter;
                candidate.CopyTo(filtered, y * (stride + 1) + 1);
            }
        }

        using var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, since only then are its last bytes
        // written out.
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(filtered);

        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)Height);
        header[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB. The three header bytes left at zero mean standard
        // compression, standard filters and no interlacing.
        header[9] = Channels == 4 ? (byte)6 : (byte)2;

        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", idat.ToArray());
        WriteChunk(file, "IEND", []);
    }

    private static void WriteChunk(Stream to, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        to.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(body);
        // The length written first counts the body alone, while the checksum covers the type as
        // well.
        BinaryPrimitives.WriteUInt32BigEndian(word, ChunkCrc(typeBytes, body));
        to.Write(word);
    }

    // The CRC of PNG chunks (ISO 3309, as zlib computes it) over the type and the body.
    private static uint ChunkCrc(byte[] type, byte[] body)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in type) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in body) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        // Each entry is the effect of one byte on the checksum, worked out bit by bit from the
        // lowest, so ChunkCrc can take a whole byte per step.
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");

        int width = 0, height = 0, channels = 0;
        // A file may split its image data over several IDAT chunks that form a single zlib stream,
        // so they are joined before inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= data.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"bit depth {body[8]}, interlace {body[12]} not supported");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {body[9]} not supported"),
                };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 bytes besides the body are length, type and checksum, four each; the checksum
            // is stepped over without being compared.
            at += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        if (raw.Length < height * (stride + 1)) throw new InvalidDataException("image data is short");
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // The neighbours are read from the restored output, so rows must be handled top to
                // bottom and bytes left to right.
                int a = x >= bpp ? pixels[row + x - bpp] : 0;
                int b = y > 0 ? pixels[row - stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[row - stride + x - bpp] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                pixels[row + x] = (byte)(raw[src + x] + predicted);
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For a 10, b 20 and c 12 the estimate is 18,
        // the distances are 8, 2 and 6, and b is returned. Ties go to a, then b; another order
        // would decode other programs' files wrongly.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
