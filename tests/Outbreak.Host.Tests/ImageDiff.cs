namespace Outbreak.Host.Tests;

/// <summary>
/// A capture against its reference, pixel by pixel: a pixel's delta is the largest change of its red, green or blue.
/// Masked areas (in the 1920x1080 reference space, scaled to the picture) are left out of the count.
/// </summary>
internal sealed class ImageDiff
{
    private readonly long[] histogram;
    private readonly byte[] deltas;
    private readonly bool[] masked;

    private ImageDiff(PngImage actual, long[] histogram, byte[] deltas, bool[] masked, long compared)
    {
        Actual = actual;
        this.histogram = histogram;
        this.deltas = deltas;
        this.masked = masked;
        Compared = compared;
    }

    public PngImage Actual { get; }

    /// <summary>Pixels outside the masks.</summary>
    public long Compared { get; }

    public int LargestDelta => Array.FindLastIndex(histogram, n => n > 0) is var i and > 0 ? i : 0;

    /// <summary>Pixels outside the masks whose delta is above <paramref name="threshold"/>.</summary>
    public long ChangedAbove(int threshold) => histogram.Skip(threshold + 1).Sum();

    public double ShareAbove(int threshold) => Compared == 0 ? 0 : (double)ChangedAbove(threshold) / Compared;

    /// <summary>Both pictures must be the same size.</summary>
    public static ImageDiff Compare(PngImage expected, PngImage actual, IReadOnlyList<ScreenMask> masks)
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
            throw new ArgumentException($"{actual.Width}x{actual.Height} against {expected.Width}x{expected.Height}", nameof(actual));
        var (w, h) = (actual.Width, actual.Height);
        var masked = new bool[w * h];
        foreach (var m in masks)
        {
            var (x0, y0, x1, y1) = m.InPixels(w, h);
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++) masked[y * w + x] = true;
        }

        var histogram = new long[256];
        var deltas = new byte[w * h];
        long compared = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (masked[i]) continue;
                var (er, eg, eb) = expected.At(x, y);
                var (ar, ag, ab) = actual.At(x, y);
                var d = Math.Max(Math.Abs(er - ar), Math.Max(Math.Abs(eg - ag), Math.Abs(eb - ab)));
                deltas[i] = (byte)d;
                histogram[d]++;
                compared++;
            }
        return new ImageDiff(actual, histogram, deltas, masked, compared);
    }

    /// <summary>
    /// The capture dimmed to grey, pixels changed above the threshold in magenta, smaller changes faintly warmer (so the
    /// noise another renderer leaves shows apart from a real change), masked areas tinted blue.
    /// </summary>
    public PngImage Picture(int threshold)
    {
        var (w, h) = (Actual.Width, Actual.Height);
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                var (r, g, b) = Actual.At(x, y);
                var grey = (byte)((r * 30 + g * 59 + b * 11) / 100 / 4);
                (byte R, byte G, byte B) c = masked[i] ? ((byte)(grey / 2), (byte)(grey / 2), (byte)(grey + 70))
                    : deltas[i] > threshold ? ((byte)255, (byte)0, (byte)255)
                    : deltas[i] > 0 ? ((byte)(grey + 24), (byte)(grey + 16), grey)
                    : (grey, grey, grey);
                rgb[i * 3] = c.R;
                rgb[i * 3 + 1] = c.G;
                rgb[i * 3 + 2] = c.B;
            }
        return new PngImage(w, h, 3, rgb);
    }
}
