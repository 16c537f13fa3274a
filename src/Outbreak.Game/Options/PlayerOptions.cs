using Outbreak.Engine.Core;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Options;

/// <summary>On the player: keeps the view's field of view, the inverted look, its shaking, the keys and the pad's buttons on the stored options, from the start and after every change.</summary>
public sealed class PlayerOptions : Component
{
    private FPPlayer? player;

    protected override void OnCreate()
    {
        player = GetComponent<FPPlayer>();
        GameOptions.Changed += OnChanged;
    }

    protected override void OnStart() => ApplyAll();

    protected override void OnDestroy() => GameOptions.Changed -= OnChanged;

    private void OnChanged(string key)
    {
        if (key is GameOptions.FieldOfViewKey or GameOptions.InvertYKey or GameOptions.CameraShakeKey || key.StartsWith(GameOptions.BindingKeyPrefix, StringComparison.Ordinal)
            || key.StartsWith(GameOptions.PadBindingKeyPrefix, StringComparison.Ordinal)) ApplyAll();
    }

    private void ApplyAll()
    {
        if (player is null) return;
        if (player.CameraControl is { } view)
        {
            view.InvertY = GameOptions.InvertY;
            view.Shakes = GameOptions.CameraShake;
            if (view.Camera is { } camera) camera.FieldOfView = GameOptions.FieldOfView;
        }
        if (player.Input is { } input) input.Bindings = GameOptions.Bindings();
    }
}
