using Outbreak.Engine;
using Outbreak.Game.UI;

namespace Outbreak.Game.Menus;

/// <summary>
/// The menu's settings screen: music and sound switches whose pictures show the stored states, a
/// look-sensitivity control (stored for the level), and done. Music mutes the menu theme; sound switches the scene's listener off,
/// which silences the whole menu.
/// </summary>
public sealed class UISetting : Component
{
    /// <summary>The object carrying the menu's music source and the scene's listener.</summary>
    public const string MainSoundObjectName = "MainSound";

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

    public void UpdateSprite(string value)
    {
        switch (value)
        {
            case "Music":
            {
                var on = IsOn(GameConfiguration.gameMusicKey);
                if (MainSound()?.GetComponent<AudioSource>() is { } source) source.Mute = !on;
                Show(btn_Music, on ? spr_MusicOn : spr_MusicOff);
                break;
            }
            case "Sound":
            {
                var on = IsOn(GameConfiguration.gameSoundKey);
                if (MainSound()?.GetComponent<AudioListener>() is { } listener) listener.Enabled = on;
                Show(btn_Sound, on ? spr_SoundOn : spr_SoundOff);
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

    /// <summary>Stores the look sensitivity for the level's camera.</summary>
    public void OnSensitivity(float value) => GameConfiguration.SetSensitivity(value);

    public void OnDone()
    {
        UIManager.Instance!.GoBack();
        GameConfiguration.PlayButtonSound();
    }

    /// <summary>0 is on; anything else is off.</summary>
    private static bool IsOn(string key) => GameConfiguration.GetIntegerGameKeyValue(key) == 0;

    private static void Toggle(string key) => GameConfiguration.SetIntegerGameKeyValue(key, IsOn(key) ? 1 : 0);

    private static SceneObject? MainSound() => SceneObject.Find(MainSoundObjectName);

    private static void Show(Button? button, Texture2D? picture)
    {
        if (button?.TargetGraphic is { } image) image.Texture = picture;
    }
}
