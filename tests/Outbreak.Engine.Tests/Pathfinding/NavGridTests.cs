/*
 * Checks the baked navigation grid itself: path search, smoothing, reachability, nearest-point
 * sampling, heights and the rejection of bad settings. Each test puts boxes on the floor laid by
 * the constructor, then calls Bake, which takes in the colliders present at that moment, then
 * queries the result. Results are compared with distances worked out from the box sizes, with some
 * slack because the grid answers in cells. The last test switches scenes to show that
 * Navigation.Grid goes away with the scene that set it.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.Tests.Collision;
using static Outbreak.Engine.Tests.Collision.PhysicsRig;

namespace Outbreak.Engine.Tests.Pathfinding;

public sealed class NavGridTests : IDisposable
{
    private const int Obstacles = 1 << 0;
    /// <summary>
    /// The second vector holds half sizes: the area runs from -10 to 10 in x and z, and from -1 to
    /// 2 in y.
    /// </summary>
    private static readonly Bounds Area = new(new Vector3(0, 0.5f, 0), new Vector3(10, 1.5f, 10));
    private readonly PhysicsRig rig = new();

    public NavGridTests() => Floor();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Call it after the boxes are placed; the grid does not learn of later ones. Cells are 0.5
    /// wide and the agent's radius is 0.4.
    /// </summary>
    private static NavGrid Bake() => NavGrid.Bake(Area, 0.5f, 0.4f, 1.8f, Obstacles);

    /// <summary>A wall across the middle along Z, from z = -6 to 6.</summary>
    private static void Wall() => Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12));

    [Fact]
    public void A_path_goes_around_an_obstacle_and_every_leg_is_clear()
    {
        Wall();
        var grid = Bake();
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.True(path.Count >= 3, "a straight line cannot get past the wall");
        Assert.Equal(new Vector3(-5, 0, 0), path[0], new V3Near(0.3f));
        Assert.Equal(new Vector3(5, 0, 0), path[^1], new V3Near(0.3f));
        Assert.Contains(path, p => MathF.Abs(p.Z) > 6f);
        // Each leg is checked twice: by the grid's own test, and by a physics ray one unit up, at
        // half the wall's height and clear of the floor.
        for (var i = 0; i + 1 < path.Count; i++)
        {
            Assert.True(grid.LineWalkable(path[i], path[i + 1]));
            Assert.False(Physics.Linecast(path[i] + Vector3.UnitY, path[i + 1] + Vector3.UnitY, out var hit), $"leg {i} crosses {hit.Collider?.Name}");
        }
        // Smoothed: about the length of the taut string around the wall's end, not a staircase of cells.
        var length = 0f;
        for (var i = 0; i + 1 < path.Count; i++) length += Vector3.Distance(path[i], path[i + 1]);
        // Two equal halves, each from x = 5 to the wall's face at 0.5 and from z = 0 to 6.9, just
        // past its end: 2 * sqrt(20.25 + 47.61) is about 16.5, so 16 to 18 passes.
        var taut = 2f * MathF.Sqrt(4.5f * 4.5f + 6.9f * 6.9f);
        Assert.InRange(length, taut - 0.5f, taut + 1.5f);
    }

    [Fact]
    public void A_straight_clear_walk_is_two_corners()
    {
        var grid = Bake();
        var path = new List<Vector3>();
        // The slope is neither straight nor diagonal on the grid, so raw cell steps would zigzag;
        // only smoothing leaves just the start and the end.
        Assert.True(grid.FindPath(new Vector3(-5, 0, -5), new Vector3(5, 0, 4), path));
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void There_is_no_path_into_an_enclosed_room()
    {
        // Four walls around x, z in -2..2.
        Box("N", new Vector3(0, 1, 2.5f), new Vector3(6, 2, 1));
        Box("S", new Vector3(0, 1, -2.5f), new Vector3(6, 2, 1));
        Box("E", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 6));
        Box("W", new Vector3(-2.5f, 1, 0), new Vector3(1, 2, 6));
        var grid = Bake();
        var inside = new Vector3(0, 0, 0);
        var outside = new Vector3(-7, 0, 0);
        Assert.True(grid.IsWalkable(inside));
        // Holds a point beforehand, so the empty list below shows that a failed search clears what
        // the caller passed in.
        var path = new List<Vector3> { Vector3.One };
        Assert.False(grid.FindPath(outside, inside, path));
        Assert.Empty(path);
        Assert.False(grid.AreConnected(outside, inside));
        // The room is cut off, not blocked: paths within it still work.
        Assert.True(grid.FindPath(inside, new Vector3(0.5f, 0, -0.5f), path));
    }

    [Theory]
    // source (x, z), radius, found, expected x of the point (the block's face is at x = 3, plus the agent's radius)
    [InlineData(-6f, 0f, 1f, true, -6f)]
    [InlineData(2.5f, 0f, 1.5f, true, 3.5f)]
    [InlineData(0f, 0f, 3f, false, 0f)]
    [InlineData(0f, 0f, 4f, true, 3.5f)]
    [InlineData(40f, 0f, 10f, false, 0f)]
    [InlineData(40f, 0f, 31f, true, 10f)]
    public void Sampling_finds_the_nearest_walkable_point_within_the_radius(float x, float z, float radius, bool found, float expectedX)
    {
        // Reaches past the area at both ends in z, so the nearest free point is always sideways in
        // x. From the middle that is about 3.5 away: radius 3 fails and 4 succeeds. From x = 40
        // the area's edge is 30 away, so 10 fails and 31 succeeds.
        Box("Block", new Vector3(0, 1, 0), new Vector3(6, 2, 30));
        var grid = Bake();
        Assert.Equal(found, grid.SamplePosition(new Vector3(x, 0, z), out var p, radius));
        if (!found) return;
        // Signs are dropped because from the middle both sides are equally near and either answer
        // is right.
        Assert.Equal(MathF.Abs(expectedX), MathF.Abs(p.X), 0.3f);
        Assert.Equal(0f, p.Y, 3);
        Assert.True(grid.IsWalkable(p));
    }

    [Fact]
    public void Kerbs_join_the_ground_and_tops_of_blocks_do_not()
    {
        // Its top is at 0.2, low enough to step on, while the crate's top is at 1.
        Box("Kerb", new Vector3(5, 0.1f, 0), new Vector3(4, 0.2f, 20));
        Box("Crate", new Vector3(-5, 0.5f, -5), new Vector3(3, 1, 3));
        var grid = Bake();
        Assert.True(grid.TryGetHeight(new Vector3(5, 0, 0), out var kerb));
        Assert.Equal(0.2f, kerb, 3);
        Assert.True(grid.AreConnected(new Vector3(5, 0, 0), new Vector3(0, 0, 0)));
        Assert.True(grid.TryGetHeight(new Vector3(-5, 0, -5), out var crate));
        Assert.Equal(1f, crate, 3);
        // The crate's top has a height of its own but no link to the ground.
        Assert.False(grid.AreConnected(new Vector3(-5, 1, -5), new Vector3(0, 0, 0)));
    }

    [Fact]
    public void Movers_and_other_layers_are_not_obstacles()
    {
        Walker(new Vector3(0, 0, 0));
        // Layer 13 is not in the Obstacles mask, which holds only bit 0.
        Box("Enemy", new Vector3(3, 1, 3), new Vector3(2), layer: 13);
        var grid = Bake();
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(3, 0, 3)));
    }

    [Fact]
    public void Bad_bake_settings_say_what_is_wrong()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => NavGrid.Bake(Area, 0f, 0.4f, 1.8f, Obstacles));
        // NaN fails every comparison, so a plain check for zero or less would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => NavGrid.Bake(Area, float.NaN, 0.4f, 1.8f, Obstacles));
        Assert.Throws<ArgumentException>(() => NavGrid.Bake(new Bounds(Vector3.Zero, new Vector3(0, 1, 5)), 1f, 0.4f, 1.8f, Obstacles));
        // With 0.1 cells this would be two million cells a side, so it must be refused before
        // anything is allocated.
        Assert.Throws<ArgumentException>(() => NavGrid.Bake(new Bounds(Vector3.Zero, new Vector3(1e5f, 1, 1e5f)), 0.1f, 0.4f, 1.8f, Obstacles));
        var grid = Bake();
        // Bad queries, unlike bad bake settings, give false instead of an exception.
        Assert.False(grid.SamplePosition(new Vector3(float.NaN, 0, 0), out _, 5f));
        Assert.False(grid.SamplePosition(Vector3.Zero, out _, -1f));
    }

    [Fact]
    public void The_scene_grid_belongs_to_the_scene_that_set_it()
    {
        var w = rig.World;
        w.Scenes.Register(1, "City", () =>
        {
            Floor();
            Wall();
            // Baked while the scene is being built: its colliders are not live yet.
            Navigation.Grid = Bake();
        });
        w.Scenes.Register(2, "Menu", () => { });
        // The registered builder runs here, not at Register, so the grid is set while scene 1 is
        // being built.
        w.Scenes.SwitchNow(1);
        var grid = Navigation.Grid;
        Assert.NotNull(grid);
        Assert.False(grid!.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, 0)));
        w.Scenes.SwitchNow(2);
        Assert.Null(Navigation.Grid);
    }
}

/// <summary>
/// Treats vectors within the tolerance as equal, so path ends may be off by part of a cell.
/// </summary>
internal sealed class V3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Near vectors count as equal, so they must share a hash; a constant is the simple way to keep
    /// that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
