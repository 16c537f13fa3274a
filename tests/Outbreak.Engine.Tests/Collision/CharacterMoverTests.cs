/*
 * Drives character movers through small physics scenes and checks where they end up. Each test
 * builds fixed boxes with the PhysicsRig helpers, moves a walker once per frame and steps the
 * world after each move. Expected positions come from the scene's geometry: the face of an
 * obstacle less the walker's radius and, where the check is tight, its skin width. SimpleMove is
 * given a speed, while Move is given the distance for that one call.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Mathematics;
using static Outbreak.Engine.Tests.Collision.PhysicsRig;

namespace Outbreak.Engine.Tests.Collision;

public sealed class CharacterMoverTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Walks at <paramref name="speed"/> with gravity for <paramref name="seconds"/>.</summary>
    private void Walk(CharacterMover m, Vector3 speed, float seconds)
    {
        // The cast drops any fraction of a frame, so float rounding can cost one move; the limits
        // in the tests leave room for that.
        for (var i = 0; i < (int)(seconds / Dt); i++)
        {
            m.SimpleMove(speed);
            rig.Step();
        }
    }

    [Fact]
    public void Stands_on_a_floor_and_falls_where_there_is_none()
    {
        Floor();
        var standing = Walker(new Vector3(0, 0.5f, 0));
        // The floor ends at x = 20, so at x = 100 nothing is underneath.
        var falling = Walker(new Vector3(100, 0.5f, 0));
        Walk(standing, Vector3.Zero, 1f);
        Walk(falling, Vector3.Zero, 1f);
        Assert.True(standing.IsGrounded);
        Assert.True((standing.CollisionFlags & CollisionFlags.Below) != 0);
        Assert.Equal(0f, standing.Transform.Position.Y, 1);
        Assert.False(falling.IsGrounded);
        // A one-second fall at 9.81 would cover about 4.9 m and reach about 9.8 m/s, so both
        // limits hold with some room.
        Assert.True(falling.Transform.Position.Y < -3f, $"fell only to {falling.Transform.Position.Y}");
        Assert.True(falling.Velocity.Y < -8f);
    }

    [Fact]
    public void Walks_into_a_wall_and_stops_at_it()
    {
        Floor();
        Box("Wall", new Vector3(3, 1.5f, 0), new Vector3(1, 3, 10));
        var m = Walker(Vector3.Zero);
        // Unhindered, this walk would cover 10 m, so the walker spends most of it pressed against
        // the wall.
        Walk(m, new Vector3(5, 0, 0), 2f);
        // Wall face at x = 2.5, minus the radius and the skin.
        Assert.Equal(2.5f - 0.4f - m.SkinWidth, m.Transform.Position.X, 2);
        Assert.Equal(0f, m.Transform.Position.Y, 1);
        Assert.True((m.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(m.IsGrounded);
        // Velocity reflects the movement achieved, not the 5 m/s still being asked for.
        Assert.True(MathF.Abs(m.Velocity.X) < 0.05f);
    }

    [Fact]
    public void Slides_along_a_wall_it_meets_at_an_angle()
    {
        Floor();
        Box("Wall", new Vector3(3, 1.5f, 0), new Vector3(1, 3, 30));
        var m = Walker(Vector3.Zero);
        Walk(m, new Vector3(4, 0, 4), 2f);
        var p = m.Transform.Position;
        Assert.True(p.X < 2.5f - 0.4f + 0.01f);
        // Two seconds at 4 m/s along z is 8 m, so passing 7 shows that the wall takes away the x
        // part and hardly slows the rest.
        Assert.True(p.Z > 7f, $"slid only to z = {p.Z}");
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_a_ledge_up_to_its_step_offset(float height, bool climbs)
    {
        Floor();
        // The step spans x = 2 to 8 with its top at the given height. A climbing walker covers
        // about 7.5 m and so finishes on top, not beyond the far edge.
        Box("Step", new Vector3(5, height / 2, 0), new Vector3(6, height, 6));
        var m = Walker(Vector3.Zero);
        Walk(m, new Vector3(3, 0, 0), 2.5f);
        var p = m.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 4f, $"stopped at x = {p.X}");
            Assert.Equal(height, p.Y, 2);
            Assert.True(m.IsGrounded);
        }
        else
        {
            // Too high a ledge acts as a wall: the walker halts at the face at x = 2, less radius
            // and skin.
            Assert.Equal(2f - 0.4f - m.SkinWidth, p.X, 2);
            Assert.Equal(0f, p.Y, 1);
        }
    }

    [Fact]
    public void A_thin_narrow_ledge_is_climbed_by_a_thin_walker_too()
    {
        // Radius smaller than the ledge height: the walker's straight side meets the edge.
        Floor();
        Box("Kerb", new Vector3(3, 0.15f, 0), new Vector3(2, 0.3f, 6));
        var m = Walker(Vector3.Zero, radius: 0.25f);
        // The kerb spans x = 2 to 4 and the walk is about 4 m, so a longer one would carry the
        // walker off the far side and spoil the height check.
        Walk(m, new Vector3(2, 0, 0), 2f);
        Assert.True(m.Transform.Position.X > 2.5f);
        Assert.Equal(0.3f, m.Transform.Position.Y, 2);
    }

    [Fact]
    public void Steep_slopes_are_walls_and_gentle_ones_are_ground()
    {
        Floor();
        // Ramps: boxes tilted about Z, rising towards +X.
        Box("Gentle", new Vector3(5, 0, 0), new Vector3(8, 0.5f, 4), rotation: Mathf.Euler(0, 0, 25));
        // Twenty metres along z keeps this ramp out of the first walker's way.
        Box("Steep", new Vector3(5, 0, 20), new Vector3(8, 0.5f, 4), rotation: Mathf.Euler(0, 0, 60));
        var up = Walker(new Vector3(0, 0, 0));
        var blocked = Walker(new Vector3(0, 0, 20));
        Walk(up, new Vector3(2, 0, 0), 3.5f);
        Walk(blocked, new Vector3(2, 0, 0), 3.5f);
        // The gentle top face leaves the floor at x = 4.41 and rises at 25 degrees.
        var p = up.Transform.Position;
        Assert.True(p.X > 6.8f, $"gentle: stopped at x = {p.X}");
        // The 4.41 is where the tilted top face crosses y = 0: 5 - 0.25 / sin 25°. At x = 7 the
        // expected height is 2.59 x 0.466, about 1.21.
        Assert.Equal((p.X - 4.41f) * MathF.Tan(25 * Mathf.Deg2Rad), p.Y, 1);
        Assert.True(up.IsGrounded);
        Assert.True(blocked.Transform.Position.Y < 0.2f, $"steep: y = {blocked.Transform.Position.Y}");
        Assert.True(blocked.Transform.Position.X < 5f, $"steep: x = {blocked.Transform.Position.X}");
    }

    [Theory]
    [InlineData(10f)]   // sprinting
    [InlineData(300f)]  // five metres a move
    public void Does_not_pass_through_a_thin_wall(float speed)
    {
        Floor();
        Box("Sheet", new Vector3(3, 1.5f, 0), new Vector3(0.05f, 3, 10));
        var m = Walker(Vector3.Zero);
        for (var i = 0; i < 60; i++)
        {
            // The slight downward part presses the walker to the floor, as Move is given the whole
            // displacement here. At 300 m/s each call asks for 5 m, a hundred times the sheet's
            // thickness, so checking only the end position would miss it.
            m.Move(new Vector3(speed * Dt, -0.01f, 0));
            rig.Step();
        }
        Assert.True(m.Transform.Position.X < 3f - 0.4f, $"got through to x = {m.Transform.Position.X}");
    }

    [Fact]
    public void Walkers_block_each_other_and_ignored_colliders_do_not_block()
    {
        Floor();
        var a = Walker(Vector3.Zero);
        var b = Walker(new Vector3(3, 0, 0));
        var pickup = Box("Pickup", new Vector3(0, 1, 3), Vector3.One);
        Physics.IgnoreCollision(a, pickup);
        Walk(a, new Vector3(3, 0, 0), 2f);
        // Two radii of 0.4 keep the centres 0.8 apart; 0.79 allows a centimetre of error.
        Assert.True(a.Transform.Position.X < 3f - 0.79f, $"walked into the other walker: x = {a.Transform.Position.X}");
        Walk(a, new Vector3(0, 0, 3), 2f);
        Assert.True(a.Transform.Position.Z > 4f, "the ignored box blocked the walker");
        _ = b;
    }

    [Fact]
    public void Reports_each_collider_it_touched_once_per_move()
    {
        Floor();
        Box("Wall", new Vector3(1.2f, 1.5f, 0), new Vector3(1, 3, 10));
        var m = Walker(Vector3.Zero);
        var seen = new List<string>();
        var all = new HashSet<string>();
        m.ColliderHit += h => seen.Add(h.Collider.Name);
        for (var i = 0; i < 20; i++)
        {
            m.SimpleMove(new Vector3(6, 0, 0));
            rig.Step();
            // The list is emptied after each move, so a repeated name here means one move reported
            // the same collider twice.
            Assert.Equal(seen.Distinct().Count(), seen.Count);
            all.UnionWith(seen);
            seen.Clear();
        }
        Assert.Equal(["Floor", "Wall"], all.Order());
    }
}
