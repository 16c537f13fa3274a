/*
 * Plays sessions of the game as child processes, then hands their recordings to a second, headless
 * process and judges it by exit code and printed lines. Exit 0 means the replay ended as the
 * recording did, 4 that it parted from it, 2 that the file was refused. Sessions get a temporary
 * data folder that must hold exactly one recording when it is looked up. The inputs are a forced
 * crash, recordings with edited bytes, files that are no recording, seeded random scripts and a
 * session played in a window.
 */
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>Every session leaves a recording that --replay plays back to the same state, or names the frame where it parts.</summary>
public class ReplayTests
{
    /// <summary>
    /// Fails unless the folder holds exactly one recording, so a test that plays two sessions on
    /// one data folder must delete the first recording before it asks for the second.
    /// </summary>
    internal static string OnlyRecording(string dataDir) => Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.replay"));

    internal static OutbreakProcess.Result Replay(string file, params string[] more) => OutbreakProcess.Run(["--headless", "--replay", file, .. more]);

    [Fact]
    public void A_crash_report_carries_the_recording_and_its_replay_stops_on_the_same_fault_after_the_same_frame()
    {
        using var t = new TempDir();
        // The environment variable raises the fault at frame 150, halfway through the 300 allowed,
        // so the process has to end by the fault with exit 1 and not by running out of frames.
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--frames", "300", "--script", t.Script("wait 1\nclick btn_Arsenal\nwait 2\n")],
            environment: new Dictionary<string, string?> { ["OUTBREAK_TEST_FAULT_FRAME"] = "150" });
        Assert.Equal(1, r.ExitCode);

        var report = Assert.Single(Directory.GetFiles(t.DataDir, "crash-*.txt"));
        var copy = Path.ChangeExtension(report, ".replay");
        var text = File.ReadAllText(report);
        Assert.Contains($"replay:   {Path.GetFileName(copy)}", text);
        Assert.True(File.Exists(copy));
        // The copy lies beside the report, out of the rotating folder's reach.
        Assert.NotEqual(Path.GetDirectoryName(OnlyRecording(t.DataDir)), Path.GetDirectoryName(copy));

