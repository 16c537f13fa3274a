using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Options.Screens;
using Outbreak.Game.Ui;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Menu;

/// <summary>
/// The menu's settings screen. Music mutes the menu theme; sound switches the scene's listener off, which
/// silences the whole menu; ad privacy shows the consent form again; done goes back to the screen it was
/// opened from.
/// </summary>
public sealed class UISetting : SettingsPanel
{
    /// <summary>The object carrying the menu's music source and the scene's listener.</summary>
    public const string MainSoundObjectName = "MainSound";

    public Button? btn_AdPrivacy;

    /// <summary>The ad privacy row's hint: the stored answer, and whether it waits for the next launch.</summary>
    public Label? txt_AdPrivacy;

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_AdPrivacy?.OnClick.AddListener(OnAdPrivacy);
    }

    protected override void OnStart()
    {
        base.OnStart();
        ShowAdPrivacy();
    }

    public void OnAdPrivacy()
    {
        GameConfiguration.PlayButtonSound();
        ConsentManagementSystem.ReviewConsent(ShowAdPrivacy);
    }

    /// <summary>What the ad privacy row says for an answer, given the one this run started with.</summary>
    public static string AdPrivacyHint(string? answer, string? launchAnswer)
    {
        var hint = answer switch
        {
            ConsentInformation.Accepted => "Ads allowed",
            ConsentInformation.Declined => "Ads declined",
            _ => "Not chosen yet",
        };
        return answer is not null && answer != launchAnswer ? hint + " from the next launch" : hint;
    }

    private void ShowAdPrivacy()
    {
        if (txt_AdPrivacy is not null) txt_AdPrivacy.Text = AdPrivacyHint(ConsentInformation.Answer, ConsentManagementSystem.LaunchAnswer);
    }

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
