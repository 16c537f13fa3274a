using Outbreak.Engine.Core;

namespace Outbreak.FirstPerson;

/// <summary>
/// The framework's stock assets (effect pictures, a tube for the held weapons, the default sounds) in the
/// shared catalogue, under "fp/". Adding them builds nothing: each is made on its first get.
/// </summary>
public static class FPAssets
{
    private static readonly Assets Shared = AddTo(Assets.Shared);

    /// <summary>The shared catalogue, with the framework's assets in it.</summary>
    public static Assets Catalogue => Shared;

    /// <summary>Adds the framework's names and makers to <paramref name="assets"/>.</summary>
    public static Assets AddTo(Assets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        EffectTextures.AddTo(assets);
        ViewModelMeshes.AddTo(assets);
        FPSounds.AddTo(assets);
        ZombieSounds.AddTo(assets);
        return assets;
    }

    public static T Get<T>(string name) where T : class => Shared.Get<T>(name);
}
