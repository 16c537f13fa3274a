/*
 * Rasterises signed-distance shapes one after another onto a canvas, so a later fill covers an
 * earlier one, and turns the canvas into a texture once the caller has made its fills. Both axes
 * are scaled by the picture's height: at 512 by 256, x runs from 0 to 2.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Art;

/// <summary>Lays anti-aliased shapes over each other into an RGBA picture (straight alpha).</summary>
internal sealed class ShapePainter
{
    private readonly int width;
    private readonly int height;
    private readonly PixelCanvas canvas;

    public ShapePainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        canvas = new PixelCanvas(width, height);
    }

    public void Fill(Shape shape, Color color, float softPx = 1f) => Fill(shape, _ => color, softPx);

    /// <summary>Fills the shape; its edge fades over <paramref name="softPx"/> pixels.</summary>
    public void Fill(Shape shape, Func<Vector2, Color> color, float softPx = 1f)
    {
        var unit = (float)height;
        var margin = softPx / unit;
        // Clipping to the canvas keeps a shape that reaches past the picture from blending outside
        // it.
        var x0 = Math.Max(0, (int)MathF.Floor((shape.X0 - margin) * unit) - 1);
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling((shape.X1 + margin) * unit) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor((shape.Y0 - margin) * unit) - 1);
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling((shape.Y1 + margin) * unit) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) / unit, (y + 0.5f) / unit);
                // Coverage is a half on the outline and ramps across softPx: with 10, from full 5
                // px inside to none 5 px outside.
                var cover = Math.Clamp(0.5f - shape.Distance(p) * unit / softPx, 0f, 1f);
                if (cover > 0f) canvas.Blend(x, y, color(p), cover);
            }
        }
    }

    public Texture2D ToTexture(string name) => canvas.ToTexture(name);
}
