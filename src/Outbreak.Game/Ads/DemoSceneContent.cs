/*
 * Build assembles the ad test screen in one pass: shared services first, then canvas and labels,
 * the buttons, and last the ads object with the consent step that switches it on. Clicks go either
 * through the DemoScene component, which also writes an earned reward into its label, or straight
 * to AdsManager.Instance. Both look the manager up at click time, so a button pressed before the
 * manager exists does nothing.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Ads;

/// <summary>
/// The ad test screen (build index 3): its own consent step and ad manager (which changes no scene), one
/// button per facade operation, named after it, the reward label "rewardedTxt" and a live status line.
/// </summary>
public static class DemoSceneContent
{
    public const string NoRewardYet = "No reward yet";

    public static void Build()
    {
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();
        SceneKit.AddListener();
        AdsSetup.AddServices();

        var canvas = SceneKit.AddCanvas("DemoCanvas");
        SceneKit.AddBackground(canvas);
        var root = canvas.RectTransform!;
        SceneKit.AddTitle(root, "AD TEST SCREEN", 40, 90);

        var demo = new SceneObject("DemoScene").AddComponent<DemoScene>();
        var rewardLabel = UiFactory.CreateChild(root, "rewardedTxt").Place(AnchorPreset.Center, 0, -70, 600, 80)
            .AddLabel(NoRewardYet, 48, TextAlign.MiddleCenter, Palette.Toxic);
        rewardLabel.Bold = true;
        demo.rewardedTxt = rewardLabel;
        var status = UiFactory.CreateChild(root, "txt_AdStatus").Place(AnchorPreset.Center, 0, 60, 600, 170)
            .AddLabel("", 28, TextAlign.UpperCenter, Palette.Ink);
        new SceneObject("AdStatus").AddComponent<AdStatusLine>().label = status;

        // The method groups bind to the demo component, so it has to exist before these arrays are
        // built. Each Name becomes the button's object name, the Caption its visible text.
        var left = new (string Name, string Caption, Action OnClick)[]
        {
            ("OnClickInter", "Interstitial", demo.OnClickInter),
            ("OnClickRewarded", "Rewarded", demo.OnClickRewarded),
            ("OnClickRewardedInter", "Rewarded interstitial", demo.OnClickRewardedInter),
            ("LoadRewardedInterstitialAd", "Load rewarded interstitial", static () => AdsManager.Instance?.LoadRewardedInterstitialAd()),
            ("OnClickMenu", "Main menu", static () => Scenes.Load(SceneIndex.Menu)),
        };
        var right = new (string Name, string Caption, Action OnClick)[]
        {
            ("ShowBannerLow", "Low banner", demo.ShowBannerLow),
            ("ShowBannerMedium", "Medium banner", demo.ShowBannerMedium),
            ("SetPosTop", "Large banner: top", () => demo.SetPos(true)),
            ("SetPosBottom", "Large banner: bottom", () => demo.SetPos(false)),
            ("HideLargeBanner", "Hide large banner", static () => AdsManager.Instance?.HideLargeBanner()),
        };
        Column(root, left, -560);
        Column(root, right, 560);

        // With loadScene false the manager stays on this screen instead of moving on to the menu.
        // The consent component needs this reference: without it the consent step would end with
        // nothing to switch on.
        var ads = AdsSetup.CreateAdsObject(loadScene: false);
        new SceneObject("ConsentManagementSystem").AddComponent<ConsentManagementSystem>().ads = ads;
    }

    private static void Column(RectTransform root, (string Name, string Caption, Action OnClick)[] buttons, float x)
    {
        // Rows are 130 apart and 100 high, leaving gaps of 30. Five buttons run from -260 to 260,
        // centred on zero; a sixth would land at 390 and unbalance the column.
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, onClick) = buttons[i];
            SceneKit.AddMenuButton(root, name, caption, new Vector2(x, -260 + i * 130), new Vector2(560, 100), onClick);
        }
    }
}
