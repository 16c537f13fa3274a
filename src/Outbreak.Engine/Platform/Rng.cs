using System.Numerics;
using Outbreak.Engine.Core;

namespace Outbreak.Engine.Platform;

/// <summary>The world's random numbers; one seed makes a run repeatable.</summary>
public static class Rng
{
    private static System.Random R => World.Current.Random;

    public static void Seed(int seed) => World.Current.Random = new System.Random(seed);

    /// <summary>An integer in [min, max); max below or equal to min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static float Value => (float)R.NextDouble();

    public static bool Chance(float probability) => R.NextDouble() < probability;

    public static Vector2 InsideUnitCircle()
    {
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public static Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public static T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
