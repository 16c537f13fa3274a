/*
 * Tests the arsenal's upgrade logic and stat bars against small made-up catalogues, so the
 * expected numbers can be worked out by hand. ArsenalFixture builds the store from a function
 * returning the categories, and the tests then act through the button or call the manager
 * directly. A bar is a stat divided by its category's maximum. The manager works from the stored
 * upgrade level, so a test that changes this preference calls InitWeapon afterwards to have it
 * read.
 */
using Outbreak.Game.Store;
using static Outbreak.Game.Tests.Store.ArsenalFixture;

namespace Outbreak.Game.Tests.Store;

/// <summary>
/// Follows a weapon from its base stats through its steps, then covers the edges: too little money,
/// no steps at all, and a stored level beyond the last step.
/// </summary>
public sealed class WeaponUpgradeTests : IDisposable
{
    // Base 20 / 30 / 50; a cash step to 25 / 35 / 60 and a gold step to 30 / 40 / 70; maxima 40 / 50 / 100.
    private static WeaponCategory[] Example() =>
    [
        Category("Pistols", 40, 50, 100,
            Weapon("Example", 2, 20, 30, 50, Step(PurchaseType.Cash, 100, 25, 35, 60), Step(PurchaseType.Gold, 3, 30, 40, 70)),
            Weapon("Plain", 9, 10, 10, 10)),
    ];

    private readonly ArsenalFixture arsenal = new(Example);

    public void Dispose() => arsenal.Dispose();

    private WeaponStoreManager M => arsenal.Manager;

    [Fact]
    public void The_worked_example_steps_from_level_0_to_max()
    {
        Assert.Same(arsenal.Tile("Example"), M.currentWeapon);
        // Base stats over the maxima: 20 / 40 = 0.5, 30 / 50 = 0.6 and 50 / 100 = 0.5.
        Assert.Equal([0.5f, 0.6f, 0.5f], arsenal.CurrentBars);
        // The next bars show the stats the first step would set, not the gain: 25 / 40 = 0.625, 35
        // / 50 = 0.7 and 60 / 100 = 0.6.
        Assert.Equal([0.625f, 0.7f, 0.6f], arsenal.NextBars);
        Assert.Equal("Upgrade", M.txt_UpgradeBtn!.Text);
        Assert.Equal("100", M.txt_CurrentUpgradePrice!.Text);
        Assert.Same(M.spr_Cash, M.img_CurrentUpgradePriceIcon!.Texture);
        Assert.True(M.pnl_UpgradePrice!.ActiveSelf);
        Assert.True(arsenal.Session.Log.Contains("Damage Bar : 0.5Clip Bar : 0.6Range Bar : 0.5"));
        Assert.True(arsenal.Session.Log.Contains("Up Damage Bar : 0.625Up Clip Bar : 0.7Up Range Bar :0.6"));

        // Exactly the price in cash: the step is bought and cash is 0.
        arsenal.Prefs.SetInt("dollars", 100);
        // Exactly the price of the second step, set now so that the same session can buy both
        // steps in turn.
        arsenal.Prefs.SetInt("goldBar", 3);
        arsenal.Show();
        arsenal.Session.Click("btn_UpgradeWeapon");
        Assert.Equal(0, arsenal.Prefs.GetInt("dollars"));
        Assert.Equal([25, 35, 60], arsenal.StoredStats("Example"));
        Assert.Equal(1, arsenal.Prefs.GetInt("ExampleupgradeLevel"));
        Assert.Equal([0.625f, 0.7f, 0.6f], arsenal.CurrentBars);
        // Once step one is bought, its values move to the current bars and the next bars go on to
        // step two: 30 / 40, 40 / 50 and 70 / 100.
        Assert.Equal([0.75f, 0.8f, 0.7f], arsenal.NextBars);
        Assert.Equal("3", M.txt_CurrentUpgradePrice.Text);
        Assert.Same(M.spr_Gold, M.img_CurrentUpgradePriceIcon.Texture);

        arsenal.Session.Click("btn_UpgradeWeapon");
        Assert.Equal(0, arsenal.Prefs.GetInt("goldBar"));
        Assert.Equal([30, 40, 70], arsenal.StoredStats("Example"));
        Assert.Equal(2, arsenal.Prefs.GetInt("ExampleupgradeLevel"));
        Assert.Equal([0.75f, 0.8f, 0.7f], arsenal.CurrentBars);
        // With no step left the next bars stay level with the current ones instead of emptying.
        Assert.Equal([0.75f, 0.8f, 0.7f], arsenal.NextBars);
        Assert.Equal("Max", M.txt_UpgradeBtn.Text);
        Assert.False(M.btn_UpgradeWeapon!.Interactable);
        Assert.False(M.pnl_UpgradePrice.ActiveSelf);

        // At "Max" the handler changes nothing, and drawing the tiles again keeps the last step's stats.
        arsenal.Prefs.SetInt("goldBar", 50);
        // Called directly because the button is no longer interactable; the handler has to hold
        // back by itself, even with 50 gold to spend.
        M.OnUpgradeWeapon();
        M.InitCategoryWeaponSelectButton();
        Assert.Equal(50, arsenal.Prefs.GetInt("goldBar"));
        Assert.Equal(2, arsenal.Prefs.GetInt("ExampleupgradeLevel"));
        Assert.Equal([30, 40, 70], arsenal.StoredStats("Example"));
    }

