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

    /// <summary>
    /// Metres through which <see cref="Emission"/> and <see cref="Rim"/> shine undimmed by the fog (eyes that read
    /// down a dark street); beyond, they fade into it like the surface. 0 fogs them with the surface.
    /// </summary>
    public float GlowReach { get; set; }

    /// <summary>
    /// Within <see cref="GlowReach"/> the fog turns the surface into its own colour plus this rather than into the
    /// fog alone, so a far shape stays a lighter outline against the night; up close, where the fog is thin, it adds
    /// next to nothing. Black for none.
    /// </summary>
    public Color Silhouette { get; set; } = Color.Black;

    /// <summary>
    /// The mesh's longest side is drawn at least this many pixels across however far away it is, grown about its
    /// own origin, so a small light stays a dot in the distance. Meant for unit-sized meshes (the primitives). 0 for its true size.
    /// </summary>
    public float MinPixels { get; set; }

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
