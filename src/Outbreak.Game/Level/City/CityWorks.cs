using System.Globalization;
using System.Numerics;
using BlockKind = Outbreak.Game.Level.City.CityPlan.BlockKind;

namespace Outbreak.Game.Level.City;

/// <summary>One build of the city: the random stream, the growing meshes and the objects made so far.</summary>
internal sealed partial class CityWorks
{
    private const int N = CityBuilder.BlocksPerSide;
    private const float K = CityBuilder.KerbHeight;
    private const float Half = CityBuilder.BlockSize / 2f;
    private const float Inner = Half - 3f; // buildings stay behind a 3 m pavement
    private const float Ext = CityBuilder.StreetExtent;
    private const float Walk = CityBuilder.WalkExtent;
    private const float OuterDepth = 20f;

    // On pavements in front of shops, spread over the city: one of each near the start, the rest on the way to the
    // chemicals. Picked where the built city leaves room (nothing is reserved for them, so the city stays as it was).
    private static readonly (Vector3 P, Vector3 Street)[] FoodPoints =
        [(new(-33.5f, K, 68f), Vector3.UnitX), (new(85.5f, K, -6f), -Vector3.UnitX), (new(6f, K, -70.5f), -Vector3.UnitZ)];
    private static readonly (Vector3 P, Vector3 Street)[] WaterPoints =
        [(new(-18.5f, K, 58f), -Vector3.UnitX), (new(-70.5f, K, 6f), -Vector3.UnitX), (new(85.5f, K, 45f), -Vector3.UnitX)];
    private static readonly Color LampColour = new(1f, 0.74f, 0.42f);
    private const float LampPoolBoost = 5f;

    // The canister stand under each chemical: one merged mesh shared by every city.
    private static Mesh Stand => GameAssets.Get<Mesh>("city/canister stand");

    internal static void AddTo(Assets assets) => assets.Add("city/canister stand", MakeStand);

    private static Mesh MakeStand()
    {
        var m = new CityMesh();
        m.Add(CityProps.Table, Matrix4x4.Identity);
        m.Add(CityProps.CanisterCaps, Matrix4x4.Identity);
        m.Box(new Vector3(0f, 0.55f, 0.31f), new Vector3(0.5f, 0.4f, 0.01f), CityArt.BiohazardLabel, Color.White);
        return m.Build("canister stand");
    }

    private readonly Random rng;
    private readonly int seed;
    private readonly CityPlan plan;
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

    public CityWorks(CityPlan plan, int seed)
    {
        this.plan = plan;
        this.seed = seed;
        rng = new Random(seed);
        for (var c = 0; c < N; c++)
            for (var r = 0; r < N; r++)
                chunks[c, r] = new Chunk();
    }

    /// <summary>A building decided but not yet drawn, so neighbours can hide each other's shared walls.</summary>
    private sealed record Plan(float X0, float Z0, float X1, float Z1, float BaseY, float Height, FacadeStyle Style, Color Tint, int Shops, float Lit, int GlowEdges);

    /// <summary>A part of a wall hidden by the building against it: from A0 to A1 along the wall, up to H.</summary>
    private readonly record struct Cover(float A0, float A1, float H);

    private Vector3 SpawnPoint => plan.PlayerSpawn.Position;

