/*
 * Builds a small menu whose arsenal screen is filled from a weapon catalogue the test supplies, so
 * prices and stats can be chosen freely. The constructor adds the screen inside the menu fixture's
 * build callback and then steps the session; Show opens the screen, and the properties read back
 * bars, stored stats and the popup. The static helpers at the end make the catalogue entries.
 * Disposing the fixture disposes the menu under it.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.UI;
using Outbreak.Game.Store;
using Outbreak.Game.Tests.Ui;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Store;

/// <summary>The small test menu with an arsenal screen built from a catalogue of the test's own.</summary>
internal sealed class ArsenalFixture : IDisposable
{
    private readonly MenuFixture menu;

    public ArsenalFixture(Func<WeaponCategory[]> catalogue)
    {
        menu = new MenuFixture(root =>
        {
            var rt = UiFactory.CreateChild(root, nameof(UIScreenType.Arsenal)).SetAnchorsStretch();
            // Under the fade overlay and the popup, like every screen.
            rt.Transform.SetSiblingIndex(3);
            rt.SceneObject.AddComponent<CanvasGroup>();
            var screen = rt.SceneObject.AddComponent<UIScreen>();
            screen.screenID = UIScreenType.Arsenal;
            // The screen starts hidden, so a test that needs it on display calls Show first.
            screen.visibility = false;
            Manager = StoreContent.BuildArsenal(rt, catalogue());
        });
        Session.Step(2);
    }

    public HeadlessSession Session => menu.Session;

    /// <summary>
    /// Assigned inside the build callback, hence the null-forgiving start value.
    /// </summary>
    public WeaponStoreManager Manager { get; private set; } = null!;

    public UIPopup Popup => UIManager.Instance!.Popup!;

    public IPrefsStore Prefs => Session.Prefs;

    public void Show()
    {
        UIManager.Instance!.GoToScreen(UIScreenType.Arsenal);
        // Gives the screen change time to run before the test reads anything.
        Session.RunFor(0.6f);
    }

    public WeaponItem Tile(string weaponName) => Session.Find(weaponName)!.GetComponent<WeaponItem>()!;

    /// <summary>
    /// Ordered damage, clip, range, the same as NextBars and StoredStats, so arrays can be compared
    /// by position.
    /// </summary>
    public float[] CurrentBars => [Manager.img_WeaponCurrentDamageBar!.FillAmount, Manager.img_WeaponCurrentClipBar!.FillAmount, Manager.img_WeaponCurrentRangeBar!.FillAmount];

    public float[] NextBars => [Manager.img_WeaponUpgradeDamageBar!.FillAmount, Manager.img_WeaponUpgradeClipBar!.FillAmount, Manager.img_WeaponUpgradeRangeBar!.FillAmount];

    /// <summary>
    /// Keys are the weapon name and the stat joined without a separator, such as "Viperdamage".
    /// </summary>
    public int[] StoredStats(string name) => [Prefs.GetInt(name + "damage"), Prefs.GetInt(name + "clip"), Prefs.GetInt(name + "range")];

    public void Dispose() => menu.Dispose();

    public static WeaponUpgrades Step(PurchaseType currency, int price, int damage, int clip, int range) => new()
    {
        purchaseType = currency,
        upgradePrice = price,
        weaponDamage = damage,
        weaponClipSize = clip,
        weaponRange = range,
    };

    /// <summary>
    /// Marks the weapon as upgradeable even when no steps are passed; the upgrades are then an
    /// empty array, not null.
    /// </summary>
    public static WeaponAttributes Weapon(string name, int index, int damage, int clip, int range, params WeaponUpgrades[] steps) => new()
    {
        weaponName = name,
        weaponIndex = index,
        weaponDamage = damage,
        weaponClipSize = clip,
        weaponRange = range,
        isWeaponUpgradeable = true,
        weaponUpgrades = steps,
    };

    public static WeaponCategory Category(string name, int maxDamage, int maxClip, int maxRange, params WeaponAttributes[] weapons) => new()
    {
        weaponCategory = name,
        max_WeaponDamage = maxDamage,
        max_WeaponClip = maxClip,
        max_WeaponRange = maxRange,
        weapons = weapons,
    };
}
