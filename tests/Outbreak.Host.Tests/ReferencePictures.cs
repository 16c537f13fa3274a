using System.Diagnostics;

namespace Outbreak.Host.Tests;

/// <summary>
/// Captures every screen of <see cref="ReferenceScreens"/> once for the reference tests: every run at every size, a
/// few games side by side, each under an Xvfb of its own. The pictures land in the test output's reference-output
/// folder, where a failing comparison leaves them with their diff.
/// </summary>
public sealed class ReferencePictures
{
    /// <summary>
    /// 1: every picture that differs at all, and those of new screens, are written over tests/reference, and pictures
    /// of screens no longer in the table removed; failing: only those beyond the tolerance (on a machine whose renderer
    /// is not the one that made them). scripts/update-references.sh sets it.
    /// </summary>
    public const string UpdateVariable = "OUTBREAK_UPDATE_REFERENCES";

    public enum Update
    {
        None,
        Different,
        Failing,
    }

    public ReferencePictures()
    {
        Output = Path.Combine(AppContext.BaseDirectory, "reference-output");
        if (Directory.Exists(Output)) Directory.Delete(Output, recursive: true);
        Directory.CreateDirectory(Output);
        var xvfb = ReferenceCapture.FindXvfb();
        if (xvfb is null) return;

        // A game keeps a core busy (start-up, the simulation), and the software renderer takes several for each frame
        // it draws; more games at once than this only queue for the cores.
        var parallel = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);
        var clock = Stopwatch.StartNew();
        Outcomes = ReferenceCapture.PlayAll(ReferenceScreens.Runs, ReferenceScreens.Sizes, Output, xvfb, parallel);
        Took = clock.Elapsed;
    }

    public static Update Updating => Environment.GetEnvironmentVariable(UpdateVariable) switch
    {
        "1" => Update.Different,
        "failing" => Update.Failing,
        null or "" or "0" => Update.None,
        var other => throw new InvalidOperationException($"{UpdateVariable} is 1, failing or unset, not '{other}'"),
    };

    /// <summary>tests/reference in the checkout.</summary>
    public static string Stored => Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(QaScripts.Folder("window")))!, "reference");

    public string Output { get; }

    /// <summary>Null when Xvfb is not installed.</summary>
    internal IReadOnlyList<ReferenceCapture.Outcome>? Outcomes { get; }

    public TimeSpan Took { get; }
}
