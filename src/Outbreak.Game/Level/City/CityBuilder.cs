using System.Numerics;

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
    Color SkyColor);

/// <summary>
/// Builds the zombie city into the scene being built: 5 x 5 blocks of 40 m between 12 m streets, buildings
/// of varied height merged per block into a few meshes, pavements with kerbs, cars, barriers, lamps, bins,
/// boundary buildings and quarantine walls, night lighting with fog (the lamps, lit shops and signs baked into the
/// meshes' vertices, the lamps also lights for what moves), the lab, the named spots of the level,
/// static box colliders on layer 0 and the navigation grid.
/// </summary>
public static class CityBuilder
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

    /// <summary>Layer of every city collider (Default).</summary>
    public const int Layer = 0;

    public static readonly Color FogColor = new(0.07f, 0.095f, 0.09f);

    /// <summary>Builds the city; the same seed always gives the same city.</summary>
    public static CityLayout Build(int seed = 1) => new CityWorks(seed).Run();
}

/// <summary>One build of the city: the random stream, the growing meshes and the objects made so far.</summary>
internal sealed class CityWorks
{
    private const int N = CityBuilder.BlocksPerSide;
    private const float K = CityBuilder.KerbHeight;
    private const float Half = CityBuilder.BlockSize / 2f;
    private const float Inner = Half - 3f; // buildings stay behind a 3 m pavement
    private const float Ext = CityBuilder.StreetExtent;
    private const float Walk = CityBuilder.WalkExtent;
    private const float OuterDepth = 20f;

    private static readonly Vector3 SpawnPoint = new(-26f, 0f, 58f);
    private static readonly Vector3[] ChemicalPoints = [new(-104f, K, -104f), new(122.4f, K, -122.4f), new(104f, K, 104f), new(-118f, K, 118f)];
    private static readonly Vector3[] ChestPoints = [new(-33.6f, K, 46f), new(52f, K, -52f)];
    private static readonly Vector3 EdgePoint = new(34.2f, K, 0f);
    private static readonly Color LampColour = new(1f, 0.74f, 0.42f);
    private const float LampPoolBoost = 5f;

    private static readonly Lazy<Mesh> Stand = new(() =>
    {
        var m = new CityMesh();
        m.Add(CityArt.Table, Matrix4x4.Identity);
        m.Add(CityArt.CanisterCaps, Matrix4x4.Identity);
        m.Box(new Vector3(0f, 0.55f, 0.31f), new Vector3(0.5f, 0.4f, 0.01f), CityArt.BiohazardLabel, Color.White);
        return m.Build("canister stand");
    });

    private readonly Random rng;
    private readonly int seed;
    private readonly Chunk[,] chunks = new Chunk[N, N];
    private readonly List<Bounds> buildings = [];
    private readonly List<(Vector2 P, float R)> keepClear = [];
    private readonly List<(float X0, float Z0, float X1, float Z1)> footprints = [];
    // The city's lamps are lights for what moves; their light and the shops' and signs' is baked into the rest.
    private readonly List<(Vector3 P, Color C, float Range, float Intensity)> pointLights = [];
    private readonly List<BakedLamp> baked = [];
    private readonly List<(MeshRenderer Renderer, CityMesh Mesh, string Name)> bakeLater = [];
    private readonly List<Vector3> lightLamps = [];
    private readonly List<Vector3> zombieSpawns = [];
    private readonly Occupancy occupancy = new(Walk + OuterDepth + 4f, 1f);
    private readonly List<(MeshRenderer Renderer, Bounds[] SeenFrom)> interiors = [];
    private SceneObject root = null!;
    private SceneObject colliders = null!;
    private int colliderCount;
    private int buildingCount;

    public CityWorks(int seed)
    {
        this.seed = seed;
        rng = new Random(seed);
        for (var c = 0; c < N; c++)
            for (var r = 0; r < N; r++)
                chunks[c, r] = new Chunk();
    }

    private enum BlockKind
    {
        Normal,
        LabPlaza,
        Parking,
        Garage,
    }

    /// <summary>A building decided but not yet drawn, so neighbours can hide each other's shared walls.</summary>
    private sealed record Plan(float X0, float Z0, float X1, float Z1, float BaseY, float Height, FacadeStyle Style, Color Tint, int Shops, float Lit, int GlowEdges);

    /// <summary>A part of a wall hidden by the building against it: from A0 to A1 along the wall, up to H.</summary>
    private readonly record struct Cover(float A0, float A1, float H);

    private static float StreetLine(int k) => -Ext + CityBuilder.StreetWidth / 2f + k * CityBuilder.Pitch;

    private static float BlockCentre(int i) => (i - (N - 1) / 2f) * CityBuilder.Pitch;

    internal static int ChunkIndex(float v) => Math.Clamp((int)MathF.Floor((v + Ext) / CityBuilder.Pitch), 0, N - 1);

    public CityLayout Run()
    {
        root = new SceneObject("City");
        colliders = new SceneObject("Colliders", root.Transform);
        Lighting();
        ReserveSpots();

        var ground = new SceneObject("Ground", root.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * (Walk + OuterDepth + 40f), 1f, 2f * (Walk + OuterDepth + 40f));

        for (var c = 0; c < N; c++)
            for (var r = 0; r < N; r++)
                Block(c, r);
        Roads();
        StreetProps();
        Boundary();
        var lab = Lab(out var computerSpot, out var terminal);
        var spots = Spots();
        Lights(Renderers());

        var area = Bounds.FromMinMax(new Vector3(-Walk, -0.5f, -Walk), new Vector3(Walk, 2.5f, Walk));
        var grid = NavGrid.Bake(area, CityBuilder.NavCellSize, CityBuilder.NavAgentRadius, CityBuilder.NavAgentHeight, 1 << CityBuilder.Layer);
        Navigation.Grid = grid;

        return new CityLayout(root, spots.Spawn, spots.Chemicals, spots.Chests, lab, computerSpot, terminal, spots.Edge,
            new Vector3(EdgePoint.X + 2.4f, K + 3.4f, EdgePoint.Z), spots.Zombies,
            Bounds.FromMinMax(new Vector3(-Walk, 0f, -Walk), new Vector3(Walk, 50f, Walk)), buildings, grid, CityBuilder.FogColor);
    }

    // ---- light and air ----

    private void Lighting()
    {
        var rs = RenderSettings.Current;
        rs.Ambient = new Color(0.16f, 0.19f, 0.3f);
        rs.FogEnabled = true;
        // Squared: the nearest 30 m stay clear, and past 130 m nothing shows, so nothing there is drawn.
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogColor = CityBuilder.FogColor;
        rs.FogDensity = 0.014f;

        var moon = new SceneObject("Moon", root.Transform);
        moon.Transform.Rotation = Mathf.LookRotation(new Vector3(0.45f, -0.7f, -0.55f));
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(0.55f, 0.65f, 0.9f);
        light.Intensity = 0.42f;
    }

    private void Lights(CityVisibility visibility)
    {
        var parent = new SceneObject("PointLights", root.Transform);
        var i = 0;
        foreach (var (p, c, range, intensity) in pointLights)
        {
            var o = new SceneObject($"PointLight{++i:00}", parent.Transform);
            o.Transform.Position = p;
            var l = o.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = c;
            l.Range = range;
            l.Intensity = intensity;
            l.Baked = true;
            visibility.Lamps.Add(l);
        }
    }

    /// <summary>A lamp of the city: a light for what moves past it, baked into the city itself.</summary>
    private void Lamp(Vector3 p, Color c, float range, float intensity, bool shaded = false)
    {
        pointLights.Add((p, c, range, intensity));
        var colour = new Vector3(c.R, c.G, c.B) * intensity;
        // A shaded lamp (in the street, over a door, on a wall) throws most of its light down into a pool, baked
        // brighter to make up for it.
        baked.Add(shaded ? new BakedLamp(p, colour * LampPoolBoost, range, 0.9f) : new BakedLamp(p, colour, range));
    }

    // ---- named places ----

    private void ReserveSpots()
    {
        Clear(SpawnPoint, 7f);
        foreach (var p in ChemicalPoints) Clear(p, 3.2f);
        foreach (var p in ChestPoints) Clear(p, 2.8f);
        Clear(EdgePoint, 2.5f);
        Clear(new Vector3(0f, 0f, 9f), 4f);

        // Zombies come out of the crossings and the middle of streets, never near the start.
        for (var a = 0; a <= N; a++)
            for (var b = 0; b <= N; b++)
            {
                var p = new Vector3(StreetLine(a), 0f, StreetLine(b));
                if (Vector3.Distance(p, SpawnPoint) > 35f) zombieSpawns.Add(p);
            }
        for (var k = 0; k <= N; k++)
            for (var j = 0; j < N; j++)
            {
                if ((k + j) % 2 != 0) continue;
                foreach (var p in new[] { new Vector3(BlockCentre(j), 0f, StreetLine(k)), new Vector3(StreetLine(k), 0f, BlockCentre(j)) })
                    if (Vector3.Distance(p, SpawnPoint) > 40f) zombieSpawns.Add(p);
            }
        foreach (var p in zombieSpawns) Clear(p, 2.6f);

        // Real lights where the player spends time: the start, the chests; the lab brings its own.
        lightLamps.Add(SpawnPoint);
        foreach (var p in ChestPoints) lightLamps.Add(p);
    }

