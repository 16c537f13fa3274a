using Outbreak.Engine.Core;

namespace Outbreak.Game.Art;

/// <summary>
/// A feature's own pictures, meshes and sounds (the city's, the mission HUD's) in the shared catalogue: the feature
/// lists them in an AddTo of its own, and they join the catalogue on its first get, so the art never names the
/// features that build on it.
/// </summary>
public sealed class FeatureAssets(Action<Assets> addTo)
{
    private readonly Lazy<Assets> shared = new(() =>
    {
        addTo(GameAssets.Catalogue);
        return GameAssets.Catalogue;
    });

    /// <summary>The shared catalogue, with the feature's names in it.</summary>
    public Assets Shared => shared.Value;

    /// <summary>Adds the feature's names and makers to <paramref name="assets"/>.</summary>
    public Assets AddTo(Assets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        addTo(assets);
        return assets;
    }

    public T Get<T>(string name) where T : class => Shared.Get<T>(name);
}
