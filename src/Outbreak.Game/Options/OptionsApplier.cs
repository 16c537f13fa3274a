using Outbreak.Engine.Audio;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Options;

/// <summary>
/// Keeps the whole run on the stored options: the window's mode, size, vsync, frame cap and 3D scale (once the player
/// has chosen any), the master, music and effects volumes and the text size, from the start and after every
/// change. While the window is in the background (it lost the focus or was minimised) the game is silent.
/// It sits on the kept configuration object, so it lasts the run.
/// </summary>
public sealed class OptionsApplier : Component
{
    private bool silenced;

    protected override void OnCreate()
    {
        GameOptions.Changed += OnChanged;
        ApplyAudio();
        ApplyText();
        if (GameOptions.HasDisplayChoice) ApplyDisplay();
    }

    protected override void OnDestroy() => GameOptions.Changed -= OnChanged;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.FocusLost || input.WasMinimized) Silence(true);
        else if (input.FocusGained || input.WasRestored) Silence(!input.WindowFocused || input.WindowMinimized);
    }

    private void Silence(bool on)
    {
        if (on == silenced) return;
        silenced = on;
        if (World.GetSystem<AudioSystem>() is { } audio) audio.Muted = on;
        Log.Info(on ? "window in the background: sound muted" : "window back: sound on");
    }

    private void OnChanged(string key)
    {
        if (key is GameOptions.MasterVolumeKey or GameOptions.MusicVolumeKey or GameOptions.EffectsVolumeKey) ApplyAudio();
        else if (key == GameOptions.TextSizeKey) ApplyText();
        else if (key is GameOptions.WindowModeKey or GameOptions.ResolutionKey or GameOptions.VSyncKey or GameOptions.FrameCapKey or GameOptions.RenderScaleKey) ApplyDisplay();
    }

    private void ApplyAudio()
    {
        if (World.GetSystem<AudioSystem>() is not { } audio) return;
        audio.MasterVolume = GameOptions.MasterVolume;
        audio.MusicVolume = GameOptions.MusicVolume;
        audio.EffectsVolume = GameOptions.EffectsVolume;
    }

    private void ApplyText()
    {
        if (World.GetSystem<UiSystem>() is { } ui) ui.TextScale = GameOptions.TextSize;
    }

    private void ApplyDisplay()
    {
        if (World.GetSystem<DisplaySystem>() is not { Current: { } now } display) return;
        display.Request(GameOptions.Display(now));
    }
}
