/*
 * Checks the generated city through what a player would meet in it: physics rays, the navigation
 * grid, render settings and what the camera sees. CityFixture builds the city once;
 * CityBuilderTests enters that world when a test instance is created and leaves it in Dispose,
 * because the static engine classes answer for the world being entered. Layout and camera are
 * shared by the tests, so a test that depends on the view has to place the camera and step a frame
 * itself. CitySeedTests builds short-lived cities instead and compares building positions, to show
 * that the seed decides the result.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game.Level.City;

namespace Outbreak.Game.Tests.Level.City;

/// <summary>The city built once, in a scene of its own, with a main camera the tests can move.</summary>
public sealed class CityFixture : IDisposable
{
    /// <summary>
    /// Registering and loading must use the same index, since the load finds the build callback by
    /// it.
    /// </summary>
    public const int SceneIndex = 2;

    /// <summary>
    /// Layout and Camera are filled by the scene's build callback, not by the constructor body, so
    /// they are null until the scene has loaded. The world is entered while this runs and has to be
    /// left at the end, or a test could not enter it in its turn.
    /// </summary>
    public CityFixture()
    {
        Session = new HeadlessSession(scenes => scenes.Register(SceneIndex, "City", () =>
        {
            Layout = CityBuilder.Build();
            var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
            Camera = eye.AddComponent<Camera>();
        }));
        Session.Load(SceneIndex);
        Session.Step();
        // The tests enter the city one at a time; meanwhile this thread runs other tests, in worlds of their own.
        Session.World.Leave();
    }

    public HeadlessSession Session { get; }

    public CityLayout Layout { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public void Dispose() => Session.Dispose();
}

/// <summary>
/// xUnit makes a new instance for each test case but hands them the same fixture, so the city is
/// built once while the world is entered and left around each case.
/// </summary>
public sealed class CityBuilderTests(CityFixture city) : IClassFixture<CityFixture>, IDisposable
{
    // The static front doors (physics, navigation, render settings) read the city's world during each test.
    private readonly WorldScope entered = city.Session.World.Enter();

    private static readonly string[] NamedSpots =
    [
        "PlayerSpawn", "ChemicalSpot1", "ChemicalSpot2", "ChemicalSpot3", "ChemicalSpot4",
        "ChestSpot1", "ChestSpot2", "EdgeClimbSpot", "LabComputerSpot",
        "FoodSpot1", "FoodSpot2", "FoodSpot3", "WaterSpot1", "WaterSpot2", "WaterSpot3",
    ];

    /// <summary>
    /// Member data is static and cannot reach the fixture, so the names are literals: fifteen named
    /// spots and three zombie spawns make eighteen cases. A spot missing from the scene shows up as
    /// the exception in At.
    /// </summary>
    public static TheoryData<string> Spots()
    {
        var data = new TheoryData<string>();
        foreach (var s in NamedSpots) data.Add(s);
        // A few zombie spawns from the start, middle and end of the list.
        foreach (var s in new[] { "ZombieSpawn01", "ZombieSpawn17", "ZombieSpawn30" }) data.Add(s);
        return data;
    }

    private Vector3 At(string name) => (city.Session.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}")).Transform.Position;

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_named_spot_stands_on_ground_a_walker_can_reach_from_the_spawn(string name)
    {
        var p = At(name);
        var grid = Navigation.Grid;
        // Shows that the static front serves this city's grid, and not null, before the grid is
        // used below.
        Assert.Same(city.Layout.NavGrid, grid);

        Assert.True(grid!.SamplePosition(p, out var nearest, 1f), $"{name} at {p} is more than 1 m from any walkable cell");
        Assert.True(Vector3.Distance(nearest, p) < 1f);
        Assert.True(grid.AreConnected(city.Layout.PlayerSpawn.Position, p), $"{name} cannot be walked to from the spawn");

        // The ray starts 1 m above the spot and runs 3 m down, so it finds a surface from 1 m
        // above the spot to 2 m below it.
        Assert.True(Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f), $"nothing under {name}");
        // The surface may be anything from road level (0) up to the kerb, with 1 cm to spare. A
        // spot on a roof or a crate fails here even if the spot itself rests on it exactly.
        Assert.InRange(hit.Point.Y, -0.01f, CityBuilder.KerbHeight + 0.01f);
        Assert.InRange(p.Y - hit.Point.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void The_layout_hands_out_the_objects_that_carry_the_names()
    {
        var l = city.Layout;
        Assert.Equal("PlayerSpawn", l.PlayerSpawn.Name);
        // The comparison is ordered, so these also fix that index 0 of a list is the spot numbered
        // 1.
        Assert.Equal(["ChemicalSpot1", "ChemicalSpot2", "ChemicalSpot3", "ChemicalSpot4"], l.ChemicalSpots.Select(t => t.Name));
        Assert.Equal(["ChestSpot1", "ChestSpot2"], l.ChestSpots.Select(t => t.Name));
        Assert.Same(city.Session.Find("Lab"), l.Lab);
        Assert.Equal("LabComputerSpot", l.LabComputerSpot.Name);
        Assert.True(l.LabComputerSpot.IsChildOf(l.Lab.Transform));
        Assert.Equal("EdgeClimbSpot", l.EdgeClimbSpot.Name);
        // The expected names are made from the list's own count, so this checks two-digit
        // numbering without gaps and in order. How many spawns there must be is checked with the
        // player's start.
        Assert.Equal(Enumerable.Range(1, l.ZombieSpawns.Count).Select(i => $"ZombieSpawn{i:00}"), l.ZombieSpawns.Select(t => t.Name));
        foreach (var s in l.ChemicalSpots) Assert.NotNull(s.Find("Canisters"));
        Assert.Equal(["FoodSpot1", "FoodSpot2", "FoodSpot3"], l.FoodSpots.Select(t => t.Name));
        Assert.Equal(["WaterSpot1", "WaterSpot2", "WaterSpot3"], l.WaterSpots.Select(t => t.Name));
    }

    [Fact]
    public void Food_and_water_lie_on_open_pavement_facing_the_street_spread_over_the_city()
    {
        var spots = city.Layout.FoodSpots.Concat(city.Layout.WaterSpots).ToList();
        foreach (var s in spots)
        {
            var p = s.Position;
            // Room for the supply and for the player stooping to it: no lamp, bin, tree or wall within a metre.
            var solid = Physics.OverlapSphere(p + new Vector3(0f, 0.7f, 0f), 1f)
                .Where(c => c.SceneObject.Name != "Ground" && !c.SceneObject.Name.StartsWith("Pavement", StringComparison.Ordinal));
            // The sphere is centred 0.7 m up with a radius of 1 m and so dips 0.3 m below the
            // spot. It touches the surface the spot lies on, which is why ground and pavement are
            // filtered out by name.
            Assert.True(!solid.Any(), $"{s.Name} at {p} is crowded by {string.Join(", ", solid.Select(c => c.SceneObject.Name))}");
            Assert.InRange(p.Y, CityBuilder.KerbHeight - 0.01f, CityBuilder.KerbHeight + 0.01f);
            // Its front looks onto the street: a few metres that way is open road, no building and no parked car in the way.
            var ahead = p + s.Forward * 4f + new Vector3(0f, 1f, 0f);
            // The point is lifted 1 m because the building boxes are tested in three dimensions;
            // at ground level it could fall on the lower face of a box.
            Assert.DoesNotContain(city.Layout.Buildings, b => b.Contains(ahead));
            // Centred 3 m ahead with a radius of 2 m, this covers the stretch from 1 m to 5 m in
            // front of the spot.
            var parked = Physics.OverlapSphere(p + s.Forward * 3f + new Vector3(0f, 0.7f, 0f), 2f)
                .Where(c => c.SceneObject.Name.StartsWith("Car", StringComparison.Ordinal));
            Assert.True(!parked.Any(), $"{s.Name} has a car parked in front of it");
        }
        // Food and water are compared together, so a food spot next to a water spot fails as well.
        // Each pair is met twice, which does no harm.
        foreach (var a in spots)
            foreach (var b in spots)
                if (a != b) Assert.True(Vector3.Distance(a.Position, b.Position) > 15f, $"{a.Name} and {b.Name} are too close together");
    }

    [Fact]
    public void The_four_chemicals_lie_far_apart_and_far_from_the_start()
    {
        var spots = city.Layout.ChemicalSpots.Select(t => t.Position).ToArray();
        for (var i = 0; i < spots.Length; i++)
        {
            Assert.True(Vector3.Distance(spots[i], city.Layout.PlayerSpawn.Position) > 60f);
            // Starting at i + 1 takes each pair once and leaves out a spot against itself.
            for (var j = i + 1; j < spots.Length; j++)
                Assert.True(Vector3.Distance(spots[i], spots[j]) >= 60f, $"chemicals {i + 1} and {j + 1} are {Vector3.Distance(spots[i], spots[j]):0} m apart");
        }
    }

    [Fact]
    public void The_player_starts_in_the_open_with_zombies_spawning_well_away()
    {
        var spawn = city.Layout.PlayerSpawn.Position;
        // The end points are the centres of the capsule's round ends: with a radius of 0.4 m it
        // fills the space from 0.05 m to 1.9 m above the spot. The 5 cm gap at the feet keeps the
        // ground itself from counting as an obstacle.
        Assert.False(Physics.CheckCapsule(spawn + new Vector3(0f, 0.45f, 0f), spawn + new Vector3(0f, 1.5f, 0f), 0.4f), "the spawn is inside a collider");
        Assert.True(city.Layout.Bounds.Contains(spawn));

        // The reachability cases name ZombieSpawn30, so they too need at least thirty.
        Assert.True(city.Layout.ZombieSpawns.Count >= 30);
        foreach (var z in city.Layout.ZombieSpawns)
        {
            Assert.True(Vector3.Distance(z.Position, spawn) > 30f, $"{z.Name} is too close to the start");
            Assert.False(Physics.CheckCapsule(z.Position + new Vector3(0f, 0.45f, 0f), z.Position + new Vector3(0f, 1.5f, 0f), 0.4f), $"{z.Name} is inside a collider");
        }
    }

    [Fact]
    public void The_lab_has_a_door_the_walker_goes_through_and_walls_that_stop_it()
    {
        // From the plaza west of the lab the way in crosses the south wall's line (z = 6) once, at the door.
        var grid = city.Layout.NavGrid;
        // Both the start and the room lie on the z < 6 side, so the path has to go out past the
        // wall's line somewhere beside the lab and come back over it through the door.
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-12f, CityBuilder.KerbHeight, -3f), city.Layout.LabComputerSpot.Position, path));
        var crossings = path.Zip(path.Skip(1)).Where(s => (s.First.Z - 6f) * (s.Second.Z - 6f) < 0f)
            .Select(s => s.First.X + (s.Second.X - s.First.X) * (6f - s.First.Z) / (s.Second.Z - s.First.Z))
            .Where(x => MathF.Abs(x) < 8f).ToList();
        // A segment crosses when its ends lie on opposite sides of z = 6, and the x there is
        // interpolated: from (0, 8) to (1, 4) it is 0 + 1 * (6 - 8) / (4 - 8) = 0.5. Crossings 8 m
        // or more from the middle are the ones made outside the lab and are dropped, which leaves
        // the door.
        var x = Assert.Single(crossings);
        Assert.InRange(x, -1.3f, 1.3f);
        // At 1.5 m height the ray runs east from x = -20 and must meet a lab wall before anything
        // else.
        Assert.True(Physics.Raycast(new Vector3(-20f, 1.5f, 0f), Vector3.UnitX, out var wall, 30f));
        Assert.StartsWith("LabWall", wall.SceneObject!.Name);
        // From z = 14 the 9 m ray ends at z = 5, one metre inside the south wall's line, so it
        // only stays free if it passes through the door opening.
        Assert.False(Physics.Raycast(new Vector3(0f, 1.5f, 14f), -Vector3.UnitZ, out _, 9f), "the door is blocked");
    }

    [Fact]
    public void Every_street_ends_against_the_boundary()
    {
        // Down each street to the edge and beyond: the last thing hit is the boundary, not open ground.
        var edge = CityBuilder.WalkExtent;
        // The bound is inclusive because a row of n blocks has n + 1 streets, counting the one
        // outside each end.
        for (var k = 0; k <= CityBuilder.BlocksPerSide; k++)
        {
            // The centre line of street k: half a street in from the outer edge, then one pitch
            // further for each street.
            var line = -CityBuilder.StreetExtent + CityBuilder.StreetWidth / 2f + k * CityBuilder.Pitch;
            foreach (var (origin, dir) in new[]
            {
                (new Vector3(line, 1f, 0f), Vector3.UnitZ), (new Vector3(line, 1f, 0f), -Vector3.UnitZ),
                (new Vector3(0f, 1f, line), Vector3.UnitX), (new Vector3(0f, 1f, line), -Vector3.UnitX),
            })
            {
                var hits = Physics.RaycastAll(new Ray(origin, dir), edge + 10f);
                // RaycastAll is used so that something standing in the street cannot hide the
                // boundary. The dot product with the direction is the distance from the city's
                // centre that way: a hit at x = -100 along -X gives 100.
                Assert.Contains(hits, h => Vector3.Dot(h.Point, dir) is var d && d >= edge - 0.6f && d <= edge + 2f);
            }
        }
    }

    [Fact]
    public void The_city_is_merged_into_few_draw_calls_over_many_buildings()
    {
        // Inactive objects are counted too, so switching some off cannot make the number look
        // small.
        var renderers = city.Session.World.Scenes.AllObjects(includeInactive: true).Sum(o => o.GetComponents<MeshRenderer>().Count());
        // The upper bound keeps the draw calls few; the lower one fails a build that merges so
        // much that blocks could no longer be hidden separately.
        Assert.InRange(renderers, 25, 150);
        Assert.True(city.Layout.Buildings.Count >= 100, $"only {city.Layout.Buildings.Count} buildings");
        Assert.Contains(city.Layout.Buildings, b => b.Size.Y > 25f);
        Assert.Contains(city.Layout.Buildings, b => b.Size.Y < 10f);
        // Colliders are static and on the default layer.
        var colliders = city.Session.World.Scenes.AllObjects(includeInactive: false).SelectMany(o => o.GetComponents<Collider>()).ToList();
        Assert.True(colliders.Count > city.Layout.Buildings.Count);
        Assert.All(colliders, c => Assert.Equal(CityBuilder.Layer, c.Layer));
        Assert.All(colliders, c => Assert.False(c.IsTrigger));
    }

    [Fact]
    public void The_night_has_fog_a_moon_and_lamps()
    {
        var rs = RenderSettings.Current;
        Assert.True(rs.FogEnabled);
        Assert.Equal(CityBuilder.FogColor, rs.FogColor);
        Assert.InRange(rs.FullFogDistance, 80f, 250f);
        Assert.True(rs.Ambient.B > rs.Ambient.R);
        var lights = city.Session.World.Scenes.AllObjects(includeInactive: false).SelectMany(o => o.GetComponents<Light>()).ToList();
        // Single with a condition demands exactly one match, so a second directional light fails
        // as well as none.
        Assert.Single(lights, l => l.Type == LightType.Directional);
        var spawn = city.Layout.PlayerSpawn.Position;
        Assert.Contains(lights, l => l.Type == LightType.Point && Vector3.Distance(l.Transform.Position, spawn) < 15f);
        Assert.Contains(lights, l => l.Type == LightType.Point && Vector3.Distance(l.Transform.Position, city.Layout.Lab.Transform.Position) < 12f);
    }

    /// <summary>
    /// Visible is read after a step because the camera has just been moved, and each step below
    /// belongs to the position set right before it. The camera is shared and stays where the last
    /// part leaves it.
    /// </summary>
    [Fact]
    public void Blocks_out_of_sight_are_not_drawn_and_those_around_the_eye_are()
    {
        static bool Drawn(CityFixture f, string name) => f.Session.Find(name)!.GetComponent<MeshRenderer>()!.Visible;

        // In the street at the start: both sides of it are drawn.
        city.Camera.Transform.Position = city.Layout.PlayerSpawn.Position + new Vector3(0f, 1.7f, 0f);
        city.Session.Step();
        Assert.True(Drawn(city, "Block13"));
        Assert.True(Drawn(city, "Block23"));

        // Inside the lab only what the door looks out on is drawn; the far corners of the city are not.
        city.Camera.Transform.Position = city.Layout.LabComputerSpot.Position + new Vector3(0f, 1.7f, 0f);
        city.Session.Step();
        Assert.True(Drawn(city, "Block22"));
        Assert.True(Drawn(city, "LabShell"));
        Assert.True(Drawn(city, "LabInside"));
        Assert.False(Drawn(city, "Block00"));
        Assert.False(Drawn(city, "Block40"));

        // Behind the lab, the room inside it is not drawn; in front of the door it is.
        city.Camera.Transform.Position = new Vector3(0f, 1.7f, -12f);
        city.Session.Step();
        Assert.True(Drawn(city, "LabShell"));
        Assert.False(Drawn(city, "LabInside"));
        city.Camera.Transform.Position = new Vector3(0f, 1.7f, 12f);
        city.Session.Step();
        Assert.True(Drawn(city, "LabInside"));

        // From high above everything is.
        city.Camera.Transform.Position = new Vector3(0f, 80f, 0f);
        city.Session.Step();
        Assert.True(Drawn(city, "Block00"));
        Assert.True(Drawn(city, "Block40"));
    }

    public void Dispose() => entered.Dispose();
}

/// <summary>Builds of its own: a new world ends the one before it, so this cannot share the fixture.</summary>
public sealed class CitySeedTests
{
    /// <summary>
    /// The spread copies the positions into a list before the session is disposed on return, so the
    /// result outlives the world it came from. Leaving this as a lazy query would read the scene
    /// after its end.
    /// </summary>
    private static List<Vector3> BuildingsOf(int seed)
    {
        using var session = new HeadlessSession(scenes => scenes.Register(1, "City", () => CityBuilder.Build(seed)));
        session.Load(1);
        return [.. session.World.Scenes.AllObjects(includeInactive: false)
            .Where(o => o.Name.StartsWith("Building", StringComparison.Ordinal))
            .Select(o => o.Transform.Position)];
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_another()
    {
        var first = BuildingsOf(7);
        // Without this, two empty lists would pass as the same city.
        Assert.NotEmpty(first);
        // The lists are compared in order and by exact value, so a build must repeat both the
        // sequence of its buildings and their positions.
        Assert.Equal(first, BuildingsOf(7));
        Assert.NotEqual(first, BuildingsOf(8));
    }
}
