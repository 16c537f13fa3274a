using System.Globalization;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Store;

// Upgrade steps and the stat bars of the focused weapon.
public sealed partial class WeaponStoreManager
{
    /// <summary>The focused weapon's stored upgrade level.</summary>
    private int CurrentLevel => currentWeaponAttributes is { } w ? PlayerState.Of(World).Weapon(w.weaponName).UpgradeLevel.Value : 0;

    private static WeaponUpgrades[] StepsOf(WeaponAttributes w) => w.weaponUpgrades ?? [];

    /// <summary>Shows the next step's price, or "Max" once every step is taken.</summary>
    public void InitWeaponUpgradeButton()
    {
        if (currentWeaponAttributes is not { } w || btn_UpgradeWeapon is null) return;
        var steps = StepsOf(w);
        var level = CurrentLevel;
        if (level >= steps.Length)
        {
            pnl_UpgradePrice?.SetActive(false);
            btn_UpgradeWeapon.Interactable = false;
            if (txt_UpgradeBtn is not null) txt_UpgradeBtn.Text = "Max";
            return;
        }
        // A level below 0 can only come from an edited store; it is offered the first step.
        var step = steps[Math.Max(0, level)];
        if (txt_CurrentUpgradePrice is not null) txt_CurrentUpgradePrice.Text = step.upgradePrice.ToString(CultureInfo.InvariantCulture);
        if (img_CurrentUpgradePriceIcon is not null) img_CurrentUpgradePriceIcon.Texture = step.purchaseType == PurchaseType.Cash ? spr_Cash : spr_Gold;
        pnl_UpgradePrice?.SetActive(true);
        btn_UpgradeWeapon.Interactable = true;
        if (txt_UpgradeBtn is not null) txt_UpgradeBtn.Text = "Upgrade";
    }

    /// <summary>Buys the next step: its stats and the new level are stored, or "Failed" says what is missing.</summary>
    public void OnUpgradeWeapon()
    {
        GameConfiguration.PlayButtonSound();
        if (currentWeaponAttributes is not { } w || !w.isWeaponUpgradeable) return;
        var steps = StepsOf(w);
        var level = CurrentLevel;
        if (level >= steps.Length) return;
        level = Math.Max(0, level);
        var step = steps[level];
        var cash = step.purchaseType == PurchaseType.Cash;
        var state = PlayerState.Of(World);
        var balance = cash ? state.Cash : state.Gold;
        if (balance.Value >= step.upgradePrice)
        {
            balance.Add(-step.upgradePrice);
            var stored = state.Weapon(w.weaponName);
            stored.WriteStats(step.weaponDamage, step.weaponClipSize, step.weaponRange);
            stored.UpgradeLevel.Value = level + 1;
        }
        else
        {
            UIManager.Instance?.ShowPopup(UIPopupType.OneButtonPopup, "Failed",
                cash ? "You don't have enough cash to upgrade this weapon." : "You don't have enough gold to upgrade this weapon.",
                PopupButton.List(("OK", DismissPopup)));
        }
        InitWeaponUpgradeButton();
        InitWeaponStatValues();
        InitWeaponStatsPanel();
        DrawFocusedWeapon();
    }

    /// <summary>
    /// Brings the record's stats to the stored level: at level 0 the base values are (re)stored, above it
    /// the reached step's values replace the record's in memory only.
    /// </summary>
    public void InitWeaponStatValues()
    {
        if (currentWeaponAttributes is not { } w) return;
        var level = CurrentLevel;
        if (level == 0)
        {
            PlayerState.Of(World).Weapon(w.weaponName).WriteStats(w.weaponDamage, w.weaponClipSize, w.weaponRange);
            Log.Info(w.weaponName);
            return;
        }
        var steps = StepsOf(w);
        if (level < 0 || steps.Length == 0) return;
        // A level beyond the steps (steps removed from the catalogue later) keeps the last step's stats.
        var step = steps[Math.Min(level, steps.Length) - 1];
        w.weaponDamage = step.weaponDamage;
        w.weaponClipSize = step.weaponClipSize;
        w.weaponRange = step.weaponRange;
    }

