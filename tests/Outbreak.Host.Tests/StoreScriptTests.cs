/*
 * Makes one test case of each .txt file in the store script folder. Scripts lists the names, and
 * each case runs the game on one of them and expects exit code 0, showing standard error when it
 * gets another.
 */
namespace Outbreak.Host.Tests;

/// <summary>The store and arsenal QA scripts (tests/scripts/store) played by the built game, headless, each from a fresh data folder.</summary>
public class StoreScriptTests
{
    private static readonly Lazy<string> ScriptDir = new(FindScriptDir);

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting gives the cases the same order under any culture, and the bare file name
        // keeps machine paths out of the test names.
        foreach (var file in Directory.GetFiles(ScriptDir.Value, "*.txt").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_store_script_passes(string script)
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--scene", "1", "--data-dir", t.DataDir, "--script", Path.Combine(ScriptDir.Value, script)]);
        Assert.True(r.ExitCode == 0, $"{script} exited {r.ExitCode}: {r.Stderr}");
    }

    private static string FindScriptDir()
    {
        // Climbs as far as the root; the nearest matching folder wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scripts", "store");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/scripts/store not found above " + AppContext.BaseDirectory);
    }
}
