namespace Outbreak.Game.Store;

/// <summary>What the store's stats need from a level weapon.</summary>
public interface IStoreWeapon
{
    /// <summary>Equal to the weapon store's name for the weapon.</summary>
    string WeaponName { get; }

    bool Owned { get; set; }

    int Damage { get; set; }

    int RoundsPerClip { get; set; }

    float Range { get; set; }
}