    private Vector3 EdgePoint => plan.EdgeClimbSpot.Position;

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
            EdgePoint + plan.EdgeTopOffset, spots.Zombies,
            Bounds.FromMinMax(new Vector3(-Walk, 0f, -Walk), new Vector3(Walk, 50f, Walk)), buildings, grid, CityBuilder.FogColor,
            SupplyMarkers("FoodSpot", FoodPoints), SupplyMarkers("WaterSpot", WaterPoints));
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
        foreach (var s in plan.NamedSpots) Clear(s.Position, s.ClearRadius);
        Clear(plan.Lab.DoorClear, plan.Lab.DoorClearRadius);

        // Zombies come out of the crossings and the middle of streets, never near the start.
        for (var a = 0; a <= N; a++)
            for (var b = 0; b <= N; b++)
            {
                var p = new Vector3(StreetLine(a), 0f, StreetLine(b));
                if (Vector3.Distance(p, SpawnPoint) > plan.ZombieSpawns.CrossingDistance) zombieSpawns.Add(p);
            }
        for (var k = 0; k <= N; k++)
            for (var j = 0; j < N; j++)
            {
                if ((k + j) % 2 != 0) continue;
                foreach (var p in new[] { new Vector3(BlockCentre(j), 0f, StreetLine(k)), new Vector3(StreetLine(k), 0f, BlockCentre(j)) })
                    if (Vector3.Distance(p, SpawnPoint) > plan.ZombieSpawns.MidStreetDistance) zombieSpawns.Add(p);
            }
        foreach (var p in zombieSpawns) Clear(p, plan.ZombieSpawns.ClearRadius);

        // Real lights where the player spends time: the start, the chests; the lab brings its own.
        lightLamps.Add(SpawnPoint);
        foreach (var s in plan.ChestSpots) lightLamps.Add(s.Position);
    }

    private (Transform Spawn, List<Transform> Chemicals, List<Transform> Chests, Transform Edge, List<Transform> Zombies) Spots()
    {
        var spawn = Marker(plan.PlayerSpawn);
        var chemicals = new List<Transform>();
        for (var i = 0; i < plan.ChemicalSpots.Count; i++)
        {
            var p = plan.ChemicalSpots[i].Position;
            var spot = Marker(plan.ChemicalSpots[i]);
            var colour = CityArt.CanisterColours[i % CityArt.CanisterColours.Length];
            var chunk = ChunkAt(p.X, p.Z);
            chunk.Extras.Add(Child(spot, "Stand", Stand, CityArt.Lit));
            chunk.Extras.Add(Child(spot, "Canisters", CityProps.Canisters(colour), CityArt.Glow));
            var glow = new CityMesh();
            PoolQuad(glow, -2.4f, -2.4f, 2.4f, 2.4f, Vector2.Zero, 2.4f, 0.03f, colour.WithAlpha(0.55f));
            chunk.Extras.Add(Child(spot, "Glow", glow.Build("canister glow"), CityArt.Pools));
            Lamp(p + new Vector3(0f, 1.8f, 0f), colour, 7f, 1.3f);
            chemicals.Add(spot);
        }
        var chests = plan.ChestSpots.Select(Marker).ToList();
        var edge = Marker(plan.EdgeClimbSpot);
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

    private List<Transform> SupplyMarkers(string name, (Vector3 P, Vector3 Street)[] points)
    {
        var spots = new List<Transform>(points.Length);
        for (var i = 0; i < points.Length; i++) spots.Add(Marker(name + (i + 1).ToString(CultureInfo.InvariantCulture), points[i].P, points[i].Street));
        return spots;
    }

    private Transform Marker(CityPlan.Spot s) => Marker(s.Name, s.Position, s.Forward);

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
        var kind = plan.KindOf(c, r);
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
                NormalBlock(cx, cz, alleyX: plan.HasAlley(c, r, alongZ: true), alleyZ: plan.HasAlley(c, r, alongZ: false));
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
                chunk.Props.Add(CityProps.Dumpster, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p));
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
                    chunk.Props.Add(CityProps.Crate, Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateTranslation(q));
                    Collide("Crate", q + new Vector3(0f, 0.5f, 0f), Vector3.One, spin);
                    if (i == 1 && Chance(0.5f))
                        chunk.Props.Add(CityProps.Crate, Matrix4x4.CreateRotationY(-spin) * Matrix4x4.CreateTranslation(q + new Vector3(0f, 1f, 0f)));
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
                chunk.Props.Add(CityProps.LampPost, m);
                Collide("LampPost", p + new Vector3(0f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f));
                var head = pole + o * CityProps.LampReach;
                var headPos = new Vector3(head.X, K + CityProps.LampHeight - 0.3f, head.Y);
                var real = lightLamps.Any(l => Vector2.Distance(new Vector2(l.X, l.Z), head) < 16f);
                if (!real && Chance(0.3f)) continue;
                chunk.Glow.Add(CityProps.LampHead, m);
                Lamp(headPos, LampColour, 15f, 1.5f, shaded: true);

                if (Chance(0.3f))
                {
                    var bin = pole + along * 1.4f;
                    var bp = new Vector3(bin.X, K, bin.Y);
                    if (IsClear(bp, 0.5f))
                    {
                        chunk.Props.Add(CityProps.Bin, Matrix4x4.CreateTranslation(bp));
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
                    ChunkAt(p.X, p.Z).Props.Add(CityProps.Tree, Matrix4x4.CreateRotationY(U(0f, 6.28f)) * Matrix4x4.CreateTranslation(p));
                    Collide("Tree", p + new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f));
                }
            }
        }
    }

    private void Plaza(float cx, float cz)
    {
        // The lab stands alone in the middle; a checkpoint of barriers and sandbags rings it; lights on every side.
        footprints.Add((cx - plan.Lab.HalfWidth, cz - plan.Lab.HalfDepth, cx + plan.Lab.HalfWidth, cz + plan.Lab.HalfDepth));
        var chunk = ChunkAt(cx, cz);
        foreach (var x in new[] { -9.5f, -6.5f, 6.5f, 9.5f })
        {
            var p = new Vector3(cx + x, K, cz + 10.5f);
            chunk.Props.Add(CityProps.JerseyBarrier, Matrix4x4.CreateTranslation(p));
            Collide("Barrier", p + new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 0.6f));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var p = new Vector3(cx + side * 11.5f, K, cz + 1f);
            chunk.Props.Add(CityProps.JerseyBarrier, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p));
            Collide("Barrier", p + new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 0.6f), MathF.PI / 2f);
            var s = new Vector3(cx + side * 4.2f, K, cz + 9.6f);
            chunk.Props.Add(CityProps.Sandbags, Matrix4x4.CreateRotationY(side * 0.3f) * Matrix4x4.CreateTranslation(s));
            Collide("Sandbags", s + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 0.8f), side * 0.3f);
        }
        foreach (var (x, z) in new[] { (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f) })
            lightLamps.Add(new Vector3(cx + x * (Half - 1f), 0f, cz + z * (Half - 1f)));
        // An army van left by the door with its lights on.
        PlaceCar(new Vector3(cx - 13.5f, K, cz + 13.5f), 0.6f, CityProps.CarShape.Van, 5, lightsOn: true);
        PlaceCar(new Vector3(cx + 13f, K, cz - 12f), -2.4f, CityProps.CarShape.Sedan, 3, lightsOn: false);
        for (var i = 0; i < 5; i++)
        {
            var p = new Vector3(cx + U(-5f, 5f), K, cz + U(11.5f, 14f));
            if (IsClear(p, 0.3f)) chunk.Props.Add(CityProps.Cone, Matrix4x4.CreateRotationY(U(0f, 6f)) * Matrix4x4.CreateTranslation(p));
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
                PlaceCar(bay, yaw, Chance(0.15f) ? CityProps.CarShape.Wreck : (CityProps.CarShape)rng.Next(3), rng.Next(CityProps.CarPaints.Length), lightsOn: false);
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
        chunk.Lit.Add(CityProps.Ladder(gh), Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(gx0 - 0.06f, K, cz)));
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
                            var shape = Chance(0.1f) ? CityProps.CarShape.Wreck : Chance(0.15f) ? CityProps.CarShape.Van : Chance(0.4f) ? CityProps.CarShape.Hatchback : CityProps.CarShape.Sedan;
                            PlaceCar(p, yaw, shape, rng.Next(CityProps.CarPaints.Length), lightsOn: false);
                        }

                    if (Chance(0.3f))
                    {
                        var p = At(m + U(-10f, 10f), s + U(-1.8f, 1.8f));
                        if (IsClear(p, 2.6f))
                            PlaceCar(p, dirYaw + U(-0.8f, 0.8f) + (Chance(0.5f) ? MathF.PI : 0f), Chance(0.3f) ? CityProps.CarShape.Wreck : CityProps.CarShape.Sedan,
                                rng.Next(CityProps.CarPaints.Length), lightsOn: Chance(0.4f));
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
                            chunk.Props.Add(police ? CityProps.PoliceBarrier : CityProps.JerseyBarrier, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p));
                            var size = police ? new Vector3(2.2f, 1f, 0.5f) : new Vector3(3f, 0.8f, 0.6f);
                            Collide("Barrier", p + new Vector3(0f, size.Y / 2f, 0f), size, yaw);
                            Clear(p, 1.4f);
                        }
                        for (var c = 0; c < 3; c++)
                        {
                            var p = At(along + U(-3f, 3f), s + side * U(0.2f, 5f));
                            if (IsClear(p, 0.3f)) ChunkAt(p.X, p.Z).Props.Add(CityProps.Cone, Matrix4x4.CreateTranslation(p));
                        }
                    }
                }
            }
        }
    }

    private void PlaceCar(Vector3 p, float yaw, CityProps.CarShape shape, int paint, bool lightsOn)
    {
        var chunk = ChunkAt(p.X, p.Z);
        var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
        chunk.Props.Add(CityProps.Car(shape, paint), m);
        var size = CityProps.CarSize(shape);
        Collide("Car", p + new Vector3(0f, size.Y / 2f, 0f), size, yaw);
        Clear(p, 1.2f);
        if (!lightsOn || shape == CityProps.CarShape.Wreck) return;
        chunk.Glow.Add(CityProps.CarLights(shape), m);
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
                chunk.Lit.Add(CityProps.Container, Matrix4x4.CreateRotationY(yaw + U(-0.05f, 0.05f)) * Matrix4x4.CreateTranslation(p), paints[rng.Next(paints.Length)]);
            }
        // A work light on the wall so each blocked street reads from afar.
        var lamp = P(along, sign * (Walk - 0.05f), 3.9f);
        chunk.Glow.Box(lamp, axisX ? new Vector3(0.8f, 0.25f, 0.1f) : new Vector3(0.1f, 0.25f, 0.8f), CityArt.White, new Color(1f, 0.92f, 0.7f));
        Lamp(P(along, sign * (Walk - 0.5f), 3.75f), new Color(1f, 0.92f, 0.7f), 13f, 1.4f, shaded: true);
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
