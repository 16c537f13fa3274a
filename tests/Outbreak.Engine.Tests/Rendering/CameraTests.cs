/*
 * Checks the camera's conversions between screen and world, its choice of main camera, and its
 * culling by frustum and layer. xUnit builds a new instance for each test, so each gets its own
 * World and disposes it afterwards; the main camera test depends on that when it expects to start
 * with none. Most tests place the camera at the origin looking along -Z, which lets the expected
 * numbers be worked out by hand.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.Engine.Tests.Rendering.MeshGeometry;

namespace Outbreak.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private static readonly Vector2 Window = new(1280, 720);
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The position is set before LookAt because the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, string name = "cam")
    {
        var o = new SceneObject(name);
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void The_centre_ray_is_the_forward_axis()
    {
        // An oblique pose is used so that swapped axes or a wrong sign cannot cancel out.
        var cam = MakeCamera(new Vector3(3, 2, 1), new Vector3(-4, 0.5f, 6));
        var ray = cam.ScreenPointToRay(Window / 2f, Window);
        Near(cam.Transform.Position, ray.Origin);
        Near(cam.Transform.Forward, ray.Direction);
    }

    [Theory]
    [InlineData(640, 0, 30)]     // top edge: half the vertical field of view
    [InlineData(640, 720, 30)]
    [InlineData(0, 360, 45.74)]  // side edge: atan(tan(30°) · 16/9)
    public void Edge_rays_spread_by_the_field_of_view(float x, float y, float degrees)
    {
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        var ray = cam.ScreenPointToRay(new Vector2(x, y), Window);
        // Both vectors have unit length, so the arc cosine of their dot product is the angle
        // between them. The comparison is to one decimal place.
        var angle = MathF.Acos(Vector3.Dot(ray.Direction, cam.Transform.Forward)) * Mathf.Rad2Deg;
        Assert.Equal(degrees, angle, 1);
        // Screen y grows downwards, world y upwards.
        if (y == 0) Assert.True(ray.Direction.Y > 0);
        // Looking along -Z with Y up, the left edge of the screen lies towards negative X.
        if (x == 0) Assert.True(ray.Direction.X < 0);
    }

    [Theory]
    [InlineData(640, 360, 5)]
    [InlineData(10, 20, 2)]
    [InlineData(1200, 700, 40)]
    [InlineData(300, 650, 0.5)]
    public void WorldToScreenPoint_undoes_ScreenPointToRay(float x, float y, float distance)
    {
        var cam = MakeCamera(new Vector3(1, 5, -2), new Vector3(6, 0, -9));
        cam.FieldOfView = 75;
        // Any distance along the ray must lead back to the same pixel, so the cases range from 0.5
        // to 40 units.
        var point = cam.ScreenPointToRay(new Vector2(x, y), Window).GetPoint(distance);
        var screen = cam.WorldToScreenPoint(point, Window);
        Assert.NotNull(screen);
        Assert.Equal(x, screen!.Value.X, 2);
        Assert.Equal(y, screen.Value.Y, 2);
    }

    [Fact]
    public void Points_behind_the_camera_have_no_screen_point()
    {
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        // This point mirrors the visible one below. A bare perspective divide would put both at
        // the centre of the screen, so null is what tells them apart.
        Assert.Null(cam.WorldToScreenPoint(new Vector3(0, 0, 3), Window));
        Assert.NotNull(cam.WorldToScreenPoint(new Vector3(0, 0, -3), Window));
    }

    [Fact]
    public void Main_is_the_tagged_enabled_camera_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, -Vector3.UnitZ, "first");
        var tagged = MakeCamera(Vector3.Zero, -Vector3.UnitZ, "tagged");
        // With no tag set, the camera made first wins; the tag then outranks that order.
        Assert.Same(first, Camera.Main);

        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        // Deactivating the object rules its camera out just as disabling the component does, so
        // now neither camera qualifies.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
        SceneObject.DestroyImmediate(tagged.SceneObject);
        // The remaining camera belongs to an inactive object, so destroying the tagged one leaves
        // no candidate.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_drops_the_rest()
    {
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        cam.Far = 100;
        // With a 60° vertical field of view, the half height at depth 10 is 10 · tan(30°), about
        // 5.8, and the half width about 10.3. The boxes at y = 20 and x = 40 are therefore well
        // outside.
        var f = cam.GetFrustum(16f / 9f);
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 1), new Vector3(1.5f))));  // straddles the eye
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));      // behind
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -120), Vector3.One)));    // past far
        Assert.False(f.Intersects(new Bounds(new Vector3(40, 0, -10), Vector3.One)));    // off to the side
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 20, -10), Vector3.One)));    // above
    }

    [Fact]
    public void Culling_mask_follows_layers()
    {
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        Assert.True(cam.SeesLayer(0) && cam.SeesLayer(31));
        // Bit n of the mask stands for layer n, so 1 << 5 admits layer 5 and shuts out layer 0,
        // which the default mask let through.
        cam.CullingMask = 1 << 5;
        Assert.True(cam.SeesLayer(5));
        Assert.False(cam.SeesLayer(0));
    }
}
