/*
 * Checks the baking of lamp light into mesh vertices on one square of ground. Two tests bake the
 * whole mesh and read vertex colours, the area covered and the vertex count; the last skips the
 * mesh and asks for the light at two points, with an occupancy map standing between them.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Game.Art;
using Outbreak.Game.Level.City;

namespace Outbreak.Game.Tests.Level.City;

public sealed class CityLightBakeTests
{
    private static readonly Vector3 Warm = new(1f, 0.8f, 0.5f);

    // A 12 m square of ground, one face.
    private static CityMesh Ground()
    {
        // The face starts at the corner (-6, 0, 6) and runs 12 m along +X and 12 m along -Z, so it
        // is centred on the origin and faces up.
        var m = new CityMesh();
        m.Face(new Vector3(-6f, 0f, 6f), Vector3.UnitX, -Vector3.UnitZ, 12f, 12f, CityArt.Paving, 0, 0, 1, 1, Color.White);
        return m;
    }

    /// <summary>
    /// Red is enough to compare, because Warm has a red of 1 and the value is then the falloff
    /// itself.
    /// </summary>
    private static float Brightest(Mesh m) => m.BakedLight!.Max(c => c.R);

    [Fact]
    public void Ground_under_a_lamp_is_cut_finer_and_brightest_under_it()
    {
        var bake = new CityLightBake([new BakedLamp(new Vector3(2f, 2.5f, 1f), Warm, 12f)], 50f, null);
        var lit = bake.Build(Ground(), "ground");

        Assert.True(lit.VertexCount > 16, $"only {lit.VertexCount} vertices");
        Assert.Null(lit.Validate());
        // A vertex right below it, with the renderer's own formula: (1 - 2.5/12)^2 of the colour.
        var best = Enumerable.Range(0, lit.VertexCount).MaxBy(i => lit.BakedLight![i].R);
        Assert.True(Vector2.Distance(new Vector2(2f, 1f), new Vector2(lit.Vertices[best].X, lit.Vertices[best].Z)) < 1e-3f);
        Assert.Equal(0.627f, Brightest(lit), 0.005f);
        // The cut face still covers the same square, seen from above.
        var area = 0f;
        for (var t = 0; t < lit.Indices.Length; t += 3)
        {
            var (a, b, c) = (lit.Vertices[lit.Indices[t]], lit.Vertices[lit.Indices[t + 1]], lit.Vertices[lit.Indices[t + 2]]);
            // The cross product points up for a triangle facing up, and its length is twice the
            // triangle's area. Summed over the mesh that has to give 12 * 12 = 144.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f, "a triangle turned over");
            area += n.Length() / 2f;
        }
        Assert.Equal(144f, area, 0.01f);
    }

    /// <summary>
    /// One lamp is behind the face; the other is 24 m from the nearest edge (x = 6) with a range of
    /// 12. Both must leave the four corners uncut.
    /// </summary>
    [Theory]
    [InlineData(2f, -5f, 1f)]   // under the ground
    [InlineData(30f, 5f, 1f)]  // out of reach
    public void A_light_that_cannot_reach_a_face_leaves_it_whole_and_dark(float x, float y, float z)
    {
        var bake = new CityLightBake([new BakedLamp(new Vector3(x, y, z), Warm, 12f)], 50f, null);
        var lit = bake.Build(Ground(), "ground");

        Assert.Equal(4, lit.VertexCount);
        Assert.Equal(0f, Brightest(lit));
    }

    [Fact]
    public void A_building_between_the_lamp_and_the_ground_shades_it()
    {
        var heights = new Occupancy(50f, 1f);
        // A block 10 m high from x = -1 to 1. The line from the lamp to (3, 0, 0) passes it at
        // heights between about 1.7 m and 0.9 m, well below its top, while (-3, 0, 0) lies on the
        // lamp's own side.
        heights.Mark(-1f, -6f, 1f, 6f, 10f);
        var lamp = new BakedLamp(new Vector3(-4f, 3f, 0f), Warm, 12f);
        var near = new List<int>();
        var bake = new CityLightBake([lamp], 50f, heights);
        // Collects the lamps for a box that holds both points, so the same list serves the two
        // LightAt calls.
        bake.Near(new Vector3(-5f, 0f, -1f), new Vector3(5f, 0f, 1f), near);

        Assert.True(bake.LightAt(new Vector3(-3f, 0f, 0f), Vector3.UnitY, near).R > 0.1f);
        Assert.Equal(0f, bake.LightAt(new Vector3(3f, 0f, 0f), Vector3.UnitY, near).R);
    }
}
