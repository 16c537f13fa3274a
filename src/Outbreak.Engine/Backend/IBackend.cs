using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Backend;

/// <summary>What the host needs from a window (or from no window): input, drawing, audio and text metrics.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Window size in pixels.</summary>
    Vector2 WindowSize { get; }

    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    bool IsFocused => true;

    /// <summary>Whether the window is minimised (never without a window).</summary>
    bool IsMinimized => false;

    /// <summary>The window's mode, size, vsync and frame cap; null when nothing can be set up.</summary>
    IDisplay? Display => null;

    IAudioOutput Audio { get; }

    ITextMeasurer Text { get; }

    /// <summary>The first gamepad's mappings and rumble; null where there is none to drive.</summary>
    IGamepadOutput? Gamepad => null;

    /// <summary>Polls devices into <paramref name="input"/> and returns the real time since the last frame.</summary>
    float BeginFrame(InputState input);

    /// <summary>Draws the world's cameras, then its UI, then overlays.</summary>
    void Render(World world);

    /// <summary>Lets a frame go by undrawn: the window keeps its last picture, and its events are still served.</summary>
    void SkipDrawing()
    {
    }

    /// <summary>Saves what the window shows as PNG; false with a reason when it cannot.</summary>
    bool TrySaveScreenshot(string path, out string error);
}

/// <summary>No window, no GPU, no audio: a fixed 1/60 s frame, as fast as the machine goes.</summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameTime = 1f / 60f;

    public HeadlessBackend(Vector2? windowSize = null)
    {
        WindowSize = windowSize ?? new Vector2(1280, 720);
        Display = new RecordingDisplay((int)WindowSize.X, (int)WindowSize.Y);
    }

    public bool IsHeadless => true;

    /// <summary>Tests set it to act out the window losing and regaining the focus.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Tests set it to act out minimising and restoring the window.</summary>
    public bool IsMinimized { get; set; }

    /// <summary>Records what the game asks of the window.</summary>
    public RecordingDisplay Display { get; }

    IDisplay? IBackend.Display => Display;

    public bool CloseRequested => false;

    public Vector2 WindowSize { get; }

    public IAudioOutput Audio { get; } = new SilentAudioOutput();

    public ITextMeasurer Text { get; } = new ApproximateTextMeasurer();

    /// <summary>Keeps the mappings and rumble asked of the pad.</summary>
    public RecordingGamepad Gamepad { get; } = new();

    IGamepadOutput? IBackend.Gamepad => Gamepad;

    public float BeginFrame(InputState input)
    {
        input.WindowSize = WindowSize;
        return FrameTime;
    }

    public void Render(World world)
    {
    }

    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "headless: no window to capture";
        Log.Info($"screenshot {path} skipped: headless runs draw nothing");
        return false;
    }

    public void Dispose()
    {
    }
}
