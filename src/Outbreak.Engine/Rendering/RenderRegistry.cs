using Outbreak.Engine.Core;

namespace Outbreak.Engine.Rendering;

/// <summary>
/// The enabled cameras, lights and mesh renderers of one world, in the order they were enabled, so the
/// renderer walks short lists instead of the whole hierarchy every frame.
/// </summary>
internal sealed class RenderRegistry
{
    public List<Camera> Cameras { get; } = [];

    public List<Light> Lights { get; } = [];

    public List<MeshRenderer> Renderers { get; } = [];

    public static RenderRegistry Of(World world) => world.Services.GetOrAdd<RenderRegistry>();

    public static RenderRegistry? OfCurrent() => World.HasCurrent ? Of(World.Current) : null;
}
