using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Builds the weapon slot bar at the bottom centre of the HUD, between the weapon panel and the action
/// buttons: a tile for each weapon the player could own, hidden until the bar shows it.
/// </summary>
public static class WeaponSlotBarHud
{
    public const float TileWidth = 96f;
    public const float TileHeight = 64f;
    public const float Gap = 8f;

    /// <summary>The bar under <paramref name="hud"/> with <paramref name="tileCount"/> tiles named "WeaponSlot1" and on.</summary>
    public static WeaponSlotBar Build(RectTransform hud, int tileCount)
    {
        var pitch = TileWidth + Gap;
        var rt = UiFactory.CreateChild(hud, "WeaponSlots").Place(AnchorPreset.BottomCenter, 0, -36, Math.Max(1, tileCount) * pitch - Gap, TileHeight);
        var tiles = new WeaponSlotTile[tileCount];
        for (var i = 0; i < tileCount; i++) tiles[i] = Tile(rt, i + 1);
        var bar = rt.SceneObject.AddComponent<WeaponSlotBar>();
        bar.tiles = tiles;
        bar.pitch = pitch;
        return bar;
    }

    private static WeaponSlotTile Tile(RectTransform bar, int number)
    {
        var name = "WeaponSlot" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rt = UiFactory.CreateChild(bar, name).Place(AnchorPreset.Center, Vector2.Zero, new Vector2(TileWidth, TileHeight));
        var edge = Decor(rt.AddImage(Palette.SlotEdge), 14);
        Decor(UiFactory.CreateChild(rt, "Body").SetAnchorsStretch(3, 3, 3, 3).AddImage(Palette.Plate.WithAlpha(0.92f)), 11);
        var key = UiFactory.CreateChild(rt, "Key").Place(AnchorPreset.MiddleLeft, 3, 0, 19, 40).AddLabel(number.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, TextAlign.MiddleCenter, Palette.Muted);
        key.Bold = true;
        key.Wrap = false;
        var icon = Decor(UiFactory.CreateChild(rt, "Icon").Place(AnchorPreset.MiddleRight, -4, 2, 70, 40).AddImage(Color.White), 0);
        icon.PreserveAspect = true;
        // A green strip along the top of the tile in hand.
        var selected = UiFactory.CreateChild(rt, name + "Selected").Place(AnchorPreset.TopCenter, 10, 6, 52, 5);
        Decor(selected.AddImage(Palette.Toxic), 2);
        selected.SceneObject.SetActive(false);
        rt.SceneObject.SetActive(false);
        return new WeaponSlotTile(rt, edge, icon, key, selected.SceneObject);
    }
}
