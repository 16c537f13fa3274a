
namespace Outbreak.Game.Store;

/// <summary>A plain arsenal read-out: labels for one weapon, no store logic.</summary>
public sealed class GameArsenal : Component
{
    public Label? txt_WeaponName;
    public Label? txt_TotalWeponUpgradeCount;
    public Label? txt_CurrentWeaponUpgradeCount;
    public Label? txt_CurrentWeaponDamage;
    public Label? txt_MaxWeaponDamage;
    public Label? txt_WeaponAccuracy;
    public Label? txt_WeaponRange;
    public Label? txt_WeaponMagazine;
    public GameWeaponItem? currentWeapon;
}

/// <summary>One weapon of the plain arsenal read-out; its upgrades button does nothing yet.</summary>
public sealed class GameWeaponItem : Component
{
    public string weaponName = "";
    public int weaponUpgradesCount;
    public int weaponDefaultDamage;
    public int weaponMaxDamage;
    public int weaponAccuracy;
    public int weaponRange;
    public int weaponMagazine;
    public Texture2D? spr_WeaponSprite;
    public Button? btn_Upgrades;

    protected override void OnCreate() => btn_Upgrades?.OnClick.AddListener(OnWeaponUpgrades);

    public void OnWeaponUpgrades()
    {
    }
}

/// <summary>A row of upgrade marks: one copy of <see cref="upgradeItem"/> per step plus one.</summary>
public sealed class WeaponUpgradesPanel : Component
{
    public const int DefaultCount = 5;

    public RectTransform? pnl_ParentObj;
    public SceneObject? upgradeItem;

    protected override void OnStart() => InitWeaponUpgraeScreen(DefaultCount, null);

    /// <summary>Places <paramref name="count"/> + 1 copies (six for 5); the picture is not used.</summary>
    public void InitWeaponUpgraeScreen(int count, Texture2D? picture)
    {
        if (pnl_ParentObj is null || upgradeItem is null) return;
        for (var i = 0; i <= count; i++)
        {
            var copy = SceneObject.Instantiate(upgradeItem, pnl_ParentObj.Transform);
            copy.SetActive(true);
        }
    }
}
