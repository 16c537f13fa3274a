using System.Numerics;

namespace Outbreak.Game.Art;

/// <summary>The kinds of weapon picture.</summary>
public enum WeaponShape
{
    CompactPistol,
    SuppressedPistol,
    Revolver,
    SubmachineGun,
    AssaultRifle,
    SniperRifle,
    MachineGun,
    Shotgun,
}
