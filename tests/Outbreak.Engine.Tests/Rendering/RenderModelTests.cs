/*
 * Covers bounds arithmetic, fog settings, the list of live renderers and generated textures. The
 * bounds and texture tests are plain calculations. The settings and registry tests each own a
 * World, which scene objects join on creation and which is disposed after the test. Expected
 * values are worked out by hand from the inputs, or compared between two runs or two places in a
 * picture.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.SceneManagement;
using static Outbreak.Engine.Tests.Rendering.MeshGeometry;

namespace Outbreak.Engine.Tests.Rendering;

public class BoundsTests
{
    [Fact]
    public void A_turned_box_grows_to_hold_its_corners()
    {
        // The rotation applies first and the translation second. Turned by 45 degrees, a corner at
        // (0.5, 0.5) in X and Z lies sqrt(0.5), about 0.707, along an axis, while Y keeps its 0.5.
        var b = new Bounds(Vector3.Zero, new Vector3(0.5f)).Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(1, 2, 3));
        Near(new Vector3(1, 2, 3), b.Center);
        Near(new Vector3(MathF.Sqrt(0.5f), 0.5f, MathF.Sqrt(0.5f)), b.Extents);
    }

    [Theory]
    [InlineData(0, 0, 5, 0, 0, -1, true, 4)]
    [InlineData(0, 0, 0.5, 0, 0, -1, true, 0)]     // starts inside
    [InlineData(0, 0, 5, 0, 0, 1, false, 0)]       // points away
    [InlineData(3, 0, 5, 0, 0, -1, false, 0)]      // passes beside
    [InlineData(0, 5, 0, 0, -1, 0, true, 4)]
    public void Rays_hit_boxes_at_the_near_face(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        // The second argument is the half size, so the box runs from -1 to 1. A ray starting at z
        // = 5 along -Z meets the face at z = 1 after 4 units.
        var box = new Bounds(Vector3.Zero, Vector3.One);
        Assert.Equal(hit, box.IntersectRay(new Ray(new(ox, oy, oz), new(dx, dy, dz)), out var d));
        if (hit) Assert.Equal(distance, d, 4);
    }
}

public sealed class RenderSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no settings carry over from
    /// one case to the next.
    /// </summary>
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Each_scene_starts_with_its_own_settings()
    {
        // The scene's own setup writes to Current, so the new settings must be in place before the
        // setup runs.
        world.Scenes.Register(1, "foggy", () => RenderSettings.Current.FogEnabled = true);
        world.Scenes.Register(2, "clear", () => { });
        world.Scenes.SwitchNow(1);
        Assert.True(RenderSettings.Current.FogEnabled);
        Assert.Same(RenderSettings.Current, RenderSettings.For(world));

        world.Scenes.SwitchNow(2);
        // The second scene sets nothing, so fog being off shows that it did not inherit the first
        // scene's settings.
        Assert.False(RenderSettings.Current.FogEnabled);
    }

    [Theory]
    [InlineData(FogMode.Linear, 55f, 0.5f)]
    [InlineData(FogMode.Linear, 5f, 1f)]
    [InlineData(FogMode.Linear, 200f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.36788f)]       // e^-1 at 1/density
    [InlineData(FogMode.ExponentialSquared, 50f, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 25f, 0.7788f)] // e^-0.25
    public void Fog_visibility_by_mode(FogMode mode, float distance, float visible)
    {
        var s = new RenderSettings { FogEnabled = true, FogMode = mode, FogDensity = 0.02f, FogStart = 10, FogEnd = 100 };
        // Linear fog at 55 gives (100 - 55) / (100 - 10) = 0.5. For the squared mode at 25,
        // density times distance is 0.5, and its square gives e^-0.25.
        Assert.Equal(visible, s.FogVisibility(distance), 3);
        // Here FogEnabled keeps its default, and visibility must stay whole in each mode.
        Assert.Equal(1f, new RenderSettings { FogMode = mode }.FogVisibility(distance));
    }

    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    public void Past_the_full_fog_distance_nothing_shows(FogMode mode)
    {
        var s = new RenderSettings { FogEnabled = true, FogMode = mode, FogDensity = 0.05f, FogStart = 5, FogEnd = 60 };
        var full = s.FullFogDistance;
        Assert.True(float.IsFinite(full));
        // The full distance is where visibility falls below 1/255. For the exponential mode at
        // density 0.05 that is ln(255) / 0.05, about 111. The two factors test just past that
        // point and clearly before it, so a distance that is far too large fails as well.
        Assert.True(s.FogVisibility(full * 1.001f) < 1f / 255f);
        Assert.True(s.FogVisibility(full * 0.9f) > 1f / 255f);
        Assert.True(float.IsPositiveInfinity(new RenderSettings().FullFogDistance));
    }
}

public sealed class RendererRegistryTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Renderers_are_listed_while_enabled_and_active()
    {
        var o = new SceneObject("thing");
        var r = o.AddComponent<MeshRenderer>();
        // Fetched once and read again after each change, so the list has to be a live view and not
        // a snapshot.
        var renderers = RenderRegistry.Of(world).Renderers;
        Assert.Equal([r], renderers);

        r.Enabled = false;
        Assert.Empty(renderers);
        r.Enabled = true;
        o.SetActive(false);
        Assert.Empty(renderers);
        o.SetActive(true);
        // Copied while the object is active and its renderer enabled, so the copy registers at
        // once and follows the first in the list.
        var copy = SceneObject.Instantiate(o);
        Assert.Equal(2, renderers.Count);
        Assert.Same(copy.GetComponent<MeshRenderer>(), renderers[1]);

        SceneObject.DestroyImmediate(o);
        Assert.Equal([copy.GetComponent<MeshRenderer>()!], renderers);
    }

    [Fact]
    public void World_bounds_follow_the_object()
    {
        var o = new SceneObject("box");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveType.Cube);
        o.Transform.Position = new Vector3(0, 3, 0);
        o.Transform.LocalScale = new Vector3(2, 4, 2);
        // The unit cube scaled by (2, 4, 2) has half sizes (1, 2, 1). Around (0, 3, 0) that gives
        // Y from 1 to 5.
        Near(new Vector3(-1, 1, -1), r.WorldBounds.Min);
        Near(new Vector3(1, 5, 1), r.WorldBounds.Max);
    }
}

public class ProceduralTextureTests
{
    public static TheoryData<string, Func<int, Texture2D>> Makers => new()
    {
        { "noise", seed => ProceduralTextures.Noise(64, Color.Black, Color.White, seed) },
        { "bricks", seed => ProceduralTextures.Bricks(64, seed: seed) },
        { "windows", seed => ProceduralTextures.Windows(64, seed: seed, litChance: 0.5f) },
        { "asphalt", seed => ProceduralTextures.Asphalt(64, seed, centreLine: true) },
    };

    [Theory]
    [MemberData(nameof(Makers))]
    public void Same_seed_same_picture_other_seed_other_picture(string _, Func<int, Texture2D> make)
    {
        var a = make(3);
        Assert.Equal(a.Pixels, make(3).Pixels);
        Assert.NotEqual(a.Pixels, make(4).Pixels);
        Assert.True(a.Repeat);
        // Pixels take four bytes each with alpha last, so index i * 4 + 3 reads the alpha, which
        // must be fully opaque.
        Assert.All(Enumerable.Range(0, a.Width * a.Height), i => Assert.Equal(255, a.Pixels[i * 4 + 3]));
    }

    [Fact]
    public void Noise_wraps_without_a_seam()
    {
        var t = ProceduralTextures.Noise(64, Color.Black, Color.White, 9, frequency: 4, octaves: 1);
        float Jump(int x0, int y0, int x1, int y1) => MathF.Abs(t.GetPixel(x0, y0).R - t.GetPixel(x1, y1).R);
        var seam = 0f;
        var inside = 0f;
        for (var i = 0; i < 64; i++)
        {
            // Compares the last column with the first and the last row with the first, as they
            // meet when the texture repeats. The next line takes the same step across the middle,
            // as a measure of the noise's normal change.
            seam = MathF.Max(seam, MathF.Max(Jump(63, i, 0, i), Jump(i, 63, i, 0)));
            inside = MathF.Max(inside, MathF.Max(Jump(31, i, 32, i), Jump(i, 31, i, 32)));
        }
        Assert.True(seam <= inside * 2f + 0.01f, $"seam step {seam}, inner step {inside}");
    }

    [Fact]
    public void Checker_alternates_cells_and_bad_sizes_are_refused()
    {
        var t = ProceduralTextures.Checker(16, 2, Color.White, Color.Black);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        // Two cells across 16 pixels are 8 pixels wide, so (8, 0) starts the second cell, and (8,
        // 8) lies diagonally from the first and shares its colour.
        Assert.Equal(Color.Black, t.GetPixel(8, 0));
        Assert.Equal(Color.White, t.GetPixel(8, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralTextures.Checker(0));
        // Seventeen cells do not fit into 16 pixels.
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralTextures.Checker(16, 17));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralTextures.Bricks(64, rows: 0));
    }
}
