using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The row of weapon slots at the bottom of the HUD: one tile per owned weapon in slot order, numbered with the
/// key that takes it up, the weapon in hand marked. It redraws only when ownership or the weapon in hand changes.
/// </summary>
public sealed class WeaponSlotBar : Component
{
    public FPPlayer? player;
    public WeaponSlotTile[] tiles = [];

    /// <summary>Distance between the centres of two tiles.</summary>
    public float pitch = 104f;

    /// <summary>The picture of a weapon (the game's catalogue knows them).</summary>
    public Func<Weapon, Texture2D?>? iconFor;

    private ulong shownOwned = ulong.MaxValue;
    private int shownCurrent = int.MinValue;
    private readonly Dictionary<Weapon, Texture2D?> icons = [];

    /// <summary>Owned weapons the bar shows now.</summary>
    public int ShownCount { get; private set; }

    protected override void OnUpdate()
    {
        var inventory = (player.IsAlive() ? player : FPPlayer.Current)?.Inventory;
        if (inventory is null) return;
        ulong owned = 0;
        var weapons = inventory.Weapons;
        for (var i = 0; i < weapons.Count && i < 64; i++)
            if (weapons[i] is { Owned: true }) owned |= 1UL << i;
        var current = inventory.CurrentWeaponNumber;
        if (owned == shownOwned && current == shownCurrent) return;
        shownOwned = owned;
        shownCurrent = current;
        Redraw(inventory);
    }

    private void Redraw(WeaponInventory inventory)
    {
        var count = Math.Min(inventory.OwnedCount, tiles.Length);
        ShownCount = count;
        for (var place = 0; place < tiles.Length; place++)
        {
            var tile = tiles[place];
            var weapon = place < count ? inventory.OwnedInSlotOrder(place) : null;
            tile.Tile.SceneObject.SetActive(weapon is not null);
            if (weapon is null) continue;
            var inHand = ReferenceEquals(weapon, inventory.CurrentWeapon);
            tile.Tile.AnchoredPosition = new System.Numerics.Vector2((place - (count - 1) / 2f) * pitch, tile.Tile.AnchoredPosition.Y);
            tile.Key.Text = (place + 1).ToString(CultureInfo.InvariantCulture);
            tile.Icon.Texture = Icon(weapon);
            tile.Icon.Color = inHand ? Color.White : Palette.SlotIdle;
            tile.Edge.Color = inHand ? Palette.Toxic : Palette.SlotEdge;
            tile.Key.Color = inHand ? Palette.Toxic : Palette.Muted;
            tile.Selected.SetActive(inHand);
        }
    }

    private Texture2D? Icon(Weapon weapon)
    {
        if (!icons.TryGetValue(weapon, out var icon)) icons[weapon] = icon = iconFor?.Invoke(weapon);
        return icon;
    }
}
