/*
 * Checks the numbers of the default city plan, both against each other and against the city built
 * by the fixture. Tests of the first kind look for overlaps, sizes and positions within the plan;
 * those of the second kind ask the layout, physics and the navigation grid whether the plan was
 * carried out. Lab coordinates are centred on the city, while garage coordinates are relative to
 * the garage's block and have to be shifted before they are compared with world positions. Flat
 * positions are kept as Vector2, whose Y is the world's Z.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Pathfinding;
using Outbreak.Game.Art;
using Outbreak.Game.Level.City;
using static Outbreak.Game.Level.City.CityPlan;
using static Outbreak.Game.Level.City.LabPlan;

namespace Outbreak.Game.Tests.Level.City;

public sealed class CityPlanTests(CityFixture city) : IClassFixture<CityFixture>, IDisposable
{
    // The static front doors (physics, navigation) read the city's world during each test.
    private readonly WorldScope entered = city.Session.World.Enter();

    private static readonly CityPlan Plan = CityPlan.Default;

    /// <summary>The lab's floor inside its walls.</summary>
    private static CityPlan.Area Room => new(-Plan.Lab.HalfWidth + Plan.Lab.WallThickness, -Plan.Lab.HalfDepth + Plan.Lab.WallThickness,
        Plan.Lab.HalfWidth - Plan.Lab.WallThickness, Plan.Lab.HalfDepth - Plan.Lab.WallThickness);

    /// <summary>
    /// Only the name is handed over, and the test looks the spot up again with Single, which also
    /// fails if two spots share it.
    /// </summary>
    public static TheoryData<string> PlannedSpots()
    {
        var data = new TheoryData<string>();
        foreach (var s in Plan.NamedSpots) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlannedSpots))]
    public void A_planned_spot_is_built_where_planned_inside_the_city_off_every_building_and_on_walkable_ground(string name)
    {
        var spot = Plan.NamedSpots.Single(s => s.Name == name);
        var built = city.Session.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");
        // Exact equality: the builder must place the object at the planned position, without
        // snapping it to the ground.
        Assert.Equal(spot.Position, built.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees of difference. The planned direction
        // is normalised first, as it need not have a length of exactly 1.
        Assert.True(Vector3.Dot(Vector3.Normalize(spot.Forward), built.Transform.Forward) > 0.999f, $"{name} looks the wrong way");

        var p = spot.Position;
        Assert.True(MathF.Abs(p.X) < CityPlan.WalkExtent && MathF.Abs(p.Z) < CityPlan.WalkExtent, $"{name} at {p} is outside the city");
        // Height is ignored, so a spot on a roof fails like one inside the walls. The comparisons
        // are strict, and a spot exactly on a wall's face passes.
        Assert.DoesNotContain(city.Layout.Buildings, b => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z);
        Assert.True(city.Layout.NavGrid.SamplePosition(p, out var nearest, 0.75f) && Vector3.Distance(nearest, p) < 0.75f, $"{name} is not on walkable ground");
    }

    [Fact]
    public void Named_spots_have_unique_names_and_their_cleared_circles_do_not_overlap()
    {
        var spots = Plan.NamedSpots.ToArray();
        Assert.Equal(spots.Length, spots.Select(s => s.Name).Distinct().Count());
        // A forward of some length matters because other tests normalise it, and a zero vector has
        // no direction.
        Assert.All(spots, s => Assert.True(s.ClearRadius > 0f && s.Forward.Length() > 0.99f, s.Name));
        // The names have just been shown to differ, so b != a drops nothing but the spot itself.
        foreach (var a in spots)
            foreach (var b in spots.Where(b => b != a))
                Assert.True(Vector2.Distance(new(a.Position.X, a.Position.Z), new(b.Position.X, b.Position.Z)) > a.ClearRadius + b.ClearRadius,
                    $"{a.Name} and {b.Name} overlap");
    }

    [Fact]
    public void Special_blocks_and_alleys_lie_on_the_grid_and_do_not_clash()
    {
        const int n = CityPlan.BlocksPerSide;
        bool OnGrid(int c, int r) => c is >= 0 and < n && r is >= 0 and < n;

        // The lab's walls are built about the city centre.
        Assert.Equal((n / 2, n / 2), (Plan.Lab.Column, Plan.Lab.Row));
        // The pattern reads as neither Normal nor LabPlaza: ordinary blocks need no entry, and the
        // plaza's place comes from the lab's own column and row.
        Assert.All(Plan.SpecialBlocks, b => Assert.True(OnGrid(b.Column, b.Row) && b.Kind is not CityPlan.BlockKind.Normal and not CityPlan.BlockKind.LabPlaza, $"{b}"));
        // Adding the lab's block and taking one off again gives the old count only if no two
        // blocks share a place. With three special blocks, four distinct places less one is 3; if
        // one of them sat on the lab it would be 2.
        Assert.Equal(Plan.SpecialBlocks.Count, Plan.SpecialBlocks.Select(b => (b.Column, b.Row)).Append((Plan.Lab.Column, Plan.Lab.Row)).Distinct().Count() - 1);
        // An alley only cuts an ordinary block; anywhere else it would be silently left out.
        Assert.All(Plan.Alleys, a => Assert.True(OnGrid(a.Column, a.Row) && Plan.KindOf(a.Column, a.Row) == CityPlan.BlockKind.Normal, $"{a}"));
        Assert.True(Plan.Lab.DoorHalfWidth < Plan.Lab.HalfWidth && Plan.Lab.DoorHeight < Plan.Lab.Height);
        // The lab is centred on its block, so half its size has to stay below half the block's.
        Assert.True(Plan.Lab.HalfWidth < CityPlan.BlockSize / 2f && Plan.Lab.HalfDepth < CityPlan.BlockSize / 2f);
    }

    [Fact]
    public void The_ladder_spot_stands_on_the_garage_block_and_its_roof_point_on_the_garage()
    {
        var garage = Plan.SpecialBlocks.Single(b => b.Kind == CityPlan.BlockKind.Garage);
        var p = Plan.EdgeClimbSpot.Position;
        // ChunkIndex turns a world coordinate back into a column or row, so the spot's position is
        // checked against the block the plan gives the garage.
        Assert.Equal((garage.Column, garage.Row), (CityWorks.ChunkIndex(p.X), CityWorks.ChunkIndex(p.Z)));
        var top = city.Layout.EdgeTop;
        // The roof point must lie over a building in plan view and within 10 cm of that building's
        // top.
        Assert.Contains(city.Layout.Buildings, b => top.X > b.Min.X && top.X < b.Max.X && top.Z > b.Min.Z && top.Z < b.Max.Z && MathF.Abs(b.Max.Y - top.Y) < 0.1f);
    }

    [Fact]
    public void The_lab_fixtures_stand_inside_its_walls_apart_and_clear_of_the_doorway()
    {
        var lab = Plan.Lab;
        var t = lab.WallThickness;
        var room = Room;
        // Room for a walker to step in through the door and turn round.
        var doorway = new CityPlan.Area(-lab.DoorHalfWidth, lab.HalfDepth - t - 2f, lab.DoorHalfWidth, lab.HalfDepth);
        Assert.Single(lab.Fixtures, f => f.Kind == LabPlan.FixtureKind.Terminal);
        foreach (var f in lab.Fixtures)
        {
            Assert.True(room.Contains(f.Footprint), $"{f} pokes through the walls");
            // The area kept free is as wide as the door and reaches 2 m into the room from the
            // inner face of the south wall.
            Assert.False(doorway.Overlaps(f.Footprint), $"{f} stands in the doorway");
            Assert.True(f.Size.Y > 0f && f.Size.Y < lab.Height - t, $"{f} does not fit under the roof");
            // Colour is an index into the canister colours, so it has to stay inside that array.
            Assert.InRange(f.Colour, 0, CityArt.CanisterColours.Length - 1);
            foreach (var g in lab.Fixtures.Where(g => g != f)) Assert.False(f.Footprint.Overlaps(g.Footprint), $"{f} and {g} overlap");
        }
        foreach (var p in lab.Plates)
            Assert.True(p.Left >= room.X0 && p.Left + p.Size <= room.X1 && p.Bottom > 0f && p.Bottom + p.Size < lab.Height - t, $"{p} is off the north wall");
        var s = lab.StripLights;
        // Each light is treated as a flat rectangle of its size around its centre, and the whole
        // rectangle has to be in the room.
        foreach (var at in s.At)
            Assert.True(room.Contains(new(at.X - s.Size.X / 2f, at.Y - s.Size.Z / 2f, at.X + s.Size.X / 2f, at.Y + s.Size.Z / 2f)), $"a strip light at {at} is in a wall");
        // Drop is measured to the middle of a light, so half its thickness comes off before it is
        // compared with the roof slab, which is as thick as the walls.
        Assert.True(s.Drop - s.Size.Y / 2f >= t, "the strip lights are in the roof");
    }

    [Fact]
    public void Every_lab_fixture_is_solid_to_its_height_and_walkers_go_round_it()
    {
        var grid = city.Layout.NavGrid;
        foreach (var f in Plan.Lab.Fixtures)
        {
            var middle = new Vector3(f.At.X, CityPlan.KerbHeight, f.At.Y);
            // The ray starts 0.5 m above the planned top and is 1 m long, so it misses a fixture
            // more than half a metre too low.
            Assert.True(Physics.Raycast(middle + new Vector3(0f, f.Size.Y + 0.5f, 0f), -Vector3.UnitY, out var hit, 1f), $"nothing stands at {f}");
            Assert.Equal(CityPlan.KerbHeight + f.Size.Y, hit.Point.Y, 0.01f);
            // The grid may have no height here, or one on top of the fixture. It fails only when
            // the walkable height is near floor level, which would lead a walker through the
            // solid.
            Assert.False(grid.TryGetHeight(middle, out var ground) && ground < middle.Y + 0.1f, $"a walker can walk through {f}");
        }
    }

    [Fact]
    public void The_computer_spot_faces_the_terminal_from_open_floor_and_its_screen_is_over_the_desk()
    {
        var lab = Plan.Lab;
        var spot = city.Layout.LabComputerSpot;
        var p = new Vector2(spot.Position.X, spot.Position.Z);
        // An area of no size stands for a point, since Contains takes an area.
        Assert.True(Room.Contains(new CityPlan.Area(p.X, p.Y, p.X, p.Y)), "the computer spot is outside the room");
        foreach (var f in lab.Fixtures)
        {
            var a = f.Footprint;
            // Clamping the point to the rectangle gives the nearest point of the footprint: (5, 0)
            // against 0 to 2 by -1 to 1 gives (2, 0), 3 m away. A spot inside the footprint gives
            // distance 0 and fails.
            var nearest = Vector2.Clamp(p, new Vector2(a.X0, a.Z0), new Vector2(a.X1, a.Z1));
            Assert.True(Vector2.Distance(p, nearest) > CityPlan.NavAgentRadius, $"the computer spot is against {f}");
        }
        var desk = lab.Terminal;
        Assert.True(Vector3.Dot(spot.Forward, Vector3.Normalize(new Vector3(desk.At.X - p.X, 0f, desk.At.Y - p.Y))) > 0.999f, "the computer spot looks away from the terminal");
        var screen = city.Layout.LabTerminal.Position;
        Assert.True(desk.Footprint.Contains(new CityPlan.Area(screen.X, screen.Z, screen.X, screen.Z)), "the screen is not over the desk");
        Assert.True(screen.Y > CityPlan.KerbHeight + desk.Size.Y, "the screen is inside the desk");
    }

    [Fact]
    public void The_garage_and_the_buildings_round_it_stay_behind_the_building_line_and_apart()
    {
        var g = Plan.Garage;
        const float line = CityPlan.BuildingLine;
        var block = new CityPlan.Area(-line, -line, line, line);
        // The garage joins its neighbours in one list, so the same loop covers garage against
        // neighbour and neighbour against neighbour.
        CityPlan.Area[] all = [g.Footprint, .. g.Neighbours.Select(n => n.Footprint)];
        foreach (var a in all)
        {
            Assert.True(block.Contains(a) && a.X1 > a.X0 && a.Z1 > a.Z0, $"{a} is off the block");
            foreach (var b in all.Where(b => b != a)) Assert.False(a.Overlaps(b), $"{a} and {b} overlap");
        }
        // The ladder leads onto the garage only: every building round it is taller.
        Assert.All(g.Neighbours, n => Assert.True(n.MinHeight > g.Height && n.MaxHeight >= n.MinHeight, $"{n}"));
        // Its west wall, with the ladder, faces the street.
        Assert.Equal(-line, g.Footprint.X0);
    }

    [Fact]
    public void The_garage_wall_keeps_its_doors_ladder_and_lamp_apart_and_the_ladder_spot_stands_at_the_foot_of_the_ladder()
    {
        // The wall runs along Z, so a door's width is a stretch of Z around its centre.
        var g = Plan.Garage;
        var (width, height) = (g.RollerDoor.X, g.RollerDoor.Y);
        const float ladderHalfWidth = 0.25f;
        Assert.True(height < g.Height, "the roller doors are taller than the garage");
        var doors = g.RollerDoors.Select(z => (Z0: z - width / 2f, Z1: z + width / 2f)).ToArray();
        foreach (var d in doors)
        {
            Assert.True(d.Z0 >= g.Footprint.Z0 && d.Z1 <= g.Footprint.Z1, $"a roller door at {d} is off the wall");
            // Two stretches overlap when each begins before the other ends. The comparisons are
            // strict, so a door ending at 5.0 may touch a ladder whose edge is at 5.0.
            Assert.False(d.Z0 < g.LadderZ + ladderHalfWidth && d.Z1 > g.LadderZ - ladderHalfWidth, "a roller door is behind the ladder");
            Assert.False(d.Z0 < g.LampZ && d.Z1 > g.LampZ, "the lamp is over a roller door");
            foreach (var e in doors.Where(e => e != d)) Assert.False(d.Z0 < e.Z1 && d.Z1 > e.Z0, "the roller doors overlap");
        }

        var block = Plan.SpecialBlocks.Single(b => b.Kind == CityPlan.BlockKind.Garage);
        // The index of the city's middle. With five blocks a side it is 2, so column 2 is centred
        // on 0 and column 0 lies two pitches to the west.
        const float mid = (CityPlan.BlocksPerSide - 1) / 2f;
        var (cx, cz) = ((block.Column - mid) * CityPlan.Pitch, (block.Row - mid) * CityPlan.Pitch);
        var spot = Plan.EdgeClimbSpot;
        // The footprint is relative to the block, so the block's centre is added to get the wall's
        // world position.
        var wall = cx + g.Footprint.X0;
        Assert.Equal(cz + g.LadderZ, spot.Position.Z, 0.01f);
        // At least a walker's radius from the wall, so that it can stand there, and near enough to
        // reach the ladder.
        Assert.InRange(wall - spot.Position.X, CityPlan.NavAgentRadius, 1.5f);
        Assert.True(Vector3.Dot(Vector3.Normalize(spot.Forward), Vector3.UnitX) > 0.999f, "the ladder spot does not face the ladder");
    }

    public void Dispose() => entered.Dispose();
}