    /// <summary>Current bars from the record's present stats, then the next-level bars for a weapon the player has.</summary>
    public void InitWeaponStatsPanel()
    {
        if (currentWeaponAttributes is not { } w || currentCategory is not { } c) return;
        var damage = (float)w.weaponDamage / c.max_WeaponDamage;
        var clip = (float)w.weaponClipSize / c.max_WeaponClip;
        var range = (float)w.weaponRange / c.max_WeaponRange;
        Log.Info("Damage Bar : " + Text(damage) + "Clip Bar : " + Text(clip) + "Range Bar : " + Text(range));
        SetFill(img_WeaponCurrentDamageBar, damage);
        SetFill(img_WeaponCurrentClipBar, clip);
        SetFill(img_WeaponCurrentRangeBar, range);
        if (IsForSale(w)) return;
        if (w.isWeaponUpgradeable) InitWeaponUpgradeImageBar();
    }

    /// <summary>The next step's bars; at "Max" they keep whatever fill they have.</summary>
    public void InitWeaponUpgradeImageBar()
    {
        if (currentWeaponAttributes is not { } w || currentCategory is not { } c) return;
        var steps = StepsOf(w);
        var level = CurrentLevel;
        if (level >= steps.Length) return;
        var step = steps[Math.Max(0, level)];
        var damage = (float)step.weaponDamage / c.max_WeaponDamage;
        var clip = (float)step.weaponClipSize / c.max_WeaponClip;
        var range = (float)step.weaponRange / c.max_WeaponRange;
        Log.Info("Up Damage Bar : " + Text(damage) + "Up Clip Bar : " + Text(clip) + "Up Range Bar :" + Text(range));
        SetFill(img_WeaponUpgradeDamageBar, damage);
        SetFill(img_WeaponUpgradeClipBar, clip);
        SetFill(img_WeaponUpgradeRangeBar, range);
    }

    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>A maximum of 0 gives no usable fraction; it shows as full (or empty for 0 / 0) instead of failing.</summary>
    private static void SetFill(Image? bar, float fraction)
    {
        if (bar is null) return;
        bar.FillAmount = float.IsNaN(fraction) ? 0f : float.IsPositiveInfinity(fraction) ? 1f : float.IsNegativeInfinity(fraction) ? 0f : fraction;
    }

    /// <summary>The large picture, name, level and stat numbers of the focused weapon.</summary>
    private void DrawFocusedWeapon()
    {
        if (currentWeaponAttributes is not { } w) return;
        if (img_FocusedWeapon is not null) img_FocusedWeapon.Texture = w.weaponIcon;
        if (txt_FocusedWeaponName is not null) txt_FocusedWeaponName.Text = w.weaponName;
        var steps = StepsOf(w);
        var level = Math.Clamp(CurrentLevel, 0, steps.Length);
        var owned = !IsForSale(w);
        if (txt_FocusedWeaponLevel is not null)
        {
            txt_FocusedWeaponLevel.Text = !w.isWeaponUpgradeable || steps.Length == 0 ? (owned ? "Owned" : "For sale")
                : owned ? "Level " + level + " / " + steps.Length : "Not owned";
        }
        var next = owned && w.isWeaponUpgradeable && level < steps.Length ? steps[level] : null;
        SetStat(txt_DamageValue, w.weaponDamage, next?.weaponDamage);
        SetStat(txt_ClipValue, w.weaponClipSize, next?.weaponClipSize);
        SetStat(txt_RangeValue, w.weaponRange, next?.weaponRange);
    }

    private static void SetStat(Label? label, int now, int? next)
    {
        if (label is null) return;
        label.Text = next is { } n && n != now ? now.ToString(CultureInfo.InvariantCulture) + "  >  " + n.ToString(CultureInfo.InvariantCulture) : now.ToString(CultureInfo.InvariantCulture);
    }
}
