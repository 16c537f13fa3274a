using System.Diagnostics;
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>The survival modes across launches of the built game: the day's waves, and a run paid once however the game ends.</summary>
public class SurvivalHostTests
{
    private const string FirstWave = "wait 7\nexpect-log \"wave 1: \"\nquit\n";

    private static string FirstWaveLine(string date, string seed)
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--scene", "2", "--mode", "daily", "--date", date, "--seed", seed, "--data-dir", t.DataDir, "--script", t.Script(FirstWave)]);
        Assert.True(r.ExitCode == 0, $"{date} exited {r.ExitCode}: {r.Stderr}");
        var line = r.Stdout.Split('\n').Single(l => l.Contains(" wave 1: ", StringComparison.Ordinal));
        return line[line.IndexOf("wave 1: ", StringComparison.Ordinal)..].TrimEnd();
    }

    [Fact]
    public void The_days_first_wave_is_the_same_on_every_launch_whatever_the_engines_seed_and_the_next_day_brings_another()
    {
        var first = FirstWaveLine("2026-03-14", "1");
        Assert.Equal(first, FirstWaveLine("2026-03-14", "99"));
        Assert.NotEqual(first, FirstWaveLine("2026-03-15", "1"));
    }

    [Fact]
    public void A_game_killed_at_the_results_has_paid_the_run_once()
    {
        using var t = new TempDir();
        // Kills, then leaving from the pause panel: the run is settled and its results stay up until the game is killed.
        var play = t.Script("wait 6.5\nmouse down\naim-at-enemy 20\nmouse up\nkey ESCAPE\nclick btn_MainMenu\nclick btn_SurvivalLeave\nwait 600\n");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DllPath, "--headless", "--scene", "2", "--mode", "survival", "--date", SurvivalScriptTests.Day, "--seed", "1", "--data-dir", t.DataDir, "--script", play })
            info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            _ = p.StandardError.ReadToEndAsync();
            var shown = false;
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!shown && DateTime.UtcNow < until && p.StandardOutput.ReadLine() is { } line)
                shown = line.Contains("survival results shown", StringComparison.Ordinal);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.True(shown, "the results never showed");
        }

        // The next launch finds the run paid, once, and recorded (the XP starts over at every launch, so the cash tells).
        var check = t.Script("wait 1\nexpect-pref run.paid \"run-1\"\nexpect-pref dollars \"418\"\n" +
                             "expect-pref records.survival \"[{\\\"Name\\\":\\\"PLAYER\\\",\\\"Date\\\":\\\"2026-03-14\\\",\\\"Wave\\\":1,\\\"Score\\\":75,\\\"Kills\\\":5,\\\"HeadShots\\\":0,\\\"Seconds\\\":27}]\"\nquit\n");
        var r = OutbreakProcess.Run(["--headless", "--scene", "1", "--data-dir", t.DataDir, "--script", check]);
        Assert.True(r.ExitCode == 0, $"the next launch exited {r.ExitCode}: {r.Stderr}");
    }
}
