/*
 * Ties each scene number to a name and a build method, so other code can pass the constant to
 * Scenes.Load. Register hands the scene manager all four entries; the level's entry builds a
 * title, a message and a button that leads back to the menu.
 */
using System.Numerics;
using Outbreak.Engine;
using Outbreak.Game.Art;

namespace Outbreak.Game.Content;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    /// <summary>
    /// These numbers are what Scenes.Load takes. TitleScreen.nextScene defaults to a literal 1, so
    /// renumbering Menu means changing that default as well.
    /// </summary>
    public const int First = 0;
    public const int Menu = 1;
    public const int Level = 2;
    public const int AdTest = 3;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(First, "FirstScene", FirstScene.Build);
        scenes.Register(Menu, "MenuScene", MenuScene.Build);
        scenes.Register(Level, "LevelScene", () => BuildPlaceholder("The zombie city", "The streets are being barricaded. Come back soon."));
        scenes.Register(AdTest, "DemoScene", DemoSceneContent.Build);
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
