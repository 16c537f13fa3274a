using System.Runtime.InteropServices;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// Asks whether a display can be reached before raylib tries: a failed window open inside raylib leaves
/// it half set up, and its next call crashes the process instead of reporting.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>False with a reason a player can act on when no window can open on this machine.</summary>
    public static bool TryReach(Func<string, string?> environment, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            // Raylib's desktop build speaks X11; under Wayland it goes through XWayland, which sets DISPLAY.
            reason = string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (run it in a desktop session, under xvfb-run, or with --headless)"
                : "no X11 display: WAYLAND_DISPLAY is set but DISPLAY is not (XWayland is needed)";
            return false;
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(x11);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no libX11 to ask: let raylib try and report
        }
        if (display == IntPtr.Zero)
        {
            reason = $"no display: cannot open X display '{x11}' (run it in a desktop session, under xvfb-run, or with --headless)";
            return false;
        }
        _ = XCloseDisplay(display);
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
