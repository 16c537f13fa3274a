/*
 * Checks weapon switching, reloading, firing and view kick by driving an Arena with simulated
 * input and steps of game time, then reading the state of the inventory, weapons and camera. Each
 * test builds its own Arena and disposes it at the end. Input goes in first and time must be run
 * after it, because a switch or a reload takes many frames to finish. RoutineHost starts the
 * inventory's switching routine from a separate object, and SlotArena gives the slot tests a key
 * order that differs from the weapon numbers.
 */
using System.Collections;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;

namespace Outbreak.FirstPerson.Tests;

/// <summary>Runs a routine on its own object, the way a chest runs the inventory's switching routine.</summary>
public sealed class RoutineHost : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}

public sealed class WeaponTests
{
    [Theory]
    [InlineData(null, true, 0)] // nothing stored reads 0
    [InlineData(1, true, 1)]
    [InlineData(2, true, 0)] // stored weapon not owned: the first owned one
    [InlineData(9, true, 0)] // no such weapon
    [InlineData(-1, true, 0)]
    [InlineData(2, false, 1)] // weapon 0 not owned either
    public void Starts_on_the_stored_weapon_or_the_first_owned_one(int? stored, bool firstOwned, int expected)
    {
        using var arena = new Arena(
            prefs: p =>
            {
                // The null row writes nothing, so the inventory meets a missing key there and not
                // a stored 0.
                if (stored is int n) p.SetInt(WeaponInventory.StartWeaponKey, n);
            },
            owned: [firstOwned, true, false]);
        var inv = arena.Inventory;
        Assert.Equal(expected, inv.CurrentWeaponNumber);
        Assert.Equal([0, 1, 2], inv.Weapons.Select(w => w.WeaponNumber));
        for (var i = 0; i < inv.Weapons.Count; i++) Assert.Equal(i == expected, inv.Weapons[i].IsEquipped);
    }

