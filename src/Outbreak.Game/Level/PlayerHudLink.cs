using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level;

/// <summary>
/// On the player: keeps the HUD's sliders on the player's needs, shows the game-over panel on death,
/// plugs the auto-shoot rule into the player's input, and keeps the camera's look sensitivity on the
/// stored setting.
/// </summary>
public sealed class PlayerHudLink : Component
{
    private FPPlayer? player;
    private FPInput? input;
    private bool aimingAtEnemy;

    public FPPlayer? Player => player;

    protected override void OnCreate()
    {
        player = GetComponent<FPPlayer>();
        if (player is null)
        {
            Log.Error(Name + ": PlayerHudLink needs the player on the same object");
            return;
        }
        player.HitPointsChanged += OnHitPoints;
        player.HungerChanged += OnHunger;
        player.ThirstChanged += OnThirst;
        player.Died += OnDied;
        input = player.Input ?? GetComponent<FPInput>();
        input?.AutoFire = AutoShootRule;
        GameConfiguration.SensitivityChanged += ApplySensitivity;
    }

    protected override void OnStart()
    {
        if (player is null) return;
        OnHitPoints(player);
        OnHunger(player);
        OnThirst(player);
        ApplySensitivity(GameConfiguration.GetSensitivity());
    }

    protected override void OnDestroy()
    {
        GameConfiguration.SensitivityChanged -= ApplySensitivity;
        if (player is not null)
        {
            player.HitPointsChanged -= OnHitPoints;
            player.HungerChanged -= OnHunger;
            player.ThirstChanged -= OnThirst;
            player.Died -= OnDied;
        }
        if (input is not null && input.AutoFire == AutoShootRule) input.AutoFire = null;
    }

    /// <summary>
    /// True while auto-shoot is on, the camera is first person and a ray from the main camera along the
    /// weapon's aim meets an enemy first, within the weapon's range (a shot could not reach one further off).
    /// </summary>
    public bool AutoShootRule()
    {
        var hold = Evaluate();
        if (hold != aimingAtEnemy) Log.Info(hold ? "auto-fire: enemy in aim" : "auto-fire: released");
        aimingAtEnemy = hold;
        return hold;
    }

    private bool Evaluate()
    {
        if (player is null || UIController.IsManualShoot) return false;
        if (player.CameraControl is { ThirdPerson: true }) return false;
        var cam = Camera.Main;
        if (cam is null) return false;
        if (player.Inventory?.CurrentWeapon is not { Range: > 0f } weapon) return false;
        var ray = new Ray(cam.Transform.Position, weapon.AimDirection);
        return Physics.Raycast(ray, out var hit, weapon.Range, player.RayMask)
               && hit.SceneObject is { } target && target.Layer == Layers.Enemy;
    }

    private void ApplySensitivity(float sensitivity)
    {
        if (player?.CameraControl is { } view) view.Sensitivity = sensitivity;
    }

    private static void OnHitPoints(FPPlayer p) => Set(UIController.instance?.healthSlider, p.HitPoints);

    private static void OnHunger(FPPlayer p) => Set(UIController.instance?.hungerSlider, p.Hunger);

    private static void OnThirst(FPPlayer p) => Set(UIController.instance?.thirstSlider, p.Thirst);

    // Whole numbers, halves to even.
    private static void Set(Slider? slider, float value) => slider?.Value = MathF.Round(value, MidpointRounding.ToEven);

    private static void OnDied(FPPlayer p)
    {
        if (BannerManager.instance.IsAlive()) BannerManager.instance!.ShowLargeBanner();
        UIController.instance?.gameFailedPanel?.SetActive(true);
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
    }
}
