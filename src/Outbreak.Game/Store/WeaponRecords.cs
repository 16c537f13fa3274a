using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;


namespace Outbreak.Game.Store;

/// <summary>The price of a weapon.</summary>
[Serializable]
public sealed class WeaponPurchaseable
{
    public PurchaseType purchaseType;
    public int weaponPrice;
    public WatchVideoAttributes watchVideo = new();
}

/// <summary>One upgrade step: the stats it sets (new values, not increases) and its price.</summary>
[Serializable]
public sealed class WeaponUpgrades
{
    public string upgradeCount = "";
    public PurchaseType purchaseType;
    public int upgradePrice;
    public int weaponDamage;
    public int weaponClipSize;
    public int weaponRange;
    public WatchVideoAttributes watchVideo = new();
}

/// <summary>
/// One weapon of the weapon store. The three stats start as the base values and are replaced in memory
/// by the reached step's values whenever the weapon is focused or upgraded.
/// </summary>
[Serializable]
public sealed class WeaponAttributes
{
    /// <summary>Shown on the tile, base of the per-weapon keys, and the name of the level's weapon.</summary>
    public string weaponName = "";
    public SceneObject? weaponObj;
    public Texture2D? weaponIcon;
    public int weaponDamage;
    public int weaponClipSize;
    public int weaponRange;

    /// <summary>The level's inventory number of the weapon; what "selectedWeapon" holds.</summary>
    public int weaponIndex;
    public bool isWeaponPurchaseable;
    public bool isWeaponUpgradeable;
    public WeaponPurchaseable purchasingAttributes = new();
    public WeaponUpgrades[] weaponUpgrades = [];
    public int weaponLevel;
}

/// <summary>A weapon-store tab: its weapons and the stats that fill a bar completely.</summary>
[Serializable]
public sealed class WeaponCategory
{
    public string weaponCategory = "";
    public int max_WeaponDamage;
    public int max_WeaponClip;
    public int max_WeaponRange;
    public WeaponAttributes[] weapons = [];
}
