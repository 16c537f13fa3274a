namespace Outbreak.Host.Tests;

/// <summary>
/// A capture against its reference, pixel by pixel. Two pixels match when none of their red, green and blue differ
/// by more than the threshold. A pixel counts as changed when its match is not at its own place, nor at any of the
/// eight around it, in either direction: a renderer that puts an edge or a glyph half a pixel over is not a change,
/// while a line or a panel that moves, goes or changes colour is. Masked areas (in the 1920x1080 reference space,
/// scaled to the picture) are left out.
/// </summary>
internal sealed class ImageDiff
{
    private readonly Mark[] marks;

    private ImageDiff(PngImage actual, Mark[] marks, long compared, long changed, long differing, int largest)
    {
        Actual = actual;
        this.marks = marks;
        Compared = compared;
        Changed = changed;
        Differing = differing;
        LargestDelta = largest;
    }

    private enum Mark : byte
    {
        Same,
        Near,
        Changed,
        Masked,
    }

    public PngImage Actual { get; }

    /// <summary>Pixels outside the masks.</summary>
    public long Compared { get; }

    /// <summary>Pixels that changed, as the class says.</summary>
    public long Changed { get; }

    /// <summary>Pixels whose own place in the other picture differs by more than the threshold, changed or not.</summary>
    public long Differing { get; }

    /// <summary>The largest channel difference at any one place.</summary>
    public int LargestDelta { get; }

    public double ChangedShare => Compared == 0 ? 0 : (double)Changed / Compared;

    public double DifferingShare => Compared == 0 ? 0 : (double)Differing / Compared;

    /// <summary>Both pictures must be the same size.</summary>
    public static ImageDiff Compare(PngImage expected, PngImage actual, int threshold, IReadOnlyList<ScreenMask> masks)
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
            throw new ArgumentException($"{actual.Width}x{actual.Height} against {expected.Width}x{expected.Height}", nameof(actual));
        var (w, h) = (actual.Width, actual.Height);
        var marks = new Mark[w * h];
        foreach (var m in masks)
        {
            var (x0, y0, x1, y1) = m.InPixels(w, h);
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++) marks[y * w + x] = Mark.Masked;
        }

        long compared = 0, changed = 0, differing = 0;
        var largest = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (marks[i] == Mark.Masked) continue;
                compared++;
                var delta = Delta(expected, x, y, actual, x, y);
                largest = Math.Max(largest, delta);
                if (delta == 0) continue;
                if (delta <= threshold)
                {
                    marks[i] = Mark.Near;
                    continue;
                }
                differing++;
                if (MatchedNearby(actual, x, y, expected, threshold) && MatchedNearby(expected, x, y, actual, threshold))
                {
                    marks[i] = Mark.Near;
                    continue;
                }
                marks[i] = Mark.Changed;
                changed++;
            }
        return new ImageDiff(actual, marks, compared, changed, differing, largest);
    }

    /// <summary>The pixel of <paramref name="from"/> at x, y has a match in <paramref name="to"/> within one pixel.</summary>
    private static bool MatchedNearby(PngImage from, int x, int y, PngImage to, int threshold)
    {
        for (var ny = Math.Max(0, y - 1); ny <= Math.Min(to.Height - 1, y + 1); ny++)
            for (var nx = Math.Max(0, x - 1); nx <= Math.Min(to.Width - 1, x + 1); nx++)
                if (Delta(from, x, y, to, nx, ny) <= threshold) return true;
        return false;
    }

    private static int Delta(PngImage a, int ax, int ay, PngImage b, int bx, int by)
    {
        var (ar, ag, ab) = a.At(ax, ay);
        var (br, bg, bb) = b.At(bx, by);
        return Math.Max(Math.Abs(ar - br), Math.Max(Math.Abs(ag - bg), Math.Abs(ab - bb)));
    }

    /// <summary>
    /// The capture dimmed to grey, changed pixels in magenta, smaller or merely shifted differences faintly warmer (so
    /// the noise another renderer leaves shows apart from a real change), masked areas tinted blue.
    /// </summary>
    public PngImage Picture()
    {
        var (w, h) = (Actual.Width, Actual.Height);
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                var (r, g, b) = Actual.At(x, y);
                var grey = (byte)((r * 30 + g * 59 + b * 11) / 100 / 4);
                (byte R, byte G, byte B) c = marks[i] switch
                {
                    Mark.Masked => ((byte)(grey / 2), (byte)(grey / 2), (byte)(grey + 70)),
                    Mark.Changed => ((byte)255, (byte)0, (byte)255),
                    Mark.Near => ((byte)(grey + 24), (byte)(grey + 16), grey),
                    _ => (grey, grey, grey),
                };
                rgb[i * 3] = c.R;
                rgb[i * 3 + 1] = c.G;
                rgb[i * 3 + 2] = c.B;
            }
        return new PngImage(w, h, 3, rgb);
    }
}
