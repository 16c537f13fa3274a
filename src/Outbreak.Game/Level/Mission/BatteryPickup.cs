using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// A usable battery that hands the player one weapon of the inventory for the rest of the level and
/// switches to it. A weapon already owned, reloading or not reloadable is left as it is.
/// </summary>
public sealed class BatteryPickup : Component
{
    public int weaponNumber;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public Transform? myTransform;

    private WeaponInventory? inventory;
    private SceneObject? weaponObject;
    private Weapon? weapon;

    /// <summary>The weapon this battery hands out, once it has first run.</summary>
    public Weapon? Weapon => weapon;

    /// <summary>The last use handed the weapon over (it was new to the player).</summary>
    public bool Granted { get; private set; }

    protected override void OnStart()
    {
        myTransform = Transform;
        var view = Pickups.PlayerCamera();
        inventory = view?.WeaponRoot?.GetComponentInChildren<WeaponInventory>(includeInactive: true);
        Pickups.IgnorePlayer(this, view);
        if (inventory is null) return;
        foreach (var w in inventory.Weapons)
        {
            if (w is null || w.WeaponNumber != weaponNumber) continue;
            weapon = w;
            weaponObject = w.SceneObject;
            break;
        }
        if (weapon is null) Log.Error($"{Name}: no weapon numbered {weaponNumber} in the inventory");
    }

    public void PickUpItem()
    {
        if (pickupSound is not null)
            PositionalSound.PlayAt(pickupSound, (myTransform ?? Transform).Position, 0.75f, 1f, 1f, 1f, 500f);
        if (weapon is { IsReloading: false, Owned: false, NonReloadable: false } && weaponObject.IsAlive() && inventory.IsAlive())
        {
            weapon.Owned = true;
            Granted = true;
            inventory!.StartRoutine(inventory.SelectWeapon(weapon.WeaponNumber, false, false));
        }
        if (removeOnUse) SceneObject.Destroy(SceneObject);
    }

    public void FreePooledObjects() => Pickups.FreePooledObjects(this);
}
