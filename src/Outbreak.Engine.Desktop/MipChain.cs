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

    /// <summary>Every level of the RGBA8 picture, the picture itself first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} RGBA picture", nameof(pixels));
        var total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) total += w * h * 4;
        var chain = new byte[total];
        pixels.CopyTo(chain);
        var (from, fw, fh) = (0, width, height);
        while (fw > 1 || fh > 1)
        {
            var (tw, th) = (Math.Max(1, fw >> 1), Math.Max(1, fh >> 1));
            var to = from + fw * fh * 4;
            Halve(chain.AsSpan(from, fw * fh * 4), fw, fh, chain.AsSpan(to, tw * th * 4), tw, th);
            (from, fw, fh) = (to, tw, th);
        }
        return chain;
    }

    // Each target texel averages the 2x2 block above it (a 1-wide side repeats its one row or column).
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int tw, int th)
    {
        for (var y = 0; y < th; y++)
        {
            var y0 = Math.Min(2 * y, sh - 1) * sw;
            var y1 = Math.Min(2 * y + 1, sh - 1) * sw;
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1);
                var x1 = Math.Min(2 * x + 1, sw - 1);
                var (a, b, c, d) = ((y0 + x0) * 4, (y0 + x1) * 4, (y1 + x0) * 4, (y1 + x1) * 4);
                var o = (y * tw + x) * 4;
                for (var k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
