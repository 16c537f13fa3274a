/*
 * Drives buying, selecting and upgrading weapons through the menu's own buttons and checks both
 * the widgets and the stored preferences. Each test case starts a fresh MenuHarness, opens the
 * arsenal if it needs to click there, sets a balance and clicks. Ownership is stored under the
 * weapon's bare name, its stats and upgrade level under that name plus a suffix, and the equipped
 * weapon as an index in "selectedWeapon". Tests therefore read the preferences to learn what was
 * really saved, and the tiles to learn what the player sees.
 */
using Outbreak.Engine.Core;
using Outbreak.Game.Store;
using Outbreak.Game.Tests.Menu;
using Outbreak.Game.Ui;
using static Outbreak.Game.Store.WeaponCatalogue;

namespace Outbreak.Game.Tests.Store;

/// <summary>The arsenal of the real menu scene with the game's weapon catalogue.</summary>
public sealed class WeaponStoreTests : IDisposable
{
    private readonly MenuHarness m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a menu reload it gives the new scene's manager and not
    /// the one from before.
    /// </summary>
    private WeaponStoreManager Arsenal => m.Manager.GetScreen(UIScreenType.Arsenal)!.GetComponent<WeaponStoreManager>()!;

    /// <summary>A weapon's tile, in a shown or a hidden showcase.</summary>
    private static WeaponItem Tile(string weapon) =>
        SceneObject.FindObjectsOfType<WeaponItem>(includeInactive: true).Single(t => t.SceneObject.Name == weapon);

    /// <summary>
    /// Leaves the arsenal open on the given tab. The waits passed to Click let the screen change
    /// and then the tab change finish before a test clicks a tile.
    /// </summary>
    private void OpenArsenal(string tab = "Tab_Pistols")
    {
        m.Click("btn_Arsenal", MenuHarness.ScreenChange);
        m.Click(tab, MenuHarness.PopupChange);
    }

