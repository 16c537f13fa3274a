using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.FirstPerson;
using Outbreak.Game.Options;

namespace Outbreak.Game.Level;

/// <summary>
/// On the player: shakes the pad when a blow lands (hardest for one that throws the player back) and lightly with
/// each shot, while the pad is what the player plays with and the rumble option is on.
/// </summary>
public sealed class PadRumble : Component
{
    /// <summary>A blow's motors: the low one grows with the damage up to this.</summary>
    public float BlowStrength = 0.7f;

    /// <summary>A blow that throws the player back: both motors.</summary>
    public float HeavyStrength = 1f;

    public float BlowSeconds = 0.22f;

    public float HeavySeconds = 0.45f;

    /// <summary>A shot: the high, light motor.</summary>
    public float ShotStrength = 0.25f;

    public float ShotSeconds = 0.07f;

    private readonly HashSet<Weapon> watched = [];
    private FPPlayer? player;

    protected override void OnStart()
    {
        player = GetComponent<FPPlayer>();
        if (player is null) return;
        player.Struck += OnStruck;
        if (player.Inventory is { } inventory)
        {
            foreach (var w in inventory.Weapons) Watch(w);
            inventory.WeaponChanged += Watch;
        }
    }

    protected override void OnDestroy()
    {
        if (player is null) return;
        player.Struck -= OnStruck;
        if (player.Inventory is { } inventory) inventory.WeaponChanged -= Watch;
        foreach (var w in watched) w.Fired -= OnFired;
        watched.Clear();
    }

    private void Watch(Weapon weapon)
    {
        if (watched.Add(weapon)) weapon.Fired += OnFired;
    }

    private void OnStruck(FPPlayer _, float amount, bool heavy)
    {
        if (heavy) Rumble(HeavyStrength, HeavyStrength, HeavySeconds);
        else Rumble(BlowStrength * Math.Clamp(0.4f + amount / 30f, 0f, 1f), BlowStrength * 0.5f, BlowSeconds);
    }

    private void OnFired(Weapon _) => Rumble(0f, ShotStrength, ShotSeconds);

    private void Rumble(float low, float high, float seconds)
    {
        if (!GameOptions.Rumble || World.Input.LastDevice != InputDevice.Gamepad) return;
        World.Services.Find<IGamepadOutput>()?.Vibrate(low, high, seconds);
    }
}
