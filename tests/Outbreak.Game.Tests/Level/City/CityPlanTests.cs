/*
 * Checks the city plan's data on its own and against the city that gets built. Rules on names,
 * cleared circles, grid cells and lab sizes need the plan alone; the checks on positions,
 * directions and walkable ground look the same entries up in the fixture's scene and layout. The
 * two sides agree only while the fixture's default build follows CityPlan.Default.
 */
using System.Numerics;

namespace Outbreak.Game.Tests.Level.City;

public sealed class CityPlanTests(CityFixture city) : IClassFixture<CityFixture>
{
    private static readonly CityPlan Plan = CityPlan.Default;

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
        // The theory passes just the name and the spot is found again here; Single throws if two
        // spots share it.
        var spot = Plan.NamedSpots.Single(s => s.Name == name);
        var built = city.Session.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");
        Assert.Equal(spot.Position, built.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees between the two directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(spot.Forward), built.Transform.Forward) > 0.999f, $"{name} looks the wrong way");

        var p = spot.Position;
        Assert.True(MathF.Abs(p.X) < CityPlan.WalkExtent && MathF.Abs(p.Z) < CityPlan.WalkExtent, $"{name} at {p} is outside the city");
        // Only the footprint counts, so a spot at any height over or under a building is refused.
        Assert.DoesNotContain(city.Layout.Buildings, b => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z);
        Assert.True(city.Layout.NavGrid.SamplePosition(p, out var nearest, 0.75f) && Vector3.Distance(nearest, p) < 0.75f, $"{name} is not on walkable ground");
    }

    [Fact]
    public void Named_spots_have_unique_names_and_their_cleared_circles_do_not_overlap()
    {
        var spots = Plan.NamedSpots.ToArray();
        Assert.Equal(spots.Length, spots.Select(s => s.Name).Distinct().Count());
        Assert.All(spots, s => Assert.True(s.ClearRadius > 0f && s.Forward.Length() > 0.99f, s.Name));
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
        Assert.All(Plan.SpecialBlocks, b => Assert.True(OnGrid(b.Column, b.Row) && b.Kind is not CityPlan.BlockKind.Normal and not CityPlan.BlockKind.LabPlaza, $"{b}"));
        // The lab's cell is added before counting distinct cells and taken off after: three
        // special blocks give 4 - 1 = 3, but if two share a cell or one sits on the lab the result
        // is 2 and the test fails.
        Assert.Equal(Plan.SpecialBlocks.Count, Plan.SpecialBlocks.Select(b => (b.Column, b.Row)).Append((Plan.Lab.Column, Plan.Lab.Row)).Distinct().Count() - 1);
        // An alley only cuts an ordinary block; anywhere else it would be silently left out.
        Assert.All(Plan.Alleys, a => Assert.True(OnGrid(a.Column, a.Row) && Plan.KindOf(a.Column, a.Row) == CityPlan.BlockKind.Normal, $"{a}"));
        Assert.True(Plan.Lab.DoorHalfWidth < Plan.Lab.HalfWidth && Plan.Lab.DoorHeight < Plan.Lab.Height);
        // The lab stands about the middle of the centre block, so half sizes below half a block
        // keep it inside.
        Assert.True(Plan.Lab.HalfWidth < CityPlan.BlockSize / 2f && Plan.Lab.HalfDepth < CityPlan.BlockSize / 2f);
    }

    [Fact]
    public void The_ladder_spot_stands_on_the_garage_block_and_its_roof_point_on_the_garage()
    {
        var garage = Plan.SpecialBlocks.Single(b => b.Kind == CityPlan.BlockKind.Garage);
        var p = Plan.EdgeClimbSpot.Position;
        Assert.Equal((garage.Column, garage.Row), (CityWorks.ChunkIndex(p.X), CityWorks.ChunkIndex(p.Z)));
        var top = city.Layout.EdgeTop;
        // The roof point has to be inside a building's footprint and within 10 cm of that same
        // building's top.
        Assert.Contains(city.Layout.Buildings, b => top.X > b.Min.X && top.X < b.Max.X && top.Z > b.Min.Z && top.Z < b.Max.Z && MathF.Abs(b.Max.Y - top.Y) < 0.1f);
    }
}
