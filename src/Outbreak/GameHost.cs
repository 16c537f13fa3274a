/*
 * Takes the executable from its command line to an exit code. Run answers the requests that need
 * no game, then checks the script, scene, data folder, display and instance lock in that order
 * before it calls Play. Play sets up logging, preferences, the backend, the recorder and the
 * world, steps a FrameDriver until it should stop, and turns each ending into an exit code. The
 * unhandled-exception and Ctrl+C handlers share Play's locals from other threads, and its finally
 * block takes the set-up down in a deliberate order.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Desktop;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Replay;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game;
using Outbreak.Game.Core;
using Outbreak.Sdk.Analytics;

namespace Outbreak.Host;

/// <summary>Start-up, the run loop and shutdown of the executable.</summary>
internal static class GameHost
{
    public const int ExitOk = 0;
    /// <summary>
    /// The arguments were accepted but the work failed: an icon not written, no display, a refused
    /// lock, a window that would not open, or an unexpected error.
    /// </summary>
    public const int ExitFailure = 1;
    /// <summary>
    /// Something the caller has to change: bad arguments, an unreadable or unparsable script, an
    /// unknown scene, or a data folder that cannot be created.
    /// </summary>
    public const int ExitUsage = 2;
    /// <summary>
    /// Kept apart from ExitFailure so that a caller can tell a failed script from a crash of the
    /// game.
    /// </summary>
    public const int ExitScriptFailed = 3;
    public const int ExitReplayParted = 4;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?> environment)
    {
        var options = HostOptions.Parse(args, environment, out var error);
        if (options is null)
        {
            stderr.WriteLine(error);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.Write(HostOptions.HelpText);
            return ExitOk;
        }
        if (options.IconPath is string iconPath)
        {
            var full = Path.GetFullPath(iconPath);
            // The path picks the format: an icon path gets the Paint function itself and an
            // encoder, while another path gets one PNG painted at 256.
            if (IconFile.IsIcoPath(full) ? IconFile.TryWrite(full, Outbreak.Game.Art.AppIcon.Paint, RaylibBackend.EncodePng) : RaylibBackend.TryExportPng(Outbreak.Game.Art.AppIcon.Paint(256), full)) return ExitOk;
            stderr.WriteLine($"--write-icon: could not write {ScriptText.Quote(iconPath, ScriptText.LongPrefix)}");
            return ExitFailure;
        }
        if (options.Version)
        {
            stdout.WriteLine($"Outbreak Formula {GameVersion.Text}");
            return ExitOk;
        }

        // Playback branches off here, before this method creates the data folder or takes the
        // instance lock.
        if (options.ReplayPath is not null) return ReplayRun.Run(options, stdout, stderr, environment);

        // Everything that can be checked is checked before a window opens or a file is written.
        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath is string scriptPath)
        {
            string text;
            try
            {
                text = ScriptFile.Read(scriptPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"--script: cannot read {ScriptText.Quote(scriptPath, 200)}: {ScriptText.Escape(ex.Message, 300)}");
                return ExitUsage;
            }
            try
            {
                // The whole script is parsed now, so a mistake in its last line is reported before
                // the game starts.
                script = ScriptParser.Parse(text);
            }
            catch (ScriptParseException ex)
            {
                stderr.WriteLine(ex.Message);
                return ExitUsage;
            }
        }

        var sceneIndices = RegisteredScenes();
        // Compared with the indices the game registers, not with a range, so a gap in the
        // numbering is refused as well.
        if (!sceneIndices.Contains(options.Scene))
        {
            stderr.WriteLine($"--scene: no scene has build index {options.Scene} (there are {string.Join(", ", sceneIndices)})");
            return ExitUsage;
        }

        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Name what chose the folder: the player may never have given --data-dir.
            var folder = ScriptText.Quote(options.DataDir, ScriptText.LongPrefix);
            stderr.WriteLine(options.DataDirSource == "--data-dir"
                ? $"--data-dir: cannot create {folder}: {ScriptText.Escape(ex.Message, 300)}"
                : $"cannot create the data folder {folder} (from {options.DataDirSource}): {ScriptText.Escape(ex.Message, 300)}; start with --data-dir DIR to use another");
            return ExitUsage;
        }

        // A headless run opens no window, so it skips the probe and can start where there is no
        // display.
        if (!options.Headless && !DisplayProbe.TryReach(environment, out var noDisplay))
        {
            stderr.WriteLine(noDisplay);
            PlayerMessage.NoDisplay(noDisplay).Show(options, environment);
            return ExitFailure;
        }

        // Taken after the folder exists, and held by the using until Play has returned, so its
        // finally block has closed the preferences and the log file before another instance can
        // get the lock.
        using var instance = InstanceLock.TryAcquire(options.DataDir, out var lockError);
        if (instance is null)
        {
            stderr.WriteLine(lockError);
            PlayerMessage.StartRefused(lockError).Show(options, environment);
            return ExitFailure;
        }

        // The lock's note travels along instead of being logged here, because the log sinks are
        // added inside Play.
        return Play(options, script, stderr, environment, instance.Note);
    }

    /// <summary>The run a level started from the command line plays, chosen as the menu would.</summary>
    internal static void ChooseMode(GameMode? mode)
    {
        // Null matches no case and leaves RunSetup as it stands.
        switch (mode)
        {
            case GameMode.Survival:
                RunSetup.ChooseSurvival();
                break;
            case GameMode.Daily:
                RunSetup.ChooseDaily(App.Today);
                break;
            case GameMode.Mission:
                RunSetup.ChooseMission();
                break;
        }
    }

    /// <summary>
    /// Run calls this before the data folder is created, so the probe world gets in-memory
    /// preferences and leaves the player's save alone. The indices are copied into a sorted array
    /// before the world is disposed, and the sorted list also serves the error message.
    /// </summary>
    internal static int[] RegisteredScenes()
    {
        // A throwaway world only to read the build order the game registers.
        using var probe = new World(new WorldOptions { Prefs = SqlitePrefs.OpenInMemory() });
        GameScenes.Register(probe.Scenes);
        return [.. probe.Scenes.BuildIndices.Order()];
    }

    /// <summary>
    /// Expects the checks in Run to have passed: the data folder exists and the caller holds the
    /// instance lock. A null script means a run without one.
    /// </summary>
    private static int Play(HostOptions options, IReadOnlyList<ScriptCommand>? script, TextWriter stderr, Func<string, string?> environment, string? lockNote)
    {
        // Only what the script's expect-log asks for is remembered, however long the run.
        var watch = LogWatch.Start(script is null ? [] : ScriptPlayer.ExpectedLogTexts(script));
        // Kept in a variable because a script failure removes this sink early, to print its
        // message only once.
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        // Holds the recent log lines that a crash report ends with.
        var tail = new LogTail();
        Log.AddSink(tail);
        // Declared ahead of the handler that captures them; both stay null until start-up gets
        // that far, so a fault during start-up must cope with null.
        FrameDriver? driver = null;
        SessionRecorder? recorder = null;
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            // Another thread's fault ends the process; leave the report (and the recording up to here) before it goes.
            if (e.ExceptionObject is not Exception ex) return;
            // Pairs with the Volatile.Write below, as this handler may run on another thread while
            // start-up is still setting the recorder.
            var recording = Volatile.Read(ref recorder);
            // The recording is finished first because CrashReport.Write copies the file beside the
            // report.
            recording?.Crash(driver?.FramesRun ?? 0, ex);
            PlayerMessage.Crash(ex.Message, CrashReport.Write(options.DataDir, ex, "", tail.Lines(), DateTime.UtcNow, recording: recording?.Path)).Show(options, environment);
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        // A run without the test variable gets -1 here; the value also goes into the recording's
        // header.
        var faultAt = TestFaultFrame(environment);
        // A log file that cannot be written says so once on standard error; play goes on.
        var file = new RollingFileLogSink(options.LogDir, AppendOnlyFile.Open);
        Log.AddSink(file);

        IBackend? backend = null;
        World? world = null;
        SqlitePrefs? prefs = null;
        ScriptPlayer? player = null;
        var digest = new GameStateDigest();
        // Set in the catch block but shown at the very end of the finally block, since the box
        // waits for the player and the game window should be gone by then.
        PlayerMessage? farewell = null;
        var interrupted = 0;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // First Ctrl+C quits the normal way (quit callbacks save); a second one ends the process.
            if (Interlocked.Increment(ref interrupted) == 1) e.Cancel = true;
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            // Every session has a seed and a start time of its own, so its recording can play it back.
            var seed = options.Seed ?? Random.Shared.Next();
            // Read once and given to both the recording's header and the world's SessionClock, so
            // the two agree on the start time.
            var started = DateTimeOffset.Now;
            Log.Info($"Outbreak starting: data {Path.GetFullPath(options.DataDir)}, {(options.Headless ? "headless" : $"window {options.Width}x{options.Height}{(options.Fullscreen ? " fullscreen" : "")}")}, scene {options.Scene}" +
                     $"{(options.Offline ? ", offline" : "")}{(options.FixedStep ? ", fixed step" : "")}{(options.ShotsOnly ? ", drawing screenshots only" : "")}{(options.Still ? ", loops held still" : "")}{(options.Date is DateOnly d ? $", date {d:yyyy-MM-dd}" : "")}{(options.Mode is GameMode m ? $", mode {m}" : "")}, seed {seed}{(options.ScriptPath is string p ? $", script {p}" : "")}");
            if (lockNote is not null) Log.Info($"instance lock: {lockNote}");

            // The pictures and sounds get painted on a worker while the window opens and the start screen waits.
            if (!options.Headless) Outbreak.Game.ArtWarmup.Start();
            prefs = SqlitePrefs.Open(options.DataDir);
            IPlatform platform = options.Headless ? new RecordingPlatform(options.Offline, options.Date) : new DesktopPlatform(options.Offline, options.Date);
            // A window that will not open gets its own message and exit here, without a crash
            // report; the outer finally block still cleans up.
            try
            {
                backend = options.Headless
                    ? new HeadlessBackend(new System.Numerics.Vector2(options.Width, options.Height))
                    : new RaylibBackend(options.Width, options.Height, options.Fullscreen, true, followScreenScale: !options.WindowGiven) { RenderScale = options.RenderScale };
                if (backend is RaylibBackend window) window.SetIcon(Outbreak.Game.Art.AppIcon.Paint(64));
                if (backend.Gamepad is { } pad) GamepadMappingLoader.Load(pad, Environment.GetEnvironmentVariable(GamepadMappingLoader.EnvironmentVariable), options.DataDir);
            }
            catch (Exception ex)
            {
                Log.Error($"cannot open the game window: {ex}");
                stderr.WriteLine($"cannot open the game window: {ex.Message}");
                PlayerMessage.WindowFailed(ex.Message).Show(options, environment);
                return ExitFailure;
            }

            // The save as it stands before anything of this session touches it.
            if (ReplayFolder.Prepare(options.DataDir, started.UtcDateTime) is string replayPath)
            {
                // Published with a volatile write for the unhandled-exception handler. Start can
                // return null, and without a replay path it is not called, so later uses of the
                // recorder allow for null and the session simply goes unrecorded.
                Volatile.Write(ref recorder, SessionRecorder.Start(replayPath, SessionHeader.Of(options, seed, started, faultAt, backend.WindowSize), prefs, digest));
                if (recorder is not null) Log.Info($"replay: recording this session to {recorder.Path}");
            }

            var analytics = new Outbreak.Sdk.Analytics.AnalyticsSettings { DataDir = options.DataDir };
            // The world gets the same seed, preferences and platform that were set up above; the
            // seed must match the one in the recording's header for playback to follow the
            // session.
            world = EngineBootstrap.CreateWorld(new WorldOptions
            {
                Platform = platform,
                Prefs = prefs,
                Seed = seed,
                Headless = options.Headless,
                Services = [analytics, new SessionClock(started), new ScreenCapture(Path.Combine(options.DataDir, "screenshots"))],
            }, backend);
            // A size or mode asked for on the command line holds for this run over the stored options.
            if (world.GetSystem<DisplaySystem>() is { } display)
            {
                display.HostFixesWindow = options.WindowGiven;
                display.HostFixesRenderScale = options.RenderScale is not null;
            }
            world.Clock.HoldLoops = options.Still;
            GameScenes.Register(world.Scenes);
            world.Scenes.Pacer = recorder;
            // Begin stands between registering the scenes and entering the first one, so the
            // recorder is attached before the mode is chosen and any scene runs.
            recorder?.Begin(world);
            ChooseMode(options.Mode);
            // Comes after ChooseMode, so the first scene finds the run already chosen.
            world.Scenes.SwitchNow(options.Scene);

            driver = new FrameDriver(world, backend)
            {
                Recorder = recorder,
                FixedFrameTime = options.FixedStep ? HeadlessBackend.FrameTime : null,
                DrawOnlyScreenshots = options.ShotsOnly,
            };
            if (script is not null)
            {
                player = new ScriptPlayer(script, watch);
                // Subscribed before the driver receives the script, so no command acts on the
                // world without being noted.
                if (recorder is not null) player.ActedOnWorld += recorder.NoteCommand;
                driver.Script = player;
            }

            // Starts as null so that the first frame counts as a change. The comparison is by
            // reference, so a scene loaded again as a new object is logged again.
            Scene? shown = null;
            var reason = "quit";
            while (!driver.ShouldStop)
            {
                // Checked between frames, so the frame in progress when Ctrl+C arrives is
                // completed first.
                if (Volatile.Read(ref interrupted) > 0)
                {
                    Log.Info("interrupted: quitting");
                    reason = "interrupted";
                    world.RequestQuit();
                    break;
                }
                try
                {
                    driver.RunFrame();
                    if (!ReferenceEquals(shown, world.Scenes.Active))
                    {
                        // Start-up and loading times are measured up to this line.
                        shown = world.Scenes.Active;
                        Log.Info($"first frame of scene {shown.BuildIndex} ({shown.Name}) drawn");
                    }
                    // Throws an InvalidOperationException, which the catch below does not take, so
                    // it reaches the outer crash handling.
                    ThrowTestFault(driver, faultAt);
                }
                catch (ScriptFailedException ex)
                {
                    // Into the log file, and once (without a time stamp) onto standard error.
                    Log.RemoveSink(console);
                    Log.Error(ex.Message);
                    stderr.WriteLine(ex.Message);
                    stderr.Flush();
                    recorder?.Finish("script failed: " + ex.Message, Describe(digest, world));
                    // Exit at once: no quit callbacks, so nothing the failure left behind is saved over.
                    return ExitScriptFailed;
                }
                // A finished script is detached but does not end the run; the loop goes on until
                // the driver says to stop.
                if (player is { IsFinished: true }) driver.Script = null;
                // Checked after the frame has run: with a limit of 600, the quit is requested once
                // FramesRun reaches 600. The QuitRequested test keeps the request and its log line
                // from repeating if the loop needs further passes.
                if (options.Frames is long limit && driver.FramesRun >= limit && !world.QuitRequested)
                {
                    Log.Info($"ran {limit} frames: quitting");
                    world.RequestQuit();
                }
            }

            // A close request counts as the reason only when nothing had already asked the world
            // to quit.
            if (backend.CloseRequested && !world.QuitRequested) reason = "window closed";
            Log.Info(reason == "window closed" ? "window closed: quitting" : "quitting");
            // The digest is taken before Shutdown, so it describes the state play ended in and not
            // what the quit callbacks leave behind.
            recorder?.Finish(reason, Describe(digest, world));
            world.Shutdown();
            return ExitOk;
        }
        catch (Exception ex)
        {
            // Logged before tail.Lines() is read below, so the report's last log lines can include
            // this error.
            Log.Error($"the game stopped on an unexpected error: {ex}");
            // As in the handler above, the recording must be finished before the report copies it.
            // A frame count of 0 stands in when the driver was not yet made.
            recorder?.Crash(driver?.FramesRun ?? 0, ex);
            var report = CrashReport.Write(options.DataDir, ex, (backend as RaylibBackend)?.Renderer ?? "", tail.Lines(), DateTime.UtcNow, recording: recorder?.Path);
            stderr.WriteLine($"the game stopped on an unexpected error: {ex.Message}");
            if (report is null) stderr.WriteLine("no crash report could be written: neither the data folder nor the temporary folder would take it");
            else if (Path.GetDirectoryName(report) != Path.GetFullPath(options.DataDir).TrimEnd(Path.DirectorySeparatorChar))
                stderr.WriteLine($"a crash report was written to {report} (the data folder would not take it)");
            else stderr.WriteLine($"a crash report was written to {report}");
            // A box waits until the window is closed; without one, the window itself tells the player.
            if (PlayerMessage.CanShow(options, environment)) farewell = PlayerMessage.Crash(ex.Message, report);
            else if (backend is RaylibBackend window && !window.CloseRequested)
            {
                // Needs the window still open, so it has to happen here, before the finally block
                // disposes the backend.
                window.ShowMessage("Outbreak Formula stopped on an error",
                    [ex.Message, "", report is null ? "No report could be written." : $"A report was saved to {report}.", "Your progress up to the last save is kept.", "", "Press any key to close."],
                    TimeSpan.FromSeconds(60));
            }
            return ExitFailure;
        }
        finally
        {
            // The handlers go first: from here Ctrl+C ends the process in the default way, and a
            // fault on another thread no longer reaches a recorder that is being disposed.
            Console.CancelKeyPress -= onCancel;
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            recorder?.Dispose();
            player?.Dispose();
            // World.Dispose would run the quit callbacks; after a script failure only the resources go.
            if (world is not null && world.QuitRequested) world.Dispose();
            // Closed after the world, whose quit callbacks may still save through these
            // preferences.
            prefs?.Dispose();
            backend?.Dispose();
            // The sinks stay until the resources above are disposed, so messages from that work
            // are still logged; the file sink leaves the log before it is disposed, so nothing is
            // written to a closed file.
            Log.RemoveSink(console);
            Log.RemoveSink(tail);
            Log.RemoveSink(file);
            file.Dispose();
            watch.Dispose();
            // Last of all, because it may block until the player closes the box.
            farewell?.Show(options, environment);
        }
    }

    // The end of a session is no place for a new fault: a digest that fails is a line saying so.
    private static string Describe(GameStateDigest digest, World world)
    {
        try
        {
            return digest.Describe(world);
        }
        catch (Exception ex)
        {
            // The exception's type and message also go into the returned text, so the recording
            // itself shows why its digest is missing.
            Log.Error($"replay: the state's digest failed: {ex}");
            return $"no digest: {ex.GetType().Name}: {ex.Message}\n";
        }
    }

    /// <summary>A QA switch: a fault outside every component, which only the crash path can catch (docs/automation.md).</summary>
    internal static long TestFaultFrame(Func<string, string?> environment) =>
        long.TryParse(environment(TestFaultVariable), out var f) && f > 0 ? f : -1;

    internal const string TestFaultVariable = "OUTBREAK_TEST_FAULT_FRAME";

    /// <summary>
    /// With the variable set to 120, this throws after the frame that brings FramesRun to 120. A
    /// missing, unreadable, zero or negative value became -1, which no frame count equals.
    /// </summary>
    internal static void ThrowTestFault(FrameDriver driver, long faultAt)
    {
        if (driver.FramesRun == faultAt) throw new InvalidOperationException($"test fault at frame {faultAt}");
    }
}
