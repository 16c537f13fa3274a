using System.Globalization;
using Outbreak.Engine.Automation;
using Outbreak.Game.Core;

namespace Outbreak.Host;

/// <summary>The executable's command line.</summary>
internal sealed record HostOptions
{
    /// <summary>
    /// The limits of --window are inclusive: 320x240 passes and 319x240 does not.
    /// </summary>
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSide = 16384;

    /// <summary>
    /// Parse fills this before it reads any argument, so a caller gets a folder even when
    /// --data-dir is absent.
    /// </summary>
    public string DataDir { get; init; } = "";

    /// <summary>Where <see cref="DataDir"/> came from, for messages: "--data-dir", "$XDG_DATA_HOME", "$HOME", ...</summary>
    public string DataDirSource { get; init; } = "";

    /// <summary>Where the log files go: DATA_DIR/logs when --data-dir is given, else the platform's place for logs.</summary>
    public string LogDir { get; init; } = "";

    public bool Headless { get; init; }

    /// <summary>
    /// Parse ensures only that a given number is zero or more; it does not check that a scene with
    /// this index exists.
    /// </summary>
    public int Scene { get; init; }

    public string? ScriptPath { get; init; }

    public bool Offline { get; init; }

    /// <summary>The calendar day the game sees instead of today's (daily challenge tests).</summary>
    public DateOnly? Date { get; init; }

