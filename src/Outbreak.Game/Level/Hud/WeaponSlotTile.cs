using Outbreak.Engine.Core;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Level.Hud;

/// <summary>One tile of the weapon slot bar: its edge (the tile itself), the weapon's picture, its key and the in-hand mark.</summary>
public sealed record WeaponSlotTile(RectTransform Tile, Image Edge, Image Icon, Label Key, SceneObject Selected);
