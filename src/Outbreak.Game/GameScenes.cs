using Outbreak.Engine.SceneManagement;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Menu;


namespace Outbreak.Game;

/// <summary>The game's scenes in build order: the entry, which knows every feature that builds one.</summary>
public static class GameScenes
{
    public const int First = SceneIndex.First;
    public const int Menu = SceneIndex.Menu;
    public const int Level = SceneIndex.Level;
    public const int AdTest = SceneIndex.AdTest;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(First, "FirstScene", FirstScene.Build);
        scenes.Register(Menu, "MenuScene", MenuScene.Build);
        scenes.Register(Level, "LevelScene", LevelScene.Build);
        scenes.Register(AdTest, "DemoScene", DemoSceneContent.Build);
    }
}
