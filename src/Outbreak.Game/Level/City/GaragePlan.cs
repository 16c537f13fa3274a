using System.Numerics;

namespace Outbreak.Game.Level.City;

/// <summary>
/// The garage block, measured from the block's middle: a low garage on <paramref name="Footprint"/>,
/// <paramref name="Height"/> high, against the block's west front. Along its west wall stand roller doors of
/// <paramref name="RollerDoor"/> (width, height) with their middles at <paramref name="RollerDoors"/> (Z), the
/// ladder to the roof at <paramref name="LadderZ"/> and a lamp at <paramref name="LampZ"/>; round it stand
/// <paramref name="Neighbours"/>.
/// </summary>
public sealed record GaragePlan(
    CityPlan.Area Footprint,
    float Height,
    Vector2 RollerDoor,
    IReadOnlyList<float> RollerDoors,
    float LadderZ,
    float LampZ,
    IReadOnlyList<GaragePlan.Neighbour> Neighbours)
{
    /// <summary>
    /// An ordinary building by the garage: its footprint, the range its random height is drawn from and the
    /// sides that may have shops (1 north, 2 south, 4 east, 8 west).
    /// </summary>
    public sealed record Neighbour(CityPlan.Area Footprint, float MinHeight, float MaxHeight, int ShopEdges);
}
