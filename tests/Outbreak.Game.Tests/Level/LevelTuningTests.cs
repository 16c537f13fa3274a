/*
 * Cross-checks the level's tuning data against the city plan, the weapon catalogue and the save
 * system, which have to agree for the mission to work. No scene is loaded: the tests read the
 * tables directly, so a failure points at a number in the data.
 */
using System.Numerics;
using Outbreak.Game.Level;
using Outbreak.Game.Level.City;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Store;
using static Outbreak.Game.Level.City.CityPlan;
using static Outbreak.Game.Level.LevelTuning;

namespace Outbreak.Game.Tests.Level;

public sealed class LevelTuningTests
{
    [Fact]
    public void Chests_stand_on_their_own_spots_cost_cash_and_hand_out_distinct_weapons_for_sale()
    {
        var chests = LevelTuning.Chests;
        Assert.Equal(chests.Count, chests.Select(c => c.Name).Distinct().Count());
        Assert.Equal(chests.Count, chests.Select(c => c.Spot).Distinct().Count());
        Assert.All(chests, c =>
        {
            // Spot is a zero-based index into the plan's chest spots, so the last valid value is
            // Count - 1.
            Assert.InRange(c.Spot, 0, CityPlan.Default.ChestSpots.Count - 1);
            Assert.True(c.Price > 0, c.Name);
            Assert.NotEmpty(c.Weapons);
            Assert.Equal(c.Weapons.Count, c.Weapons.Distinct().Count());
            // The free starting weapon would be a wasted prize.
            Assert.All(c.Weapons, w => Assert.True(WeaponCatalogue.Find(w) is { ForSale: true }, $"{c.Name}: {w}"));
        });
        // The battery's weapon also has to be one that needs buying, or the pickup would grant
        // what the player already owns.
        Assert.True(WeaponCatalogue.ByIndex(LevelTuning.BatteryWeaponNumber) is { ForSale: true });
    }

    [Fact]
    public void Object_ids_are_distinct_and_the_objectives_are_exactly_the_ids_a_new_game_clears()
    {
        var ids = LevelTuning.ObjectIds;
        Assert.Equal(CityPlan.Default.ChemicalSpots.Count, ids.Chemicals);
        // The objectives are the run of chemical ids plus the computer's id.
        var objectives = Enumerable.Range(ids.FirstChemical, ids.Chemicals).Append(ids.Computer).ToArray();
        var doors = Enumerable.Range(ids.FirstDoor, ids.Doors).ToArray();
        // Sorted, they have to fill 1 to LastObjectiveId without gaps or duplicates. Four
        // chemicals from id 1 and a computer at 5, for example, would need LastObjectiveId to be
        // 5.
        Assert.Equal(Enumerable.Range(1, SaveSystem.LastObjectiveId), objectives.Order());
        Assert.All(doors, d => Assert.True(d > SaveSystem.LastObjectiveId, $"door id {d} would count as an objective"));
    }

    [Fact]
    public void The_pickups_by_the_start_lie_apart_inside_the_spawns_cleared_circle()
    {
        var spawn = CityPlan.Default.PlayerSpawn;
        // Offsets are relative to the spawn, so the vector's length is the distance from it. The
        // spawn's heading can be ignored, since turning the offsets changes no distances.
        Vector2 At(LevelTuning.Offset o) => new(o.Right, o.Forward);
        var battery = At(LevelTuning.Battery);
        var map = At(LevelTuning.Map);
        // No prop is placed there, so nothing hides or blocks them.
        Assert.True(battery.Length() < spawn.ClearRadius && map.Length() < spawn.ClearRadius);
        Assert.True(Vector2.Distance(battery, map) > 2f);
        // The dog starts beyond half the cleared radius, and zero speed or zero wander radius
        // would leave it standing.
        Assert.True(LevelTuning.StrayDog.Ahead > spawn.ClearRadius / 2f && LevelTuning.StrayDog.Speed > 0f && LevelTuning.StrayDog.WanderRadius > 0f);
    }
}
