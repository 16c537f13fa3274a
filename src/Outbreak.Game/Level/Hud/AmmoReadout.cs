using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>The HUD's weapon corner: the held weapon's name and rounds, and a crosshair that turns red over an enemy.</summary>
public sealed class AmmoReadout : Component
{
    public Label? ammoText;
    public Label? weaponNameText;
    public Image? crosshair;
    public FPPlayer? player;

    /// <summary>The crosshair over an enemy, unless the player's own colour is that red.</summary>
    public static readonly Color EnemyColour = new(1f, 0.25f, 0.2f, 0.95f);

    private Color crossIdle = new(1f, 1f, 1f, 0.9f);
    private Color crossEnemy = EnemyColour;

    // Round counts repeat all game long; their texts are made once, so firing builds no strings.
    private static readonly Dictionary<(int Clip, int Spare), string> AmmoTexts = [];

    private Weapon? shownWeapon;
    private int shownClip = int.MinValue;
    private int shownSpare = int.MinValue;
    private bool shownReloading;
    private bool? shownOnEnemy;
    private float roundsSize;

    protected override void OnUpdate()
    {
        var p = player.IsAlive() ? player : FPPlayer.Current;
        if (p is null) return;
        var w = p.Inventory?.CurrentWeapon;
        var clip = w?.AmmoInClip ?? -1;
        var spare = w is null ? -1 : w.UnlimitedSpareAmmo ? int.MaxValue : w.SpareAmmo;
        var reloading = w is { IsReloading: true };
        if (!ReferenceEquals(w, shownWeapon) || clip != shownClip || spare != shownSpare || reloading != shownReloading)
        {
            if (weaponNameText is not null && !ReferenceEquals(w, shownWeapon))
                weaponNameText.Text = w is null ? "" : (w.WeaponName.Length > 0 ? w.WeaponName : w.Name).ToUpperInvariant();
            shownWeapon = w;
            shownClip = clip;
            shownSpare = spare;
            shownReloading = reloading;
            if (ammoText is not null)
            {
                ammoText.Text = w is null ? ""
                    : reloading ? "RELOADING"
                    : AmmoText(clip, spare);
                // The word is longer than any count: smaller, so it stays on the panel.
                if (roundsSize <= 0f) roundsSize = ammoText.FontSize;
                ammoText.FontSize = reloading ? roundsSize * 0.7f : roundsSize;
            }
        }
        if (crosshair is null) return;
        var onEnemy = p.LookHit is { } hit && hit.SceneObject is { Layer: Layers.Enemy };
        if (onEnemy == shownOnEnemy) return;
        shownOnEnemy = onEnemy;
        crosshair.Color = onEnemy ? crossEnemy : crossIdle;
    }

    /// <summary>The crosshair's colours, at rest and over an enemy; shown from the next frame.</summary>
    public void SetColours(Color idle, Color enemy)
    {
        crossIdle = idle;
        crossEnemy = enemy;
        shownOnEnemy = null;
    }

    // Shared by every world, which may run on other threads (tests): under its lock.
    private static string AmmoText(int clip, int spare)
    {
        lock (AmmoTexts)
        {
            if (AmmoTexts.TryGetValue((clip, spare), out var text)) return text;
            if (AmmoTexts.Count > 4096) AmmoTexts.Clear();
            text = spare == int.MaxValue ? $"{clip} / \u221e" : $"{clip} / {spare}";
            AmmoTexts[(clip, spare)] = text;
            return text;
        }
    }
}
