using System.Numerics;

namespace Outbreak.FirstPerson;

/// <summary>How an enemy died.</summary>
public readonly record struct DeathInfo
{
    /// <summary>The killing hit landed on a head zone.</summary>
    public bool HeadShot { get; init; }

    public bool IsBoss { get; init; }

    /// <summary>Where the killing hit landed (the enemy's position when not known).</summary>
    public Vector3 Point { get; init; }

    /// <summary>What dealt the killing hit (a weapon, an arrow), if known.</summary>
    public object? Source { get; init; }

    /// <summary>The zone that took the killing hit, if any.</summary>
    public HitZone? Zone { get; init; }
}
