/*
 * Draws the player's state by polling rather than by subscribing to the player's events. Create
 * builds the canvas, attaches this component and fills in its properties; from then on OnUpdate
 * reads the player, its current weapon and its look hit each frame. The shown fields hold what was
 * last written, so each block compares, stores the new values and then writes. The status, ammo
 * and crosshair blocks are independent, and a null label or image just skips its block.
 */
using System.Numerics;
using Outbreak.Engine;

namespace Outbreak.FirstPerson;

/// <summary>
/// A plain heads-up display for play: a crosshair in the middle of the screen, hit points, hunger and
/// thirst at the bottom left, the weapon and its rounds at the bottom right. Labels are rewritten only
/// when what they show changes.
/// </summary>
public sealed class FPHud : Component
{
    /// <summary>
    /// No real reading is negative, so -1 makes the first update write the status text. For the
    /// weapon counts, -1 means no weapon, which matches the empty text Create starts with.
    /// </summary>
    private int shownHp = -1, shownFood = -1, shownWater = -1, shownClip = -1, shownSpare = -1;
    private Weapon? shownWeapon;
    private bool shownReloading;
    private bool shownDead;
    /// <summary>
    /// False matches the white that Create gives the crosshair; the two must agree, or the first
    /// frames show the wrong colour.
    /// </summary>
    private bool shownOnEnemy;

    public FPPlayer? Player { get; set; }

    public Label? StatusLabel { get; set; }

    public Label? AmmoLabel { get; set; }

    public Image? Crosshair { get; set; }

    /// <summary>A canvas with the crosshair and the two labels, reading <paramref name="player"/>.</summary>
    public static FPHud Create(FPPlayer player, int sortOrder = 5)
    {
        // Checked before anything is built, so a null player leaves no canvas behind.
        ArgumentNullException.ThrowIfNull(player);
        var canvas = UiFactory.CreateCanvas("FPHud", sortOrder);
        var hud = canvas.SceneObject.AddComponent<FPHud>();
        hud.Player = player;

        var cross = canvas.CreateChild("Crosshair").Place(AnchorPreset.Center, 0f, 0f, 6f, 6f);
        hud.Crosshair = cross.AddImage(new Color(1f, 1f, 1f, 0.9f));
        hud.Crosshair.RaycastTarget = false;
        Tick(canvas, "CrossUp", 0f, -16f, 3f, 14f);
        Tick(canvas, "CrossDown", 0f, 16f, 3f, 14f);
        Tick(canvas, "CrossLeft", -16f, 0f, 14f, 3f);
        Tick(canvas, "CrossRight", 16f, 0f, 14f, 3f);

        var status = canvas.CreateChild("StatusText").Place(AnchorPreset.BottomLeft, 40f, -30f, 900f, 60f);
        hud.StatusLabel = status.AddLabel("", 40f, TextAlign.MiddleLeft, Color.White);
        hud.StatusLabel.Bold = true;
        var ammo = canvas.CreateChild("AmmoText").Place(AnchorPreset.BottomRight, -40f, -30f, 800f, 60f);
        hud.AmmoLabel = ammo.AddLabel("", 40f, TextAlign.MiddleRight, Color.White);
        hud.AmmoLabel.Bold = true;
        return hud;
    }

    protected override void OnUpdate()
    {
        var p = Player;
        if (!p.IsAlive()) return;
        // Rounded up so that a living player never reads 0: 0.4 hit points show as 1.
        var hp = (int)MathF.Ceiling(p!.HitPoints);
        var food = (int)MathF.Round(p.Hunger);
        var water = (int)MathF.Round(p.Thirst);
        // Comparing whole numbers keeps rewrites rare: at the default rate hunger loses a point
        // about every 9 seconds.
        if (StatusLabel is not null && (hp != shownHp || food != shownFood || water != shownWater || p.IsDead != shownDead))
        {
            shownHp = hp;
            shownFood = food;
            shownWater = water;
            shownDead = p.IsDead;
            StatusLabel.Text = p.IsDead ? "DEAD" : $"HEALTH {hp}   FOOD {food}   WATER {water}";
            StatusLabel.Color = hp <= 25 ? new Color(1f, 0.35f, 0.3f) : Color.White;
        }
        var w = p.Inventory?.CurrentWeapon;
        var clip = w?.AmmoInClip ?? -1;
        // int.MaxValue only marks unlimited spare rounds for the comparison; the text then shows
        // RoundsPerClip instead.
        var spare = w is null ? -1 : w.UnlimitedSpareAmmo ? int.MaxValue : w.SpareAmmo;
        var reloading = w is { IsReloading: true };
        if (AmmoLabel is not null && (!ReferenceEquals(w, shownWeapon) || clip != shownClip || spare != shownSpare || reloading != shownReloading))
        {
            shownWeapon = w;
            shownClip = clip;
            shownSpare = spare;
            shownReloading = reloading;
            AmmoLabel.Text = w is null ? ""
                : reloading ? $"{Title(w)}   RELOADING"
                : w.UnlimitedSpareAmmo ? $"{Title(w)}   {clip} / {w.RoundsPerClip}"
                : $"{Title(w)}   {clip} / {spare}";
        }
        if (Crosshair is not null)
        {
            // The crosshair turns red over an enemy.
            var onEnemy = p.LookHit is { } hit && hit.SceneObject is { Layer: FPLayers.Enemy };
            // Leaves the whole method, so code added below this block would be skipped on most
            // frames.
            if (onEnemy == shownOnEnemy) return;
            shownOnEnemy = onEnemy;
            Crosshair.Color = onEnemy ? new Color(1f, 0.25f, 0.2f, 0.95f) : new Color(1f, 1f, 1f, 0.9f);
        }
    }

    private static string Title(Weapon w) => (w.WeaponName.Length > 0 ? w.WeaponName : w.Name).ToUpperInvariant();

    /// <summary>
    /// The image is not handed back, so the ticks stay white when the centre turns red.
    /// </summary>
    private static void Tick(Canvas canvas, string name, float x, float y, float w, float h)
    {
        var img = canvas.CreateChild(name).Place(AnchorPreset.Center, x, y, w, h).AddImage(new Color(1f, 1f, 1f, 0.85f));
        img.RaycastTarget = false;
    }
}
