using Outbreak.Engine.UI;
using Outbreak.Game.Level.Hud;

namespace Outbreak.Game.Level.Survival;

/// <summary>What the survival HUD builder made that the scene builder and the tests reach.</summary>
/// <param name="Widgets">The new HUD pieces labels in the world keep clear of (the run's plate, its card, the notices, the prompt, the prize caption).</param>
/// <param name="Beacons">The beacon over the supply drop, on a canvas under the HUD.</param>
/// <param name="Results">The results screen, on its own canvas; the level shows it where the mission shows its game-over panel.</param>
public sealed record SurvivalHudRefs(
    RectTransform[] Widgets,
    SurvivalReadout Readout,
    SurvivalCard Card,
    SurvivalResults Results,
    LeaveRunConfirm Confirm,
    SurvivalObjectives Objectives,
    ChemicalBeacons Beacons,
    HudToasts Toasts,
    InteractPrompt Prompt,
    PrizeShowcase Prize,
    DamageMarker Damage);
