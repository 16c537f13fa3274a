using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>
/// The menu and store QA scripts (tests/scripts/menu, tests/scripts/store) played by the built game, headless, each from
/// a fresh data folder; dealt round two classes that play side by side.
/// </summary>
public class QaScriptTests
{
    public static TheoryData<string, string> Scripts(int share)
    {
        var data = new TheoryData<string, string>();
        var i = 0;
        foreach (var folder in new[] { "menu", "store" })
            foreach (var file in QaScripts.Dealt(folder, 0, 1))
                if (i++ % 2 == share) data.Add(folder, file);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts), 0)]
    public void A_menu_scene_script_passes(string folder, string script) => Play(folder, script);

    internal static void Play(string folder, string script)
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--scene", "1", "--data-dir", t.DataDir, "--script", Path.Combine(QaScripts.Folder(folder), script)]);
        Assert.True(r.ExitCode == 0, $"{folder}/{script} exited {r.ExitCode}: {r.Stderr}");
    }
}

/// <summary>The other share of the menu and store QA scripts.</summary>
public class QaScriptTests2
{
    [Theory]
    [MemberData(nameof(QaScriptTests.Scripts), 1, MemberType = typeof(QaScriptTests))]
    public void A_menu_scene_script_passes(string folder, string script) => QaScriptTests.Play(folder, script);
}
