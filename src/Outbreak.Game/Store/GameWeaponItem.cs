using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Store;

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
