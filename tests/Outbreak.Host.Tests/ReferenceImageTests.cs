using Xunit.Abstractions;

namespace Outbreak.Host.Tests;

/// <summary>
/// Every screen of <see cref="ReferenceScreens"/>, drawn by the real game in a real window, against its picture in
/// tests/reference. A failure leaves the capture and a diff picture in the test output's reference-output folder and
/// names both; after an intended change, look at the diff, then run scripts/update-references.sh.
/// </summary>
public class ReferenceImageTests(ReferencePictures pictures, ITestOutputHelper output) : IClassFixture<ReferencePictures>
{
    /// <summary>
    /// A pixel counts as changed when one of its channels moves by more than this. Measured: two runs on one machine
    /// match exactly (fixed 1/60 s frames); the same screens drawn by softpipe instead of llvmpipe move most pixels by
    /// 1 to 7 and the scaled pictures (the daily bonus's coins) by up to 24 over 0.05 % of a picture, so 24 stays above
    /// another renderer's rounding while any element that moves, goes or changes colour shows (text on its backing
    /// moves by 100 and more).
    /// </summary>
    public const int ChannelThreshold = 24;

    /// <summary>
    /// A picture fails when more than this share of its pixels changed. Measured: softpipe against llvmpipe leaves at
    /// most 0.025 % changed (a few edge pixels of bars, coins and the 3D view at 640x360), so the limit has four times
    /// that; the smallest real break tried, the HUD's gold balance moved down by 7 pixels at 1280x720, changes 0.15 to
    /// 0.34 % of the play screens and 0.11 % dimmed behind the pause panel; the main menu's difficulty row moved as
    /// far changes 0.39 %.
    /// </summary>
    public const double ChangedShareLimit = 0.001;

    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var (_, screen) in ReferenceScreens.All)
            foreach (var size in ReferenceScreens.Sizes) data.Add(screen.Name, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_looks_as_its_reference_picture(string screen, string size)
    {
        if (pictures.Outcomes is null)
        {
            // xunit 2 cannot skip at run time; say so in the test output and pass.
            output.WriteLine("SKIPPED: Xvfb is not installed; install xvfb (CI does) to compare the reference pictures");
            return;
        }
        var (run, row) = ReferenceScreens.All.Single(e => e.Screen.Name == screen);
        var name = row.FileName(size);
        var captured = Path.Combine(pictures.Output, name);
        var outcome = pictures.Outcomes.Single(o => o.Run == run.Name && o.Size == size);
        output.WriteLine($"run {run.Name} at {size}: {outcome.Took.TotalSeconds:0.0} s (all runs {pictures.Took.TotalSeconds:0.0} s)");
        Assert.True(File.Exists(captured), $"{name} was not captured: the run '{run.Name}' at {size} stopped before it. {outcome.Problem}");

        var actual = PngImage.Read(captured).Opaque();
        var stored = Path.Combine(ReferencePictures.Stored, name);
        var expected = File.Exists(stored) ? PngImage.Read(stored) : null;
        if (expected is null || (expected.Width, expected.Height) != (actual.Width, actual.Height))
        {
            if (Accept(actual, stored, "new")) return;
            Assert.Fail(expected is null
                ? $"tests/reference/{name} is missing: run scripts/update-references.sh, then look at the new picture (the capture is {captured})"
                : $"tests/reference/{name} is {expected.Width}x{expected.Height}, the capture {actual.Width}x{actual.Height} ({captured})");
        }

        var diff = ImageDiff.Compare(expected, actual, row.Masks);
        var share = diff.ShareAbove(ChannelThreshold);
        output.WriteLine($"{name}: {share:P3} of the pixels changed by more than {ChannelThreshold}; by more than 0, 8, 16, 24, 32, 64: " +
                         string.Join(", ", new[] { 0, 8, 16, 24, 32, 64 }.Select(t => diff.ShareAbove(t).ToString("P3"))) + $"; largest change {diff.LargestDelta}");
        if (share <= ChangedShareLimit)
        {
            if (ReferencePictures.Updating == ReferencePictures.Update.All && diff.LargestDelta > 0) Accept(actual, stored, "rewritten");
            File.Delete(captured);
            return;
        }
        if (Accept(actual, stored, "changed")) return;
        var diffPath = Path.Combine(pictures.Output, Path.GetFileNameWithoutExtension(name) + "-diff.png");
        diff.Picture(ChannelThreshold).Write(diffPath);
        Assert.Fail($"{name} differs from tests/reference/{name}: {share:P2} of its pixels changed by more than {ChannelThreshold} " +
                    $"(the limit is {ChangedShareLimit:P2}). The capture is {captured}, the diff (changes in magenta) {diffPath}. " +
                    "If the change is meant, look at the diff, then run scripts/update-references.sh.");
    }

    private bool Accept(PngImage actual, string stored, string why)
    {
        if (ReferencePictures.Updating == ReferencePictures.Update.None) return false;
        actual.Write(stored);
        output.WriteLine($"{why}: wrote {stored}");
        return true;
    }
}
