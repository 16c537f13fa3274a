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
    /// Two pixels match when no channel differs by more than this (see <see cref="ImageDiff"/> for "changed"). Measured:
    /// two runs on one machine match exactly; the same screens drawn by softpipe instead of llvmpipe move most pixels
    /// by 1 to 7 and the scaled pictures (the daily bonus's coins) by up to 24, so 24 stays above another renderer's
    /// rounding, while an element that moves, goes or changes colour differs by far more (text on its backing by 100
    /// and more, and still by over 30 dimmed under the game-over panel).
    /// </summary>
    public const int ChannelThreshold = 24;

    /// <summary>
    /// A picture fails when more than this share of its pixels changed. Measured: softpipe against llvmpipe changes
    /// at most 0.004 % of a picture (the odd edge pixel of the 3D view; half-pixel shifts of glyphs and edges do not
    /// count), so the limit is seven times that. The smallest real break tried, the HUD's gold balance moved down by
    /// 7 pixels at 1280x720, changes 0.14 to 0.30 % of the play screens, 0.07 to 0.11 % dimmed behind the pause panel
    /// and 0.035 % under the game-over panel's red; the main menu's difficulty row moved as far changes 0.36 %.
    /// </summary>
    public const double ChangedShareLimit = 0.0003;

    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var (_, screen) in ReferenceScreens.All)
            foreach (var size in ReferenceScreens.Sizes) data.Add(screen.Name, size);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void A_screen_looks_as_its_reference_picture(string screen, string size)
    {
        NeedsWindow.Have(pictures.Outcomes is not null, "Xvfb is not installed; install xvfb to compare the reference pictures");
        var (run, row) = ReferenceScreens.All.Single(e => e.Screen.Name == screen);
        var name = row.FileName(size);
        var captured = Path.Combine(pictures.Output, name);
        var outcome = pictures.Outcomes!.Single(o => o.Run == run.Name && o.Size == size);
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

        var diff = ImageDiff.Compare(expected, actual, ChannelThreshold, row.Masks);
        var share = diff.ChangedShare;
        output.WriteLine($"{name}: {share:P3} of the pixels changed ({diff.DifferingShare:P3} differ by more than {ChannelThreshold} in place; largest difference {diff.LargestDelta})");
        // An update takes any difference, not only one beyond the limit, so a picture shows what the game draws now (on
        // one machine the pictures repeat exactly, so nothing else is written).
        var take = ReferencePictures.Updating switch
        {
            ReferencePictures.Update.Different => diff.LargestDelta > 0,
            ReferencePictures.Update.Failing => share > ChangedShareLimit,
            _ => false,
        };
        if (take && Accept(actual, stored, "changed")) return;
        if (share <= ChangedShareLimit)
        {
            File.Delete(captured);
            return;
        }
        var diffPath = Path.Combine(pictures.Output, Path.GetFileNameWithoutExtension(name) + "-diff.png");
        diff.Picture().Write(diffPath);
        Assert.Fail($"{name} differs from tests/reference/{name}: {share:P3} of its pixels changed (the limit is {ChangedShareLimit:P3}). The capture is {captured}, the diff (changes in magenta) {diffPath}. " +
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