    private (Transform Spawn, List<Transform> Chemicals, List<Transform> Chests, Transform Edge, List<Transform> Zombies) Spots()
    {
        var spawn = Marker("PlayerSpawn", SpawnPoint, -Vector3.UnitZ);
        var chemicals = new List<Transform>();
        for (var i = 0; i < ChemicalPoints.Length; i++)
        {
            var p = ChemicalPoints[i];
            var spot = Marker($"ChemicalSpot{i + 1}", p, Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z)));
            var colour = CityArt.CanisterColours[i % CityArt.CanisterColours.Length];
            var chunk = ChunkAt(p.X, p.Z);
            chunk.Extras.Add(Child(spot, "Stand", Stand.Value, CityArt.Lit));
            chunk.Extras.Add(Child(spot, "Canisters", CityArt.Canisters(colour), CityArt.Glow));
            var glow = new CityMesh();
            PoolQuad(glow, -2.4f, -2.4f, 2.4f, 2.4f, Vector2.Zero, 2.4f, 0.03f, colour.WithAlpha(0.55f));
            chunk.Extras.Add(Child(spot, "Glow", glow.Build("canister glow"), CityArt.Pools));
            Lamp(p + new Vector3(0f, 1.8f, 0f), colour, 7f, 1.3f);
            chemicals.Add(spot);
        }
        var chests = new List<Transform>
        {
            Marker("ChestSpot1", ChestPoints[0], Vector3.UnitX),
            Marker("ChestSpot2", ChestPoints[1], Vector3.UnitZ),
        };
        var edge = Marker("EdgeClimbSpot", EdgePoint, Vector3.UnitX);
        var zombies = new List<Transform>();
        var parent = new SceneObject("ZombieSpawns", root.Transform);
        for (var i = 0; i < zombieSpawns.Count; i++)
        {
            var p = zombieSpawns[i];
            var o = new SceneObject($"ZombieSpawn{i + 1:00}", parent.Transform);
            o.Transform.Position = p;
            o.Transform.Rotation = Mathf.LookRotation(new Vector3(SpawnPoint.X - p.X, 0f, SpawnPoint.Z - p.Z));
            zombies.Add(o.Transform);
        }
        return (spawn, chemicals, chests, edge, zombies);
    }

    private Transform Marker(string name, Vector3 p, Vector3 forward)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.Position = p;
        o.Transform.Rotation = Mathf.LookRotation(forward);
        return o.Transform;
    }

    /// <summary>A lit child whose mesh gets the city's light baked in once every light is known.</summary>
    private MeshRenderer BakedChild(Transform parent, string name, CityMesh mesh)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = CityArt.Lit;
        bakeLater.Add((r, mesh, name));
        return r;
    }

    private static MeshRenderer Child(Transform parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private void Clear(Vector3 p, float r) => keepClear.Add((new Vector2(p.X, p.Z), r));

    private bool IsClear(Vector3 p, float r)
    {
        var q = new Vector2(p.X, p.Z);
        foreach (var (c, cr) in keepClear)
            if (Vector2.Distance(c, q) < cr + r) return false;
        return true;
    }

    // ---- helpers ----

    private float U(float a, float b) => a + (b - a) * rng.NextSingle();

    private bool Chance(float p) => rng.NextSingle() < p;

    private Chunk ChunkAt(float x, float z) => chunks[ChunkIndex(x), ChunkIndex(z)];

    private void Collide(string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var o = new SceneObject($"{name}{++colliderCount:0000}", colliders.Transform) { Layer = CityBuilder.Layer };
        o.Transform.LocalPosition = centre;
        if (yaw != 0f) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static float PaveShade(Vector3 p) => 0.72f + 0.4f * CityArt.WorldNoise(p.X, p.Z, 7f, 5);

    private static float RoadShade(Vector3 p) => 0.7f + 0.45f * CityArt.WorldNoise(p.X, p.Z, 11f, 9) * (0.8f + 0.2f * CityArt.WorldNoise(p.X, p.Z, 3f, 10));

    private static float GrimeShade(Vector3 p) => 0.8f + 0.3f * CityArt.WorldNoise(p.X + p.Z, p.Y, 6f, 13);

    /// <summary>A flat rectangle (x0..x1, z0..z1) of a pool of light centred on <paramref name="c"/> with radius r.</summary>
    private static void PoolQuad(CityMesh m, float x0, float z0, float x1, float z1, Vector2 c, float r, float y, Color colour)
    {
        Vector2 Uv(float x, float z) => CityArt.PoolGlow.Map((x - (c.X - r)) / (2f * r), (z - (c.Y - r)) / (2f * r));
        m.Quad(new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), new Vector3(x0, y, z0),
            Uv(x0, z1), Uv(x1, z1), Uv(x1, z0), Uv(x0, z0), colour, colour, colour, colour);
    }

    // ---- blocks ----

    private void Block(int c, int r)
    {
        var cx = BlockCentre(c);
        var cz = BlockCentre(r);
        var kind = (c, r) switch
        {
            (2, 2) => BlockKind.LabPlaza,
            (0, 4) => BlockKind.Parking,
            (3, 2) => BlockKind.Garage,
            _ => BlockKind.Normal,
        };
        var firstFootprint = footprints.Count;
        switch (kind)
        {
            case BlockKind.LabPlaza:
                Plaza(cx, cz);
                break;
            case BlockKind.Parking:
                Parking(cx, cz);
                break;
            case BlockKind.Garage:
                GarageBlock(cx, cz);
                break;
            default:
                NormalBlock(cx, cz, alleyX: (c, r) is (0, 0) or (3, 1), alleyZ: (c, r) is (4, 4) or (3, 1));
                break;
        }
        Slab(cx, cz, kind == BlockKind.Parking, firstFootprint);
        PavementProps(cx, cz, kind);
    }

    /// <summary>The raised pavement of a block: its collider, paving on top (not under buildings) and kerb sides.</summary>
    private void Slab(float cx, float cz, bool parking, int firstFootprint)
    {
        Collide("Pavement", new Vector3(cx, K / 2f, cz), new Vector3(CityBuilder.BlockSize, K, CityBuilder.BlockSize));
        var chunk = ChunkAt(cx, cz);
        const float tile = 4f;
        for (var i = 0; i < 10; i++)
            for (var j = 0; j < 10; j++)
            {
                float x0 = cx - Half + i * tile, z0 = cz - Half + j * tile;
                var covered = false;
                for (var f = firstFootprint; f < footprints.Count && !covered; f++)
                {
                    var b = footprints[f];
                    covered = x0 >= b.X0 - 1e-3f && x0 + tile <= b.X1 + 1e-3f && z0 >= b.Z0 - 1e-3f && z0 + tile <= b.Z1 + 1e-3f;
                }
                if (covered) continue;
                var ring = i == 0 || j == 0 || i == 9 || j == 9;
                var (region, shade) = parking && !ring ? (CityArt.Asphalt, (Func<Vector3, float>)RoadShade) : (CityArt.Paving, PaveShade);
                chunk.Lit.Face(new Vector3(x0, K, z0 + tile), Vector3.UnitX, -Vector3.UnitZ, tile, tile, region, 0, 0, 1, 1, Color.White, shade);
            }
        var kerb = new Color(0.8f, 0.8f, 0.78f);
        float x0b = cx - Half, x1b = cx + Half, z0b = cz - Half, z1b = cz + Half;
        chunk.Lit.TiledFace(new Vector3(x1b, 0f, z0b), -Vector3.UnitX, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
        chunk.Lit.TiledFace(new Vector3(x0b, 0f, z1b), Vector3.UnitX, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
        chunk.Lit.TiledFace(new Vector3(x1b, 0f, z1b), -Vector3.UnitZ, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
        chunk.Lit.TiledFace(new Vector3(x0b, 0f, z0b), Vector3.UnitZ, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
    }

    private List<(float A, float B)> Split(bool forceAlley, List<(float A, float B)> alleys)
    {
        var n = forceAlley ? 2 : rng.Next(2, 4);
        var cuts = n == 2 ? new List<float> { forceAlley ? 0f : U(-6f, 6f) } : new List<float> { U(-8f, -4f), U(4f, 8f) };
        var alley = forceAlley ? 0 : Chance(0.45f) ? rng.Next(cuts.Count) : -1;
        var spans = new List<(float, float)>();
        var start = -Inner;
        for (var i = 0; i < cuts.Count; i++)
        {
            if (i == alley)
            {
                var w = forceAlley ? 2f : U(1.6f, 2.1f);
                spans.Add((start, cuts[i] - w));
                alleys.Add((cuts[i] - w, cuts[i] + w));
                start = cuts[i] + w;
            }
            else
            {
                spans.Add((start, cuts[i]));
                start = cuts[i];
            }
        }
        spans.Add((start, Inner));
        return spans;
    }

    private void NormalBlock(float cx, float cz, bool alleyX, bool alleyZ)
    {
        var alleysX = new List<(float A, float B)>();
        var alleysZ = new List<(float A, float B)>();
        var xs = Split(alleyX, alleysX);
        var zs = Split(alleyZ, alleysZ);
        var closeness = 1f - Math.Clamp(new Vector2(cx, cz).Length() / 150f, 0f, 1f);
        var plans = new List<Plan>();
        foreach (var (xa, xb) in xs)
            foreach (var (za, zb) in zs)
            {
                // Fronts on the block's edge may step back a little; inner sides stay flush.
                float x0 = xa, x1 = xb, z0 = za, z1 = zb;
                if (x0 <= -Inner + 1e-3f && Chance(0.4f)) x0 += U(0.3f, 1.2f);
                if (x1 >= Inner - 1e-3f && Chance(0.4f)) x1 -= U(0.3f, 1.2f);
                if (z0 <= -Inner + 1e-3f && Chance(0.4f)) z0 += U(0.3f, 1.2f);
                if (z1 >= Inner - 1e-3f && Chance(0.4f)) z1 -= U(0.3f, 1.2f);
                var edges = (za <= -Inner + 1e-3f ? 1 : 0) | (zb >= Inner - 1e-3f ? 2 : 0) | (xb >= Inner - 1e-3f ? 4 : 0) | (xa <= -Inner + 1e-3f ? 8 : 0);
                var height = Chance(0.12f) ? U(5.5f, 8f) : MathF.Max(6f, Mathf.Lerp(11f, 32f, closeness) * U(0.55f, 1.5f));
                plans.Add(RandomPlan(cx + x0, cz + z0, cx + x1, cz + z1, height, edges));
            }
        EmitPlans(plans);
        foreach (var (a, b) in alleysX) AlleyProps(cx, cz, a, b, alongX: false);
        foreach (var (a, b) in alleysZ) AlleyProps(cx, cz, a, b, alongX: true);
    }

    private Plan RandomPlan(float x0, float z0, float x1, float z1, float height, int shopEdges)
    {
        var style = PickStyle(height);
        var tint = style.Tints[rng.Next(style.Tints.Length)];
        var shops = style.Shops ? shopEdges & (Chance(0.7f) ? 0xF : rng.Next(16)) : 0;
        var lit = Chance(0.22f) ? 0f : U(0.05f, 0.3f);
        return new Plan(x0, z0, x1, z1, K, height, style, tint, shops, lit, 0xF);
    }

    /// <summary>A random front among those made for buildings of this height.</summary>
    private FacadeStyle PickStyle(float height)
    {
        var fits = CityArt.Facades.Where(s => height >= s.MinHeight && height <= s.MaxHeight).ToArray();
        return fits.Length > 0 ? fits[rng.Next(fits.Length)] : CityArt.Facades[height > 30f ? 2 : 1];
    }

    /// <summary>Draws the planned buildings, leaving out what of each wall a neighbour pressed against it hides.</summary>
    private void EmitPlans(List<Plan> plans)
    {
        const float touch = 0.02f;
        foreach (var a in plans)
        {
            var covers = new List<Cover>[4];
            for (var f = 0; f < 4; f++) covers[f] = [];
            foreach (var b in plans)
            {
                if (ReferenceEquals(a, b)) continue;
                var h = b.BaseY + b.Height - a.BaseY;
                float ox0 = MathF.Max(a.X0, b.X0), ox1 = MathF.Min(a.X1, b.X1), oz0 = MathF.Max(a.Z0, b.Z0), oz1 = MathF.Min(a.Z1, b.Z1);
                if (MathF.Abs(b.Z1 - a.Z0) < touch && ox1 > ox0) covers[0].Add(new Cover(a.X1 - ox1, a.X1 - ox0, h));
                if (MathF.Abs(b.Z0 - a.Z1) < touch && ox1 > ox0) covers[1].Add(new Cover(ox0 - a.X0, ox1 - a.X0, h));
                if (MathF.Abs(b.X0 - a.X1) < touch && oz1 > oz0) covers[2].Add(new Cover(a.Z1 - oz1, a.Z1 - oz0, h));
                if (MathF.Abs(b.X1 - a.X0) < touch && oz1 > oz0) covers[3].Add(new Cover(oz0 - a.Z0, oz1 - a.Z0, h));
            }
            Building(a, covers);
        }
    }

    /// <summary>
    /// A box building: fronts on the four sides (shops on the edges in Shops: 1 north, 2 south, 4 east, 8 west),
    /// a tarred roof behind a parapet, some roof clutter, its collider.
    /// </summary>
    private void Building(Plan p, List<Cover>[] covers)
    {
        var chunk = ChunkAt((p.X0 + p.X1) / 2f, (p.Z0 + p.Z1) / 2f);
        var id = ++buildingCount;
        float x0 = p.X0, z0 = p.Z0, x1 = p.X1, z1 = p.Z1;
        var top = p.BaseY + p.Height;
        var w = x1 - x0;
        var d = z1 - z0;
        (Vector3 Origin, Vector3 Right, float Width)[] faces =
        [
            (new Vector3(x1, p.BaseY, z0), -Vector3.UnitX, w),
            (new Vector3(x0, p.BaseY, z1), Vector3.UnitX, w),
            (new Vector3(x1, p.BaseY, z1), -Vector3.UnitZ, d),
            (new Vector3(x0, p.BaseY, z0), Vector3.UnitZ, d),
        ];
        for (var f = 0; f < 4; f++)
        {
            var (o, r, width) = faces[f];
            var lit = (p.GlowEdges & (1 << f)) != 0 ? p.Lit : 0f;
            Facade(chunk, o, r, width, p.Height, p.Style, p.Tint, (p.Shops & (1 << f)) != 0, lit, id * 4 + f, covers[f]);
            // The parapet's outer side continues the wall; its top and inner side face the roof.
            for (var a = 0f; a < width - 1e-3f; a += 8f)
            {
                var b = MathF.Min(width, a + 8f);
                ClippedFace(chunk.Lit, o, r, a, b, p.Height, p.Height + 0.7f, CityArt.Concrete, 0f, 0.4f, (b - a) / 8f, 0.5f, p.Tint.Scaled(0.75f), null, covers[f]);
            }
        }
        chunk.Lit.TiledFace(new Vector3(x0, top, z1), Vector3.UnitX, -Vector3.UnitZ, w, d, CityArt.Roof, 8f, 8f, Color.White);
        var rim = p.Tint.Scaled(0.7f);
        const float ph = 0.7f, pt = 0.3f;
        var rt = top + ph;
        var uv0 = CityArt.Concrete.Map(0.1f, 0.1f);
        var uv1 = CityArt.Concrete.Map(0.9f, 0.14f);
        // Rim tops and inner sides as four strips round the roof.
        Vector3[] outer = [new(x0, rt, z0), new(x1, rt, z0), new(x1, rt, z1), new(x0, rt, z1)];
        Vector3[] inner = [new(x0 + pt, rt, z0 + pt), new(x1 - pt, rt, z0 + pt), new(x1 - pt, rt, z1 - pt), new(x0 + pt, rt, z1 - pt)];
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            chunk.Lit.Quad(inner[i], inner[j], outer[j], outer[i], uv0, uv1, uv1, uv0, rim, rim, rim, rim);
            var down = new Vector3(0f, -ph, 0f);
            chunk.Lit.Quad(inner[i] + down, inner[j] + down, inner[j], inner[i], uv0, uv1, uv1, uv0, rim, rim, rim, rim);
        }

        if (w > 7f && d > 7f)
        {
            var units = rng.Next(0, 4);
            for (var i = 0; i < units; i++)
            {
                var q = new Vector3(U(x0 + 2f, x1 - 2f), top, U(z0 + 2f, z1 - 2f));
                var s = new Vector3(U(1.2f, 2.4f), U(0.8f, 1.4f), U(1f, 1.8f));
                chunk.Lit.Box(q + new Vector3(0f, s.Y / 2f, 0f), s, CityArt.Metal, new Color(0.7f, 0.72f, 0.75f));
            }
            if (Chance(0.4f))
            {
                var q = new Vector3(U(x0 + 3f, x1 - 3f), top, U(z0 + 3f, z1 - 3f));
                chunk.Lit.Box(q + new Vector3(0f, 1.3f, 0f), new Vector3(3f, 2.6f, 2.6f), CityArt.Concrete, p.Tint.Scaled(0.8f), 4f);
            }
            if (p.Height > 26f && Chance(0.6f))
            {
                // An antenna with its red warning light, so tall roofs show against the fog.
                var q = new Vector3(U(x0 + 2f, x1 - 2f), top, U(z0 + 2f, z1 - 2f));
                var mast = U(4f, 9f);
                chunk.Lit.Box(q + new Vector3(0f, mast / 2f, 0f), new Vector3(0.15f, mast, 0.15f), CityArt.White, new Color(0.3f, 0.3f, 0.3f), top: false);
                chunk.Glow.Box(q + new Vector3(0f, mast + 0.15f, 0f), new Vector3(0.35f, 0.3f, 0.35f), CityArt.White, new Color(1f, 0.12f, 0.08f));
            }
        }

        Collide("Building", new Vector3((x0 + x1) / 2f, top / 2f, (z0 + z1) / 2f), new Vector3(w, top, d));
        Solid(x0, z0, x1, z1, top);
    }

    /// <summary>Registers a building's box: for tests and the layout, the pavement under it, and what blocks the view.</summary>
    private void Solid(float x0, float z0, float x1, float z1, float top)
    {
        buildings.Add(Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, top, z1)));
        footprints.Add((x0, z0, x1, z1));
        occupancy.Mark(x0, z0, x1, z1, top);
    }

    /// <summary>
    /// The part a0..a1 (along <paramref name="right"/>) × y0..y1 (up) of a wall from <paramref name="origin"/>,
    /// showing u0..u1 × v0..v1 of the region, less what <paramref name="covers"/> hide.
    /// </summary>
    private static void ClippedFace(CityMesh m, Vector3 origin, Vector3 right, float a0, float a1, float y0, float y1, AtlasRect rect,
        float u0, float v0, float u1, float v1, Color colour, Func<Vector3, float>? shade, List<Cover> covers)
    {
        var pieces = new List<(float A0, float A1, float Y0, float Y1)> { (a0, a1, y0, y1) };
        foreach (var c in covers)
        {
            var next = new List<(float, float, float, float)>();
            foreach (var q in pieces)
            {
                if (c.A1 <= q.A0 + 1e-3f || c.A0 >= q.A1 - 1e-3f || c.H <= q.Y0 + 1e-3f)
                {
                    next.Add(q);
                    continue;
                }
                if (q.A0 < c.A0) next.Add((q.A0, c.A0, q.Y0, q.Y1));
                if (q.A1 > c.A1) next.Add((c.A1, q.A1, q.Y0, q.Y1));
                if (c.H < q.Y1) next.Add((MathF.Max(q.A0, c.A0), MathF.Min(q.A1, c.A1), c.H, q.Y1));
            }
            pieces = next;
        }
        foreach (var (pa0, pa1, py0, py1) in pieces)
        {
            if (pa1 - pa0 < 1e-3f || py1 - py0 < 1e-3f) continue;
            float U(float a) => u0 + (a - a0) / (a1 - a0) * (u1 - u0);
            float V(float y) => v1 + (y - y0) / (y1 - y0) * (v0 - v1);
            m.Face(origin + right * pa0 + Vector3.UnitY * py0, right, Vector3.UnitY, pa1 - pa0, py1 - py0, rect, U(pa0), V(py1), U(pa1), V(py0), colour, shade);
        }
    }

    private static bool Hidden(List<Cover> covers, float a, float y)
    {
        foreach (var c in covers)
            if (a > c.A0 && a < c.A1 && y < c.H) return true;
        return false;
    }

    /// <summary>
    /// One side of a building from <paramref name="origin"/> (its bottom-left seen from outside) along
    /// <paramref name="right"/>: an optional row of shops, then the style's windows tiled over the floors,
    /// with glowing quads over the windows that are lit.
    /// </summary>
    private void Facade(Chunk chunk, Vector3 origin, Vector3 right, float width, float height, FacadeStyle s, Color tint, bool shops,
        float litChance, int faceSeed, List<Cover> covers)
    {
        var up = Vector3.UnitY;
        var lift = Vector3.Cross(right, up) * 0.03f;
        var y = 0f;
        if (shops && height > 5f)
        {
            const float gh = 4.2f;
            var n = Math.Max(1, (int)MathF.Round(width / 3.6f));
            var bw = width / n;
            for (var i = 0; i < n; i++)
            {
                var h = CityArt.Hash(i, faceSeed, seed + 3);
                var kind = h < 0.35f ? 0 : h < 0.55f ? 1 : h < 0.8f ? 2 : 3;
                ClippedFace(chunk.Lit, origin, right, i * bw, (i + 1) * bw, 0f, gh, CityArt.Shopfront, kind / 4f, 0f, (kind + 1) / 4f, 1f, tint, GrimeShade, covers);
                if (Hidden(covers, (i + 0.5f) * bw, gh / 2f)) continue;
                var g = CityArt.ShopGlass[kind];
                var outward = Vector3.Cross(right, up);
                if (kind != 2 && CityArt.Hash(i, faceSeed, seed + 4) < 0.55f)
                {
                    var gx0 = (i + g.L + 0.02f) * bw;
                    var gx1 = (i + g.R - 0.02f) * bw;
                    var gy0 = gh * (1f - g.B + 0.04f);
                    var gy1 = gh * (1f - g.T - 0.03f);
                    var which = CityArt.Hash(i, faceSeed, seed + 5) < 0.5f ? 3 : 0;
                    var glow = 0.45f + 0.25f * CityArt.Hash(i, faceSeed, seed + 6);
                    chunk.Glow.Face(origin + right * gx0 + up * gy0 + lift, right, up, gx1 - gx0, gy1 - gy0, CityArt.LitWindows[which], 0, 0, 1, 1,
                        Color.White.Scaled(glow));
                    // The shop's light spills onto the pavement in front.
                    var tone = which == 3 ? new Vector3(0.62f, 0.74f, 0.68f) : new Vector3(1f, 0.76f, 0.45f);
                    baked.Add(new BakedLamp(origin + right * ((gx0 + gx1) / 2f) + up * 1.9f + outward * 1.5f, tone * (1.5f * glow), 6f, Sharp: false));
                }
                if (kind != 2 && CityArt.Hash(i, faceSeed, seed + 7) < 0.22f)
                {
                    // A neon sign over the odd shop still running on a generator.
                    var word = 1 + (int)(CityArt.Hash(i, faceSeed, seed + 8) * 3f) % 3;
                    Color[] neon = [new(1f, 0.3f, 0.6f), new(0.3f, 0.95f, 1f), new(1f, 0.6f, 0.2f), new(0.5f, 1f, 0.4f)];
                    var colour = neon[(int)(CityArt.Hash(i, faceSeed, seed + 9) * neon.Length) % neon.Length];
                    chunk.Glow.Face(origin + right * (i * bw + bw * 0.08f) + up * (gh * 0.835f) + lift * 2f, right, up, bw * 0.84f, gh * 0.15f, CityArt.Signs[word], 0, 0, 1, 1, colour);
                    baked.Add(new BakedLamp(origin + right * ((i + 0.5f) * bw) + up * (gh * 0.8f) + outward * 1.2f, new Vector3(colour.R, colour.G, colour.B) * 0.9f, 5.5f, Sharp: false));
                }
            }
            y = gh;
        }

        var rest = height - y;
        if (rest < 0.5f) return;
        var nb = Math.Max(1, (int)MathF.Round(width / s.BayWidth));
        var nf = Math.Max(1, (int)MathF.Round(rest / s.FloorHeight));
        var bwid = width / nb;
        var fh = rest / nf;
        for (var gy = 0; gy < nf; gy += s.Floors)
        {
            var nfg = Math.Min(s.Floors, nf - gy);
            for (var gx = 0; gx < nb; gx += s.Bays)
            {
                var nbg = Math.Min(s.Bays, nb - gx);
                ClippedFace(chunk.Lit, origin, right, gx * bwid, (gx + nbg) * bwid, y + gy * fh, y + (gy + nfg) * fh, s.Rect,
                    0f, 1f - (float)nfg / s.Floors, (float)nbg / s.Bays, 1f, tint, GrimeShade, covers);
            }
        }
        if (litChance <= 0f) return;
        var insetX = 0.05f * (s.R - s.L);
        var insetY = 0.065f * (s.B - s.T);
        for (var f = 0; f < nf; f++)
            for (var b = 0; b < nb; b++)
            {
                if (CityArt.Hash(b, f * 977 + faceSeed, seed) >= litChance * 1.5f) continue;
                var x0 = (b + s.L + insetX) * bwid;
                var x1 = (b + s.R - insetX) * bwid;
                var yb = y + f * fh + fh * (1f - s.B + insetY);
                var yt = y + f * fh + fh * (1f - s.T - insetY);
                if (Hidden(covers, (x0 + x1) / 2f, (yb + yt) / 2f)) continue;
                var pick = CityArt.Hash(b, f, faceSeed + 11);
                var which = s.Name == "glass tower" ? (pick < 0.7f ? 3 : 2) : pick < 0.4f ? 0 : pick < 0.75f ? 1 : pick < 0.9f ? 2 : 3;
                var warmth = 0.55f + 0.45f * CityArt.Hash(b, f, faceSeed + 12);
                chunk.Glow.Face(origin + right * x0 + up * yb + lift, right, up, x1 - x0, yt - yb, CityArt.LitWindows[which], 0, 0, 1, 1, Color.White.Scaled(warmth));
            }
    }

    private void AlleyProps(float cx, float cz, float a, float b, bool alongX)
    {
        // Skips and crates against one wall, a lamp over a back door on the other.
        var mid = (a + b) / 2f;
        var width = b - a;
        for (var t = -13f; t <= 13f; t += 6.5f)
        {
            if (!Chance(0.55f)) continue;
            var along = t + U(-1.5f, 1.5f);
            var side = Chance(0.5f) ? -1f : 1f;
            var lateral = mid + side * (width / 2f - 0.7f);
            var p = alongX ? new Vector3(cx + along, K, cz + lateral) : new Vector3(cx + lateral, K, cz + along);
            if (!IsClear(p, 1.3f)) continue;
            var chunk = ChunkAt(p.X, p.Z);
            var yaw = alongX ? 0f : MathF.PI / 2f;
            if (Chance(0.5f))
            {
                chunk.Props.Add(CityArt.Dumpster, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p));
                Collide("Dumpster", p + new Vector3(0f, 0.62f, 0f), new Vector3(1.9f, 1.24f, 1.2f), yaw);
            }
            else
            {
                var n = rng.Next(1, 4);
                for (var i = 0; i < n; i++)
                {
                    var off = alongX ? new Vector3(i * 1.05f - 1f, 0f, 0f) : new Vector3(0f, 0f, i * 1.05f - 1f);
                    var q = p + off;
                    var spin = U(-0.2f, 0.2f);
                    chunk.Props.Add(CityArt.Crate, Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateTranslation(q));
                    Collide("Crate", q + new Vector3(0f, 0.5f, 0f), Vector3.One, spin);
                    if (i == 1 && Chance(0.5f))
                        chunk.Props.Add(CityArt.Crate, Matrix4x4.CreateRotationY(-spin) * Matrix4x4.CreateTranslation(q + new Vector3(0f, 1f, 0f)));
                }
            }
            Clear(p, 1.2f);
        }
        if (Chance(0.6f))
        {
            var t = U(-8f, 8f);
            var side = Chance(0.5f) ? -1f : 1f;
            var wall = mid + side * width / 2f;
            var p = alongX ? new Vector3(cx + t, K + 3.4f, cz + wall - side * 0.15f) : new Vector3(cx + wall - side * 0.15f, K + 3.4f, cz + t);
            var chunk = ChunkAt(p.X, p.Z);
            chunk.Lit.Box(p + new Vector3(0f, 0.12f, 0f), new Vector3(0.4f, 0.1f, 0.4f), CityArt.White, new Color(0.2f, 0.2f, 0.2f));
            chunk.Glow.Box(p, new Vector3(0.3f, 0.14f, 0.3f), CityArt.White, new Color(1f, 0.8f, 0.5f), bottom: true, top: false);
            var off = alongX ? new Vector3(0f, 0f, -side * 0.25f) : new Vector3(-side * 0.25f, 0f, 0f);
            Lamp(p + off - new Vector3(0f, 0.15f, 0f), new Color(1f, 0.8f, 0.5f), 8f, 1.3f, shaded: true);
        }
    }

    private void PavementProps(float cx, float cz, BlockKind kind)
    {
        // Lamps 1 m in from the kerb, their arms over the road; some are dead.
        (Vector2 Out, Vector2 Along)[] sides = [(new(0, -1), new(1, 0)), (new(0, 1), new(1, 0)), (new(1, 0), new(0, 1)), (new(-1, 0), new(0, 1))];
        foreach (var (o, along) in sides)
        {
            foreach (var t in new[] { -11f, 11f })
            {
                var pole = new Vector2(cx, cz) + o * (Half - 1f) + along * t;
                var p = new Vector3(pole.X, K, pole.Y);
                if (!IsClear(p, 0.6f)) continue;
                var chunk = ChunkAt(p.X, p.Z);
                var yaw = MathF.Atan2(-o.Y, o.X);
                var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
                chunk.Props.Add(CityArt.LampPost, m);
                Collide("LampPost", p + new Vector3(0f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f));
                var head = pole + o * CityArt.LampReach;
                var headPos = new Vector3(head.X, K + CityArt.LampHeight - 0.3f, head.Y);
                var real = lightLamps.Any(l => Vector2.Distance(new Vector2(l.X, l.Z), head) < 16f);
                if (!real && Chance(0.3f)) continue;
                chunk.Glow.Add(CityArt.LampHead, m);
                Lamp(headPos, LampColour, 15f, 1.5f, shaded: true);

                if (Chance(0.3f))
                {
                    var bin = pole + along * 1.4f;
                    var bp = new Vector3(bin.X, K, bin.Y);
                    if (IsClear(bp, 0.5f))
                    {
                        chunk.Props.Add(CityArt.Bin, Matrix4x4.CreateTranslation(bp));
                        Collide("Bin", bp + new Vector3(0f, 0.47f, 0f), new Vector3(0.6f, 0.94f, 0.6f));
                    }
                }
            }
            if (kind is BlockKind.Normal or BlockKind.LabPlaza)
            {
                foreach (var t in kind == BlockKind.LabPlaza ? new[] { -14.5f, 14.5f } : new[] { -4f, 4f })
                {
                    if (!Chance(kind == BlockKind.LabPlaza ? 0.9f : 0.2f)) continue;
                    var tp = new Vector2(cx, cz) + o * (Half - 1.2f) + along * t;
                    var p = new Vector3(tp.X, K, tp.Y);
                    if (!IsClear(p, 1f)) continue;
                    ChunkAt(p.X, p.Z).Props.Add(CityArt.Tree, Matrix4x4.CreateRotationY(U(0f, 6.28f)) * Matrix4x4.CreateTranslation(p));
                    Collide("Tree", p + new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f));
                }
            }
        }
    }

    private void Plaza(float cx, float cz)
    {
        // The lab stands alone in the middle; a checkpoint of barriers and sandbags rings it; lights on every side.
        footprints.Add((cx - 8f, cz - 6f, cx + 8f, cz + 6f));
        var chunk = ChunkAt(cx, cz);
        foreach (var x in new[] { -9.5f, -6.5f, 6.5f, 9.5f })
        {
            var p = new Vector3(cx + x, K, cz + 10.5f);
            chunk.Props.Add(CityArt.JerseyBarrier, Matrix4x4.CreateTranslation(p));
            Collide("Barrier", p + new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 0.6f));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var p = new Vector3(cx + side * 11.5f, K, cz + 1f);
            chunk.Props.Add(CityArt.JerseyBarrier, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p));
            Collide("Barrier", p + new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 0.6f), MathF.PI / 2f);
            var s = new Vector3(cx + side * 4.2f, K, cz + 9.6f);
            chunk.Props.Add(CityArt.Sandbags, Matrix4x4.CreateRotationY(side * 0.3f) * Matrix4x4.CreateTranslation(s));
            Collide("Sandbags", s + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 0.8f), side * 0.3f);
        }
        foreach (var (x, z) in new[] { (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f) })
            lightLamps.Add(new Vector3(cx + x * (Half - 1f), 0f, cz + z * (Half - 1f)));
        // An army van left by the door with its lights on.
        PlaceCar(new Vector3(cx - 13.5f, K, cz + 13.5f), 0.6f, CityArt.CarShape.Van, 5, lightsOn: true);
        PlaceCar(new Vector3(cx + 13f, K, cz - 12f), -2.4f, CityArt.CarShape.Sedan, 3, lightsOn: false);
        for (var i = 0; i < 5; i++)
        {
            var p = new Vector3(cx + U(-5f, 5f), K, cz + U(11.5f, 14f));
            if (IsClear(p, 0.3f)) chunk.Props.Add(CityArt.Cone, Matrix4x4.CreateRotationY(U(0f, 6f)) * Matrix4x4.CreateTranslation(p));
        }
    }

    private void Parking(float cx, float cz)
    {
        var chunk = ChunkAt(cx, cz);
        var paint = new Color(0.78f, 0.78f, 0.72f);
        // Rows of bays facing north and south, an aisle between them.
        foreach (var row in new[] { -10f, 4f })
        {
            for (var i = 0; i < 11; i++)
            {
                var x = cx - 14f + i * 2.8f;
                chunk.Lit.Face(new Vector3(x - 0.06f, K + 0.015f, cz + row + 5f), Vector3.UnitX, -Vector3.UnitZ, 0.12f, 5f, CityArt.White, 0, 0, 1, 1, paint);
                if (i == 10) continue;
                var bay = new Vector3(x + 1.4f, K, cz + row + 2.5f);
                if (!Chance(0.5f) || !IsClear(bay, 2.4f)) continue;
                var yaw = (row < 0f ? MathF.PI / 2f : -MathF.PI / 2f) + U(-0.06f, 0.06f);
                PlaceCar(bay, yaw, Chance(0.15f) ? CityArt.CarShape.Wreck : (CityArt.CarShape)rng.Next(3), rng.Next(CityArt.CarPaints.Length), lightsOn: false);
            }
        }
        // The attendant's booth, still lit.
        float bx0 = cx + 12f, bz0 = cz - 1.5f, bx1 = cx + 15f, bz1 = cz + 1.5f;
        EmitPlans([new Plan(bx0, bz0, bx1, bz1, K, 2.8f, CityArt.Facades[3], Color.White, 0, 0f, 0)]);
        chunk.Glow.Face(new Vector3(bx0 - 0.03f, K + 1.1f, bz0 + 0.5f), Vector3.UnitZ, Vector3.UnitY, 2f, 1f, CityArt.LitWindows[3], 0, 0, 1, 1, Color.White.Scaled(0.8f));
        baked.Add(new BakedLamp(new Vector3(bx0 - 1.3f, K + 1.8f, cz), new Vector3(0.62f, 0.74f, 0.68f) * 1.1f, 6f, Sharp: false));
    }

    private void GarageBlock(float cx, float cz)
    {
        // A low garage with a ladder up its west wall, between two taller buildings; more to the east.
        EmitPlans(
        [
            RandomPlan(cx - Inner, cz - Inner, cx - 9f, cz - 8f, U(12f, 20f), 1 | 8),
            RandomPlan(cx - Inner, cz + 8f, cx - 9f, cz + Inner, U(12f, 20f), 2 | 8),
            RandomPlan(cx - 5f, cz - Inner, cx + Inner, cz - 2f, U(14f, 28f), 1 | 4),
            RandomPlan(cx - 5f, cz + 2f, cx + Inner, cz + Inner, U(14f, 28f), 2 | 4),
        ]);

        float gx0 = cx - Inner, gz0 = cz - 5f, gx1 = cx - 9f, gz1 = cz + 5f;
        const float gh = 3.4f;
        var chunk = ChunkAt(cx, cz);
        var concrete = new Color(0.78f, 0.76f, 0.72f);
        chunk.Lit.Box(new Vector3((gx0 + gx1) / 2f, K + gh / 2f, (gz0 + gz1) / 2f), new Vector3(gx1 - gx0, gh, gz1 - gz0), CityArt.Concrete, concrete, 4f, top: false, shade: GrimeShade);
        chunk.Lit.TiledFace(new Vector3(gx0, K + gh, gz1), Vector3.UnitX, -Vector3.UnitZ, gx1 - gx0, gz1 - gz0, CityArt.Roof, 8f, 8f, Color.White);
        // Roller doors (one behind Door2), seen from a step away: the corrugation repeats every 65 cm across so it
        // stays sharp; up the door the rust runs in streaks.
        foreach (var z in new[] { -3f, 3f })
            chunk.Lit.TiledFace(new Vector3(gx0 - 0.02f, K, cz + z - 1.3f), Vector3.UnitZ, Vector3.UnitY, 2.6f, 2.6f, CityArt.Metal, 0.65f, 2.6f, new Color(0.6f, 0.66f, 0.75f));
        chunk.Lit.Add(CityArt.Ladder(gh), Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(gx0 - 0.06f, K, cz)));
        chunk.Lit.Box(new Vector3(gx0 - 0.1f, K + 2.9f, cz + 1.2f), new Vector3(0.2f, 0.1f, 0.4f), CityArt.White, new Color(0.2f, 0.2f, 0.2f));
        chunk.Glow.Box(new Vector3(gx0 - 0.12f, K + 2.8f, cz + 1.2f), new Vector3(0.16f, 0.1f, 0.3f), CityArt.White, new Color(1f, 0.85f, 0.55f), bottom: true, top: false);
        Lamp(new Vector3(gx0 - 0.4f, K + 2.65f, cz + 1.2f), new Color(1f, 0.85f, 0.55f), 9f, 1.4f, shaded: true);
        Collide("Garage", new Vector3((gx0 + gx1) / 2f, (K + gh) / 2f, (gz0 + gz1) / 2f), new Vector3(gx1 - gx0, K + gh, gz1 - gz0));
        Solid(gx0, gz0, gx1, gz1, K + gh);
    }

    // ---- streets ----

    private void Roads()
    {
        // Streets along X run the whole width; those along Z fill in between them, one strip per block.
        const float tile = 8f;
        for (var k = 0; k <= N; k++) Strip(-Ext, StreetLine(k) - CityBuilder.StreetWidth / 2f, 2f * Ext, alongX: true);
        for (var k = 0; k <= N; k++)
            for (var j = 0; j < N; j++)
                Strip(BlockCentre(j) - Half, StreetLine(k) - CityBuilder.StreetWidth / 2f, CityBuilder.BlockSize, alongX: false);

        void Strip(float a0, float l0, float length, bool alongX)
        {
            // Cut at block boundaries so each piece lands in the chunk it lies in.
            for (var a = a0; a < a0 + length - 1e-3f;)
            {
                var next = MathF.Min(a0 + length, -Ext + (MathF.Floor((a + Ext) / CityBuilder.Pitch + 1e-4f) + 1f) * CityBuilder.Pitch);
                var (x0, z0, w, d) = alongX ? (a, l0, next - a, CityBuilder.StreetWidth) : (l0, a, CityBuilder.StreetWidth, next - a);
                ChunkAt(x0 + w / 2f, z0 + d / 2f).Lit.TiledFace(new Vector3(x0, 0f, z0 + d), Vector3.UnitX, -Vector3.UnitZ, w, d, CityArt.Asphalt, tile, tile, Color.White, RoadShade);
                a = next;
            }
        }

        var white = new Color(0.62f, 0.62f, 0.58f);
        var yellow = new Color(0.72f, 0.6f, 0.28f);
        const float y = 0.02f;
        for (var k = 0; k <= N; k++)
        {
            var s = StreetLine(k);
            for (var j = 0; j < N; j++)
            {
                var m = BlockCentre(j);
                foreach (var alongX in new[] { true, false })
                {
                    // Centre dashes, then a zebra crossing at each end.
                    for (var a = -14f; a <= 12f; a += 5.2f)
                    {
                        var wear = 0.55f + 0.45f * CityArt.Hash(k * 31 + j, (int)(a * 10f) + (alongX ? 0 : 500), seed + 21);
                        Paint(m + a, s - 0.08f, m + a + 2.6f, s + 0.08f, yellow.Scaled(wear), alongX);
                    }
                    foreach (var end in new[] { -1f, 1f })
                    {
                        var a0 = m + end * (Half - 0.6f);
                        var a1 = m + end * (Half - 3.2f);
                        var (lo, hi) = end < 0f ? (a0, a1) : (a1, a0);
                        for (var l = -5f; l <= 5.01f; l += 1.25f)
                        {
                            var wear = 0.4f + 0.5f * CityArt.Hash(k * 7 + j, (int)(l * 8f + end * 100f) + (alongX ? 0 : 900), seed + 22);
                            Paint(lo, s + l - 0.3f, hi, s + l + 0.3f, white.Scaled(wear), alongX);
                        }
                    }
                }
            }
        }

        void Paint(float a0, float l0, float a1, float l1, Color colour, bool alongX)
        {
            var (x0, z0, x1, z1) = alongX ? (a0, l0, a1, l1) : (l0, a0, l1, a1);
            ChunkAt((x0 + x1) / 2f, (z0 + z1) / 2f).Lit.Face(new Vector3(x0, y, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.White, 0, 0, 1, 1, colour);
        }
    }

    private void StreetProps()
    {
        for (var k = 0; k <= N; k++)
        {
            var s = StreetLine(k);
            for (var j = 0; j < N; j++)
            {
                var m = BlockCentre(j);
                foreach (var alongX in new[] { true, false })
                {
                    Vector3 At(float along, float lateral) => alongX ? new Vector3(along, 0f, lateral) : new Vector3(lateral, 0f, along);
                    var dirYaw = alongX ? 0f : -MathF.PI / 2f;

                    foreach (var side in new[] { -1f, 1f })
                        foreach (var t in new[] { -13f, -6.5f, 0f, 6.5f, 13f })
                        {
                            if (!Chance(0.22f)) continue;
                            var p = At(m + t + U(-0.8f, 0.8f), s + side * 4.85f);
                            if (!IsClear(p, 2.4f)) continue;
                            var yaw = dirYaw + (side > 0f ? 0f : MathF.PI) + U(-0.05f, 0.05f);
                            var shape = Chance(0.1f) ? CityArt.CarShape.Wreck : Chance(0.15f) ? CityArt.CarShape.Van : Chance(0.4f) ? CityArt.CarShape.Hatchback : CityArt.CarShape.Sedan;
                            PlaceCar(p, yaw, shape, rng.Next(CityArt.CarPaints.Length), lightsOn: false);
                        }

                    if (Chance(0.3f))
                    {
                        var p = At(m + U(-10f, 10f), s + U(-1.8f, 1.8f));
                        if (IsClear(p, 2.6f))
                            PlaceCar(p, dirYaw + U(-0.8f, 0.8f) + (Chance(0.5f) ? MathF.PI : 0f), Chance(0.3f) ? CityArt.CarShape.Wreck : CityArt.CarShape.Sedan,
                                rng.Next(CityArt.CarPaints.Length), lightsOn: Chance(0.4f));
                    }

                    if (Chance(0.2f))
                    {
                        // Half the street closed by barriers across it; the other half stays open.
                        var along = m + U(-8f, 8f);
                        var side = Chance(0.5f) ? -1f : 1f;
                        var police = Chance(0.4f);
                        for (var b = 0; b < 2; b++)
                        {
                            var p = At(along, s + side * (4.4f - b * 2.9f));
                            if (!IsClear(p, 1.6f)) continue;
                            var chunk = ChunkAt(p.X, p.Z);
                            var yaw = dirYaw + MathF.PI / 2f + U(-0.15f, 0.15f);
                            chunk.Props.Add(police ? CityArt.PoliceBarrier : CityArt.JerseyBarrier, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p));
                            var size = police ? new Vector3(2.2f, 1f, 0.5f) : new Vector3(3f, 0.8f, 0.6f);
                            Collide("Barrier", p + new Vector3(0f, size.Y / 2f, 0f), size, yaw);
                            Clear(p, 1.4f);
                        }
                        for (var c = 0; c < 3; c++)
                        {
                            var p = At(along + U(-3f, 3f), s + side * U(0.2f, 5f));
                            if (IsClear(p, 0.3f)) ChunkAt(p.X, p.Z).Props.Add(CityArt.Cone, Matrix4x4.CreateTranslation(p));
                        }
                    }
                }
            }
        }
    }

    private void PlaceCar(Vector3 p, float yaw, CityArt.CarShape shape, int paint, bool lightsOn)
    {
        var chunk = ChunkAt(p.X, p.Z);
        var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
        chunk.Props.Add(CityArt.Car(shape, paint), m);
        var size = CityArt.CarSize(shape);
        Collide("Car", p + new Vector3(0f, size.Y / 2f, 0f), size, yaw);
        Clear(p, 1.2f);
        if (!lightsOn || shape == CityArt.CarShape.Wreck) return;
        chunk.Glow.Add(CityArt.CarLights(shape), m);
        // Two beams on the road ahead, fading out.
        var f = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var side = Vector3.Cross(Vector3.UnitY, f);
        var near = p + f * (size.X / 2f) + new Vector3(0f, 0.03f, 0f);
        var far = near + f * 9f;
        var beam = new Color(1f, 0.95f, 0.8f, 0.4f);
        var uvNear0 = CityArt.PoolGlow.Map(0.15f, 0.5f);
        var uvNear1 = CityArt.PoolGlow.Map(0.85f, 0.5f);
        var uvFar0 = CityArt.PoolGlow.Map(0f, 1f);
        var uvFar1 = CityArt.PoolGlow.Map(1f, 1f);
        var a = near + side * 1f;
        var b = near - side * 1f;
        var c = far - side * 3f;
        var d = far + side * 3f;
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), Vector3.UnitY) > 0f) chunk.Pools.Quad(a, b, c, d, uvNear0, uvNear1, uvFar1, uvFar0, beam, beam, beam, beam);
        else chunk.Pools.Quad(b, a, d, c, uvNear1, uvNear0, uvFar0, uvFar1, beam, beam, beam, beam);
    }

    // ---- the edge of the city ----

    private void Boundary()
    {
        var gaps = new List<float>();
        for (var k = 1; k < N; k++) gaps.Add(StreetLine(k));
        var kerbColour = new Color(0.8f, 0.8f, 0.78f);
        foreach (var (axisX, sign) in new[] { (true, -1f), (true, 1f), (false, -1f), (false, 1f) })
        {
            // A pavement along the outer side of the ring street; the north and south ones take the corners.
            Vector3 P(float along, float across, float y = 0f) => axisX ? new Vector3(along, y, across) : new Vector3(across, y, along);
            var span = axisX ? Walk : Ext;
            Collide("Pavement", P(0f, sign * (Ext + Walk) / 2f, K / 2f), axisX ? new Vector3(2f * span, K, Walk - Ext) : new Vector3(Walk - Ext, K, 2f * span));
            var normal = axisX ? new Vector3(0f, 0f, -sign) : new Vector3(-sign, 0f, 0f);
            var right = Vector3.Cross(Vector3.UnitY, normal);
            var alongAxis = axisX ? Vector3.UnitX : Vector3.UnitZ;
            for (var a = -span; a < span - 1e-3f; a += 4f)
            {
                var len = MathF.Min(4f, span - a);
                var p0 = P(a, sign * Ext);
                var p1 = P(a + len, sign * Walk);
                float x0 = MathF.Min(p0.X, p1.X), x1 = MathF.Max(p0.X, p1.X), z0 = MathF.Min(p0.Z, p1.Z), z1 = MathF.Max(p0.Z, p1.Z);
                var chunk = ChunkAt((x0 + x1) / 2f, (z0 + z1) / 2f);
                chunk.Lit.Face(new Vector3(x0, K, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.Paving, 0, 0, (x1 - x0) / 4f, (z1 - z0) / 4f, Color.White, PaveShade);
                if (a < -Ext - 1e-3f || a + len > Ext + 1e-3f) continue;
                // The kerb looks back at the street; it starts from whichever end `right` leads away from.
                var along0 = Vector3.Dot(right, alongAxis) > 0f ? a : a + len;
                chunk.Lit.Face(P(along0, sign * Ext), right, Vector3.UnitY, len, K, CityArt.Concrete, 0f, 0.9f, 0.5f, 1f, kerbColour);
            }

            // Buildings shoulder to shoulder, broken only where a street leads out; a wall closes each of those.
            var edges = new List<float> { axisX ? -Walk - OuterDepth : -Walk };
            foreach (var g in gaps)
            {
                edges.Add(g - CityBuilder.StreetWidth / 2f);
                edges.Add(g + CityBuilder.StreetWidth / 2f);
            }
            edges.Add(axisX ? Walk + OuterDepth : Walk);
            var plans = new List<Plan>();
            var facing = axisX ? (sign < 0f ? 2 : 1) : (sign < 0f ? 4 : 8);
            float b0 = sign * Walk, b1 = sign * (Walk + OuterDepth);
            var (lo, hi) = (MathF.Min(b0, b1), MathF.Max(b0, b1));
            for (var e = 0; e + 1 < edges.Count; e += 2)
            {
                var a = edges[e];
                var end = edges[e + 1];
                while (a < end - 1e-3f)
                {
                    var w = MathF.Min(U(12f, 26f), end - a);
                    if (end - (a + w) < 8f) w = end - a;
                    var h = U(10f, 34f);
                    var style = PickStyle(h);
                    var shops = style.Shops && Chance(0.5f) ? facing : 0;
                    var lit = Chance(0.3f) ? 0f : U(0.04f, 0.22f);
                    var tint = style.Tints[rng.Next(style.Tints.Length)];
                    plans.Add(axisX
                        ? new Plan(a, lo, a + w, hi, 0f, h, style, tint, shops, lit, facing)
                        : new Plan(lo, a, hi, a + w, 0f, h, style, tint, shops, lit, facing));
                    a += w;
                }
            }
            EmitPlans(plans);
            foreach (var g in gaps) QuarantineWall(axisX, sign, g);
        }
        // Beyond everything, walls nobody sees, in case something gets onto a roof.
        foreach (var (axisX, sign) in new[] { (true, -1f), (true, 1f), (false, -1f), (false, 1f) })
        {
            var far = sign * (Walk + OuterDepth + 2f);
            var size = axisX ? new Vector3(2f * (Walk + OuterDepth + 4f), 60f, 2f) : new Vector3(2f, 60f, 2f * (Walk + OuterDepth + 4f));
            Collide("BoundaryWall", axisX ? new Vector3(0f, 30f, far) : new Vector3(far, 30f, 0f), size);
        }
    }

    /// <summary>A concrete wall with a hazard band across a street leading out, containers stacked behind it.</summary>
    private void QuarantineWall(bool axisX, float sign, float along)
    {
        Vector3 P(float a, float across, float y = 0f) => axisX ? new Vector3(a, y, across) : new Vector3(across, y, a);
        var across = sign * (Walk + 0.5f);
        var centre = P(along, across, 2.25f);
        var len = CityBuilder.StreetWidth + 1f;
        var size = axisX ? new Vector3(len, 4.5f, 1f) : new Vector3(1f, 4.5f, len);
        var chunk = ChunkAt(centre.X, centre.Z);
        chunk.Lit.Box(centre, size, CityArt.Concrete, new Color(0.68f, 0.68f, 0.64f), 4.5f, shade: GrimeShade);
        var band = axisX ? new Vector3(len + 0.04f, 0.5f, 1.04f) : new Vector3(1.04f, 0.5f, len + 0.04f);
        chunk.Lit.Box(P(along, across, 1.3f), band, CityArt.Hazard, Color.White, 2f);
        Collide("QuarantineWall", centre, size);
        occupancy.Mark(centre.X - size.X / 2f, centre.Z - size.Z / 2f, centre.X + size.X / 2f, centre.Z + size.Z / 2f, 4.5f);
        // The street beyond, then the containers that keep anything from coming in.
        var p0 = P(along - CityBuilder.StreetWidth / 2f, sign * Walk);
        var p1 = P(along + CityBuilder.StreetWidth / 2f, sign * (Walk + OuterDepth));
        float x0 = MathF.Min(p0.X, p1.X), x1 = MathF.Max(p0.X, p1.X), z0 = MathF.Min(p0.Z, p1.Z), z1 = MathF.Max(p0.Z, p1.Z);
        chunk.Lit.TiledFace(new Vector3(x0, 0f, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.Asphalt, 4f, 4f, Color.White, RoadShade);
        Color[] paints = [new(0.6f, 0.22f, 0.14f), new(0.2f, 0.32f, 0.5f), new(0.25f, 0.42f, 0.28f), new(0.62f, 0.55f, 0.3f)];
        for (var i = 0; i < 2; i++)
            for (var level = 0; level < 2; level++)
            {
                if (level == 1 && Chance(0.4f)) continue;
                var p = P(along + (i - 0.5f) * 6.2f * (level == 1 ? 0.9f : 1f), sign * (Walk + 4f), level * 2.6f);
                var yaw = axisX ? 0f : MathF.PI / 2f;
                chunk.Lit.Add(CityArt.Container, Matrix4x4.CreateRotationY(yaw + U(-0.05f, 0.05f)) * Matrix4x4.CreateTranslation(p), paints[rng.Next(paints.Length)]);
            }
        // A work light on the wall so each blocked street reads from afar.
        var lamp = P(along, sign * (Walk - 0.05f), 3.9f);
        chunk.Glow.Box(lamp, axisX ? new Vector3(0.8f, 0.25f, 0.1f) : new Vector3(0.1f, 0.25f, 0.8f), CityArt.White, new Color(1f, 0.92f, 0.7f));
        Lamp(P(along, sign * (Walk - 0.5f), 3.75f), new Color(1f, 0.92f, 0.7f), 13f, 1.4f, shaded: true);
    }

    // ---- the lab ----

    private SceneObject Lab(out Transform computerSpot, out Transform terminal)
    {
        var lab = new SceneObject("Lab", root.Transform);
        var shell = new CityMesh();
        var glow = new CityMesh();
        // What is inside shows only to an eye in the room or in front of the door.
        var inside = new CityMesh();
        var insideGlow = new CityMesh();
        const float x0 = -8f, x1 = 8f, z0 = -6f, z1 = 6f, h = 7f, t = 0.3f, door = 1.3f, doorH = 2.8f;
        var y0 = K;
        var top = y0 + h;
        var inner = new Color(0.78f, 0.84f, 0.82f);

        void Wall(string name, float ax0, float az0, float ax1, float az1, float yb, float yt)
        {
            var o = new SceneObject(name, lab.Transform) { Layer = CityBuilder.Layer };
            o.Transform.LocalPosition = new Vector3((ax0 + ax1) / 2f, (yb + yt) / 2f, (az0 + az1) / 2f);
            o.AddComponent<BoxCollider>().Size = new Vector3(ax1 - ax0, yt - yb, az1 - az0);
        }

        // Outer fronts: panels and frosted windows, the door cut into the south wall.
        LabFront(shell, glow, new Vector3(x1, y0, z0), -Vector3.UnitX, x1 - x0, h, 0f);
        LabFront(shell, glow, new Vector3(x1, y0, z1), -Vector3.UnitZ, z1 - z0, h, 0f);
        LabFront(shell, glow, new Vector3(x0, y0, z0), Vector3.UnitZ, z1 - z0, h, 0f);
        LabFront(shell, glow, new Vector3(x0, y0, z1), Vector3.UnitX, -door - x0, h, 0f);
        LabFront(shell, glow, new Vector3(door, y0, z1), Vector3.UnitX, x1 - door, h, door - x0);
        shell.TiledFace(new Vector3(-door, y0 + doorH, z1), Vector3.UnitX, Vector3.UnitY, 2f * door, h - doorH, CityArt.Concrete, 2.6f, 4.2f, new Color(0.82f, 0.86f, 0.86f));
        // Inside faces and the door's reveal.
        inside.TiledFace(new Vector3(x0 + t, y0, z0 + t), Vector3.UnitX, Vector3.UnitY, x1 - x0 - 2f * t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(x1 - t, y0, z0 + t), Vector3.UnitZ, Vector3.UnitY, z1 - z0 - 2f * t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(x0 + t, y0, z1 - t), -Vector3.UnitZ, Vector3.UnitY, z1 - z0 - 2f * t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(x1 - t, y0, z1 - t), -Vector3.UnitX, Vector3.UnitY, x1 - t - door, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(-door, y0, z1 - t), -Vector3.UnitX, Vector3.UnitY, -door - x0 - t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(door, y0 + doorH, z1 - t), -Vector3.UnitX, Vector3.UnitY, 2f * door, h - doorH, CityArt.Concrete, 2.6f, 4.2f, inner);
        shell.Face(new Vector3(-door, y0, z1), -Vector3.UnitZ, Vector3.UnitY, t, doorH, CityArt.Concrete, 0, 0, 0.15f, 1f, inner);
        shell.Face(new Vector3(door, y0, z1 - t), Vector3.UnitZ, Vector3.UnitY, t, doorH, CityArt.Concrete, 0, 0, 0.15f, 1f, inner);
        shell.Face(new Vector3(-door, y0 + doorH, z1 - t), Vector3.UnitX, Vector3.UnitZ, 2f * door, t, CityArt.Concrete, 0, 0, 1f, 0.15f, inner);
        // The floor sits a centimetre over the plaza's paving, which runs on under the walls.
        var floor = new Color(0.55f, 0.62f, 0.6f);
        inside.TiledFace(new Vector3(x0 + t, y0 + 0.01f, z1 - t), Vector3.UnitX, -Vector3.UnitZ, x1 - x0 - 2f * t, z1 - z0 - 2f * t, CityArt.Concrete, 4f, 4f, floor);
        shell.TiledFace(new Vector3(-door, y0 + 0.01f, z1), Vector3.UnitX, -Vector3.UnitZ, 2f * door, t, CityArt.Concrete, 4f, 4f, floor);
        inside.TiledFace(new Vector3(x0 + t, top - 0.3f, z0 + t), Vector3.UnitX, Vector3.UnitZ, x1 - x0 - 2f * t, z1 - z0 - 2f * t, CityArt.Concrete, 4f, 4f, new Color(0.5f, 0.52f, 0.52f));
        shell.TiledFace(new Vector3(x0, top, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.Roof, 8f, 8f, Color.White);
        shell.Box(new Vector3(0f, top + 0.35f, z0 + 0.15f), new Vector3(x1 - x0, 0.7f, 0.3f), CityArt.Concrete, inner, 8f);
        shell.Box(new Vector3(0f, top + 0.35f, z1 - 0.15f), new Vector3(x1 - x0, 0.7f, 0.3f), CityArt.Concrete, inner, 8f);
        shell.Box(new Vector3(x0 + 0.15f, top + 0.35f, 0f), new Vector3(0.3f, 0.7f, z1 - z0 - 0.6f), CityArt.Concrete, inner, 8f);
        shell.Box(new Vector3(x1 - 0.15f, top + 0.35f, 0f), new Vector3(0.3f, 0.7f, z1 - z0 - 0.6f), CityArt.Concrete, inner, 8f);
        shell.Box(new Vector3(3f, top + 1.2f, -2f), new Vector3(3f, 2.4f, 2.5f), CityArt.Metal, new Color(0.75f, 0.8f, 0.8f));
        shell.Box(new Vector3(-4f, top + 3f, 2f), new Vector3(0.2f, 6f, 0.2f), CityArt.White, new Color(0.3f, 0.3f, 0.3f), top: false);
        glow.Box(new Vector3(-4f, top + 6.15f, 2f), new Vector3(0.4f, 0.3f, 0.4f), CityArt.White, new Color(1f, 0.12f, 0.08f));
        // Hazard stripes at the threshold.
        shell.Face(new Vector3(-door, y0 + 0.012f, z1 + 0.6f), Vector3.UnitX, -Vector3.UnitZ, 2f * door, 0.5f, CityArt.Hazard, 0, 0, 1f, 0.25f, Color.White);
        // The sign over the door.
        shell.Box(new Vector3(0f, y0 + 4.1f, z1 + 0.08f), new Vector3(6.4f, 1.5f, 0.14f), CityArt.Metal, new Color(0.25f, 0.27f, 0.28f));
        glow.Face(new Vector3(-3f, y0 + 3.5f, z1 + 0.16f), Vector3.UnitX, Vector3.UnitY, 6f, 1.25f, CityArt.Signs[0], 0, 0, 1, 1, new Color(0.45f, 1f, 0.5f));

        Wall("LabWallNorth", x0, z0, x1, z0 + t, 0f, top);
        Wall("LabWallWest", x0, z0, x0 + t, z1, 0f, top);
        Wall("LabWallEast", x1 - t, z0, x1, z1, 0f, top);
        Wall("LabWallSouthWest", x0, z1 - t, -door, z1, 0f, top);
        Wall("LabWallSouthEast", door, z1 - t, x1, z1, 0f, top);
        Wall("LabLintel", -door, z1 - t, door, z1, y0 + doorH, top);
        Wall("LabRoof", x0, z0, x1, z1, top - 0.3f, top);

        // Inside: the terminal desk against the back wall, benches of canisters, a specimen tank, strip lights.
        var deskZ = z0 + t + 0.4f;
        inside.Box(new Vector3(0f, y0 + 0.45f, deskZ), new Vector3(2.2f, 0.9f, 0.8f), CityArt.White, new Color(0.32f, 0.35f, 0.37f));
        // A wall of monitors over the desk, a biohazard plate and hazard lines round the tank: the room's focus.
        inside.Box(new Vector3(0f, y0 + 2.6f, z0 + t + 0.06f), new Vector3(4.4f, 1.6f, 0.12f), CityArt.White, new Color(0.1f, 0.1f, 0.11f));
        for (var i = 0; i < 3; i++)
            insideGlow.Face(new Vector3(-2.05f + i * 1.4f, y0 + 1.95f, z0 + t + 0.125f), Vector3.UnitX, Vector3.UnitY, 1.3f, 1.3f, CityArt.Screen, 0, 0, 1, 1, new Color(0.7f, 0.9f, 0.8f).Scaled(0.7f + 0.15f * i));
        inside.Face(new Vector3(3.2f, y0 + 2.2f, z0 + t + 0.01f), Vector3.UnitX, Vector3.UnitY, 1.2f, 1.2f, CityArt.BiohazardLabel, 0, 0, 1, 1, Color.White);
        inside.Face(new Vector3(-4.6f, y0 + 2.2f, z0 + t + 0.01f), Vector3.UnitX, Vector3.UnitY, 1.2f, 1.2f, CityArt.BiohazardLabel, 0, 0, 1, 1, Color.White);
        inside.Box(new Vector3(0f, y0 + 1.25f, deskZ - 0.15f), new Vector3(1f, 0.62f, 0.08f), CityArt.White, new Color(0.12f, 0.12f, 0.13f));
        inside.Box(new Vector3(0f, y0 + 0.95f, deskZ - 0.15f), new Vector3(0.12f, 0.12f, 0.12f), CityArt.White, new Color(0.12f, 0.12f, 0.13f));
        inside.Box(new Vector3(0f, y0 + 0.92f, deskZ + 0.2f), new Vector3(0.7f, 0.03f, 0.22f), CityArt.White, new Color(0.15f, 0.15f, 0.16f));
        insideGlow.Face(new Vector3(-0.45f, y0 + 0.98f, deskZ - 0.105f), Vector3.UnitX, Vector3.UnitY, 0.9f, 0.54f, CityArt.Screen, 0, 0, 1, 1, Color.White);
        Wall("LabDesk", -1.1f, deskZ - 0.4f, 1.1f, deskZ + 0.4f, 0f, y0 + 0.9f);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var i = 0; i < 2; i++)
            {
                var p = new Vector3(side * (x1 - t - 0.35f), y0, -2.5f + i * 3.2f);
                var m = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p);
                inside.Add(CityArt.Table, m);
                inside.Add(CityArt.CanisterCaps, m);
                insideGlow.Add(CityArt.Canisters(CityArt.CanisterColours[(i + (side > 0f ? 2 : 0)) % 4].Scaled(0.8f)), m);
                Wall("LabBench", p.X - 0.3f, p.Z - 0.6f, p.X + 0.3f, p.Z + 0.6f, 0f, y0 + 0.95f);
            }
        }
        // A specimen tank of green liquid in the corner.
        var tank = new Vector3(x0 + t + 1.2f, y0, z0 + t + 1.2f);
        insideGlow.Prism(Matrix4x4.CreateScale(1.3f, 2.3f, 1.3f) * Matrix4x4.CreateTranslation(tank + new Vector3(0f, 1.35f, 0f)), 10, CityArt.White, new Color(0.25f, 0.75f, 0.4f), top: false);
        inside.Box(tank + new Vector3(0f, 0.1f, 0f), new Vector3(1.6f, 0.2f, 1.6f), CityArt.Metal, new Color(0.5f, 0.5f, 0.52f));
        inside.Box(tank + new Vector3(0f, 2.6f, 0f), new Vector3(1.5f, 0.2f, 1.5f), CityArt.Metal, new Color(0.5f, 0.5f, 0.52f), bottom: true);
        Wall("LabTank", tank.X - 0.8f, tank.Z - 0.8f, tank.X + 0.8f, tank.Z + 0.8f, 0f, y0 + 2.7f);
        inside.Face(new Vector3(tank.X - 1.1f, y0 + 0.015f, tank.Z + 1.1f), Vector3.UnitX, -Vector3.UnitZ, 2.2f, 2.2f, CityArt.Hazard, 0, 0, 1, 1, Color.White.Scaled(0.8f));
        for (var i = -1; i <= 1; i++)
            insideGlow.Box(new Vector3(i * 4.5f, top - 0.5f, -1f), new Vector3(1.2f, 0.06f, 3f), CityArt.CeilingPanel, Color.White, bottom: true);

        var extras = ChunkAt(0f, 0f).Extras;
        extras.Add(BakedChild(lab.Transform, "LabShell", shell));
        extras.Add(Child(lab.Transform, "LabGlow", glow.Build("lab glow"), CityArt.Glow));
        var seenFrom = new[] { Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, top, z1)), Bounds.FromMinMax(new Vector3(-Walk, 0f, z1 - t - 0.05f), new Vector3(Walk, 500f, Walk)) };
        interiors.Add((BakedChild(lab.Transform, "LabInside", inside), seenFrom));
        interiors.Add((Child(lab.Transform, "LabInsideGlow", insideGlow.Build("lab inside glow"), CityArt.Glow), seenFrom));
        Lamp(new Vector3(0f, y0 + 3.1f, z1 + 2.6f), new Color(0.45f, 1f, 0.55f), 13f, 1.7f);
        Lamp(new Vector3(0f, y0 + 4f, -1f), new Color(0.75f, 0.95f, 0.9f), 11f, 1.4f);
        buildings.Add(Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, top, z1)));
        // Walls block the view, the door does not.
        occupancy.Mark(x0, z0, x1, z0 + t, top, thin: true);
        occupancy.Mark(x0, z0, x0 + t, z1, top, thin: true);
        occupancy.Mark(x1 - t, z0, x1, z1, top, thin: true);
        occupancy.Mark(x0, z1 - t, -door - 0.3f, z1, top, thin: true);
        occupancy.Mark(door + 0.3f, z1 - t, x1, z1, top, thin: true);

        var spot = new SceneObject("LabComputerSpot", lab.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, y0, deskZ + 1.05f);
        var screen = new SceneObject("LabTerminal", spot.Transform);
        screen.Transform.Position = new Vector3(0f, y0 + 1.25f, deskZ - 0.1f);
        computerSpot = spot.Transform;
        terminal = screen.Transform;
        return lab;
    }

    /// <summary>A lab wall front from <paramref name="origin"/>: panels with frosted windows, some of them lit.</summary>
    private static void LabFront(CityMesh shell, CityMesh glow, Vector3 origin, Vector3 right, float width, float height, float uStart)
    {
        var s = CityArt.LabFacade;
        var tileW = s.Bays * s.BayWidth;
        shell.TiledFace(origin, right, Vector3.UnitY, width, height, s.Rect, tileW, s.FloorHeight, Color.White, uStart: uStart);
        var lift = Vector3.Cross(right, Vector3.UnitY) * 0.03f;
        var floors = (int)MathF.Ceiling(height / s.FloorHeight - 0.3f);
        for (var f = 0; f < floors; f++)
            for (var b = 0; b < 64; b++)
            {
                var cellStart = b * s.BayWidth - uStart;
                if (cellStart < -1e-3f) continue;
                if (cellStart + s.BayWidth > width + 1e-3f) break;
                if (CityArt.Hash(b, f, (int)(origin.X * 13f + origin.Z * 7f)) > 0.4f) continue;
                var x0 = cellStart + (s.L + 0.03f) * s.BayWidth;
                var x1 = cellStart + (s.R - 0.03f) * s.BayWidth;
                var yb = f * s.FloorHeight + s.FloorHeight * (1f - s.B + 0.06f);
                var yt = f * s.FloorHeight + s.FloorHeight * (1f - s.T - 0.06f);
                glow.Face(origin + right * x0 + Vector3.UnitY * yb + lift, right, Vector3.UnitY, x1 - x0, yt - yb, CityArt.LitWindows[3], 0, 0, 1, 1, new Color(0.55f, 0.8f, 0.75f));
            }
    }

    // ---- meshes into the scene ----

    private CityVisibility Renderers()
    {
        var blocks = new SceneObject("Blocks", root.Transform);
        var visibility = root.AddComponent<CityVisibility>();
        visibility.Heights = occupancy;
        CityVisibility.Attach(World.Current, visibility);
        var bake = new CityLightBake(baked, Walk + OuterDepth + 4f, occupancy);
        for (var c = 0; c < N; c++)
            for (var r = 0; r < N; r++)
            {
                var chunk = chunks[c, r];
                var draw = new CityVisibility.ChunkDraw
                {
                    Area = Bounds.FromMinMax(
                        new Vector3(c == 0 ? -Walk - OuterDepth : -Ext + c * CityBuilder.Pitch, 0f, r == 0 ? -Walk - OuterDepth : -Ext + r * CityBuilder.Pitch),
                        new Vector3(c == N - 1 ? Walk + OuterDepth : -Ext + (c + 1) * CityBuilder.Pitch, 0f, r == N - 1 ? Walk + OuterDepth : -Ext + (r + 1) * CityBuilder.Pitch)),
                    Lit = Baked(chunk.Lit, $"Block{c}{r}"),
                    Glow = Draw(chunk.Glow, $"Block{c}{r}Glow", CityArt.Glow),
                    Props = Baked(chunk.Props, $"Block{c}{r}Props"),
                    Pools = Draw(chunk.Pools, $"Block{c}{r}Pools", CityArt.Pools),
                };
                draw.Extras.AddRange(chunk.Extras);
                visibility.Chunks[c, r] = draw;
            }
        visibility.Interiors.AddRange(interiors);
        // The baking is most of the build's work and each mesh is its own: do them side by side.
        var jobs = bakeLater.ToArray();
        var meshes = new Mesh[jobs.Length];
        Parallel.For(0, jobs.Length, i => meshes[i] = bake.Build(jobs[i].Mesh, jobs[i].Name));
        for (var i = 0; i < jobs.Length; i++) jobs[i].Renderer.Mesh = meshes[i];
        return visibility;

        MeshRenderer? Draw(CityMesh m, string name, Material material) => m.IsEmpty ? null : Child(blocks.Transform, name, m.Build(name), material);

        MeshRenderer? Baked(CityMesh m, string name) => m.IsEmpty ? null : BakedChild(blocks.Transform, name, m);
    }

    private sealed class Chunk
    {
        public CityMesh Lit { get; } = new();

        public CityMesh Glow { get; } = new();

        public CityMesh Props { get; } = new();

        public CityMesh Pools { get; } = new();

        public List<MeshRenderer> Extras { get; } = [];
    }
}

