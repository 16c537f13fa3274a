using System.Globalization;
using System.Numerics;
using BlockKind = Outbreak.Game.Level.City.CityPlan.BlockKind;

namespace Outbreak.Game.Level.City;

/// <summary>
/// What stands over each square metre of the city, for deciding what can be seen: the height of whatever
/// covers the whole cell (a cell a building only partly covers stays open, so rounding never closes a gap),
/// except for walls marked thin, which close every cell they touch; and the block each cell belongs to.
/// </summary>
internal sealed class Occupancy
{
    public Occupancy(float extent, float cell)
    {
        Extent = extent;
        Cell = cell;
        Size = (int)MathF.Ceiling(2f * extent / cell);
        Heights = new float[Size * Size];
        Blocks = new byte[Size * Size];
        for (var j = 0; j < Size; j++)
            for (var i = 0; i < Size; i++)
            {
                var x = -extent + (i + 0.5f) * cell;
                var z = -extent + (j + 0.5f) * cell;
                Blocks[j * Size + i] = (byte)(CityWorks.ChunkIndex(x) * CityBuilder.BlocksPerSide + CityWorks.ChunkIndex(z));
            }
    }

    public float Extent { get; }

    public float Cell { get; }

    public int Size { get; }

    public float[] Heights { get; }

    /// <summary>For each cell, column × BlocksPerSide + row of the block whose meshes hold what stands there.</summary>
    public byte[] Blocks { get; }

    public void Mark(float x0, float z0, float x1, float z1, float height, bool thin = false)
    {
        var (i0, i1, j0, j1) = thin
            ? (Floor(x0), Floor(x1 - 1e-3f), Floor(z0), Floor(z1 - 1e-3f))
            : (Ceil(x0), Floor(x1) - 1, Ceil(z0), Floor(z1) - 1);
        for (var j = Math.Max(j0, 0); j <= Math.Min(j1, Size - 1); j++)
            for (var i = Math.Max(i0, 0); i <= Math.Min(i1, Size - 1); i++)
            {
                ref var h = ref Heights[j * Size + i];
                h = MathF.Max(h, height);
            }
    }

    private int Floor(float v) => (int)MathF.Floor((v + Extent) / Cell + 1e-4f);

    private int Ceil(float v) => (int)MathF.Ceiling((v + Extent) / Cell - 1e-4f);
}
