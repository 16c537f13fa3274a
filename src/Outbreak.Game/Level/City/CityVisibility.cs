using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using BlockKind = Outbreak.Game.Level.City.CityPlan.BlockKind;

namespace Outbreak.Game.Level.City;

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
                var ray = new GridRay(ex, ez, dx, dz);
                while (ray.T < limit)
                {
                    ray.Next();
                    if ((uint)ray.I >= (uint)size || (uint)ray.J >= (uint)size) break;
                    var cell = ray.J * size + ray.I;
                    seen[blocks[cell]] = true;
                    if (heights[cell] >= block && ray.T > blind) break;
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
