using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Options.Screens;


namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The level's settings panel. The level's background sound plays only while both music and sound are on.
/// The panel stays active all level and is shown and hidden through its canvas group.
/// </summary>
public sealed class UISettingPause : SettingsPanel
{
    /// <summary>The object carrying the level's background sound.</summary>
    public const string BGSoundObjectName = "BGSound";

    protected override void ApplyMusic(bool on) => ApplyBackgroundSound();

    protected override void ApplySound(bool on) => ApplyBackgroundSound();

    protected override void Close()
    {
        if (GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }

    /// <summary>The background music is music, and sound silences everything: it plays only with both on.</summary>
    private static void ApplyBackgroundSound()
    {
        if (SceneObject.Find(BGSoundObjectName)?.GetComponent<AudioSource>() is not { } source) return;
        source.Enabled = IsOn(GameConfiguration.gameMusicKey) && IsOn(GameConfiguration.gameSoundKey);
    }
}
