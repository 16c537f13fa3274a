using System.Numerics;

namespace Outbreak.FirstPerson;

/// <summary>The look of a generated weapon model.</summary>
public enum WeaponModel
{
    Pistol,

    /// <summary>A longer pistol with a tan frame and a suppressor on the barrel.</summary>
    SuppressedPistol,
    Revolver,
    Smg,
    Rifle,
    Shotgun,
    Sniper,
    Heavy,
}
