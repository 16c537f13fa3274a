using Outbreak.Engine.Mathematics;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

internal static unsafe class RaylibConvert
{
    /// <summary>Raylib's view of RGBA8 pixels it does not own (pinned by the caller), with <paramref name="mipmaps"/> levels packed one after the other.</summary>
    public static Raylib_cs.Image ImageOf(byte* pixels, int width, int height, int mipmaps = 1) =>
        new() { Data = pixels, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };

    public static Raylib_cs.Color ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Rectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
