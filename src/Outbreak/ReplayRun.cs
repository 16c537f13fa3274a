/*
 * Checks a recording in stages, then drives the game through it frame by frame. Run turns away a
 * bad file before it makes a folder or a window: it finds the path, reads the header into Facts
 * and builds the Playback. Play sets up the world from those facts and tears it down, while Loop
 * runs the frames and passes the outcome to Verdict or, when either side crashed, to Fault. One
 * Playback wraps the backend, paces the scenes and scripts the driver, so all three draw on the
 * same recording. The result reaches the caller as an exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Desktop;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Replay;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game;
using Outbreak.Game.Core;

namespace Outbreak.Host;

/// <summary>
/// --replay: plays a recording back from the save it carries, in a temporary data folder, with the seed, scene,
/// start time and options it was made with; then prints the game's state and compares it with the recorded one.
/// </summary>
internal static class ReplayRun
{
    private const string Prefix = "replay: ";

    /// <summary>
    /// Exit codes tell a file that cannot be played (ExitUsage) from a machine that cannot play it
    /// (ExitFailure) and from the replay's own verdict. The recording is checked before the
    /// display, so a bad one is reported as such even where no window could open.
    /// </summary>
    public static int Run(HostOptions options, TextWriter stdout, TextWriter stderr, Func<string, string?> environment)
    {
        // ReplayPath must be set by the time this is called; the ! only quiets the compiler.
        var given = options.ReplayPath!;
        Recording recording;
        try
        {
            recording = Recording.Read(RecordingPath(given));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"--replay: cannot play {ScriptText.Quote(given, 200)}: {ScriptText.Escape(ex.Message, 300)}");
            return GameHost.ExitUsage;
        }

        if (!Facts.TryRead(recording, out var facts, out var problem))
        {
            stderr.WriteLine($"--replay: cannot play {ScriptText.Quote(given, 200)}: {problem}");
            return GameHost.ExitUsage;
        }
        Playback playback;
        try
        {
            // Built here rather than in Play because InvalidDataException is not an IOException:
            // the catch around Play would let it through.
            playback = new Playback(recording);
        }
        catch (InvalidDataException ex)
        {
            stderr.WriteLine($"--replay: cannot play {ScriptText.Quote(given, 200)}: {ex.Message}");
            return GameHost.ExitUsage;
        }
        // This run's option decides, not the recorded headless fact, so a session made in a window
        // can be replayed headless on a machine without a display.
        if (!options.Headless && !DisplayProbe.TryReach(environment, out var noDisplay))
        {
            stderr.WriteLine(noDisplay);
            return GameHost.ExitFailure;
        }

        // Never the player's own save: a folder of its own, gone afterwards.
        var folder = Path.Combine(Path.GetTempPath(), "outbreak-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            return Play(options, recording, playback, facts, folder, stdout, stderr);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"--replay: no temporary folder to play in: {ex.Message}");
            return GameHost.ExitFailure;
        }
        finally
        {
            // The folder may not exist if creating it failed, hence the check. A failed delete is
            // swallowed so that it cannot replace the exit code already being returned; the folder
            // is then left behind.
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The file itself when it is a recording, else the recording the crash report names.</summary>
    private static string RecordingPath(string given)
    {
        // Only a regular file: a pipe would hold the start for ever.
        if (ScriptFile.Kind(given) is string kind) throw new InvalidDataException($"it is {kind}, not a regular file");
        if (!File.Exists(given)) throw new FileNotFoundException("it does not exist", given);
        using (var f = new FileStream(given, FileMode.Open, FileAccess.Read))
        {
            Span<byte> start = stackalloc byte[ReplayFormat.Magic.Length];
            // The first bytes decide, not the file's name. A file shorter than the magic gives a
            // short read instead of an exception, and goes on to be tried as a crash report.
            if (f.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start.SequenceEqual(ReplayFormat.Magic)) return given;
            // Tested before the whole file is read as text, so a large file of another kind is
            // refused without loading it.
            if (f.Length > ScriptFile.MaxBytes) throw new InvalidDataException("not a recording (it does not start with OBREPLAY), nor a crash report");
        }
        var text = ScriptFile.Read(given);
        if (!text.StartsWith("Outbreak Formula ", StringComparison.Ordinal)) throw new InvalidDataException("not a recording (it does not start with OBREPLAY), nor a crash report");
        // Whether the named recording still exists is not checked here; that is left to
        // Recording.Read, inside the same try in Run.
        return CrashReport.RecordingOf(given, text) ?? throw new InvalidDataException("the crash report names no recording (it was written without one)");
    }

    /// <summary>
    /// Order matters: the world takes the prefs and the backend, so both come first, and the
    /// display flags, pacer and mode are set before SwitchNow so that they are in place when the
    /// first scene starts.
    /// </summary>
    private static int Play(HostOptions options, Recording recording, Playback playback, Facts facts, string folder, TextWriter stdout, TextWriter stderr)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        IBackend? backend = null;
        World? world = null;
        SqlitePrefs? prefs = null;
        try
        {
            stdout.WriteLine($"{Prefix}{recording.Path}: {recording.FrameCount} frames, seed {facts.Seed}, scene {facts.Scene}, {(facts.Headless ? "headless" : "in a window")}, made by {recording[SessionHeader.Build] ?? "an unknown build"}");
            if (recording[SessionHeader.Build] is string build && build != GameVersion.Text)
                stdout.WriteLine($"{Prefix}made by {build}, played by {GameVersion.Text}: it may part where the two builds differ");

            prefs = SqlitePrefs.Open(folder);
            // Emptied first, so that the game finds the recorded values and nothing else.
            prefs.DeleteAll();
            prefs.SetTogether(recording.Prefs);
            try
            {
                // The window gets the recorded size whichever backend is used. Vsync is off
                // because Loop does the pacing itself.
                IBackend inner = options.Headless
                    ? new HeadlessBackend(playback.WindowSize)
                    : new RaylibBackend((int)playback.WindowSize.X, (int)playback.WindowSize.Y, false, vsync: false);
                if (inner is RaylibBackend) ArtWarmup.Start();
                backend = playback.Wrap(inner);
            }
            catch (Exception ex)
            {
                stderr.WriteLine($"cannot open the game window: {ex.Message}");
                return GameHost.ExitFailure;
            }

            var analytics = new Outbreak.Sdk.Analytics.AnalyticsSettings { DataDir = folder };
            // The world is built from the recorded facts, not from this run's options. A session
            // made in a window and replayed headless gets a HeadlessBackend, yet its world still
            // has Headless false, as it had when recorded.
            world = EngineBootstrap.CreateWorld(new WorldOptions
            {
                Platform = new RecordingPlatform(facts.Offline, facts.Date),
                Prefs = prefs,
                Seed = facts.Seed,
                Headless = facts.Headless,
                Services = [analytics, new SessionClock(facts.Started)],
            }, backend);
            // Passes on whether the session's options gave a window size or render scale; skipped
            // when the world has no display system.
            if (world.GetSystem<DisplaySystem>() is { } display)
            {
                display.HostFixesWindow = facts.WindowGiven;
                display.HostFixesRenderScale = facts.RenderScaleGiven;
            }
            GameScenes.Register(world.Scenes);
            world.Scenes.Pacer = playback;
            GameHost.ChooseMode(facts.Mode);
            world.Scenes.SwitchNow(facts.Scene);
            var driver = new FrameDriver(world, backend) { Script = playback };
            return Loop(options, recording, playback, facts, world, driver, backend, stdout);
        }
        finally
        {
            // Quit callbacks run as they did at the end of the session; what they save goes to the temporary folder.
            world?.Dispose();
            // Closed after the world, which may still save while it quits, and before Run deletes
            // the folder, since an open file can block that on Windows. The sink goes last so that
            // what the disposals log still reaches the console.
            prefs?.Dispose();
            backend?.Dispose();
            Log.RemoveSink(console);
        }
    }

    /// <summary>
    /// Plays until the recording ends, the window is closed, a recorded line fails or the game
    /// throws. A state that differs does not stop it: the frame is noted and play goes on, so the
    /// final digest can still show what differs.
    /// </summary>
    private static int Loop(HostOptions options, Recording recording, Playback playback, Facts facts, World world, FrameDriver driver, IBackend backend, TextWriter stdout)
    {
        var digest = new GameStateDigest();
        long? parted = null;
        Exception? fault = null;
        var speed = options.ReplaySpeed ?? 1f;
        var clock = Stopwatch.StartNew();
        var played = 0.0;
        while (!playback.IsAtEnd)
        {
            // Asked before each frame. Closing the window ends the replay without a verdict, so
            // the exit code is ExitOk.
            if (backend.CloseRequested)
            {
                stdout.WriteLine($"{Prefix}the window was closed at frame {driver.FramesRun} of {recording.FrameCount}");
                return GameHost.ExitOk;
            }
            try
            {
                // The test fault is thrown after the frame and inside the same try, so it is
                // handled like an error of the game's own and can be matched with the recorded
                // crash.
                driver.RunFrame();
                GameHost.ThrowTestFault(driver, facts.FaultFrame);
            }
            catch (ScriptFailedException ex)
            {
                // The failing frame is named as the one after the last counted: with 41 frames
                // run, it is frame 42.
                stdout.WriteLine($"{Prefix}frame {driver.FramesRun + 1}: a recorded line failed: {ex.Message}");
                stdout.WriteLine($"{Prefix}the replay parted from the recording at frame {driver.FramesRun + 1}");
                return GameHost.ExitReplayParted;
            }
            catch (Exception ex)
            {
                // Kept rather than rethrown, because the same error may be just what the recording
                // ended on; Fault decides.
                fault = ex;
                break;
            }
            // Keeps the first parting only. Once it is set, the checksum is no longer worked out.
            if (parted is null && !SameState(digest, world, recording.Checksum(driver.FramesRun))) parted = driver.FramesRun;
            if (!backend.IsHeadless)
            {
                // At the recorded pace: the frames' own times, not as fast as the machine can.
                played += playback.Frames.FrameTime;
                // Measured from totals, so an overlong sleep is made up on later frames. For
                // example, 120 frames of 1/60 s make 2 s; at speed 2 they should take 1 s, so with
                // 0.99 s on the clock it sleeps 10 ms. Leads of 2 ms or less are ignored, and one
                // sleep lasts at most 0.25 s, so that a long recorded frame does not keep the
                // window from its next frame.
                var ahead = played / speed - clock.Elapsed.TotalSeconds;
                if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.25)));
            }
        }

        // Settled before any digest: after a crash on either side, the question is whether both
        // stopped alike. A null fault here means the recording crashed and the replay did not.
        if (recording.Crash is not null || fault is not null)
            return Fault(recording, driver, fault, parted, stdout);

        string text;
        try
        {
            text = digest.Describe(world);
        }
        catch (Exception ex)
        {
            // The failure becomes the text itself, so it is printed and compared like a digest
            // instead of ending the replay with an exception.
            Log.Error($"replay: the state's digest failed: {ex}");
            text = $"no digest: {ex.GetType().Name}: {ex.Message}\n";
        }
        stdout.Write(text);
        // Without a recorded digest, the checksums taken frame by frame are the only evidence, and
        // Verdict is told so with null.
        if (recording.End is not { } end)
        {
            stdout.WriteLine(recording.CutAt is long cut
                ? $"{Prefix}the recording stops early, at frame {cut} ({recording.CutWhy}); it has no digest to compare"
                : $"{Prefix}the recording ends without a digest (the session was killed); its {recording.FrameCount} frames were compared");
            return Verdict(parted, digestsMatch: null, recording.FrameCount, stdout);
        }
        var match = text == end.Digest;
        if (!match) stdout.WriteLine($"{Prefix}the digests differ: {FirstDifference(end.Digest, text)}");
        return Verdict(parted, match, recording.FrameCount, stdout);
    }

    private static bool SameState(GameStateDigest digest, World world, uint recorded)
    {
        try
        {
            return digest.Checksum(world) == recorded;
        }
        catch (Exception ex)
        {
            // The recording's side worked it out; this side's failure is a parting, not the game's fault.
            Log.Error($"replay: the state's checksum failed: {ex}");
            return false;
        }
    }

    /// <param name="digestsMatch">Null when the recording has no digest to compare.</param>
    private static int Verdict(long? parted, bool? digestsMatch, long frames, TextWriter stdout)
    {
        // A parted frame outranks the digests because it says where the difference began. Below,
        // null is not false, so a recording without a digest can still pass.
        if (parted is long frame)
        {
            stdout.WriteLine($"{Prefix}the replay parted from the recording at frame {frame}");
            return GameHost.ExitReplayParted;
        }
        if (digestsMatch == false)
        {
            stdout.WriteLine($"{Prefix}the replay parted from the recording after its last frame ({frames})");
            return GameHost.ExitReplayParted;
        }
        stdout.WriteLine($"{Prefix}the replay went as recorded: {frames} frames, {(digestsMatch is null ? "every frame's state the same" : "the digests match")}");
        return GameHost.ExitOk;
    }

    // A crash in the recording, the replay, or both: the same fault after the same frame is the crash reproduced.
    private static int Fault(Recording recording, FrameDriver driver, Exception? fault, long? parted, TextWriter stdout)
    {
        if (fault is not null)
        {
            Log.Error($"the replay stopped on an error after frame {driver.FramesRun}: {fault}");
            stdout.WriteLine($"{Prefix}frame {driver.FramesRun}: {FirstLine(fault.ToString())}");
        }
        var crash = recording.Crash;
        if (crash is null)
        {
            stdout.WriteLine($"{Prefix}the recording did not stop on an error; the replay did, after frame {driver.FramesRun}");
            return GameHost.ExitReplayParted;
        }
        if (fault is null)
        {
            stdout.WriteLine($"{Prefix}the recording stopped on {crash.Type}: {crash.Message} after frame {crash.Frames}; the replay played past it to frame {driver.FramesRun}");
            return GameHost.ExitReplayParted;
        }
        // Count, type and message must all agree: the same exception after frame 299 instead of
        // 300 is another fault. FullName can be null, and then Name stands in.
        var same = driver.FramesRun == crash.Frames && (fault.GetType().FullName ?? fault.GetType().Name) == crash.Type && fault.Message == crash.Message;
        if (!same)
        {
            stdout.WriteLine($"{Prefix}the recording stopped on {crash.Type}: {crash.Message} after frame {crash.Frames}; the replay on another fault");
            return GameHost.ExitReplayParted;
        }
        // The same fault reached through a different state does not count as the crash reproduced.
        if (parted is long frame)
        {
            stdout.WriteLine($"{Prefix}the same fault, but the replay parted from the recording at frame {frame}");
            return GameHost.ExitReplayParted;
        }
        stdout.WriteLine($"{Prefix}the replay stopped where the recording did: after frame {crash.Frames}, on the same fault");
        return GameHost.ExitOk;
    }

    /// <summary>
    /// Cuts at the first line feed and drops a carriage return before it; text without a line feed
    /// is kept whole. For an exception's text this leaves out the stack trace.
    /// </summary>
    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }

    /// <summary>
    /// Walks to the end of the longer text, so a missing line also counts: recorded lines A, B
    /// against a played A alone gives recorded "B", played "(nothing)".
    /// </summary>
    private static string FirstDifference(string recorded, string played)
    {
        var a = recorded.Split('\n');
        var b = played.Split('\n');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : "(nothing)";
            var y = i < b.Length ? b[i] : "(nothing)";
            if (x != y) return $"recorded \"{ScriptText.Escape(x, 200)}\", played \"{ScriptText.Escape(y, 200)}\"";
        }
        return "in their line ends";
    }

    /// <summary>What the recording's header says the session was started with.</summary>
    private sealed record Facts(int Seed, int Scene, bool Headless, bool Offline, DateOnly? Date, DateTimeOffset Started, bool WindowGiven, bool RenderScaleGiven, long FaultFrame,
        GameMode? Mode)
    {
        /// <summary>
        /// On false, facts is null and must not be used, and problem holds the end of Run's
        /// message. Checking here turns a bad header into a usage error before a world exists.
        /// </summary>
        public static bool TryRead(Recording r, out Facts facts, out string problem)
        {
            facts = null!;
            problem = "";
            // The range is checked before the cast below: 2147483648 is refused instead of
            // wrapping to a negative seed.
            if (r.Number(SessionHeader.Seed) is not long seed || seed is < int.MinValue or > int.MaxValue)
            {
                problem = "its header has no seed";
                return false;
            }
            if (r.Number(SessionHeader.Scene) is not long scene || !GameHost.RegisteredScenes().Contains((int)scene))
            {
                problem = $"its start scene {ScriptText.Quote(r[SessionHeader.Scene] ?? "")} is not one of this build's";
                return false;
            }
            // The exact format SessionHeader writes. A missing value is null, which fails to parse
            // and is refused too.
            if (!DateTimeOffset.TryParseExact(r[SessionHeader.Started], "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var started))
            {
                problem = "its header has no start time";
                return false;
            }
            DateOnly? date = null;
            // Empty or missing means the session had no set date; a value that is there must
            // parse.
            if (r[SessionHeader.Date] is { Length: > 0 } day)
            {
                if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                {
                    problem = $"its calendar day {ScriptText.Quote(day)} is not YYYY-MM-DD";
                    return false;
                }
                date = d;
            }
            GameMode? mode = null;
            if (r[SessionHeader.Mode] is { Length: > 0 } named)
            {
                // TryParse also accepts bare numbers, even ones no mode has, so IsDefined is
                // needed to refuse those.
                if (!Enum.TryParse<GameMode>(named, ignoreCase: false, out var m) || !Enum.IsDefined(m))
                {
                    problem = $"its mode {ScriptText.Quote(named)} is not one of this build's";
                    return false;
                }
                mode = m;
            }
            // Flags are true only for "1", so a missing one reads as false. Without a fault frame,
            // -1 stands for none.
            facts = new Facts((int)seed, (int)scene, r[SessionHeader.Headless] == "1", r[SessionHeader.Offline] == "1", date, started,
                r[SessionHeader.WindowGiven] == "1", r[SessionHeader.RenderScaleGiven] == "1", r.Number(SessionHeader.FaultFrame) ?? -1, mode);
            return true;
        }
    }
}
