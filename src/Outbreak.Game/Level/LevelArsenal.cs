using Outbreak.Engine.Mathematics;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Store;

namespace Outbreak.Game.Level;

/// <summary>The level's weapons: one per catalogue entry, in the order of their indices.</summary>
public static class LevelArsenal
{
    /// <summary>How each shape handles in the hand: shots per second, reload seconds, pellets, spread and model.</summary>
    public static (float FireRate, float ReloadTime, int Pellets, float Spread, WeaponModel Model, Color Color) Handling(WeaponShape shape) => shape switch
    {
        WeaponShape.CompactPistol => (4f, 1.3f, 1, 0f, WeaponModel.Pistol, new Color(0.26f, 0.26f, 0.28f)),
        WeaponShape.SuppressedPistol => (4.5f, 1.3f, 1, 0f, WeaponModel.SuppressedPistol, new Color(0.18f, 0.2f, 0.2f)),
        WeaponShape.Revolver => (2f, 2f, 1, 0f, WeaponModel.Revolver, new Color(0.55f, 0.55f, 0.58f)),
        WeaponShape.SubmachineGun => (11f, 1.6f, 1, 1.5f, WeaponModel.Smg, new Color(0.22f, 0.22f, 0.24f)),
        WeaponShape.AssaultRifle => (8f, 1.9f, 1, 0.8f, WeaponModel.Rifle, new Color(0.24f, 0.26f, 0.22f)),
        WeaponShape.SniperRifle => (1.2f, 2.4f, 1, 0f, WeaponModel.Sniper, new Color(0.2f, 0.24f, 0.2f)),
        WeaponShape.MachineGun => (12f, 3f, 1, 2f, WeaponModel.Heavy, new Color(0.2f, 0.2f, 0.22f)),
        _ => (1.2f, 2.2f, 8, 5f, WeaponModel.Shotgun, new Color(0.3f, 0.3f, 0.32f)),
    };

    /// <summary>
    /// Fills the inventory; a weapon that needs no buying is owned from the start, the rest as stored. The slot
    /// line follows the catalogue's order (the store's), so the weapon everyone has comes first.
    /// </summary>
    public static void Fill(WeaponInventory inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        foreach (var (entry, slot) in WeaponCatalogue.Weapons.Select((w, i) => (w, i)).OrderBy(p => p.w.Index))
        {
            var h = Handling(entry.Shape);
            var weapon = FPRig.AddWeapon(inventory, new WeaponSetup
            {
                Name = entry.Name,
                Damage = entry.Damage,
                RoundsPerClip = entry.Clip,
                Range = entry.Range,
                FireRate = h.FireRate,
                ReloadTime = h.ReloadTime,
                Pellets = h.Pellets,
                SpreadDegrees = h.Spread,
                Owned = !entry.ForSale,
                SlotOrder = slot,
                Model = h.Model,
                Color = h.Color,
            });
            weapon.ReloadSound = FeelSounds.Reload;
            // Held a little lower and turned towards the crosshair, so the side of the gun shows, not just its back.
            weapon.Transform.LocalPosition = new System.Numerics.Vector3(0.17f, -0.15f, -0.42f);
            weapon.Transform.LocalRotation = Mathf.Euler(2f, 18f, 0f);
            if (weapon.WeaponNumber != entry.Index)
                throw new InvalidOperationException($"{entry.Name} landed at {weapon.WeaponNumber}, the catalogue numbers it {entry.Index}");
        }
    }
}
