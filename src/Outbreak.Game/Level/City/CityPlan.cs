using System.Numerics;

namespace Outbreak.Game.Level.City;

/// <summary>
/// What the city is laid out from: the grid, the named spots, the blocks that are not ordinary, the alleys
/// every build cuts and the lab's block. <see cref="CityBuilder"/> adds the random rest from its seed.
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
/// <param name="Lab">The lab and its plaza.</param>
public sealed record CityPlan(
    CityPlan.Spot PlayerSpawn,
    IReadOnlyList<CityPlan.Spot> ChemicalSpots,
    IReadOnlyList<CityPlan.Spot> ChestSpots,
    CityPlan.Spot EdgeClimbSpot,
    Vector3 EdgeTopOffset,
    CityPlan.SpawnRule ZombieSpawns,
    IReadOnlyList<CityPlan.Block> SpecialBlocks,
    IReadOnlyList<CityPlan.Alley> Alleys,
    CityPlan.LabPlan Lab)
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

    /// <summary>
    /// The lab stands in the middle of its block: <paramref name="HalfWidth"/> (X) by <paramref name="HalfDepth"/> (Z),
    /// its door <paramref name="DoorHalfWidth"/> either side of the middle of the south wall; the street in front of the
    /// door stays clear for <paramref name="DoorClearRadius"/> round <paramref name="DoorClear"/>.
    /// </summary>
    public sealed record LabPlan(int Column, int Row, float HalfWidth, float HalfDepth, float Height, float DoorHalfWidth, float DoorHeight,
        Vector3 DoorClear, float DoorClearRadius);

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
        new LabPlan(2, 2, 8f, 6f, 7f, 1.3f, 2.8f, new Vector3(0f, 0f, 9f), 4f));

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
