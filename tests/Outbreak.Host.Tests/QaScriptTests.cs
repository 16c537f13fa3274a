namespace Outbreak.Host.Tests;

/// <summary>The menu and store QA scripts (tests/scripts/menu, tests/scripts/store) played by the built game, headless, each from a fresh data folder.</summary>
public class QaScriptTests
{
    public static TheoryData<string, string> Scripts()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in new[] { "menu", "store" })
            foreach (var file in Directory.GetFiles(QaScripts.Folder(folder), "*.txt").Order(StringComparer.Ordinal))
                data.Add(folder, Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_menu_scene_script_passes(string folder, string script)
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--scene", "1", "--data-dir", t.DataDir, "--script", Path.Combine(QaScripts.Folder(folder), script)]);
        Assert.True(r.ExitCode == 0, $"{folder}/{script} exited {r.ExitCode}: {r.Stderr}");
    }
}
