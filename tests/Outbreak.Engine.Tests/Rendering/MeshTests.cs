/*
 * Checks mesh validation, change tracking, normal recalculation and cloning, then the builder that
 * merges parts into one mesh. The mesh tests start from the three-vertex triangle of Triangle() or
 * from a primitive, change it and read the result back. The builder tests chain Add calls, end
 * with Build, and compare counts, bounds, volume, colours and texture coordinates with numbers
 * worked out by hand. Winding and volume are measured with the static helpers imported from
 * MeshGeometry.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Engine.Tests.Rendering.MeshGeometry;

namespace Outbreak.Engine.Tests.Rendering;

public class MeshTests
{
    private static Mesh Triangle() => new("tri")
    {
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
        Indices = [0, 1, 2],
    };

    /// <summary>
    /// Each row holds a label, one edit to a valid triangle, and a fragment the message must
    /// contain. With three vertices the legal indices are 0 to 2, so 3 in the last place gives
    /// "index 3 at 2".
    /// </summary>
    public static TheoryData<string, Action<Mesh>, string> Broken => new()
    {
        { "normals", m => m.Normals = [Vector3.UnitZ], "1 normals for 3 vertices" },
        { "uvs", m => m.Uvs = [Vector2.Zero, Vector2.One], "2 texture coordinates" },
        { "colours", m => m.Colors = [Color.Red], "1 colours" },
        { "partial triangle", m => m.Indices = [0, 1], "not a whole number of triangles" },
        { "index", m => m.Indices = [0, 1, 3], "index 3 at 2 is outside" },
        { "negative index", m => m.Indices = [0, -1, 2], "index -1" },
        { "NaN", m => m.Vertices = [new(float.NaN, 0, 0), Vector3.One, Vector3.Zero], "vertex 0 is not a finite position" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Validate_names_what_is_wrong(string _, Action<Mesh> breakIt, string expected)
    {
        var m = Triangle();
        // The triangle must pass first, so the message below can come only from the edit.
        Assert.Null(m.Validate());
        breakIt(m);
        Assert.Contains(expected, m.Validate());
        Assert.Contains("'tri'", m.Validate());
    }

    [Fact]
    public void Changes_bump_the_version_and_refresh_the_bounds()
    {
        var m = Triangle();
        var v = m.Version;
        Near(new Vector3(0.5f, 0.5f, 0), m.Bounds.Center);

        // Writing into the array bypasses the property setter, so MarkChanged has to report the
        // edit. X now runs from 0 to 3, which moves the centre to 1.5.
        m.Vertices[1] = new Vector3(3, 0, 0);
        m.MarkChanged();
        Assert.True(m.Version > v);
        Near(new Vector3(1.5f, 0.5f, 0), m.Bounds.Center);

        v = m.Version;
        // Assigning a whole array needs no MarkChanged. Y spans 0 to 4 and Z spans -2 to 0, hence
        // the centre (0, 2, -1).
        m.Vertices = [new(0, 0, 0), new(0, 0, -2), new(0, 4, 0)];
        Assert.True(m.Version > v);
        Near(new Vector3(0, 2, -1), m.Bounds.Center);
    }

    [Fact]
    public void RecalculateNormals_gives_face_normals_on_split_vertices_and_smooth_ones_on_shared()
    {
        var cube = Primitives.Cube();
        // Copied, because a recalculation that wrote into the same array would otherwise be
        // compared with itself.
        var original = (Vector3[])cube.Normals.Clone();
        cube.RecalculateNormals();
        for (var i = 0; i < original.Length; i++) Near(original[i], cube.Normals[i]);

        // A tent: two slopes of two triangles each. A ridge corner touches two triangles of one slope and one
        // of the other, so its normal leans by that area.
        var tent = new Mesh
        {
            Vertices = [new(-1, 0, 1), new(-1, 0, -1), new(0, 1, 1), new(0, 1, -1), new(1, 0, 1), new(1, 0, -1)],
            Indices = [0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5],
        };
        tent.RecalculateNormals();
        // The cross products at vertex 2 are (-2, 2, 0) twice from the left slope and (2, 2, 0)
        // once from the right. They add up to (-2, 6, 0), the direction of (-1, 3, 0). Vertex 0
        // touches one left triangle, so it keeps that slope's own normal.
        Near(Vector3.Normalize(new Vector3(-1, 3, 0)), tent.Normals[2]);
        Near(Vector3.Normalize(new Vector3(-1, 1, 0)), tent.Normals[0]);
    }

    [Fact]
    public void Clone_is_independent()
    {
        var a = Primitives.Cube();
        var b = a.Clone("copy");
        b.Vertices[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(a.Vertices[0], b.Vertices[0]);
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal("copy", b.Name);
    }
}

public class MeshBuilderTests
{
    [Fact]
    public void Merged_parts_keep_their_triangles_and_places()
    {
        var cube = Primitives.Cube();
        var m = new MeshBuilder()
            .Add(cube, Matrix4x4.CreateTranslation(-2, 0, 0))
            .Add(cube, new Vector3(2, 1, 0), Quaternion.Identity, new Vector3(1, 3, 1))
            .Build("pair");

        Assert.Null(m.Validate());
        Assert.Equal(2 * cube.VertexCount, m.VertexCount);
        Assert.Equal(2 * cube.TriangleCount, m.TriangleCount);
        Assert.Null(m.Colors);
        // The first cube covers X -2.5 to -1.5. The second, three units tall around Y = 1, covers
        // X 1.5 to 2.5 and Y -0.5 to 2.5.
        Near(new Vector3(-2.5f, -0.5f, -0.5f), m.Bounds.Min);
        Near(new Vector3(2.5f, 2.5f, 0.5f), m.Bounds.Max);
        // The second part's triangles point at its own vertices.
        Assert.All(m.Indices[cube.Indices.Length..], i => Assert.InRange(i, cube.VertexCount, 2 * cube.VertexCount - 1));
        Assert.Equal(1f + 3f, SignedVolume(m), 3);
    }

    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, -2f, 1f)]
    [InlineData(-1f, -1f, -1f)]
    public void Mirrored_parts_still_face_out(float sx, float sy, float sz)
    {
        // The three rows have one or three negative factors, so each transform mirrors the cube
        // and reverses its winding. Unless the builder turns the triangles back, the signed volume
        // comes out negative.
        var m = new MeshBuilder().Add(Primitives.Cube(), Matrix4x4.CreateScale(sx, sy, sz)).Build();
        Assert.Equal(MathF.Abs(sx * sy * sz), SignedVolume(m), 4);
        Assert.Equal(0, WindingAgainstNormals(m));
    }

    [Fact]
    public void Normals_stay_perpendicular_to_faces_under_uneven_scale()
    {
        // Turned first, then stretched: the faces slant, and only the inverse transpose keeps normals square to them.
        var transform = Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(4, 1, 0.5f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var m = new MeshBuilder().Add(Primitives.Cube(), transform).Build();
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Normalize(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]));
            // The face vector has unit length, so a stored normal that is parallel but was not
            // rescaled to length 1 fails too.
            Assert.Equal(1f, Vector3.Dot(face, m.Normals[a]), 4);
        }
    }

    [Fact]
    public void Tints_become_vertex_colours_and_untinted_parts_white()
    {
        var m = new MeshBuilder()
            .Add(Primitives.Cube(), Matrix4x4.Identity)
            .Add(Primitives.Cube(), Matrix4x4.CreateTranslation(3, 0, 0), tint: Color.Red)
            .Build();
        Assert.NotNull(m.Colors);
        // The first colour belongs to the untinted part and the last to the tinted one. One tint
        // is enough to give the whole mesh a colour array.
        Assert.Equal(Color.White, m.Colors![0]);
        Assert.Equal(Color.Red, m.Colors[^1]);
    }

    [Fact]
    public void Uv_scale_and_world_uvs_tile_by_size()
    {
        var scaled = new MeshBuilder().Add(Primitives.Quad(), Matrix4x4.Identity, uvScale: new Vector2(3, 2)).Build();
        Assert.Equal(new Vector2(3, 2), scaled.Uvs.Aggregate(Vector2.Max));

        var box = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(4, 2, 1), worldUvs: true).Build();
        var cube = Primitives.Shared(PrimitiveType.Cube);
        for (var i = 0; i < box.VertexCount; i++)
        {
            // Relies on the box listing its vertices in the cube's order. For size (4, 2, 1), an X
            // face is 1 wide and 2 high, a Y face 4 by 1, and a Z face 4 by 2.
            var n = cube.Normals[i];
            var expected = MathF.Abs(n.X) > 0.5f ? new Vector2(1, 2) : MathF.Abs(n.Y) > 0.5f ? new Vector2(4, 1) : new Vector2(4, 2);
            Assert.Equal(cube.Uvs[i] * expected, box.Uvs[i]);
        }
    }

    [Fact]
    public void AddQuad_faces_the_side_it_winds_towards()
    {
        // The edges from the first corner are (2, 0, 0) and (2, 0, -1). Their cross product is (0,
        // 2, 0), so the quad faces up.
        var m = new MeshBuilder().AddQuad(new(0, 0, 0), new(2, 0, 0), new(2, 0, -1), new(0, 0, -1)).Build();
        Assert.All(m.Normals, n => Near(Vector3.UnitY, n));
        Assert.Equal(0, WindingAgainstNormals(m));
    }

    [Fact]
    public void A_broken_part_is_refused_with_its_problem()
    {
        var broken = new Mesh("bad") { Vertices = [Vector3.Zero], Indices = [0, 0, 5] };
        // The refusal comes from Add itself, before Build is reached.
        var ex = Assert.Throws<ArgumentException>(() => new MeshBuilder().Add(broken, Matrix4x4.Identity));
        Assert.Contains("index 5", ex.Message);
    }
}
