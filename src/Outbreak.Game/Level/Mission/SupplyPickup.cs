using System.Globalization;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Timing;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Props;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// Food or water lying in the city (the use action, on the usable <see cref="item"/>): it gives the player
/// <see cref="amount"/> of hunger or thirst back, is gone for <see cref="respawnSeconds"/> of game time and then
/// lies there again. A player with a full bar leaves it where it is. Ammunition gives every owned gun that counts its
/// rounds <see cref="amount"/> clips more, up to <see cref="mostClips"/>; with all of them full it stays too.
/// </summary>
public sealed class SupplyPickup : Component
{
    /// <summary>What the last use did.</summary>
    public enum Outcome
    {
        None,
        Taken,
        Full,
    }

    public SupplyKind kind;
    public float amount = 40f;
    public float respawnSeconds = 180f;

    /// <summary>Ammunition: the most spare clips a gun carries.</summary>
    public int mostClips = 12;

    /// <summary>The usable model with its collider; hidden while the supply is gone.</summary>
    public SceneObject? item;
    public AudioClip? pickupSound;

    private float wait;

    /// <summary>The supply lies there to be taken.</summary>
    public bool Available => item is { IsDestroyed: false, ActiveSelf: true };

    public Outcome LastOutcome { get; private set; }

    /// <summary>Seconds of game time until a taken supply is back (0 while it lies there).</summary>
    public float SecondsToReturn => Available ? 0f : MathF.Max(0f, wait);

    protected override void OnStart()
    {
        // Lying on the pavement, it must not trip the player up.
        var capsule = Pickups.PlayerCamera()?.Player?.GetComponent<CapsuleCollider>();
        var mine = item?.GetComponent<Collider>();
        if (mine is not null && capsule is not null) Physics.IgnoreCollision(mine, capsule);
    }

    public void PickUpItem(SceneObject user)
    {
        LastOutcome = Outcome.None;
        if (!Available || user?.GetComponent<FPPlayer>() is not { IsDead: false } player) return;
        if (kind == SupplyKind.Ammo)
        {
            if (!Rearm(player))
            {
                LastOutcome = Outcome.Full;
                return;
            }
        }
        else
        {
            var (now, max) = kind == SupplyKind.Food ? (player.Hunger, player.MaxHunger) : (player.Thirst, player.MaxThirst);
            if (now >= max - 0.5f)
            {
                LastOutcome = Outcome.Full;
                return;
            }
            if (kind == SupplyKind.Food) player.Eat(amount);
            else player.Drink(amount);
        }
        if (pickupSound is not null) PositionalSound.PlayAt(pickupSound, Transform.Position, 0.75f, 1f, 1f, 1f, 60f);
        item!.SetActive(false);
        wait = respawnSeconds;
        LastOutcome = Outcome.Taken;
        var what = kind switch { SupplyKind.Food => "food", SupplyKind.Water => "water", _ => "ammo" };
        Log.Info(float.IsFinite(respawnSeconds)
            ? $"{Name}: {what} taken, back in {respawnSeconds.ToString("0", CultureInfo.InvariantCulture)} s"
            : $"{Name}: {what} taken");
    }

    // Each owned gun that counts its rounds gets its clips, up to the most it carries; false when none had room.
    private bool Rearm(FPPlayer player)
    {
        if (player.Inventory is not { } inventory) return false;
        var given = false;
        var clips = Math.Max(1, (int)MathF.Round(amount));
        foreach (var w in inventory.Weapons)
        {
            if (!w.IsAlive() || !w.Owned || w.UnlimitedSpareAmmo || w.NonReloadable) continue;
            var most = w.RoundsPerClip * Math.Max(1, mostClips);
            if (w.SpareAmmo >= most) continue;
            w.SpareAmmo = Math.Min(most, w.SpareAmmo + clips * w.RoundsPerClip);
            given = true;
        }
        return given;
    }

    protected override void OnUpdate()
    {
        if (item is null || item.IsDestroyed || item.ActiveSelf) return;
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        item.SetActive(true);
        Log.Info($"{Name}: back");
    }
}
