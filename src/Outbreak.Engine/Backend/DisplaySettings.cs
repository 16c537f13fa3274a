namespace Outbreak.Engine.Backend;

/// <summary>
/// How the game's window is set up: its mode, its size (the window in windowed mode, the screen mode in
/// fullscreen; borderless always covers the monitor, and its size is the window's to go back to), whether
/// frames wait for the display, and the frame cap used when they do not (0 = none).
/// </summary>
public sealed record DisplaySettings(WindowMode Mode, int Width, int Height, bool VSync, int FrameCap)
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Share of the window the 3D view is drawn at (the HUD keeps every pixel); null lets the backend choose.</summary>
    public float? RenderScale { get; init; }
}
