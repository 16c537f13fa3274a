using Outbreak.Engine.Core;


namespace Outbreak.Game.Level.Mission;

/// <summary>One weapon a chest may hand out, with its model inside the chest.</summary>
[Serializable]
public sealed class WeaponGift
{
    public string name = "";
    public SceneObject? weaponMesh;

    /// <summary>Position in the player's weapon inventory, counted from 1.</summary>
    public int weaponIndex;

    public int weaponammo;
    public bool isAvailable;
}
