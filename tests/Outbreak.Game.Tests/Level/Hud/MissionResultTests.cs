/*
 * Follows XP from the kills and the mission that earn it, through the result screen, to the level
 * bar in the menu. The tests play the real level through a LevelHarness, read XP and cash from the
 * session's preferences, and compare them with the MissionXp constants and the texts on screen.
 * Starting amounts are recorded first, so the checks are on what the run adds. The clock format of
 * the result screen is tested on its own.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Menu;

namespace Outbreak.Game.Tests.Level.Hud;

/// <summary>The XP that play earns and the result screen between the ending and the menu, in the real level and menu.</summary>
public sealed class MissionResultTests
{
    /// <summary>
    /// Teleports, aims at the collider's centre (or the object's position if it has none) and
    /// presses E. The steps before the key let the aim register; those after it let the press take
    /// effect.
    /// </summary>
    private static void Use(LevelHarness level, string name)
    {
        var target = level.Session.Find(name) ?? throw new InvalidOperationException("no " + name);
        Assert.True(level.Hooks.TeleportTo(target));
        level.Player.CameraControl!.LookAt(target.GetComponent<Collider>()?.Bounds.Center ?? target.Transform.Position);
        level.Session.Step(2);
        level.Session.Key(Key.E);
        level.Session.Step(2);
    }

    /// <summary>
    /// Read from the preferences, where the menu finds it too; 0 when nothing has been saved.
    /// </summary>
    private static int Xp(LevelHarness level) => level.Session.Prefs.GetInt(GameConfiguration.gamePlayerXPKey, 0);

    private static ZombieAI Zombie(LevelHarness level, string name) => level.Session.Find(name)!.GetComponent<ZombieAI>()!;

    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    public void Kills_and_the_mission_earn_XP_the_result_screen_sums_up_the_run_and_leads_to_the_menu(string how)
    {
        using var level = new LevelHarness();
        var startXp = Xp(level);
        var startCash = level.Session.Prefs.GetInt(GameConfiguration.gameCashKey, 0);

        // A zombie by a head shot, then the boss.
        var head = Zombie(level, "Zombie01").GetComponent<ZombieModel>()!.HeadZone!;
        head.TakeHit(100000f, head.Transform.Position, null);
        Assert.Equal(startXp + MissionXp.Kill, Xp(level));
        // Damage goes straight to the boss and not through its head zone, so the run ends with two
        // kills but a single head shot.
        Assert.True(Zombie(level, ZombieDirector.BossName).Damage!.ApplyDamage(100000f, null, null));
        Assert.Equal(startXp + MissionXp.Kill + MissionXp.BossKill, Xp(level));
        // Taken right after the kills. The result screen must later show the same sum, so the
        // chemicals and the mission are expected to add no cash.
        var cashEarned = level.Session.Prefs.GetInt(GameConfiguration.gameCashKey, 0) - startCash;
        level.Session.RunFor(2f);

        foreach (var name in new[] { "Chemical1", "Chemical2", "Chemical3", "Chemical4" }) Use(level, name);
        // Chemicals earn no XP by themselves; the mission's share comes only with the upload.
        Assert.Equal(startXp + MissionXp.Kill + MissionXp.BossKill, Xp(level));
        Use(level, "LabComputer");
        Assert.Equal(startXp + MissionXp.Kill + MissionXp.BossKill + MissionXp.Mission, Xp(level));

        var result = SceneObject.FindObjectOfType<MissionResult>()!;
        var stats = SceneObject.FindObjectOfType<MissionStats>(includeInactive: true)!;
        Assert.False(result.IsShown);
        // The result screen has to wait for the ending, so the whole cutscene is run, with half a
        // second to spare.
        level.Session.RunFor((float)CutsceneArt.Ending.Length + 0.5f);
        Assert.True(level.Session.Log.Contains("Video: ending ended"));
        Assert.True(result.IsShown);
        Assert.Equal(GameScenes.Level, level.World.Scenes.Active.BuildIndex);

        // The 2 s run after the kills set the lower bound; the frames stepped while using the
        // objects fit in the rest.
        Assert.InRange(stats.PlaySeconds, 2f, 4f);
        Assert.Equal(MissionResult.Clock(stats.PlaySeconds), level.Session.TextOf("txt_ResultTime"));
        Assert.Equal("2", level.Session.TextOf("txt_ResultKills"));
        Assert.Equal("1", level.Session.TextOf("txt_ResultHeadShots"));
        Assert.Equal("+$" + cashEarned, level.Session.TextOf("txt_ResultCash"));
        Assert.Equal("+" + (MissionXp.Kill + MissionXp.BossKill + MissionXp.Mission), level.Session.TextOf("txt_ResultXp"));

        // It waits for the player.
        level.Session.RunFor(3f);
        Assert.Equal(GameScenes.Level, level.World.Scenes.Active.BuildIndex);
        if (how == "click") level.Session.Click("btn_ResultContinue");
        else level.Session.Key(Key.Enter);
        level.Session.Step(2);
        Assert.Equal(GameScenes.Menu, level.World.Scenes.Active.BuildIndex);

        // The menu's top bar levels up from the XP the run left (67 fills level 1's 30).
        level.Session.RunFor(0.5f);
        Assert.Equal("2", level.Session.TextOf("txt_UserLevelValue"));
    }

    [Fact]
    public void The_XP_of_kills_moves_the_menu_top_bars_level_bar()
    {
        using var level = new LevelHarness();
        var startXp = Xp(level);
        // Three ordinary zombies keep the XP below the next level, so the bar shows a plain
        // fraction and the level stays at 1.
        for (var i = 1; i <= 3; i++) Assert.True(Zombie(level, ZombieDirector.ZombieName(i)).Damage!.ApplyDamage(100000f, null, null));
        Assert.Equal(startXp + 3 * MissionXp.Kill, Xp(level));

        level.Hud.OnClickMainMenuBtn();
        level.Session.RunFor(3f);
        Assert.Equal(GameScenes.Menu, level.World.Scenes.Active.BuildIndex);
        level.Session.RunFor(0.5f);
        var bar = SceneObject.FindObjectOfType<UITopBar>()!;
        Assert.Equal("1", level.Session.TextOf("txt_UserLevelValue"));
        // The fill is the XP over the amount one level takes: 15 XP against 30 would give 0.5.
        Assert.Equal((startXp + 3f * MissionXp.Kill) / bar.levelOffSet, bar.img_LevelBar!.FillAmount, 0.001f);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 stays 0:59. 754 is 12 x 60 + 34, and 3725 is 3600 + 2
    /// x 60 + 5, where the hours appear and the minutes gain a leading zero. NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(754f, "12:34")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(float.NaN, "0:00")]
    public void The_play_time_reads_as_a_clock(float seconds, string shown) => Assert.Equal(shown, MissionResult.Clock(seconds));
}
