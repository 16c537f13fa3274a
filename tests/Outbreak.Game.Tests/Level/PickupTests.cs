/*
 * Tests the small interactive objects of the level: battery, map, wandering dog, edge trigger and
 * spinning prop. Each test places what it needs in a HudRig through the "extra" callback, which
 * builds objects as part of the scene. Pickups are taken through the player's TryUse, so the
 * usable tag, the collider and the aim are covered as well. The other objects are driven by
 * stepping the session or moving transforms.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.FirstPerson;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;

namespace Outbreak.Game.Tests.Level;

public sealed class PickupTests
{
    /// <summary>
    /// The sound itself does not matter: ChimePlayed recognises it by reference.
    /// </summary>
    private static readonly AudioClip Chime = FPSounds.Gunshot;

    /// <summary>A usable box 2 units ahead of the player's eye.</summary>
    private static SceneObject Usable(string name)
    {
        // The tag and the collider are what let the player's use action find the object straight
        // ahead at eye height.
        var o = new SceneObject(name) { Tag = FPLayers.UsableTag };
        o.Transform.Position = new Vector3(0f, 1.6f, -2f);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return o;
    }

    /// <summary>
    /// A level with a battery that grants weapon 1, the Rifle added here. The reload time of 5
    /// seconds outlasts the one second that the test runs, so a reload started beforehand is still
    /// going on at the end.
    /// </summary>
    private static HudRig BatteryLevel() => new(extra: () =>
    {
        var battery = Usable("Battery1").AddComponent<BatteryPickup>();
        battery.weaponNumber = 1;
        battery.pickupSound = Chime;
        FPRig.AddWeapon(FPCamera().WeaponRoot!.GetComponent<WeaponInventory>()!, new WeaponSetup { Name = "Rifle", ReloadTime = 5f });
    });

    private static FPCamera FPCamera() => SceneObject.FindObjectOfType<FPCamera>(includeInactive: true)!;

    /// <summary>
    /// Searches every audio source found, because the battery is used up and its sound has to come
    /// from somewhere that outlives it.
    /// </summary>
    private static bool ChimePlayed() =>
        SceneObject.FindObjectsOfType<AudioSource>().Any(s => ReferenceEquals(s.Clip, Chime) && s.IsPlaying && s.MaxDistance == 500f);

    /// <summary>
    /// What the player's rifle is doing when the battery is used. Reloading means in hand and in
    /// mid-reload, but not owned.
    /// </summary>
    public enum Battery { Fresh, AlreadyOwned, Reloading }

    [Theory]
    [InlineData(Battery.Fresh, true)]
    [InlineData(Battery.AlreadyOwned, false)]
    [InlineData(Battery.Reloading, false)]
    public void A_battery_grants_its_weapon_only_when_new_and_is_always_used_up(Battery state, bool switches)
    {
        using var rig = BatteryLevel();
        rig.Session.Step();
        var inventory = rig.Player.Inventory!;
        var rifle = inventory.GetWeapon(1)!;
        if (state == Battery.AlreadyOwned) rifle.Owned = true;
        if (state == Battery.Reloading)
        {
            rifle.Owned = true;
            inventory.Equip(1);
            // An empty clip gives the reload something to fill.
            rifle.AmmoInClip = 0;
            Assert.True(rifle.Reload());
            // Still in hand and mid-reload, but no longer owned.
            rifle.Owned = false;
        }
        var handBefore = inventory.CurrentWeaponNumber;

        Assert.True(rig.Player.TryUse());
        Assert.True(ChimePlayed());
        // Long enough for the battery to vanish and for a weapon switch to finish.
        rig.Session.RunFor(1f);

        Assert.Null(rig.Session.Find("Battery1"));
        // A battery used during a reload is spent without granting anything: the rifle ends up
        // owned when it was fresh or already owned, and stays unowned in the third case.
        Assert.Equal(state != Battery.Reloading, rifle.Owned);
        // Just the fresh battery puts the rifle in hand; otherwise the player keeps what was held
        // before.
        Assert.Equal(switches ? 1 : handBefore, inventory.CurrentWeaponNumber);
    }

    [Fact]
    public void A_map_disappears_on_use_and_changes_nothing_else()
    {
        using var rig = new HudRig(extra: () => Usable("MapPickup").AddComponent<MapPickup>());
        rig.Session.Step();
        // A snapshot of all stored preferences as text, to compare with the same snapshot after
        // use.
        var keys = rig.Prefs.Keys.ToDictionary(k => k, k => rig.Prefs.TryGetText(k, out var t) ? t : "");
        var owned = rig.Player.Inventory!.Weapons.Select(w => w.Owned).ToArray();
        // Fetched before use, because the object can no longer be found by name afterwards while
        // the test still reads the component's Player.
        var map = rig.Get<MapPickup>("MapPickup");

        Assert.True(rig.Player.TryUse());
        rig.Session.Step();

        Assert.Null(rig.Session.Find("MapPickup"));
        Assert.Same(rig.Player, map.Player);
        Assert.Equal(keys, rig.Prefs.Keys.ToDictionary(k => k, k => rig.Prefs.TryGetText(k, out var t) ? t : ""));
        Assert.Equal(owned, rig.Player.Inventory.Weapons.Select(w => w.Owned).ToArray());
    }

    [Fact]
    public void Freeing_pooled_objects_returns_decals_and_drops_stuck_arrows()
    {
        using var rig = new HudRig(extra: () =>
        {
            var map = Usable("MapPickup");
            map.AddComponent<MapPickup>();
            // The decal is the parent of the object carrying the fader, and it is this parent that
            // has to go back to the pool.
            var decal = new SceneObject("Decal", map.Transform);
            new SceneObject("Fader", decal.Transform).AddComponent<DecalFader>();
            new SceneObject("Arrow", map.Transform).AddComponent<StuckArrow>();
        });
        rig.Session.Step();
        var map = rig.Get<MapPickup>("MapPickup");
        // The decal was created first, so it is child 0. It has to be fetched before the call
        // below moves it to another parent.
        var decal = map.Transform.Children[0];
        var arrow = map.SceneObject.GetComponentInChildren<StuckArrow>()!;

        map.FreePooledObjects();

        // The decal goes back to the pool switched off, whereas the arrow is left in the world
        // without a parent, falling and usable.
        Assert.Same(ObjectPool.Instance.Transform, decal.Parent);
        Assert.False(decal.SceneObject.ActiveSelf);
        Assert.Null(arrow.Transform.Parent);
        Assert.Equal(FPLayers.UsableTag, arrow.SceneObject.Tag);
        Assert.True(arrow.IsFalling);
    }

    [Fact]
    public void A_wanderer_with_no_wait_picks_a_walkable_destination_every_frame()
    {
        using var rig = new HudRig(extra: () =>
        {
            // The wanderer needs a baked grid to choose from. This one covers 60 by 60 units
            // around the origin, which leaves plenty of room around the dog at (10, 10).
            Navigation.Grid = NavGrid.Bake(Bounds.FromMinMax(new Vector3(-30f, -1f, -30f), new Vector3(30f, 3f, 30f)), 0.5f, 0.3f, 1f, FPLayers.WorldMask);
            var dog = new SceneObject("Dog");
            dog.Transform.Position = new Vector3(10f, 0f, 10f);
            dog.AddComponent<NavAgent>();
            var wander = dog.AddComponent<RandomWandering>();
            wander.wanderRadius = 6f;
            // A wait of zero has run out on every frame, so each step picks a new destination.
            wander.wanderTimer = 0f;
        });
        var wander = rig.Get<RandomWandering>("Dog");
        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 5; i++)
        {
            rig.Session.Step();
            Assert.Equal(0f, wander.timer);
            seen.Add(wander.agent!.Destination);
        }
        // Five steps have to give five different points; a repeated destination would make the set
        // smaller.
        Assert.Equal(5, seen.Count);
        var p = wander.RandomNavSphere(new Vector3(10f, 0f, 10f), 6f, -1);
        Assert.True(Navigation.Grid!.IsWalkable(p));
        // The limit is twice the radius of 6, which leaves room for a random point to be moved
        // onto walkable ground.
        Assert.True(Vector3.Distance(p, new Vector3(10f, 0f, 10f)) <= 12f);
    }

    [Fact]
    public void An_edge_trigger_entered_by_any_collider_switches_its_target_on_for_good()
    {
        using var rig = new HudRig(extra: () =>
        {
            var target = new SceneObject("EdgeTrigger").AddComponent<BoxCollider>();
            target.IsTrigger = true;
            // The target starts disabled, so finding it enabled later can be put down to the
            // volume.
            target.Enabled = false;
            var volume = new SceneObject("EdgeVolume");
            // Above the floor, which would count as entering too.
            volume.Transform.Position = new Vector3(20f, 5f, 0f);
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            volume.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = target;
            var crate = new SceneObject("Crate");
            // The volume reaches from x = 19 to 21, so a crate at 30 starts well outside it.
            crate.Transform.Position = new Vector3(30f, 5f, 0f);
            crate.AddComponent<BoxCollider>();
        });
        var target = rig.Get<BoxCollider>("EdgeTrigger");
        var crate = rig.Session.Find("Crate")!;
        rig.Session.Step(2);
        Assert.False(target.Enabled);

        // Moves the crate to the centre of the volume, then steps so that the overlap is noticed.
        crate.Transform.Position = new Vector3(20f, 5f, 0f);
        rig.Session.Step(2);
        Assert.True(target.Enabled);
        crate.Transform.Position = new Vector3(30f, 5f, 0f);
        rig.Session.Step(2);
        // Leaving the volume again must not switch the target back off.
        Assert.True(target.Enabled);
    }

    [Fact]
    public void A_spinning_prop_turns_100_degrees_a_second_and_stops_while_paused()
    {
        using var rig = new HudRig(extra: () => new SceneObject("Chemical1").AddComponent<Rotate>());
        var spin = rig.Get<Rotate>("Chemical1");
        rig.Session.RunFor(0.5f);
        // Half a second at 100 degrees a second is 50 degrees; the margin of 5 allows for a frame
        // more or less.
        Assert.InRange(spin.angle.Y, 45f, 55f);

        rig.Hud.OnClickPauseBtn();
        var held = spin.angle.Y;
        rig.Session.RunFor(0.5f);
        // Compared exactly, since a paused prop must not turn at all.
        Assert.Equal(held, spin.angle.Y);
        // The transform has to show the same angle as the component's own counter, to one decimal.
        Assert.Equal(held, spin.Transform.EulerAngles.Y, 1);
    }
}
