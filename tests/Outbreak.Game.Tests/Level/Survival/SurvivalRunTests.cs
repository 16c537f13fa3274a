/*
 * Plays whole runs through a SurvivalHarness, which gives each test its own level, run, player and
 * session. Tests move time on with RunFor, RunUntil or RunIntoWave, act by killing zombies or the
 * player, pressing keys and clicking buttons, and then read the labels, the run's state, the prefs
 * and the records. Effects show up as the session advances, so most actions are followed by a
 * short wait before the asserts. Cash and XP are compared with values read beforehand, as they
 * carry over from one run to the next.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Survival;

namespace Outbreak.Game.Tests.Level.Survival;

/// <summary>A survival run in the level, headless: its waves, its breathers, what it pays and when, and how it ends.</summary>
public sealed class SurvivalRunTests
{
    // The mission's save point and continue data, which a run must leave as they are.
    private static readonly (string Key, int Value)[] MissionSave =
    [
        (SaveSystem.ChemicalsKey, 2), (SaveSystem.LabKey, 0), (SaveSystem.PickedKey(1), 1), (SaveSystem.PickedKey(2), 1),
        (SaveSystem.SavedBeforeKey, 1), (SaveSystem.LoadGameSelectedKey, 1), (GameConfiguration.sceneLoadFromSlot, 3),
    ];

    /// <summary>
    /// Puts a mission save in the prefs through the harness's callback, plays a run to its end over
    /// it and checks that the save reads the same afterwards.
    /// </summary>
    [Fact]
    public void A_run_plays_the_city_without_the_mission_and_leaves_its_save_alone()
    {
        using var level = new SurvivalHarness(before: prefs =>
        {
            foreach (var (key, value) in MissionSave) prefs.SetInt(key, value);
            prefs.SetFloat(SaveSystem.PosXKey, 40f);
        });
        var start = level.Player.Transform.Position;
        // The mission's own objects must be gone while the chest box stays, which shows that the
        // city itself is still furnished.
        Assert.Null(level.Session.Find("Chemical1"));
        Assert.Null(level.Session.Find("LabComputer"));
        Assert.Null(SceneObject.FindObjectOfType<SaveSystem>());
        Assert.False(level.Session.IsShown("missionStatement"));
        Assert.True(level.Session.IsShown("ChestBox1"));
        level.RunIntoWave();
        SurvivalHarness.Kill(level.Standing()[0]);
        // Ending the run here makes the check cover the settling as well, the moment when a run
        // writes its own results.
        level.Run.Finish(died: false);
        level.Session.RunFor(0.5f);

        // The player started where the run starts, not at the saved spot, and no save key moved.
        Assert.Equal(start.X, level.Player.Transform.Position.X, 0.5f);
        // The fallback of -1 is not among the saved values, so a key the run had deleted would
        // fail too, even the one saved as 0.
        foreach (var (key, value) in MissionSave) Assert.Equal(value, level.Session.Prefs.GetInt(key, -1));
        Assert.Equal(40f, level.Session.Prefs.GetFloat(SaveSystem.PosXKey, 0f));
    }

    /// <summary>
    /// Follows one run from its countdown through the first wave and the breather into the second
    /// wave.
    /// </summary>
    [Fact]
    public void Waves_come_hunting_and_each_is_followed_by_a_breather_and_a_drop_near_the_player()
    {
        using var level = new SurvivalHarness();
        // The player has to outlast two waves here, as a death would end the run.
        level.Shield();
        var run = level.Run;
        Assert.Equal("WAVE 1", level.Session.TextOf("txt_SurvivalWave"));
        // The last digit is left open, so any countdown under ten seconds passes, however many
        // frames have gone by.
        Assert.StartsWith("GET READY 0:0", level.Session.TextOf("txt_SurvivalStatus"));
        level.RunUntil(SurvivalRun.Phase.Wave);
        Assert.True(level.Session.Log.Contains("wave 1: "));
        // Gives the wave time to arrive in full before it is counted.
        level.Session.RunFor(2f);
        var wave = level.Standing();
        Assert.Equal(WavePlan.CountOf(1), wave.Count);
        // These are the modes of a zombie that is aware of the player; one still in Wander would
        // fail.
        Assert.All(wave, z => Assert.True(z.Mode is ZombieState.Chase or ZombieState.Notice or ZombieState.Attack, $"{z.Name} is {z.Mode}"));
        Assert.Equal(wave.Count + " LEFT", level.Session.TextOf("txt_SurvivalStatus"));

        foreach (var z in wave) SurvivalHarness.Kill(z);
        // The breather begins somewhere within these 0.2 seconds, so between 19.8 and 20 seconds
        // are left, and the label must show that as 0:20.
        level.Session.RunFor(0.2f);
        Assert.Equal(SurvivalRun.Phase.Breather, run.Now);
        Assert.Equal("BREATHER 0:20", level.Session.TextOf("txt_SurvivalStatus"));
        var drop = SceneObject.FindObjectOfType<SupplyDrop>()!;
        Assert.True(drop.Waiting);
        // Measured on the ground plane, X and Z, so that a difference in height between drop and
        // player does not count.
        var flat = Vector2.Distance(new Vector2(drop.marker!.Transform.Position.X, drop.marker.Transform.Position.Z),
            new Vector2(level.Player.Transform.Position.X, level.Player.Transform.Position.Z));
        Assert.InRange(flat, 2f, 12f);
        Assert.All(new[] { "DropAmmo", "DropFood", "DropWater" }, name => Assert.True(level.Session.IsShown(name), name));

        // The bodies of the first wave come back for the second, hunting again.
        var bodies = level.Director.Zombies.Count;
        // The limit of 25 seconds leaves room for the whole 20-second breather.
        level.RunUntil(SurvivalRun.Phase.Wave, 25f);
        Assert.Equal(2, run.WaveNumber);
        Assert.Equal("WAVE 2", level.Session.TextOf("txt_SurvivalWave"));
        level.Session.RunFor(3f);
        Assert.Equal(WavePlan.CountOf(2), level.Standing().Count);
        // The list of zombies may grow by the difference between the waves and one more. With
        // waves of, say, 7 and 10, at most 4 bodies may be new, so the rest must be the dead of
        // the first wave used again.
        Assert.True(level.Director.Zombies.Count - bodies <= WavePlan.CountOf(2) - WavePlan.CountOf(1) + 1);
    }

    /// <summary>
    /// Teleports the player away from a wave that is already up and waits out the straggler time,
    /// after which the whole wave must be close by again.
    /// </summary>
    [Fact]
    public void A_wave_left_far_behind_is_brought_out_of_sight_nearer_the_player()
    {
        using var level = new SurvivalHarness();
        level.Shield();
        level.RunIntoWave();
        // Across the city from where the run started, farther than any of the wave can walk in the time.
        var far = level.Director.SpawnPoints.MaxBy(p => Vector3.Distance(p.Position, level.Run.start))!.Position;
        // The player is set down 0.1 above the spawn point so as not to start inside the ground. A
        // refused teleport fails at once, before it can spoil the distances below.
        Assert.True(AutomationHooks.Player!.Teleport(far + new Vector3(0f, 0.1f, 0f)));
        // The extra 10 units allow for zombies and player not being exactly where they were when
        // the stragglers were placed.
        float Near() => level.Standing().Count(z => Vector3.Distance(z.Transform.Position, level.Player.Transform.Position) <= SurvivalTuning.Pace.StragglerWithin + 10f);
        // Nobody may be near at first, or the final count would prove nothing about the wave
        // having been moved.
        Assert.Equal(0, Near());
        // Two seconds beyond the straggler time leave room for the move to be made.
        level.Session.RunFor(SurvivalTuning.Pace.StragglerSeconds + 2f);
        Assert.Equal(level.Standing().Count, Near());
    }

    [Fact]
    public void The_twentieth_wave_has_about_a_hundred_and_fifty_on_their_feet_with_every_kind()
    {
        using var level = new SurvivalHarness();
        level.Shield();
        // Starts the twentieth wave directly, so the nineteen before it need not be played.
        level.Run.StartWave(20);
        // A wave this large does not have to be there at once; it gets 30 seconds to come in.
        level.Session.RunFor(30f);
        var standing = level.Standing();
        Assert.InRange(standing.Count, 140, 160);
        // The boss is left out because every fifth wave, this one included, brings one. Order
        // sorts by the enum's values, so the expected kinds are listed in that order.
        Assert.Equal(
            [ZombieKind.Walker, ZombieKind.Runner, ZombieKind.Brute, ZombieKind.Spitter],
            standing.Where(z => !z.IsBoss).Select(z => z.Kind).Distinct().Order());
    }

    /// <summary>
    /// Checks that kills stay in the run's score until it ends, and that ending it twice pays once.
    /// </summary>
    [Fact]
    public void Kills_are_banked_and_the_run_pays_them_once_with_its_record_when_it_ends()
    {
        using var level = new SurvivalHarness();
        var cash = PlayerState.Current.Cash.Value;
        var xp = PlayerState.Current.Xp.Value;
        level.RunIntoWave();
        // WavePlanTests hold the first wave to at least five, so three kills cannot clear it and
        // the XP at the end comes from kills alone.
        foreach (var z in level.Standing().Take(3)) SurvivalHarness.Kill(z);
        level.Session.RunFor(0.2f);
        // The run's score has the kills, while the player's cash and XP have not moved yet.
        Assert.Equal((3, cash, xp), (level.Run.Score.Kills, PlayerState.Current.Cash.Value, PlayerState.Current.Xp.Value));
        var earned = level.Run.Score.Cash;
        // A reward varies between its least and its most, so three kills are held to three times
        // each bound, and the exact sum is kept to compare with the payout.
        Assert.InRange(earned, 3 * KillReward.MinReward, 3 * KillReward.MaxReward);

        level.Player.Kill();
        level.Session.RunFor(0.2f);
        Assert.True(level.Session.IsShown("survivalResultsPanel"));
        Assert.Equal("YOU DIED", level.Session.TextOf("txt_RunTitle"));
        Assert.Equal("+$" + earned, level.Session.TextOf("txt_RunCash"));
        Assert.Equal("NEW BEST", level.Session.TextOf("txt_RunRank"));
        Assert.Equal(cash + earned, PlayerState.Current.Cash.Value);
        Assert.Equal(xp + 3 * MissionXp.ForKill(false), PlayerState.Current.Xp.Value);
        // The HUD's cash label must follow the payout as well. The parse also demands a plain
        // whole number in it.
        Assert.Equal(cash + earned, int.Parse(level.Session.TextOf("cashText")!, System.Globalization.CultureInfo.InvariantCulture));

        // However it is asked again, the run pays nothing more and enters nothing more.
        level.Run.Finish(died: false);
        level.Session.RunFor(2f);
        Assert.Equal(cash + earned, PlayerState.Current.Cash.Value);
        Assert.Single(RunRecords.Of(GameMode.Survival));
        // Counts the log lines as well, since a second settling that happened to pay nothing would
        // not show in the cash.
        Assert.Equal(1, level.Session.Log.Count("run settled: "));
    }

    /// <summary>
    /// Goes through the question three times: called off with Escape, called off with the pad, then
    /// confirmed.
    /// </summary>
    [Fact]
    public void Leaving_from_the_pause_panel_asks_first_and_ends_the_run_with_what_it_reached()
    {
        using var level = new SurvivalHarness();
        level.RunIntoWave();
        SurvivalHarness.Kill(level.Standing()[0]);
        level.Session.Key(Key.Escape);
        Assert.True(level.Session.IsShown("pausePanel"));
        level.Session.Click("btn_MainMenu");
        level.Session.RunFor(0.2f);
        Assert.True(level.Session.IsShown("survivalConfirmPanel"));
        Assert.Equal("LEAVE THE RUN?", level.Session.TextOf("txt_ConfirmTitle"));
        // Asking alone must not leave the level.
        Assert.Equal(SceneIndex.Level, level.World.Scenes.Active!.BuildIndex);

        // Escape and the pad's B go back to the pause panel, the run going on.
        level.Session.Key(Key.Escape);
        level.Session.RunFor(0.2f);
        Assert.False(level.Session.IsShown("survivalConfirmPanel"));
        Assert.True(level.Session.IsShown("btn_Resume"));
        level.Session.Click("btn_MainMenu");
        level.Session.RunFor(0.2f);
        level.Session.Pad(GamepadButton.East);
        level.Session.RunFor(0.2f);
        Assert.False(level.Session.IsShown("survivalConfirmPanel"));
        // Calling the question off twice must not have settled the run.
        Assert.Null(level.Run.Result);

        level.Session.Click("btn_MainMenu");
        level.Session.RunFor(0.2f);
        level.Session.Click("btn_SurvivalLeave");
        level.Session.RunFor(0.2f);
        Assert.True(level.Session.IsShown("survivalResultsPanel"));
        Assert.Equal("RUN OVER", level.Session.TextOf("txt_RunTitle"));
        Assert.Equal(("1", "1"), (level.Session.TextOf("txt_RunWave"), level.Session.TextOf("txt_RunKills")));
        Assert.Equal([1], RunRecords.Of(GameMode.Survival).Select(r => r.Kills));
        // From the results, Escape goes to the menu, where during play it opened the pause panel.
        level.Session.Key(Key.Escape);
        level.Session.RunFor(0.5f);
        Assert.Equal(SceneIndex.Menu, level.World.Scenes.Active!.BuildIndex);
        // The clock belongs to the world and not to the scene, so a scale left over from the pause
        // or the results would carry on into the menu.
        Assert.Equal(1f, level.World.Clock.TimeScale);
    }

    [Fact]
    public void Starting_over_from_the_pause_panel_settles_the_run_and_plays_a_new_one()
    {
        using var level = new SurvivalHarness();
        // Kept now, because level.Run gives the new run once the level has started over.
        var first = level.Run.plan.RunId;
        level.Hud.OnClickPauseBtn();
        level.Session.Click("btn_Restart");
        level.Session.RunFor(0.2f);
        Assert.Equal("START OVER?", level.Session.TextOf("txt_ConfirmTitle"));
        // The same button confirms both questions, leaving and starting over.
        level.Session.Click("btn_SurvivalLeave");
        level.Session.RunFor(0.5f);
        Assert.True(RunRecords.IsSettled(first));
        Assert.NotEqual(first, level.Run.plan.RunId);
        // The new run must stand at its countdown with time running, not still paused as the old
        // one was.
        Assert.Equal((SurvivalRun.Phase.Ready, 1f), (level.Run.Now, level.World.Clock.TimeScale));
    }

    [Fact]
    public void A_scored_daily_takes_the_days_attempt_as_it_begins_and_the_next_start_is_practice()
    {
        using var level = new SurvivalHarness(GameMode.Daily);
        Assert.True(level.Run.plan.Scored);
        // The day is already stored before anything has been played, so a run given up early still
        // uses the day's scored attempt.
        Assert.Equal("2026-03-14", level.Session.Prefs.GetString(DailyChallenge.ScoredDayKey, ""));
        Assert.Equal(DailyChallenge.For(SurvivalHarness.Day).Name, SceneObject.FindObjectOfType<SurvivalCard>()!.Showing);
        level.Player.Kill();
        level.Session.RunFor(0.2f);
        level.Session.Click("btn_SurvivalAgain");
        level.Session.RunFor(0.5f);

        // Read after the restart, so this is the second run and not the one that just ended.
        var practice = level.Run;
        Assert.False(practice.plan.Scored);
        Assert.Equal(SurvivalCard.PracticeKicker, level.Session.TextOf("txt_CardKicker"));
        // Taken again here because the first run has already paid out, and only the practice run's
        // pay is to be compared.
        var cash = PlayerState.Current.Cash.Value;
        level.RunIntoWave();
        SurvivalHarness.Kill(level.Standing()[0]);
        level.Player.Kill();
        level.Session.RunFor(0.2f);
        // Practice pays what it earned but enters no record.
        Assert.Equal(cash + practice.Score.Cash, PlayerState.Current.Cash.Value);
        // The one record is that of the scored run before.
        Assert.Single(RunRecords.Of(GameMode.Daily));
        Assert.Equal(SurvivalResults.Practice, level.Session.TextOf("txt_RunRank"));
    }

    [Fact]
    public void Under_head_shots_only_a_body_shot_kill_neither_pays_nor_scores()
    {
        // Searches for the first of 60 days that has this twist instead of naming a date, so the
        // test does not depend on which day draws it. First throws if none of them does.
        var day = Enumerable.Range(0, 60).Select(i => SurvivalHarness.Day.AddDays(i)).First(d => DailyChallenge.For(d).Modifier == DailyModifier.HeadShotsOnly);
        using var level = new SurvivalHarness(GameMode.Daily, day);
        level.RunIntoWave();
        var wave = level.Standing();
        SurvivalHarness.Kill(wave[0]);
        // The kill itself is still counted; its points and its cash are what is withheld.
        Assert.Equal((1, 0, 0), (level.Run.Score.Kills, level.Run.Score.Score, level.Run.Score.Cash));
        SurvivalHarness.Kill(wave[1], headShot: true);
        // Exactly double the points and no streak bonus, because the body shot before it did not
        // start a streak.
        Assert.Equal(2 * SurvivalScore.PointsOf(wave[1].Kind), level.Run.Score.Score);
        Assert.InRange(level.Run.Score.Cash, KillReward.MinReward, KillReward.MaxReward);
    }

    [Fact]
    public void Runners_only_and_brutes_early_change_the_first_wave()
    {
        foreach (var (modifier, kind) in new[] { (DailyModifier.RunnersOnly, ZombieKind.Runner), (DailyModifier.BrutesEarly, ZombieKind.Brute) })
        {
            var day = Enumerable.Range(0, 60).Select(i => SurvivalHarness.Day.AddDays(i)).First(d => DailyChallenge.For(d).Modifier == modifier);
            // Each twist gets a level of its own, disposed at the end of its pass and before the
            // next one is built.
            using var level = new SurvivalHarness(GameMode.Daily, day);
            level.Shield();
            level.RunUntil(SurvivalRun.Phase.Wave);
            level.Session.RunFor(2f);
            var kinds = level.Standing().Select(z => z.Kind).Distinct().ToList();
            Assert.Contains(kind, kinds);
            // Runners only replaces the whole mix, so the kinds must match exactly. Brutes early
            // adds to the usual walkers and runners, and finding a brute is enough.
            if (modifier == DailyModifier.RunnersOnly) Assert.Equal([ZombieKind.Runner], kinds);
        }
    }
}
