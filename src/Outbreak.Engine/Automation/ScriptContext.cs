using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Automation;

/// <summary>
/// What a playing command reaches: the world, the time this frame advances, the log, and the few effects
/// that outlast a command (the pointer the script holds, a screenshot request, quit).
/// </summary>
public sealed class ScriptContext
{
    internal ScriptContext(ILogHistory log) => Log = log;

    public World World { get; internal set; } = null!;

    public InputState Input => World.Input;

    /// <summary>Unscaled seconds the frame being played advances.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>What expect-log reads.</summary>
    public ILogHistory Log { get; }

    /// <summary>Where the script holds the pointer: re-applied after every device poll until the script ends.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>A path to save the window to after this frame is drawn.</summary>
    public string? ScreenshotRequest { get; set; }

    /// <summary>The window state the script has set (null: the device's own).</summary>
    public bool? WindowFocused { get; set; }

    public bool? WindowMinimized { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Stops the script and quits the game the normal way.</summary>
    public void Quit()
    {
        QuitRequested = true;
        World.RequestQuit();
    }
}
