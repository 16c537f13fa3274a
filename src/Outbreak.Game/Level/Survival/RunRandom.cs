namespace Outbreak.Game.Level.Survival;

/// <summary>
/// A survival run's own random numbers: a fixed mix of a seed (the day's, for the daily challenge), so the same seed
/// gives the same rolls on every machine and build, untouched by whatever else draws from the world's random numbers.
/// Each use starts its own stream (<see cref="For"/>), so what one wave draws never shifts the next.
/// </summary>
public sealed class RunRandom
{
    private ulong state;

    public RunRandom(ulong seed) => state = seed;

    /// <summary>The stream for <paramref name="what"/> (a wave's plan, its drop, its stragglers) of wave <paramref name="wave"/> under <paramref name="seed"/>.</summary>
    public static RunRandom For(long seed, int wave, Stream what) =>
        new(Mix(Mix((ulong)seed) ^ ((ulong)(uint)wave << 8) ^ (ulong)what));

    public enum Stream : ulong
    {
        Plan = 1,
        Drop = 2,
        Stragglers = 3,
    }

    /// <summary>A whole number from 0 to <paramref name="below"/> - 1 (0 when there is no choice).</summary>
    public int Next(int below) => below <= 1 ? 0 : (int)(NextBits() % (ulong)below);

    /// <summary>A number from 0 up to (not including) 1.</summary>
    public float NextFloat() => (NextBits() >> 40) / (float)(1 << 24);

    private ulong NextBits()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    private static ulong Mix(ulong x)
    {
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
