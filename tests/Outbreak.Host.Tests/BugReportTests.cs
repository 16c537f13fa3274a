/*
 * Plays a scripted session in the built game, then opens the report zips it left and replays their
 * recordings in new processes. One session makes two reports, the first in the menu and the second
 * from the paused level, so both scenes are covered. The other test blocks the reports folder and
 * checks that the game logs the failure and still ends normally.
 */
using System.IO.Compression;

namespace Outbreak.Host.Tests;

/// <summary>F8 and the pause panel's entry leave a zip a player can send, whose recording plays back to the same state.</summary>
public class BugReportTests
{
    /// <summary>
    /// F8 is pressed before btn_Play, so the first report belongs to scene 1; the second is asked
    /// for in scene 2, after ESCAPE. Play then resumes, which shows that reporting does not end the
    /// session. The preference set at the top is looked for later in about.txt.
    /// </summary>
    private const string Session = """
        pref-int FirstTime 1
        wait 1
        key F8
        wait 1
        click btn_Play
        wait 2.5
        expect-scene 2
        click skipBtn
        wait 0.5
        key W 1
        key ESCAPE
        wait 0.5
        click btn_Report
        wait 0.5
        click btn_Resume
        key S 0.5
        quit

        """;

    [Fact]
    public void F8_in_the_menu_and_the_pause_panels_entry_save_reports_whose_recordings_replay_to_the_same_digest()
    {
        using var t = new TempDir();
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--seed", "5", "--script", t.Script(Session)]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        // The reports are paired with scenes by position, so the order of their names has to be
        // the order in which they were saved.
        var zips = Directory.GetFiles(Path.Combine(t.DataDir, "reports"), "report-*.zip").Order(StringComparer.Ordinal).ToArray();
        // Checked before the loop because Zip stops at the shorter list: with one report missing,
        // its scene would go untested without a word.
        Assert.Equal(2, zips.Length);

        foreach (var (zip, scene) in zips.Zip(new[] { "scene 1 MenuScene", "scene 2 LevelScene" }))
        {
            // The archive is closed before the replay starts, so the zip is not held open while
            // another process reads it.
            using (var archive = ZipFile.OpenRead(zip))
            {
                // Headless runs draw nothing, so there is no picture.
                Assert.Equal(["about.txt", "log.txt", "session.replay"], archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
                var about = Read(archive, "about.txt");
                Assert.Contains("Outbreak Formula ", about);
                Assert.Contains("renderer: none (headless)", about);
                Assert.Contains("FirstTime = 1", about);
                // Holds for both reports, as the level was reached from scene 1 in the same run.
                Assert.Contains("first frame of scene 1", Read(archive, "log.txt"));
                // Named after its zip, so the two recordings do not collide in the folder.
                archive.GetEntry("session.replay")!.ExtractToFile(Path.Combine(t.Path, Path.GetFileNameWithoutExtension(zip) + ".replay"));
            }
            // The zip itself, and its recording taken out of it.
            foreach (var file in new[] { zip, Path.Combine(t.Path, Path.GetFileNameWithoutExtension(zip) + ".replay") })
            {
                var replay = ReplayTests.Replay(file);
                Assert.True(replay.ExitCode == 0, $"{file}: exit {replay.ExitCode}\n{replay.Stdout}\n{replay.Stderr}");
                // The number of frames is left open; the matching digests are what counts.
                Assert.Matches(@"replay: the replay went as recorded: \d+ frames, the digests match", replay.Stdout);
                Assert.Contains(scene, replay.Stdout);
            }
        }
    }

    [Fact]
    public void A_reports_folder_that_cannot_be_made_is_said_in_the_log_and_play_goes_on()
    {
        using var t = new TempDir();
        // The folder must exist before the game does, so that the blocking file can be put in it.
        Directory.CreateDirectory(t.DataDir);
        File.WriteAllText(Path.Combine(t.DataDir, "reports"), "a file where the folder would be");
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--script", t.Script("wait 0.5\nkey F8\nwait 1\nquit\n")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        Assert.Contains("bug report not saved in ", r.Stdout + r.Stderr);
        // The blocking file must be neither replaced nor changed by the failed attempt.
        Assert.Equal("a file where the folder would be", File.ReadAllText(Path.Combine(t.DataDir, "reports")));
    }

    private static string Read(ZipArchive archive, string name)
    {
        // A missing entry makes GetEntry return null, and the test then fails here with an
        // exception.
        using var reader = new StreamReader(archive.GetEntry(name)!.Open());
        return reader.ReadToEnd();
    }
}
