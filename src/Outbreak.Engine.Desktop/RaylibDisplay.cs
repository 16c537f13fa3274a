using Outbreak.Engine.Backend;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The window's mode, size, vsync and frame cap through raylib. Borderless covers the monitor whatever
/// size is asked, and reports the window's size it goes back to; fullscreen switches the screen to the
/// asked size where the system allows it; a window is kept within the monitor and centred on it when its
/// size changes. The 3D view's scale is the backend's. The monitors are asked for when wanted (their names
/// cost an allocation), the window's place every time.
/// </summary>
internal sealed class RaylibDisplay(Func<bool> open, Func<float?> renderScale, Action<float?> setRenderScale, (int Width, int Height) opened) : IDisplay
{
    private int frameCap;

    // The size the player had in windowed mode: what borderless and fullscreen give back.
    private (int Width, int Height) windowed = opened;

    /// <summary>
    /// A window size grown by the screen's scale (at most 4), kept within nine tenths of the monitor with its
    /// shape, and never below the size asked; a scale of about 1, or one the system does not know, leaves it.
    /// </summary>
    public static (int Width, int Height) ForScreenScale(int width, int height, float scale, int monitorWidth, int monitorHeight)
    {
        if (!float.IsFinite(scale) || scale < 1.05f) return (width, height);
        var s = Math.Min(scale, 4f);
        if (monitorWidth > 0 && monitorHeight > 0) s = Math.Min(s, Math.Min(monitorWidth * 0.9f / width, monitorHeight * 0.9f / height));
        return s <= 1f ? (width, height) : ((int)MathF.Round(width * s), (int)MathF.Round(height * s));
    }

    public DisplaySettings Current
    {
        get
        {
            if (!open()) return new DisplaySettings(WindowMode.Windowed, 0, 0, false, frameCap) { RenderScale = renderScale() };
            var mode = Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
                : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
                : WindowMode.Windowed;
            var (w, h) = mode == WindowMode.Borderless ? windowed : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return new DisplaySettings(mode, w, h, Raylib.IsWindowState(ConfigFlags.VSyncHint), frameCap) { RenderScale = renderScale() };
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

    public IReadOnlyList<MonitorInfo> Monitors
    {
        get
        {
            if (!open()) return [];
            var list = new List<MonitorInfo>();
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                list.Add(new MonitorInfo(i, Raylib.GetMonitorName_(i) ?? "", (int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return list;
        }
    }

    public (int X, int Y)? Position
    {
        get
        {
            if (!open()) return null;
            var at = Raylib.GetWindowPosition();
            return ((int)at.X, (int)at.Y);
        }
    }

    public void MoveTo(int x, int y)
    {
        if (open()) Raylib.SetWindowPosition(x, y);
    }

    /// <summary>
    /// Called once a frame, after the system's events: a window the player resized keeps that size for
    /// later. Only resize events count, since the screen's size reads stale for a frame after a mode change.
    /// </summary>
    public void Track()
    {
        if (!open() || !Raylib.IsWindowResized() || Raylib.IsWindowMinimized()) return;
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
        var left = false;
        if (Raylib.IsWindowFullscreen() && s.Mode != WindowMode.Fullscreen)
        {
            Raylib.ToggleFullscreen();
            left = true;
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && s.Mode != WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            left = true;
        }
        switch (s.Mode)
        {
            case WindowMode.Windowed:
                // Just out of another mode the screen's size is not yet the window's, so set it anyway.
                if (left || Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
                {
                    Raylib.SetWindowSize(w, h);
                    var monitor = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
                    if (mw > 0 && mh > 0) Raylib.SetWindowPosition((int)monitor.X + Math.Max(0, (mw - w) / 2), (int)monitor.Y + Math.Max(0, (mh - h) / 2));
                }
                windowed = (w, h);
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
