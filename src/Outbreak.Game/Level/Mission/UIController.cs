using System.Globalization;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// The level's heads-up display: balances, the player's needs as sliders, the pause panel and its
/// buttons, the fire-mode toggle with the on-screen shoot button, the head-shot banner and the
/// game-over panel. Pausing is only the time scale and the visible pause panel.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>The build index of the level scene (restart loads it again).</summary>
    public const int LevelSceneIndex = 2;

    private sealed class Shared
    {
        public UIController? Instance;
    }

    public static UIController? instance
    {
        get => World.Service<Shared>().Instance;
        set => World.Service<Shared>().Instance = value;
    }

    public SceneObject? gameFailedPanel;
    public SceneObject? pausePanel;
    public SceneObject? loadingScreen;
    public Slider? healthSlider;
    public Slider? thirstSlider;
    public Slider? hungerSlider;
    public Label? cashText;
    public Label? goldText;
    public AudioSource? bgMusic;
    public SceneObject? settingsPanel;
    public SceneObject? headShot;
    public SceneObject? objScreen;
    public SceneObject? autoShootOnBtn;
    public SceneObject? autoShootOffBtn;
    public SceneObject? shootBtn;

    /// <summary>The options panel, opened from the settings panel; it hides itself.</summary>
    public SceneObject? optionsPanel;

    /// <summary>More panels opened over the pause panel (a survival run's question before it ends); they cover it as the objectives do, and one step back closes them.</summary>
    public SceneObject?[] subPanels = [];

    /// <summary>Manual fire is stored as "YES"; any other value, or none, means auto-shoot.</summary>
    public static bool IsManualShoot => GameConfiguration.GetStringGameKeyValue(GameConfiguration.ManualShootKey) == "YES";

    protected override void OnCreate()
    {
        if (!instance.IsAlive()) instance = this;
        var manual = IsManualShoot;
        ShowFireMode(manual);
        Log.Info(manual ? "auto-shoot off" : "auto-shoot on");
        if (GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameMusicKey) != 0 && bgMusic is not null)
            bgMusic.Enabled = false;
        KillReward.Install();
    }

    protected override void OnStart() => InitStats();

    protected override void OnLateUpdate() => CoverPausePanel();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Both balance labels, straight from the store.</summary>
    public void InitStats()
    {
        var state = PlayerState.Of(World);
        cashText?.Text = state.Cash.Value.ToString(CultureInfo.InvariantCulture);
        goldText?.Text = state.Gold.Value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickPauseBtn()
    {
        GameConfiguration.PlayButtonSound();
        SetTimeScale(0f);
        // However it opens, the panel offers resume first, so one press carries on.
        pausePanel?.GetComponent<FocusScope>()?.Forget();
        pausePanel?.SetActive(true);
        RequestInterstitial();
    }

    public void OnClickResumeBtn()
    {
        GameConfiguration.PlayButtonSound();
        SetTimeScale(1f);
        pausePanel?.SetActive(false);
    }

    public void OnClickMainMenuBtn()
    {
        GameConfiguration.PlayButtonSound();
        SetTimeScale(1f);
        pausePanel?.SetActive(true);
        RequestInterstitial();
        // The loading screen's own component loads the menu once it is shown.
        loadingScreen?.SetActive(true);
        Analytics.LogEvent("Main Menu Button");
    }

    public void OnClickRestartBtn()
    {
        GameConfiguration.PlayButtonSound();
        SetTimeScale(1f);
        RequestInterstitial();
        Scenes.Load(LevelSceneIndex);
        Analytics.LogEvent("Restart Button");
    }

    public void OnClickObjBtn()
    {
        GameConfiguration.PlayButtonSound();
        objScreen?.SetActive(true);
        ObjectivesPanel()?.SetActive(true);
    }

    public void OnClickSettingsBtn()
    {
        GameConfiguration.PlayButtonSound();
        if (settingsPanel?.GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
    }

    public void OnClickAutoShootOnBtn()
    {
        GameConfiguration.PlayButtonSound();
        GameConfiguration.SetStringGameKeyValue(GameConfiguration.ManualShootKey, "NO");
        ShowFireMode(manual: false);
        Log.Info("auto-shoot on");
    }

    public void OnClickAutoShootOffBtn()
    {
        GameConfiguration.PlayButtonSound();
        GameConfiguration.SetStringGameKeyValue(GameConfiguration.ManualShootKey, "YES");
        ShowFireMode(manual: true);
        Log.Info("auto-shoot off");
    }

    /// <summary>
    /// The panel inside <see cref="objScreen"/>: the screen's object stays active all level and shows its
    /// objectives on its first child; an objScreen without the screen component is the panel itself.
    /// </summary>
    internal SceneObject? ObjectivesPanel()
    {
        if (objScreen is null || objScreen.IsDestroyed) return null;
        if (objScreen.GetComponent<ObjectiveScreen>() is null) return objScreen;
        return objScreen.Transform.Children.Count > 0 ? objScreen.Transform.Children[0].SceneObject : null;
    }

    /// <summary>The settings panel is open while its group shows (it is never deactivated).</summary>
    internal bool SettingsOpen => settingsPanel?.GetComponent<CanvasGroup>() is { Alpha: > 0f };

    internal bool OptionsOpen => optionsPanel is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The objectives or the settings panel is open over the pause panel.</summary>
    internal bool SubPanelOpen => SettingsOpen || ObjectivesPanel() is { IsDestroyed: false, ActiveInHierarchy: true } || ExtraPanelOpen;

    private bool ExtraPanelOpen
    {
        get
        {
            foreach (var p in subPanels)
                if (p is { IsDestroyed: false, ActiveInHierarchy: true }) return true;
            return false;
        }
    }

    /// <summary>Closes the panels of <see cref="subPanels"/>.</summary>
    internal void CloseSubPanels()
    {
        foreach (var p in subPanels)
            if (p is { IsDestroyed: false, ActiveSelf: true }) p.SetActive(false);
    }

    /// <summary>
    /// The pause panel steps aside while the objectives or the settings cover it, so its buttons neither show
    /// through them nor take the focus, and it is back, still open, when they close.
    /// </summary>
    private void CoverPausePanel()
    {
        if (pausePanel?.GetComponent<CanvasGroup>() is not { } group) return;
        var covered = SubPanelOpen;
        group.Alpha = covered ? 0f : 1f;
        group.BlocksRaycasts = !covered;
    }

    internal void CloseSettings()
    {
        if (settingsPanel?.GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }

    private void ShowFireMode(bool manual)
    {
        autoShootOnBtn?.SetActive(manual);
        autoShootOffBtn?.SetActive(!manual);
        shootBtn?.SetActive(manual);
    }

    private void SetTimeScale(float scale)
    {
        World.Clock.TimeScale = scale;
        Log.Info(scale == 0f ? "time scale 0" : "time scale 1");
    }

    private static void RequestInterstitial()
    {
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
    }
}
