namespace Outbreak.Game.Store;

/// <summary>
/// The stored state of each weapon: integer keys made of the weapon's name followed directly by a suffix.
/// Together with "selectedWeapon" they are all the weapon state there is; nothing deletes them.
/// </summary>
public static class WeaponKeys
{
    public const string DamageSuffix = "damage";
    public const string ClipSuffix = "clip";
    public const string RangeSuffix = "range";
    public const string UpgradeLevelSuffix = "upgradeLevel";

    /// <summary>Ownership key: exactly 1 means owned.</summary>
    public static string Owned(string weaponName) => weaponName;

    public static string Damage(string weaponName) => weaponName + DamageSuffix;

    public static string Clip(string weaponName) => weaponName + ClipSuffix;

    public static string Range(string weaponName) => weaponName + RangeSuffix;

    public static string UpgradeLevel(string weaponName) => weaponName + UpgradeLevelSuffix;

    public static bool IsOwned(string weaponName) => GameConfiguration.GetIntegerGameKeyValue(Owned(weaponName)) == 1;

    public static int LevelOf(string weaponName) => GameConfiguration.GetIntegerGameKeyValue(UpgradeLevel(weaponName));

    /// <summary>Writes the three stats, in the order damage, clip, range.</summary>
    public static void WriteStats(string weaponName, int damage, int clip, int range)
    {
        GameConfiguration.SetIntegerGameKeyValue(Damage(weaponName), damage);
        GameConfiguration.SetIntegerGameKeyValue(Clip(weaponName), clip);
        GameConfiguration.SetIntegerGameKeyValue(Range(weaponName), range);
    }
}
