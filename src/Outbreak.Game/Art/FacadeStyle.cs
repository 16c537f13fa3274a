using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Game.Art;

/// <summary>
/// A building front painted in the atlas: <see cref="Floors"/> by <see cref="Bays"/> window cells, each
/// window inside the cell fractions L..R (across) and T..B (down). The builder tiles it over walls and puts
/// glowing quads exactly over the glass of the windows it lights.
/// </summary>
internal sealed record FacadeStyle(string Name, AtlasRect Rect, int Floors, int Bays, float FloorHeight, float BayWidth,
    float L, float R, float T, float B, Color[] Tints, bool Shops, float MinHeight, float MaxHeight);
