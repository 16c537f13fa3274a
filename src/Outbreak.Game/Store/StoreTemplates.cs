using Outbreak.Engine.Core;


namespace Outbreak.Game.Store;

/// <summary>How both store screens fill themselves from their inactive templates.</summary>
internal static class StoreTemplates
{
    /// <summary>A named, active copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public static T Copy<T>(T template, Transform parent, string name) where T : Component
    {
        var copy = SceneObject.Instantiate(template, parent);
        copy.SceneObject.Name = name;
        copy.SceneObject.SetActive(true);
        return copy;
    }
}
