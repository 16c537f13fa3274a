namespace Outbreak.Game.Level.Survival;

/// <summary>
/// A survival run's numbers in one place: how the waves grow and mix, the rhythm of waves and breathers, the score, the
/// supply drop and the ammunition the guns carry. The figures are Normal's; difficulty changes the zombies themselves
/// (their hit points and blows, as in the mission) and the XP, not how many come.
/// </summary>
public static class SurvivalTuning
{
    /// <summary>
    /// How many a wave brings: <c>Base + PerWave * n + PerWaveSquared * n * n</c>, rounded (wave 20 brings 150), the boss
    /// besides every <c>BossEvery</c>th wave; brutes join from wave <c>BruteFrom</c>, spitters from <c>SpitterFrom</c>.
    /// </summary>
    public sealed record Growth(float Base, float PerWave, float PerWaveSquared, int BruteFrom, int SpitterFrom, int BossEvery);

    /// <summary>
    /// The rhythm: <c>ReadySeconds</c> before the first wave, a breather of <c>BreatherSeconds</c> after each; a wave
    /// comes out in groups of <c>GroupSize</c> at one spawn point each, <c>SpawnPerSecond</c> zombies a second, at spawn
    /// points between <c>RingNear</c> and <c>RingFar</c> metres from where the run starts. A wave's zombie that has kept
    /// farther than <c>StragglerDistance</c> from the player for <c>StragglerSeconds</c> is brought out of sight within
    /// <c>StragglerWithin</c> of it.
    /// </summary>
    public sealed record Rhythm(float ReadySeconds, float BreatherSeconds, int GroupSize, float SpawnPerSecond, float RingNear, float RingFar,
        float StragglerDistance, float StragglerSeconds, float StragglerWithin);

    /// <summary>
    /// The score: a kill's points by kind, doubled by a head shot; <c>PerWave * n</c> for clearing wave n; and within a
    /// streak (kills no more than <c>StreakSeconds</c> apart) each kill after the first adds <c>StreakStep</c> per kill
    /// before it, at most <c>StreakMost</c>. <c>WaveXp</c> is the XP for each wave cleared, before the difficulty's factor.
    /// </summary>
    public sealed record Points(int Walker, int Runner, int Brute, int Spitter, int Boss, int PerWave, float StreakSeconds, int StreakStep, int StreakMost,
        int WaveXp);

    /// <summary>
    /// The supply drop of each breather: between <c>Near</c> and <c>Far</c> metres from the player, food and water giving
    /// <c>Food</c> and <c>Water</c> back (times the difficulty's supplies), ammunition <c>AmmoClips</c> clips a gun.
    /// Guns that count their rounds (all but the sidearm) start with <c>StartClips</c> spare clips and carry at most
    /// <c>MostClips</c>.
    /// </summary>
    public sealed record Drop(float Near, float Far, float Food, float Water, int AmmoClips, int StartClips, int MostClips);

    public static Growth Waves { get; } = new(6f, 2f, 0.26f, 3, 5, 5);

    public static Rhythm Pace { get; } = new(6f, 20f, 4, 6f, 30f, 95f, 80f, 12f, 60f);

    public static Points Score { get; } = new(10, 15, 30, 20, 250, 50, 3f, 5, 50, 5);

    public static Drop Supplies { get; } = new(5f, 9f, 40f, 40f, 4, 6, 12);
}
