namespace Outbreak.Game.Level.City;

/// <summary>
/// The cells of a square grid that a flat ray crosses, in order: start in the cell holding the origin, then
/// <see cref="Next"/> steps into whichever neighbour the ray reaches first. Positions and the direction are in
/// cells; <see cref="T"/> counts in lengths of the direction.
/// </summary>
internal struct GridRay
{
    private readonly int stepI, stepJ;
    private readonly float deltaI, deltaJ;
    private float nextI, nextJ;

    public GridRay(float x, float z, float dx, float dz)
    {
        I = (int)MathF.Floor(x);
        J = (int)MathF.Floor(z);
        stepI = dx > 0f ? 1 : -1;
        stepJ = dz > 0f ? 1 : -1;
        deltaI = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        deltaJ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        nextI = dx != 0f ? (dx > 0f ? I + 1 - x : x - I) * deltaI : float.PositiveInfinity;
        nextJ = dz != 0f ? (dz > 0f ? J + 1 - z : z - J) * deltaJ : float.PositiveInfinity;
    }

    /// <summary>The cell the ray is in.</summary>
    public int I { get; private set; }

    public int J { get; private set; }

    /// <summary>Where along the ray it entered the cell it is in.</summary>
    public float T { get; private set; }

    /// <summary>Where along the ray it leaves the cell it is in.</summary>
    public readonly float Exit => MathF.Min(nextI, nextJ);

    public void Next()
    {
        if (nextI < nextJ)
        {
            T = nextI;
            nextI += deltaI;
            I += stepI;
        }
        else
        {
            T = nextJ;
            nextJ += deltaJ;
            J += stepJ;
        }
    }
}
