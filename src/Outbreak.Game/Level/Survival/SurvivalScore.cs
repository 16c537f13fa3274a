using Outbreak.FirstPerson;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// A survival run's tally: kills and head shots, the score (each kill's points by kind, doubled by a head shot, a bonus
/// for each kill within a streak, and points for each wave cleared), and the cash and XP earned, paid when the run ends.
/// Under the head-shots-only twist a kill that is not a head shot counts as a kill but scores nothing and keeps no streak going.
/// </summary>
public sealed class SurvivalScore
{
    private float lastScoredAt = float.NegativeInfinity;

    /// <summary>Only head-shot kills score.</summary>
    public bool HeadShotsOnly { get; init; }

    public int Score { get; private set; }

    public int Kills { get; private set; }

    public int HeadShots { get; private set; }

    /// <summary>Kills in the streak going on; 0 once it has lapsed.</summary>
    public int Streak { get; private set; }

    public int BestStreak { get; private set; }

    public int WavesCleared { get; private set; }

    public int Cash { get; private set; }

    public int Xp { get; private set; }

    /// <summary>The points a kill of <paramref name="kind"/> scores, before a head shot's doubling and the streak.</summary>
    public static int PointsOf(ZombieKind kind)
    {
        var p = SurvivalTuning.Score;
        return kind switch
        {
            ZombieKind.Runner => p.Runner,
            ZombieKind.Brute => p.Brute,
            ZombieKind.Spitter => p.Spitter,
            ZombieKind.Boss => p.Boss,
            _ => p.Walker,
        };
    }

    /// <summary>The bonus of the <paramref name="streak"/>th kill of a streak.</summary>
    public static int StreakBonus(int streak)
    {
        var p = SurvivalTuning.Score;
        return Math.Min(p.StreakMost, p.StreakStep * Math.Max(0, streak - 1));
    }

    /// <summary>A kill at <paramref name="now"/> seconds of play; returns the points it scored.</summary>
    public int Kill(ZombieKind kind, bool headShot, float now)
    {
        Kills = GameConfiguration.SaturatingAdd(Kills, 1);
        if (headShot) HeadShots = GameConfiguration.SaturatingAdd(HeadShots, 1);
        if (HeadShotsOnly && !headShot) return 0;
        Streak = now - lastScoredAt <= SurvivalTuning.Score.StreakSeconds ? Streak + 1 : 1;
        lastScoredAt = now;
        BestStreak = Math.Max(BestStreak, Streak);
        var points = PointsOf(kind) * (headShot ? 2 : 1) + StreakBonus(Streak);
        Score = GameConfiguration.SaturatingAdd(Score, points);
        return points;
    }

    /// <summary>The streak lapses once <paramref name="now"/> is past its window.</summary>
    public void Tick(float now)
    {
        if (Streak > 0 && now - lastScoredAt > SurvivalTuning.Score.StreakSeconds) Streak = 0;
    }

    /// <summary>A kill's cash and XP, kept for the run's payout.</summary>
    public void Earn(int cash, int xp)
    {
        Cash = GameConfiguration.SaturatingAdd(Cash, Math.Max(0, cash));
        Xp = GameConfiguration.SaturatingAdd(Xp, Math.Max(0, xp));
    }

    /// <summary>Wave <paramref name="wave"/> is down: its points and <paramref name="xp"/>; returns the points.</summary>
    public int WaveCleared(int wave, int xp)
    {
        WavesCleared = Math.Max(WavesCleared, wave);
        var points = SurvivalTuning.Score.PerWave * Math.Max(1, wave);
        Score = GameConfiguration.SaturatingAdd(Score, points);
        Xp = GameConfiguration.SaturatingAdd(Xp, Math.Max(0, xp));
        return points;
    }
}
