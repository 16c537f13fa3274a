using System.Collections;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.FirstPerson;

/// <summary>
/// The player's weapons in an ordered list, numbered by position from 0. When it first runs it takes
/// up the weapon whose number is stored under <see cref="StartWeaponKey"/>, or the first owned weapon
/// when that one is not owned or does not exist. <see cref="SelectWeapon"/> is the switching routine:
/// lower the weapon in hand, raise the next. The owned weapons line up in slot order
/// (<see cref="Weapon.SlotOrder"/>, then number): the number keys pick them by place in that line
/// (1 the first owned one), and the wheel and bumpers step along it.
/// </summary>
public sealed class WeaponInventory : Component
{
    /// <summary>The preference that holds the number of the weapon to start with.</summary>
    public const string StartWeaponKey = "selectedWeapon";

    private int switchSerial;
    private int switchTarget = -1;
    private bool started;
    private Weapon[] bySlot = [];

    /// <summary>The weapons in order; a weapon's number is its position here. Filled from the children when left empty.</summary>
    public List<Weapon> Weapons { get; } = [];

    public Weapon? CurrentWeapon { get; private set; }

    public int CurrentWeaponNumber => CurrentWeapon?.WeaponNumber ?? -1;

    /// <summary>The player this inventory belongs to (set by the player).</summary>
    public FPPlayer? Owner { get; set; }

    /// <summary>Seconds to lower the old weapon plus raise the new one.</summary>
    public float SwitchTime = 0.45f;

    /// <summary>A switch is under way.</summary>
    public bool IsSwitching { get; private set; }

    /// <summary>The running switch was asked for by an off-hand throw (the weapon in hand is already out of view, so it is not lowered).</summary>
    public bool OffhandThrowing { get; private set; }

    /// <summary>The running switch was asked for with an off-hand throw waiting on it.</summary>
    public bool OffhandThrowQueued { get; private set; }

    /// <summary>A different weapon is now in hand.</summary>
    public event Action<Weapon>? WeaponChanged;

    public Weapon? GetWeapon(int weaponNumber) =>
        weaponNumber >= 0 && weaponNumber < Weapons.Count ? Weapons[weaponNumber] : null;

    /// <summary>Numbers the weapons by their place in <see cref="Weapons"/> and lines them up in slot order; call after changing the list or a slot order.</summary>
    public void Renumber()
    {
        for (var i = 0; i < Weapons.Count; i++)
            if (Weapons[i] is { } w) w.WeaponNumber = i;
        var line = new List<Weapon>(Weapons.Count);
        foreach (var w in Weapons)
            if (w is not null) line.Add(w);
        line.Sort(static (a, b) => a.SlotOrder != b.SlotOrder ? a.SlotOrder.CompareTo(b.SlotOrder) : a.WeaponNumber.CompareTo(b.WeaponNumber));
        bySlot = [.. line];
    }

    /// <summary>How many weapons are owned now.</summary>
    public int OwnedCount
    {
        get
        {
            var n = 0;
            foreach (var w in bySlot)
                if (w.Owned) n++;
            return n;
        }
    }

    /// <summary>The owned weapon at <paramref name="place"/> (from 0) of the slot line, or null: number key 1 takes place 0.</summary>
    public Weapon? OwnedInSlotOrder(int place)
    {
        if (place < 0) return null;
        foreach (var w in bySlot)
        {
            if (!w.Owned) continue;
            if (place-- == 0) return w;
        }
        return null;
    }

    /// <summary>The next owned weapon after <paramref name="fromNumber"/> in slot order going by <paramref name="step"/> (+1 / -1), wrapping; -1 when none.</summary>
    public int NextOwned(int fromNumber, int step)
    {
        var line = bySlot;
        var n = line.Length;
        if (n == 0) return -1;
        step = step < 0 ? -1 : 1;
        var at = -1;
        for (var k = 0; k < n; k++)
            if (line[k].WeaponNumber == fromNumber) at = k;
        var i = at < 0 ? (step > 0 ? -1 : 0) : at;
        for (var k = 0; k < n; k++)
        {
            i = ((i + step) % n + n) % n;
            if (line[i].Owned) return line[i].WeaponNumber;
        }
        return -1;
    }

    /// <summary>
    /// The switching routine: lowers the weapon in hand, shows the weapon numbered <paramref name="weaponNumber"/>
    /// and raises it. Run it as a routine of any component. The two flags are held in <see cref="OffhandThrowing"/>
    /// and <see cref="OffhandThrowQueued"/> while it runs and cleared when it ends. A weapon that is not owned
    /// or does not exist is not switched to; a later switch takes over from one still running.
    /// </summary>
    public IEnumerator SelectWeapon(int weaponNumber, bool offhandThrowing = false, bool offhandThrowQueued = false)
    {
        // The animation runs as the inventory's own routine, so a caller that goes away mid-switch
        // (a chest, a pickup) cannot leave the inventory half switched.
        var running = SwitchTo(weaponNumber, offhandThrowing, offhandThrowQueued);
        if (running is { IsRunning: true }) yield return running;
    }

