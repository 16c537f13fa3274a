using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Game.Level.City;

/// <summary>
/// What the city is laid out from: the grid, the named spots, the blocks that are not ordinary, the alleys
/// every build cuts, the lab and the garage. <see cref="CityBuilder"/> adds the random rest from its seed.
/// Columns and rows count blocks from -X and -Z.
/// </summary>
/// <param name="PlayerSpawn">"PlayerSpawn".</param>
/// <param name="ChemicalSpots">"ChemicalSpot1".."ChemicalSpot4", in id order.</param>
/// <param name="ChestSpots">"ChestSpot1", "ChestSpot2".</param>
/// <param name="EdgeClimbSpot">"EdgeClimbSpot": at the foot of the garage's ladder.</param>
/// <param name="EdgeTopOffset">From the ladder spot to a point on the garage roof past the top of the ladder.</param>
/// <param name="ZombieSpawns">Where zombies may come out of the streets.</param>
/// <param name="SpecialBlocks">Blocks built by their own rule instead of as ordinary buildings.</param>
/// <param name="Alleys">Alleys cut through the middle of ordinary blocks every time (more come at random).</param>
/// <param name="Lab">The lab: its block, its room and what is in it.</param>
/// <param name="Garage">The garage block: the garage with its ladder, and the buildings round it.</param>
public sealed record CityPlan(
    CityPlan.Spot PlayerSpawn,
    IReadOnlyList<CityPlan.Spot> ChemicalSpots,
    IReadOnlyList<CityPlan.Spot> ChestSpots,
    CityPlan.Spot EdgeClimbSpot,
    Vector3 EdgeTopOffset,
    CityPlan.SpawnRule ZombieSpawns,
    IReadOnlyList<CityPlan.Block> SpecialBlocks,
    IReadOnlyList<CityPlan.Alley> Alleys,
    LabPlan Lab,
    GaragePlan Garage)
{
    public const float BlockSize = 40f;
    public const float StreetWidth = 12f;
    public const float KerbHeight = 0.12f;
    public const int BlocksPerSide = 5;
    public const float Pitch = BlockSize + StreetWidth;

    /// <summary>From the centre to the outer edge of the ring street.</summary>
    public const float StreetExtent = BlocksPerSide * Pitch / 2f + StreetWidth / 2f;

    /// <summary>From the centre to the face of the boundary buildings (the pavement in front of them included).</summary>
    public const float WalkExtent = StreetExtent + 3f;

    /// <summary>From a block's middle to the line its buildings stay behind (a 3 m pavement in front).</summary>
    public const float BuildingLine = BlockSize / 2f - 3f;

    public const float NavCellSize = 0.75f;
    public const float NavAgentRadius = 0.4f;
    public const float NavAgentHeight = 1.8f;

    public enum BlockKind
    {
        Normal,
        LabPlaza,
        Parking,
        Garage,
    }

    /// <summary>A named place: where it stands, which way it looks, and how far round it no prop may stand.</summary>
    public sealed record Spot(string Name, Vector3 Position, Vector3 Forward, float ClearRadius);

    /// <summary>
    /// Zombies come out of every crossing farther than <paramref name="CrossingDistance"/> from the player
    /// spawn, and out of every other mid-street farther than <paramref name="MidStreetDistance"/>.
    /// </summary>
    public sealed record SpawnRule(float CrossingDistance, float MidStreetDistance, float ClearRadius);

    public sealed record Block(int Column, int Row, BlockKind Kind);

    /// <summary>An alley through the block's middle, running along Z (else along X).</summary>
    public sealed record Alley(int Column, int Row, bool AlongZ);

    /// <summary>A rectangle on the ground, from (X0, Z0) to (X1, Z1).</summary>
    public readonly record struct Area(float X0, float Z0, float X1, float Z1)
    {
        public bool Contains(Area other) => other.X0 >= X0 && other.X1 <= X1 && other.Z0 >= Z0 && other.Z1 <= Z1;

        public bool Overlaps(Area other) => other.X0 < X1 && other.X1 > X0 && other.Z0 < Z1 && other.Z1 > Z0;
    }

    public static CityPlan Default { get; } = new(
        new Spot("PlayerSpawn", new Vector3(-26f, 0f, 58f), -Vector3.UnitZ, 7f),
        [
            Chemical(1, new Vector3(-104f, KerbHeight, -104f)),
            Chemical(2, new Vector3(122.4f, KerbHeight, -122.4f)),
            Chemical(3, new Vector3(104f, KerbHeight, 104f)),
            Chemical(4, new Vector3(-118f, KerbHeight, 118f)),
        ],
        [
            new Spot("ChestSpot1", new Vector3(-33.6f, KerbHeight, 46f), Vector3.UnitX, 2.8f),
            new Spot("ChestSpot2", new Vector3(52f, KerbHeight, -52f), Vector3.UnitZ, 2.8f),
        ],
        new Spot("EdgeClimbSpot", new Vector3(34.2f, KerbHeight, 0f), Vector3.UnitX, 2.5f),
        new Vector3(2.4f, 3.4f, 0f),
        new SpawnRule(35f, 40f, 2.6f),
        [new(0, 4, BlockKind.Parking), new(3, 2, BlockKind.Garage)],
        [new(0, 0, true), new(3, 1, true), new(4, 4, false), new(3, 1, false)],
        DefaultLab(),
        DefaultGarage());

    private static LabPlan DefaultLab()
    {
        const float halfWidth = 8f, halfDepth = 6f, wall = 0.3f;
        // The inside faces of the walls, where the room's things are measured from.
        const float west = -halfWidth + wall, east = halfWidth - wall, north = -halfDepth + wall;
        // The canister benches along the side walls, in two rows.
        const float benchX = east - 0.35f, firstBench = -2.5f, nextBench = firstBench + 3.2f;
        var bench = new Vector3(0.6f, 0.95f, 1.2f);
        return new LabPlan(2, 2, halfWidth, halfDepth, 7f, wall, 1.3f, 2.8f, new Vector3(0f, 0f, 9f), 4f,
            [
                new(LabPlan.FixtureKind.Terminal, new Vector2(0f, north + 0.4f), new Vector3(2.2f, 0.9f, 0.8f)),
                new(LabPlan.FixtureKind.Bench, new Vector2(-benchX, firstBench), bench, 0),
                new(LabPlan.FixtureKind.Bench, new Vector2(-benchX, nextBench), bench, 1),
                new(LabPlan.FixtureKind.Bench, new Vector2(benchX, firstBench), bench, 2),
                new(LabPlan.FixtureKind.Bench, new Vector2(benchX, nextBench), bench, 3),
                // In the north-west corner.
                new(LabPlan.FixtureKind.Tank, new Vector2(west + 1.2f, north + 1.2f), new Vector3(1.6f, 2.7f, 1.6f)),
            ],
            [new(3.2f, 2.2f, 1.2f), new(-4.6f, 2.2f, 1.2f)],
            new LabPlan.Strips([new(-4.5f, -1f), new(0f, -1f), new(4.5f, -1f)], new Vector3(1.2f, 0.06f, 3f), 0.5f),
            [
                new(new Vector3(0f, 3.1f, halfDepth + 2.6f), new Color(0.45f, 1f, 0.55f), 13f, 1.7f),
                new(new Vector3(0f, 4f, -1f), new Color(0.75f, 0.95f, 0.9f), 11f, 1.4f),
            ],
            1.05f);
    }

    private static GaragePlan DefaultGarage()
    {
        const float line = BuildingLine;
        return new GaragePlan(new Area(-line, -5f, -9f, 5f), 3.4f, new Vector2(2.6f, 2.6f), [-3f, 3f], 0f, 1.2f,
        [
            new(new Area(-line, -line, -9f, -8f), 12f, 20f, 1 | 8),
            new(new Area(-line, 8f, -9f, line), 12f, 20f, 2 | 8),
            new(new Area(-5f, -line, line, -2f), 14f, 28f, 1 | 4),
            new(new Area(-5f, 2f, line, line), 14f, 28f, 2 | 4),
        ]);
    }

    /// <summary>A chemical's spot faces the city centre.</summary>
    private static Spot Chemical(int id, Vector3 p) => new($"ChemicalSpot{id}", p, Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z)), 3.2f);

    /// <summary>What the block at <paramref name="column"/>, <paramref name="row"/> is built as.</summary>
    public BlockKind KindOf(int column, int row) =>
        (column, row) == (Lab.Column, Lab.Row) ? BlockKind.LabPlaza
        : SpecialBlocks.FirstOrDefault(b => b.Column == column && b.Row == row)?.Kind ?? BlockKind.Normal;

    /// <summary>Whether an alley along Z (or along X) always cuts that block.</summary>
    public bool HasAlley(int column, int row, bool alongZ) => Alleys.Any(a => a.Column == column && a.Row == row && a.AlongZ == alongZ);

    /// <summary>Every named spot of the plan.</summary>
    public IEnumerable<Spot> NamedSpots => [PlayerSpawn, .. ChemicalSpots, .. ChestSpots, EdgeClimbSpot];
}
