using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;


namespace Outbreak.Game.Art;

/// <summary>A float RGBA picture that anti-aliased shapes are laid over (straight alpha), then turned into a texture.</summary>
internal sealed class PixelCanvas(int width, int height)
{
    private readonly float[] rgba = new float[width * height * 4];

    public int Width => width;

    public int Height => height;

    /// <summary>Lays <paramref name="c"/> over pixel (x, y), covering it by <paramref name="cover"/> (0..1).</summary>
    public void Blend(int x, int y, Color c, float cover)
    {
        var a = Math.Clamp(c.A, 0f, 1f) * cover;
        var i = (y * width + x) * 4;
        var da = rgba[i + 3];
        var oa = a + da * (1f - a);
        if (oa <= 0f) return;
        rgba[i] = (Math.Clamp(c.R, 0f, 1f) * a + rgba[i] * da * (1f - a)) / oa;
        rgba[i + 1] = (Math.Clamp(c.G, 0f, 1f) * a + rgba[i + 1] * da * (1f - a)) / oa;
        rgba[i + 2] = (Math.Clamp(c.B, 0f, 1f) * a + rgba[i + 2] * da * (1f - a)) / oa;
        rgba[i + 3] = oa;
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                t.SetPixel(x, y, new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
        t.MarkChanged();
        return t;
    }
}
