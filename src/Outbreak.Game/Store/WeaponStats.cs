namespace Outbreak.Game.Store;

/// <summary>Loads a level weapon's stored ownership and stats.</summary>
public static class WeaponStats
{
    /// <summary>
    /// Ownership only ever switches on here, so a weapon the level marks as owned stays owned. Keys that were
    /// never written read 0: the menu's weapon store must have been built once for real stats.
    /// </summary>
    public static void InitStats(IStoreWeapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        var name = weapon.WeaponName ?? "";
        if (WeaponKeys.IsOwned(name)) weapon.Owned = true;
        weapon.Damage = GameConfiguration.GetIntegerGameKeyValue(WeaponKeys.Damage(name));
        weapon.RoundsPerClip = GameConfiguration.GetIntegerGameKeyValue(WeaponKeys.Clip(name));
        weapon.Range = GameConfiguration.GetIntegerGameKeyValue(WeaponKeys.Range(name));
    }
}
