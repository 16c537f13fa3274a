using Outbreak.Engine;

namespace Outbreak.Game.Menus;

/// <summary>
/// The level's settings panel: music and sound switches whose pictures show the stored states, a
/// look-sensitivity control, and done. The level's background sound plays only while both music and
/// sound are on. The panel stays active all level and is shown and hidden through its canvas group.
/// </summary>
public sealed class UISettingPause : Component
{
    /// <summary>The object carrying the level's background sound.</summary>
    public const string BGSoundObjectName = "BGSound";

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
                Show(btn_Music, IsOn(GameConfiguration.gameMusicKey) ? spr_MusicOn : spr_MusicOff);
                ApplyBackgroundSound();
                break;
            case "Sound":
                Show(btn_Sound, IsOn(GameConfiguration.gameSoundKey) ? spr_SoundOn : spr_SoundOff);
                ApplyBackgroundSound();
                break;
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

    /// <summary>Stores the look sensitivity; the player's camera picks it up.</summary>
    public void OnSensitivity(float value) => GameConfiguration.SetSensitivity(value);

    public void OnDone()
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
        }
        GameConfiguration.PlayButtonSound();
    }

    /// <summary>The background music is music, and sound silences everything: it plays only with both on.</summary>
    private static void ApplyBackgroundSound()
    {
        if (SceneObject.Find(BGSoundObjectName)?.GetComponent<AudioSource>() is not { } source) return;
        source.Enabled = IsOn(GameConfiguration.gameMusicKey) && IsOn(GameConfiguration.gameSoundKey);
    }

    /// <summary>0 is on; anything else is off.</summary>
    private static bool IsOn(string key) => GameConfiguration.GetIntegerGameKeyValue(key) == 0;

    private static void Toggle(string key) => GameConfiguration.SetIntegerGameKeyValue(key, IsOn(key) ? 1 : 0);

    private static void Show(Button? button, Texture2D? picture)
    {
        if (button?.TargetGraphic is { } image) image.Texture = picture;
    }
}
