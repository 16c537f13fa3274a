using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Replay;

/// <summary>
/// Plays a recording back into a world: its backend (<see cref="Wrap(IBackend)"/>) hands each frame the recorded input and
/// frame time, as its script it runs the recorded lines that acted on the world before their frames, and as the
/// scenes' pacer it takes background loads up on their recorded frames. The host steps the frames and compares.
/// </summary>
public sealed class Playback : IFrameScript, ILoadPacer
{
    private readonly (long Frame, ScriptCommand Command)[] commands;
    private readonly ScriptContext context = new(new NoHistory());
    private int nextCommand;
    private int nextLoad;
    private int nextDisplay;
    private int nextSave;
    private ReplayedPrefs? prefs;

    /// <exception cref="InvalidDataException">A recorded script line does not parse in this build.</exception>
    public Playback(Recording recording)
    {
        Recording = recording;
        Frames = recording.Frames();
        commands = new (long, ScriptCommand)[recording.Commands.Count];
        for (var i = 0; i < commands.Length; i++)
        {
            var c = recording.Commands[i];
            try
            {
                commands[i] = (c.Frame, ScriptParser.ParseLine(0, c.Source));
            }
            catch (ScriptParseException ex)
            {
                throw new InvalidDataException($"the recorded script line {ScriptText.Quote(c.Source, ScriptText.LongPrefix)} does not parse: {ex.Reason}");
            }
        }
        var size = ParseSize(recording[ReplayFormat.WindowKey]) ?? new Vector2(1280, 720);
        Display = new RecordingDisplay((int)size.X, (int)size.Y);
        WindowSize = size;
        ShowDisplays(0);
    }

    public Recording Recording { get; }

    public Recording.FrameStream Frames { get; }

    /// <summary>The frame being played (1-based), once its input has been handed over.</summary>
    public long Frame => Frames.Frame;

    /// <summary>Every recorded frame has been handed over.</summary>
    public bool IsAtEnd => !Frames.HasNext;

    /// <summary>The window's set-up as the game sees it: what the recording says it was, frame by frame.</summary>
    public RecordingDisplay Display { get; }

    /// <summary>The window's size as the session started.</summary>
    public Vector2 WindowSize { get; }

    /// <summary>A backend that plays the recording's input through <paramref name="inner"/>, which still draws (a window) or not (headless).</summary>
    public IBackend Wrap(IBackend inner) => new ReplayBackend(inner, this);

    /// <summary>
    /// <paramref name="store"/> (holding the recorded save) as the game should see it: saving as troubled as it was
    /// when recorded, frame by frame, with the start's notice, whatever the store's own disk says.
    /// </summary>
    public IPrefsStore Wrap(IPrefsStore store)
    {
        prefs = new ReplayedPrefs(store);
        ShowSaveStates(0);
        return prefs;
    }

    /// <summary>Runs the recorded lines due before this frame. A line that fails now escapes as it would in the script.</summary>
    public void Tick(World world, float frameTime)
    {
        context.World = world;
        context.FrameTime = frameTime;
        while (nextCommand < commands.Length && commands[nextCommand].Frame <= Frame)
        {
            var command = commands[nextCommand++].Command;
            foreach (var _ in command.Kind.Run(context, command))
            {
            }
        }
    }

    public string? TakeScreenshotRequest() => null;

    // A replay saves no screenshots of its own.
    public bool ScreenshotPending => false;

    /// <summary>A load switches on the frame it did when recorded, ready or not; never on another.</summary>
    public bool TakeUp(int buildIndex, bool ready)
    {
        var loads = Recording.Loads;
        while (nextLoad < loads.Count && loads[nextLoad].Frame < Frame) nextLoad++;
        if (nextLoad >= loads.Count || loads[nextLoad].Frame != Frame || loads[nextLoad].BuildIndex != buildIndex) return false;
        nextLoad++;
        return true;
    }

    // The set-up recorded after a frame holds from the next one on.
    private void ShowDisplays(long upTo)
    {
        var displays = Recording.Displays;
        for (; nextDisplay < displays.Count && displays[nextDisplay].Frame <= upTo; nextDisplay++)
        {
            Display.Show(displays[nextDisplay].Settings);
            Display.Monitor = displays[nextDisplay].Monitor;
        }
    }

    private void ShowSaveStates(long upTo)
    {
        var saves = Recording.SaveStates;
        for (; prefs is not null && nextSave < saves.Count && saves[nextSave].Frame <= upTo; nextSave++)
        {
            prefs.SaveProblem = saves[nextSave].Problem;
            prefs.StartNotice = saves[nextSave].StartNotice;
        }
    }

    private static Vector2? ParseSize(string? text)
    {
        var parts = text?.Split('x');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0
            ? new Vector2(w, h)
            : null;
    }

    /// <summary>The recorded save's store with the recorded word on saving.</summary>
    private sealed class ReplayedPrefs(IPrefsStore inner) : IPrefsStore
    {
        public string? SaveProblem { get; set; }

        public string? StartNotice { get; set; }

        public IReadOnlyCollection<string> Keys => inner.Keys;

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

        public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);

        public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void SetTogether(IReadOnlyList<PrefChange> changes) => inner.SetTogether(changes);

        public void DeleteAll() => inner.DeleteAll();

        public bool TryGetText(string key, out string text) => inner.TryGetText(key, out text);

        public bool TryGetValue(string key, out PrefChange value) => inner.TryGetValue(key, out value);

        public uint ContentHash() => inner.ContentHash();

        public void RetryPending() => inner.RetryPending();
    }

    private sealed class NoHistory : ILogHistory
    {
        public bool Contains(string text) => false;
    }

    /// <summary>The recorded input over a real backend, which keeps drawing, sounding and measuring text.</summary>
    private sealed class ReplayBackend(IBackend inner, Playback playback) : IBackend
    {
        // The device's own input goes here and is dropped: a window being watched does not steer the game.
        private readonly InputState ignored = new();

        public bool IsHeadless => inner.IsHeadless;

        public bool CloseRequested => inner.CloseRequested;

        public Vector2 WindowSize => playback.Frame == 0 ? playback.WindowSize : playback.Frames.Input.WindowSize;

        public bool IsFocused => playback.Frames.Input.Focused;

        public bool IsMinimized => playback.Frames.Input.Minimized;

        public IDisplay? Display => playback.Display;

        public IAudioOutput Audio => inner.Audio;

        public ITextMeasurer Text => inner.Text;

        public float BeginFrame(InputState input)
        {
            playback.ShowDisplays(playback.Frame);
            playback.ShowSaveStates(playback.Frame);
            playback.Frames.Next();
            input.Replay(playback.Frames.Input);
            try
            {
                // The window still takes its events (closing it ends the replay); what they say is not played.
                ignored.BeginFrame();
                inner.BeginFrame(ignored);
                ignored.Commit();
            }
            catch (Exception ex)
            {
                Log.Error($"replay: the window's own input failed, the recorded input plays on: {ex.Message}");
            }
            return playback.Frames.FrameTime;
        }

        public void Render(World world) => inner.Render(world);

        public bool TrySaveScreenshot(string path, out string error) => inner.TrySaveScreenshot(path, out error);

        public void Dispose() => inner.Dispose();
    }
}