        var fault = "System.InvalidOperationException: test fault at frame 150";
        Assert.Contains(fault, text);
        // Either file can be given to --replay: the report names its recording in the "replay:"
        // line checked above, so playing the report must lead to the same fault as playing the
        // copy itself.
        foreach (var file in new[] { report, copy })
        {
            var replay = Replay(file);
            Assert.True(replay.ExitCode == 0, $"{file}: exit {replay.ExitCode}\n{replay.Stdout}\n{replay.Stderr}");
            Assert.Contains($"replay: frame 150: {fault}", replay.Stdout);
            Assert.Contains("replay: the replay stopped where the recording did: after frame 150, on the same fault", replay.Stdout);
        }
    }

    [Fact]
    public void A_replay_from_a_changed_save_parts_at_its_first_frame_and_a_changed_digest_after_its_last()
    {
        using var t = new TempDir();
        Assert.Equal(0, OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--script", t.Script("pref-int dollars 300\nquit\n")]).ExitCode);
        // The first session only puts 300 dollars into the save. Its recording goes, so that the
        // lookup below finds the second session's, which starts from that save.
        File.Delete(OnlyRecording(t.DataDir));
        Assert.Equal(0, OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--frames", "90"]).ExitCode);
        var path = OnlyRecording(t.DataDir);
        // The untouched recording is played first: once it matches, a parting further down can
        // only come from the byte that was edited.
        var played = Replay(path);
        Assert.True(played.ExitCode == 0, played.Stdout);
        Assert.Contains("replay: the replay went as recorded: 90 frames, the digests match", played.Stdout);
        Assert.Contains("pref dollars int 300", played.Stdout);
        var bytes = File.ReadAllBytes(path);

        // The save carried at the start: "dollars", int, zigzag 300 = 600 (D8 04) becomes 301.
        var save = (byte[])bytes.Clone();
        // Zigzag doubles 300 to 600, stored seven bits at a time, low group first: 600 = 4 * 128 +
        // 88, giving 0x58 with the continuation bit set (D8), then 04.
        byte[] stored = [.. "dollars"u8, 0, 0xD8, 0x04];
        var at = save.AsSpan().IndexOf(stored);
        Assert.True(at > 0);
        // Offset 8 skips the seven letters of "dollars" and the type byte. DA 04 reads as 4 * 128
        // + 90 = 602, which is 301 doubled; the value still takes two bytes, so nothing after it
        // in the file shifts.
        save[at + 8] = 0xDA;
        var changed = t.File("changed-save.replay");
        File.WriteAllBytes(changed, save);
        var parted = Replay(changed);
        Assert.Equal(4, parted.ExitCode);
        Assert.Contains("replay: the replay parted from the recording at frame 1", parted.Stdout);
        Assert.Contains("pref dollars int 301", parted.Stdout);

        // The digest at the end of the file, its last line ending changed: every frame goes as recorded, the end does not.
        var digest = (byte[])bytes.Clone();
        digest[^1] = (byte)'!';
        var ending = t.File("changed-digest.replay");
        File.WriteAllBytes(ending, digest);
        var differ = Replay(ending);
        Assert.Equal(4, differ.ExitCode);
        Assert.Contains("replay: the digests differ", differ.Stdout);
        Assert.Contains("replay: the replay parted from the recording after its last frame (90)", differ.Stdout);
    }

    /// <summary>
    /// The three cases are a text that is neither kind of file, a crash report without a "replay:"
    /// line, and a path where no file is written because its content is null.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", "just some notes\n", "not a recording (it does not start with OBREPLAY), nor a crash report")]
    [InlineData("crash-old.txt", "Outbreak Formula 0.8.0 stopped on an error\ntime: x\n", "the crash report names no recording")]
    [InlineData("gone.replay", null, "does not exist")]
    public void A_file_that_is_no_recording_is_refused_with_one_line_and_exit_2(string name, string? content, string why)
    {
        using var t = new TempDir();
        var file = t.File(name);
        if (content is not null) File.WriteAllText(file, content);
        var r = Replay(file);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("--replay: cannot play", line);
        Assert.Contains(why, line);
    }

    /// <summary>
    /// A few seconds of seeded random input against the menu (clicks anywhere, keys, typing, the wheel, the pad, sticks, looks,
    /// the window's focus): the game logs no fault and does not stop, and the session replays to the same state.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void A_seeded_fuzz_of_the_menu_finds_no_fault_and_replays(int seed)
    {
        using var t = new TempDir();
        // The one seed drives both the game's random numbers and the generated script, so a
        // failing case can be run again from its number alone.
        var r = OutbreakProcess.Run(["--headless", "--data-dir", t.DataDir, "--scene", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--script", t.Script(Fuzz(seed, 300))]);

        // A crash would leave a report whose replay is the way to the fault; say so rather than only fail.
        var reports = Directory.GetFiles(t.DataDir, "crash-*.txt");
        Assert.True(reports.Length == 0, $"the fuzz crashed the game; replay {reports.FirstOrDefault()} to see it\n{r.Stderr}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // A logged fault need not end the process, so exit code 0 is not enough and the log is
        // searched too. A line counts only if it holds both markers.
        var faults = r.Stdout.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) && l.Contains(" failed: ", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, "the fuzz found a fault:\n" + string.Join("\n", faults));

        var replay = Replay(OnlyRecording(t.DataDir));
        Assert.True(replay.ExitCode == 0, replay.Stdout);
        Assert.Contains("the digests match", replay.Stdout);
    }

    /// <summary>
    /// Keys and pad buttons are picked by index, so adding, removing or reordering entries changes
    /// the script that a given seed produces.
    /// </summary>
    private static readonly string[] FuzzKeys = ["UP", "DOWN", "LEFT", "RIGHT", "ENTER", "ESCAPE", "TAB", "SPACE", "BACKSPACE", "A", "E", "W", "1", "F3"];
    private static readonly string[] FuzzPad = ["A", "B", "X", "Y", "LB", "RB", "START", "BACK", "UP", "DOWN", "LEFT", "RIGHT"];

    /// <summary>
    /// Builds the script from the seed alone, so equal arguments give equal text. Numbers are
    /// formatted with the invariant culture to keep a decimal point on machines whose locale writes
    /// a comma.
    /// </summary>
    private static string Fuzz(int seed, int commands)
    {
        var r = new Random(seed);
        var s = new StringBuilder();
        string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        for (var i = 0; i < commands; i++)
        {
            // One draw picks the kind of command and the chosen arm then draws its own values from
            // the same generator, so an extra draw anywhere changes all that follows it.
            var k = r.NextDouble();
            // The bounds are cumulative: below 0.35 is a click (35 %), from there to 0.55 a key
            // (20 %), and what is left from 0.88 waits 1 to 20 frames (12 %). The upper bound of
            // Next is exclusive, so clicks reach 1920 and 1080 themselves, and the wheel turns by
            // 1 or 2 either way, never by 0.
            s.AppendLine(k switch
            {
                < 0.35 => $"click-at {r.Next(1921)} {r.Next(1081)}",
                < 0.55 => $"key {FuzzKeys[r.Next(FuzzKeys.Length)]}",
                < 0.62 => $"type \"{new string([.. Enumerable.Range(0, r.Next(1, 9)).Select(_ => "abXY09 -_é"[r.Next(10)])])}\"",
                < 0.67 => $"wheel {(r.Next(2) == 0 ? -1 : 1) * r.Next(1, 3)}",
                < 0.75 => $"pad {FuzzPad[r.Next(FuzzPad.Length)]}",
                < 0.79 => $"stick left {F(r.NextDouble() * 2 - 1)} {F(r.NextDouble() * 2 - 1)} 0.2",
                < 0.83 => $"look {r.Next(-200, 201)} {r.Next(-100, 101)}",
                < 0.86 => $"mouse {(r.Next(2) == 0 ? "down" : "up")}",
                < 0.88 => $"window {(r.Next(2) == 0 ? "blur" : "focus")}",
                _ => $"frames {r.Next(1, 21)}",
            });
        }
        // The random part may end with the window blurred, so focus is given back before the end.
        // The run has no frame limit, which leaves it to quit to end the session.
        return s.Append("window focus\nquit\n").ToString();
    }
}

/// <summary>A session played in a real window under a virtual X server, replayed headless.</summary>
[Collection(RealWindows.Name)]
public class WindowedReplayTests
{
    [SkippableFact]
    public void A_session_recorded_in_a_window_plays_back_headless_to_the_same_state()
    {
        var xvfb = NeedsWindow.XvfbRun();
        using var t = new TempDir();
        var script = Path.Combine(QaScripts.Folder("replay"), "session.txt");
        // The arguments after the wrapper are its own: -a takes a free display number, and -s
        // hands the server a screen exactly as large as the game's window.
        var r = OutbreakProcess.Run(["--data-dir", t.DataDir, "--window", "1280x720", "--scene", "1", "--script", script], TimeSpan.FromSeconds(120), xvfb, ["-a", "-s", "-screen 0 1280x720x24"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        // It was a real session: a purchase, a fight, a chest, the pause.
        foreach (var happened in new[] { "Zombie01 died", "ChestBox1 gave", "time scale 0", "loading scene 2", "Video: intro skipped" })
            Assert.Contains(happened, r.Stdout);

        var replay = ReplayTests.Replay(ReplayTests.OnlyRecording(t.DataDir));
        Assert.True(replay.ExitCode == 0, replay.Stdout);
        // Any frame count is accepted here, unlike the headless test above, which fixes its
        // session at 90 frames.
        Assert.Matches(@"replay: the replay went as recorded: \d+ frames, the digests match", replay.Stdout);
        // Matching digests alone would not show what was replayed, so the printed state must also
        // hold the level, the kill and the purchase. The space after "kills 1" keeps 10 or more
        // from passing.
        foreach (var state in new[] { "scene 2 LevelScene", "player at ", "kills 1 ", "pref Viper int 1" })
            Assert.Contains(state, replay.Stdout);
    }
}
