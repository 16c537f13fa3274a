namespace Outbreak.Game.Core;

/// <summary>
/// The stored state of one weapon of the store: integer keys made of the weapon's name followed directly by
/// a suffix. Together with the selected weapon they are all the weapon state there is; nothing deletes them.
/// </summary>
public sealed class WeaponState
{
    public const string DamageSuffix = "damage";
    public const string ClipSuffix = "clip";
    public const string RangeSuffix = "range";
    public const string UpgradeLevelSuffix = "upgradeLevel";

    internal WeaponState(string name, Func<string, StoredInt> valueAt)
    {
        Name = name;
        Ownership = valueAt(name);
        Damage = valueAt(name + DamageSuffix);
        Clip = valueAt(name + ClipSuffix);
        Range = valueAt(name + RangeSuffix);
        UpgradeLevel = valueAt(name + UpgradeLevelSuffix);
    }

    /// <summary>The weapon's name in the store, also its level weapon's name.</summary>
    public string Name { get; }

    /// <summary>The ownership flag as stored under the bare name: exactly 1 means owned.</summary>
    public StoredInt Ownership { get; }

    public StoredInt Damage { get; }

    /// <summary>Rounds per clip.</summary>
    public StoredInt Clip { get; }

    public StoredInt Range { get; }

    /// <summary>Upgrade steps taken so far.</summary>
    public StoredInt UpgradeLevel { get; }

    public bool Owned => Ownership.Value == 1;

    /// <summary>The weapon is the player's from now on.</summary>
    public void MarkOwned() => Ownership.Value = 1;

    /// <summary>Stores the three stats, in the order damage, clip, range.</summary>
    public void WriteStats(int damage, int clip, int range)
    {
        Damage.Value = damage;
        Clip.Value = clip;
        Range.Value = range;
    }
}
