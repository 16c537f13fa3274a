using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The window's mode, size, vsync and frame cap through raylib. Borderless covers the monitor whatever
/// size is asked; fullscreen switches the screen to the asked size where the system allows it; a window
/// is kept within the monitor and centred on it when its size changes. The 3D view's scale is the backend's.
/// </summary>
internal sealed class RaylibDisplay(Func<bool> open, Func<float?> renderScale, Action<float?> setRenderScale) : IDisplay
{
    private int frameCap;

    public DisplaySettings Current
    {
        get
        {
            if (!open()) return new DisplaySettings(WindowMode.Windowed, 0, 0, false, frameCap) { RenderScale = renderScale() };
            var mode = Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
                : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
                : WindowMode.Windowed;
            return new DisplaySettings(mode, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowState(ConfigFlags.VSyncHint), frameCap) { RenderScale = renderScale() };
        }
    }

    public (int Width, int Height) Monitor
    {
        get
        {
            if (!open()) return (0, 0);
            var m = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    public void Apply(DisplaySettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!open()) return;
        setRenderScale(s.RenderScale);
        var (mw, mh) = Monitor;
        var w = Math.Max(DisplaySettings.MinWidth, mw > 0 ? Math.Min(s.Width, mw) : s.Width);
        var h = Math.Max(DisplaySettings.MinHeight, mh > 0 ? Math.Min(s.Height, mh) : s.Height);

        // Leave the mode the window is in before going to another.
        if (Raylib.IsWindowFullscreen() && s.Mode != WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && s.Mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        switch (s.Mode)
        {
            case WindowMode.Windowed:
                if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
                {
                    Raylib.SetWindowSize(w, h);
                    if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
                }
                break;
            case WindowMode.Borderless:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                if (Raylib.IsWindowFullscreen() && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)) Raylib.ToggleFullscreen();
                if (!Raylib.IsWindowFullscreen())
                {
                    Raylib.SetWindowSize(w, h);
                    Raylib.ToggleFullscreen();
                }
                break;
        }

        if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        frameCap = Math.Max(0, s.FrameCap);
        // With vsync the display sets the pace; raylib's own wait would only add to it.
        Raylib.SetTargetFPS(s.VSync ? 0 : frameCap);
    }
}
