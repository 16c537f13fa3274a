using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Store;

/// <summary>
/// A weapon tile of the weapon store. The tile itself focuses the weapon; its select button buys it,
/// selects it, or reads "Equipped" and does not react. Parts are found by position in the template:
/// the select button is the first child of <see cref="pnl_SelectWeapon"/>, its first child carries the label
/// and its second child is the price panel (price label first, currency icon second).
/// </summary>
public sealed class WeaponItem : Component
{
    public const string BuyText = "Buy";
    public const string SelectText = "Select";
    public const string EquippedText = "Equipped";

    public string weaponCategory = "";
    public WeaponAttributes? weaponAttributes;
    public Label? txt_Name;
    public Image? img_Weapon;
    public RectTransform? pnl_SelectWeapon;
    public Button? btn_Weapon;
    public Button? btn_SelectWeapon;
    public Label? txt_SelectWeapon;
    public Label? txt_WeaponPrice;
    public Image? img_PriceIcon;
    public WeaponStoreManager? myManager;
    public SceneObject? pnl_WeaponPrice;

    /// <summary>Frame shown while this tile is the focused one (look only).</summary>
    public SceneObject? img_Focus;

    /// <summary>Select button colours for buying and for choosing an owned weapon (look only).</summary>
    public Color buyColor = Palette.Amber;
    public Color selectColor = Palette.Toxic;

    protected override void OnCreate()
    {
        btn_Weapon = GetComponent<Button>();
        if (pnl_SelectWeapon is not null && pnl_SelectWeapon.Transform.ChildCount > 0)
        {
            var select = pnl_SelectWeapon.Transform.GetChild(0);
            btn_SelectWeapon = select.SceneObject.GetComponent<Button>();
            if (select.ChildCount > 0) txt_SelectWeapon = select.GetChild(0).SceneObject.GetComponentInChildren<Label>(true);
            if (select.ChildCount > 1)
            {
                var price = select.GetChild(1);
                pnl_WeaponPrice = price.SceneObject;
                if (price.ChildCount > 0) txt_WeaponPrice = price.GetChild(0).SceneObject.GetComponentInChildren<Label>(true);
                if (price.ChildCount > 1) img_PriceIcon = price.GetChild(1).SceneObject.GetComponent<Image>();
            }
        }
        btn_Weapon?.OnClick.AddListener(OnWeapon);
        btn_SelectWeapon?.OnClick.AddListener(OnSelectWeapon);
    }

    /// <summary>(Re)draws the tile from the stored state; a weapon that needs no buying becomes owned here.</summary>
    public void Init(string category, WeaponAttributes weapon, WeaponStoreManager manager)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        weaponCategory = category;
        weaponAttributes = weapon;
        myManager = manager;
        var name = weapon.weaponName;
        var stored = PlayerState.Of(World).Weapon(name);
        if (txt_Name is not null) txt_Name.Text = name;
        if (img_Weapon is not null) img_Weapon.Texture = weapon.weaponIcon;

        string text;
        if (weapon.isWeaponPurchaseable)
        {
            if (stored.Owned)
            {
                pnl_WeaponPrice?.SetActive(false);
                text = EquippedOrSelect(weapon);
            }
            else
            {
                pnl_WeaponPrice?.SetActive(true);
                var price = weapon.purchasingAttributes;
                if (img_PriceIcon is not null) img_PriceIcon.Texture = price.purchaseType == PurchaseType.Cash ? manager.spr_Cash : manager.spr_Gold;
                if (txt_WeaponPrice is not null) txt_WeaponPrice.Text = price.weaponPrice.ToString(CultureInfo.InvariantCulture);
                text = BuyText;
            }
        }
        else
        {
            pnl_WeaponPrice?.SetActive(false);
            stored.MarkOwned();
            text = EquippedOrSelect(weapon);
        }

        if (btn_SelectWeapon is not null)
        {
            btn_SelectWeapon.Interactable = text != EquippedText;
            if (btn_SelectWeapon.TargetGraphic is { } g) g.Color = text == BuyText ? buyColor : selectColor;
        }
        if (txt_SelectWeapon is not null) txt_SelectWeapon.Text = text;

        if (stored.UpgradeLevel.Value == 0) stored.WriteStats(weapon.weaponDamage, weapon.weaponClipSize, weapon.weaponRange);
    }

    private string EquippedOrSelect(WeaponAttributes weapon) =>
        PlayerState.Of(World).SelectedWeapon.Value == weapon.weaponIndex ? EquippedText : SelectText;

    /// <summary>Focuses the weapon without buying it.</summary>
    public void OnWeapon()
    {
        GameConfiguration.PlayButtonSound();
        myManager?.InitWeapon(weaponCategory, this);
    }

    public void OnSelectWeapon()
    {
        OnWeapon();
        if (myManager is null || weaponAttributes is null) return;
        if (weaponAttributes.isWeaponPurchaseable && !PlayerState.Of(World).Weapon(weaponAttributes.weaponName).Owned) myManager.BuyWeapon();
        else myManager.SelectWeapon();
    }

    internal void SetFocused(bool focused) => img_Focus?.SetActive(focused);
}
