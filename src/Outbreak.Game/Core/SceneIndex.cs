namespace Outbreak.Game.Core;

/// <summary>The build index of each of the game's scenes, for the features that load one; the entry's scene list registers them.</summary>
public static class SceneIndex
{
    public const int First = 0;
    public const int Menu = 1;
    public const int Level = 2;
    public const int AdTest = 3;
}
