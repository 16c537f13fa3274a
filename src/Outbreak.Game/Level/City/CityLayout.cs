using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using BlockKind = Outbreak.Game.Level.City.CityPlan.BlockKind;

namespace Outbreak.Game.Level.City;

/// <summary>
/// Where the city put the places the level needs. Marker transforms stand on the ground (y is the height
/// of the street or pavement there) and look along their forward (-Z) axis; every one of them is on a
/// walkable cell of <see cref="NavGrid"/>.
/// </summary>
/// <param name="Root">The city's root object; everything the builder made is under it.</param>
/// <param name="PlayerSpawn">"PlayerSpawn": in the street, looking up it.</param>
/// <param name="ChemicalSpots">"ChemicalSpot1".."ChemicalSpot4": each carries a glowing canister stand (children "Stand", "Canisters", "Glow") that hides with it.</param>
/// <param name="ChestSpots">"ChestSpot1", "ChestSpot2": where a mystery chest stands, its front towards forward.</param>
/// <param name="Lab">"Lab": the lab building; its door is on the south (+Z) side.</param>
/// <param name="LabComputerSpot">"LabComputerSpot": on the lab floor in front of the terminal desk, facing it.</param>
/// <param name="LabTerminal">"LabTerminal" (a child of the computer spot): the middle of the terminal's screen, for a use collider.</param>
/// <param name="EdgeClimbSpot">"EdgeClimbSpot": at the foot of the ladder up the garage roof, facing the ladder.</param>
/// <param name="EdgeTop">A point on the garage roof just past the top of the ladder.</param>
/// <param name="ZombieSpawns">"ZombieSpawn01".. in the streets, none near the player spawn.</param>
/// <param name="Bounds">The walkable city inside its boundary (buildings and walls all round).</param>
/// <param name="Buildings">Every building's box (the lab and the garage included).</param>
/// <param name="NavGrid">The baked walking grid, also set as <see cref="Navigation.Grid"/>.</param>
/// <param name="SkyColor">The night sky behind the fog: the clear colour for the level's camera.</param>
/// <param name="FoodSpots">"FoodSpot1".. on pavements, each facing the street: where food can be found.</param>
/// <param name="WaterSpots">"WaterSpot1".. on pavements, each facing the street: where water can be found.</param>
public sealed record CityLayout(
    SceneObject Root,
    Transform PlayerSpawn,
    IReadOnlyList<Transform> ChemicalSpots,
    IReadOnlyList<Transform> ChestSpots,
    SceneObject Lab,
    Transform LabComputerSpot,
    Transform LabTerminal,
    Transform EdgeClimbSpot,
    Vector3 EdgeTop,
    IReadOnlyList<Transform> ZombieSpawns,
    Bounds Bounds,
    IReadOnlyList<Bounds> Buildings,
    NavGrid NavGrid,
    Color SkyColor,
    IReadOnlyList<Transform> FoodSpots,
    IReadOnlyList<Transform> WaterSpots);
