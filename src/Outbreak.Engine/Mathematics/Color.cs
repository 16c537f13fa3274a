/*
 * Converts colours between text, bytes and floats, and does simple rectangle geometry for hit
 * tests and clipping. Hex text is split into bytes, which become floats by division by 255; the
 * byte properties go back through one rounding helper. Float arithmetic isn't clamped in between,
 * so components may leave 0..1 until then.
 */
namespace Outbreak.Engine.Mathematics;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"not a colour: {hex}");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        // "#FF8000" gives 255, 128 and 0, with alpha 255 because six digits carry none.
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is kept, so this changes brightness without changing opacity.
    /// </summary>
    public Color Scaled(float k) => new(R * k, G * k, B * k, A);

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the result between x and y; t = 1.5 gives y.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounding rather than truncating lets values from FromBytes return to the same byte; 1.2
    /// becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>An axis-aligned rectangle; in UI space the origin is the top-left corner and Y grows downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public System.Numerics.Vector2 Size => new(Width, Height);

    /// <summary>
    /// Right and bottom edges are excluded, so a point on an edge shared by two neighbours hits one
    /// of them.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public RectF Intersect(RectF o)
    {
        var l = Math.Max(Left, o.Left);
        var t = Math.Max(Top, o.Top);
        var r = Math.Min(Right, o.Right);
        var b = Math.Min(Bottom, o.Bottom);
        // Spans 0..10 and 20..30 give 10 - 20, raised to width 0, which contains no point.
        return new RectF(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }
}
