using Outbreak.Game.Core;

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
        var stored = PlayerState.Current.Weapon(weapon.WeaponName ?? "");
        if (stored.Owned) weapon.Owned = true;
        weapon.Damage = stored.Damage.Value;
        weapon.RoundsPerClip = stored.Clip.Value;
        weapon.Range = stored.Range.Value;
    }
}
