using Outbreak.Engine;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Ads;

/// <summary>
/// The first scene (build index 0): the configuration store, the consent step, the inactive "ads" object
/// that carries the ad manager, and a start screen with the title and a progress bar while the ad manager's
/// wait before the menu passes.
/// </summary>
public static class FirstScene
{
    public const string GameTitle = "OUTBREAK FORMULA";

    public static void Build()
    {
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();
        SceneKit.AddListener();
        AdsSetup.AddServices();

        var canvas = SceneKit.AddCanvas("StartCanvas");
        SceneKit.AddBackground(canvas);
        var root = canvas.RectTransform!;
        SceneKit.AddTitle(root, GameTitle, 300, 150);
        UiFactory.CreateChild(root, "Tagline").Place(AnchorPreset.TopCenter, 0, 500, 1400, 60)
            .AddLabel("Find the four chemicals. Reach the lab. Upload the formula.", 40, TextAlign.MiddleCenter, MenuArt.Ink);

        var bar = UiFactory.CreateChild(root, "ProgressBar").Place(AnchorPreset.BottomCenter, 0, -160, 900, 26);
        bar.AddImage(new Color(0, 0, 0, 0.6f)).CornerRadius = 13;
        var fill = UiFactory.CreateChild(bar, "Fill").SetAnchorsStretch(4, 4, 4, 4).AddImage(MenuArt.Toxic);
        fill.CornerRadius = 9;
        fill.FillAmount = 0f;
        var text = UiFactory.CreateChild(root, "ProgressText").Place(AnchorPreset.BottomCenter, 0, -200, 900, 44)
            .AddLabel("", 30, TextAlign.MiddleCenter, MenuArt.Muted);

        var ads = AdsSetup.CreateAdsObject(loadScene: true);
        var start = new SceneObject("StartScreen").AddComponent<StartScreen>();
        start.progressFill = fill;
        start.progressText = text;
        new SceneObject("ConsentManagementSystem").AddComponent<ConsentManagementSystem>().ads = ads;
    }
}

/// <summary>The start screen's progress: the consent step first, then the ad manager's wait before the menu.</summary>
internal sealed class StartScreen : Component
{
    public Image? progressFill;
    public Label? progressText;

    protected override void OnUpdate()
    {
        var manager = AdsManager.Instance;
        var k = manager is null ? 0f : manager.StartUpProgress;
        if (progressFill is not null) progressFill.FillAmount = k;
        if (progressText is null) return;
        progressText.Text = ConsentForm.IsShowing ? "Waiting for your privacy choice"
            : manager is null ? "Checking your privacy choice"
            : k >= 1f ? "Ready"
            : (manager.AdsOff ? "Starting without ads " : "Starting ") + (int)(k * 100) + "%";
    }
}

/// <summary>The ad layer's scene content, shared by the first scene and the ad test screen.</summary>
internal static class AdsSetup
{
    public const int NoticeSortOrder = 20000;

    /// <summary>The simulated networks' scene settings and the name the consent form speaks of.</summary>
    public static void AddServices()
    {
        new SceneObject("AdSimulation").AddComponent<AdSimulationSettings>();
        ConsentForm.AppName = "Outbreak Formula";
    }

    /// <summary>
    /// The "ads" object, inactive until the consent step switches it on: the ad manager with its unit
    /// settings (test mode on, so the network's own test units serve), and the notice "adNotP" on a canvas
    /// of its own that goes wherever the manager goes.
    /// </summary>
    public static SceneObject CreateAdsObject(bool loadScene)
    {
        var ads = new SceneObject("ads");
        ads.SetActive(false);
        var manager = ads.AddComponent<AdsManager>();
        manager.bannerPosition = BannerPosition.Bottom;
        manager.largeBannerPosition = BannerPosition.BottomLeft;
        manager.isTestMode = true;
        manager.isChildDirected = false;
        manager.loadScene = loadScene;
        manager.bannerIdLow = "brv-app-pub-4821937461027385/3102948576";
        manager.bannerIdMedium = "brv-app-pub-4821937461027385/7719305842";
        manager.interId = "brv-app-pub-4821937461027385/5561029384";
        manager.rewardedId = "brv-app-pub-4821937461027385/2298471650";
        manager.appOpenId = "brv-app-pub-4821937461027385/8843019275";
        manager.largeBannerId = "brv-app-pub-4821937461027385/6610485293";
        manager.rewardedInterId = "brv-app-pub-4821937461027385/9927364018";
        manager.ZenkoId = "5829104";
        manager.zenkoInterId = "Interstitial_Desktop";
        manager.zenkoRewardedId = "Rewarded_Desktop";
        manager.adNotP = BuildNotice(ads);
        return ads;
    }

    private static readonly Color NoticeEdge = Color.FromHex("#F2B233");

    private static SceneObject BuildNotice(SceneObject ads)
    {
        var canvas = UiFactory.CreateCanvas("AdNoticeCanvas", NoticeSortOrder, ads.Transform);
        var panel = canvas.CreateChild("adNotP").Place(AnchorPreset.TopCenter, 0, 140, 820, 170);
        var frame = panel.AddImage(NoticeEdge);
        frame.CornerRadius = 26;
        var body = UiFactory.CreateChild(panel, "Body").SetAnchorsStretch(3, 3, 3, 3);
        var bodyImage = body.AddImage(Color.FromHex("#141A1FF7"));
        bodyImage.CornerRadius = 23;
        bodyImage.RaycastTarget = false;
        var title = UiFactory.CreateChild(body, "Title").Place(AnchorPreset.TopCenter, 0, 22, 760, 60)
            .AddLabel(AdsManager.NoAdTitle, 44, TextAlign.MiddleCenter, NoticeEdge);
        title.Bold = true;
        var message = UiFactory.CreateChild(body, "Message").Place(AnchorPreset.BottomCenter, 0, -24, 760, 50)
            .AddLabel(AdsManager.NoAdText, 32, TextAlign.MiddleCenter, MenuArt.Ink);
        var notice = panel.SceneObject.AddComponent<AdNotice>();
        notice.title = title;
        notice.message = message;
        panel.AddButton(notice.Close);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
