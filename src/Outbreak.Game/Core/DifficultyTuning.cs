using Outbreak.Game.Options;

namespace Outbreak.Game.Core;

/// <summary>What each difficulty changes, in one table; Normal keeps the level's own figures.</summary>
public static class DifficultyTuning
{
    /// <summary>Ordinary zombies besides the boss, on Normal.</summary>
    public const int NormalCrowd = 25;

    /// <summary>
    /// What a difficulty changes, as factors on the Normal figures where it scales them: the crowd (ordinary zombies
    /// besides the boss), an ordinary zombie's hit points and blow, the boss's, what food and water give back (and how
    /// soon they lie there again), the XP play earns, and the hordes: zombies in the first chemical's horde, how many
    /// more each later chemical brings, and the last stand's.
    /// </summary>
    public sealed record DifficultyScaling(Difficulty Level, string Name, int Crowd, float ZombieHitPoints, float ZombieDamage,
        float BossHitPoints, float BossDamage, float Supplies, float Xp, int Horde, int HordeGrowth, int LastStand);

    public static IReadOnlyList<DifficultyScaling> Difficulties { get; } =
    [
        new(Difficulty.Easy, "Easy", 18, 0.75f, 0.6f, 0.75f, 0.6f, 1.5f, 0.5f, 4, 1, 8),
        new(Difficulty.Normal, "Normal", NormalCrowd, 1f, 1f, 1f, 1f, 1f, 1f, 6, 2, 12),
        new(Difficulty.Hard, "Hard", 34, 1.35f, 1.5f, 1.4f, 1.4f, 0.6f, 1.5f, 8, 2, 16),
    ];

    /// <summary>The scaling of <paramref name="level"/>.</summary>
    public static DifficultyScaling For(Difficulty level) =>
        Difficulties.FirstOrDefault(d => d.Level == level) ?? throw new ArgumentOutOfRangeException(nameof(level), level, "no such difficulty");
}
