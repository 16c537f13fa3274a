/*
 * Plays the real level through a LevelHarness and checks what a player would notice: walls stop
 * the walk, killed zombies return, pausing freezes the action, death leads to a restart, and a
 * blow flashes the screen. Each test builds its own harness and disposes it at the end, so the
 * level is loaded afresh for each one. Input goes in as keys and button clicks on the session, and
 * the tests then move the simulation on by steps or seconds before reading the outcome from the
 * player, the director, the log or the UI.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level;

namespace Outbreak.Game.Tests.Level;

public class LevelPlayTests
{
    [Fact]
    public void Walking_into_a_building_stops_at_its_wall()
    {
        using var h = new LevelHarness();
        // On the street by the spawn, turned to face the shops on its west side.
        Assert.True(h.Hooks.Teleport(new Vector3(-27f, 0f, 52f)));
        // A yaw of 90 makes W walk towards negative X, the same direction in which the rays below
        // are cast.
        h.Player.CameraControl!.Yaw = 90f;
        h.Session.Step();
        var feet = h.Player.Transform.Position;
        // Two rays, 0.6 m and 1.2 m above the feet, look for the wall, and the nearer hit counts
        // because that is what stops the body first. A ray that misses yields null, which OfType
        // drops.
        var wall = new[] { 0.6f, 1.2f }
            .Select(y => Physics.Raycast(new Ray(feet + new Vector3(0f, y, 0f), -Vector3.UnitX), out var hit, 30f, FPLayers.WorldMask) ? hit : (RaycastHit?)null)
            .OfType<RaycastHit>().MinBy(hit => hit.Distance);
        // The start must leave room to walk, otherwise standing still would pass as being stopped.
        Assert.True(wall.Distance > 3f, $"{wall.Collider?.Name} only {wall.Distance:0.0} m away");

        h.Session.Key(Key.W, 3f);
        var x = h.Player.Transform.Position.X;
        // Three seconds at walking pace would carry it 12 m; it stands a capsule radius off the wall.
        Assert.InRange(x, wall.Point.X + FPRig.CapsuleRadius - 0.05f, wall.Point.X + FPRig.CapsuleRadius + 0.15f);
        // Another second of pushing must not creep into the wall: x has to agree to two decimals.
        h.Session.Key(Key.W, 1f);
        Assert.Equal(x, h.Player.Transform.Position.X, 2);
    }

    [Fact]
    public void Each_death_is_logged_under_the_name_the_zombie_has_when_it_dies()
    {
        using var h = new LevelHarness();
        var z = h.Session.Find("Zombie01")!.GetComponent<ZombieAI>()!;
        Assert.True(z.Damage!.ApplyDamage(1000f, null, null));
        // Waiting past BodyTime lets the director bring back the same ZombieAI, so z stays valid
        // and can be killed again.
        h.Session.RunFor(h.Director.BodyTime + 0.3f);
        Assert.False(z.IsDead);
        Assert.True(z.Damage.ApplyDamage(1000f, null, null));
        // Reviving by hand skips the wait. The rename has to fall between two deaths to show that
        // the name is read at the moment of dying.
        z.Revive(z.Transform.Position);
        z.SceneObject.Name = "Zombie01b";
        Assert.True(z.Damage.ApplyDamage(1000f, null, null));

        // Two deaths came before the rename and one after. "Zombie01b died" does not contain
        // "Zombie01 died", so the two counts cannot mix.
        Assert.Equal(2, h.Session.Log.Count("Zombie01 died"));
        Assert.Equal(1, h.Session.Log.Count("Zombie01b died"));
    }

    [Fact]
    public void A_killed_zombie_comes_back_out_of_the_players_sight()
    {
        using var h = new LevelHarness();
        var z = h.Session.Find("Zombie01")!.GetComponent<ZombieAI>()!;
        Assert.True(z.Damage!.ApplyDamage(1000f, null, null));
        Assert.True(h.Session.Log.Contains("Zombie01 died"));
        // The boss is counted too: DefaultZombies + 1 are alive at the start, so one death leaves
        // DefaultZombies.
        Assert.Equal(LevelScene.DefaultZombies, h.Director.AliveCount);

        h.Session.RunFor(h.Director.BodyTime + 0.3f);
        Assert.False(z.IsDead);
        Assert.Equal(1, h.Director.Respawns);
        Assert.Equal(LevelScene.DefaultZombies + 1, h.Director.AliveCount);
        var eye = h.Player.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var at = z.Transform.Position;
        var distance = Vector3.Distance(at, eye);
        Assert.True(distance >= h.Director.MinSpawnDistance, $"back at {distance:0.0} m");
        // Either the zombie is far enough away to go unnoticed, or something in the world layers
        // blocks the line from its head to the player's eye.
        Assert.True(distance >= h.Director.HiddenDistance || Physics.Linecast(at + new Vector3(0f, 1.6f, 0f), eye, out _, FPLayers.WorldMask),
            "came back where the player can see it");
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_menu_button_leaves_for_the_menu()
    {
        using var h = new LevelHarness();
        Assert.True(h.World.Input.CursorLocked);
        h.Session.Key(Key.Escape);
        h.Session.Step();
        Assert.Equal(0f, h.World.Clock.TimeScale);
        Assert.False(h.World.Input.CursorLocked);
        Assert.True(h.Session.IsShown("pausePanel"));

        // Nothing moves while paused.
        var zombie = h.Session.Find("Zombie02")!.Transform;
        // Vector3 is a value type, so this keeps the old position even if the transform moves
        // later.
        var before = zombie.Position;
        h.Session.Key(Key.W, 0.5f);
        Assert.Equal(before, zombie.Position);

        h.Session.Key(Key.Escape);
        h.Session.Step();
        Assert.Equal((1f, true), (h.World.Clock.TimeScale, h.World.Input.CursorLocked));
        Assert.False(h.Session.IsShown("pausePanel"));

        // Pausing again brings up the panel with the menu button and leaves the time scale at 0,
        // so the last assertion shows that leaving restores it to 1.
        h.Session.Key(Key.Escape);
        h.Session.Step();
        h.Session.Click("btn_MainMenu");
        h.Session.RunFor(1f);
        Assert.Equal(GameScenes.Menu, h.World.Scenes.Active.BuildIndex);
        Assert.Equal(1f, h.World.Clock.TimeScale);
    }

    [Fact]
    public void A_dead_player_sees_the_game_over_panel_and_restart_plays_again()
    {
        using var h = new LevelHarness();
        // Kept for comparison: after the restart h.Player has to be a different object, not the
        // old one healed.
        var first = h.Player;
        first.Kill();
        h.Session.Step();
        Assert.True(h.Session.IsShown("gameFailedPanel"));
        Assert.False(h.World.Input.CursorLocked);
        h.Session.Click("btn_GameOverRestart");
        h.Session.Step(2);
        // A restarted level can open with the intro, which is skipped here; when no such script is
        // found the call does nothing.
        SceneObject.FindObjectOfType<Outbreak.Game.Level.VideoPlayerScript>()?.OnClickSkipBtn();
        h.Session.Step(2);
        Assert.NotSame(first, h.Player);
        Assert.False(h.Player.IsDead);
        Assert.False(h.Session.IsShown("gameFailedPanel"));
    }

    [Fact]
    public void A_blow_flashes_the_screen_edges_red_and_the_flash_fades_away()
    {
        using var h = new LevelHarness();
        Assert.False(h.Session.IsShown("DamageFlash"));
        h.Player.ApplyDamage(30f, h.Player.Transform.Position);
        h.Session.Step();
        var flash = h.Session.Find("DamageFlash")!.GetComponent<Image>()!;
        Assert.True(flash.SceneObject.ActiveSelf && flash.Color.A > 0.4f);
        h.Session.RunFor(1f);
        // The image's object has to be switched off, not just faded to transparent.
        Assert.False(flash.SceneObject.ActiveSelf);
    }
}
