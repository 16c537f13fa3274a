namespace Outbreak.FirstPerson;

/// <summary>The layers, tags and ray masks the framework agrees on with the scenes built on it.</summary>
public static class FPLayers
{
    public const int Default = 0;

    public const int IgnoreRaycast = 2;

    /// <summary>The player's capsule.</summary>
    public const int Player = 8;

    /// <summary>The weapon view models, drawn only by the weapon camera.</summary>
    public const int ViewModel = 9;

    /// <summary>Zombies: their body parts (hit zones) and meshes.</summary>
    public const int Enemy = 13;

    /// <summary>What the look ray and the weapons see: everything but the player, the view models and "Ignore Raycast".</summary>
    public const int DefaultRayMask = ~((1 << IgnoreRaycast) | (1 << Player) | (1 << ViewModel));

    /// <summary>What blocks sight and bake obstacles: the world without the player, view models and enemies.</summary>
    public const int WorldMask = DefaultRayMask & ~(1 << Enemy);

    public const string PlayerTag = "Player";

    public const string UsableTag = "Usable";

    public const string PlayerName = "Player";
}
