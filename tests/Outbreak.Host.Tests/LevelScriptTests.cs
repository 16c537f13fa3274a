namespace Outbreak.Host.Tests;

/// <summary>
/// The level's QA scripts played by the built game, headless, each from a fresh data folder: tests/scripts/level
/// starts in the zombie city, tests/scripts/level-menu at the main menu and plays into it.
/// </summary>
public class LevelScriptTests
{
    public static TheoryData<string> Scripts() => ScriptsIn("level");

    public static TheoryData<string> MenuScripts() => ScriptsIn("level-menu");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_level_script_passes(string script) => Play("level", "2", script);

    [Theory]
    [MemberData(nameof(MenuScripts))]
    public void A_level_script_from_the_menu_passes(string script) => Play("level-menu", "1", script);

    private static TheoryData<string> ScriptsIn(string folder)
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(QaScripts.Folder(folder), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    private static void Play(string folder, string scene, string script)
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--scene", scene, "--seed", "1", "--data-dir", t.DataDir, "--script", Path.Combine(QaScripts.Folder(folder), script)]);
        Assert.True(r.ExitCode == 0, $"{folder}/{script} exited {r.ExitCode}: {r.Stderr}");
    }
}
