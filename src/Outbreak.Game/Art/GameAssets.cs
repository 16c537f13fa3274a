using Outbreak.Engine.Core;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Art;

/// <summary>
/// The game's pictures, materials, meshes and sounds in the shared catalogue, next to the framework's.
/// Each art file lists its own names and makers; adding them builds nothing, so start-up pays only
/// for what a screen shows. A feature with assets of its own adds them itself (<see cref="FeatureAssets"/>).
/// </summary>
public static class GameAssets
{
    private static readonly Assets Shared = AddTo(FPAssets.Catalogue);

    /// <summary>The shared catalogue, with the framework's assets and the game's in it.</summary>
    public static Assets Catalogue => Shared;

    /// <summary>Adds the art's names and makers to <paramref name="assets"/>.</summary>
    public static Assets AddTo(Assets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        HudArt.AddTo(assets);
        MenuArt.AddTo(assets);
        MenuIcons.AddTo(assets);
        PropIcons.AddTo(assets);
        CutsceneArt.AddTo(assets);
        CityArt.AddTo(assets);
        PropArt.AddTo(assets);
        Sounds.AddTo(assets);
        FeelSounds.AddTo(assets);
        PaceSounds.AddTo(assets);
        return assets;
    }

    public static T Get<T>(string name) where T : class => Shared.Get<T>(name);
}
