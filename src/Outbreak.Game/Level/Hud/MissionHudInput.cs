using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level.Hud;

/// <summary>What the mission HUD is built around.</summary>
/// <param name="Hud">The level's HUD and panels, which the new pieces join.</param>
/// <param name="GameplayRoot">Everything that plays; the HUD's new canvases go under it, so they hide with it.</param>
/// <param name="Player">The player, whose camera carries the prize on show.</param>
/// <param name="Chemicals">The four chemicals, by id.</param>
/// <param name="Lab">Where the lab computer is.</param>
/// <param name="Buildings">The city's buildings, drawn on the minimap.</param>
/// <param name="Chests">The mystery chests, whose prizes are presented.</param>
public sealed record MissionHudInput(
    LevelHudRefs Hud,
    Transform GameplayRoot,
    FPPlayer Player,
    IReadOnlyList<SceneObject?> Chemicals,
    Vector3 Lab,
    IReadOnlyList<Bounds> Buildings,
    IReadOnlyList<ChestBox> Chests);
