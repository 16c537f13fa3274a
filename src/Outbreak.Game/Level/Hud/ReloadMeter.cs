using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>A thin bar under the crosshair that fills while the weapon in hand reloads, and is gone otherwise.</summary>
public sealed class ReloadMeter : Component
{
    public FPPlayer? player;

    /// <summary>The bar's object (shown only during a reload).</summary>
    public SceneObject? bar;
    public Image? fill;

    protected override void OnUpdate()
    {
        var weapon = (player.IsAlive() ? player : FPPlayer.Current)?.Inventory?.CurrentWeapon;
        var reloading = weapon is { IsReloading: true };
        if (bar is not null && bar.ActiveSelf != reloading) bar.SetActive(reloading);
        if (reloading && fill is not null) fill.FillAmount = weapon!.ReloadProgress;
    }
}
