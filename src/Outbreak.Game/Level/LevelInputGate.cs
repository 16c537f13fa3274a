using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Options.Screens;

namespace Outbreak.Game.Level;

/// <summary>
/// Stops gameplay input while a HUD panel is open (the pointer is released for the panel), and maps
/// Escape to pause and resume; on a panel opened from the pause panel it goes back to the pause panel.
/// Out of play the gamepad's B is Escape too. The window losing the focus (or being minimised) in play
/// pauses the level, so nothing happens to the player unseen, with the focus ring on resume.
/// </summary>
public sealed class LevelInputGate : Component
{
    private FPInput? input;

    /// <summary>The player's input; found from the current player when not set.</summary>
    public FPInput? Input
    {
        get
        {
            if (!input.IsAlive()) Attach(FPPlayer.Current?.Input);
            return input;
        }
        set => Attach(value);
    }

    protected override void OnStart() => _ = Input;

    protected override void OnUpdate()
    {
        if (Input is not { } i) return;
        var hud = UIController.instance;
        var window = World.Input;
        if (hud is not null && (window.FocusLost || window.WasMinimized) && i.InPlay && !i.Suppressed)
        {
            Log.Info("window lost the focus: paused");
            hud.OnClickPauseBtn();
            // The player comes back to a panel they did not open: show where Enter goes.
            World.GetSystem<UiSystem>()?.ShowFocusRing();
        }
        i.Blocked = AnyPanelOpen(hud);
        // B steps back out of the panels the way Escape does (in play it reloads).
        if (hud is not null && !i.InPlay && window.WasGamepadPressed(GamepadButton.East)) OnPauseRequested(i);
        // The pointer is captured in play, so the on-screen fire-mode toggle has a key (Q unless rebound).
        if (hud is not null && i.InPlay && i.FireModePressed)
        {
            if (Shown(hud.autoShootOnBtn)) hud.OnClickAutoShootOnBtn();
            else if (Shown(hud.autoShootOffBtn)) hud.OnClickAutoShootOffBtn();
        }
    }

    protected override void OnDestroy() => Attach(null);

    /// <summary>Pause, game over, objectives, settings or the loading screen is showing.</summary>
    public static bool AnyPanelOpen(UIController? hud)
    {
        if (hud is null) return false;
        return Shown(hud.pausePanel) || Shown(hud.gameFailedPanel) || Shown(hud.loadingScreen)
               || Shown(hud.ObjectivesPanel()) || hud.SettingsOpen || hud.OptionsOpen;
    }

    private void OnPauseRequested(FPInput _)
    {
        var hud = UIController.instance;
        if (hud is null || Shown(hud.gameFailedPanel) || Shown(hud.loadingScreen)) return;
        // A key being bound takes Escape itself.
        if (World.GetSystem<UiSystem>()?.IsTakingKeys == true) return;
        if (hud.OptionsOpen && hud.optionsPanel!.GetComponent<OptionsScreen>() is { } options)
        {
            options.Back();
            return;
        }
        // One step back: from the objectives or the settings to the pause panel, from there into play.
        if (hud.SubPanelOpen)
        {
            hud.ObjectivesPanel()?.SetActive(false);
            hud.CloseSettings();
            hud.CloseSubPanels();
            return;
        }
        if (Shown(hud.pausePanel)) hud.OnClickResumeBtn();
        else if (World.Clock.TimeScale > 0f) hud.OnClickPauseBtn();
    }

    private void Attach(FPInput? next)
    {
        if (ReferenceEquals(input, next)) return;
        if (input is not null) input.PauseRequested -= OnPauseRequested;
        input = next;
        if (input is not null) input.PauseRequested += OnPauseRequested;
    }

    private static bool Shown(SceneObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };
}
