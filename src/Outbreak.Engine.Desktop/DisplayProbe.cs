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
        try
        {
            if (OpenGlRefused(display))
            {
                reason = $"no OpenGL 3.3: the graphics driver gives no OpenGL 3.3 context on X display '{x11}' (update the graphics driver, or run with --headless)";
                return false;
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
        return true;
    }

    // Raylib asks for an OpenGL 3.3 core context and, when it is refused, crashes before it reports. So the
    // same context is asked for here first. Only a refusal counts: a driver this probe cannot ask is left to raylib.
    private static unsafe bool OpenGlRefused(IntPtr display)
    {
        try
        {
            var screen = XDefaultScreen(display);
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_ARB_create_context_profile")) return false;
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null) return false;

            int* config = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            var configs = glXChooseFBConfig(display, screen, config, out var count);
            if (configs == IntPtr.Zero || count < 1) return true;
            // A refused context is an X error, which by default ends the process: caught for the while.
            var previous = XSetErrorHandler(&IgnoreXError);
            IntPtr context;
            try
            {
                int* wanted = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
                context = create(display, Marshal.ReadIntPtr(configs), IntPtr.Zero, 1, wanted);
                _ = XSync(display, 0);
            }
            finally
            {
                _ = XSetErrorHandler(previous);
                _ = XFree(configs);
            }
            if (context == IntPtr.Zero) return true;
            glXDestroyContext(display, context);
            return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreXError(IntPtr display, IntPtr error) => 0;

    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
