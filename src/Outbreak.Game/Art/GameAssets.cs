using Outbreak.FirstPerson;

namespace Outbreak.Game.Art;

/// <summary>
/// The game's pictures, materials, meshes and sounds in the shared catalogue, next to the framework's.
/// Each feature's art lists its own names and makers; adding them builds nothing, so start-up pays only
/// for what a screen shows.
/// </summary>
public static class GameAssets
{
    private static readonly Assets Shared = AddTo(FPAssets.Catalogue);

    /// <summary>The shared catalogue, with the framework's assets and the game's in it.</summary>
    public static Assets Catalogue => Shared;

    /// <summary>Adds the game's names and makers to <paramref name="assets"/>.</summary>
    public static Assets AddTo(Assets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        HudArt.AddTo(assets);
        MenuArt.AddTo(assets);
        MenuIcons.AddTo(assets);
        PropIcons.AddTo(assets);
        CutsceneArt.AddTo(assets);
        CityArt.AddTo(assets);
        CityWorks.AddTo(assets);
        PropArt.AddTo(assets);
        Sounds.AddTo(assets);
        FeelSounds.AddTo(assets);
        PaceSounds.AddTo(assets);
        Outbreak.Game.Level.Hud.HudPictures.AddTo(assets);
        return assets;
    }

    public static T Get<T>(string name) where T : class => Shared.Get<T>(name);
}
