using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.FirstPerson;

/// <summary>A weapon to put in the inventory: its stats and how its model looks.</summary>
public sealed record WeaponSetup
{
    public string Name { get; init; } = "Pistol";

    public int Damage { get; init; } = 20;

    public int RoundsPerClip { get; init; } = 12;

    public float Range { get; init; } = 80f;

    public float FireRate { get; init; } = 4f;

    public float ReloadTime { get; init; } = 1.4f;

    public bool Owned { get; init; }

    /// <summary>Place in the slot line (number keys, wheel, slot bar): lower first, ties by inventory number.</summary>
    public int SlotOrder { get; init; }

    public bool NonReloadable { get; init; }

    public int Pellets { get; init; } = 1;

    public float SpreadDegrees { get; init; }

    public WeaponModel Model { get; init; } = WeaponModel.Pistol;

    public Color Color { get; init; } = new(0.26f, 0.26f, 0.28f);
}
