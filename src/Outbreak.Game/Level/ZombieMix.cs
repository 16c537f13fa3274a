using System.Numerics;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.City;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level;

/// <summary>
/// Which kinds of zombie walk each district, and how the mix hardens with every chemical taken: downtown is mostly
/// walkers and runners to start with, the ring adds spitters and brutes, the yards round the chemicals keep the most
/// brutes and spitters; each chemical trades walkers for runners, brutes and spitters. The districts come from the
/// city plan's grid of blocks.
/// </summary>
public static class ZombieMix
{
    /// <summary>How often each kind comes out, as weights of any scale.</summary>
    public readonly record struct Shares(float Walker, float Runner, float Brute, float Spitter)
    {
        public float Of(ZombieKind kind) => kind switch
        {
            ZombieKind.Walker => Walker,
            ZombieKind.Runner => Runner,
            ZombieKind.Brute => Brute,
            ZombieKind.Spitter => Spitter,
            _ => 0f,
        };

        public float Total => Walker + Runner + Brute + Spitter;
    }

    /// <summary>A district's mix with no chemical taken, and what each chemical taken adds to it (walkers never below <see cref="FewestWalkers"/>).</summary>
    public sealed record District(CityDistrict Name, Shares Start, Shares PerChemical);

    /// <summary>The kinds a crowd is mixed from, in this order (the boss stands apart).</summary>
    public static IReadOnlyList<ZombieKind> Kinds { get; } = [ZombieKind.Walker, ZombieKind.Runner, ZombieKind.Brute, ZombieKind.Spitter];

    public const float FewestWalkers = 5f;

    /// <summary>Every district's mix, in the order of <see cref="CityDistrict"/>.</summary>
    public static IReadOnlyList<District> Districts { get; } =
    [
        new(CityDistrict.Downtown, new(70f, 20f, 3f, 7f), new(-10f, 5f, 2f, 3f)),
        new(CityDistrict.Ring, new(50f, 20f, 12f, 18f), new(-9f, 3f, 3f, 3f)),
        new(CityDistrict.Yards, new(30f, 20f, 25f, 25f), new(-6f, 1f, 2f, 3f)),
    ];

    /// <summary>The district a point of the city lies in: the middle blocks, the outer ones, or a corner.</summary>
    public static CityDistrict DistrictOf(Vector3 p)
    {
        // Block columns and rows from the middle one; the streets between go with the blocks inside them.
        var inner = (CityPlan.BlocksPerSide / 2 - 0.5f) * CityPlan.Pitch + CityPlan.StreetWidth / 2f;
        var outX = MathF.Abs(p.X) > inner;
        var outZ = MathF.Abs(p.Z) > inner;
        return outX && outZ ? CityDistrict.Yards : outX || outZ ? CityDistrict.Ring : CityDistrict.Downtown;
    }

    /// <summary>The mix of <paramref name="district"/> once <paramref name="chemicals"/> are taken (0 to 4).</summary>
    public static Shares At(CityDistrict district, int chemicals)
    {
        // Listed in the districts' order, so a look-up is an index (a respawn asks, and must not allocate).
        var d = Districts[(int)district];
        var n = Math.Clamp(chemicals, 0, CustomObject.ChemicalsForLab);
        return new Shares(
            MathF.Max(FewestWalkers, d.Start.Walker + n * d.PerChemical.Walker),
            MathF.Max(0f, d.Start.Runner + n * d.PerChemical.Runner),
            MathF.Max(0f, d.Start.Brute + n * d.PerChemical.Brute),
            MathF.Max(0f, d.Start.Spitter + n * d.PerChemical.Spitter));
    }
}
