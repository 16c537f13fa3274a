using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

public enum LightType
{
    /// <summary>Like the sun: parallel rays along the object's forward (-Z) axis.</summary>
    Directional,

    /// <summary>A bulb at the object's position that fades out at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>
/// A light in the scene. The desktop renderer uses the first directional light and the four point lights nearest
/// the camera (for meshes with baked light, the four nearest that are not <see cref="Baked"/>).
/// </summary>
public sealed class Light : Component
{
    private World? registeredIn;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>
    /// Already part of the baked light of the static meshes it reaches (<see cref="Mesh.BakedLight"/>): the renderer
    /// lights only meshes without baked light with it, so it costs per pixel only over what moves.
    /// </summary>
    public bool Baked { get; set; }

    /// <summary>Where a directional light's rays travel.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable()
    {
        registeredIn = World;
        RenderRegistry.Of(registeredIn).Lights.Add(this);
    }

    protected override void OnDisable()
    {
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Lights.Remove(this);
        registeredIn = null;
    }
}
