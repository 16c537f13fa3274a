using Outbreak.FirstPerson;
using Outbreak.Game.Store;

namespace Outbreak.Game.Level.Mission;

/// <summary>The store's view of one level weapon: the framework's <see cref="Weapon"/> under the store's names.</summary>
public sealed class LevelWeapon(Weapon weapon) : IStoreWeapon
{
    public Weapon Weapon { get; } = weapon ?? throw new ArgumentNullException(nameof(weapon));

    public string WeaponName => Weapon.WeaponName;

    public bool Owned
    {
        get => Weapon.Owned;
        set => Weapon.Owned = value;
    }

    public int Damage
    {
        get => Weapon.Damage;
        set => Weapon.Damage = value;
    }

    public int RoundsPerClip
    {
        get => Weapon.RoundsPerClip;
        set => Weapon.RoundsPerClip = value;
    }

    public float Range
    {
        get => Weapon.Range;
        set => Weapon.Range = value;
    }

    /// <summary>
    /// Loads the stored ownership and stats into a catalogue weapon. A stat the store never wrote (the level
    /// opened before the store was ever shown) keeps the catalogue's base value rather than reading 0.
    /// </summary>
    public static void InitStats(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        if (WeaponCatalogue.Find(weapon.WeaponName) is not { } entry) return;
        var w = new LevelWeapon(weapon);
        WeaponStats.InitStats(w);
        if (w.Damage <= 0) w.Damage = entry.Damage;
        if (w.RoundsPerClip <= 0) w.RoundsPerClip = entry.Clip;
        if (!(w.Range > 0f)) w.Range = entry.Range;
    }
}
