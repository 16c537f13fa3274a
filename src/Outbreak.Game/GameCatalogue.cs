using Outbreak.Engine.Core;
using Outbreak.Game.Art;
using Outbreak.Game.Level.City;
using Outbreak.Game.Level.Hud;

namespace Outbreak.Game;

/// <summary>
/// Every name the game has in the shared catalogue: the art's, there from the start, and each feature's own (the
/// city's, the mission HUD's), which join on the feature's first get. The entry lists them all, for the warm-up
/// and for the test that builds every one.
/// </summary>
public static class GameCatalogue
{
    private static readonly Assets All = JoinEveryFeature();

    /// <summary>The shared catalogue, with the framework's, the art's and every feature's names in it.</summary>
    public static Assets Shared => All;

    /// <summary>Adds every name the game has, with its maker, to <paramref name="assets"/>.</summary>
    public static Assets AddTo(Assets assets)
    {
        GameAssets.AddTo(assets);
        CityWorks.OwnAssets.AddTo(assets);
        HudPictures.OwnAssets.AddTo(assets);
        return assets;
    }

    private static Assets JoinEveryFeature()
    {
        _ = CityWorks.OwnAssets.Shared;
        _ = HudPictures.OwnAssets.Shared;
        return GameAssets.Catalogue;
    }
}
