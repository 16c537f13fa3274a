using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

/// <summary>
/// How a mesh's surface looks: colour times texture times vertex colour, lit by the scene's lights
/// unless <see cref="Unlit"/>, plus a self-lit <see cref="Emission"/>. Shared by reference; <see cref="Clone"/>
/// before changing one object's look alone.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, Texture2D? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; } = "material";

    public Color Color { get; set; } = Color.White;

    public Texture2D? Texture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's UV square (the texture then wraps).</summary>
    public Vector2 TextureTiling { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off itself: added after lighting, still fogged. Black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// A glow along the outline, strongest where the surface turns away from the eye, so a dark shape reads
    /// against a dark background (added like <see cref="Emission"/>). Black for none.
    /// </summary>
    public Color Rim { get; set; } = Color.Black;

    /// <summary>Colour as is, without lights (signs, screens, muzzle flashes).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by alpha and drawn after the opaque meshes, furthest first, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides of each face are drawn (leaves, flat signs, cloth).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Opaque pixels whose alpha is below this are cut out (fences, foliage); 0 keeps them all.</summary>
    public float AlphaCutoff { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material({Name})";
}
