/*
 * Decodes a PNG file into a flat byte array so that tests can check a screenshot's size and
 * colours. Read walks the chunks, takes the dimensions and channel count from IHDR and joins the
 * IDAT bodies, then inflates them and passes the result to Unfilter. Unfilter rebuilds each byte
 * from neighbours that are already rebuilt, so rows must go top to bottom and bytes left to right.
 * Chunk checksums are skipped, not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Outbreak.Host.Tests;

/// <summary>Just enough PNG to check a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, int channels, byte[] pixels)
    {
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

    /// <summary>
    /// Alpha is left out of the key, so pixels that differ only in alpha count as one colour.
    /// Counting stops at the limit, so a result equal to it means "at least that many".
    /// </summary>
    public int DistinctColours(int limit = 1000)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i + 2 < Pixels.Length && seen.Count < limit; i += Channels)
            seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return seen.Count;
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");

        int width = 0, height = 0, channels = 0;
        // PNG may split one zlib stream over several IDAT chunks, so the bodies are joined before
        // inflating.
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
            // The 12 is four bytes each for length, type and checksum: a 13-byte IHDR body at
            // offset 8 leads to 8 + 12 + 13 = 33.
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
        // Each row carries one filter byte before its pixels: two RGBA pixels have a stride of 8
        // and take 9 raw bytes.
        if (raw.Length < height * (stride + 1)) throw new InvalidDataException("image data is short");
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // These are the same channel's bytes to the left, above and above left; outside
                // the picture they count as 0.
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
                // The cast keeps the low eight bits, as PNG's modulo-256 sums need: 200 + 100 =
                // 300 becomes 44.
                pixels[row + x] = (byte)(raw[src + x] + predicted);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
