/*
 * Exercises the static physics queries: rays, sphere casts, overlaps, layer masks and pairs told
 * to ignore each other. Most tests place a few shapes whose distances can be worked out by hand,
 * fire from the origin along -z and compare the hit. Two seeded random tests instead compare the
 * grid's answers with a plain check of every collider. Many queries run without a world step, so
 * new and switched colliders must be visible at once, while moved ones are tested after a step or
 * after SyncTransforms.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using static Outbreak.Engine.Tests.Collision.PhysicsRig;
using P = Outbreak.Engine.Collision.Physics;

namespace Outbreak.Engine.Tests.Collision;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The box reaches 1 from its centre, so a ray from 10 away travels 9. The sideways offsets
    /// keep some hits off the middle of a face, where a wrong hit point would otherwise go
    /// unnoticed.
    /// </summary>
    [Theory]
    // origin, direction, distance, normal: each face of a 2 x 2 x 2 box at the origin
    [InlineData(0, 0, 10, 0, 0, -1, 9, 0, 0, 1)]
    [InlineData(0, 0, -10, 0, 0, 1, 9, 0, 0, -1)]
    [InlineData(7, 0.5f, 0, -1, 0, 0, 6, 1, 0, 0)]
    [InlineData(-7, 0, 0.5f, 1, 0, 0, 6, -1, 0, 0)]
    [InlineData(0.5f, 5, 0, 0, -1, 0, 4, 0, 1, 0)]
    [InlineData(0, -5, -0.5f, 0, 1, 0, 4, 0, -1, 0)]
    public void A_box_face_gives_its_distance_and_outward_normal(float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        var box = Box("B", Vector3.Zero, new Vector3(2));
        Assert.True(P.Raycast(new Ray(new(ox, oy, oz), new(dx, dy, dz)), out var hit, 100f));
        Assert.Same(box, hit.Collider);
        Assert.Same(box.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 3);
        Near(new Vector3(nx, ny, nz), hit.Normal);
        // Origin plus direction times distance gives the hit point because every direction in the
        // table has length 1.
        Near(new Vector3(ox, oy, oz) + new Vector3(dx, dy, dz) * distance, hit.Point);
    }

    [Fact]
    public void The_nearest_of_several_colliders_is_hit_and_all_of_them_come_in_order()
    {
        // Created out of distance order, so returning colliders in creation order would fail the
        // checks below.
        var far = Box("Far", new Vector3(0, 0, -20), Vector3.One);
        var near = Sphere("Near", new Vector3(0, 0, -5), 0.5f);
        var mid = Capsule("Mid", new Vector3(0, 0, -10), 0.5f, 2f);
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);
        Assert.True(P.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        var all = P.RaycastAll(ray);
        Assert.Equal([near, mid, far], all.Select(h => h.Collider));
        var some = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer has two slots: the count is what was
        // written, and the nearest ones are kept.
        Assert.Equal(2, P.RaycastNonAlloc(ray, some));
        Assert.Equal([near, mid], some.Select(h => h.Collider));
    }

    [Fact]
    public void Nothing_hit_leaves_an_empty_record()
    {
        // Its near side is at x = 4.5, well clear of a ray along x = 0.
        Box("B", new Vector3(5, 0, 0), Vector3.One);
        Assert.False(P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var hit, 500f));
        Assert.Null(hit.Collider);
        Assert.Null(hit.Transform);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(9.49f, false)]
    [InlineData(9.51f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Max_distance_limits_the_ray(float maxDistance, bool hits)
    {
        // The front face is at z = -9.5, so the limits 9.49 and 9.51 fall just either side of it.
        Box("B", new Vector3(0, 0, -10), Vector3.One);
        Assert.Equal(hits, P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, maxDistance));
    }

    [Fact]
    public void Layer_masks_skip_layers_and_the_ignore_raycast_layer_is_skipped_by_default()
    {
        var enemy = Box("Enemy", new Vector3(0, 0, -5), Vector3.One, layer: 13);
        var ignored = Box("Glass", new Vector3(0, 0, -3), Vector3.One, layer: P.IgnoreRaycastLayer);
        var wall = Box("Wall", new Vector3(0, 0, -10), Vector3.One);
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);

        // The glass at z = -3 is nearest, but the default mask leaves out its layer, so the enemy
        // behind it is returned.
        P.Raycast(ray, out var hit);
        Assert.Same(enemy, hit.Collider);
        // A mask passed in replaces the default, so the ignored layer has to be excluded by name
        // here as well; AllLayers further down does hit the glass.
        P.Raycast(ray, out hit, 100f, ~LayerMask.GetMask("Enemy", "Ignore Raycast"));
        Assert.Same(wall, hit.Collider);
        P.Raycast(ray, out hit, 100f, LayerMask.GetMask(13));
        Assert.Same(enemy, hit.Collider);
        P.Raycast(ray, out hit, 100f, P.AllLayers);
        Assert.Same(ignored, hit.Collider);
    }

    [Fact]
    public void Triggers_are_passed_through_unless_asked_for()
    {
        // The zone's front is at z = -3.5, ahead of the wall, so only the trigger setting decides
        // which of the two is returned.
        var trigger = Box("Zone", new Vector3(0, 0, -5), new Vector3(3), trigger: true);
        var wall = Box("Wall", new Vector3(0, 0, -10), Vector3.One);
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);
        P.Raycast(ray, out var hit);
        Assert.Same(wall, hit.Collider);
        P.Raycast(ray, out hit, hitTriggers: true);
        Assert.Same(trigger, hit.Collider);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    public void Disabled_and_inactive_colliders_are_not_hit_until_they_are_back(string how)
    {
        var parent = new SceneObject("Parent");
        var near = Box("Near", new Vector3(0, 0, -5), Vector3.One);
        near.Transform.SetParent(parent.Transform);
        var wall = Box("Wall", new Vector3(0, 0, -10), Vector3.One);
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);
        // Switches the near box by the route under test; the default branch is the parent case,
        // which reaches the box only through the hierarchy.
        void Set(bool on)
        {
            switch (how)
            {
                case "disable": near.Enabled = on; break;
                case "deactivate": near.SceneObject.SetActive(on); break;
                default: parent.SetActive(on); break;
            }
        }

        // No step follows either switch, so queries must respect the change immediately.
        Set(false);
        P.Raycast(ray, out var hit);
        Assert.Same(wall, hit.Collider);
        Assert.DoesNotContain(near, P.OverlapSphere(near.Transform.Position, 1f));
        Set(true);
        P.Raycast(ray, out hit);
        Assert.Same(near, hit.Collider);
    }

    [Fact]
    public void A_turned_box_is_hit_on_its_turned_face()
    {
        // A 2 x 2 x 2 box turned 45 degrees about Y: its corner points at the ray.
        Box("Turned", new Vector3(0, 0, -10), new Vector3(2), rotation: Mathf.Euler(0, 45, 0));
        // This ray runs into the edge where two faces meet, so only the distance is checked, not
        // the normal.
        Assert.True(P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var hit));
        // Half the diagonal of a 2 x 2 square is √2, which brings the corner to z = -8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        // Off to the side the ray meets a face whose normal is turned 45 degrees.
        Assert.True(P.Raycast(new Ray(new Vector3(0.5f, 0, 0), -Vector3.UnitZ), out hit));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), hit.Normal);
        // The face recedes at 45 degrees, so moving 0.5 sideways adds 0.5 to the distance: 8.586
        // becomes 9.086.
        Assert.Equal(10f - MathF.Sqrt(2f) + 0.5f, hit.Distance, 3);
    }

    [Fact]
    public void Spheres_and_capsules_are_hit_on_their_round_surfaces_and_scale_with_their_object()
    {
        var sphere = Sphere("Ball", new Vector3(0, 0, -10), 1f);
        sphere.Transform.LocalScale = new Vector3(2);
        Assert.True(P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var hit));
        // Radius 1 scaled by 2 gives 2, so the surface is met at 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 3);
        Near(Vector3.UnitZ, hit.Normal);

        Capsule("Pill", new Vector3(10, 0, 0), 0.5f, 4f);
        // The side at mid height, then the top cap from above (top at y = 2).
        Assert.True(P.Raycast(new Ray(new Vector3(10, 1.4f, 10), -Vector3.UnitZ), out hit));
        // The straight side ends at y = 1.5, where the caps begin, so a ray at 1.4 still meets the
        // side with a level normal.
        Assert.Equal(9.5f, hit.Distance, 3);
        Near(Vector3.UnitZ, hit.Normal);
        Assert.True(P.Raycast(new Ray(new Vector3(10, 10, 0), -Vector3.UnitY), out hit));
        Assert.Equal(8f, hit.Distance, 3);
        Near(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_shape_sees_past_it()
    {
        var body = Capsule("Player", Vector3.Zero, 0.5f, 2f);
        var wall = Box("Wall", new Vector3(0, 0, -10), Vector3.One);
        // The origin lies within the capsule, and the ray leaves through its surface without that
        // counting as a hit.
        Assert.True(P.Raycast(new Ray(new Vector3(0, 0.3f, 0), -Vector3.UnitZ), out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.NotSame(body, hit.Collider);
    }

    [Fact]
    public void Moved_colliders_are_found_at_their_new_place()
    {
        var box = Box("B", new Vector3(0, 0, -10), Vector3.One);
        rig.Step();
        box.Transform.Position = new Vector3(50, 0, -10);
        rig.Step();
        // Looking at the old place as well catches a grid entry left behind by the move.
        Assert.False(P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        Assert.True(P.Raycast(new Ray(new Vector3(50, 0, 0), -Vector3.UnitZ), out var hit));
        Assert.Same(box, hit.Collider);
        // Without waiting for a frame once asked to.
        box.Transform.Position = new Vector3(-50, 0, -10);
        // Brings the grid up to date with changed transforms in the middle of a frame; otherwise
        // the tests here rely on a step after moving a collider.
        P.SyncTransforms();
        Assert.True(P.Raycast(new Ray(new Vector3(-50, 0, 0), -Vector3.UnitZ), out hit));
    }

    [Fact]
    public void Copies_of_a_template_are_colliders_of_their_own()
    {
        var template = Box("Crate", new Vector3(0, 0, -10), Vector3.One);
        var player = Capsule("Player", new Vector3(30, 0, 0), 0.5f, 2f);
        // Set before copying, so that a copy which inherited the ignored pair would show up below.
        P.IgnoreCollision(template, player);
        template.SceneObject.SetActive(false);
        var copy = SceneObject.Instantiate(template.SceneObject);
        copy.SetActive(true);
        copy.Transform.Position = new Vector3(5, 0, -10);
        var box = copy.GetComponent<BoxCollider>()!;

        // The switched-off template must not be hit, and the copy must not be found at the
        // position it was copied from.
        Assert.False(P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        Assert.True(P.Raycast(new Ray(new Vector3(5, 0, 0), -Vector3.UnitZ), out var hit));
        Assert.Same(box, hit.Collider);
        // Ignoring belongs to the exact pair of colliders, so the copy starts without it and the
        // template keeps it.
        Assert.False(P.GetIgnoreCollision(box, player));
        Assert.True(P.GetIgnoreCollision(template, player));
    }

    [Fact]
    public void The_grid_finds_what_testing_every_collider_finds()
    {
        // A fixed seed repeats the same scene on each run. All values come from one sequence, so
        // adding or reordering a draw changes everything after it.
        var rnd = new Random(7);
        var colliders = new List<Collider>();
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        for (var i = 0; i < 400; i++)
        {
            var p = new Vector3(R(-60, 60), R(0, 10), R(-60, 60));
            colliders.Add((i % 3) switch
            {
                0 => Box($"b{i}", p, new Vector3(R(0.2f, 6), R(0.2f, 6), R(0.2f, 6)), rotation: Mathf.Euler(R(0, 90), R(0, 360), 0)),
                1 => Sphere($"s{i}", p, R(0.2f, 3)),
                _ => Capsule($"c{i}", p, R(0.2f, 1), R(0.5f, 5)),
            });
        }
        // One collider far larger than the rest, covering the whole area the rays start from.
        colliders.Add(Box("Ground", new Vector3(0, -1, 0), new Vector3(400, 2, 400)));
        for (var i = 0; i < 300; i++)
        {
            var ray = new Ray(new Vector3(R(-80, 80), R(-0.5f, 12), R(-80, 80)), new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)));
            var max = R(5, 200);
            // Stays null while nothing is hit, which has to match a false result from the grid.
            RaycastHit? best = null;
            foreach (var c in colliders)
                if (c.Raycast(ray, out var h, max) && (best is null || h.Distance < best.Value.Distance)) best = h;
            var found = P.Raycast(ray, out var hit, max);
            Assert.Equal(best is not null, found);
            // Distances are compared rather than colliders, so two surfaces at practically the
            // same distance cannot fail the test.
            if (found) Assert.Equal(best!.Value.Distance, hit.Distance, 3);
        }
    }

    [Fact]
    public void The_grid_keeps_up_with_colliders_that_wander_off_and_leave_cells_empty()
    {
        var rnd = new Random(11);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        var balls = Enumerable.Range(0, 60).Select(i => Sphere($"s{i}", new Vector3(R(-20, 20), 0, R(-20, 20)), R(0.3f, 2f))).ToList();
        // Even rounds shrink the positions to within 27 of the centre and odd ones spread them up
        // to 90, so the balls keep gathering and scattering.
        for (var round = 0; round < 6; round++)
        {
            // Far jumps empty whole patches of cells, which the next arrivals fill again.
            foreach (var b in balls) b.Transform.Position = new Vector3(R(-90, 90), 0, R(-90, 90)) * (round % 2 == 0 ? 0.3f : 1f);
            rig.Step();
            for (var q = 0; q < 40; q++)
            {
                var centre = new Vector3(R(-90, 90), 0, R(-90, 90));
                var radius = R(1f, 25f);
                // Brute-force answer: a ball touches when the distance between centres is at most
                // the sum of the radii, with slack moving that limit in or out.
                HashSet<string> Within(float slack) => balls.Where(b => Vector3.Distance(b.Transform.Position, centre) <= radius + b.Radius + slack).Select(b => b.Name).ToHashSet();
                var found = P.OverlapSphere(centre, radius).Select(c => c.Name).ToHashSet();
                // Subset takes the larger set first. Balls clearly inside must be found, and each
                // one found must be inside or nearly so. With radii 10 and 1, a ball at 10.998 is
                // required, one at 11.002 is forbidden, and 11.0005 may go either way.
                Assert.Subset(found, Within(-1e-3f));
                Assert.Subset(Within(1e-3f), found);
            }
        }
    }

    [Fact]
    public void Overlap_queries_find_what_touches_the_sphere_or_capsule()
    {
        var a = Box("A", new Vector3(2, 0, 0), Vector3.One);
        var b = Sphere("B", new Vector3(0, 0, 3), 0.5f, layer: 13);
        Sphere("Far", new Vector3(0, 0, 10), 0.5f);
        Box("Zone", Vector3.Zero, new Vector3(0.5f), trigger: true);
        // The box begins at x = 1.5 and the ball at z = 2.5, both within 2.6. The zone surrounds
        // the centre but is a trigger, so it is left out by default.
        Assert.Equal(["A", "B"], P.OverlapSphere(Vector3.Zero, 2.6f).Select(c => c.Name).Order());
        Assert.Equal(["B"], P.OverlapSphere(Vector3.Zero, 2.6f, LayerMask.GetMask(13)).Select(c => c.Name));
        Assert.Equal(3, P.OverlapSphere(Vector3.Zero, 2.6f, hitTriggers: true).Length);
        var buffer = new Collider[1];
        // Two colliders touch, but only one fits, and the count follows the buffer.
        Assert.Equal(1, P.OverlapSphereNonAlloc(Vector3.Zero, 2.6f, buffer));
        // The box's top is at y = 0.5: the sphere's lowest point is 0.4 here and 0.6 in the next
        // check.
        Assert.True(P.CheckSphere(new Vector3(2, 0.9f, 0), 0.5f));
        Assert.False(P.CheckSphere(new Vector3(2, 1.1f, 0), 0.5f));
        Assert.True(P.CheckCapsule(new Vector3(0, -5, 3), new Vector3(0, 5, 3), 0.1f));
        // This small sphere lies wholly inside the box, so overlap means sharing volume, not just
        // crossing a surface.
        Assert.Same(a, P.OverlapSphere(new Vector3(2.4f, 0.4f, 0.4f), 0.05f).Single());
        _ = b;
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_ball_first_touches()
    {
        Box("Wall", new Vector3(0, 0, -10), new Vector3(4, 4, 1));
        Sphere("Ball", new Vector3(3, 0, 0), 1f);
        Assert.True(P.SphereCast(new Ray(Vector3.Zero, -Vector3.UnitZ), 0.5f, out var hit, 50f));
        // The distance is how far the ball's centre travels: the wall's face is 9.5 away and the
        // radius takes off 0.5. The hit point lies on the wall itself.
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal(-9.5f, hit.Point.Z, 2);
        Near(Vector3.UnitZ, hit.Normal, 0.01f);
        // Passing beside the ball at 1.4 from its centre: a thin ray misses, a fat ball does not.
        var beside = new Ray(new Vector3(1.6f, 0, 5), -Vector3.UnitZ);
        // From z = 5 a limit of 9 ends at z = -4, so the wall cannot be what is hit. The line
        // passes 1.4 from the centre: more than the ball's radius of 1, less than 1 + 0.5.
        Assert.False(P.Raycast(beside, out _, 9f));
        Assert.True(P.SphereCast(beside, 0.5f, out hit, 9f));
        Assert.Equal("Ball", hit.Collider!.Name);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(13, LayerMask.NameToLayer("Enemy"));
        Assert.Equal(8, LayerMask.NameToLayer("Player"));
        // Looking up an unknown name answers -1, while building a mask from one throws, since
        // there is no bit to set.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Weapon", LayerMask.LayerToName(9));
        Assert.Equal((1 << 8) | (1 << 13), LayerMask.GetMask(8, 13));
        Assert.Equal(LayerMask.GetMask(8, 13), LayerMask.GetMask("Player", "Enemy"));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Nope"));
        // A mask is a 32-bit integer, so valid layers run from 0 to 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => P.IgnoreLayerCollision(-1, 3));
    }

    [Fact]
    public void Bad_rays_and_sizes_answer_nothing_or_say_what_is_wrong()
    {
        Box("B", new Vector3(0, 0, -10), Vector3.One);
        // Queries answer bad numbers with no hit, whereas the shape setters below throw, so a bad
        // size is never stored.
        Assert.False(P.Raycast(new Ray(new Vector3(float.NaN, 0, 0), -Vector3.UnitZ), out _));
        Assert.False(P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, -1f));
        Assert.Empty(P.OverlapSphere(Vector3.Zero, float.NaN));
        var box = Box("C", Vector3.Zero, Vector3.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(-1, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Center = new Vector3(float.NaN, 0, 0));
    }
}
