/*
 * Checks when trigger calls are made, to whom and in what order. Each test starts with a trigger
 * zone reaching 1 from the origin and a ball of radius 0.5 outside it, both carrying a TriggerLog.
 * Tests then move, switch or destroy one side, step the world and compare the shared list of lines
 * in exact order.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using static Outbreak.Engine.Tests.Collision.PhysicsRig;
using P = Outbreak.Engine.Collision.Physics;

namespace Outbreak.Engine.Tests.Collision;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsRig rig = new();
    private readonly BoxCollider zone;
    private readonly SphereCollider ball;

    public TriggerTests()
    {
        // xUnit builds a new instance for each test, but the list is static and would still hold
        // lines from an earlier one.
        TriggerLog.Lines.Clear();
        zone = Box("Zone", Vector3.Zero, new Vector3(2), trigger: true);
        zone.SceneObject.AddComponent<TriggerLog>();
        ball = Sphere("Ball", new Vector3(5, 0, 0), 0.5f);
        ball.SceneObject.AddComponent<TriggerLog>();
        // Lets physics run with the two apart, so any later line comes from what the test does.
        rig.Step(2);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Places the ball directly, without passing through the points between. Running several frames
    /// gives a repeated call the chance to show up.
    /// </summary>
    private void MoveBall(float x, int frames = 4)
    {
        ball.Transform.Position = new Vector3(x, 0, 0);
        rig.Step(frames);
    }

    [Fact]
    public void Entering_is_told_once_to_both_sides_and_leaving_once()
    {
        Assert.Empty(TriggerLog.Lines);
        MoveBall(1.2f); // touching the face from outside counts
        Assert.Equal(["Zone:enter:Ball", "Ball:enter:Zone"], TriggerLog.Lines);
        MoveBall(0f);
        MoveBall(-1f);
        // Still two lines after eight more frames inside: staying in the zone, or moving within
        // it, tells nothing new.
        Assert.Equal(2, TriggerLog.Lines.Count);
        // The ball's near edge is now at -1.1, just past the zone's face at -1.
        MoveBall(-1.6f);
        Assert.Equal(["Zone:enter:Ball", "Ball:enter:Zone", "Zone:leave:Ball", "Ball:leave:Zone"], TriggerLog.Lines);
    }

    /// <summary>
    /// A destroyed or deactivated object hears nothing itself, so only the other side logs.
    /// Disabling a collider, or clearing its trigger flag, leaves both objects active, and both are
    /// told.
    /// </summary>
    [Theory]
    [InlineData("destroy ball", "Zone:leave:Ball")]
    [InlineData("deactivate ball", "Zone:leave:Ball")]
    [InlineData("disable ball collider", "Zone:leave:Ball|Ball:leave:Zone")]
    [InlineData("destroy zone", "Ball:leave:Zone")]
    [InlineData("disable zone collider", "Zone:leave:Ball|Ball:leave:Zone")]
    [InlineData("zone stops being a trigger", "Zone:leave:Ball|Ball:leave:Zone")]
    public void Ending_an_overlap_by_removing_a_side_tells_what_is_left_once(string how, string expected)
    {
        MoveBall(0f);
        // Drops the lines from entering, so only the leaving ones are compared.
        TriggerLog.Lines.Clear();
        switch (how)
        {
            case "destroy ball": SceneObject.Destroy(ball.SceneObject); break;
            case "deactivate ball": ball.SceneObject.SetActive(false); break;
            case "disable ball collider": ball.Enabled = false; break;
            case "destroy zone": SceneObject.Destroy(zone.SceneObject); break;
            case "disable zone collider": zone.Enabled = false; break;
            default: zone.IsTrigger = false; break;
        }
        rig.Step(4);
        Assert.Equal(expected.Split('|'), TriggerLog.Lines);
    }

    [Fact]
    public void Ignored_pairs_and_ignored_layer_pairs_never_meet()
    {
        P.IgnoreCollision(zone, ball);
        MoveBall(0f);
        Assert.Empty(TriggerLog.Lines);
        // Asked with the two swapped, as the order within a pair does not matter.
        Assert.True(P.GetIgnoreCollision(ball, zone));

        P.IgnoreCollision(zone, ball, false);
        // The ball has not moved: once the pair is no longer ignored, an overlap that already
        // exists counts as entering.
        rig.Step();
        Assert.Equal(["Zone:enter:Ball", "Ball:enter:Zone"], TriggerLog.Lines);

        // Ignoring the layers while inside ends the overlap.
        ball.SceneObject.Layer = 13;
        P.IgnoreLayerCollision(0, 13);
        Assert.True(P.GetIgnoreLayerCollision(13, 0));
        rig.Step();
        Assert.Equal(["Zone:enter:Ball", "Ball:enter:Zone", "Zone:leave:Ball", "Ball:leave:Zone"], TriggerLog.Lines);
    }

    [Fact]
    public void Every_enabled_component_of_both_objects_hears_it_with_the_other_collider()
    {
        zone.SceneObject.AddComponent<TriggerLog>().Tag2 = "#2";
        var off = ball.SceneObject.AddComponent<TriggerLog>();
        off.Tag2 = "#off";
        off.Enabled = false;
        MoveBall(0f);
        // The zone's logs answer in the order they were added, and the disabled one stays silent.
        Assert.Equal(["Zone:enter:Ball", "Zone#2:enter:Ball", "Ball:enter:Zone"], TriggerLog.Lines);
    }

    [Fact]
    public void Two_triggers_meet_once_and_colliders_on_the_same_mover_never_do()
    {
        ball.IsTrigger = true;
        MoveBall(0f);
        // With two triggers, either could report the meeting, yet each side must be told only
        // once.
        Assert.Equal(["Zone:enter:Ball", "Ball:enter:Zone"], TriggerLog.Lines);

        TriggerLog.Lines.Clear();
        var walker = Walker(new Vector3(20, 0, 0));
        walker.SceneObject.AddComponent<TriggerLog>();
        var reach = Box("Reach", new Vector3(20, 1, -0.5f), new Vector3(1), trigger: true);
        // The box overlaps the walker's body, so belonging to the same mover is what keeps the log
        // empty. It is attached before any step runs, or the two would meet first.
        reach.Transform.SetParent(walker.Transform);
        rig.Step(3);
        Assert.Empty(TriggerLog.Lines);
    }

    [Fact]
    public void A_walker_that_walks_into_a_volume_sets_it_off()
    {
        // Volumes meet every collider, static ones too: lift the zone off the floor to hear only the walker.
        zone.Transform.Position = new Vector3(0, 1.2f, 0);
        Floor();
        var walker = Walker(new Vector3(-6, 0, 0));
        walker.SceneObject.AddComponent<TriggerLog>();
        // 120 frames at 4 m/s take the walker from x = -6 to about 2. It is clear of the zone from
        // x = 1.4 and stops short of the ball at 5.
        for (var i = 0; i < 120; i++)
        {
            walker.SimpleMove(new Vector3(4, 0, 0));
            rig.Step();
        }
        Assert.Equal(["Zone:enter:Walker", "Walker:enter:Zone", "Zone:leave:Walker", "Walker:leave:Zone"], TriggerLog.Lines);
    }
}
