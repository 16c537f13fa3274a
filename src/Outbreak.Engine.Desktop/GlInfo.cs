using System.Runtime.InteropServices;

namespace Outbreak.Engine.Desktop;

/// <summary>Asks the current OpenGL context who draws: raylib does not pass the renderer string on.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries =
    [
        "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    ];

    // Names of renderers that rasterise on the CPU.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Microsoft Basic Render", "GDI Generic"];

    /// <summary>GL_RENDERER of the current context, or "" when no GL library answers.</summary>
    public static string Renderer()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        return "";
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
