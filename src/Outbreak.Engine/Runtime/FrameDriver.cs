using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Runtime;

/// <summary>
/// One frame of the host loop, shared by the executable and the headless test host:
/// poll devices → script → commit input → update → draw → screenshots (the script's, the game's) → end of frame.
/// A failure inside a stage is logged and the game goes on; only a script failure escapes.
/// </summary>
public sealed class FrameDriver(World world, IBackend backend)
{
    private string? lastFailure;
    private int repeats;

    public World World { get; } = world;

    public IBackend Backend { get; } = backend;

    /// <summary>Played before each frame's input is committed; null when no script runs.</summary>
    public IFrameScript? Script { get; set; }

    /// <summary>Told each frame's input and end; null when the session is not recorded.</summary>
    public IFrameRecorder? Recorder { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>
    /// Every frame takes this long whatever the backend measured, so a windowed run replays the same frames as a
    /// headless one (a reference picture then shows the same moment of every animation); null follows the clock.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// Only the frames whose screenshot the script asked for are drawn; the others run as headless ones do. With
    /// <see cref="FixedFrameTime"/> the pictures are those every frame drawn would give, in a fraction of the time.
    /// </summary>
    public bool DrawOnlyScreenshots { get; init; }

    public bool ShouldStop => World.QuitRequested || Backend.CloseRequested;

    /// <remarks>A failure of the script escapes; the frame is abandoned.</remarks>
    public void RunFrame()
    {
        // Scripts and drawing reach the world by the static front doors as well as the frame's own code does.
        using var entered = World.Enter();
        var input = World.Input;
        input.BeginFrame();
        var dt = HeadlessBackend.FrameTime;
        try
        {
            dt = Backend.BeginFrame(input);
            if (FixedFrameTime is float fixedTime) dt = fixedTime;
            input.SetDeviceWindow(Backend.IsFocused, Backend.IsMinimized);
        }
        catch (Exception ex)
        {
            Report("polling input", ex);
        }

        Script?.Tick(World, dt);
        Recorder?.InputReady(World, input, dt);
        input.Commit();

        try
        {
            World.Update(dt);
        }
        catch (Exception ex)
        {
            Report("update", ex);
        }

        try
        {
            if (DrawOnlyScreenshots && Script?.ScreenshotPending != true) Backend.SkipDrawing();
            else Backend.Render(World);
        }
        catch (Exception ex)
        {
            Report("drawing", ex);
        }

        if (Script?.TakeScreenshotRequest() is string path) SaveScreenshot(path);
        if (World.Services.Find<ScreenCapture>() is { Pending: true } capture) capture.SaveDue(Backend);

        try
        {
            World.EndFrame();
        }
        catch (Exception ex)
        {
            Report("end of frame", ex);
        }
        FramesRun++;
        Recorder?.FrameEnded(World);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Backend.TrySaveScreenshot(path, out var error))
                Log.Info($"screenshot saved to {path}");
            else if (!Backend.IsHeadless)
                Log.Error($"screenshot {path} failed: {error}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot {path} failed: {ex.Message}");
        }
    }

    // A fault that repeats every frame would bury the log; say it a few times, then now and then.
    private void Report(string stage, Exception ex)
    {
        var text = $"frame {World.Clock.FrameCount}: {stage} failed: {ex}";
        var key = stage + ex.GetType().FullName + ex.Message;
        if (key == lastFailure) repeats++;
        else
        {
            lastFailure = key;
            repeats = 0;
        }
        if (repeats < 5 || repeats % 600 == 0)
            Log.Error(repeats < 5 ? text : $"{text} (repeated {repeats} times)");
    }
}
