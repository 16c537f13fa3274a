using Outbreak.Engine.Core;

namespace Outbreak.Engine.Rendering;

/// <summary>The render settings of a world's scenes, each scene its own, kept while the scene is loaded.</summary>
internal sealed class SceneRenderSettings
{
    // A world has two or three scenes loaded at a time, so a short list beats a table.
    private readonly List<(Scene Scene, RenderSettings Settings)> entries = [];

    public RenderSettings For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var (s, settings) in entries)
            if (ReferenceEquals(s, scene)) return settings;
        entries.RemoveAll(static e => !e.Scene.IsLoaded);
        var made = new RenderSettings();
        entries.Add((scene, made));
        return made;
    }
}