/// <summary>
/// What stands over each square metre of the city, for deciding what can be seen: the height of whatever
/// covers the whole cell (a cell a building only partly covers stays open, so rounding never closes a gap),
/// except for walls marked thin, which close every cell they touch; and the block each cell belongs to.
/// </summary>
internal sealed class Occupancy
{
    public Occupancy(float extent, float cell)
    {
        Extent = extent;
        Cell = cell;
        Size = (int)MathF.Ceiling(2f * extent / cell);
        Heights = new float[Size * Size];
        Blocks = new byte[Size * Size];
        for (var j = 0; j < Size; j++)
            for (var i = 0; i < Size; i++)
            {
                var x = -extent + (i + 0.5f) * cell;
                var z = -extent + (j + 0.5f) * cell;
                Blocks[j * Size + i] = (byte)(CityWorks.ChunkIndex(x) * CityBuilder.BlocksPerSide + CityWorks.ChunkIndex(z));
            }
    }

    public float Extent { get; }

    public float Cell { get; }

    public int Size { get; }

    public float[] Heights { get; }

    /// <summary>For each cell, column × BlocksPerSide + row of the block whose meshes hold what stands there.</summary>
    public byte[] Blocks { get; }

    public void Mark(float x0, float z0, float x1, float z1, float height, bool thin = false)
    {
        var (i0, i1, j0, j1) = thin
            ? (Floor(x0), Floor(x1 - 1e-3f), Floor(z0), Floor(z1 - 1e-3f))
            : (Ceil(x0), Floor(x1) - 1, Ceil(z0), Floor(z1) - 1);
        for (var j = Math.Max(j0, 0); j <= Math.Min(j1, Size - 1); j++)
            for (var i = Math.Max(i0, 0); i <= Math.Min(i1, Size - 1); i++)
            {
                ref var h = ref Heights[j * Size + i];
                h = MathF.Max(h, height);
            }
    }

