using Outbreak.Engine.Core;
using Outbreak.Engine.UI;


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
