/*
 * Drives MissionPace through its phases in the loaded level: Calm, Horde, Quiet and back to Calm,
 * or on to LastStand and Over. Take triggers mission objects directly, Hold lets time pass while
 * keeping the player alive, and Hunting lists the zombies currently sent after the player. The
 * tests compare the phase with what accompanies it: the toast, the music sting, where zombies
 * appear and whether they hunt.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Options;

namespace Outbreak.Game.Tests.Level;

/// <summary>The rhythm of the mission in the real level: a horde after each chemical, a quiet spell after it, the last stand at the lab.</summary>
public sealed class MissionPaceTests
{
    private static MissionPace Pace() => SceneObject.FindObjectOfType<MissionPace>()!;

    /// <summary>
    /// Inactive objects are included so that the toasts are found even while hidden.
    /// </summary>
    private static HudToasts Toasts() => SceneObject.FindObjectOfType<HudToasts>(includeInactive: true)!;

    /// <summary>
    /// Runs the named object's action without walking up to it or aiming at it. Inactive objects
    /// are searched as well, and First throws if the name does not exist.
    /// </summary>
    private static void Take(LevelHarness level, string name) =>
        level.World.Scenes.AllObjects(includeInactive: true).First(o => o.Name == name).GetComponent<CustomObject>()!.Action();

    /// <summary>
    /// Distance over the ground, with height ignored, so steps and slopes do not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static List<ZombieAI> Hunting(LevelHarness level) => Hunting(level.Director);

    /// <summary>
    /// An infinite GiveUpTime marks a zombie that hunts without losing interest. The boss is
    /// included once it has joined in. The result is a new list, so callers may kill its members
    /// while looping over it.
    /// </summary>
    private static List<ZombieAI> Hunting(ZombieDirector director) =>
        [.. director.Zombies.ToList().Where(z => !z.IsDead && float.IsPositiveInfinity(z.GiveUpTime))];

    // The player stands its ground and cannot fall, so only the horde moves.
    private static void Hold(LevelHarness level, float seconds)
    {
        // Health is topped up every half second. Time passes in whole half-second rounds, so 1.5
        // seconds takes 3 rounds and any remainder is rounded up.
        for (var t = 0f; t < seconds; t += 0.5f)
        {
            level.Session.RunFor(0.5f);
            level.Player.Heal(1000f);
        }
    }

    [Theory]
    [InlineData(Difficulty.Easy, 4)]
    [InlineData(Difficulty.Normal, 6)]
    [InlineData(Difficulty.Hard, 8)]
    public void A_chemical_sets_off_a_horde_with_a_sting_that_comes_out_of_sight_and_converges_on_the_player(Difficulty difficulty, int size)
    {
        // The difficulty is stored as lower-case text, such as "easy", before the level loads.
        using var level = new LevelHarness(p => p.SetString(GameOptions.DifficultyKey, difficulty.ToString().ToLowerInvariant()));
        var pace = Pace();
        Assert.Equal(MissionPace.Phase.Calm, pace.Now);
        Take(level, "Chemical1");
        Hold(level, 1.5f);

        Assert.Equal(MissionPace.Phase.Horde, pace.Now);
        Assert.Equal(size, pace.HordeLeft);
        Assert.Equal(HudAnnouncer.HordeComing(size), Toasts().TextAt(0));
        var sting = SceneObject.FindObjectOfType<LevelMusic>()!.sting!;
        Assert.Same(PaceSounds.Horde, sting.Clip);
        Assert.True(sting.IsPlaying);

        var horde = Hunting(level);
        Assert.Equal(size, horde.Count);
        var me = level.Player.Transform.Position;
        // Distances are recorded before the chase, to be compared with those 25 seconds later.
        var start = horde.Select(z => Flat(z.Transform.Position, me)).ToList();
        Assert.All(start, d => Assert.InRange(d, 25f, 90f));
        Assert.All(horde, z => Assert.True(z.Mode is ZombieState.Notice or ZombieState.Chase, $"{z.Name} is {z.Mode}"));

        Hold(level, 25f);
        var now = horde.Select(z => Flat(z.Transform.Position, me)).ToList();
        // The average is used so that a few stragglers do not fail the test: a horde starting 60 m
        // away on average has to be within 30 m. At least one zombie must also have come within 5
        // m.
        Assert.True(now.Average() < start.Average() * 0.5f, $"the horde went from {start.Average():0} m to {now.Average():0} m");
        Assert.Contains(now, d => d < 5f);
    }

    [Fact]
    public void A_beaten_horde_leaves_a_quiet_spell_in_which_the_dead_come_back_only_far_away_then_the_streets_fill_again()
    {
        using var level = new LevelHarness();
        var pace = Pace();
        var director = level.Director;
        // Remembered now because the quiet spell changes this distance; the last assertion checks
        // that it is put back.
        var near = director.MinSpawnDistance;
        Take(level, "Chemical1");
        Hold(level, 1.5f);
        foreach (var z in Hunting(level)) Assert.True(z.Damage!.ApplyDamage(100000f, null, null));
        level.Session.Step(2);

        Assert.Equal(MissionPace.Phase.Quiet, pace.Now);
        Assert.Equal(0, pace.HordeLeft);
        Assert.Equal(HudAnnouncer.HordeBeaten, Toasts().TextAt(0));
        Assert.Empty(Hunting(level));

        // The fallen come back wandering, far off.
        var fallen = director.Zombies.ToList().Where(z => z.IsDead).ToList();
        // Guards the check below, which would pass without testing anything if nobody had fallen.
        Assert.NotEmpty(fallen);
        level.Session.RunFor(director.BodyTime + 0.5f);
        var me = level.Player.Transform.Position;
        // The crowd's mix may set a fallen body aside and send one of another kind; those back on the streets count.
        var back = fallen.Where(z => z.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(back);
        Assert.All(back, z =>
        {
            Assert.False(z.IsDead);
            // The 5 m of slack allows for steps taken towards the player since coming back.
            Assert.True(Flat(z.Transform.Position, me) >= LevelTuning.Pace.QuietSpawnDistance - 5f, $"{z.Name} came back {Flat(z.Transform.Position, me):0} m away");
            // A finite time means that they wander and are not part of a hunt.
            Assert.False(float.IsPositiveInfinity(z.GiveUpTime));
        });

        // Part of the quiet spell has already passed while waiting for the bodies, so this full
        // length is sure to reach its end.
        level.Session.RunFor(LevelTuning.Pace.QuietSeconds);
        Assert.Equal(MissionPace.Phase.Calm, pace.Now);
        Assert.Equal(near, director.MinSpawnDistance);
    }

    [Fact]
    public void A_horde_that_loses_the_player_gives_up_after_its_time_and_the_streets_go_quiet()
    {
        using var level = new LevelHarness();
        var pace = Pace();
        Take(level, "Chemical2");
        Hold(level, 1.5f);
        Assert.Equal(MissionPace.Phase.Horde, pace.Now);
        // Out of reach of the whole city for the horde's time.
        level.Player.Transform.Position = new Vector3(0f, 400f, 0f);
        level.Session.RunFor(LevelTuning.Pace.HordeSeconds + 1f);
        Assert.Equal(MissionPace.Phase.Quiet, pace.Now);
        // Running out of time leads to the same quiet phase as a beaten horde, so the toast is
        // what tells the two endings apart.
        Assert.Equal(HudAnnouncer.HordeLost, Toasts().TextAt(0));
        Assert.Empty(Hunting(level));
    }

    [Fact]
    public void All_four_chemicals_carried_near_the_lab_start_the_last_stand_with_the_boss_and_the_dead_come_back_hunting()
    {
        using var level = new LevelHarness();
        var pace = Pace();
        var director = level.Director;
        foreach (var name in new[] { "Chemical1", "Chemical2", "Chemical3", "Chemical4" }) Take(level, name);
        Hold(level, 1.5f);
        // Holding all four chemicals is not enough for the last stand; the player also has to be
        // near the lab.
        Assert.Equal(MissionPace.Phase.Horde, pace.Now);

        var computer = level.Session.Find("LabComputer")!;
        Assert.True(level.Hooks.TeleportTo(computer));
        Hold(level, 0.5f);
        // The last stand takes over even though the horde has not been beaten yet.
        Assert.Equal(MissionPace.Phase.LastStand, pace.Now);
        Assert.Equal(HudAnnouncer.LastStand, Toasts().TextAt(0));
        Assert.Same(PaceSounds.LastStand, SceneObject.FindObjectOfType<LevelMusic>()!.sting!.Clip);
        Assert.True(director.Boss!.Mode is ZombieState.Notice or ZombieState.Chase);
        Assert.True(float.IsPositiveInfinity(director.Boss.GiveUpTime));

        // One that falls now comes back near, hunting.
        var one = Hunting(level).First(z => !z.IsBoss);
        Assert.True(one.Damage!.ApplyDamage(100000f, null, null));
        Hold(level, director.BodyTime + 0.5f);
        Assert.False(one.IsDead);
        Assert.True(float.IsPositiveInfinity(one.GiveUpTime));
        // The return point has to lie within HordeFar; the extra 10 m allows for movement since
        // then.
        Assert.True(Flat(one.Transform.Position, level.Player.Transform.Position) <= LevelTuning.Pace.HordeFar + 10f);

        // The upload ends it: the hunt is called off.
        level.Player.CameraControl!.LookAt(computer.GetComponent<Collider>()!.Bounds.Center);
        level.Session.Step(2);
        computer.GetComponent<CustomObject>()!.Action();
        level.Session.Step();
        Assert.Equal(MissionPace.Phase.Over, pace.Now);
        // Zero means that returning zombies are no longer sent hunting, and the living ones must
        // have dropped the hunt as well.
        Assert.Equal(0f, director.HuntWithin);
        Assert.Empty(Hunting(director));
    }
}
