using Outbreak.Game.Core;

namespace Outbreak.Game.Store;

/// <summary>
/// The names of each weapon's stored keys: the weapon's name followed directly by a suffix. The values
/// themselves are read and written through <see cref="PlayerState.Weapon"/>.
/// </summary>
public static class WeaponKeys
{
    public const string DamageSuffix = WeaponState.DamageSuffix;
    public const string ClipSuffix = WeaponState.ClipSuffix;
    public const string RangeSuffix = WeaponState.RangeSuffix;
    public const string UpgradeLevelSuffix = WeaponState.UpgradeLevelSuffix;

    /// <summary>Ownership key: exactly 1 means owned.</summary>
    public static string Owned(string weaponName) => weaponName;

    public static string Damage(string weaponName) => weaponName + DamageSuffix;

    public static string Clip(string weaponName) => weaponName + ClipSuffix;

    public static string Range(string weaponName) => weaponName + RangeSuffix;

    public static string UpgradeLevel(string weaponName) => weaponName + UpgradeLevelSuffix;
}