    /// <summary>Starts the switch on this inventory; null when the inventory is inactive.</summary>
    public Routine? SwitchTo(int weaponNumber, bool offhandThrowing = false, bool offhandThrowQueued = false)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Error($"{Name}: cannot switch weapons while the inventory is inactive");
            return null;
        }
        return StartRoutine(Switch(weaponNumber, offhandThrowing, offhandThrowQueued));
    }

    private IEnumerator Switch(int weaponNumber, bool offhandThrowing, bool offhandThrowQueued)
    {
        var next = GetWeapon(weaponNumber);
        if (next is null)
        {
            Log.Error($"{Name}: no weapon numbered {weaponNumber}");
            yield break;
        }
        if (!next.Owned)
        {
            Log.Info($"{Name}: {Describe(next)} is not owned");
            yield break;
        }
        var serial = ++switchSerial;
        switchTarget = weaponNumber;
        IsSwitching = true;
        OffhandThrowing = offhandThrowing;
        OffhandThrowQueued = offhandThrowQueued;
        var half = Math.Max(0f, SwitchTime) * 0.5f;

        var old = CurrentWeapon;
        if (!ReferenceEquals(old, next) && old is not null && old.IsAlive())
        {
            old.CancelReload();
            if (!offhandThrowing)
            {
                while (old.Lowered < 1f && half > 0f)
                {
                    old.Lowered += World.Clock.DeltaTime / half;
                    yield return null;
                    if (serial != switchSerial) yield break;
                }
            }
            old.Lowered = 0f;
            old.SetEquipped(false);
        }

        if (!ReferenceEquals(old, next) || !next.IsEquipped)
        {
            next.Lowered = half > 0f ? 1f : 0f;
            next.SetEquipped(true);
            CurrentWeapon = next;
            if (!ReferenceEquals(old, next)) Changed(next);
        }
        while (next.Lowered > 0f && half > 0f)
        {
            next.Lowered -= World.Clock.DeltaTime / half;
            yield return null;
            if (serial != switchSerial) yield break;
        }
        next.Lowered = 0f;
        IsSwitching = false;
        OffhandThrowing = false;
        OffhandThrowQueued = false;
    }

    /// <summary>Puts the weapon in hand at once, without the switching animation.</summary>
    public bool Equip(int weaponNumber)
    {
        var w = GetWeapon(weaponNumber);
        if (w is null || !w.Owned) return false;
        switchSerial++;
        IsSwitching = OffhandThrowing = OffhandThrowQueued = false;
        foreach (var other in Weapons)
        {
            if (other is null || ReferenceEquals(other, w)) continue;
            other.Lowered = 0f;
            other.SetEquipped(false);
        }
        w.Lowered = 0f;
        w.SetEquipped(true);
        var changed = !ReferenceEquals(CurrentWeapon, w);
        CurrentWeapon = w;
        if (changed) Changed(w);
        return true;
    }

    protected override void OnCreate()
    {
        if (Weapons.Count == 0) Weapons.AddRange(GetComponentsInChildren<Weapon>(includeInactive: true));
        Renumber();
    }

    // Deactivation stops routines; finish a switch at once rather than leave it half done.
    protected override void OnDisable()
    {
        if (IsSwitching && !Equip(switchTarget)) IsSwitching = OffhandThrowing = OffhandThrowQueued = false;
    }

    protected override void OnStart()
    {
        started = true;
        Renumber();
        var stored = World.Prefs.GetInt(StartWeaponKey, 0);
        var first = GetWeapon(stored) is { Owned: true } ? stored : NextOwned(-1, 1);
        foreach (var w in Weapons) w?.SetEquipped(false);
        CurrentWeapon = null;
        if (first >= 0) Equip(first);
        else Log.Info($"{Name}: no owned weapon to start with");
    }

    /// <summary>One frame of weapon controls (the player calls this).</summary>
    internal void Step(FPInput? input, bool canAct)
    {
        if (!started || input is null || !canAct) return;
        var slot = input.WeaponSlot;
        if (slot >= 0)
        {
            if (OwnedInSlotOrder(slot) is { } picked && picked.WeaponNumber != CurrentWeaponNumber) SwitchTo(picked.WeaponNumber);
        }
        else if (input.WeaponStep != 0)
        {
            var n = NextOwned(CurrentWeaponNumber, input.WeaponStep);
            if (n >= 0 && n != CurrentWeaponNumber) SwitchTo(n);
        }

        var weapon = CurrentWeapon;
        if (weapon is null || IsSwitching) return;
        if (input.Reload) weapon.Reload();
        else if (input.FireHold) weapon.Fire();
    }

    private void Changed(Weapon w)
    {
        try
        {
            WeaponChanged?.Invoke(w);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: weapon-changed handler failed: {ex}");
        }
    }

    private static string Describe(Weapon w) => w.WeaponName.Length > 0 ? w.WeaponName : w.Name;
}
