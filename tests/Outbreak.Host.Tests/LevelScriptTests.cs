using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>
/// The level's QA scripts played by the built game, headless, each from a fresh data folder: tests/scripts/level
/// starts in the zombie city, tests/scripts/level-menu at the main menu and plays into it. They are most of the host
/// tests' time, so the level folder is dealt round <see cref="Shares"/> classes that play side by side.
/// </summary>
public class LevelScriptTests
{
    public const int Shares = 3;

    public static TheoryData<string> Scripts(int share) => [.. QaScripts.Dealt("level", share, Shares)];

    [Theory]
    [MemberData(nameof(Scripts), 0)]
    public void A_level_script_passes(string script) => Play("level", "2", script);

    internal static void Play(string folder, string scene, string script, params string[] more)
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--scene", scene, "--seed", "1", "--data-dir", t.DataDir, "--script", Path.Combine(QaScripts.Folder(folder), script), .. more]);
        Assert.True(r.ExitCode == 0, $"{folder}/{script} exited {r.ExitCode}: {r.Stderr}");
    }
}

/// <summary>The second share of tests/scripts/level.</summary>
public class LevelScriptTests2
{
    [Theory]
    [MemberData(nameof(LevelScriptTests.Scripts), 1, MemberType = typeof(LevelScriptTests))]
    public void A_level_script_passes(string script) => LevelScriptTests.Play("level", "2", script);
}

/// <summary>The third share of tests/scripts/level.</summary>
public class LevelScriptTests3
{
    [Theory]
    [MemberData(nameof(LevelScriptTests.Scripts), 2, MemberType = typeof(LevelScriptTests))]
    public void A_level_script_passes(string script) => LevelScriptTests.Play("level", "2", script);
}

/// <summary>tests/scripts/level-menu: from the main menu into the level and back.</summary>
public class LevelFromMenuScriptTests
{
    public static TheoryData<string> Scripts() => [.. QaScripts.Dealt("level-menu", 0, 1)];

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_level_script_from_the_menu_passes(string script) => LevelScriptTests.Play("level-menu", "1", script);
}

/// <summary>
/// tests/scripts/survival and tests/scripts/daily: runs started straight in the city with --mode survival or --mode daily,
/// on a fixed day (the daily challenge's and the records').
/// </summary>
public class SurvivalScriptTests
{
    public const string Day = "2026-03-14";

    public static TheoryData<string, string> Scripts()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in new[] { "survival", "daily" })
            foreach (var file in QaScripts.Dealt(folder, 0, 1)) data.Add(folder, file);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_survival_script_passes(string folder, string script) => LevelScriptTests.Play(folder, "2", script, "--mode", folder, "--date", Day);
}
