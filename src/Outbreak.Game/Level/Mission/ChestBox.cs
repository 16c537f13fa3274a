using System.Collections;
using System.Globalization;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Props;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// A mystery chest: standing in its trigger volume offers it through the level controller's open button;
/// a paid opening plays "Open", lets the available weapon models take turns for a random time, and hands
/// the one on display to the player (owned for this level run and switched to at once).
/// </summary>
public sealed class ChestBox : Component
{
    public const string PlayerTag = "Player";

    public WeaponGift[] weapons = [];
    public Animator? animBox;
    public int openPrice;
    public bool isOpened;
    public List<WeaponGift> availableWeapons = [];
    public Weapon? weaponComponent;

    /// <summary>Played at the chest when it shows the weapon it gives.</summary>
    public AudioClip? revealSound;

    /// <summary>How far the lid is open, from 0 shut to 1 open; 0 for a chest without a swinging lid.</summary>
    public float LidOpen => animBox is { CurrentState.Clip: FlagSwing lid } ? lid.Progress : 0f;

    /// <summary>A weapon was handed out (the lid starts to shut): the gift on display when the turns stopped, and the weapon it made owned.</summary>
    public event Action<ChestBox, WeaponGift, Weapon>? HandedOut;

    protected override void OnCreate() => InitAvailableWeaponsList();

    public void InitAvailableWeaponsList()
    {
        foreach (var gift in weapons)
            if (gift is { isAvailable: true }) availableWeapons.Add(gift);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || isOpened) return;
        GameController.instance?.RegisterChestBox(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        GameController.instance?.UnRegisterChestBox(this);
    }

    public void OpenBox(Action response)
    {
        var balance = PlayerState.Of(World).Cash;
        var cash = balance.Value;
        response?.Invoke();
        if (cash < openPrice)
        {
            Log.Info("not opening");
            GameController.instance?.NotEnoughCash();
            return;
        }
        balance.Add(-openPrice);
        GameController.instance?.InitCashInHand();
        OpenTheBox();
    }

    public void OpenTheBox()
    {
        if (animBox is not null)
        {
            animBox.Enabled = true;
            animBox.SetBool("Open", true);
        }
        StartRoutine(WaitBeforeRandomWeapon(0.5f));
    }

    public IEnumerator WaitBeforeRandomWeapon(float t)
    {
        // Both ends of 2.0..4.5 can come up: 10 to 22 turns.
        var remaining = 2.0f + 2.5f * (Rng.Range(0, 1_000_001) / 1_000_000f);
        Log.Info($"{Name}: remaining time {remaining.ToString("0.###", CultureInfo.InvariantCulture)}");
        if (availableWeapons.Count == 0)
        {
            Log.Error($"{Name}: no available weapon to hand out");
            animBox?.SetBool("Open", false);
            yield break;
        }
        yield return new WaitForSeconds(t);

        var shown = -1;
        while (remaining > 0.1f)
        {
            remaining -= 0.2f;
            foreach (var gift in availableWeapons) gift.weaponMesh?.SetActive(false);
            shown = (shown + 1) % availableWeapons.Count;
            availableWeapons[shown].weaponMesh?.SetActive(true);
            yield return new WaitForSeconds(0.15f);
        }
        Log.Info($"{Name}: weapon on display {shown.ToString(CultureInfo.InvariantCulture)}");
        var won = availableWeapons[shown];
        PositionalSound.PlayAt(revealSound, Transform.Position, SoundPreset.Impact);
        won.weaponMesh?.SetActive(false);
        animBox?.SetBool("Open", false);

        var inventory = GameController.instance?.fpsPlayerWeapons;
        var number = won.weaponIndex - 1;
        if (inventory?.GetWeapon(number) is not { } weapon)
        {
            Log.Error($"{Name}: weapon index {won.weaponIndex} names no weapon of the player's inventory");
            yield break;
        }
        weaponComponent = weapon;
        weapon.Owned = true;
        Log.Info($"{Name} gave {weapon.WeaponName}");
        StartRoutine(inventory!.SelectWeapon(number, false, false));
        try
        {
            HandedOut?.Invoke(this, won, weapon);
        }
        catch (Exception e)
        {
            Log.Error($"{Name}: hand-out listener failed: {e.Message}");
        }
    }
}
