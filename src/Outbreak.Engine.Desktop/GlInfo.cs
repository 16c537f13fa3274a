using System.Runtime.InteropServices;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// Asks the current OpenGL context who draws, and reaches the few GL calls raylib does not wrap. Raylib loads
/// every GL entry point into its own exported pointers when the window opens; those are read from there, so
/// nothing depends on where the system keeps its GL library.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    // Names of renderers that rasterise on the CPU.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Microsoft Basic Render", "GDI Generic"];

    private static nint raylib = -1;

    /// <summary>GL_RENDERER of the current context, or "" when it cannot be asked.</summary>
    public static string Renderer()
    {
        var fn = (delegate* unmanaged<uint, byte*>)Proc("glGetString");
        if (fn == null) return "";
        var text = fn(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Waits until the GPU has done everything asked of it (for timing the parts of a frame).</summary>
    public static void Finish()
    {
        // Looked up once: timed frames call this twice each, and the lookup builds its name.
        if (finish == 0) finish = Proc("glFinish");
        var fn = (delegate* unmanaged<void>)finish;
        if (fn != null) fn();
    }

    private static nint finish;

    /// <summary>The current context's entry point <paramref name="name"/> as raylib loaded it; null when there is none.</summary>
    public static nint Proc(string name)
    {
        if (raylib == -1) raylib = NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ? lib : 0;
        if (raylib == 0 || !NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot)) return 0;
        return *(nint*)slot;
    }
}