    /// <summary>What a level started from here plays, as if chosen in the menu (null: the mission, until the menu says otherwise).</summary>
    public GameMode? Mode { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>--window or --fullscreen was given: the stored window options wait for another run.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>
    /// Null means that --seed was not given, which keeps that case apart from a given 0. Negative
    /// seeds are accepted.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>Stop after this many frames (quitting the normal way); for smoke runs.</summary>
    public long? Frames { get; init; }

    /// <summary>Every frame advances the game by 1/60 s, as headless frames do, whatever time it took (reference pictures).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Looping decorations (the focus ring's pulse, glows) hold still, so a picture does not depend on when it is taken.</summary>
    public bool Still { get; init; }

    /// <summary>Only the frames a script's screenshot saves are drawn (with <see cref="FixedStep"/>: quick reference pictures).</summary>
    public bool ShotsOnly { get; init; }

    /// <summary>Share of the window the 3D pass is drawn at; null lets the backend choose (less under a software renderer).</summary>
    public float? RenderScale { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>Write the game's icon as a PNG and quit (packaging).</summary>
    public string? IconPath { get; init; }

    /// <summary>Play this recording (or the one a crash report names) back instead of a session of its own.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>How many times the recorded speed a replay in a window plays at.</summary>
    public float? ReplaySpeed { get; init; }

    /// <summary>The options a replay takes from its recording instead, so none of them may be given with it.</summary>
    private static readonly string[] RecordedOptions =
        ["--data-dir", "--scene", "--script", "--offline", "--date", "--window", "--fullscreen", "--seed", "--frames", "--render-scale"];

    public const string HelpText =
        """
        Usage: Outbreak [options]

          --data-dir DIR    where the preferences database, logs and analytics events live
                            (default: Linux $XDG_DATA_HOME/outbreak-formula, else ~/.local/share/outbreak-formula,
                            logs in $XDG_STATE_HOME/outbreak-formula/logs; Windows %APPDATA%\Outbreak Formula;
                            macOS ~/Library/Application Support/Outbreak Formula)
          --headless        no window, no GPU, no audio device: fixed 1/60 s frames as fast as it can
          --scene N         start at build index N instead of 0 (0 first scene, 1 menu, 2 level, 3 ad test screen)
          --script FILE     play the script, then keep running unless it ends with quit
          --offline         the platform reports the network as not reachable
          --date YYYY-MM-DD the calendar day the game sees (the daily challenge's day) instead of today
          --mode MODE       what the level plays when started with --scene 2: mission, survival or daily
                            (the daily challenge of the --date's day), as if chosen in the menu
          --window WxH      window size (default 1280x720, resizable)
          --fullscreen      fullscreen window
          --seed N          seed of the engine's random numbers, for repeatable runs
          --frames N        quit the normal way after N frames (smoke runs)
          --fixed-step      in a window too, every frame advances the game by 1/60 s however long it
                            took, so a script replays the same frames on every run (reference pictures)
          --shots-only      in a window, draw only the frames a script's screenshot saves; with
                            --fixed-step the pictures come out as when every frame is drawn, sooner
          --still           decorations that loop while shown (the focus ring's pulse, the daily bonus's
                            glow) hold still, so a screenshot does not depend on when it is taken
          --version         prints the game's version
          --write-icon FILE writes the game's icon as a 256x256 PNG (for packaging) and quits; a FILE
                            ending in .ico gets the Windows icon, at every size from 16 to 256
          --render-scale S  draw the 3D view at S (0.25 to 1) of the window's size and stretch it; the
                            HUD keeps every pixel (default 1, and 0.75 under a software renderer)
          --replay FILE     play a recording (DATA_DIR/replays/*.replay, or a crash report) back from the save it
                            carries, headless as fast as it can or in a window at the recorded speed, and compare
                            the game's state with the recorded one
          --replay-speed N  a replay in a window plays N times the recorded speed (0.1 to 100)
          --help            prints this table

        Exit codes: 0 quit or window closed (a replay: it went as recorded), 1 the game stopped on an error,
        2 bad option, script that does not parse or file that is not a recording, 3 failed script expectation
        or missing object, 4 a replay parted from its recording.
        """;

    /// <summary>Parses the arguments; on failure returns null and one line naming the bad option.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error) =>
        Parse(args, environment, CurrentPlatform(), out error);

    /// <param name="accountHome">The account's home folder as the system keeps it (<see cref="AccountHome.Find"/> unless given).</param>
    public static HostOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, HostPlatform platform, out string? error, Func<string?>? accountHome = null)
    {
        var o = ParseArgs(args, out error);
        if (o is null || o.Help || o.Version || o.IconPath is not null || o.DataDirSource.Length > 0) return o;
        // A replay plays in a temporary folder of its own and needs none of the player's.
        if (o.ReplayPath is not null) return o;
        return WithDefaultFolders(o, environment, platform, accountHome ?? AccountHome.Find, out error);
    }

    private static HostOptions? ParseArgs(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    continue;
                case "--version":
                    o = o with { Version = true };
                    continue;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--fixed-step":
                    o = o with { FixedStep = true };
                    break;
                case "--shots-only":
                    o = o with { ShotsOnly = true };
                    break;
                case "--still":
                    o = o with { Still = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true, WindowGiven = true };
                    break;
                case "--data-dir" or "--scene" or "--script" or "--window" or "--seed" or "--frames" or "--write-icon" or "--render-scale" or "--date" or "--mode"
                    or "--replay" or "--replay-speed":
                {
                    var value = inline;
                    if (value is null)
                    {
                        if (i + 1 >= args.Count)
                        {
                            error = $"{arg}: missing value";
                            return null;
                        }
                        value = args[++i];
                    }
                    var next = WithValue(o, arg, value, out error);
                    if (next is null) return null;
                    o = next;
                    continue;
                }
                default:
                    // Whatever was typed is shown short and escaped, so it can neither flood nor drive the terminal.
                    error = arg.StartsWith('-') ? $"{ScriptText.Escape(arg)}: unknown option (see --help)" : $"{ScriptText.Escape(arg)}: unexpected argument (see --help)";
                    return null;
            }

            if (inline is not null)
            {
                error = $"{arg}: takes no value";
                return null;
            }
        }
        return o.Help || o.Version ? o : CheckReplay(o, args, out error);
    }

    private static HostOptions? CheckReplay(HostOptions o, IReadOnlyList<string> args, out string? error)
    {
        error = null;
        if (o.ReplayPath is null)
        {
            if (o.ReplaySpeed is not null) error = "--replay-speed: only with --replay";
            return error is null ? o : null;
        }
        foreach (var arg in args)
        {
            var name = arg.Split('=', 2)[0];
            if (!RecordedOptions.Contains(name)) continue;
            error = name == "--data-dir"
                ? "--data-dir: a replay plays in a temporary folder of its own, never the player's; give --replay alone, with --headless or --replay-speed"
                : $"{name}: a replay takes it from the recording; give --replay alone, with --headless or --replay-speed";
            return null;
        }
        if (o.ReplaySpeed is not null && o.Headless)
        {
            error = "--replay-speed: a headless replay runs as fast as it can; give it for a replay in a window";
            return null;
        }
        return o;
    }

    private static HostOptions? WithValue(HostOptions o, string option, string value, out string? error)
    {
        error = null;
        switch (option)
        {
            case "--data-dir":
                if (value.Trim().Length == 0)
                {
                    error = "--data-dir: the folder name is empty";
                    return null;
                }
                return o with { DataDir = value, DataDirSource = "--data-dir", LogDir = Path.Combine(value, "logs") };
            case "--script":
                if (value.Length == 0)
                {
                    error = "--script: the file name is empty";
                    return null;
                }
                return o with { ScriptPath = value };
            case "--replay":
                if (value.Trim().Length == 0)
                {
                    error = "--replay: the file name is empty";
                    return null;
                }
                return o with { ReplayPath = value };
            case "--replay-speed":
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var speed) || !(speed >= 0.1f && speed <= 100f))
                {
                    error = $"--replay-speed: {ScriptText.Quote(value)} is not a number from 0.1 to 100";
                    return null;
                }
                return o with { ReplaySpeed = speed };
            case "--write-icon":
                if (value.Trim().Length == 0)
                {
                    error = "--write-icon: the file name is empty";
                    return null;
                }
                return o with { IconPath = value };
            case "--scene":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var scene))
                {
                    error = $"--scene: {ScriptText.Quote(value)} is not a build index";
                    return null;
                }
                return o with { Scene = scene };
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    error = $"--seed: {ScriptText.Quote(value)} is not a whole number";
                    return null;
                }
                return o with { Seed = seed };
            case "--date":
                if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                {
                    error = $"--date: {ScriptText.Quote(value)} is not a day as YYYY-MM-DD";
                    return null;
                }
                return o with { Date = date };
            case "--mode":
                return value switch
                {
                    "mission" => o with { Mode = GameMode.Mission },
                    "survival" => o with { Mode = GameMode.Survival },
                    "daily" => o with { Mode = GameMode.Daily },
                    _ => Fail($"--mode: {ScriptText.Quote(value)} is not mission, survival or daily", out error),
                };
            case "--frames":
                if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = $"--frames: {ScriptText.Quote(value)} is not a positive whole number";
                    return null;
                }
                return o with { Frames = frames };
            case "--render-scale":
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var scale) || !(scale >= 0.25f && scale <= 1f))
                {
                    error = $"--render-scale: {ScriptText.Quote(value)} is not a number from 0.25 to 1";
                    return null;
                }
                return o with { RenderScale = scale };
            case "--window":
            {
                var parts = value.Split('x', 'X');
                if (parts.Length != 2 ||
                    !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                    !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
                {
                    error = $"--window: {ScriptText.Quote(value)} is not WIDTHxHEIGHT (e.g. 1280x720)";
                    return null;
                }
                if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
                {
                    error = $"--window: {w}x{h} is outside {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}";
                    return null;
                }
                return o with { Width = w, Height = h, WindowGiven = true };
            }
            default:
                error = $"{option}: unknown option (see --help)";
                return null;
        }
    }

    private static HostOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Every system that is neither Windows nor macOS is treated as Linux and gets the XDG folders.
    /// </summary>
    public static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows : OperatingSystem.IsMacOS() ? HostPlatform.MacOS : HostPlatform.Linux;

    // The platform's folders for a user's game data and logs; without a usable home folder where one is
    // needed, an error naming the variable, never a folder relative to wherever the game was started.
    private static HostOptions? WithDefaultFolders(HostOptions o, Func<string, string?> environment, HostPlatform platform, Func<string?> accountHome, out string? error)
    {
        error = null;
        var home = Rooted(environment("HOME")) is string h ? (Path: h, Source: "$HOME")
            : Rooted(environment("USERPROFILE")) is string u ? (Path: u, Source: "%USERPROFILE%")
            : Rooted(accountHome()) is string a ? (Path: a, Source: "the account's home folder")
            : ((string Path, string Source)?)null;
        (string Path, string Source)? data = platform switch
        {
            HostPlatform.Windows => Rooted(environment("APPDATA")) is string appData ? (Path.Combine(appData, WindowsFolder), "%APPDATA%")
                : home is { } hw ? (Path.Combine(hw.Path, "AppData", "Roaming", WindowsFolder), hw.Source) : null,
            HostPlatform.MacOS => home is { } hm ? (Path.Combine(hm.Path, "Library", "Application Support", WindowsFolder), hm.Source) : null,
            // A relative XDG path is not valid; ignoring it keeps data out of whatever folder we started in.
            _ => Rooted(environment("XDG_DATA_HOME")) is string xdg ? (Path.Combine(xdg, LinuxFolder), "$XDG_DATA_HOME")
                : home is { } hl ? (Path.Combine(hl.Path, ".local", "share", LinuxFolder), hl.Source) : null,
        };
        if (data is not { } d)
        {
            var given = environment("HOME");
            var why = string.IsNullOrEmpty(given) ? "HOME is not set" : $"HOME is {ScriptText.Quote(given)}, not a full path";
            var set = platform switch { HostPlatform.Windows => "APPDATA", HostPlatform.MacOS => "HOME", _ => "HOME or XDG_DATA_HOME" };
            error = $"no data folder: {why} and the system has no home folder for this account (set {set}, or start with --data-dir DIR)";
            return null;
        }
        // Logs are state, not data, on Linux; elsewhere (or without a home for state) they sit in the data folder.
        var logs = platform == HostPlatform.Linux && (Rooted(environment("XDG_STATE_HOME")) ?? (home is { } hs ? Path.Combine(hs.Path, ".local", "state") : null)) is string state
            ? Path.Combine(state, LinuxFolder, "logs")
            : Path.Combine(d.Path, "logs");
        return o with { DataDir = d.Path, DataDirSource = d.Source, LogDir = logs };
    }

    private const string LinuxFolder = "outbreak-formula";
    /// <summary>
    /// The macOS folder uses this name too.
    /// </summary>
    private const string WindowsFolder = "Outbreak Formula";

    /// <summary>
    /// Gives the path back unchanged, or null when it is missing, blank or relative, so that
    /// callers can chain their fallback with ??.
    /// </summary>
    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
