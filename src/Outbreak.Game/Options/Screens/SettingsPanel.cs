using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;


namespace Outbreak.Game.Options.Screens;

/// <summary>
/// What the menu's and the level's settings panels share: the music and sound switches (0 on, anything else
/// off; the panels write 0 and 1), the pictures that show the stored states, the look-sensitivity control
/// and done. Each panel says what a setting does to its scene's audio and how it closes.
/// </summary>
public abstract class SettingsPanel : Component
{
    public Button? btn_Music;
    public Button? btn_Sound;
    public Button? btn_Done;
    public Texture2D? spr_SoundOn;
    public Texture2D? spr_SoundOff;
    public Texture2D? spr_MusicOn;
    public Texture2D? spr_MusicOff;

    protected override void OnCreate()
    {
        btn_Music?.OnClick.AddListener(OnMusicToggle);
        btn_Sound?.OnClick.AddListener(OnSoundToggle);
        btn_Done?.OnClick.AddListener(OnDone);
    }

    protected override void OnStart() => Init();

    public void Init()
    {
        UpdateSprite("Music");
        UpdateSprite("Sound");
    }

    /// <summary>Refreshes one setting, "Music" or "Sound"; any other value does nothing.</summary>
    public void UpdateSprite(string value)
    {
        switch (value)
        {
            case "Music":
            {
                var on = IsOn(GameConfiguration.gameMusicKey);
                Show(btn_Music, on ? spr_MusicOn : spr_MusicOff);
                ApplyMusic(on);
                break;
            }
            case "Sound":
            {
                var on = IsOn(GameConfiguration.gameSoundKey);
                Show(btn_Sound, on ? spr_SoundOn : spr_SoundOff);
                ApplySound(on);
                break;
            }
        }
    }

    public void OnMusicToggle()
    {
        Toggle(GameConfiguration.gameMusicKey);
        UpdateSprite("Music");
        GameConfiguration.PlayButtonSound();
    }

    public void OnSoundToggle()
    {
        Toggle(GameConfiguration.gameSoundKey);
        UpdateSprite("Sound");
        GameConfiguration.PlayButtonSound();
    }

    /// <summary>Stores the look sensitivity; the level's camera reads it.</summary>
    public void OnSensitivity(float value) => GameConfiguration.SetSensitivity(value);

    public void OnDone()
    {
        Close();
        GameConfiguration.PlayButtonSound();
    }

    protected abstract void ApplyMusic(bool on);

    protected abstract void ApplySound(bool on);

    protected abstract void Close();

    /// <summary>0 is on; anything else is off.</summary>
    protected static bool IsOn(string key) => GameConfiguration.GetIntegerGameKeyValue(key) == 0;

    private static void Toggle(string key) => GameConfiguration.SetIntegerGameKeyValue(key, IsOn(key) ? 1 : 0);

    private static void Show(Button? button, Texture2D? picture)
    {
        if (button?.TargetGraphic is { } image) image.Texture = picture;
    }
}
