using System.Globalization;
using System.Text;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// One wave of a survival run, worked out before it comes: how many of each kind, whether the boss comes, and where
/// each zombie comes out, in the order they come.
/// </summary>
/// <param name="Number">The wave, from 1.</param>
/// <param name="Mix">How many of each kind (the boss last when it comes), kinds with none left out.</param>
/// <param name="Spawns">Every zombie in the order it comes: its kind and the spawn point (an index into the city's list).</param>
public sealed record Wave(int Number, IReadOnlyList<(ZombieKind Kind, int Count)> Mix, IReadOnlyList<(ZombieKind Kind, int Spot)> Spawns)
{
    public int Count => Spawns.Count;

    public bool Boss => Mix.Any(m => m.Kind == ZombieKind.Boss);

    /// <summary>The wave in one stable line: "wave 3: 14 zombies (walker 7, runner 5, brute 2), spots 12,4,33,7".</summary>
    public string Line
    {
        get
        {
            var b = new StringBuilder();
            b.Append(CultureInfo.InvariantCulture, $"wave {Number}: {Count} {(Count == 1 ? "zombie" : "zombies")} (");
            b.AppendJoin(", ", Mix.Select(m => string.Create(CultureInfo.InvariantCulture, $"{WavePlan.NameOf(m.Kind)} {m.Count}")));
            b.Append("), spots ");
            var last = -1;
            var first = true;
            foreach (var (_, spot) in Spawns)
            {
                // A group shares its spot: each spot is named once per group.
                if (spot == last) continue;
                if (!first) b.Append(',');
                b.Append(spot.ToString(CultureInfo.InvariantCulture));
                last = spot;
                first = false;
            }
            return b.ToString();
        }
    }
}

/// <summary>
/// Works out the waves of a survival run from its seed alone: the size grows with every wave, walkers and runners
/// first, brutes and spitters joining later (the day's twist may change that), the boss every fifth wave; each group
/// comes out at a spawn point the run's own random numbers pick among the points it is given.
/// </summary>
public static class WavePlan
{
    /// <summary>How many ordinary zombies wave <paramref name="wave"/> brings.</summary>
    public static int CountOf(int wave)
    {
        var g = SurvivalTuning.Waves;
        var n = Math.Max(1, wave);
        return Math.Max(1, (int)MathF.Round(g.Base + g.PerWave * n + g.PerWaveSquared * n * n, MidpointRounding.AwayFromZero));
    }

    /// <summary>Whether the boss comes with wave <paramref name="wave"/>.</summary>
    public static bool BossComes(int wave) => wave >= 1 && wave % SurvivalTuning.Waves.BossEvery == 0;

    /// <summary>The shares of each ordinary kind in wave <paramref name="wave"/> under <paramref name="modifier"/> (walker, runner, brute, spitter).</summary>
    public static (float Walker, float Runner, float Brute, float Spitter) SharesOf(int wave, DailyModifier? modifier)
    {
        if (modifier == DailyModifier.RunnersOnly) return (0f, 1f, 0f, 0f);
        var g = SurvivalTuning.Waves;
        var n = Math.Max(1, wave);
        var bruteFrom = modifier == DailyModifier.BrutesEarly ? 1 : g.BruteFrom;
        var walker = MathF.Max(30f, 75f - 3f * n);
        var runner = MathF.Min(45f, 25f + 1.5f * n);
        var brute = n >= bruteFrom ? MathF.Min(20f, 8f + 1.5f * Math.Max(0, n - g.BruteFrom)) : 0f;
        var spitter = n >= g.SpitterFrom ? MathF.Min(18f, 8f + 1.2f * (n - g.SpitterFrom)) : 0f;
        return (walker, runner, brute, spitter);
    }

    /// <summary>
    /// Wave <paramref name="wave"/> under <paramref name="seed"/>: its mix, and its groups each at one of
    /// <paramref name="spots"/> (indices into the city's spawn points), picked by the wave's own random numbers.
    /// </summary>
    public static Wave For(int wave, long seed, DailyModifier? modifier, IReadOnlyList<int> spots)
    {
        ArgumentNullException.ThrowIfNull(spots);
        if (spots.Count == 0) throw new ArgumentException("a wave needs somewhere to come out", nameof(spots));
        var rng = RunRandom.For(seed, wave, RunRandom.Stream.Plan);
        var mix = Apportion(CountOf(wave), SharesOf(wave, modifier));

        // Every zombie of the mix, shuffled so the kinds come mixed, then dealt in groups to spawn points.
        var kinds = new List<ZombieKind>();
        foreach (var (kind, count) in mix)
            for (var i = 0; i < count; i++) kinds.Add(kind);
        for (var i = kinds.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (kinds[i], kinds[j]) = (kinds[j], kinds[i]);
        }
        var group = Math.Max(1, SurvivalTuning.Pace.GroupSize);
        var spawns = new List<(ZombieKind, int)>(kinds.Count + 1);
        var spot = 0;
        for (var i = 0; i < kinds.Count; i++)
        {
            if (i % group == 0) spot = spots[rng.Next(spots.Count)];
            spawns.Add((kinds[i], spot));
        }
        if (BossComes(wave))
        {
            mix.Add((ZombieKind.Boss, 1));
            spawns.Add((ZombieKind.Boss, spots[rng.Next(spots.Count)]));
        }
        return new Wave(wave, mix, spawns);
    }

    /// <summary>"walker", "runner", ...: a kind as the wave's line names it.</summary>
    public static string NameOf(ZombieKind kind) => kind switch
    {
        ZombieKind.Walker => "walker",
        ZombieKind.Runner => "runner",
        ZombieKind.Brute => "brute",
        ZombieKind.Spitter => "spitter",
        _ => "boss",
    };

    // Whole zombies by the shares, largest remainders first; every kind with a share gets at least one when there is room.
    private static List<(ZombieKind Kind, int Count)> Apportion(int count, (float Walker, float Runner, float Brute, float Spitter) shares)
    {
        ZombieKind[] kinds = [ZombieKind.Walker, ZombieKind.Runner, ZombieKind.Brute, ZombieKind.Spitter];
        float[] w = [shares.Walker, shares.Runner, shares.Brute, shares.Spitter];
        var total = w.Sum();
        var counts = new int[4];
        var rest = new float[4];
        var given = 0;
        for (var k = 0; k < 4; k++)
        {
            var exact = total > 0f ? count * w[k] / total : 0f;
            counts[k] = (int)MathF.Floor(exact);
            rest[k] = exact - counts[k];
            given += counts[k];
        }
        foreach (var k in Enumerable.Range(0, 4).OrderByDescending(k => rest[k]).ThenBy(k => k))
        {
            if (given >= count) break;
            if (w[k] <= 0f) continue;
            counts[k]++;
            given++;
        }
        // A kind that joined this wave shows up in it, taken from the most numerous.
        for (var k = 0; k < 4; k++)
        {
            if (w[k] <= 0f || counts[k] > 0) continue;
            var most = Array.IndexOf(counts, counts.Max());
            if (counts[most] <= 1) continue;
            counts[most]--;
            counts[k]++;
        }
        return [.. Enumerable.Range(0, 4).Where(k => counts[k] > 0).Select(k => (kinds[k], counts[k]))];
    }
}
