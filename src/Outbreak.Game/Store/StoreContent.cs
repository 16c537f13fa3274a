/*
 * Builds the object trees of the store and arsenal screens in code and hands them to their
 * controllers. BuildStore and BuildArsenal each add a controller to the given screen object, give
 * it a catalogue, lay out the fixed containers and set the controller's template, container and
 * button fields. Templates are built with empty labels under an inactive holder; UIStore later
 * copies its own and fills the copies from the catalogue. The class itself keeps no state. Private
 * helpers make the parts, and those for tabs, scroll views, template holders and back buttons
 * serve both screens.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Store;

/// <summary>
/// What the scene editor holds for the store and arsenal screens of the menu: their controllers with the
/// catalogues, the templates the controllers copy (kept under an inactive "Templates" object) and the
/// fixed parts of each screen. Both screens sit under the menu's top bar and top panel (196 units).
/// </summary>
public static class StoreContent
{
    /// <summary>
    /// Where screen content starts: 18 units below the 196 units of the menu's top bar and top
    /// panel. Vertical offsets of the tab rows, lists and focus panel are added to it, so changing
    /// it moves both screens together.
    /// </summary>
    private const float ContentTop = 214f;

    /// <summary>The store's catalogue: "Guns" leads to the arsenal, "Cash" is paid with ads, "Gold" trades gold for cash.</summary>
    public static StoreCategory[] CreateStoreCatalogue()
    {
        // One selected and one unselected background serve all three categories. Their 360 by 92
        // size matches the tab template BuildStore asks for, so change the two together.
        var selected = WeaponIcons.TabBackground(360, 92, selected: true);
        var unselected = WeaponIcons.TabBackground(360, 92, selected: false);
        // Order matters here: UIStore opens on the entry at index 1, which is "Cash". Each call
        // makes new item records, which matters because watched ads are counted down on the record
        // itself.
        return
        [
            new StoreCategory
            {
                // Uses the constant because UIStore compares tab names with it to decide when to
                // leave for the arsenal. haveSubCategories stays false, so this entry gets a tab
                // but no item shelf.
                category = UIStore.WeaponsCategory,
                sprSelected = selected,
                sprUnSelected = unselected,
                sprCategoryIcon = MenuIcons.Crosshair,
            },
            new StoreCategory
            {
                category = "Cash",
                sprSelected = selected,
                sprUnSelected = unselected,
                sprCategoryIcon = MenuIcons.Play,
                haveSubCategories = true,
                subCategories =
                [
                    AdsItem("Pocket Money", 1, 500, 1),
                    AdsItem("Cash Stack", 2, 1200, 2),
                    AdsItem("Bank Roll", 3, 2000, 3),
                ],
            },
            new StoreCategory
            {
                category = "Gold",
                sprSelected = selected,
                sprUnSelected = unselected,
                sprCategoryIcon = MenuIcons.Gold,
                haveSubCategories = true,
                subCategories =
                [
                    GoldItem("Trade 5 Gold", 5, 3000, 1),
                    GoldItem("Trade 12 Gold", 12, 8000, 2),
                    GoldItem("Trade 25 Gold", 25, 18000, 3),
                ],
            },
        ];
    }

    /// <summary>
    /// An item earned by watching ads. GameStoreManager lowers totalVideosCount by one per
    /// completed ad and grants itemQuantity once it reaches 0: "Cash Stack" starts at 2, drops to 1
    /// without a reward, then to 0 and adds 1200 cash. The reward follows purchaseType, so it goes
    /// to cash. itemPrice keeps its default of 0.
    /// </summary>
    private static SubCategoryAttributes AdsItem(string name, int ads, int cash, int stacks) => new()
    {
        itemName = name,
        purchaseType = PurchaseType.Cash,
        itemQuantity = cash,
        itemSprite = WeaponIcons.CashBundle(stacks),
        itemKey = GameConfiguration.gameCashKey,
        watchVideo = new WatchVideoAttributes { isItemAvaiableOnRewardedVideo = true, totalVideosCount = ads },
    };

    /// <summary>
    /// An item bought with gold. GameStoreManager refuses an empty itemKey, takes itemPrice when
    /// the balance is at least that much, then passes itemQuantity on for the key. With 15 gold,
    /// "Trade 12 Gold" leaves 3 and passes 8000 for the cash key; with 11 nothing happens. The name
    /// repeats the price as plain text, so the two have to be edited together.
    /// </summary>
    private static SubCategoryAttributes GoldItem(string name, int gold, int cash, int stacks) => new()
    {
        itemName = name,
        purchaseType = PurchaseType.Gold,
        itemQuantity = cash,
        itemPrice = gold,
        itemSprite = WeaponIcons.CashBundle(stacks, withGold: true),
        itemKey = GameConfiguration.gameCashKey,
    };

    // ---- store ----

    /// <summary>The store screen: tabs across the top, one item shelf per category under them, back at the bottom.</summary>
    public static UIStore BuildStore(RectTransform storeScreen, StoreCategory[]? catalogue = null)
    {
        // Checked first, so a missing screen fails before any object has been created.
        ArgumentNullException.ThrowIfNull(storeScreen);
        // Purchases go through this singleton. It is created only when none exists, so building
        // the store again does not add a second one.
        if (!GameStoreManager.HasInstance) new SceneObject("GameStoreManager").AddComponent<GameStoreManager>();

        // The controller sits on the screen object itself, not on a child, and finds its parts
        // through the fields set below.
        var store = storeScreen.SceneObject.AddComponent<UIStore>();
        // Only null selects the built-in catalogue. An empty array is used as given, and UIStore
        // then logs an error because it needs at least two categories.
        store.mainCategories = catalogue ?? CreateStoreCatalogue();

        // Three tabs of 360 with two gaps of 30 take 1140 of the 1200 units. A fourth would need
        // 1530 and no longer fit the row.
        var tabs = UiFactory.CreateChild(storeScreen, "parent_MainCategory").Place(AnchorPreset.TopCenter, 0, ContentTop + 8, 1200, 92);
        var row = tabs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildAlignment = TextAlign.MiddleCenter;

        // Begins 24 units below the tab row, which ends at ContentTop + 100. The shelf template
        // stretches over its parent, so the copies lie on top of each other here and UIStore keeps
        // at most one active.
        var shelves = UiFactory.CreateChild(storeScreen, "parent_SubCategory").Place(AnchorPreset.TopCenter, 0, ContentTop + 124, 1524, 560);

        var templates = Templates(storeScreen);
        store.item_MainCategory = CategoryTab(templates, 360, 92, 40, 10);
        store.pnl_SubCategory = Shelf(templates);
        store.item_SubCategory = ItemTile(templates);
        store.parent_MainCategory = tabs;
        store.parent_SubCategory = shelves;
        store.btn_Back = BackButton(storeScreen);
        return store;
    }

    /// <summary>A category tab (the store's and the arsenal's): a tinted button with the category's name.</summary>
    private static CategoryItem CategoryTab(RectTransform templates, float width, float height, float fontSize, float inset)
    {
        // The width and height have to match the background textures the controller puts on the
        // button. The inset keeps the name off the left and right edges, and the 4 units at the
        // bottom lift it slightly.
        var rt = UiFactory.CreateChild(templates, "Tab").SetSize(width, height);
        // White, so the background texture shows in its own colours until a tint is applied.
        var button = Tints(rt.AddButton(color: Color.White));
        var label = BoldLine(UiFactory.CreateChild(rt, "txt_CategoryName").SetAnchorsStretch(inset, 0, inset, 4)
            .AddLabel("", fontSize, TextAlign.MiddleCenter, Palette.Ink));
        // The two background sprites stay unset on the template; in the store, UIStore sets them
        // on each copy from the catalogue entry.
        var tab = rt.SceneObject.AddComponent<CategoryItem>();
        tab.btn_Category = button;
        tab.txt_CategoryName = label;
        return tab;
    }

    /// <summary>An item shelf: a horizontal scroll view whose content grows with its tiles.</summary>
    private static ScrollRect Shelf(RectTransform templates) =>
        ScrollPanel(templates, "Shelf", 40, AnchorPreset.StretchLeft, horizontal: true, content =>
        {
            // Three tiles of 440 with two gaps of 56 take 1432 units. The viewport shows 1512, the
            // 1524 of the container less 6 on each side, so the 80 left over go to the padding and
            // three items fit without scrolling.
            var layout = content.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 56;
            layout.Padding = new RectOffset(40, 0, 40, 0);
            layout.ChildAlignment = TextAlign.MiddleLeft;
            var fitter = content.AddComponent<ContentSizeFitter>();
            // The content starts with no width of its own, so it has to take the width its tiles
            // ask for; otherwise there would be nothing to scroll. Its height is left alone
            // because the anchor already stretches it to the viewport.
            fitter.HorizontalFit = FitMode.PreferredSize;
            fitter.VerticalFit = FitMode.Unconstrained;
        });

    /// <summary>An item card: title, picture, the amount it grants, and its price strip; the whole card is the button.</summary>
    private static UIStoreSubCategory ItemTile(RectTransform templates)
    {
        // The tile is 500 high and the viewport 548 (560 less 6 at the top and bottom), so a card
        // fits with room to spare.
        var rt = UiFactory.CreateChild(templates, "Item").SetSize(440, 500);
        var button = Styled(rt.AddButton(color: Palette.Card), 34);
        // The gloss ends above the picture.
        Decor(UiFactory.CreateChild(rt, "Shine").Place(AnchorPreset.StretchTop, 0, 0, 0, 88).AddImage(Color.FromHex("#FFFFFF0D")), 34);

        var title = BoldLine(UiFactory.CreateChild(rt, "txt_Tittle").Place(AnchorPreset.StretchTop, 0, 16, -40, 66)
            .AddLabel("", 40, TextAlign.MiddleCenter, Palette.Ink));

        // A 240 square with a corner radius of 120 is a full circle. It shares its centre with the
        // picture: 100 + 120 and 92 + 128 are both 220 units below the card's top.
        var glow = Decor(UiFactory.CreateChild(rt, "Glow").Place(AnchorPreset.TopCenter, 0, 100, 240, 240).AddImage(Palette.Toxic.WithAlpha(0x14 / 255f)), 120);
        glow.RectTransform!.Pivot = new Vector2(0.5f, 0);
        var picture = Decor(UiFactory.CreateChild(rt, "spr_Image").Place(AnchorPreset.TopCenter, 0, 92, 256, 256).AddImage(Color.White), 0);
        picture.RectTransform!.Pivot = new Vector2(0.5f, 0);
        // Keeps the proportions of whatever sprite a copy is given, instead of stretching it to
        // the square.
        picture.PreserveAspect = true;

        // Starts 2 units below the picture, which ends at 92 + 256 = 348, and ends at 406, 10
        // units above the price strip.
        var amount = UiFactory.CreateChild(rt, "Amount").Place(AnchorPreset.TopCenter, 0, 350, 360, 56);
        amount.Pivot = new Vector2(0.5f, 0);
        Decor(UiFactory.CreateChild(amount, "Icon").Place(AnchorPreset.MiddleLeft, 20, 0, 56, 56).AddImage(Color.White, MenuIcons.Cash), 0)
            .RectTransform!.Pivot = new Vector2(0, 0.5f);
        var value = BoldLine(UiFactory.CreateChild(amount, "txt_Value").SetAnchorsStretch(90, 0, 10, 0)
            .AddLabel("", 46, TextAlign.MiddleLeft, Palette.Toxic));

        // A pill with a thin border: the radius of 32 is half the height of 64. The body is inset
        // by 3 on each side, so it is 58 high and takes a radius of 29 to keep the border even
        // around the ends.
        var strip = UiFactory.CreateChild(rt, "Price").Place(AnchorPreset.BottomCenter, 0, -20, 300, 64);
        Decor(strip.AddImage(Palette.Edge), 32);
        Decor(UiFactory.CreateChild(strip, "Body").SetAnchorsStretch(3, 3, 3, 3).AddImage(Palette.Well), 29);
        var icon = Decor(UiFactory.CreateChild(strip, "spr_Icon").Place(AnchorPreset.MiddleLeft, 22, 0, 46, 46).AddImage(Color.White), 0);
        icon.RectTransform!.Pivot = new Vector2(0, 0.5f);
        icon.PreserveAspect = true;
        // The left inset of 80 keeps the text clear of the icon, which covers 22 to 68.
        var price = BoldLine(UiFactory.CreateChild(strip, "txt_Price").SetAnchorsStretch(80, 0, 24, 0)
            .AddLabel("", 36, TextAlign.MiddleCenter, Palette.Ink));

        // Added once the parts exist, then given direct references to them. UIStore calls InitItem
        // on each copy, so the labels and pictures carry no item data here.
        var tile = rt.SceneObject.AddComponent<UIStoreSubCategory>();
        tile.txt_Tittle = title;
        tile.txt_Value = value;
        tile.spr_Image = picture;
        tile.txt_Price = price;
        tile.spr_Icon = icon;
        tile.btn_Category = button;
        tile.spr_Gold = MenuIcons.Gold;
        return tile;
    }

    // ---- arsenal ----

    /// <summary>
    /// The arsenal screen: category tabs and the weapon list on the left, the focused weapon large on the
    /// right with its stat bars and upgrade button, back at the bottom.
    /// </summary>
    public static WeaponStoreManager BuildArsenal(RectTransform arsenalScreen, WeaponCategory[]? catalogue = null)
    {
        // Fails before the controller is added, as BuildStore does.
        ArgumentNullException.ThrowIfNull(arsenalScreen);
        var manager = arsenalScreen.SceneObject.AddComponent<WeaponStoreManager>();
        // As in the store, null selects the built-in catalogue, while an empty array is taken as
        // it is.
        manager.weaponCategories = catalogue ?? WeaponCatalogue.CreateStoreCategories();
        manager.spr_Cash = MenuIcons.Cash;
        manager.spr_Gold = MenuIcons.Gold;
        manager.spr_unSelectedCategoryBG = WeaponIcons.TabBackground(280, 80, selected: true);

        // The left column runs from 60 to 940. The focus panel starts 40 units further right, at
        // 980, and ends at 1860.
        const float left = 60f;
        const float columnWidth = 880f;
        var tabs = UiFactory.CreateChild(arsenalScreen, "pnl_WeaponCategory").Place(AnchorPreset.TopLeft, left, ContentTop + 6, columnWidth, 80);
        var row = tabs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Three tabs of 280 with two gaps of 20 fill the 880 units of the column exactly, so a
        // fourth or a wider tab would run out of it.
        row.Spacing = 20;
        row.ChildAlignment = TextAlign.MiddleLeft;
        // Ends at ContentTop + 680, the same line as the focus panel (6 + 674), so the bottoms of
        // the two columns align. Changing either height breaks that.
        var showcases = UiFactory.CreateChild(arsenalScreen, "pnl_WeaponShowcase").Place(AnchorPreset.TopLeft, left, ContentTop + 100, columnWidth, 580);

        var templates = Templates(arsenalScreen);
        manager.item_WeaponCategory = CategoryTab(templates, 280, 80, 36, 8);
        manager.item_WeaponShowcase = Showcase(templates);
        manager.item_Weapon = WeaponTile(templates);
        manager.pnl_WeaponCategory = tabs;
        manager.pnl_WeaponShowcase = showcases;

        // Built as a fixed part of the screen, not as a template: there is one focus panel, and
        // the manager gets direct references into it.
        BuildFocusPanel(arsenalScreen, manager, new Vector2(left + columnWidth + 40, ContentTop + 6), new Vector2(880, 674));
        manager.btn_Back = BackButton(arsenalScreen);
        return manager;
    }

    /// <summary>A weapon list: a vertical scroll view whose content grows with its rows.</summary>
    private static ScrollRect Showcase(RectTransform templates) =>
        ScrollPanel(templates, "Showcase", 36, AnchorPreset.StretchTop, horizontal: false, content =>
        {
            // Rows are 170 high with 14 between them and 16 of padding at each end. Three rows
            // need 510 + 28 + 32 = 570 units against 568 visible, so the list starts to scroll at
            // about the third weapon.
            var layout = content.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 14;
            layout.Padding = new RectOffset(16, 16, 16, 16);
            // The layout sets the row width, so the 840 of the row template gives way to the width
            // of the list less its padding.
            layout.ControlChildWidth = true;
            layout.ChildForceExpandWidth = true;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        });

    /// <summary>A weapon row: picture, name, and on the right the price over the buy / select button.</summary>
    private static WeaponItem WeaponTile(RectTransform templates)
    {
        var rt = UiFactory.CreateChild(templates, "Weapon").SetSize(840, 170);
        var button = Styled(rt.AddButton(color: Palette.Card), 26);

        // Added before the picture, name and buttons, so it draws behind them and tints only the
        // card.
        var focus = UiFactory.CreateChild(rt, "img_Focus").SetAnchorsStretch();
        Decor(focus.AddImage(Palette.Toxic.WithAlpha(0x1F / 255f)), 26);
        Decor(UiFactory.CreateChild(focus, "Strip").Place(AnchorPreset.StretchLeft, 0, 0, 10, -36).AddImage(Palette.Toxic), 5)
            .RectTransform!.Pivot = new Vector2(0, 0.5f);
        // A copied row starts unfocused. The tile is given the whole object, so switching it shows
        // or hides the tint and the strip together.
        focus.SceneObject.SetActive(false);

        var well = Decor(UiFactory.CreateChild(rt, "PictureWell").Place(AnchorPreset.MiddleLeft, 24, 0, 300, 146).AddImage(Palette.Well.WithAlpha(0x99 / 255f)), 20);
        well.RectTransform!.Pivot = new Vector2(0, 0.5f);
        var picture = Decor(UiFactory.CreateChild(rt, "img_Weapon").Place(AnchorPreset.MiddleLeft, 24, 0, 300, 150).AddImage(Color.White), 0);
        picture.RectTransform!.Pivot = new Vector2(0, 0.5f);
        // Keeps long and short weapons in proportion inside the 300 by 150 box.
        picture.PreserveAspect = true;

        var name = BoldLine(UiFactory.CreateChild(rt, "txt_Name").Place(AnchorPreset.MiddleLeft, 350, 0, 230, 80)
            .AddLabel("", 44, TextAlign.MiddleLeft, Palette.Ink));
        name.RectTransform!.Pivot = new Vector2(0, 0.5f);

        // The select button is the panel's first child; its label first, its price panel second.
        var panel = UiFactory.CreateChild(rt, "pnl_SelectWeapon").Place(AnchorPreset.MiddleRight, -24, 0, 230, 150);
        panel.Pivot = new Vector2(1, 0.5f);
        // Must stay the panel's first child, with its own label added before the price. The tile
        // is handed only the panel, so this order is how the parts below it can be told apart.
        var select = UiFactory.CreateChild(panel, "btn_SelectWeapon").Place(AnchorPreset.BottomCenter, 0, -4, 230, 72);
        Styled(select.AddButton(color: Palette.Toxic), 24);
        BoldLine(UiFactory.CreateChild(select, "txt_SelectWeapon").SetAnchorsStretch(0, 0, 0, 3)
            .AddLabel("", 36, TextAlign.MiddleCenter, Palette.Dark));
        // A child of the button though it is drawn above it: 60 high at an offset of -66, it ends
        // 6 units over the button's top. It therefore moves with the button and disappears when
        // the button is hidden.
        var price = UiFactory.CreateChild(select, "pnl_WeaponPrice").Place(AnchorPreset.TopCenter, 0, -66, 230, 60);
        price.Pivot = new Vector2(0.5f, 0);
        BoldLine(UiFactory.CreateChild(price, "txt_WeaponPrice").SetAnchorsStretch(70, 0, 4, 0)
            .AddLabel("", 40, TextAlign.MiddleLeft, Palette.Amber));
        // Comes after the price label, so the label is the first child of the price panel and the
        // icon the second.
        var currency = Decor(UiFactory.CreateChild(price, "img_PriceIcon").Place(AnchorPreset.MiddleLeft, 8, 0, 54, 54).AddImage(Color.White), 0);
        currency.RectTransform!.Pivot = new Vector2(0, 0.5f);

        var tile = rt.SceneObject.AddComponent<WeaponItem>();
        tile.txt_Name = name;
        tile.img_Weapon = picture;
        tile.pnl_SelectWeapon = panel;
        tile.img_Focus = focus.SceneObject;
        // The select colour is the one the button was built with, and the buy colour matches the
        // price text.
        tile.selectColor = Palette.Toxic;
        tile.buyColor = Palette.Amber;
        return tile;
    }

    private static void BuildFocusPanel(RectTransform screen, WeaponStoreManager manager, Vector2 position, Vector2 size)
    {
        // The border is made of two nested shapes: this one in the edge colour, and a body inset
        // by PanelEdge on each side that covers the rest.
        var edge = UiFactory.CreateChild(screen, "pnl_FocusedWeapon").Place(AnchorPreset.TopLeft, position, size);
        Decor(edge.AddImage(Palette.Edge), Spacing.PanelRadius);
        var panel = UiFactory.CreateChild(edge, "Body").SetAnchorsStretch(Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge);
        Decor(panel.AddImage(Palette.Body), Spacing.PanelBodyRadius);

        var name = BoldLine(UiFactory.CreateChild(panel, "txt_FocusedWeaponName").Place(AnchorPreset.TopLeft, 40, 24, 520, 70)
            .AddLabel("", 58, TextAlign.MiddleLeft, Palette.Toxic));
        name.RectTransform!.Pivot = Vector2.Zero;
        var level = BoldLine(UiFactory.CreateChild(panel, "txt_FocusedWeaponLevel").Place(AnchorPreset.TopRight, -40, 36, 300, 50)
            .AddLabel("", 32, TextAlign.MiddleRight, Palette.Muted));
        level.RectTransform!.Pivot = new Vector2(1, 0);

        // The parts are stacked by fixed offsets: the stage covers 100 to 350, the legend 356 to
        // 392, and the stat rows start at 398, 448 and 498. A taller stage means moving everything
        // below it.
        var stage = Decor(UiFactory.CreateChild(panel, "Stage").Place(AnchorPreset.TopCenter, 0, 100, 780, 250)
            .AddImage(Palette.Well.WithAlpha(0xB0 / 255f)), 30);
        stage.RectTransform!.Pivot = new Vector2(0.5f, 0);
        var glow = Decor(UiFactory.CreateChild(stage.RectTransform!, "Glow").Place(AnchorPreset.Center, 0, 0, 560, 200)
            .AddImage(Palette.Toxic.WithAlpha(0x12 / 255f)), 110);
        glow.RaycastTarget = false;
        var picture = Decor(UiFactory.CreateChild(stage.RectTransform!, "img_FocusedWeapon").SetAnchorsStretch(30, 10, 30, 10).AddImage(Color.White), 0);
        picture.PreserveAspect = true;

        manager.img_FocusedWeapon = picture;
        manager.txt_FocusedWeaponName = name;
        manager.txt_FocusedWeaponLevel = level;
        (manager.pnl_WeaponDamage, manager.txt_DamageValue) = StatRow(panel, "DAMAGE", "pnl_WeaponDamage", 398);
        (manager.pnl_WeaponClip, manager.txt_ClipValue) = StatRow(panel, "CLIP", "pnl_WeaponClip", 448);
        (manager.pnl_WeaponRange, manager.txt_RangeValue) = StatRow(panel, "RANGE", "pnl_WeaponRange", 498);

        // The upgrade button: label first, price panel second (price label, then its currency icon).
        var upgrade = UiFactory.CreateChild(panel, "btn_UpgradeWeapon").Place(AnchorPreset.BottomRight, -40, -24, 340, 80);
        var upgradeButton = Styled(upgrade.AddButton(color: Palette.Toxic), 28);
        BoldLine(UiFactory.CreateChild(upgrade, "txt_UpgradeBtn").SetAnchorsStretch(0, 0, 0, 3)
            .AddLabel("Upgrade", TextSize.SmallButton, TextAlign.MiddleCenter, Palette.Dark));
        // Sits outside the button, to its left. With the pivot on its right edge and an offset of
        // -24, it ends 24 units before the button begins, yet as a child it is hidden along with
        // it.
        var price = UiFactory.CreateChild(upgrade, "pnl_UpgradePrice").Place(AnchorPreset.MiddleLeft, -24, 0, 230, 70);
        price.Pivot = new Vector2(1, 0.5f);
        Decor(price.AddImage(Palette.Well), 35);
        BoldLine(UiFactory.CreateChild(price, "txt_CurrentUpgradePrice").SetAnchorsStretch(76, 0, 16, 0)
            .AddLabel("", 38, TextAlign.MiddleLeft, Palette.Amber));
        // Added after the price label so that it stays the second child of the price panel.
        var currency = Decor(UiFactory.CreateChild(price, "img_CurrentUpgradePriceIcon").Place(AnchorPreset.MiddleLeft, 10, 0, 56, 56).AddImage(Color.White), 0);
        currency.RectTransform!.Pivot = new Vector2(0, 0.5f);
        manager.btn_UpgradeWeapon = upgradeButton;

        // Shares the bars' left edge at 210 and their width of 440, so the keys stand right above
        // the bars they explain.
        var legend = UiFactory.CreateChild(panel, "Legend").Place(AnchorPreset.TopLeft, 210, 356, 440, 36);
        // The key colours repeat those StatRow gives the current and next bars; change them in
        // both places.
        LegendKey(legend, "Now", Palette.Toxic, 0);
        LegendKey(legend, "Next level", Palette.Amber, 120);
    }

    /// <summary>A stat row: name, the bar pair (next-level bar first, current bar second) and the numbers.</summary>
    private static (RectTransform Bars, Label Value) StatRow(RectTransform panel, string caption, string name, float y)
    {
        var label = UiFactory.CreateChild(panel, "txt_" + caption).Place(AnchorPreset.TopLeft, 40, y, 170, 44)
            .AddLabel(caption, 30, TextAlign.MiddleLeft, Palette.Muted);
        label.RectTransform!.Pivot = Vector2.Zero;
        label.Bold = true;
        // The 28 units of the bar sit in the middle of the 44-unit row, with 8 above and 8 below.
        var bars = UiFactory.CreateChild(panel, name).Place(AnchorPreset.TopLeft, 210, y + 8, 440, 28);
        bars.Pivot = Vector2.Zero;
        Decor(bars.AddImage(Palette.Well), 14);
        // Added before the current bar, which is drawn over it. With fills of 0.55 for the next
        // level and 0.4 for now, amber shows only between 0.4 and 0.55, which is the gain.
        // Swapped, the amber bar would hide the current one.
        var next = Decor(UiFactory.CreateChild(bars, "Next").SetAnchorsStretch(3, 3, 3, 3).AddImage(Palette.Amber), 11);
        next.FillAmount = 0f;
        var current = Decor(UiFactory.CreateChild(bars, "Current").SetAnchorsStretch(3, 3, 3, 3).AddImage(Palette.Toxic), 11);
        // Both bars start empty, so a row shows no value until its fill is set.
        current.FillAmount = 0f;
        // Starts 20 units after the bars, which end at 210 + 440 = 650.
        var value = BoldLine(UiFactory.CreateChild(panel, "txt_" + caption + "Value").Place(AnchorPreset.TopLeft, 670, y, 170, 44)
            .AddLabel("", 30, TextAlign.MiddleLeft, Palette.Ink));
        value.RectTransform!.Pivot = Vector2.Zero;
        // Returns the container and not the two bars, so whoever fills them reaches them as its
        // children: next first, current second.
        return (bars, value);
    }

    /// <summary>
    /// One legend entry: a 22-unit swatch, a 10-unit gap, then the text, hence x + 32. With keys at
    /// 0 and 120, the first text has 88 units before it meets the second swatch.
    /// </summary>
    private static void LegendKey(RectTransform legend, string text, Color color, float x)
    {
        Decor(UiFactory.CreateChild(legend, "Key_" + text).Place(AnchorPreset.MiddleLeft, x, 0, 22, 22).AddImage(color), 6)
            .RectTransform!.Pivot = new Vector2(0, 0.5f);
        var label = UiFactory.CreateChild(legend, "Text_" + text).Place(AnchorPreset.MiddleLeft, x + 32, 0, 160, 40)
            .AddLabel(text, TextSize.Caption, TextAlign.MiddleLeft, Palette.Muted);
        label.RectTransform!.Pivot = new Vector2(0, 0.5f);
        // Keeps a caption on one line even where it is wider than its box.
        label.Wrap = false;
    }

    // ---- shared ----

    /// <summary>
    /// A scroll view on a dark panel, moving one way only: the viewport, then its content, which
    /// <paramref name="layOut"/> arranges.
    /// </summary>
    private static ScrollRect ScrollPanel(RectTransform templates, string name, float radius, AnchorPreset contentAnchor, bool horizontal,
        Action<SceneObject> layOut)
    {
        var rt = UiFactory.CreateChild(templates, name).SetAnchorsStretch();
        Decor(rt.AddImage(Palette.Body), radius);
        // The 6-unit inset leaves a rim of the panel visible around the scrolling area.
        var viewport = UiFactory.CreateChild(rt, "Viewport").SetAnchorsStretch(6, 6, 6, 6);
        // Clips the content to the viewport; without it, tiles scrolled out of view would still be
        // drawn across the screen.
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiFactory.CreateChild(viewport, "Content");
        // The anchor has to leave the scrolling direction free: StretchLeft for a horizontal view,
        // StretchTop for a vertical one. The other direction follows the viewport.
        content.SetAnchor(contentAnchor);
        // Zero means "as large as the viewport" along the stretched axis and "no size" along the
        // other, so layOut has to add something that sizes the content, as both callers do with a
        // ContentSizeFitter.
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        layOut(content.SceneObject);
        var scroll = rt.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = horizontal;
        // Exactly one direction is ever enabled, so the two flags cannot disagree.
        scroll.Vertical = !horizontal;
        return scroll;
    }

    /// <summary>An inactive holder: what lies under it is copied by the controllers, never shown itself.</summary>
    private static RectTransform Templates(RectTransform screen)
    {
        var rt = UiFactory.CreateChild(screen, "Templates").SetAnchorsStretch();
        // Switching off the holder hides everything beneath it, so the templates need no switching
        // off one by one. StoreTemplates.Copy puts its copies under another parent and activates
        // them.
        rt.SceneObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Builds the look only. The click is attached by the controller that receives the button, as
    /// UIStore does in OnCreate.
    /// </summary>
    private static Button BackButton(RectTransform screen)
    {
        var rt = UiFactory.CreateChild(screen, "btn_Back").Place(AnchorPreset.BottomCenter, 0, -40, 320, 100);
        var button = Styled(rt.AddButton(color: Palette.Slate), 30);
        var icon = Decor(UiFactory.CreateChild(rt, "Icon").Place(AnchorPreset.Center, -80, 0, 46, 46).AddImage(Palette.Ink, MenuIcons.Back), 0);
        icon.RaycastTarget = false;
        BoldLine(UiFactory.CreateChild(rt, "Text").Place(AnchorPreset.Center, 26, 0, 180, 100).AddLabel("BACK", TextSize.Button, TextAlign.MiddleCenter, Palette.Ink));
        return button;
    }
}