    [Fact]
    public void The_first_launch_has_the_free_weapon_equipped_and_every_weapons_base_stats_stored()
    {
        var sidearm = Tile("Sidearm");
        Assert.Equal("Equipped", sidearm.txt_SelectWeapon!.Text);
        Assert.False(sidearm.btn_SelectWeapon!.Interactable);
        Assert.False(sidearm.pnl_WeaponPrice!.ActiveSelf);
        Assert.Equal(1, m.Prefs.GetInt("Sidearm"));

        var viper = Tile("Viper");
        Assert.Equal(("Buy", "500", true), (viper.txt_SelectWeapon!.Text, viper.txt_WeaponPrice!.Text, viper.btn_SelectWeapon!.Interactable));
        Assert.Same(Arsenal.spr_Cash, viper.img_PriceIcon!.Texture);
        Assert.Same(Arsenal.spr_Gold, Tile("Magnum").img_PriceIcon!.Texture);
        // A weapon that was not bought has no ownership key at all, though its base stats are
        // already stored under the suffixed keys checked below.
        Assert.False(m.Prefs.HasKey("Viper"));

        foreach (var w in WeaponCatalogue.Weapons)
            Assert.Equal([w.Damage, w.Clip, w.Range], new[] { m.Prefs.GetInt(w.Name + "damage"), m.Prefs.GetInt(w.Name + "clip"), m.Prefs.GetInt(w.Name + "range") });

        // The arsenal opens on its first category, focused on its first weapon.
        Assert.Same(sidearm, Arsenal.currentWeapon);
        // The upgrade button is shown here because the focused weapon is owned; for one still for
        // sale it is hidden.
        Assert.True(Arsenal.btn_UpgradeWeapon!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// One row pays in cash and one in gold, each with exactly the price, so a comparison that
    /// demanded more than the price would fail both.
    /// </summary>
    [Theory]
    [InlineData("Tab_Pistols", "Viper", "dollars", 500, 0)]
    [InlineData("Tab_Heavy", "Thunder", "goldBar", 20, 6)]
    public void A_weapon_bought_with_exactly_its_price_is_owned_selected_and_equipped(string tab, string weapon, string currency, int price, int index)
    {
        OpenArsenal(tab);
        m.Prefs.SetInt(currency, price);
        // The currency the weapon does not cost. Its balance is noted before the purchase to show
        // that only the right one is charged.
        var other = currency == "dollars" ? "goldBar" : "dollars";
        var otherBalance = m.Prefs.GetInt(other);

        // The button's name does not tell which weapon it belongs to, so each row must name the
        // weapon whose button this click reaches in its tab.
        m.Click("btn_SelectWeapon");

        Assert.Equal(0, m.Prefs.GetInt(currency));
        Assert.Equal(otherBalance, m.Prefs.GetInt(other));
        Assert.Equal(1, m.Prefs.GetInt(weapon));
        // Buying also equips: the bought weapon's index replaces the Sidearm's without a second
        // click.
        Assert.Equal(index, m.Prefs.GetInt("selectedWeapon"));
        Assert.Equal("Equipped", Tile(weapon).txt_SelectWeapon!.Text);
        Assert.Equal("Select", Tile("Sidearm").txt_SelectWeapon!.Text);
        Assert.True(Tile("Sidearm").btn_SelectWeapon!.Interactable);
        // Once the top bar's count-up has run.
        m.Session.RunFor(0.4f);
        Assert.Equal("0", m.Text(currency == "dollars" ? "txt_UserCashInHand" : "txt_UserGoldInHand"));
        Assert.Same(Tile(weapon), Arsenal.currentWeapon);
        Assert.True(Arsenal.btn_UpgradeWeapon!.SceneObject.ActiveSelf);

        // Choosing the old weapon again moves "Equipped" back.
        Tile("Sidearm").OnSelectWeapon();
        // 2 is the Sidearm's catalogue index, the value a first launch also holds.
        Assert.Equal(2, m.Prefs.GetInt("selectedWeapon"));
        Assert.Equal(("Select", "Equipped"), (Tile(weapon).txt_SelectWeapon!.Text, Tile("Sidearm").txt_SelectWeapon!.Text));
    }

    [Theory]
    [InlineData("Tab_Pistols", "Viper", "dollars", 499, "You don't have enough cash to buy this weapon.")]
    [InlineData("Tab_Heavy", "Thunder", "goldBar", 19, "You don't have enough gold to buy this weapon.")]
    public void A_weapon_one_short_of_its_price_shows_the_message_and_changes_nothing(string tab, string weapon, string currency, int balance, string text)
    {
        OpenArsenal(tab);
        // One below the price, 499 of 500 or 19 of 20, is the nearest balance that must still be
        // refused.
        m.Prefs.SetInt(currency, balance);

        m.Click("btn_SelectWeapon", MenuHarness.PopupChange);

        Assert.Equal(("Message", text, "OK"), m.PopupTexts());
        Assert.Equal(balance, m.Prefs.GetInt(currency));
        // The missing key matters, and not just a value of 0: a refused purchase must not write
        // ownership at all.
        Assert.False(m.Prefs.HasKey(weapon));
        Assert.Equal(2, m.Prefs.GetInt("selectedWeapon"));
        Assert.Equal("Buy", Tile(weapon).txt_SelectWeapon!.Text);
        m.Click("Button1", MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
    }

    [Fact]
    public void Tapping_a_weapon_for_sale_focuses_it_without_buying_and_a_new_category_focuses_its_first()
    {
        OpenArsenal();
        // Gives a mistaken purchase something to spend; the unchanged balance and the missing key
        // below show that none took place.
        m.Prefs.SetInt("goldBar", 100);
        m.Click("Magnum");
        Assert.Same(Tile("Magnum"), Arsenal.currentWeapon);
        Assert.False(Arsenal.btn_UpgradeWeapon!.SceneObject.ActiveSelf);
        // Magnum's damage 45 over the category's maximum 60 fills 0.75 of the bar, compared to
        // five decimals because both sides are floats.
        Assert.Equal(45f / 60f, Arsenal.img_WeaponCurrentDamageBar!.FillAmount, 5);
        // The next-step bar stays empty while the weapon is not owned, as there is no upgrade to
        // offer yet.
        Assert.Equal(0f, Arsenal.img_WeaponUpgradeDamageBar!.FillAmount);
        Assert.Equal(100, m.Prefs.GetInt("goldBar"));
        Assert.False(m.Prefs.HasKey("Magnum"));

        m.Click("Tab_Rifles");
        Assert.Same(Tile("Striker"), Arsenal.currentWeapon);
        Assert.Equal("Rifles", Arsenal.currentCategory!.weaponCategory);
        Assert.False(m.Session.IsShown("Sidearm"));
    }

    [Fact]
    public void An_upgrade_survives_a_menu_reload_and_the_reloaded_store_shows_the_steps_stats()
    {
        OpenArsenal();
        // Exactly the price of the Sidearm's first step, so the balance must end at 0.
        m.Prefs.SetInt("dollars", 150);
        m.Click("btn_UpgradeWeapon");
        Assert.Equal(0, m.Prefs.GetInt("dollars"));
        Assert.Equal((24, 14, 33, 1), (m.Prefs.GetInt("Sidearmdamage"), m.Prefs.GetInt("Sidearmclip"), m.Prefs.GetInt("Sidearmrange"), m.Prefs.GetInt("SidearmupgradeLevel")));

        // The stored stats must survive the new scene's start, which also stores base stats for
        // weapons; writing the Sidearm's base values again would undo the step.
        m.Reload();
        Assert.Equal((24, 14, 33), (m.Prefs.GetInt("Sidearmdamage"), m.Prefs.GetInt("Sidearmclip"), m.Prefs.GetInt("Sidearmrange")));
        Assert.Equal(24, Arsenal.currentWeaponAttributes!.weaponDamage);
        // 350 is the price of the second step, so the reloaded store has also read the stored
        // level 1.
        Assert.Equal("350", Arsenal.txt_CurrentUpgradePrice!.Text);
        // A fresh catalogue each load: the next weapon focused at level 0 still has its base values.
        Assert.Equal(26, Tile("Viper").weaponAttributes!.weaponDamage);
    }
}