    /// <summary>
    /// Row one is 1 cash short of 100 at level 0. Row two is 1 gold short of 3 at level 1, where
    /// 500 cash must not stand in for the gold.
    /// </summary>
    [Theory]
    [InlineData(0, 99, 0, "You don't have enough cash to upgrade this weapon.")]
    [InlineData(1, 500, 2, "You don't have enough gold to upgrade this weapon.")]
    public void A_step_the_player_cannot_pay_shows_Failed_and_stores_nothing(int level, int cash, int gold, string text)
    {
        arsenal.Prefs.SetInt("ExampleupgradeLevel", level);
        M.InitWeapon("Pistols", arsenal.Tile("Example"));
        // Read after InitWeapon, so the later comparison covers the failed upgrade alone.
        var stats = arsenal.StoredStats("Example");
        arsenal.Prefs.SetInt("dollars", cash);
        arsenal.Prefs.SetInt("goldBar", gold);

        M.OnUpgradeWeapon();

        Assert.Equal("Failed", arsenal.Popup.title!.Text);
        Assert.Equal(text, arsenal.Popup.description!.Text);
        Assert.Equal("OK", arsenal.Popup.button1Text!.Text);
        Assert.Equal(cash, arsenal.Prefs.GetInt("dollars"));
        Assert.Equal(gold, arsenal.Prefs.GetInt("goldBar"));
        Assert.Equal(level, arsenal.Prefs.GetInt("ExampleupgradeLevel"));
        Assert.Equal(stats, arsenal.StoredStats("Example"));
        Assert.Equal("Upgrade", M.txt_UpgradeBtn!.Text);

        arsenal.Session.RunFor(0.5f);
        arsenal.Session.Click("Button1");
        arsenal.Session.RunFor(0.5f);
        // The popup closes by shrinking, so a scale of 0 after the wait means it is gone.
        Assert.Equal(0f, arsenal.Popup.Transform.LocalScale.X);
    }

    [Fact]
    public void An_upgradeable_weapon_without_steps_reads_Max_and_keeps_empty_next_bars()
    {
        M.InitWeapon("Pistols", arsenal.Tile("Plain"));
        Assert.Equal("Max", M.txt_UpgradeBtn!.Text);
        Assert.False(M.btn_UpgradeWeapon!.Interactable);
        // 10 / 40, 10 / 50 and 10 / 100: the current bars still work for a weapon that has nothing
        // to upgrade.
        Assert.Equal([0.25f, 0.2f, 0.1f], arsenal.CurrentBars);
        Assert.Equal([0f, 0f, 0f], arsenal.NextBars);
    }

    [Fact]
    public void A_stored_level_above_the_steps_keeps_the_last_steps_stats()
    {
        // The weapon has two steps, so level 5 lies past the end of its list; the bars must use
        // the last step, 30 / 40 / 70.
        arsenal.Prefs.SetInt("ExampleupgradeLevel", 5);
        M.InitWeapon("Pistols", arsenal.Tile("Example"));
        Assert.Equal("Max", M.txt_UpgradeBtn!.Text);
        Assert.Equal([0.75f, 0.8f, 0.7f], arsenal.CurrentBars);
    }
}

/// <summary>
/// Covers where the bars take their maxima from and what a maximum of zero does; both need
/// catalogues other than the worked example.
/// </summary>
public sealed class WeaponCategoryBarTests
{
    [Fact]
    public void The_bars_use_the_maxima_of_the_category_the_tab_names_even_after_a_category_without_weapons()
    {
        // The first category has maxima of 10 and no weapons. Using them for the Example weapon
        // would give 20 / 10 instead of the expected 20 / 40 = 0.5.
        using var arsenal = new ArsenalFixture(() =>
        [
            Category("Empty", 10, 10, 10),
            Category("Pistols", 40, 50, 100, Weapon("Example", 2, 20, 30, 50)),
        ]);
        arsenal.Show();
        arsenal.Session.Click("Tab_Pistols");
        Assert.Equal("Pistols", arsenal.Manager.currentCategory!.weaponCategory);
        Assert.Equal([0.5f, 0.6f, 0.5f], arsenal.CurrentBars);
    }

    [Fact]
    public void Maxima_of_zero_give_full_bars_instead_of_failing()
    {
        using var arsenal = new ArsenalFixture(() => [Category("Broken", 0, 0, 0, Weapon("Example", 2, 20, 0, 50))]);
        // With maxima of 0, the positive stats 20 and 50 give a full bar, and the clip of 0 gives
        // an empty one.
        Assert.Equal([1f, 0f, 1f], arsenal.CurrentBars);
    }
}
