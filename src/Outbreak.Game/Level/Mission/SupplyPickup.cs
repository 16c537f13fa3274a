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
/// lies there again. A player with a full bar leaves it where it is.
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
        var (now, max) = kind == SupplyKind.Food ? (player.Hunger, player.MaxHunger) : (player.Thirst, player.MaxThirst);
        if (now >= max - 0.5f)
        {
            LastOutcome = Outcome.Full;
            return;
        }
        if (kind == SupplyKind.Food) player.Eat(amount);
        else player.Drink(amount);
        if (pickupSound is not null) PositionalSound.PlayAt(pickupSound, Transform.Position, 0.75f, 1f, 1f, 1f, 60f);
        item!.SetActive(false);
        wait = respawnSeconds;
        LastOutcome = Outcome.Taken;
        Log.Info($"{Name}: {(kind == SupplyKind.Food ? "food" : "water")} taken, back in {respawnSeconds.ToString("0", CultureInfo.InvariantCulture)} s");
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
