/*
 * Follows the boss's health bar through a fight on the full level: hidden while the boss wanders,
 * up once it engages, then down after its death or when the player gets far away. The tests
 * teleport the player to the boss to start the fight, then switch its AI off so that only the
 * damage or distance they apply changes the bar.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Hud;

namespace Outbreak.Game.Tests.Level.Hud;

/// <summary>The boss's bar on the real level's HUD.</summary>
public sealed class BossHealthBarTests
{
    [Fact]
    public void The_bar_shows_the_bosss_name_and_hit_points_while_it_fights_names_its_rage_and_goes_when_it_dies()
    {
        using var level = new LevelHarness();
        var boss = level.Director.Boss!;
        Assert.False(level.Session.IsShown("BossHealthBar"));

        // Face to face it comes for the player, and its bar comes up.
        Assert.True(level.Hooks.TeleportTo(boss.SceneObject));
        // Gives the boss time to get past Wander and Notice, the two modes in which it isn't yet
        // fighting.
        level.Session.RunFor(1.5f);
        Assert.True(boss.Mode is not (ZombieState.Wander or ZombieState.Notice), $"the boss is {boss.Mode}");
        Assert.True(level.Session.IsShown("BossHealthBar"));
        Assert.Equal("THE BUTCHER", level.Session.TextOf("bossName"));
        Assert.Equal("", level.Session.TextOf("bossPhase"));
        var fill = level.Session.Find("bossHealth")!.GetComponent<Image>()!;
        Assert.Equal(1f, fill.FillAmount);

        // Only the behaviour stops; damage still lands and the bar still follows it.
        boss.Enabled = false;
        boss.Damage!.ApplyDamage(boss.Damage.MaxHitPoints * 0.25f, null, null);
        level.Session.Step();
        Assert.Equal(0.75f, fill.FillAmount, 3);
        var chip = level.Session.Find("Chip")!.GetComponent<Image>()!;
        // The chip trails the fill: one step after the blow it still reads 1 while the fill is at
        // 0.75, and it catches up during the next run.
        Assert.Equal(1f, chip.FillAmount);
        level.Session.RunFor(1.5f);
        Assert.Equal(0.75f, chip.FillAmount, 3);

        // Of full health, 0.75 - 0.3 leaves 0.45, which is low enough for the rage; the earlier
        // 0.75 was not.
        boss.Damage.ApplyDamage(boss.Damage.MaxHitPoints * 0.3f, null, null);
        level.Session.Step();
        Assert.Equal(BossHealthBar.EnragedTag, level.Session.TextOf("bossPhase"));
        var toasts = SceneObject.FindObjectOfType<HudToasts>()!;
        Assert.Contains(BossHealthBar.EnragedNotice, Enumerable.Range(0, toasts.Count).Select(toasts.TextAt));

        boss.Damage.ApplyDamage(100000f, null, null);
        level.Session.Step();
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal("", level.Session.TextOf("bossPhase"));
        // The emptied bar lingers after the death, so its hiding has to be checked later and not
        // on this step.
        Assert.True(level.Session.IsShown("BossHealthBar"));
        level.Session.RunFor(2.5f);
        Assert.False(level.Session.IsShown("BossHealthBar"));
    }

    [Fact]
    public void The_bar_stays_down_while_the_boss_wanders_and_goes_when_the_player_runs_off()
    {
        using var level = new LevelHarness();
        var boss = level.Director.Boss!;
        // A second of play shows that an undisturbed boss keeps wandering, so the bar that follows
        // comes from the meeting.
        level.Session.RunFor(1f);
        Assert.Equal(ZombieState.Wander, boss.Mode);
        Assert.False(level.Session.IsShown("BossHealthBar"));

        Assert.True(level.Hooks.TeleportTo(boss.SceneObject));
        level.Session.RunFor(1.5f);
        Assert.True(level.Session.IsShown("BossHealthBar"));

        // Far off across the city: out of the fight.
        boss.Enabled = false;
        // The boss is off and can't follow, so the 60-unit gap holds while the bar goes down.
        Assert.True(level.Hooks.Teleport(boss.Transform.Position + new Vector3(60f, 0f, 0f)));
        level.Session.RunFor(1f);
        Assert.False(level.Session.IsShown("BossHealthBar"));
    }
}
