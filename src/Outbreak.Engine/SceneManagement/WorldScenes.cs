using Outbreak.Engine.Core;

namespace Outbreak.Engine.SceneManagement;

/// <summary>A world's scene manager, made on first use: scenes by build index, their loading and switching.</summary>
public static class WorldScenes
{
    extension(World world)
    {
        public SceneManager Scenes => world.Services.Find<SceneManager>() ?? world.Services.Add(new SceneManager(world));
    }
}
