namespace Outbreak.Host.Tests;

/// <summary>The level's QA scripts (tests/scripts/level) played by the built game in the zombie city, headless, each from a fresh data folder.</summary>
public class LevelScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(QaScripts.Folder("level"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_level_script_passes(string script)
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--scene", "2", "--seed", "1", "--data-dir", t.DataDir, "--script", Path.Combine(QaScripts.Folder("level"), script)]);
        Assert.True(r.ExitCode == 0, $"level/{script} exited {r.ExitCode}: {r.Stderr}");
    }
}
