using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>On the on-screen shoot button: fire is held for the player while the button is pressed.</summary>
public sealed class ShootButtonHold : Component
{
    private Selectable? button;
    private FPInput? holding;

    /// <summary>The player's input; the current player's when not set.</summary>
    public FPInput? Input { get; set; }

    protected override void OnCreate() => button = GetComponent<Selectable>();

    protected override void OnUpdate()
    {
        var target = Input.IsAlive() ? Input : FPPlayer.Current?.Input;
        var pressed = button is { IsPressed: true, IsActiveAndEnabled: true };
        if (pressed && target is not null)
        {
            target.FireHeldByGame = true;
            holding = target;
        }
        else
        {
            Release();
        }
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    // Only fire this button held is let go; other game code may hold fire too.
    private void Release()
    {
        if (holding.IsAlive()) holding!.FireHeldByGame = false;
        holding = null;
    }
}