    [Fact]
    public void Select_weapon_routine_lowers_raises_and_clears_its_flags()
    {
        using var arena = new Arena();
        var inv = arena.Inventory;
        var changes = new List<string>();
        inv.WeaponChanged += w => changes.Add(w.WeaponName);
        var host = new SceneObject("Chest").AddComponent<RoutineHost>();

        var routine = host.Run(inv.SelectWeapon(1, true, true));
        // No frame has been stepped yet, so the routine must set these flags in the part that runs
        // inside the starting call, before its first wait.
        Assert.True(inv.IsSwitching);
        Assert.True(inv.OffhandThrowing);
        Assert.True(inv.OffhandThrowQueued);
        arena.Step(2);
        Assert.False(arena.Weapons[1].CanFire); // still coming up
        // The cap of 120 steps turns a routine that never ends into a failed check below instead
        // of a hang.
        for (var i = 0; i < 120 && routine.IsRunning; i++) arena.Step();

        Assert.False(routine.IsRunning);
        Assert.Equal(1, inv.CurrentWeaponNumber);
        Assert.False(inv.IsSwitching);
        Assert.False(inv.OffhandThrowing);
        Assert.False(inv.OffhandThrowQueued);
        Assert.True(arena.Weapons[1].IsEquipped);
        Assert.False(arena.Weapons[0].IsEquipped);
        Assert.True(arena.Weapons[1].CanFire);
        Assert.Equal(["Rifle"], changes);

        // Not owned: nothing changes; once owned (a chest's grant) it can be switched to.
        host.Run(inv.SelectWeapon(2));
        arena.RunFor(1f);
        Assert.Equal(1, inv.CurrentWeaponNumber);
        arena.Weapons[2].Owned = true;
        host.Run(inv.SelectWeapon(2));
        arena.RunFor(1f);
        Assert.Equal(2, inv.CurrentWeaponNumber);

        // The number keys pick by number.
        arena.Session.Key(Key.D1);
        arena.RunFor(1f);
        Assert.Equal(0, inv.CurrentWeaponNumber);
        // Four switches were asked for but only three are listed: the refused one to the unowned
        // weapon 2 must raise no event.
        Assert.Equal(["Rifle", "Shotgun", "Pistol"], changes);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reload_refills_the_clip_unless_the_weapon_is_non_reloadable(bool nonReloadable, bool refills)
    {
        using var arena = new Arena();
        var pistol = arena.Weapons[0];
        pistol.NonReloadable = nonReloadable;
        pistol.AmmoInClip = 2;
        var reloaded = 0;
        pistol.Reloaded += _ => reloaded++;

        arena.Session.Key(Key.R);
        Assert.Equal(refills, pistol.IsReloading);
        // A running reload blocks firing, while the non-reloadable pistol ignores the key and can
        // still fire its 2 rounds.
        Assert.Equal(!refills, pistol.CanFire);
        arena.RunFor(pistol.ReloadTime + 0.1f);

        Assert.False(pistol.IsReloading);
        Assert.Equal(refills ? 12 : 2, pistol.AmmoInClip);
        Assert.Equal(refills ? 1 : 0, reloaded);
    }

    [Fact]
    public void Holding_fire_shoots_at_the_fire_rate_and_an_empty_clip_reloads_itself()
    {
        using var arena = new Arena();
        var pistol = arena.Weapons[0];
        var shots = 0;
        pistol.Fired += _ => shots++;
        arena.Session.Mouse(true);
        arena.RunFor(1f);
        Assert.InRange(shots, 4, 5);
        // One round goes per shot, so 4 or 5 shots leave 8 or 7 in the clip of 12.
        Assert.Equal(12 - shots, pistol.AmmoInClip);

        // The game holds fire (an auto-fire rule) while the mouse is up.
        arena.Session.Mouse(false);
        var input = arena.Player.Input!;
        input.AutoFire = () => true;
        // This has to be long enough for the 7 or 8 rounds left, yet end before the reload that
        // follows is over, because that reload is checked while it is still running.
        arena.RunFor(2.5f);
        Assert.Equal(12, shots);
        Assert.True(pistol.IsReloading);
        // Auto-fire comes off before the reload ends; left on, it would shoot from the refilled
        // clip and both counts of 12 below would fail.
        input.AutoFire = null;
        arena.RunFor(2f);
        Assert.Equal(12, pistol.AmmoInClip);
        Assert.Equal(12, shots);
    }

    // The slot line of these tests: Pistol, Shotgun, Rifle (not the inventory's numbering).
    private static Arena SlotArena(bool[] owned, int start) => new(
        prefs: p => p.SetInt(WeaponInventory.StartWeaponKey, start),
        owned: owned,
        build: a =>
        {
            // Weapons 0, 1 and 2 are Pistol, Rifle and Shotgun, so these values swap the last two:
            // a key that picked by weapon number would give the Rifle where the Shotgun is
            // expected.
            a.Weapons[0].SlotOrder = 1;
            a.Weapons[1].SlotOrder = 3;
            a.Weapons[2].SlotOrder = 2;
        });

    /// <summary>
    /// A key counts along the owned weapons sorted by SlotOrder and does not name a SlotOrder
    /// itself: with only the Pistol (1) and the Rifle (3) owned, the second key gives the Rifle.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, false }, 1, Key.D1, "Pistol")]
    [InlineData(new[] { true, true, false }, 0, Key.D2, "Rifle")]
    [InlineData(new[] { true, true, false }, 0, Key.D3, "Pistol")] // a third key with two weapons does nothing
    [InlineData(new[] { true, true, true }, 0, Key.D2, "Shotgun")]
    [InlineData(new[] { true, true, true }, 0, Key.D3, "Rifle")]
    [InlineData(new[] { false, true, true }, 1, Key.D1, "Shotgun")]
    [InlineData(new[] { false, true, true }, 2, Key.D2, "Rifle")]
    public void Number_keys_pick_the_owned_weapons_in_slot_order(bool[] owned, int start, Key key, string expected)
    {
        using var arena = SlotArena(owned, start);
        // Confirms the start first, so the row whose key does nothing compares against a known
        // weapon.
        Assert.Equal(start, arena.Inventory.CurrentWeaponNumber);
        arena.Session.Key(key);
        arena.RunFor(0.6f);
        Assert.Equal(expected, arena.Inventory.CurrentWeapon?.WeaponName);
    }

    [Fact]
    public void The_wheel_steps_through_the_owned_weapons_only_in_slot_order_and_wraps()
    {
        using var arena = SlotArena([true, true, true], start: 0);
        // Select is lazy, but filling the array runs it one notch at a time; the 0.6 s lets each
        // switch finish before the name is read and the next notch is turned.
        string[] Turn(params float[] notches) =>
        [
            .. notches.Select(n =>
            {
                arena.Session.Wheel(n);
                arena.RunFor(0.6f);
                return arena.Inventory.CurrentWeapon?.WeaponName ?? "";
            }),
        ];
        // The third notch wraps from the Rifle to the Pistol and the backward one wraps to the
        // Rifle again, which is where the next check starts.
        Assert.Equal(["Shotgun", "Rifle", "Pistol", "Rifle"], Turn(1f, 1f, 1f, -1f));
        // With the Shotgun gone, the first notch wraps from the Rifle to the Pistol and the second
        // passes over the missing slot straight to the Rifle.
        arena.Weapons[2].Owned = false;
        Assert.Equal(["Pistol", "Rifle", "Pistol"], Turn(1f, 1f, -1f));
    }

    [Fact]
    public void A_shot_kicks_the_view_up_a_blow_shakes_it_and_both_settle_without_moving_the_aim()
    {
        using var arena = new Arena();
        var view = arena.Player.CameraControl!;
        var aim = (view.Yaw, view.Pitch);
        Assert.True(arena.Weapons[0].Fire());
        // Read without a step in between, so Fire itself has to apply the kick.
        Assert.True(view.ViewOffset.X > 0.5f, $"kick {view.ViewOffset}");
        arena.RunFor(0.5f);
        // The comparison is exact: the offset must arrive at zero and not merely come close to it.
        Assert.Equal(Vector3.Zero, view.ViewOffset);

        arena.Player.ApplyDamage(20f, arena.Player.Transform.Position + new Vector3(2f, 0f, 0f));
        arena.Step(2);
        Assert.True(view.ViewOffset.Length() > 0.3f, $"shake {view.ViewOffset}");
        arena.RunFor(1f);
        Assert.Equal(Vector3.Zero, view.ViewOffset);
        Assert.Equal(aim, (view.Yaw, view.Pitch));
    }

    [Fact]
    public void With_shaking_off_a_blow_leaves_the_view_still_and_a_shot_only_kicks_it()
    {
        using var arena = new Arena();
        var view = arena.Player.CameraControl!;
        view.Shakes = false;
        arena.Player.ApplyDamage(30f, arena.Player.Transform.Position + new Vector3(2f, 0f, 0f));
        arena.Step(2);
        Assert.Equal(Vector3.Zero, view.ViewOffset);
        Assert.True(arena.Weapons[0].Fire());
        arena.Step();
        // The kick may show in X only as far as this check goes; Z must stay exactly zero even
        // though a blow landed just before.
        Assert.True(view.ViewOffset.X > 0.3f && view.ViewOffset.Z == 0f, $"kick {view.ViewOffset}");
    }
}
