using System.Numerics;

namespace Outbreak.Game.Art;

/// <summary>A rectangle of the city atlas in texture coordinates (0,0 top-left); fractions map inside it.</summary>
internal readonly record struct AtlasRect(float U0, float V0, float U1, float V1)
{
    public Vector2 Map(float u, float v) => new(U0 + (U1 - U0) * u, V0 + (V1 - V0) * v);

    public Vector2 Centre => Map(0.5f, 0.5f);
}
