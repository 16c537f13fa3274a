using Outbreak.Engine.Core;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level.Survival;

/// <summary>What the survival HUD is built around.</summary>
/// <param name="Hud">The level's HUD and panels, which the new pieces join.</param>
/// <param name="GameplayRoot">Everything that plays; the beacons' canvas goes under it.</param>
/// <param name="Player">The player, whose camera carries the prize on show.</param>
/// <param name="Run">The run the HUD shows.</param>
/// <param name="Drop">The supply drop the beacon points at.</param>
/// <param name="Chests">The mystery chests, whose prizes are presented.</param>
/// <param name="Ui">The HUD's controller: its pause buttons and its game-over panel become the run's.</param>
public sealed record SurvivalHudInput(
    LevelHudRefs Hud,
    Transform GameplayRoot,
    FPPlayer Player,
    SurvivalRun Run,
    SupplyDrop Drop,
    IReadOnlyList<ChestBox> Chests,
    UIController Ui);
