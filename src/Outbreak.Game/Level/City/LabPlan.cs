using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Game.Level.City;

/// <summary>
/// The lab: one room in the middle of its block, <paramref name="HalfWidth"/> (X) by <paramref name="HalfDepth"/> (Z) and
/// <paramref name="Height"/> high over the plaza, its walls and roof <paramref name="WallThickness"/> thick, its door
/// <paramref name="DoorHalfWidth"/> either side of the middle of the south (+Z) wall; the street in front of the door
/// stays clear for <paramref name="DoorClearRadius"/> round <paramref name="DoorClear"/>. What is inside is placed in
/// the lab's frame: X east and Z south from the middle of the lab, Y up from its floor.
/// </summary>
/// <param name="Fixtures">What stands on the floor, each with a collider over its footprint.</param>
/// <param name="Plates">Biohazard plates on the inside of the north wall.</param>
/// <param name="StripLights">The lights under the ceiling.</param>
/// <param name="Lamps">The light of the room and of the street in front of its door.</param>
/// <param name="ComputerSpotDistance">How far in front of the terminal's desk a player stands to use it ("LabComputerSpot").</param>
public sealed record LabPlan(
    int Column, int Row,
    float HalfWidth, float HalfDepth, float Height, float WallThickness,
    float DoorHalfWidth, float DoorHeight,
    Vector3 DoorClear, float DoorClearRadius,
    IReadOnlyList<LabPlan.Fixture> Fixtures,
    IReadOnlyList<LabPlan.Plate> Plates,
    LabPlan.Strips StripLights,
    IReadOnlyList<LabPlan.Lamp> Lamps,
    float ComputerSpotDistance)
{
    public enum FixtureKind
    {
        /// <summary>The terminal's desk, standing against the north wall with a wall of monitors over it.</summary>
        Terminal,

        /// <summary>A table of glowing canisters, long along Z.</summary>
        Bench,

        /// <summary>The specimen tank of green liquid.</summary>
        Tank,
    }

    /// <summary>
    /// Something standing on the lab floor: the middle of its footprint (<paramref name="At"/>: X, Z), its size
    /// (X, height, Z) and, for a bench, which of <see cref="CityArt.CanisterColours"/> its canisters glow in.
    /// </summary>
    public sealed record Fixture(FixtureKind Kind, Vector2 At, Vector3 Size, int Colour = 0)
    {
        public CityPlan.Area Footprint => new(At.X - Size.X / 2f, At.Y - Size.Z / 2f, At.X + Size.X / 2f, At.Y + Size.Z / 2f);
    }

    /// <summary>A square plate on the north wall: its left edge, its bottom edge over the floor and its side.</summary>
    public sealed record Plate(float Left, float Bottom, float Size);

    /// <summary>Strip lights of <paramref name="Size"/>, their middles at <paramref name="At"/> (X, Z), <paramref name="Drop"/> under the top of the roof.</summary>
    public sealed record Strips(IReadOnlyList<Vector2> At, Vector3 Size, float Drop);

    /// <summary>A lamp of the lab, in the lab's frame: a light for what moves, baked into the city too.</summary>
    public sealed record Lamp(Vector3 At, Color Colour, float Range, float Intensity);

    /// <summary>The desk a player uses the lab's computer at.</summary>
    public Fixture Terminal => Fixtures.Single(f => f.Kind == FixtureKind.Terminal);
}
