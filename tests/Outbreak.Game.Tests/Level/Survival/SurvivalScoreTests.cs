/*
 * Scores kills on a bare SurvivalScore, with no level or clock: the time is passed in with each
 * call, so the gaps between those times decide the streaks. Expected sums are built from PointsOf,
 * StreakBonus and the tuning, so new point values do not break them.
 */
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Survival;

namespace Outbreak.Game.Tests.Level.Survival;

/// <summary>What a survival run's kills, head shots, streaks and waves score.</summary>
public sealed class SurvivalScoreTests
{
    [Fact]
    public void Kills_score_by_kind_a_head_shot_doubles_and_quick_kills_build_a_streak()
    {
        var s = new SurvivalScore();
        var walker = SurvivalScore.PointsOf(ZombieKind.Walker);
        var brute = SurvivalScore.PointsOf(ZombieKind.Brute);
        Assert.Equal(walker, s.Kill(ZombieKind.Walker, headShot: false, now: 10f));
        // The head shot doubles the points of the kind, and the streak bonus is added afterwards,
        // undoubled.
        Assert.Equal(2 * brute + SurvivalScore.StreakBonus(2), s.Kill(ZombieKind.Brute, headShot: true, now: 11f));
        Assert.Equal(walker + SurvivalScore.StreakBonus(3), s.Kill(ZombieKind.Walker, headShot: false, now: 12.5f));
        Assert.Equal(3, s.Streak);
        // Past the streak's window it lapses, and the next kill starts a new one.
        s.Tick(20f);
        // 7.5 seconds have gone by since the kill at 12.5, whereas the gap of 1.5 before that kept
        // the streak going.
        Assert.Equal(0, s.Streak);
        Assert.Equal(walker, s.Kill(ZombieKind.Walker, headShot: false, now: 20f));
        // The best streak stays at 3 after the lapse.
        Assert.Equal((4, 1, 3), (s.Kills, s.HeadShots, s.BestStreak));
        Assert.Equal(3 * walker + 2 * brute + SurvivalScore.StreakBonus(2) + SurvivalScore.StreakBonus(3), s.Score);
    }

    [Fact]
    public void Under_head_shots_only_a_body_shot_kill_counts_but_scores_nothing()
    {
        var s = new SurvivalScore { HeadShotsOnly = true };
        Assert.Equal(0, s.Kill(ZombieKind.Runner, headShot: false, now: 1f));
        Assert.Equal(2 * SurvivalScore.PointsOf(ZombieKind.Runner), s.Kill(ZombieKind.Runner, headShot: true, now: 1.5f));
        // Two kills but a streak of 1: the body shot did not start one.
        Assert.Equal((2, 1, 1), (s.Kills, s.HeadShots, s.Streak));
    }

    [Fact]
    public void Waves_cleared_score_by_their_number_and_the_streak_bonus_has_a_ceiling()
    {
        var s = new SurvivalScore();
        var p = SurvivalTuning.Score;
        Assert.Equal(p.PerWave * 3, s.WaveCleared(3, xp: 5));
        Assert.Equal((3, 5), (s.WavesCleared, s.Xp));
        // A streak far beyond any ceiling gives the most there is, and a single kill gives no
        // bonus.
        Assert.Equal(p.StreakMost, SurvivalScore.StreakBonus(1000));
        Assert.Equal(0, SurvivalScore.StreakBonus(1));
    }
}
