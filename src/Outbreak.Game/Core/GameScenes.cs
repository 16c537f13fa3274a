
/*
 * Registers each scene with the given manager under a fixed index, a name and its builder.
 */
namespace Outbreak.Game.Core;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    /// <summary>
    /// SceneIndex repeats these four numbers for code that loads scenes, so change both together.
    /// </summary>
    public const int First = 0;
    public const int Menu = 1;
    public const int Level = 2;
    public const int AdTest = 3;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(First, "FirstScene", FirstScene.Build);
        scenes.Register(Menu, "MenuScene", MenuScene.Build);
        scenes.Register(Level, "LevelScene", LevelScene.Build);
        scenes.Register(AdTest, "DemoScene", DemoSceneContent.Build);
    }
}
