using System.Runtime.CompilerServices;

namespace Outbreak.Engine.Rendering;

/// <summary>
/// The enabled cameras, lights and mesh renderers of one world, in the order they were enabled, so the
/// renderer walks short lists instead of the whole hierarchy every frame.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> ByWorld = new();

    public List<Camera> Cameras { get; } = [];

    public List<Light> Lights { get; } = [];

    public List<MeshRenderer> Renderers { get; } = [];

    public static RenderRegistry Of(World world) => ByWorld.GetValue(world, static _ => new RenderRegistry());

    public static RenderRegistry? OfCurrent() => World.HasCurrent ? Of(World.Current) : null;
}
