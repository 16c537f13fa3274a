using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Rendering;
using Outbreak.Game.Art;
using static Outbreak.Game.Level.City.CityVisibility;

namespace Outbreak.Game.Level.City;

/// <summary>
/// One build of the city: the random stream, the growing meshes and the objects made so far, the light and
/// the meshes' way into the scene. The parts are built by the other files of this class: the named spots,
/// blocks, buildings, streets, the city's edge, the lab and the garage.
/// </summary>
internal sealed partial class CityWorks
{
    private const int N = CityBuilder.BlocksPerSide;
    private const float K = CityBuilder.KerbHeight;
    private const float Half = CityBuilder.BlockSize / 2f;
    private const float Inner = CityPlan.BuildingLine;
    private const float Ext = CityBuilder.StreetExtent;
    private const float Walk = CityBuilder.WalkExtent;
    /// <summary>
    /// Going outwards, the street grid ends at Ext, the ring pavement runs from there to Walk, and
    /// the boundary buildings fill the next OuterDepth metres.
    /// </summary>
    private const float OuterDepth = 20f;

    private static readonly Color LampColour = new(1f, 0.74f, 0.42f);
    private const float LampPoolBoost = 5f;

    /// <summary>
    /// The single random stream. Even a draw whose result goes unused moves it on.
    /// </summary>
    private readonly Random rng;
    /// <summary>
    /// Kept besides the stream for the hashed choices, so those differ between cities without using
    /// up draws.
    /// </summary>
    private readonly int seed;
    private readonly CityPlan plan;
    /// <summary>
    /// Indexed by column along X, then row along Z, as ChunkIndex gives them.
    /// </summary>
    private readonly Chunk[,] chunks = new Chunk[N, N];
    private readonly List<Bounds> buildings = [];
    /// <summary>
    /// Circles on the ground, height ignored, that later props must stay out of. Whatever is placed
    /// first wins the space.
    /// </summary>
    private readonly List<(Vector2 P, float R)> keepClear = [];
    /// <summary>
    /// Ground rectangles under buildings, in the order they were added. Slab reads only the tail
    /// that belongs to its own block.
    /// </summary>
    private readonly List<(float X0, float Z0, float X1, float Z1)> footprints = [];
    // The city's lamps are lights for what moves; their light and the shops' and signs' is baked into the rest.
    private readonly List<(Vector3 P, Color C, float Range, float Intensity)> pointLights = [];
    /// <summary>
    /// Lamps for the baking alone. Shop windows and neon signs are entered here without a matching
    /// point light.
    /// </summary>
    private readonly List<BakedLamp> baked = [];
    /// <summary>
    /// Renderers that exist but have no mesh yet; Renderers builds their meshes once all lamps and
    /// view blockers are known.
    /// </summary>
    private readonly List<(MeshRenderer Renderer, CityMesh Mesh, string Name)> bakeLater = [];
    /// <summary>
    /// Places near which PavementProps may not leave a street lamp dead. They create no light by
    /// themselves.
    /// </summary>
    private readonly List<Vector3> lightLamps = [];
    private readonly List<Vector3> zombieSpawns = [];
    /// <summary>
    /// Heights of what blocks the view, used both by CityVisibility at run time and by the light
    /// baking. It reaches 4 m past the boundary buildings.
    /// </summary>
    private readonly Occupancy occupancy = new(Walk + OuterDepth + 4f, 1f);
    private readonly List<(MeshRenderer Renderer, Bounds[] SeenFrom)> interiors = [];
    /// <summary>
    /// Set at the start of Run. The methods that create scene objects hang them under it or under
    /// colliders, so none of those can be called earlier.
    /// </summary>
    private SceneObject root = null!;
    private SceneObject colliders = null!;
    private int colliderCount;
    /// <summary>
    /// Besides counting, this numbers the buildings for the facade hashes, so a change in building
    /// order also changes which windows are lit.
    /// </summary>
    private int buildingCount;

