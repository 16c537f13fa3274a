using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>An RGBA8 image made by code or decoded from a file. Backends upload it and re-upload when <see cref="Version"/> changes.</summary>
public sealed class Texture2D : IReleasable
{
    // Process-wide: backends cache uploads by id, so an id never repeats, whichever world made the texture.
    private static int nextId;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA, top row first.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public bool Repeat { get; set; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Raised by <see cref="Release"/> with the texture's id, on the caller's thread.</summary>
    public static event Action<int>? Released;

    /// <summary>
    /// Says the owner is done with the texture, so backends free their GPU copy now instead of after it has
    /// gone unused for a while. The pixels stay: drawing it again uploads it afresh.
    /// </summary>
    public void Release() => Released?.Invoke(Id);
}