    private int Floor(float v) => (int)MathF.Floor((v + Extent) / Cell + 1e-4f);

    private int Ceil(float v) => (int)MathF.Ceiling((v + Extent) / Cell - 1e-4f);
}

/// <summary>
/// Shows only the blocks the main camera can see. From street level, rays sweep all round the eye over the
/// ground, cell by cell, until a building well above the eye stops them or the fog swallows them; a block none
/// of them reached stays hidden. Small props and light pools also drop out with distance, where the fog has
/// them. The software renderer pays for every triangle and every covered pixel, so this is most of the frame.
/// </summary>
internal sealed class CityVisibility : Component
{
    private const int Rays = 360;
    private const float HighEye = 14f;
    private const float PropsReach = 80f;
    private const float PoolsReach = 100f;
    private const float LampReach = 45f;
    private static readonly (float Dx, float Dz)[] Directions = MakeDirections();

    private readonly bool[] seen = new bool[CityBuilder.BlocksPerSide * CityBuilder.BlocksPerSide];
    private (int I, int J, int Level, int Reach) lastKey = (int.MinValue, 0, 0, 0);

    public sealed class ChunkDraw
    {
        public Bounds Area { get; init; }

        public MeshRenderer? Lit { get; init; }

        public MeshRenderer? Glow { get; init; }

