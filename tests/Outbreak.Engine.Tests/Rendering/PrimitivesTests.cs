/*
 * Checks the built-in shapes against geometry known in advance: volume, bounds, facing, texture
 * coordinates and vertex counts. Solids and flat shapes run through separate theories, since a
 * solid must have zero open area while a flat shape's open area gives its facing and size. The
 * measurements come from the static helpers in MeshGeometry. The remaining tests cover refused
 * parameters and the difference between shared and newly created meshes.
 */
using System.Numerics;
using Outbreak.Engine.Rendering;
using static Outbreak.Engine.Tests.Rendering.MeshGeometry;

namespace Outbreak.Engine.Tests.Rendering;

public class PrimitivesTests
{
    // Closed shapes: volume (with the faceting of the default segment counts) and the box they fill.
    public static TheoryData<PrimitiveType, float, Vector3> Solids => new()
    {
        { PrimitiveType.Cube, 1f, new Vector3(0.5f) },
        { PrimitiveType.Sphere, MathF.PI / 6f, new Vector3(0.5f) },
        { PrimitiveType.Cylinder, MathF.PI / 4f, new Vector3(0.5f) },
        { PrimitiveType.Cone, MathF.PI / 12f, new Vector3(0.5f) },
        // Radius 0.25, height 1: a cylinder of 0.5 plus one whole sphere.
        { PrimitiveType.Capsule, MathF.PI * 0.0625f * 0.5f + 4f / 3f * MathF.PI * 0.015625f, new Vector3(0.25f, 0.5f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_centred_unit_shapes_facing_out(PrimitiveType type, float volume, Vector3 extents)
    {
        var m = Primitives.Create(type);

        Assert.Null(m.Validate());
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        Near(Vector3.Zero, m.Bounds.Center);
        Near(extents, m.Bounds.Extents);
        // A missing cap or hole would leave its area unbalanced in this sum.
        Near(Vector3.Zero, OpenArea(m), 1e-4f);
        // Positive volume means every face winds outward; the faceting of 24 segments loses a little.
        Assert.InRange(SignedVolume(m), volume * 0.96f, volume * 1.0001f);
        Assert.Equal(0, WindingAgainstNormals(m));
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        // Normals point away from the centre line, never into the solid.
        for (var i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > -1e-5f, $"{type} vertex {i} normal {m.Normals[i]} points in at {m.Vertices[i]}");
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, 1f)]
    public void Flat_shapes_face_their_axis(PrimitiveType type, float nx, float ny, float nz)
    {
        var m = Primitives.Create(type);
        var facing = new Vector3(nx, ny, nz);

        Assert.Null(m.Validate());
        Near(Vector3.Zero, m.Bounds.Center);
        // Extents are half sizes, and a flat shape has none along its facing. For the plane, (1,
        // 1, 1) - (0, 1, 0) halves to (0.5, 0, 0.5).
        Near((Vector3.One - facing) * 0.5f, m.Bounds.Extents);
        Near(facing, Vector3.Normalize(OpenArea(m)));
        // All triangles face one way, so their area vectors add up without cancelling, and the
        // length is the area of a 1 by 1 sheet.
        Assert.Equal(1f, OpenArea(m).Length(), 4);
        Assert.Equal(0, WindingAgainstNormals(m));
        Assert.All(m.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
    }

    [Fact]
    public void Texture_top_is_up_on_a_cube_side()
    {
        // UV (0,0) is the image's top-left corner, so on a side face the small V is at the top.
        var m = Primitives.Cube();
        for (var i = 0; i < m.VertexCount; i++)
        {
            // Top and bottom faces have no upper edge to test, so only the sides go on.
            if (MathF.Abs(m.Normals[i].Y) > 0.5f) continue;
            Assert.Equal(m.Vertices[i].Y > 0 ? 0f : 1f, m.Uvs[i].Y);
        }
    }

    [Theory]
    [InlineData(1, 4, 2)]
    [InlineData(5, 36, 50)]
    public void Plane_subdivides_into_cells(int subdivisions, int vertices, int triangles)
    {
        // A plane of n by n cells has (n + 1)² vertices and 2n² triangles. For n = 5 that is 36
        // and 50.
        var m = Primitives.Plane(subdivisions);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
    }

    [Fact]
    public void Bad_shape_parameters_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Plane(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(segments: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(rings: 1));
        // Two end caps of radius 0.6 need a height of 1.2, more than the 1 given.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Capsule(radius: 0.6f, height: 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Create((PrimitiveType)99));
    }

    [Fact]
    public void Shared_meshes_are_one_instance_per_shape()
    {
        Assert.Same(Primitives.Shared(PrimitiveType.Cube), Primitives.Shared(PrimitiveType.Cube));
        // Create must not hand out the shared instance, or a caller editing its own mesh would
        // change the shape for users of the shared one.
        Assert.NotSame(Primitives.Shared(PrimitiveType.Cube), Primitives.Create(PrimitiveType.Cube));
    }
}
