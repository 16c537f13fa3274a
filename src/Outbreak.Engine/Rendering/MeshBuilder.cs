using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

/// <summary>
/// Merges placed copies of meshes into one mesh (props, buildings, street blocks): one upload and one draw
/// instead of hundreds. Parts keep their own UVs (optionally scaled for tiling) and can be tinted through
/// vertex colours. Mirroring transforms (negative scale) keep their faces pointing out.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private bool anyColour;

    public int VertexCount => vertices.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Adds <paramref name="part"/> carried through <paramref name="transform"/> (row-vector convention, like <see cref="Transform.LocalToWorld"/>).</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color? tint = null, Vector2? uvScale = null)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (part.Validate() is string problem) throw new ArgumentException(problem, nameof(part));
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var partNormals = part.Normals.Length == part.VertexCount ? part.Normals : Mesh.ComputeNormals(part.Vertices, part.Indices);
        var scale = uvScale ?? Vector2.One;
        var baseIndex = vertices.Count;
        if (tint is not null || part.Colors is not null) anyColour = true;
        for (var i = 0; i < part.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(part.Vertices[i], transform));
            var n = Vector3.TransformNormal(partNormals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(part.Uvs.Length == part.VertexCount ? part.Uvs[i] * scale : Vector2.Zero);
            var c = part.Colors?[i] ?? Color.White;
            colors.Add(tint is Color t ? c * t : c);
        }
        // A mirror turns counter-clockwise into clockwise; swap two corners to turn it back.
        var mirrored = transform.GetDeterminant() < 0f;
        var src = part.Indices;
        for (var t = 0; t + 2 < src.Length; t += 3)
        {
            indices.Add(baseIndex + src[t]);
            indices.Add(baseIndex + (mirrored ? src[t + 2] : src[t + 1]));
            indices.Add(baseIndex + (mirrored ? src[t + 1] : src[t + 2]));
        }
        return this;
    }

    public MeshBuilder Add(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null, Vector2? uvScale = null) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint, uvScale);

    /// <summary>An axis-aligned box; with <paramref name="worldUvs"/> its textures repeat once per unit of size.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color? tint = null, bool worldUvs = false)
    {
        if (!worldUvs) return Add(Primitives.Shared(PrimitiveType.Cube), center, Quaternion.Identity, size, tint);
        // Each face tiles by its own width and height, so do the faces apart.
        var cube = Primitives.Shared(PrimitiveType.Cube);
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
        var start = vertices.Count;
        Add(cube, m, tint);
        for (var i = 0; i < cube.VertexCount; i++)
        {
            var n = cube.Normals[i];
            var (w, h) = MathF.Abs(n.X) > 0.5f ? (size.Z, size.Y) : MathF.Abs(n.Y) > 0.5f ? (size.X, size.Z) : (size.X, size.Y);
            uvs[start + i] = cube.Uvs[i] * new Vector2(w, h);
        }
        return this;
    }

    /// <summary>
    /// A four-cornered face a-b-c-d, counter-clockwise seen from the front (a bottom-left, b bottom-right,
    /// c top-right, d top-left); the texture spans it once unless <paramref name="uvScale"/> says otherwise.
    /// </summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? tint = null, Vector2? uvScale = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = uvScale ?? Vector2.One;
        var start = vertices.Count;
        if (tint is not null) anyColour = true;
        ReadOnlySpan<Vector3> corners = [a, b, c, d];
        ReadOnlySpan<Vector2> cornerUvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        for (var i = 0; i < 4; i++)
        {
            vertices.Add(corners[i]);
            normals.Add(n);
            uvs.Add(cornerUvs[i] * s);
            colors.Add(tint ?? Color.White);
        }
        indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        return this;
    }

    /// <summary>The merged mesh; vertex colours only when some part asked for them.</summary>
    public Mesh Build(string name = "merged") => new(name)
    {
        Vertices = [.. vertices],
        Normals = [.. normals],
        Uvs = [.. uvs],
        Colors = anyColour ? [.. colors] : null,
        Indices = [.. indices],
    };

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        anyColour = false;
    }
}
