using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Game.Ui;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;
using static Outbreak.Game.Style.Theme;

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
            .AddLabel("Find the four chemicals. Reach the lab. Upload the formula.", 40, TextAlign.MiddleCenter, Palette.Ink);

        var bar = UiFactory.CreateChild(root, "ProgressBar").Place(AnchorPreset.BottomCenter, 0, -160, 900, 26);
        bar.AddImage(new Color(0, 0, 0, 0.6f)).CornerRadius = 13;
        var fill = UiFactory.CreateChild(bar, "Fill").SetAnchorsStretch(4, 4, 4, 4).AddImage(Palette.Toxic);
        fill.CornerRadius = 9;
        fill.FillAmount = 0f;
        var text = UiFactory.CreateChild(root, "ProgressText").Place(AnchorPreset.BottomCenter, 0, -200, 900, 44)
            .AddLabel("", 30, TextAlign.MiddleCenter, Palette.Muted);

        var ads = AdsSetup.CreateAdsObject(loadScene: true);
        var start = new SceneObject("StartScreen").AddComponent<StartScreen>();
        start.progressFill = fill;
        start.progressText = text;
        new SceneObject("ConsentManagementSystem").AddComponent<ConsentManagementSystem>().ads = ads;
    }
}
