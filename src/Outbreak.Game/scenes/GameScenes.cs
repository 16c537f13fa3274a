using System.Numerics;
using Outbreak.Engine;
using Outbreak.Game.Art;
using Outbreak.Game.UI;

namespace Outbreak.Game.Content;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    public const int First = 0;
    public const int Menu = 1;
    public const int Level = 2;
    public const int AdTest = 3;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(First, "FirstScene", BuildFirst);
        scenes.Register(Menu, "MenuScene", MenuScene.Build);
        scenes.Register(Level, "LevelScene", () => BuildPlaceholder("The zombie city", "The streets are being barricaded. Come back soon."));
        scenes.Register(AdTest, "DemoScene", () => BuildPlaceholder("Ad test screen", "Nothing to test yet."));
    }

    /// <summary>Start-up: the title over the city while the start-up time passes, then the menu.</summary>
    private static void BuildFirst()
    {
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();
        SceneKit.AddListener();

        var canvas = SceneKit.AddCanvas("StartCanvas");
        SceneKit.AddBackground(canvas);
        var root = canvas.RectTransform!;
        SceneKit.AddTitle(root, "OUTBREAK FORMULA", 300, 150);
        UiFactory.CreateChild(root, "Tagline").Place(AnchorPreset.TopCenter, 0, 500, 1400, 60)
            .AddLabel("Find the four chemicals. Reach the lab. Upload the formula.", 40, TextAlign.MiddleCenter, MenuArt.Ink);

        var bar = UiFactory.CreateChild(root, "ProgressBar").Place(AnchorPreset.BottomCenter, 0, -160, 900, 26);
        bar.AddImage(new Color(0, 0, 0, 0.6f)).CornerRadius = 13;
        var fill = UiFactory.CreateChild(bar, "Fill").SetAnchorsStretch(4, 4, 4, 4).AddImage(MenuArt.Toxic);
        fill.CornerRadius = 9;
        fill.FillAmount = 0f;
        var text = UiFactory.CreateChild(root, "ProgressText").Place(AnchorPreset.BottomCenter, 0, -200, 900, 44)
            .AddLabel("Loading 0%", 30, TextAlign.MiddleCenter, MenuArt.Muted);

        var title = new SceneObject("TitleScreen").AddComponent<TitleScreen>();
        title.progressFill = fill;
        title.progressText = text;
    }

    private static void BuildPlaceholder(string title, string message)
    {
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();
        SceneKit.AddListener();
        var canvas = SceneKit.AddCanvas("Canvas");
        SceneKit.AddBackground(canvas);
        var root = canvas.RectTransform!;
        SceneKit.AddTitle(root, title.ToUpperInvariant(), 260, 110);
        UiFactory.CreateChild(root, "Message").Place(AnchorPreset.Center, 0, -40, 1400, 80)
            .AddLabel(message, 40, TextAlign.MiddleCenter, MenuArt.Ink);
        SceneKit.AddMenuButton(root, "btn_Back", "BACK TO MENU", new Vector2(0, 140), new Vector2(520, 110), () =>
        {
            GameConfiguration.PlayButtonSound();
            Scenes.Load(Menu);
        });
    }
}
