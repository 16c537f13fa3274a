/*
 * Builds the weapon shop at start from weaponCategories: a tab per category and, for each category
 * that has weapons, a showcase of tiles. Tab and tile clicks lead to InitWeapon, which sets
 * currentWeapon and currentWeaponAttributes; buying, selecting and upgrading act on that pair, so
 * a weapon must be focused first. Balances, ownership, upgrade levels and the selection are read
 * through PlayerState when needed, and tiles are redrawn after a purchase or selection. Templates,
 * containers and icons have to be assigned before OnStart.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Store;

/// <summary>
/// The weapon store screen's controller: weapon-category tabs, a showcase of weapon tiles per category,
/// the focused weapon with its stat bars and upgrade button, and buying and selecting. Ownership and the
/// selection live only in the preferences store.
/// </summary>
public sealed partial class WeaponStoreManager : Component
{
    /// <summary>Opacity of the tabs that are not shown.</summary>
    public const float UnselectedTabAlpha = 0.588f;

    /// <summary>
    /// WeaponItem.Init reads both currency icons from here, so they must be set before the tiles
    /// are built.
    /// </summary>
    public Texture2D? spr_Cash;
    public Texture2D? spr_Gold;
    /// <summary>
    /// The order here is the tab order, and the first entry opens at start. Focusing an upgraded
    /// weapon overwrites the stats in its record, so these records do not keep the base values.
    /// </summary>
    public WeaponCategory[] weaponCategories = [];
    public Texture2D? spr_unSelectedCategoryBG;
    public CategoryItem? item_WeaponCategory;
    public ScrollRect? item_WeaponShowcase;
    public WeaponItem? item_Weapon;
    public RectTransform? pnl_WeaponCategory;
    public RectTransform? pnl_WeaponShowcase;
    public RectTransform? pnl_WeaponDamage;
    public RectTransform? pnl_WeaponClip;
    public RectTransform? pnl_WeaponRange;
    public Button? btn_UpgradeWeapon;
    public Button? btn_Back;
    public SceneObject? pnl_UpgradePrice;
    public Image? img_CurrentUpgradePriceIcon;
    public Label? txt_CurrentUpgradePrice;
    public Label? txt_UpgradeBtn;
    /// <summary>
    /// OnCreate fills the six bar fields from the stat containers, replacing earlier values; a bar
    /// that is not found stays null and is skipped when drawing.
    /// </summary>
    public Image? img_WeaponCurrentDamageBar;
    public Image? img_WeaponCurrentClipBar;
    public Image? img_WeaponCurrentRangeBar;
    public Image? img_WeaponUpgradeDamageBar;
    public Image? img_WeaponUpgradeClipBar;
    public Image? img_WeaponUpgradeRangeBar;
    /// <summary>
    /// Set together with currentWeaponAttributes in InitWeapon and cleared together in
    /// ResetWeaponPanel.
    /// </summary>
    public WeaponItem? currentWeapon;
    public WeaponAttributes? currentWeaponAttributes;
    /// <summary>
    /// Supplies the maxima the bars are divided by, so it has to match the focused weapon's
    /// category.
    /// </summary>
    public WeaponCategory? currentCategory;
    public List<CategoryItem> ref_WeaponCategories = [];
    /// <summary>
    /// Can be shorter than ref_WeaponCategories, because a category without weapons gets a tab but
    /// no showcase. If the first of two categories is empty, the second has tab 1 but showcase 0.
    /// </summary>
    public List<ScrollRect> ref_WeaponShowcases = [];

    /// <summary>The focused weapon shown large: picture, name, upgrade level and stat numbers (look only).</summary>
    public Image? img_FocusedWeapon;
    public Label? txt_FocusedWeaponName;
    public Label? txt_FocusedWeaponLevel;
    public Label? txt_DamageValue;
    public Label? txt_ClipValue;
    public Label? txt_RangeValue;

    protected override void OnCreate()
    {
        (img_WeaponUpgradeDamageBar, img_WeaponCurrentDamageBar) = BarsOf(pnl_WeaponDamage);
        (img_WeaponUpgradeClipBar, img_WeaponCurrentClipBar) = BarsOf(pnl_WeaponClip);
        (img_WeaponUpgradeRangeBar, img_WeaponCurrentRangeBar) = BarsOf(pnl_WeaponRange);
        if (btn_UpgradeWeapon is not null)
        {
            // Parts are found by child position: the label first, then the price panel with its
            // own label and icon. Reordering the template's children would break this.
            var t = btn_UpgradeWeapon.Transform;
            if (t.ChildCount > 0) txt_UpgradeBtn = t.GetChild(0).SceneObject.GetComponentInChildren<Label>(true);
            if (t.ChildCount > 1)
            {
                var price = t.GetChild(1);
                pnl_UpgradePrice = price.SceneObject;
                if (price.ChildCount > 0) txt_CurrentUpgradePrice = price.GetChild(0).SceneObject.GetComponentInChildren<Label>(true);
                if (price.ChildCount > 1) img_CurrentUpgradePriceIcon = price.GetChild(1).SceneObject.GetComponent<Image>();
            }
            btn_UpgradeWeapon.OnClick.AddListener(OnUpgradeWeapon);
        }
        btn_Back?.OnClick.AddListener(OnBack);
    }

    /// <summary>The next-level bar is the first child of a stat container, the current bar the second.</summary>
    private static (Image? Next, Image? Current) BarsOf(RectTransform? container)
    {
        if (container is null) return (null, null);
        var t = container.Transform;
        var next = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<Image>() : null;
        var current = t.ChildCount > 1 ? t.GetChild(1).SceneObject.GetComponent<Image>() : null;
        return (next, current);
    }

    /// <summary>
    /// Building waits for OnStart because focusing the first weapon draws into the bars and labels
    /// that OnCreate looks up.
    /// </summary>
    protected override void OnStart() => InitWeaponStore();

    /// <summary>
    /// Run it once: it appends to both lists without clearing them, so another call would add a
    /// second set of tabs and showcases.
    /// </summary>
    internal void InitWeaponStore()
    {
        if (item_WeaponCategory is null || item_WeaponShowcase is null || item_Weapon is null || pnl_WeaponCategory is null || pnl_WeaponShowcase is null)
        {
            Log.Error("WeaponStoreManager: templates or containers are missing; the weapon store stays empty");
            return;
        }
        foreach (var category in weaponCategories)
        {
            var tab = StoreTemplates.Copy(item_WeaponCategory, pnl_WeaponCategory.Transform, "Tab_" + category.weaponCategory);
            ref_WeaponCategories.Add(tab);
            tab.InitCategory(spr_unSelectedCategoryBG, category.weaponCategory);
            tab.onCategory += OnCategory;

            if (category.weapons.Length == 0) continue;

            var showcase = StoreTemplates.Copy(item_WeaponShowcase, pnl_WeaponShowcase.Transform, category.weaponCategory);
            ref_WeaponShowcases.Add(showcase);
            var content = ContentOf(showcase);
            foreach (var weapon in category.weapons)
            {
                // Init also writes: it marks a weapon that needs no buying as owned and stores
                // base stats at upgrade level 0. Building the store therefore fills the keys
                // WeaponStats.InitStats reads, even for weapons never focused.
                StoreTemplates.Copy(item_Weapon, content, weapon.weaponName).Init(category.weaponCategory, weapon, this);
            }
        }
        if (ref_WeaponCategories.Count > 0) SwitchBetweenWeaponCategories(ref_WeaponCategories[0]);
    }

    /// <summary>A showcase's content area, the first child of its first child.</summary>
    private static Transform ContentOf(ScrollRect showcase)
    {
        // An assigned Content wins; the child path is the fallback, and a showcase with neither
        // serves as its own content.
        if (showcase.Content is { } content) return content.Transform;
        var t = showcase.Transform;
        return t.ChildCount > 0 && t.GetChild(0).ChildCount > 0 ? t.GetChild(0).GetChild(0) : t;
    }

    private static IEnumerable<WeaponItem> TilesOf(ScrollRect showcase)
    {
        // The array is a snapshot, so a caller may change the children while it walks the tiles.
        foreach (var child in ContentOf(showcase).Children.ToArray())
            if (child.SceneObject.GetComponent<WeaponItem>() is { } tile) yield return tile;
    }

    internal void OnCategory(CategoryItem tab)
    {
        GameConfiguration.PlayButtonSound();
        SwitchBetweenWeaponCategories(tab);
    }

    /// <summary>Shows a category's showcase and focuses its first weapon.</summary>
    public void SwitchBetweenWeaponCategories(CategoryItem tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        foreach (var t in ref_WeaponCategories)
            if (t.Background is { } image) image.Color = new Color(1f, 1f, 1f, UnselectedTabAlpha);
        // Has to follow the loop, which dims the chosen tab too.
        if (tab.Background is { } shown) shown.Color = Color.White;

        var index = GetIndexOfCategory(tab.GetCategory());
        // The bars are scaled by the category the tab names. The showcase position would pick the wrong
        // category as soon as a category without weapons (and so without a showcase) comes before it.
        currentCategory = CategoryNamed(tab.GetCategory()) ?? (index < weaponCategories.Length ? weaponCategories[index] : null);

        // GetIndexOfCategory returns 0 even for an empty list, so this check keeps the lookup
        // below in range.
        if (ref_WeaponShowcases.Count == 0) return;
        foreach (var s in ref_WeaponShowcases) s.SceneObject.SetActive(false);
        var showcase = ref_WeaponShowcases[index];
        showcase.SceneObject.SetActive(true);
        showcase.NormalizedPosition = System.Numerics.Vector2.Zero;
        // Comes after currentCategory is set, since InitWeapon scales the bars by it.
        if (TilesOf(showcase).FirstOrDefault() is { } first) InitWeapon(tab.GetCategory(), first);
    }

    private WeaponCategory? CategoryNamed(string name)
    {
        foreach (var c in weaponCategories)
            if (c.weaponCategory == name) return c;
        return null;
    }

    /// <summary>Position of the showcase whose tiles carry <paramref name="name"/>; 0 when none does.</summary>
    internal int GetIndexOfCategory(string name)
    {
        // The first tile is enough to identify a showcase, as InitWeaponStore gives all its tiles
        // the same category name.
        for (var i = 0; i < ref_WeaponShowcases.Count; i++)
            if (TilesOf(ref_WeaponShowcases[i]).FirstOrDefault() is { } tile && tile.weaponCategory == name) return i;
        return 0;
    }

    /// <summary>Focuses a weapon: bars emptied, then drawn for its stored level.</summary>
    public void InitWeapon(string category, WeaponItem tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        // Must run before the fields are replaced, because it takes the focus frame off the old
        // tile through currentWeapon.
        ResetWeaponPanel();
        currentWeapon = tile;
        currentWeaponAttributes = tile.weaponAttributes;
        tile.SetFocused(true);
        InitSelectWeaponButtonPanel();
        // Updates the record before the bars are drawn from it. Ranger at level 2 takes step 2's
        // damage of 43, so its bar fills to 43 / 80 = 0.5375, and the next-level bar to 49 / 80 =
        // 0.6125.
        InitWeaponStatValues();
        InitWeaponStatsPanel();
        DrawFocusedWeapon();
    }

    internal void ResetWeaponPanel()
    {
        // The next-level bars are redrawn only for an owned, upgradeable weapon with a step left;
        // without this they would show the previous weapon's fill.
        foreach (var bar in new[] { img_WeaponCurrentDamageBar, img_WeaponCurrentClipBar, img_WeaponCurrentRangeBar,
                     img_WeaponUpgradeDamageBar, img_WeaponUpgradeClipBar, img_WeaponUpgradeRangeBar })
            if (bar is not null) bar.FillAmount = 0f;
        currentWeapon?.SetFocused(false);
        currentWeapon = null;
        currentWeaponAttributes = null;
    }

    private bool IsForSale(WeaponAttributes w) => w.isWeaponPurchaseable && !PlayerState.Of(World).Weapon(w.weaponName).Owned;

    /// <summary>The upgrade button is offered for an upgradeable weapon the player has.</summary>
    internal void InitSelectWeaponButtonPanel()
    {
        if (btn_UpgradeWeapon is null || currentWeaponAttributes is not { } w) return;
        if (IsForSale(w))
        {
            btn_UpgradeWeapon.SceneObject.SetActive(false);
        }
        else if (w.isWeaponUpgradeable)
        {
            InitWeaponUpgradeButton();
            btn_UpgradeWeapon.SceneObject.SetActive(true);
        }
        else
        {
            btn_UpgradeWeapon.SceneObject.SetActive(false);
        }
    }

    /// <summary>Makes the focused weapon the one taken into the level; one still for sale is bought instead.</summary>
    public void SelectWeapon()
    {
        if (currentWeaponAttributes is not { } w) return;
        if (IsForSale(w))
        {
            BuyWeapon();
            return;
        }
        // Stores the catalogue's index, not the tile's position: Ranger is the second Rifles tile
        // but stores 3. The redraw below compares against this value, so it comes after.
        PlayerState.Of(World).SelectedWeapon.Value = w.weaponIndex;
        InitCategoryWeaponSelectButton();
        InitSelectWeaponButtonPanel();
    }

    /// <summary>
    /// Call it only for a weapon still for sale: ownership is not tested here, and SelectWeapon and
    /// WeaponItem.OnSelectWeapon check it first.
    /// </summary>
    public void BuyWeapon()
    {
        if (currentWeaponAttributes is not { } w) return;
        if (w.purchasingAttributes.purchaseType == PurchaseType.Cash) PurchaseWeaponByCash();
        else PurchaseWeaponByGold();
    }

    internal void PurchaseWeaponByCash() =>
        PurchaseWeapon(PlayerState.Of(World).Cash, "You don't have enough cash to buy this weapon.");

    internal void PurchaseWeaponByGold() =>
        PurchaseWeapon(PlayerState.Of(World).Gold, "You don't have enough gold to buy this weapon.");

    // The top bar follows the balance by itself, counting up as after any other purchase.
    private void PurchaseWeapon(StoredInt balance, string refusal)
    {
        // Held in locals because InitWeapon below clears both fields before setting them again.
        if (currentWeapon is not { } tile || currentWeaponAttributes is not { } w) return;
        var price = w.purchasingAttributes.weaponPrice;
        // An exact balance is enough: with a price of 500, 500 buys and leaves 0, while 499 is
        // refused with nothing changed.
        if (balance.Value < price)
        {
            UIManager.Instance?.ShowPopup(UIPopupType.OneButtonPopup, "Message", refusal, PopupButton.List(("OK", DismissPopup)));
            return;
        }
        balance.Add(-price);
        // Ownership is stored before the redraws, which read it to replace the price with "Select"
        // and offer the upgrade button.
        PlayerState.Of(World).Weapon(w.weaponName).MarkOwned();
        tile.Init(tile.weaponCategory, w, this);
        InitWeapon(tile.weaponCategory, tile);
        // Equips the new weapon at once. It no longer counts as for sale, so SelectWeapon does not
        // call BuyWeapon again.
        SelectWeapon();
    }

    /// <summary>Redraws every tile, so "Equipped" follows the selection.</summary>
    internal void InitCategoryWeaponSelectButton()
    {
        // Hidden showcases are included, since the weapon losing "Equipped" may belong to another
        // category.
        foreach (var showcase in ref_WeaponShowcases)
            foreach (var tile in TilesOf(showcase))
                if (tile.weaponAttributes is { } w) tile.Init(tile.weaponCategory, w, this);
    }

    internal void OnBack()
    {
        GameConfiguration.PlayButtonSound();
        UIManager.Instance?.GoToScreen(UIScreenType.Main);
    }

    private static void DismissPopup() => UIManager.Instance?.DismissPopup();
}
