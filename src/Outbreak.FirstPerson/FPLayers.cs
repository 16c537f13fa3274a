using Outbreak.Engine.Collision;

namespace Outbreak.FirstPerson;

/// <summary>The ray masks, tags and names the framework agrees on with the scenes built on it; the layers themselves are the engine's <see cref="Layers"/>.</summary>
public static class FPLayers
{
    /// <summary>What the look ray and the weapons see: everything but the player, the held weapons and "Ignore Raycast".</summary>
    public const int DefaultRayMask = ~((1 << Layers.IgnoreRaycast) | (1 << Layers.Player) | (1 << Layers.Weapon));

    /// <summary>What blocks sight and bake obstacles: the world without the player, the held weapons and enemies.</summary>
    public const int WorldMask = DefaultRayMask & ~(1 << Layers.Enemy);

    public const string PlayerTag = "Player";

    public const string UsableTag = "Usable";

    public const string PlayerName = "Player";
}
