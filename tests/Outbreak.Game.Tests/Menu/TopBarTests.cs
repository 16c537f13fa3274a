/*
 * Checks the menu's top bar: level and XP, the cash and gold labels, and how those labels count
 * towards a new balance. A purchase or grant changes a stored balance, the bar hears of it as a
 * listener on the player state, and the label then moves over several frames. Tests therefore look
 * twice, once shortly after the change for a value in between and once later for the final number.
 * Unless seeded otherwise, a harness starts with 300 dollars, 5 gold and 5 XP.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Menu;
using Outbreak.Game.Store;


namespace Outbreak.Game.Tests.Menu;

public sealed class TopBarTests
{
    [Theory]
    [InlineData(25, 1, 25, 25f / 30f)]
    [InlineData(30, 2, 5, 5f / 60f)]
    [InlineData(200, 2, 5, 5f / 60f)]
    public void Entering_the_menu_levels_up_once_the_stored_xp_fills_the_level(int xp, int level, int xpAfter, float fill)
    {
        // Level 1 needs 30 XP and level 2 needs 60. At 30 or more the level rises by one and the
        // XP is set to 5, whatever was left over: 200 gives level 2 with 5 of 60, not several
        // levels.
        using var m = new MenuHarness();
        // Every launch starts at level 1; the XP is what the level left behind.
        m.Prefs.SetInt("playerXP", xp);
        m.Reload();

        Assert.Equal(level, m.Prefs.GetInt("playerLevel"));
        Assert.Equal(xpAfter, m.Prefs.GetInt("playerXP"));
        Assert.Equal(level.ToString(), m.Text("txt_UserLevelValue"));
        Assert.Equal(fill, m.Get<Image>("img_LevelBar").FillAmount, 4);
    }

    [Fact]
    public void The_bar_shows_the_stored_balances_and_keeps_its_own_name_while_none_is_stored()
    {
        using var m = new MenuHarness(p =>
        {
            p.SetInt("default", 1);
            p.SetInt("dollars", 1234);
            p.SetInt("goldBar", 56);
        });
        Assert.Equal("1234", m.Text("txt_UserCashInHand"));
        Assert.Equal("56", m.Text("txt_UserGoldInHand"));
        // No name was seeded, so the label keeps the text it was built with.
        Assert.Equal("Survivor", m.Text("txt_UserName"));
    }

    [Fact]
    public void Cash_on_the_store_screen_switches_category_without_a_new_history_entry()
    {
        using var m = new MenuHarness();
        m.Click("btn_Gold", MenuHarness.ScreenChange);
        Assert.Equal(Outbreak.Game.Ui.UIScreenType.Store, m.Active);
        Assert.Single(m.Manager.History);

        m.Click("btn_Cash", MenuHarness.ScreenChange);
        Assert.Equal(Outbreak.Game.Ui.UIScreenType.Store, m.Active);
        // Going to the store added the one entry. Pressing Cash there changes the tab on the same
        // screen, so the count must not grow.
        Assert.Single(m.Manager.History);
    }

    [Fact]
    public void The_X_shortcut_adds_some_xp_and_counts_the_cash_label_up_but_not_while_a_name_is_typed()
    {
        using var m = new MenuHarness();
        m.Session.Key(Key.X);
        m.Session.RunFor(0.5f);
        // The shortcut adds a varying 3 to 12 XP to the initial 5, hence a range of 8 to 17.
        Assert.InRange(m.Prefs.GetInt("playerXP"), 5 + 3, 5 + 12);
        Assert.Equal("1000", m.Text("txt_UserCashInHand"));
        // The count to 1000 is display only; the stored cash is still 300.
        Assert.Equal(300, m.Prefs.GetInt("dollars"));

        var xp = m.Prefs.GetInt("playerXP");
        m.Click("btn_UserProfile", MenuHarness.ScreenChange);
        m.Click("input_PlayerName");
        m.Session.Key(Key.X);
        // With the name field focused, X is text for the field and must not trigger the shortcut.
        Assert.Equal(xp, m.Prefs.GetInt("playerXP"));
    }

    [Fact]
    public void A_count_up_reaches_its_end_value_after_the_offset_and_holds_it()
    {
        using var m = new MenuHarness();
        var bar = m.Get<UITopBar>("TopBar");
        var label = m.Get<Label>("txt_UserGoldInHand");
        bar.UpdateValue(300, 1000, label);
        m.Session.RunFor(0.15f);
        // Both ends are left out of the range, so the label must have started moving and not yet
        // arrived.
        Assert.InRange(int.Parse(label.Text), 301, 999);
        m.Session.RunFor(0.2f);
        Assert.Equal("1000", label.Text);
        m.Session.RunFor(0.5f);
        Assert.Equal("1000", label.Text);
        // The flag is still true half a second after the end value was reached, so it cannot be
        // used to tell whether a count is moving.
        Assert.True(bar.isAnimating);

        // Starts a second count while the flag is still set. One step later the label must be on
        // the new range, not at the old 1000.
        bar.UpdateValue(10, 20, label);
        m.Session.Step();
        Assert.InRange(int.Parse(label.Text), 10, 20);
    }

    /// <summary>The store and arsenal steps that change a balance without refreshing the bar themselves.</summary>
    private static void Buy(MenuHarness m, string caller)
    {
        // An unknown caller name matches no case and buys nothing; the balance check in the test
        // would then fail.
        switch (caller)
        {
            case "gold trade":
                m.Click("btn_Gold", MenuHarness.ScreenChange);
                m.Click("Item_Trade 5 Gold");
                break;
            case "watched-ads item":
                // The reward callback, as the ad layer calls it once the one ad is watched.
                var tile = SceneObject.FindObjectsOfType<UIStoreSubCategory>(includeInactive: true).Single(t => t.SceneObject.Name == "Item_Pocket Money");
                GameStoreManager.Instance!.OnSuccessWatchAd(tile.itemAttributes!);
                break;
            case "weapon upgrade":
                m.Click("btn_Arsenal", MenuHarness.ScreenChange);
                m.Click("btn_UpgradeWeapon");
                break;
            case "daily bonus":
                m.Click("btn_DailyBonus", MenuHarness.ScreenChange);
                m.Click("btn_ClaimDay1");
                break;
        }
    }

    [Theory]
    [InlineData("gold trade", 3300, 0)]
    [InlineData("watched-ads item", 800, 5)]
    [InlineData("weapon upgrade", 150, 5)]
    [InlineData("daily bonus", 400, 5)]
    public void The_bar_counts_up_to_the_balances_a_purchase_stores(string caller, int cash, int gold)
    {
        // The rows follow from 300 dollars and 5 gold: the trade gives 3000 for 5 gold, the ad
        // item adds 500, the upgrade costs 150 and the daily bonus adds 100.
        using var m = new MenuHarness();
        Buy(m, caller);
        Assert.Equal((cash, gold), (m.Prefs.GetInt("dollars"), m.Prefs.GetInt("goldBar")));

        m.Session.Step(6);
        // Min and Max let one check serve both directions: for 3300 the label must lie in 301 to
        // 3299, and for the upgrade, which counts down, in 151 to 299.
        Assert.InRange(int.Parse(m.Text("txt_UserCashInHand")!), Math.Min(300, cash) + 1, Math.Max(300, cash) - 1);
        m.Session.RunFor(0.3f);
        Assert.Equal((cash.ToString(), gold.ToString()), (m.Text("txt_UserCashInHand"), m.Text("txt_UserGoldInHand")));
    }

    [Theory]
    [InlineData("Viper", "txt_UserCashInHand", 300)]
    [InlineData("Magnum", "txt_UserGoldInHand", 5)]
    public void Buying_a_weapon_counts_the_bar_to_the_new_balance_like_any_purchase(string weapon, string label, int after)
    {
        using var m = new MenuHarness(p =>
        {
            // Seeds enough for either weapon: Viper takes 500 of the 800 dollars, Magnum 8 of the
            // 13 gold.
            p.SetInt("default", 1);
            p.SetInt("dollars", 800);
            p.SetInt("goldBar", 13);
        });
        var before = int.Parse(m.Text(label)!);
        m.Click("btn_Arsenal", MenuHarness.ScreenChange);
        SceneObject.FindObjectsOfType<WeaponItem>(includeInactive: true).Single(t => t.SceneObject.Name == weapon).OnSelectWeapon();
        // A bought weapon is recorded as 1 under its own name.
        Assert.Equal(1, m.Prefs.GetInt(weapon));

        m.Session.Step(6);
        Assert.InRange(int.Parse(m.Text(label)!), after + 1, before - 1);
        m.Session.RunFor(0.3f);
        Assert.Equal(after.ToString(), m.Text(label));
    }

    [Fact]
    public void A_balance_change_takes_the_cash_label_back_from_the_X_count_up()
    {
        using var m = new MenuHarness();
        m.Session.Key(Key.X);
        m.Session.RunFor(0.5f);
        Assert.Equal("1000", m.Text("txt_UserCashInHand"));

        // This call adds to the stored amount: 300 becomes 350. The label must leave the displayed
        // 1000 and end on the stored figure.
        GameConfiguration.SetVariableIntegerGameKeyValue(GameConfiguration.gameCashKey, 50);
        m.Session.RunFor(0.4f);
        Assert.Equal("350", m.Text("txt_UserCashInHand"));
    }

    [Fact]
    public void The_bar_stops_listening_when_its_scene_goes()
    {
        using var m = new MenuHarness();
        // The same Cash object is kept across both loads. A count of 1 after the reload thus means
        // that the old bar unsubscribed and the new one subscribed; a forgotten listener would
        // make it 2.
        var cash = PlayerState.Current.Cash;
        Assert.Equal(1, cash.ListenerCount);
        m.Reload();
        Assert.Equal(1, cash.ListenerCount);

        // The level writes balances too (its gold grant) with no bar to show them.
        m.Session.Load(GameScenes.Level);
        m.Session.RunFor(0.5f);
        Assert.Equal(0, cash.ListenerCount);
    }
}
