/*
 * Checks where a text label lands on the screen, how large it is drawn and when it is hidden. The
 * constructor sets up one world and one camera, and the Label and Box helpers add labels and
 * obstacles to that world. Most cases then call TryGetScreenPlacement, which answers whether the
 * label shows and gives its centre and height in pixels. Other tests cover the scale the camera
 * reports, the registry of live labels and the values the setters accept.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Engine.Tests.Rendering;

public sealed class TextMeshTests : IDisposable
{
    private static readonly Vector2 Window = new(1280, 720);
    private readonly World world = new();
    private readonly Camera camera;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the camera's
    /// object is created. With the eye at z = 10 and Far at 50, the view ends at z = -40.
    /// </summary>
    public TextMeshTests()
    {
        // Eye at z = 10 looking down -Z; labels go at the origin unless a case moves them.
        var o = new SceneObject("cam");
        camera = o.AddComponent<Camera>();
        o.Transform.Position = new Vector3(0, 1, 10);
        o.Transform.LookAt(new Vector3(0, 1, 0));
        camera.Far = 50;
    }

    public void Dispose() => world.Dispose();

    private static TextMesh Label(Vector3 at, string text = "hello", SceneObject? parent = null)
    {
        var o = new SceneObject("label", parent?.Transform);
        o.Transform.Position = at;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        return t;
    }

    private static BoxCollider Box(Vector3 at, int layer = 0, SceneObject? parent = null)
    {
        var o = new SceneObject("box", parent?.Transform) { Layer = layer };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        // The box is 2 wide, 2 high and 0.5 deep, so its faces lie 0.25 in front of and behind its
        // centre.
        box.Size = new Vector3(2, 2, 0.5f);
        return box;
    }

    [Theory]
    [InlineData(60, 2)]
    [InlineData(60, 17)]
    [InlineData(90, 5)]
    [InlineData(30, 0.5)]
    public void Pixels_per_unit_match_the_projected_height_of_a_unit(float fov, float depth)
    {
        camera.FieldOfView = fov;
        var centre = new Vector3(0, 1, 10 - depth);
        // Projects the two ends of a one-unit vertical line centred on the view axis. Screen Y
        // grows downwards, so the bottom minus the top gives a positive height.
        var top = camera.WorldToScreenPoint(centre + new Vector3(0, 0.5f, 0), Window)!.Value;
        var bottom = camera.WorldToScreenPoint(centre - new Vector3(0, 0.5f, 0), Window)!.Value;
        Assert.Equal(bottom.Y - top.Y, camera.PixelsPerUnitAt(centre, Window), 1);
        // Scale depends on depth along the view axis only, not on where the point sits across the view.
        Assert.Equal(camera.PixelsPerUnitAt(centre, Window), camera.PixelsPerUnitAt(centre + new Vector3(depth * 0.4f, -depth * 0.2f, 0), Window), 3);
    }

    [Theory]
    [InlineData(0, 1, 11)]      // behind the eye
    [InlineData(0, 1, 10)]      // at the eye
    [InlineData(5, 1, 10.01)]   // beside the eye, not in front of the near plane
    public void Points_not_in_front_have_no_scale(float x, float y, float z) =>
        Assert.Equal(0f, camera.PixelsPerUnitAt(new Vector3(x, y, z), Window));

    [Fact]
    public void A_visible_label_is_centred_on_its_projection_and_shrinks_with_distance()
    {
        var near = Label(new Vector3(1, 2, 5));
        var far = Label(new Vector3(1, 2, 0));
        near.CharacterSize = far.CharacterSize = 0.5f;

        Assert.True(near.TryGetScreenPlacement(camera, Window, out var centre, out var nearHeight));
        Assert.Equal(camera.WorldToScreenPoint(near.Transform.Position, Window)!.Value, centre);
        Assert.Equal(0.5f * camera.PixelsPerUnitAt(near.Transform.Position, Window), nearHeight, 3);

        Assert.True(far.TryGetScreenPlacement(camera, Window, out _, out var farHeight));
        // The near label is 5 units from the eye and the far one 10, so the far one is half as
        // tall.
        Assert.Equal(nearHeight / 2f, farHeight, 2);
    }

    [Fact]
    public void A_prefix_is_drawn_before_the_text_which_stays_the_plain_value_and_alone_draws_nothing()
    {
        var label = Label(new Vector3(0, 1, 0), "24");
        label.Prefix = "+$";
        Assert.Equal(("24", "+$24"), (label.Text, label.ShownText));
        label.Text = "130";
        Assert.Equal("+$130", label.ShownText);
        label.Prefix = "";
        Assert.Equal("130", label.ShownText);

        label.Prefix = "+$";
        label.Text = "";
        // Emptiness is judged by Text alone. The prefix would still give "+$" to draw, yet the
        // label stays hidden.
        Assert.False(label.TryGetScreenPlacement(camera, Window, out _, out _));
    }

    /// <summary>
    /// These names must match the switch below. A name without a case changes nothing, so the label
    /// stays visible and the test fails.
    /// </summary>
    public static TheoryData<string> HiddenCases => new()
    {
        "disabled", "inactive object", "empty text", "zero size", "transparent", "behind camera", "past far plane",
        "layer not culled in", "wall in between", "camera disabled",
    };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void Labels_hide_when_they_should_not_be_seen(string situation)
    {
        var label = Label(Vector3.Zero);
        // The label must show before the change, otherwise a case could pass because the label was
        // hidden for some other reason.
        Assert.True(label.TryGetScreenPlacement(camera, Window, out _, out _));
        switch (situation)
        {
            case "disabled": label.Enabled = false; break;
            case "inactive object": label.SceneObject.SetActive(false); break;
            case "empty text": label.Text = ""; break;
            // NaN fails ordinary comparisons such as "less than or equal to zero", so it is a
            // harder case than a plain 0.
            case "zero size": label.CharacterSize = float.NaN; break;
            case "transparent": label.Color = new Color(1, 1, 1, 0); break;
            case "behind camera": label.Transform.Position = new Vector3(0, 1, 12); break;
            // That is 55 units from the eye, beyond the far distance of 50.
            case "past far plane": label.Transform.Position = new Vector3(0, 1, -45); break;
            // Clears bit 7 of the mask and moves the label to layer 7, leaving the other layers
            // visible.
            case "layer not culled in": camera.CullingMask = ~(1 << 7); label.SceneObject.Layer = 7; break;
            // The line from the eye at (0, 1, 10) to the label at the origin passes through (0,
            // 0.5, 5), the centre of this box.
            case "wall in between": Box(new Vector3(0, 0.5f, 5)); break;
            case "camera disabled": camera.Enabled = false; break;
        }
        Assert.False(label.TryGetScreenPlacement(camera, Window, out _, out _));
    }

    [Fact]
    public void Colliders_of_its_own_tree_raycast_ignored_layers_and_surfaces_it_rests_on_do_not_hide_it()
    {
        var zombie = new SceneObject("zombie");
        zombie.Transform.Position = new Vector3(0, 0, 0.5f);
        // The collider fills z from 0 to 1, right in front of the label, so it would hide the
        // label if it were not in the label's own tree.
        zombie.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 1);        // the parent the label floats in
        var label = Label(Vector3.Zero, parent: zombie);
        label.SceneObject.AddComponent<BoxCollider>();                         // its own
        Box(new Vector3(0, 0, 0.2f), parent: label.SceneObject);               // a child
        Box(new Vector3(0, 1, 4), Physics.IgnoreRaycastLayer);                 // in the way, but not raycast
        Box(new Vector3(0, 0, -0.23f));                                        // a wall it sinks 2 cm into
        Assert.True(label.TryGetScreenPlacement(camera, Window, out _, out _));

        // Anything else in the way still counts.
        Box(new Vector3(0, 1, 3));
        // At z = 3 the line of sight is at y = 0.3, inside this box, which covers y from 0 to 2.
        // It shows that the earlier boxes were ignored for their own reasons and that the test for
        // obstacles does run.
        Assert.False(label.TryGetScreenPlacement(camera, Window, out _, out _));
    }

    [Fact]
    public void Only_enabled_labels_are_registered_for_drawing()
    {
        var a = Label(Vector3.Zero);
        var b = Label(Vector3.One);
        // Held across the changes below, so the list has to follow them by itself.
        var live = TextMeshRegistry.Of(world).Labels;
        Assert.Equal([a, b], live);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Empty(live);

        b.SceneObject.SetActive(true);
        // This label is already disabled and off the list. Destroying it must leave the other
        // entry alone.
        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.Equal([b], live);
    }

    [Fact]
    public void Bad_values_fall_back_instead_of_breaking_the_draw()
    {
        var label = Label(Vector3.Zero);
        // The null-forgiving mark silences the compiler, so null reaches the setter, which must
        // store an empty string.
        label.Text = null!;
        Assert.Equal("", label.Text);
        label.CharacterSize = -1f;
        Assert.Equal(0f, label.CharacterSize);
        label.CharacterSize = float.PositiveInfinity;
        Assert.Equal(0f, label.CharacterSize);
    }
}
