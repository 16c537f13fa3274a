using Outbreak.Engine.Core;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;
using Outbreak.Game.Options;

namespace Outbreak.Game.Tests.Level;

/// <summary>What each difficulty makes of the level: the crowd, the zombies, the boss, the supplies and the XP; Normal plays as the level always did.</summary>
public sealed class DifficultyTests
{
    // Ordinary zombies; a zombie's hit points and blow; the boss's; what food gives and how soon it is back; XP for a kill, the boss, the mission.
    [Theory]
    [InlineData(Difficulty.Easy, 18, 75f, 6f, 450f, 18f, 60f, 120f, 1, 5, 25)]
    [InlineData(Difficulty.Normal, 25, 100f, 10f, 600f, 30f, 40f, 180f, 2, 10, 50)]
    [InlineData(Difficulty.Hard, 34, 135f, 15f, 840f, 42f, 24f, 300f, 3, 15, 75)]
    public void The_difficulty_scales_the_crowd_the_zombies_the_boss_the_supplies_and_the_XP(Difficulty difficulty, int crowd,
        float hitPoints, float blow, float bossHitPoints, float bossBlow, float food, float foodBack, int killXp, int bossXp, int missionXp)
    {
        using var level = new LevelHarness(p => p.SetString(GameOptions.DifficultyKey, difficulty.ToString().ToLowerInvariant()));
        var director = level.Director;
        Assert.Equal(crowd + 1, director.AliveCount);
        Assert.Equal(difficulty, LevelDifficulty.Current.Level);

        // A walker: the other kinds have figures of their own, scaled alike.
        var zombie = director.Zombies.ToList().First(z => z.Kind == ZombieKind.Walker && z.SceneObject.ActiveInHierarchy);
        Assert.Equal((hitPoints, hitPoints, blow), (zombie.Damage!.MaxHitPoints, zombie.Damage.HitPoints, zombie.AttackDamage));
        var boss = director.Boss!;
        Assert.Equal((bossHitPoints, bossBlow), (boss.Damage!.HitPoints, boss.AttackDamage));

        var supply = SceneObject.FindObjectsOfType<SupplyPickup>().First(s => s.kind == SupplyKind.Food);
        Assert.Equal((food, foodBack), (supply.amount, supply.respawnSeconds), new ApproxPair());

        Assert.Equal((killXp, bossXp, missionXp), (MissionXp.ForKill(false), MissionXp.ForKill(true), MissionXp.ForMission()));

        // A revived zombie comes back as the difficulty made it, not scaled again.
        Assert.True(zombie.Damage.ApplyDamage(100000f, null, null));
        level.Session.RunFor(director.BodyTime + 0.5f);
        Assert.False(zombie.IsDead);
        Assert.Equal((hitPoints, blow), (zombie.Damage.HitPoints, zombie.AttackDamage));
    }

    [Fact]
    public void The_difficulty_is_the_run_s_from_the_start_a_change_in_the_options_waits_for_the_next_start()
    {
        using var level = new LevelHarness(p => p.SetString(GameOptions.DifficultyKey, "hard"));
        GameOptions.SetDifficulty(Difficulty.Easy);
        Assert.Equal(Difficulty.Hard, LevelDifficulty.Current.Level);
        Assert.Equal(3, MissionXp.ForKill(false));
        level.Session.Load(GameScenes.Level);
        level.Session.Step(2);
        Assert.Equal(Difficulty.Easy, LevelDifficulty.Current.Level);
    }

    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;

        public int GetHashCode((float, float) obj) => 0;
    }
}
