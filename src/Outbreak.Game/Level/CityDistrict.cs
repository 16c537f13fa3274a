namespace Outbreak.Game.Level;

/// <summary>The parts of the city the zombie crowd is mixed by (see <see cref="ZombieMix"/>).</summary>
public enum CityDistrict
{
    /// <summary>The middle three blocks by three round the lab, where the player starts.</summary>
    Downtown,

    /// <summary>The outer blocks along the edge of the city, but for its corners.</summary>
    Ring,

    /// <summary>The four corner blocks, where the chemicals are kept.</summary>
    Yards,
}
