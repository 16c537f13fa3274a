using Outbreak.Engine.Core;
using Outbreak.Engine.Platform;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;

namespace Outbreak.Game.Level.Survival;

/// <summary>What the level builds for a survival run beyond the city it shares with the mission: the plan made fresh, the seed, the first bodies, the supply drop.</summary>
public static class SurvivalLevel
{
    /// <summary>
    /// The plan to play: a plan already spent (its run paid, or the day's scored attempt taken by an earlier start) is
    /// chosen afresh, so a restart is a new run and a second daily start is a practice one.
    /// </summary>
    public static RunSetup.Plan Fresh(RunSetup.Plan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var spent = plan.RunId.Length == 0 || RunRecords.IsSettled(plan.RunId)
            || plan is { Mode: GameMode.Daily, Scored: true, Daily: { } day } && !DailyChallenge.ScoredAttemptLeft(day.Date);
        if (!spent) return plan;
        return plan.Mode == GameMode.Daily ? RunSetup.ChooseDaily(plan.Daily?.Date ?? App.Today) : RunSetup.ChooseSurvival();
    }

    /// <summary>The day's seed for the daily challenge; for plain survival one from the engine's random numbers (repeatable with --seed).</summary>
    public static long SeedOf(RunSetup.Plan plan) => plan.Daily?.Seed ?? Rng.Range(0, int.MaxValue);

    /// <summary>The bodies the first wave needs, made with the level.</summary>
    public static IReadOnlyList<(ZombieKind Kind, int Count)> FirstBodies(SurvivalRun run, IReadOnlyList<Transform> spawnPoints)
    {
        ArgumentNullException.ThrowIfNull(run);
        var spots = SurvivalRun.SpotsAround(spawnPoints, run.start);
        return spots.Count == 0 ? [] : WavePlan.For(1, run.seed, run.Modifier, spots).Mix;
    }

    /// <summary>The drop's three pickups (ammunition, food, water), waiting out of sight until the first breather.</summary>
    public static SupplyDrop BuildDrop(Transform parent, float plenty)
    {
        var root = new SceneObject("SupplyDrop", parent);
        var drop = root.AddComponent<SupplyDrop>();
        var tuning = SurvivalTuning.Supplies;
        SupplyKind[] kinds = [SupplyKind.Ammo, SupplyKind.Food, SupplyKind.Water];
        drop.supplies = new SupplyPickup?[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var prop = LevelProps.Supply(kinds[i], 1, root.Transform.Position, 0f, root.Transform);
            prop.Spot.Name = "SupplyDrop" + kinds[i];
            prop.Item.Name = "Drop" + kinds[i];
            prop.Item.Tag = FPLayers.UsableTag;
            var supply = prop.Spot.AddComponent<SupplyPickup>();
            supply.kind = kinds[i];
            supply.item = prop.Item;
            supply.pickupSound = FeelSounds.Pickup;
            // Gone once taken: the next breather brings a new drop.
            supply.respawnSeconds = float.PositiveInfinity;
            supply.amount = kinds[i] switch
            {
                SupplyKind.Ammo => tuning.AmmoClips,
                SupplyKind.Food => tuning.Food * plenty,
                _ => tuning.Water * plenty,
            };
            supply.mostClips = tuning.MostClips;
            drop.supplies[i] = supply;
        }
        drop.marker = new SceneObject("SupplyDropMarker", root.Transform);
        return drop;
    }
}
