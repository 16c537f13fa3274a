/*
 * Checks wave plans as plain data, without a level: WavePlan.For takes a wave number, a seed, an
 * optional twist and the spawn spots, and gives a mix of kinds and a list of spawns that must
 * agree. The log line is tested on a wave built by hand, and the breather's length as a function
 * of the twist.
 */
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Survival;

namespace Outbreak.Game.Tests.Level.Survival;

/// <summary>How a survival run's waves grow and mix, and that a seed alone decides them.</summary>
public sealed class WavePlanTests
{
    /// <summary>
    /// The numbers 3 to 22. They do not start at zero, so a plan that gave positions in the list in
    /// place of the spots themselves could be caught.
    /// </summary>
    private static readonly int[] Spots = [.. Enumerable.Range(3, 20)];

    /// <summary>
    /// Gives 0 for a kind that is not in the mix, which the checks below read as absent.
    /// </summary>
    private static int Of(Wave w, ZombieKind kind) => w.Mix.Where(m => m.Kind == kind).Sum(m => m.Count);

    [Fact]
    public void Waves_grow_every_time_and_the_twentieth_brings_about_a_hundred_and_fifty()
    {
        var sizes = Enumerable.Range(1, 25).Select(WavePlan.CountOf).ToList();
        // Pairs each size with the next, 24 pairs for 25 waves, and no two neighbours may be
        // equal.
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
        Assert.InRange(WavePlan.CountOf(20), 140, 160);
        Assert.InRange(WavePlan.CountOf(1), 5, 10);
    }

    // Walkers and runners first, brutes from the third wave, spitters from the fifth, the boss every fifth; the day's twists.
    [Theory]
    [InlineData(1, null, true, true, false, false, false)]
    [InlineData(2, null, true, true, false, false, false)]
    [InlineData(3, null, true, true, true, false, false)]
    [InlineData(5, null, true, true, true, true, true)]
    [InlineData(7, null, true, true, true, true, false)]
    [InlineData(10, null, true, true, true, true, true)]
    [InlineData(1, DailyModifier.BrutesEarly, true, true, true, false, false)]
    [InlineData(4, DailyModifier.RunnersOnly, false, true, false, false, false)]
    [InlineData(5, DailyModifier.RunnersOnly, false, true, false, false, true)]
    [InlineData(5, DailyModifier.HeadShotsOnly, true, true, true, true, true)]
    public void Each_wave_mixes_the_kinds_it_should(int wave, DailyModifier? modifier, bool walkers, bool runners, bool brutes, bool spitters, bool boss)
    {
        var w = WavePlan.For(wave, 42, modifier, Spots);
        Assert.Equal((walkers, runners, brutes, spitters, boss),
            (Of(w, ZombieKind.Walker) > 0, Of(w, ZombieKind.Runner) > 0, Of(w, ZombieKind.Brute) > 0, Of(w, ZombieKind.Spitter) > 0, w.Boss));
        // The boss comes on top of the wave's size, so the fifth wave has CountOf(5) + 1.
        Assert.Equal(WavePlan.CountOf(wave) + (boss ? 1 : 0), w.Count);
        Assert.Equal(w.Count, w.Mix.Sum(m => m.Count));
        Assert.All(w.Spawns, s => Assert.Contains(s.Spot, Spots));
        // Every zombie of the mix comes, and each group of four shares one spawn point.
        foreach (var (kind, count) in w.Mix) Assert.Equal(count, w.Spawns.Count(s => s.Kind == kind));
        // The boss is taken out first, as its place in the list would shift the groups of four
        // after it.
        var ordinary = w.Spawns.Where(s => s.Kind != ZombieKind.Boss).ToList();
        // Whole-number division finds the first of the group: for i = 6, 6 / 4 * 4 is 4, so
        // zombies 4 to 7 are compared with number 4. The last group may be shorter.
        for (var i = 0; i < ordinary.Count; i++) Assert.Equal(ordinary[i / 4 * 4].Spot, ordinary[i].Spot);
    }

    [Fact]
    public void A_seed_gives_the_same_waves_every_time_and_another_seed_others()
    {
        var first = DailyChallenge.For(new DateOnly(2026, 3, 14));
        var next = DailyChallenge.For(new DateOnly(2026, 3, 15));
        // Each call plans the six waves afresh, so comparing a seed with itself tests that the
        // plan repeats.
        string Lines(int seed) => string.Join("\n", Enumerable.Range(1, 6).Select(n => WavePlan.For(n, seed, null, Spots).Line));
        Assert.Equal(Lines(first.Seed), Lines(first.Seed));
        Assert.NotEqual(Lines(first.Seed), Lines(next.Seed));
        // A wave's plan does not hang on the waves before it being worked out.
        Assert.Equal(WavePlan.For(4, first.Seed, null, Spots).Line, WavePlan.For(4, first.Seed, null, Spots).Line);
    }

    [Fact]
    public void The_waves_line_names_its_number_count_kinds_and_spots()
    {
        // The spots are repeated and out of numerical order, so the line has to name each one
        // once, in the order of first use: 12 before 4.
        var w = new Wave(3, [(ZombieKind.Walker, 5), (ZombieKind.Brute, 1)],
            [(ZombieKind.Walker, 12), (ZombieKind.Walker, 12), (ZombieKind.Brute, 12), (ZombieKind.Walker, 12), (ZombieKind.Walker, 4), (ZombieKind.Walker, 4)]);
        Assert.Equal("wave 3: 6 zombies (walker 5, brute 1), spots 12,4", w.Line);
    }

    /// <summary>
    /// The runners-only row shows that a twist of another sort leaves the 20 seconds alone.
    /// </summary>
    [Theory]
    [InlineData(null, 20f)]
    [InlineData(DailyModifier.ShortBreathers, 10f)]
    [InlineData(DailyModifier.RunnersOnly, 20f)]
    public void A_breather_is_halved_only_by_its_twist(DailyModifier? modifier, float seconds) =>
        Assert.Equal(seconds, SurvivalRun.BreatherSeconds(modifier));
}