        public MeshRenderer? Props { get; init; }

        public MeshRenderer? Pools { get; init; }

        public List<MeshRenderer> Extras { get; } = [];
    }

    public Occupancy? Heights { get; set; }

    public ChunkDraw?[,] Chunks { get; } = new ChunkDraw?[CityBuilder.BlocksPerSide, CityBuilder.BlocksPerSide];

    /// <summary>Rooms drawn only while the eye is in one of their boxes (inside them or where a door shows them).</summary>
    public List<(MeshRenderer Renderer, Bounds[] SeenFrom)> Interiors { get; } = [];

    /// <summary>The city's point lights: only those that can reach the eye's surroundings stay on, since each one costs every pixel.</summary>
    public List<Light> Lamps { get; } = [];

    /// <summary>How many blocks the last update left visible.</summary>
    public int VisibleBlocks { get; private set; }

    /// <summary>Has <paramref name="world"/> update this city's visibility every frame, after everything that moves cameras.</summary>
    public static void Attach(World world, CityVisibility city)
    {
        var system = world.GetSystem<Updater>();
        if (system is null) world.AddSystem(system = new Updater());
        system.City = city;
    }

    /// <summary>Recomputes when the eye has entered another cell (or climbed); nothing to do while it stands still.</summary>
    public void Tick()
    {
        var camera = Camera.Main;
        if (camera is null || Heights is null) return;
        var eye = camera.Transform.Position;
        var reach = MathF.Min(RenderSettings.Current.FullFogDistance, camera.ClipPlanes.Far);
        var key = ((int)MathF.Floor(eye.X / Heights.Cell), (int)MathF.Floor(eye.Z / Heights.Cell), (int)MathF.Floor(eye.Y), float.IsFinite(reach) ? (int)reach : -1);
        if (key == lastKey) return;
        lastKey = key;
        Refresh(eye, reach);
    }

