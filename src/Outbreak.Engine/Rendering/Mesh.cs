using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

/// <summary>
/// Triangles for the renderer: positions, normals, texture coordinates, optional vertex colours and
/// counter-clockwise (seen from the front) index triples. Backends upload it and upload again when
/// <see cref="Version"/> changes; after editing the arrays in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh : IReleasable
{
    // Process-wide: backends cache uploads by id, so an id never repeats, whichever world made the mesh.
    private static int nextId;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[]? colors;
    private Color[]? bakedLight;
    private int[] indices = [];
    private Bounds bounds;
    private bool boundsDirty = true;

    public Mesh(string name = "mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique for the life of the process; backends key their uploads by it.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>One per vertex, or empty to have the backend work them out from the triangles.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>One per vertex (0,0 is the image's top-left corner), or empty.</summary>
    public Vector2[] Uvs
    {
        get => uvs;
        set { uvs = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>One per vertex, multiplied into the material colour; null for plain white.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; MarkChanged(); }
    }

    /// <summary>
    /// One per vertex: light worked out ahead of time (lamps, lit windows) that the renderer adds to the light it
    /// works out itself, or null for none. Lights marked <see cref="Light.Baked"/> leave a mesh with it alone.
    /// </summary>
    public Color[]? BakedLight
    {
        get => bakedLight;
        set { bakedLight = value; MarkChanged(); }
    }

    /// <summary>Three per triangle, counter-clockwise when seen from the side the normal points to.</summary>
    public int[] Indices
    {
        get => indices;
        set { indices = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    public int VertexCount => vertices.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Bumped on every change; backends compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Extent of the vertices in the mesh's own space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty) RecalculateBounds();
            return bounds;
        }
    }

    public void MarkChanged()
    {
        Version++;
        boundsDirty = true;
    }

    /// <summary>Raised by <see cref="Release"/> with the mesh's id, on the caller's thread.</summary>
    public static event Action<int>? Released;

    /// <summary>
    /// Says the owner is done with the mesh, so backends free their GPU copy now instead of after it has
    /// gone undrawn for a while. The mesh keeps its data: drawing it again uploads it afresh.
    /// </summary>
    public void Release() => Released?.Invoke(Id);

    public void RecalculateBounds()
    {
        bounds = Bounds.FromPoints(vertices);
        boundsDirty = false;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that share it (hard edges need split vertices).</summary>
    public void RecalculateNormals()
    {
        normals = ComputeNormals(vertices, indices);
        Version++;
    }

    /// <summary>Null when the arrays fit together, else what is wrong with them.</summary>
    public string? Validate()
    {
        var n = vertices.Length;
        if (normals.Length != 0 && normals.Length != n) return $"mesh '{Name}': {normals.Length} normals for {n} vertices";
        if (uvs.Length != 0 && uvs.Length != n) return $"mesh '{Name}': {uvs.Length} texture coordinates for {n} vertices";
        if (colors is not null && colors.Length != n) return $"mesh '{Name}': {colors.Length} colours for {n} vertices";
        if (bakedLight is not null && bakedLight.Length != n) return $"mesh '{Name}': {bakedLight.Length} baked lights for {n} vertices";
        if (indices.Length % 3 != 0) return $"mesh '{Name}': {indices.Length} indices is not a whole number of triangles";
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)n) return $"mesh '{Name}': index {indices[i]} at {i} is outside the {n} vertices";
        for (var i = 0; i < n; i++)
            if (!Mathf.IsFinite(vertices[i]))
                return $"mesh '{Name}': vertex {i} is not a finite position";
        return null;
    }

    /// <summary>A deep copy that can be edited without touching this one.</summary>
    public Mesh Clone(string? name = null) => new(name ?? Name)
    {
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uvs = (Vector2[])uvs.Clone(),
        colors = (Color[]?)colors?.Clone(),
        bakedLight = (Color[]?)bakedLight?.Clone(),
        indices = (int[])indices.Clone(),
    };

    internal static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        var result = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            // Not normalised: the cross product's length is twice the area, which weights the mean.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (var i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        return result;
    }
}
