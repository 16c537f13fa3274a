/*
 * Checks the weapon data the store is built from. One test walks the static weapon list and its
 * categories for the rules the data must keep: unique names, gapless indexes, a price on what is
 * for sale and upgrade steps that never lower a stat. The other builds the store's category
 * records twice and compares the two results, both with the catalogue and with each other.
 */
using Outbreak.Game.Store;
using static Outbreak.Game.Store.WeaponCatalogue;


namespace Outbreak.Game.Tests.Store;

public sealed class WeaponCatalogueTests
{
    [Fact]
    public void The_catalogue_holds_what_the_store_and_the_level_rely_on()
    {
        var weapons = WeaponCatalogue.Weapons;
        Assert.True(weapons.Count >= 6);
        Assert.Equal(weapons.Count, weapons.Select(w => w.Name).Distinct().Count());
        // Sorted indexes compared with 0 to Count - 1 catch a gap and a duplicate alike, while the
        // list itself may stand in any order.
        Assert.Equal(Enumerable.Range(0, weapons.Count), weapons.Select(w => w.Index).Order());
        Assert.False(WeaponCatalogue.ByIndex(WeaponCatalogue.StartingWeaponIndex)!.ForSale);
        Assert.All(weapons, w => Assert.InRange(w.Upgrades.Length, 2, 4));
        Assert.All(weapons, w => Assert.Contains(WeaponCatalogue.Categories, c => c.Name == w.Category));
        Assert.All(weapons.Where(w => w.ForSale), w => Assert.True(w.Price > 0, w.Name));
        // Each step sets new values, so none of them may make the weapon worse.
        Assert.All(weapons, w => Assert.All(w.Upgrades.Prepend(new(PurchaseType.Cash, 0, w.Damage, w.Clip, w.Range)).Zip(w.Upgrades),
            p => Assert.True(p.Second.Damage >= p.First.Damage && p.Second.Clip >= p.First.Clip && p.Second.Range >= p.First.Range, w.Name)));
        // No stat beyond its category's full bar.
        Assert.All(weapons, w =>
        {
            var c = WeaponCatalogue.Categories.Single(c => c.Name == w.Category);
            Assert.All(w.Upgrades, s => Assert.True(s.Damage <= c.MaxDamage && s.Clip <= c.MaxClip && s.Range <= c.MaxRange, w.Name));
        });
    }

    [Fact]
    public void Every_store_build_gets_fresh_records_in_tab_order_with_every_category_holding_weapons()
    {
        var first = WeaponCatalogue.CreateStoreCategories();
        var second = WeaponCatalogue.CreateStoreCategories();
        Assert.Equal(WeaponCatalogue.Categories.Select(c => c.Name), first.Select(c => c.weaponCategory));
        Assert.All(first, c => Assert.NotEmpty(c.weapons));
        // A record shared between two builds would carry changes made in one store into the next.
        Assert.NotSame(first[0].weapons[0], second[0].weapons[0]);
        Assert.All(first.SelectMany(c => c.weapons), w => Assert.NotNull(w.weaponIcon));
    }
}
