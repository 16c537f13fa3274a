using Outbreak.Engine.Core;
using Outbreak.Engine.Platform;
using Outbreak.Engine.UI;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Store;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Menu;

/// <summary>
/// The main screen: play (with continue-or-new when a save exists), settings, daily bonus, arsenal, exit,
/// and the outward steps (privacy policy, more games, rating, remove ads), each confirmed in a sliding popup.
/// </summary>
public sealed class UIMain : Component
{
    public const string RemoveAdsCounterKey = "ads_left_removeads";
    /// <summary>"true" once ads are gone for good; the ad manager reads the same key.</summary>
    public const string RemoveAdsKey = AdsManager.RemoveAdsKey;
    public const string SavedBeforeKey = "SavedBefore";
    public const string LoadGameSelectedKey = "LoadGameSelected";

    /// <summary>Rewarded ads to watch through the offer before ads go for good.</summary>
    public const int RemoveAdsAdsNeeded = 5;

    public const string StoreHost = "https://store.example.com";

    public Button? btn_NoAds;
    public Button? btn_PrivacyPolicy;
    public Button? btn_MoreGames;
    public Button? btn_RateUs;
    public Button? btn_Setting;
    public Button? btn_DailyBonus;
    public Button? btn_Exit;
    public Button? btn_Arsenal;
    public Button? btn_Play;
    public string link_PrivacyPolicy = "";
    public string link_MoreGames = "";
    public SceneObject? loadingGO;
    public SceneObject? moreGames;
    public SceneObject? continuePanel;

    /// <summary>The game's page in the app store.</summary>
    public static string RateLink => StoreHost + "/store/apps/details?id=" + App.Identifier;

    protected override void OnCreate()
    {
        btn_NoAds?.OnClick.AddListener(Removeads);
        btn_PrivacyPolicy?.OnClick.AddListener(OnPrivacyPolicy);
        btn_MoreGames?.OnClick.AddListener(OnMoreGame);
        btn_RateUs?.OnClick.AddListener(OnRateUs);
        btn_Setting?.OnClick.AddListener(OnSetting);
        btn_DailyBonus?.OnClick.AddListener(OnDailyBonus);
        btn_Exit?.OnClick.AddListener(OnExit);
        btn_Arsenal?.OnClick.AddListener(OnArsenal);
        btn_Play?.OnClick.AddListener(OnClickPlaySave);
        foreach (var panel in new[] { continuePanel, moreGames })
            if (panel is not null && panel.GetComponent<FocusScope>() is null) panel.AddComponent<FocusScope>();
    }

    private static UIManager Manager => UIManager.Instance!;

    private static int RemoveAdsCounter() =>
        GameConfiguration.HasKey(RemoveAdsCounterKey) ? GameConfiguration.GetIntegerGameKeyValue(RemoveAdsCounterKey) : RemoveAdsAdsNeeded;

    private void Confirm(PopupInEffects side, string title, string description, Action yes) =>
        Manager.ShowPopup(side, UIPopupType.TwoButtonPopup, title, description, PopupButton.List(("Yes", yes), ("No", OnNo)));

    /// <summary>The remove-ads offer; no click sound, and nothing once ads are gone.</summary>
    public void Removeads()
    {
        var counter = RemoveAdsCounter();
        if (counter <= 0) return;
        Confirm(PopupInEffects.Bottom, "Remove Ads", "Would you like to watch " + counter + " more ads to remove ads completely?", () =>
        {
            if (AdsManager.Instance is { } ads) ads.ShowRewarded(OnSuccessWatchedAd);
            OnNo();
        });
    }

    /// <summary>Asks first whether the player wants the remove-ads offer at all; bound in the scene where wanted.</summary>
    public void OnNoAds()
    {
        GameConfiguration.PlayButtonSound();
        Confirm(PopupInEffects.Bottom, "Confirmation", "Do you want to get rid of ads for good?", () =>
        {
            // With ads already gone the offer would not open, so the question just closes.
            if (RemoveAdsCounter() <= 0) OnNo();
            else Removeads();
        });
    }

    /// <summary>Reward callback: one rewarded ad watched through the offer.</summary>
    public void OnSuccessWatchedAd()
    {
        var counter = RemoveAdsCounter() - 1;
        GameConfiguration.SetIntegerGameKeyValue(RemoveAdsCounterKey, counter);
        if (counter == 0) GameConfiguration.SetStringGameKeyValue(RemoveAdsKey, "true");
    }

    public void OnPrivacyPolicy()
    {
        GameConfiguration.PlayButtonSound();
        Confirm(PopupInEffects.Top, "Confirmation", "Do you want to review our privacy policy?", () =>
        {
            App.OpenUrl(link_PrivacyPolicy);
            OnNo();
        });
    }

