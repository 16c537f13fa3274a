using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Ads;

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
        manager.bannerPosition = AdPosition.Bottom;
        manager.largeBannerPosition = AdPosition.BottomLeft;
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

    private static readonly Color NoticeEdge = Palette.Amber;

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
            .AddLabel(AdsManager.NoAdText, 32, TextAlign.MiddleCenter, Palette.Ink);
        var notice = panel.SceneObject.AddComponent<AdNotice>();
        notice.title = title;
        notice.message = message;
        panel.AddButton(notice.Close);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
