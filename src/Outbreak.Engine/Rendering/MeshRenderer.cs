using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> with <see cref="Material"/> at its object's place, for cameras whose culling mask has the object's layer.</summary>
public sealed class MeshRenderer : Component
{
    private World? registeredIn;

    public Mesh? Mesh { get; set; }

    /// <summary>Null draws plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Hides the mesh without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    public int Layer => SceneObject.Layer;

    /// <summary>The mesh's box in world space (a point at the object when there is no mesh).</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnable()
    {
        registeredIn = World;
        RenderRegistry.Of(registeredIn).Renderers.Add(this);
    }

    protected override void OnDisable()
    {
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Renderers.Remove(this);
        registeredIn = null;
    }
}
