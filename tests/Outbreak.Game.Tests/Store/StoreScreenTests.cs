/*
 * Tests the store screen inside the full menu scene: its tabs and item panels, the route to the
 * arsenal, and paying with gold or with watched ads. Clicks go through the harness, while tab
 * handlers and the reward callback are also called directly on UIStore and GameStoreManager.
 * Results are read from the stored balances, the popup, the log and the tiles.
 */
using Outbreak.Engine.Core;
using Outbreak.Game.Art;
using Outbreak.Game.Store;
using Outbreak.Game.Tests.Menu;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Store;

/// <summary>The store screen of the real menu scene.</summary>
public sealed class StoreScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each one begins with its own
    /// menu, 300 dollars, 5 gold and full ad counts.
    /// </summary>
    private readonly MenuHarness m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Looked up through the screen manager, so it works while another screen is active.
    /// </summary>
    private UIStore Store => m.Manager.GetScreen(UIScreenType.Store)!.GetComponent<UIStore>()!;

    /// <summary>An item's tile, in a shown or a hidden panel.</summary>
    private static UIStoreSubCategory Tile(string itemName) =>
        SceneObject.FindObjectsOfType<UIStoreSubCategory>(includeInactive: true).Single(t => t.SceneObject.Name == "Item_" + itemName);

    [Fact]
    public void The_store_is_built_with_a_tab_per_category_and_opens_on_the_second_tab()
    {
        var store = Store;
        Assert.Equal(["Tab_Guns", "Tab_Cash", "Tab_Gold"], store.ref_mainCategories.Select(t => t.SceneObject.Name));
        // There are three tabs but two panels, because Guns leads to the arsenal instead. A
        // panel's index is its tab's index minus one: tab 1, Cash, shows panel 0.
        Assert.Equal(["Cash", "Gold"], store.ref_SubCategories.Select(p => p.SceneObject.Name));
        Assert.Equal([false, true, false], store.ref_mainCategories.Select(t => t.Background!.Texture == t.spr_Selected));
        Assert.True(store.ref_SubCategories[0].SceneObject.ActiveSelf);
        Assert.False(store.ref_SubCategories[1].SceneObject.ActiveSelf);
        Assert.Equal(1, store.SelectedCategory);

        var tile = Tile("Pocket Money");
        Assert.Equal(("Pocket Money", "500", "1 Ads", "Cash"), (tile.txt_Tittle!.Text, tile.txt_Value!.Text, tile.txt_Price!.Text, tile.GetCategory()));
    }

    // A gold item's price strip shows its gold with the gold icon; an ad item's its ad count with its category's icon.
    [Theory]
    [InlineData("Trade 5 Gold", "5", true)]
    [InlineData("Trade 12 Gold", "12", true)]
    [InlineData("Trade 25 Gold", "25", true)]
    [InlineData("Cash Stack", "2 Ads", false)]
    [InlineData("Bank Roll", "3 Ads", false)]
    public void Every_tile_shows_the_price_it_is_paid_with(string item, string price, bool gold)
    {
        var tile = Tile(item);
        Assert.Equal(price, tile.txt_Price!.Text);
        Assert.Equal(gold, tile.spr_Icon!.Texture == MenuIcons.Gold);
    }

    [Fact]
    public void Guns_routes_to_the_arsenal_and_another_tab_from_there_brings_the_store_back()
    {
        m.Click("btn_Cash", MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Store, m.Active);

        m.Click("Tab_Guns", MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Arsenal, m.Active);
        Assert.All(Store.ref_SubCategories, p => Assert.False(p.SceneObject.ActiveSelf));

        // Index 2 is the Gold tab. Its handler is called directly because the arsenal is the
        // active screen at this point.
        Store.OnMainCategory(Store.ref_mainCategories[2]);
        m.Session.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Store, m.Active);
        Assert.True(m.Session.IsShown("Gold"));
        // Find does not return the hidden Cash panel, which is why Tile searches with inactive
        // objects included.
        Assert.Null(m.Session.Find("Cash"));
    }

    [Theory]
    [InlineData(5, 0, 3300)]
    [InlineData(4, 4, 300)]
    public void A_gold_item_is_bought_for_its_price_and_too_little_gold_does_nothing(int gold, int goldAfter, int cashAfter)
    {
        // The price is 5 gold for 3000 dollars. With exactly 5 the purchase goes through, leaving
        // 0 and 3300; with 4 both balances stay and no popup appears.
        m.Prefs.SetInt("goldBar", gold);
        m.Click("btn_Gold", MenuHarness.ScreenChange);
        m.Click("Item_Trade 5 Gold", MenuHarness.PopupChange);
        Assert.Equal(goldAfter, m.Prefs.GetInt("goldBar"));
        Assert.Equal(cashAfter, m.Prefs.GetInt("dollars"));
        Assert.True(m.PopupClosed);
    }

    [Fact]
    public void A_cash_item_offers_its_ads_and_every_watched_ad_past_the_count_grants_again()
    {
        m.Click("btn_Cash", MenuHarness.ScreenChange);
        m.Click("Item_Cash Stack", MenuHarness.PopupChange);
        Assert.True(m.PopupOpen);
        Assert.Equal(("Watch Ads", "Would you like to watch 2 more Ads to unlock it?", "WatchVideo|Cancel"), m.PopupTexts());

        // No ad manager yet: watching is skipped and the offer stays open.
        m.Click("Button1", MenuHarness.PopupChange);
        Assert.True(m.PopupOpen);
        Assert.Equal(300, m.Prefs.GetInt("dollars"));

        var item = Tile("Cash Stack").itemAttributes!;
        var shop = GameStoreManager.Instance!;
        // Each call lowers the item's remaining count, and 1200 dollars are granted once it is at
        // zero or below: 2 to 1 pays nothing, 1 to 0 gives 1500, 0 to -1 gives 2700.
        shop.OnSuccessWatchAd(item);
        Assert.Equal((1, 300), (item.watchVideo.totalVideosCount, m.Prefs.GetInt("dollars")));
        shop.OnSuccessWatchAd(item);
        Assert.Equal((0, 1500), (item.watchVideo.totalVideosCount, m.Prefs.GetInt("dollars")));
        shop.OnSuccessWatchAd(item);
        Assert.Equal((-1, 2700), (item.watchVideo.totalVideosCount, m.Prefs.GetInt("dollars")));

        // Closes the offer that has been open since before the ads were counted, so the next click
        // on the tile starts from a closed popup.
        m.Click("Button2", MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
        m.Click("Item_Cash Stack", MenuHarness.PopupChange);
        // With the count at -1 there are no ads left to offer: the click logs the count and opens
        // nothing.
        Assert.True(m.PopupClosed);
        Assert.True(m.Session.Log.Contains("vids -1"));
        // The tile keeps the count it was built with.
        Assert.Equal("2 Ads", Tile("Cash Stack").txt_Price!.Text);
    }

    [Fact]
    public void A_gold_item_naming_no_key_takes_no_gold()
    {
        m.Prefs.SetInt("goldBar", 50);
        // The price of 5 is well covered by 50 gold, so it is the missing key that stops the
        // purchase. The check must come before any gold is taken.
        GameStoreManager.Instance!.PurchaseProduct(new SubCategoryAttributes { itemName = "Broken", purchaseType = PurchaseType.Gold, itemPrice = 5, itemQuantity = 10 });
        Assert.Equal(50, m.Prefs.GetInt("goldBar"));
        Assert.True(m.Session.Log.Contains("names no key"));
    }

    [Fact]
    public void A_category_position_outside_the_tabs_is_reported_and_changes_nothing()
    {
        // Valid positions are 0 to 2. Position 7 is logged, and the selected tab and its visible
        // panel stay as they were.
        Store.GotoCategory(7);
        Assert.True(m.Session.Log.Contains("no category tab 7"));
        Assert.Equal(1, Store.SelectedCategory);
        Assert.True(Store.ref_SubCategories[0].SceneObject.ActiveSelf);
    }
}
