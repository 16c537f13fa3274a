/*
 * Checks what the level scene contains once loaded, and how stored preferences shape it. Most
 * tests use a LevelHarness, which can be given a callback that fills the preferences. The music
 * test drives a plain HeadlessSession instead, because it has to look at the level while the intro
 * is still showing. The weapon tests compare the player's inventory with WeaponCatalogue, first
 * for an empty profile and then for one with purchases, upgrades and a selection.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Store;
using static Outbreak.Game.Store.WeaponCatalogue;

namespace Outbreak.Game.Tests.Level;

public class LevelSceneTests
{
    [Fact]
    public void The_level_holds_the_player_rig_the_music_and_the_named_crowd()
    {
        using var h = new LevelHarness();
        var player = h.Session.Find("Player")!;
        Assert.Same(h.Player.SceneObject, player);
        var cam = Camera.Main!;
        Assert.Equal(Camera.MainCameraTag, cam.SceneObject.Tag);
        Assert.NotNull(cam.SceneObject.GetComponent<AudioListener>());
        Assert.NotNull(player.GetComponent<FPInput>());
        Assert.NotNull(player.GetComponent<CharacterMover>());
        Assert.NotNull(player.GetComponent<FPController>());
        // Half a metre of tolerance allows the player to stand slightly off the spawn marker.
        Assert.True(Vector3.Distance(h.Session.Find("PlayerSpawn")!.Transform.Position, player.Transform.Position) < 0.5f);

        var music = h.Session.Find(LevelScene.MusicObjectName)!.GetComponent<AudioSource>()!;
        Assert.True(music.Loop);
        Assert.NotNull(music.Clip);
        Assert.NotNull(h.Session.Find(GameConfiguration.ButtonClickObjectName));
        Assert.NotNull(h.Session.Find("GameConfiguration"));

        // Zombie names are numbered from 1, so the loop includes DefaultZombies itself.
        for (var i = 1; i <= LevelScene.DefaultZombies; i++)
        {
            var z = h.Session.Find(ZombieDirector.ZombieName(i));
            Assert.True(z is not null, $"{ZombieDirector.ZombieName(i)} missing");
            Assert.Equal(Layers.Enemy, z!.Layer);
        }
        var boss = h.Session.Find(ZombieDirector.BossName)!.GetComponent<ZombieAI>()!;
        Assert.True(boss.IsBoss);
        Assert.Equal(Layers.Enemy, boss.SceneObject.Layer);
        // The extra one is the boss, which the director counts among the living.
        Assert.Equal(LevelScene.DefaultZombies + 1, h.Director.AliveCount);
        foreach (var name in new[] { "Lab", "ChemicalSpot1", "ChemicalSpot2", "ChemicalSpot3", "ChemicalSpot4" })
            Assert.NotNull(h.Session.Find(name));
    }

    /// <summary>
    /// A stored 1 means switched off: either the music or the sound setting silences the level, and
    /// it plays when both are 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, 0, true)]
    public void The_level_music_follows_the_settings_from_the_first_frame_of_the_intro(int music, int sound, bool plays)
    {
        using var session = new HeadlessSession(GameScenes.Register);
        session.Prefs.SetInt("default", 1);
        // The settings have to be stored before Load, because the source is examined after a
        // single step.
        session.Prefs.SetInt(GameConfiguration.gameMusicKey, music);
        session.Prefs.SetInt(GameConfiguration.gameSoundKey, sound);
        session.Load(GameScenes.Level);
        session.Step();
        // The gameplay root being hidden proves that the intro is still on, so the checks below
        // concern its first frame.
        Assert.False(session.IsShown(LevelScene.GameplayRootName));
        var source = session.Find(LevelScene.MusicObjectName)!.GetComponent<AudioSource>()!;
        Assert.Equal(plays, source.Enabled);
        Assert.Equal(plays, source.IsPlaying);
    }

    [Fact]
    public void A_fresh_profile_carries_every_catalogue_weapon_by_its_number_with_the_starting_one_in_hand()
    {
        using var h = new LevelHarness();
        var weapons = h.Inventory.Weapons;
        Assert.Equal(WeaponCatalogue.Weapons.Count, weapons.Count);
        foreach (var entry in WeaponCatalogue.Weapons)
        {
            // The catalogue index doubles as the position in the inventory list and as the weapon
            // number. A catalogue entry out of order would break this lookup.
            var w = weapons[entry.Index];
            Assert.Equal((entry.Name, entry.Index), (w.WeaponName, w.WeaponNumber));
            // Nothing stored yet: the catalogue's base stats, owned only when it needs no buying.
            Assert.Equal((entry.Damage, entry.Clip, (float)entry.Range, !entry.ForSale), (w.Damage, w.RoundsPerClip, w.Range, w.Owned));
        }
        Assert.Equal(WeaponCatalogue.StartingWeaponIndex, h.Inventory.CurrentWeaponNumber);
    }

    [Fact]
    public void Stored_purchases_upgrades_and_selection_reach_the_level_weapons()
    {
        using var h = new LevelHarness(p =>
        {
            p.SetInt(WeaponKeys.Owned("Ranger"), 1);
            // The numbers stored are the finished stats, not increments on the base: 43 here has
            // to show up as a Damage of 43.
            WeaponKeysWrite(p, "Ranger", 43, 38, 74);
            // The Sidearm gets stats but no ownership key. It is still expected to be owned below,
            // because a weapon that needs no buying belongs to the player from the start.
            WeaponKeysWrite(p, "Sidearm", 29, 16, 37);
            p.SetInt("default", 1); // a profile past its first run
            p.SetInt("selectedWeapon", 3);
        });
        var ranger = h.Inventory.GetWeapon(3)!;
        Assert.Equal(("Ranger", true, 43, 38, 74f), (ranger.WeaponName, ranger.Owned, ranger.Damage, ranger.RoundsPerClip, ranger.Range));
        // The clip starts full at its upgraded size.
        Assert.Equal(38, ranger.AmmoInClip);
        var sidearm = h.Inventory.GetWeapon(2)!;
        Assert.Equal((true, 29, 16, 37f), (sidearm.Owned, sidearm.Damage, sidearm.RoundsPerClip, sidearm.Range));
        Assert.False(h.Inventory.GetWeapon(7)!.Owned);
        Assert.Same(ranger, h.Inventory.CurrentWeapon);

        // The number keys pick the owned weapons in the store's order: 1 the Sidearm, 2 the Ranger, 3 nothing.
        h.Session.Key(Key.D1);
        // The weapon in hand is read after 0.6 seconds, which gives the switch time to finish.
        h.Session.RunFor(0.6f);
        Assert.Same(sidearm, h.Inventory.CurrentWeapon);
        // With two weapons owned there is no third, so the hand has to stay as it was.
        h.Session.Key(Key.D3);
        h.Session.RunFor(0.6f);
        Assert.Same(sidearm, h.Inventory.CurrentWeapon);
        h.Session.Key(Key.D2);
        h.Session.RunFor(0.6f);
        Assert.Same(ranger, h.Inventory.CurrentWeapon);
    }

    /// <summary>
    /// Stores the three upgradable stats of one weapon. Ownership has its own key and is left to
    /// the caller.
    /// </summary>
    private static void WeaponKeysWrite(IPrefsStore p, string name, int damage, int clip, int range)
    {
        p.SetInt(WeaponKeys.Damage(name), damage);
        p.SetInt(WeaponKeys.Clip(name), clip);
        p.SetInt(WeaponKeys.Range(name), range);
    }
}
