using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.Timing;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Analytics;

namespace Outbreak.Game.Ads;

/// <summary>
/// The one ad manager of the run: starts both ad networks and analytics, loads the first ads, opens the
/// menu, and serves every ad request of the game (banners, full-screen ads, the facade). Its object is
/// switched on by the consent step and survives every scene load.
/// </summary>
public sealed partial class AdsManager : Component, IZenkoInitializationListener, IZenkoLoadListener, IZenkoShowListener
{
    public const float LoadAllAdsDelay = 2f;
    public const float LoadSceneDelay = 6f;

    public AdPosition bannerPosition = AdPosition.Bottom;
    public AdPosition largeBannerPosition = AdPosition.BottomLeft;
    public bool isTestMode;
    public bool isChildDirected;
    public bool loadScene;
    public string bannerIdLow = "";
    public string bannerIdMedium = "";
    public string interId = "";
    public string rewardedId = "";
    public string appOpenId = "";
    public string largeBannerId = "";
    public string rewardedInterId = "";
    public string ZenkoId = "";
    public string zenkoInterId = "";
    public string zenkoRewardedId = "";

    internal BrivoBanner? bannerViewLow;
    internal BrivoBanner? bannerViewMed;
    internal BrivoBanner? largeBannerView;
    internal BrivoInterstitial? interstitial;
    internal BrivoRewarded? rewardedAd;
    internal BrivoAppOpen? appOpenAd;
    internal BrivoRewardedInterstitial? rewardedInterstitialAd;
    private readonly object threadLock = new();
    private readonly object threadLock1 = new();
    internal bool showAd;
    internal bool canShow;
    internal bool isShownAd;

    /// <summary>The notice shown when a rewarded ad is asked for and none is ready.</summary>
    public SceneObject? adNotP;

    internal bool lowBannerAvailable;
    internal bool mediumBannerAvailable;
    internal readonly List<Action> successCallBack = [];
    internal bool adAvailable;
    internal bool isAdShown = true;
    internal bool isReadyInter;
    internal bool isReadyRewarded;

    /// <summary>
    /// Set by the consent step when the player declined: start-up then goes on as offline (the menu after
    /// 6 s, no network started, no ad loaded), and the facade asks for nothing.
    /// </summary>
    public bool consentRefused;

    private float startedAt = -1f;

    private sealed class Shared
    {
        public AdsManager? Instance;
    }

    public static AdsManager? Instance
    {
        get => World.Service<Shared>().Instance;
        private set => World.Service<Shared>().Instance = value;
    }

    /// <summary>0..1 through the wait before the menu opens; 0 until the manager has first run.</summary>
    public float StartUpProgress => startedAt < 0f ? 0f : Mathf.Clamp01((Time.TimeSinceStart - startedAt) / LoadSceneDelay);

    /// <summary>Networks and loads stay off for this run (no network at start, or consent declined).</summary>
    internal bool AdsOff { get; private set; }

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
        if (isTestMode)
        {
            bannerIdLow = BrivoTestUnits.Banner;
            bannerIdMedium = BrivoTestUnits.Banner;
            largeBannerId = BrivoTestUnits.Banner;
            interId = BrivoTestUnits.Interstitial;
            rewardedId = BrivoTestUnits.Rewarded;
            appOpenId = BrivoTestUnits.AppOpen;
            rewardedInterId = BrivoTestUnits.RewardedInterstitial;
        }
    }

    protected override void OnStart()
    {
        startedAt = Time.TimeSinceStart;
        if (!App.IsNetworkReachable || consentRefused)
        {
            AdsOff = true;
            if (consentRefused) Log.Info("Ads stay off this run: the player declined consent.");
            Invoke(nameof(LoadScene), LoadSceneDelay);
            return;
        }
        InitializeSDKs();
    }

    protected override void OnUpdate()
    {
        lock (threadLock)
        {
            if (showAd && canShow && !isShownAd)
            {
                showAd = false;
                canShow = false;
                ShowAppOpenAd();
                isShownAd = true;
            }
        }
        lock (threadLock1)
        {
            if (Scenes.Active.BuildIndex == 0) canShow = true;
        }
    }

    protected override void OnDestroy()
    {
        AppStateNotifier.AppStateChanged -= OnAppStateChanged;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void InitializeSDKs()
    {
        Brivo.Initialize(static _ => { });
        if (isChildDirected)
        {
            var configuration = new RequestConfiguration { MaxAdContentRating = MaxAdContentRating.G };
            Brivo.SetRequestConfiguration(configuration);
        }
        AnalyticsService.Initialize();
        Zenko.Initialize(ZenkoId, isTestMode, this);
        Invoke(nameof(LoadAllAds), LoadAllAdsDelay);
        Invoke(nameof(LoadScene), LoadSceneDelay);
    }

    private void LoadAllAds()
    {
        RequestBannerMedium();
        RequestLargeBanner();
        LoadBrivoRewardedVideo();
        LoadZenkoRewarded();
        LoadAppOpenAd();
        AppStateNotifier.AppStateChanged += OnAppStateChanged;
    }

    private void LoadScene()
    {
        if (loadScene) Scenes.Load(1);
    }

    public void OnInitializationComplete() => Log.Info("Zenko Ads initialization complete.");

    public void OnInitializationFailed(ZenkoInitializationError error, string message) =>
        Log.Info("Zenko Ads Initialization Failed: " + error + " - " + message);
}
