using Raylib_cs;

namespace Outbreak.Engine.Desktop;

internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Rectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
