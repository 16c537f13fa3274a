using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Mathematics;
using BlockKind = Outbreak.Game.Level.City.CityPlan.BlockKind;

namespace Outbreak.Game.Level.City;

/// <summary>
/// Builds the zombie city into the scene being built: 5 x 5 blocks of 40 m between 12 m streets, buildings
/// of varied height merged per block into a few meshes, pavements with kerbs, cars, barriers, lamps, bins,
/// boundary buildings and quarantine walls, night lighting with fog (the lamps, lit shops and signs baked into the
/// meshes' vertices, the lamps also lights for what moves), the lab, the named spots of the level,
/// static box colliders on layer 0 and the navigation grid.
/// </summary>
public static class CityBuilder
{
    public const float BlockSize = CityPlan.BlockSize;
    public const float StreetWidth = CityPlan.StreetWidth;
    public const float KerbHeight = CityPlan.KerbHeight;
    public const int BlocksPerSide = CityPlan.BlocksPerSide;
    public const float Pitch = CityPlan.Pitch;

    /// <summary>From the centre to the outer edge of the ring street.</summary>
    public const float StreetExtent = CityPlan.StreetExtent;

    /// <summary>From the centre to the face of the boundary buildings (the pavement in front of them included).</summary>
    public const float WalkExtent = CityPlan.WalkExtent;

    public const float NavCellSize = CityPlan.NavCellSize;
    public const float NavAgentRadius = CityPlan.NavAgentRadius;
    public const float NavAgentHeight = CityPlan.NavAgentHeight;

    /// <summary>Layer of every city collider (Default).</summary>
    public const int Layer = 0;

    public static readonly Color FogColor = new(0.07f, 0.095f, 0.09f);

    /// <summary>Builds the city; the same seed always gives the same city.</summary>
    public static CityLayout Build(int seed = 1) => Build(CityPlan.Default, seed);

    /// <summary>Builds the city of <paramref name="plan"/>; the same plan and seed always give the same city.</summary>
    public static CityLayout Build(CityPlan plan, int seed = 1) => new CityWorks(plan, seed).Run();
}
