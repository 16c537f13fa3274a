namespace Outbreak.Host.Tests;

/// <summary>
/// tests/scripts/modes: the mode select's scripts that need more than one launch or a calendar day of their own,
/// played by the built game, headless.
/// </summary>
public class ModeScriptTests
{
    private static void Play(string dataDir, string script, params string[] options)
    {
        var r = OutbreakProcess.Run(["--headless", "--scene", "1", "--data-dir", dataDir, .. options, "--script", Path.Combine(QaScripts.Folder("modes"), script)]);
        Assert.True(r.ExitCode == 0, $"modes/{script} exited {r.ExitCode}: {r.Stderr}");
    }

    [Fact]
    public void Stored_records_show_on_the_next_launch()
    {
        using var t = new TempDir();
        Play(t.DataDir, "records.txt");
        Play(t.DataDir, "records-next-launch.txt");
    }

    [Theory]
    [InlineData("daily-date.txt", "2026-03-14")]
    [InlineData("daily-date-next.txt", "2026-03-15")]
    public void The_daily_challenge_follows_the_date_option(string script, string date)
    {
        using var t = new TempDir();
        Play(t.DataDir, script, "--date", date);
    }

    [Fact]
    public void Damaged_records_do_not_break_the_mode_select()
    {
        using var t = new TempDir();
        Play(t.DataDir, "damaged-records.txt");
    }
}
