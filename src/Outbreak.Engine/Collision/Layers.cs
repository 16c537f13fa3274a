namespace Outbreak.Engine.Collision;

/// <summary>
/// The one table of layers: each number with its name. Scenes, the first-person framework and the game
/// use these constants; <see cref="LayerMask"/> looks names up here.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Skipped by ray and sphere casts unless their mask asks for it.</summary>
    public const int IgnoreRaycast = 2;

    public const int UI = 5;

    /// <summary>The player's capsule and camera.</summary>
    public const int Player = 8;

    /// <summary>The held weapons (view models), drawn only by the weapon camera.</summary>
    public const int Weapon = 9;

    /// <summary>Zombies: their body parts (hit zones) and meshes.</summary>
    public const int Enemy = 13;

    private static readonly string[] Names = BuildNames();

    /// <summary>The name of <paramref name="layer"/>; empty for layers without one.</summary>
    public static string NameOf(int layer) => layer is >= 0 and <= 31 ? Names[layer] : "";

    /// <summary>The layer called <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? -1 : Array.IndexOf(Names, name);
    }

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        names[Player] = "Player";
        names[Weapon] = "Weapon";
        names[Enemy] = "Enemy";
        return names;
    }
}
