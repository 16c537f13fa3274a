using System.Numerics;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Automation;

public sealed class HeadlessSessionOptions
{
    /// <summary>Keep prefs in DATA_DIR/prefs.db here (left in place afterwards). When null, see <see cref="PersistentPrefs"/>.</summary>
    public string? DataDir { get; init; }

    /// <summary>Without a data folder: true puts prefs.db in a fresh temporary folder removed on dispose; false keeps them in memory.</summary>
    public bool PersistentPrefs { get; init; }

    public bool Offline { get; init; }

    /// <summary>The calendar day the game sees; null follows the clock.</summary>
    public DateOnly? Date { get; init; }

    public int? Seed { get; init; } = 1;

    public Vector2 WindowSize { get; init; } = new(1280, 720);

    /// <summary>Keep only the newest this many log lines (long runs); null keeps every line for the test to read.</summary>
    public int? LogCapacity { get; init; }
}

/// <summary>
/// Real scenes with a manual clock for tests: load a scene, step frames or seconds, click named
/// elements, type, read prefs and captured log lines, or play a whole script. Input goes through
/// the same path as the executable's (script layer, commit, UI routing).
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    private readonly string? tempDir;
    private readonly FrameDriver driver;

    public HeadlessSession(Action<SceneManager>? registerScenes = null, HeadlessSessionOptions? options = null)
    {
        options ??= new HeadlessSessionOptions();
        Log = Diagnostics.Log.Capture(options.LogCapacity);
        if (options.DataDir is null && options.PersistentPrefs)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "outbreak-session-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(tempDir);
        }
        DataDir = options.DataDir ?? tempDir;
        IPrefsStore prefs = DataDir is null ? SqlitePrefs.OpenInMemory() : SqlitePrefs.Open(DataDir);
        Platform = new RecordingPlatform(options.Offline, options.Date);
        Backend = new HeadlessBackend(options.WindowSize);
        World = EngineBootstrap.CreateWorld(new WorldOptions { Platform = Platform, Prefs = prefs, Seed = options.Seed, Headless = true }, Backend);
        driver = new FrameDriver(World, Backend);
        registerScenes?.Invoke(World.Scenes);
    }

    public World World { get; }

    public HeadlessBackend Backend { get; }

    public RecordingPlatform Platform { get; }

    public IPrefsStore Prefs => World.Prefs;

    /// <summary>Every log line since the session started (the newest <see cref="HeadlessSessionOptions.LogCapacity"/> when set).</summary>
    public LogCapture Log { get; }

    /// <summary>Where prefs.db lives, or null when prefs are in memory.</summary>
    public string? DataDir { get; }

    /// <summary>A script's quit ran: the world has been shut down the normal way.</summary>
    public bool HasQuit { get; private set; }

    public long FramesRun => driver.FramesRun;

    /// <summary>Told every frame's input and end, as the executable tells a session's recording; null records nothing.</summary>
    public IFrameRecorder? Recorder
    {
        get => driver.Recorder;
        set => driver.Recorder = value;
    }

    public void Load(int buildIndex) => World.Scenes.SwitchNow(buildIndex);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++) driver.RunFrame();
    }

    /// <summary>Runs whole 1/60 s frames until that much unscaled time has passed.</summary>
    public void RunFor(float seconds)
    {
        if (seconds > 0f) Play(new ScriptCommand(0, ScriptVerbs.Wait) { Seconds = seconds });
    }

    public SceneObject? Find(string name) => SceneQuery.Find(World, name);

    public bool IsShown(string name) => Find(name) is { } o && SceneQuery.IsShown(o);

    public string? TextOf(string name) => Find(name) is { } o ? SceneQuery.TextOf(o) : null;

    /// <summary>Presses and releases the left button on the element's centre (two frames).</summary>
    /// <exception cref="ScriptFailedException">No active element has that name.</exception>
    public void Click(string name) => Play(new ScriptCommand(0, ScriptVerbs.Click) { Name = name });

    /// <summary>Clicks at a point of the 1920x1080 reference space.</summary>
    public void ClickAt(float x, float y) => Play(new ScriptCommand(0, ScriptVerbs.ClickAt) { Point = new Vector2(x, y) });

    /// <summary>Types the text into whatever has keyboard focus (one frame).</summary>
    public void Type(string text) => Play(new ScriptCommand(0, ScriptVerbs.Type) { Text = text });

    /// <summary>Taps a key (down one frame, up the next) or holds it for <paramref name="holdSeconds"/>.</summary>
    public void Key(Key key, float holdSeconds = 0f) => Play(new ScriptCommand(0, ScriptVerbs.Key) { Key = key, Seconds = holdSeconds });

    /// <summary>Turns the mouse wheel by that many steps (one frame).</summary>
    public void Wheel(float steps) => Play(new ScriptCommand(0, ScriptVerbs.Wheel) { FloatValue = steps });

    /// <summary>Taps a gamepad button (down one frame, up the next) or holds it, through the script layer.</summary>
    public void Pad(GamepadButton button, float holdSeconds = 0f) =>
        Play(new ScriptCommand(0, ScriptVerbs.Pad) { PadButton = button, Seconds = holdSeconds });

    /// <summary>Tilts a stick (-1..1 each way) for that long, through the script layer.</summary>
    public void Stick(bool right, Vector2 tilt, float seconds) =>
        Play(new ScriptCommand(0, ScriptVerbs.Stick) { RightStick = right, Point = tilt, Seconds = seconds });


    public void Look(float dx, float dy) => Play(new ScriptCommand(0, ScriptVerbs.Look) { Point = new Vector2(dx, dy) });

    public void Mouse(bool down, MouseButton button = MouseButton.Left) =>
        Play(new ScriptCommand(0, ScriptVerbs.Mouse) { Down = down, Button = button });

    /// <summary>Parses and plays a whole script; a quit in it shuts the world down the normal way.</summary>
    /// <exception cref="ScriptParseException">The script does not parse; nothing ran.</exception>
    /// <exception cref="ScriptFailedException">An expectation failed or a NAME was missing.</exception>
    public void Run(string scriptText) => Play(ScriptParser.Parse(scriptText));

    public void Play(params ScriptCommand[] commands) => Play((IReadOnlyList<ScriptCommand>)commands);

    /// <summary>Told each played command that acted on the world itself, as the executable tells a recording.</summary>
    public event Action<ScriptCommand>? ActedOnWorld;

    public void Play(IReadOnlyList<ScriptCommand> commands)
    {
        if (HasQuit) throw new InvalidOperationException("the session has quit");
        using var player = new ScriptPlayer(commands, Log);
        player.ActedOnWorld += c => ActedOnWorld?.Invoke(c);
        driver.Script = player;
        try
        {
            while (true)
            {
                player.RunImmediate(World);
                if (player.IsFinished || World.QuitRequested) break;
                driver.RunFrame();
                if (player.DoneAfterThisFrame || World.QuitRequested) break;
            }
        }
        finally
        {
            driver.Script = null;
        }
        if (player.Quit)
        {
            HasQuit = true;
            World.Shutdown();
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Backend.Dispose();
        Log.Dispose();
        if (tempDir is not null)
        {
            try
            {
                Directory.Delete(tempDir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
