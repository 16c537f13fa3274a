using Outbreak.Engine;
using Outbreak.Game.UI;

namespace Outbreak.Game.Menus;

/// <summary>
/// The menu's settings screen. Music mutes the menu theme; sound switches the scene's listener off, which
/// silences the whole menu; done goes back to the screen it was opened from.
/// </summary>
public sealed class UISetting : SettingsPanel
{
    /// <summary>The object carrying the menu's music source and the scene's listener.</summary>
    public const string MainSoundObjectName = "MainSound";

    protected override void ApplyMusic(bool on)
    {
        if (MainSound()?.GetComponent<AudioSource>() is { } source) source.Mute = !on;
    }

    protected override void ApplySound(bool on)
    {
        if (MainSound()?.GetComponent<AudioListener>() is { } listener) listener.Enabled = on;
    }

    protected override void Close() => UIManager.Instance!.GoBack();

    private static SceneObject? MainSound() => SceneObject.Find(MainSoundObjectName);
}