    public CityWorks(CityPlan plan, int seed)
    {
        this.plan = plan;
        this.seed = seed;
        rng = new Random(seed);
        // A new array of a class type holds nulls, and the drawing methods write into chunks
        // without checking.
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

    /// <summary>
    /// Centre line of street k, for k from 0 to N: there is one more street than there are blocks.
    /// Streets 0 and N form the ring round the city.
    /// </summary>
    private static float StreetLine(int k) => -Ext + CityBuilder.StreetWidth / 2f + k * CityBuilder.Pitch;

    /// <summary>
    /// Spreads the blocks evenly about zero. If N were 5, block 0 would lie two pitches below the
    /// origin and block 2 right on it.
    /// </summary>
    private static float BlockCentre(int i) => (i - (N - 1) / 2f) * CityBuilder.Pitch;

    /// <summary>
    /// Each cell starts with a street and holds the block after it. The last street would get index
    /// N, so the clamp gives it, and everything outside the grid, to the outermost chunk.
    /// </summary>
    internal static int ChunkIndex(float v) => Math.Clamp((int)MathF.Floor((v + Ext) / CityBuilder.Pitch), 0, N - 1);

    public CityLayout Run()
    {
        root = new SceneObject("City");
        colliders = new SceneObject("Colliders", root.Transform);
        Lighting();
        // Must come before anything is placed, since props look only at the circles registered so
        // far.
        ReserveSpots();

        var ground = new SceneObject("Ground", root.Transform);
        // The box is 1 m thick and centred at -0.5, so its top is exactly at street level, y = 0.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * (Walk + OuterDepth + 40f), 1f, 2f * (Walk + OuterDepth + 40f));

        for (var c = 0; c < N; c++)
            for (var r = 0; r < N; r++)
                Block(c, r);
        Roads();
        // Comes after the blocks, so cars and barriers in the street respect what the blocks have
        // already reserved.
        StreetProps();
        Boundary();
        var lab = Lab(out var computerSpot, out var terminal);
        // Adds chunk extras and lamps as well as markers, so it has to finish before Renderers
        // copies and bakes them.
        var spots = Spots();
        // The argument runs first: Renderers bakes everything gathered so far and returns the
        // visibility component, which Lights then fills with lamps. A mesh, extra, interior or
        // baked lamp added after this point would not reach the scene.
        Lights(Renderers());

        var area = Bounds.FromMinMax(new Vector3(-Walk, -0.5f, -Walk), new Vector3(Walk, 2.5f, Walk));
        // The grid is baked from the finished colliders, and only from those on CityBuilder.Layer.
        // It covers the area out to the ring pavement's outer edge.
        var grid = NavGrid.Bake(area, CityBuilder.NavCellSize, CityBuilder.NavAgentRadius, CityBuilder.NavAgentHeight, 1 << CityBuilder.Layer);
        Navigation.Grid = grid;

        // The supply markers can be made this late because they are bare transforms, with no mesh,
        // light or collider for the earlier steps to pick up.
        return new CityLayout(root, spots.Spawn, spots.Chemicals, spots.Chests, lab, computerSpot, terminal, spots.Edge,
            EdgePoint + plan.EdgeTopOffset, spots.Zombies,
            Bounds.FromMinMax(new Vector3(-Walk, 0f, -Walk), new Vector3(Walk, 50f, Walk)), buildings, grid, CityBuilder.FogColor,
            SupplyMarkers("FoodSpot", FoodPoints), SupplyMarkers("WaterSpot", WaterPoints));
    }

    // ---- light and air ----

    private void Lighting()
    {
        // These are the current global render settings, not a copy kept by the city, and
        // CityVisibility reads its fog distance from the same place.
        var rs = RenderSettings.Current;
        rs.Ambient = new Color(0.16f, 0.19f, 0.3f);
        rs.FogEnabled = true;
        // Squared: the nearest 30 m stay clear, and past 130 m nothing shows, so nothing there is drawn.
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogColor = CityBuilder.FogColor;
        // With the usual exp(-(density × distance)²), 30 m gives 0.42² = 0.18 and about 84 % of
        // the colour left, while 130 m gives 1.82² = 3.3 and under 4 %.
        rs.FogDensity = 0.014f;

        // The moon stays out of pointLights, so it is neither baked by Lamp nor switched off by
        // distance as the city's lamps are.
        var moon = new SceneObject("Moon", root.Transform);
        moon.Transform.Rotation = Mathf.LookRotation(new Vector3(0.45f, -0.7f, -0.55f));
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(0.55f, 0.65f, 0.9f);
        light.Intensity = 0.42f;
    }

    /// <summary>
    /// Turns the recorded lamps into scene lights. It needs the visibility component because that
    /// is what enables and disables them as the eye moves.
    /// </summary>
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
            // CityVisibility switches off each lamp in this list that is farther from the eye than
            // its range plus 45 m.
            visibility.Lamps.Add(l);
        }
    }

    /// <summary>A lamp of the city: a light for what moves past it, baked into the city itself.</summary>
    private void Lamp(Vector3 p, Color c, float range, float intensity, bool shaded = false)
    {
        // One call makes two entries: this one becomes a point light in Lights, the other goes
        // into the baking. Keeping them together keeps what moves and what stands still lit from
        // the same spot.
        pointLights.Add((p, c, range, intensity));
        // The baked lamp takes no separate intensity, so it is folded into the colour. A street
        // lamp's red channel becomes 1 × 1.5, then 7.5 with the pool boost.
        var colour = new Vector3(c.R, c.G, c.B) * intensity;
        // A shaded lamp (in the street, over a door, on a wall) throws most of its light down into a pool, baked
        // brighter to make up for it.
        baked.Add(shaded ? new BakedLamp(p, colour * LampPoolBoost, range, 0.9f) : new BakedLamp(p, colour, range));
    }

    /// <summary>A lit child whose mesh gets the city's light baked in once every light is known.</summary>
    private MeshRenderer BakedChild(Transform parent, string name, CityMesh mesh)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = CityArt.Lit;
        // The renderer stays without a mesh until Renderers works through this list, so this must
        // not be called after it.
        bakeLater.Add((r, mesh, name));
        return r;
    }

    /// <summary>
    /// The direct way, for a mesh that is already built and takes no baked light, such as glows,
    /// light pools and shared meshes.
    /// </summary>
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
        // Each reserved circle and the asked one may touch but not overlap: a radius of 1.3 beside
        // a reserved 1.2 needs 2.5 m between centres.
        foreach (var (c, cr) in keepClear)
            if (Vector2.Distance(c, q) < cr + r) return false;
        return true;
    }

    // ---- helpers ----

    private float U(float a, float b) => a + (b - a) * rng.NextSingle();

    /// <summary>
    /// Takes a draw whatever the outcome. In a condition joined by &amp;&amp; or || the order
    /// therefore matters: a test that short-circuits before it leaves the stream where it was.
    /// </summary>
    private bool Chance(float p) => rng.NextSingle() < p;

    private Chunk ChunkAt(float x, float z) => chunks[ChunkIndex(x), ChunkIndex(z)];

    /// <summary>
    /// The position is the middle of the box and the size its full extent, so callers lift it by
    /// half its height. The layer is what makes the navigation grid take it into account.
    /// </summary>
    private void Collide(string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var o = new SceneObject($"{name}{++colliderCount:0000}", colliders.Transform) { Layer = CityBuilder.Layer };
        o.Transform.LocalPosition = centre;
        if (yaw != 0f) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Shading is sampled at world positions, so neighbouring tiles agree where they meet, even
    /// across two chunks.
    /// </summary>
    private static float PaveShade(Vector3 p) => 0.72f + 0.4f * CityArt.WorldNoise(p.X, p.Z, 7f, 5);

    private static float RoadShade(Vector3 p) => 0.7f + 0.45f * CityArt.WorldNoise(p.X, p.Z, 11f, 9) * (0.8f + 0.2f * CityArt.WorldNoise(p.X, p.Z, 3f, 10));

    /// <summary>
    /// Using X + Z as one axis lets the same formula vary along walls of either direction.
    /// </summary>
    private static float GrimeShade(Vector3 p) => 0.8f + 0.3f * CityArt.WorldNoise(p.X + p.Z, p.Y, 6f, 13);

    /// <summary>A flat rectangle (x0..x1, z0..z1) of a pool of light centred on <paramref name="c"/> with radius r.</summary>
    private static void PoolQuad(CityMesh m, float x0, float z0, float x1, float z1, Vector2 c, float r, float y, Color colour)
    {
        // Maps the square of radius r round the centre onto the whole glow image, so a smaller
        // rectangle shows just its part. With centre 0 and radius 2.4, x = -2.4 gives 0 and x =
        // 2.4 gives 1.
        Vector2 Uv(float x, float z) => CityArt.PoolGlow.Map((x - (c.X - r)) / (2f * r), (z - (c.Y - r)) / (2f * r));
        m.Quad(new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), new Vector3(x0, y, z0),
            Uv(x0, z1), Uv(x1, z1), Uv(x1, z0), Uv(x0, z0), colour, colour, colour, colour);
    }


    // ---- meshes into the scene ----

    private CityVisibility Renderers()
    {
        var blocks = new SceneObject("Blocks", root.Transform);
        var visibility = root.AddComponent<CityVisibility>();
        visibility.Heights = occupancy;
        CityVisibility.Attach(root.World, visibility);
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
        /// <summary>
        /// Buildings, ground and road markings: baked with the city's light and drawn whenever the
        /// block is visible.
        /// </summary>
        public CityMesh Lit { get; } = new();

        /// <summary>
        /// Windows, signs and lamp heads, drawn with the glow material and left out of the baking.
        /// </summary>
        public CityMesh Glow { get; } = new();

        /// <summary>
        /// Baked like Lit but kept apart, so that small things can drop out 80 m from the eye.
        /// </summary>
        public CityMesh Props { get; } = new();

        /// <summary>
        /// Light beams on the ground, which drop out at 100 m.
        /// </summary>
        public CityMesh Pools { get; } = new();

        /// <summary>
        /// Renderers that are complete objects of their own, such as chemical stands and the lab's
        /// shell. They follow the block's visibility with no distance limit.
        /// </summary>
        public List<MeshRenderer> Extras { get; } = [];
    }
}