    public void OnMoreGame()
    {
        GameConfiguration.PlayButtonSound();
        Confirm(PopupInEffects.Bottom, "Confirmation", "Do you want to play more games from our store?", () =>
        {
            App.OpenUrl(link_MoreGames);
            OnNo();
        });
    }

    public void OnRateUs()
    {
        GameConfiguration.PlayButtonSound();
        Confirm(PopupInEffects.Right, "Feed Back", "Would you like to share your experience with us?", () =>
        {
            App.OpenUrl(RateLink);
            OnNo();
        });
        Analytics.LogEvent("Rate Us Button");
    }

    public void OnSetting()
    {
        GameConfiguration.PlayButtonSound();
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
        Manager.GoToScreen(UIScreenType.Settings);
    }

    public void OnDailyBonus()
    {
        GameConfiguration.PlayButtonSound();
        Manager.GoToScreen(UIScreenType.DailyBonus);
    }

    public void OnExit()
    {
        GameConfiguration.PlayButtonSound();
        if (Manager.GetActiveScreenType() != UIScreenType.Main)
        {
            Manager.GoToScreen(UIScreenType.Main);
            return;
        }
        Confirm(PopupInEffects.Left, "Confirmation", "Do you want to exit from game?", () =>
        {
            GameConfiguration.PlayButtonSound();
            App.Quit();
        });
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
        Analytics.LogEvent("Exit Button");
    }

    public void OnArsenal()
    {
        GameConfiguration.PlayButtonSound();
        if (Manager.GetActiveScreenType() == UIScreenType.Arsenal) return;
        SceneObject.FindObjectOfType<UIStore>()?.GotoCategory(0);
        Manager.GoToScreen(UIScreenType.Arsenal);
    }

    public void OnClickPlaySave()
    {
        GameConfiguration.PlayButtonSound();
        // Whatever ran last (a survival run), play is the mission.
        RunSetup.ChooseMission();
        if (GameConfiguration.GetIntegerGameKeyValue(SavedBeforeKey) == 1)
        {
            continuePanel?.SetActive(true);
            return;
        }
        OnPlay();
    }

    public void ContinueBtn()
    {
        GameConfiguration.SetIntegerGameKeyValue(LoadGameSelectedKey, 1);
        OnPlay();
    }

    public void StartNew()
    {
        GameConfiguration.SetIntegerGameKeyValue(LoadGameSelectedKey, 0);
        OnPlay();
    }

    public void OnPlay()
    {
        RunSetup.ChooseMission();
        LoadLevel();
        Analytics.LogEvent("Play Button");
    }

    /// <summary>Starts a survival run: the level loads as for play, with the survival plan.</summary>
    public void OnPlaySurvival()
    {
        RunSetup.ChooseSurvival();
        LoadLevel();
        Analytics.LogEvent("Survival Button");
    }

    /// <summary>Starts the day's challenge (scored when the day's attempt is still open): the level loads as for play.</summary>
    public void OnPlayDaily()
    {
        RunSetup.ChooseDaily(App.Today);
        LoadLevel();
        Analytics.LogEvent("Daily Challenge Button");
    }

    /// <summary>What every start shares: the loading panel (which loads the level) and the interstitial request.</summary>
    private void LoadLevel()
    {
        GameConfiguration.PlayButtonSound();
        loadingGO?.SetActive(true);
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
    }

    public void OnNo()
    {
        GameConfiguration.PlayButtonSound();
        Manager.DismissPopup();
    }

    /// <summary>Shows the missions panel, the mode select, on its list of modes with fresh bests.</summary>
    public void OnClickMoreMission()
    {
        if (moreGames?.GetComponent<CanvasGroup>() is not { } group) return;
        moreGames.GetComponent<ModeSelect>()?.Open();
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
    }

    /// <summary>Hides the missions panel at once, without a sound (a start that follows makes its own).</summary>
    public void HideMoreMission()
    {
        if (moreGames?.GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }

    /// <summary>The loading panel is on: the level is on its way and the menu takes no more steps.</summary>
    public bool IsLoading => loadingGO is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>
    /// One step back out of the continue panel or the missions panel, as their back buttons do (a view of the
    /// missions panel returns to its list first); false when neither is open.
    /// </summary>
    public bool ClosePanel()
    {
        if (continuePanel is { IsDestroyed: false, ActiveSelf: true })
        {
            GameConfiguration.PlayButtonSound();
            continuePanel.SetActive(false);
            return true;
        }
        if (moreGames?.GetComponent<CanvasGroup>() is { BlocksRaycasts: true })
        {
            GameConfiguration.PlayButtonSound();
            if (moreGames.GetComponent<ModeSelect>()?.Back() != true) HideMoreMission();
            return true;
        }
        return false;
    }
}
