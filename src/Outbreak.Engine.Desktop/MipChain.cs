namespace Outbreak.Engine.Desktop;

/// <summary>
/// A texture's mipmap levels made on the CPU, each the 2x2 average of the one above, packed one after the other
/// as raylib uploads them. Asking the driver to make them instead costs a software renderer a shader compile of
/// some 80 ms the first time, which used to hold up the game's first frame.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> x <paramref name="height"/> texture has, down to 1x1.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>The bytes of every level of a <paramref name="width"/> x <paramref name="height"/> RGBA8 picture together.</summary>
    public static int Size(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
        {
            total += w * h * 4;
            if (w == 1 && h == 1) return total;
        }
    }

    /// <summary>Every level of the RGBA8 picture, the picture itself first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var chain = new byte[Size(width, height)];
        Build(pixels, width, height, chain);
        return chain;
    }

    /// <summary>Every level of the RGBA8 picture into <paramref name="chain"/>, which holds <see cref="Size"/> bytes.</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        var total = Size(width, height);
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} RGBA picture", nameof(pixels));
        if (chain.Length != total) throw new ArgumentException($"a {width}x{height} chain takes {total} bytes, not {chain.Length}", nameof(chain));
        pixels.CopyTo(chain);
        var (from, fw, fh) = (0, width, height);
        while (fw > 1 || fh > 1)
        {
            var (tw, th) = (Math.Max(1, fw >> 1), Math.Max(1, fh >> 1));
            var to = from + fw * fh * 4;
            Halve(chain.Slice(from, fw * fh * 4), fw, fh, chain.Slice(to, tw * th * 4), tw, th);
            (from, fw, fh) = (to, tw, th);
        }
    }

    // Each target texel averages the 2x2 block above it (a 1-wide side repeats its one row or column).
    private static unsafe void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int tw, int th)
    {
        fixed (byte* s = src)
        fixed (byte* d = dst)
        {
            var o = d;
            for (var y = 0; y < th; y++)
            {
                var row0 = s + Math.Min(2 * y, sh - 1) * sw * 4;
                var row1 = s + Math.Min(2 * y + 1, sh - 1) * sw * 4;
                for (var x = 0; x < tw; x++, o += 4)
                {
                    var x0 = Math.Min(2 * x, sw - 1) * 4;
                    var x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                    byte* a = row0 + x0, b = row0 + x1, c = row1 + x0, e = row1 + x1;
                    o[0] = (byte)((a[0] + b[0] + c[0] + e[0] + 2) >> 2);
                    o[1] = (byte)((a[1] + b[1] + c[1] + e[1] + 2) >> 2);
                    o[2] = (byte)((a[2] + b[2] + c[2] + e[2] + 2) >> 2);
                    o[3] = (byte)((a[3] + b[3] + c[3] + e[3] + 2) >> 2);
                }
            }
        }
    }
}
