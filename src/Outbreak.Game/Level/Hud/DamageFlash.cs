using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>Flashes the screen's edges red when the player takes a blow, harder for a heavier one, then fades.</summary>
public sealed class DamageFlash : Component
{
    public Image? flash;
    public FPPlayer? player;

    /// <summary>Opacity of the flash for a blow of 30 hit points or more.</summary>
    public float Peak = 0.55f;

    /// <summary>Seconds from full to clear.</summary>
    public float FadeTime = 0.7f;

    private FPPlayer? watched;
    private float level;

    public float Level => level;

    protected override void OnStart() => Watch(player.IsAlive() ? player : FPPlayer.Current);

    protected override void OnDestroy() => Watch(null);

    protected override void OnUpdate()
    {
        if (level <= 0f) return;
        level = MathF.Max(0f, level - World.Clock.DeltaTime * Peak / MathF.Max(0.05f, FadeTime));
        Show();
    }

    private void OnDamaged(FPPlayer _, float amount, Vector3 from)
    {
        level = MathF.Min(Peak, MathF.Max(level, Peak * MathF.Min(1f, 0.4f + amount / 30f)));
        Show();
    }

    private void Show()
    {
        if (flash is null) return;
        flash.Color = flash.Color.WithAlpha(level);
        // A clear full-screen picture still costs every pixel: it goes away when it has faded.
        var on = level > 0f;
        if (flash.SceneObject.ActiveSelf != on) flash.SceneObject.SetActive(on);
    }

    private void Watch(FPPlayer? next)
    {
        if (watched is not null) watched.Damaged -= OnDamaged;
        watched = next;
        if (watched is not null) watched.Damaged += OnDamaged;
    }
}
