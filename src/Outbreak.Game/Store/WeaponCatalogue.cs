using Outbreak.Game.Art;


namespace Outbreak.Game.Store;

/// <summary>
/// Every weapon of the game in one place: the menu's weapon store builds its records from it, and the
/// level's weapon inventory takes the same names (for the per-weapon keys) and indices (for
/// "selectedWeapon"). The weapon with index 2 needs no buying, so a first launch has it equipped.
/// </summary>
public static class WeaponCatalogue
{
    public const string Pistols = "Pistols";
    public const string Rifles = "Rifles";
    public const string Heavy = "Heavy";

    /// <summary>The weapon a first launch has selected ("selectedWeapon" starts at 2).</summary>
    public const int StartingWeaponIndex = 2;

    /// <summary>One upgrade step: its price and the stats it sets.</summary>
    public sealed record Step(PurchaseType Currency, int Price, int Damage, int Clip, int Range);

    /// <summary>A weapon: <paramref name="Price"/> is ignored when it is not for sale.</summary>
    public sealed record Weapon(
        string Name, int Index, string Category, WeaponShape Shape,
        int Damage, int Clip, int Range,
        bool ForSale, PurchaseType Currency, int Price,
        Step[] Upgrades);

    /// <summary>A weapon category and the stats that fill its bars.</summary>
    public sealed record Category(string Name, int MaxDamage, int MaxClip, int MaxRange);

    public static IReadOnlyList<Category> Categories { get; } =
    [
        new(Pistols, 60, 40, 60),
        new(Rifles, 80, 60, 100),
        new(Heavy, 150, 120, 80),
    ];

    public static IReadOnlyList<Weapon> Weapons { get; } =
    [
        new("Sidearm", 2, Pistols, WeaponShape.CompactPistol, 20, 12, 30, false, PurchaseType.Cash, 0,
            [new(PurchaseType.Cash, 150, 24, 14, 33), new(PurchaseType.Cash, 350, 29, 16, 37), new(PurchaseType.Gold, 3, 35, 18, 42)]),
        new("Viper", 0, Pistols, WeaponShape.SuppressedPistol, 26, 15, 34, true, PurchaseType.Cash, 500,
            [new(PurchaseType.Cash, 300, 30, 17, 38), new(PurchaseType.Cash, 600, 35, 20, 42), new(PurchaseType.Gold, 5, 41, 24, 47)]),
        new("Magnum", 1, Pistols, WeaponShape.Revolver, 45, 6, 44, true, PurchaseType.Gold, 8,
            [new(PurchaseType.Cash, 800, 50, 7, 48), new(PurchaseType.Gold, 6, 57, 8, 53)]),
        new("Striker", 5, Rifles, WeaponShape.SubmachineGun, 22, 35, 40, true, PurchaseType.Cash, 900,
            [new(PurchaseType.Cash, 400, 25, 40, 44), new(PurchaseType.Cash, 700, 28, 45, 48)]),
        new("Ranger", 3, Rifles, WeaponShape.AssaultRifle, 34, 30, 62, true, PurchaseType.Cash, 1500,
            [new(PurchaseType.Cash, 600, 38, 34, 68), new(PurchaseType.Cash, 1000, 43, 38, 74), new(PurchaseType.Gold, 8, 49, 42, 80)]),
        new("Hawkeye", 4, Rifles, WeaponShape.SniperRifle, 70, 5, 90, true, PurchaseType.Gold, 15,
            [new(PurchaseType.Cash, 1500, 74, 6, 94), new(PurchaseType.Gold, 10, 80, 7, 100)]),
        new("Thunder", 6, Heavy, WeaponShape.MachineGun, 48, 100, 66, true, PurchaseType.Gold, 20,
            [new(PurchaseType.Cash, 2000, 52, 110, 70), new(PurchaseType.Gold, 12, 58, 120, 75)]),
        new("Reaper", 7, Heavy, WeaponShape.Shotgun, 110, 8, 22, true, PurchaseType.Cash, 2500,
            [new(PurchaseType.Cash, 1200, 122, 9, 24), new(PurchaseType.Cash, 2000, 134, 10, 26), new(PurchaseType.Gold, 10, 150, 12, 30)]),
    ];

    /// <summary>The weapon of that name, or null (names are compared exactly, as the keys are).</summary>
    public static Weapon? Find(string name) => Weapons.FirstOrDefault(w => w.Name == name);

    /// <summary>The weapon the level's inventory numbers <paramref name="index"/>, or null.</summary>
    public static Weapon? ByIndex(int index) => Weapons.FirstOrDefault(w => w.Index == index);

    /// <summary>
    /// Fresh weapon-store records, in tab order. Fresh each time, because the store replaces a record's stats
    /// in memory as weapons are upgraded, and a new menu scene must start from the base values.
    /// </summary>
    public static WeaponCategory[] CreateStoreCategories() =>
    [
        .. Categories.Select(c => new WeaponCategory
        {
            weaponCategory = c.Name,
            max_WeaponDamage = c.MaxDamage,
            max_WeaponClip = c.MaxClip,
            max_WeaponRange = c.MaxRange,
            weapons = [.. Weapons.Where(w => w.Category == c.Name).Select(CreateRecord)],
        }),
    ];

    private static WeaponAttributes CreateRecord(Weapon w) => new()
    {
        weaponName = w.Name,
        weaponIcon = WeaponIcons.For(w.Shape),
        weaponDamage = w.Damage,
        weaponClipSize = w.Clip,
        weaponRange = w.Range,
        weaponIndex = w.Index,
        isWeaponPurchaseable = w.ForSale,
        isWeaponUpgradeable = w.Upgrades.Length > 0,
        purchasingAttributes = new WeaponPurchaseable { purchaseType = w.Currency, weaponPrice = w.ForSale ? w.Price : 0 },
        weaponUpgrades =
        [
            .. w.Upgrades.Select((s, i) => new WeaponUpgrades
            {
                upgradeCount = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                purchaseType = s.Currency,
                upgradePrice = s.Price,
                weaponDamage = s.Damage,
                weaponClipSize = s.Clip,
                weaponRange = s.Range,
            }),
        ],
    };
}
