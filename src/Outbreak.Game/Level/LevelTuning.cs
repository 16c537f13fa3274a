using Outbreak.Engine.Core;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level;

/// <summary>
/// The level's numbers in one place: the crowd, the mystery chests, the ids of the usable objects (the save
/// keys use them, so they must not change), where the pickups by the start lie, and the rhythm of hordes and quiet spells.
/// </summary>
public static class LevelTuning
{
    /// <summary>Ordinary zombies besides the boss, on Normal.</summary>
    public const int Zombies = DifficultyTuning.NormalCrowd;

    /// <summary>
    /// The rhythm of the city: a horde after each chemical; it is over once all of it is down (or after <c>HordeSeconds</c>),
    /// then a quiet spell in which the dead come back no nearer than <c>QuietSpawnDistance</c>. A horde comes out of sight
    /// between the usual spawn distance and <c>HordeFar</c>, and hunts the player without giving up. The last stand starts
    /// when the player, carrying all four chemicals, comes within <c>LastStandDistance</c> of the lab computer; from then
    /// on the dead come back hunting within <c>HordeFar</c>.
    /// </summary>
    public sealed record Rhythm(float HordeFar, float HordeSeconds, float QuietSeconds, float QuietSpawnDistance, float LastStandDistance);

    public static Rhythm Pace { get; } = new(75f, 90f, 45f, 90f, 30f);

    /// <summary>A mystery chest: its object name, the city's chest spot it stands on, its price in cash and the weapons it may hand out.</summary>
    public sealed record Chest(string Name, int Spot, int Price, IReadOnlyList<string> Weapons);

    /// <summary>Where a pickup lies from the player spawn: metres along its forward and its right.</summary>
    public sealed record Offset(float Forward, float Right);

    /// <summary>The stray dog: how far up the street from the spawn it starts and how it roams.</summary>
    public sealed record Dog(float Ahead, float Speed, float WanderRadius, float WanderTimer);

    /// <summary>The ids of the usable objects: chemical n has <c>FirstChemical + n - 1</c>, door n has <c>FirstDoor + n - 1</c>.</summary>
    public sealed record Ids(int FirstChemical, int Chemicals, int Computer, int FirstDoor, int Doors);

    public static IReadOnlyList<Chest> Chests { get; } =
    [
        new("ChestBox1", 0, 400, ["Viper", "Striker", "Magnum"]),
        new("ChestBox2", 1, 750, ["Striker", "Magnum", "Viper"]),
    ];

    public static Ids ObjectIds { get; } = new(1, 4, 5, 10, 2);

    /// <summary>The weapon number the battery hands out (the submachine gun).</summary>
    public const int BatteryWeaponNumber = 5;

    public static Offset Battery { get; } = new(6f, 2.5f);

    public static Offset Map { get; } = new(4f, -2.5f);

    public static Dog StrayDog { get; } = new(14f, 1.6f, 12f, 6f);

    /// <summary>The point <paramref name="o"/> puts relative to <paramref name="spawn"/>.</summary>
    public static System.Numerics.Vector3 From(Transform spawn, Offset o) => spawn.Position + spawn.Forward * o.Forward + spawn.Right * o.Right;
}