    /// <summary>Works out what is visible from <paramref name="eye"/> out to <paramref name="reach"/> and shows or hides the meshes.</summary>
    public void Refresh(Vector3 eye, float reach)
    {
        const int n = CityBuilder.BlocksPerSide;
        reach = float.IsFinite(reach) ? MathF.Min(reach, 400f) : 400f;
        var grid = Heights;
        var size = grid?.Size ?? 0;
        var ex = grid is null ? 0f : (eye.X + grid.Extent) / grid.Cell;
        var ez = grid is null ? 0f : (eye.Z + grid.Extent) / grid.Cell;
        var everything = grid is null || eye.Y > HighEye || ex < 0f || ez < 0f || ex >= size || ez >= size;
        Array.Fill(seen, everything);
        if (!everything)
        {
            var heights = grid!.Heights;
            var blocks = grid.Blocks;
            var block = eye.Y + 5f;
            var limit = reach / grid.Cell;
            // A wall the eye stands against must not blind it: the first cells never stop a ray.
            var blind = 1.5f / grid.Cell;
            int si = (int)ex, sj = (int)ez;
            seen[blocks[sj * size + si]] = true;
            foreach (var (dx, dz) in Directions)
            {
                int i = si, j = sj;
                var stepI = dx > 0f ? 1 : -1;
                var stepJ = dz > 0f ? 1 : -1;
                var deltaI = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
                var deltaJ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
                var nextI = dx != 0f ? (dx > 0f ? i + 1 - ex : ex - i) * deltaI : float.PositiveInfinity;
                var nextJ = dz != 0f ? (dz > 0f ? j + 1 - ez : ez - j) * deltaJ : float.PositiveInfinity;
                var t = 0f;
                while (t < limit)
                {
                    if (nextI < nextJ)
                    {
                        t = nextI;
                        nextI += deltaI;
                        i += stepI;
                    }
                    else
                    {
                        t = nextJ;
                        nextJ += deltaJ;
                        j += stepJ;
                    }
                    if ((uint)i >= (uint)size || (uint)j >= (uint)size) break;
                    var cell = j * size + i;
                    seen[blocks[cell]] = true;
                    if (heights[cell] >= block && t > blind) break;
                }
            }
        }
        var visible = 0;
        var flat = new Vector2(eye.X, eye.Z);
        for (var c = 0; c < n; c++)
            for (var r = 0; r < n; r++)
            {
                var d = Chunks[c, r];
                if (d is null) continue;
                var on = seen[c * n + r];
                if (on) visible++;
                var gap = Vector2.Distance(flat, Vector2.Clamp(flat, new Vector2(d.Area.Min.X, d.Area.Min.Z), new Vector2(d.Area.Max.X, d.Area.Max.Z)));
                Show(d.Lit, on);
                Show(d.Glow, on);
                Show(d.Props, on && gap < PropsReach);
                Show(d.Pools, on && gap < PoolsReach);
                foreach (var e in d.Extras) Show(e, on);
            }
        foreach (var lamp in Lamps)
            if (lamp.IsAlive()) lamp.Enabled = Vector3.Distance(lamp.Transform.Position, eye) < lamp.Range + LampReach;
        foreach (var (renderer, boxes) in Interiors)
        {
            var inView = false;
            foreach (var b in boxes) inView |= b.Contains(eye);
            Show(renderer, inView && seen[CityWorks.ChunkIndex(renderer.Transform.Position.X) * n + CityWorks.ChunkIndex(renderer.Transform.Position.Z)]);
        }
        VisibleBlocks = visible;
    }

    private static (float, float)[] MakeDirections()
    {
        var d = new (float, float)[Rays];
        for (var k = 0; k < Rays; k++) d[k] = (MathF.Cos(MathF.Tau * k / Rays), MathF.Sin(MathF.Tau * k / Rays));
        return d;
    }

    private static void Show(MeshRenderer? r, bool on)
    {
        if (r is not null) r.Visible = on;
    }

    // Last in the frame, just before drawing: the camera has followed the player (late calls and animation) by then.
    private sealed class Updater : IWorldSystem
    {
        public CityVisibility? City { get; set; }

        public FramePhase Phase => FramePhase.Audio;

        public void Run(World world)
        {
            if (City.IsAlive() && City!.IsActiveAndEnabled) City.Tick();
        }
    }
}
