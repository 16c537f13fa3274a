using System.Numerics;

namespace Outbreak.FirstPerson;

/// <summary>How far sounds of a kind carry.</summary>
public enum SoundPreset
{
    /// <summary>Loud, heard across blocks.</summary>
    Gunshot,

    /// <summary>A zombie's groan: heard from nearby only.</summary>
    Groan,

    /// <summary>Bullet impacts, footsteps, pickups.</summary>
    Impact,
}
