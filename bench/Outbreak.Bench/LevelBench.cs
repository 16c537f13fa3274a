using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Outbreak.Engine;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Desktop;
using Outbreak.FirstPerson;
using Outbreak.Game.Content;
using Raylib_cs;
using EngineMesh = Outbreak.Engine.Mesh;
using EngineMaterial = Outbreak.Engine.Material;

namespace Outbreak.Bench;

/// <summary>
/// The frame benchmark on the zombie city: the level with N zombies, the player turning slowly at the spawn.
/// Headless it measures simulation only; with a display it draws through the desktop backend and then runs a
/// bare Raylib-cs loop drawing the same meshes with the same number of materials, and prints the ratio.
/// </summary>
internal static class LevelBench
{
    private const int Warmup = 120;

    public static string Run(int zombies, int frames, bool draw)
    {
        if (!draw) return Headless(zombies, frames);
        return Drawn(zombies, frames);
    }

    private static void Register(SceneManager scenes, int zombies) => scenes.Register(GameScenes.Level, "LevelScene", () => LevelScene.Build(zombies));

    private static string Headless(int zombies, int frames)
    {
        using var session = new HeadlessSession(s => Register(s, zombies));
        session.Load(GameScenes.Level);
        var times = Measure(frames, () => session.Step());
        return $"level, {zombies} zombies, headless, {frames} frames: {Summary(times)}";
    }

    private static string Drawn(int zombies, int frames)
    {
        double[] engine;
        List<(EngineMesh Mesh, EngineMaterial? Material, Matrix4x4 World)> drawn;
        Camera3D view;
        int meshesDrawn;
        using (var backend = new RaylibBackend(1280, 720, vsync: false))
        {
            using var world = EngineBootstrap.CreateWorld(new WorldOptions { Prefs = SqlitePrefs.OpenInMemory(), Seed = 1, Headless = false }, backend);
            Register(world.Scenes, zombies);
            world.Scenes.SwitchNow(GameScenes.Level);
            var driver = new FrameDriver(world, backend);
            engine = Measure(frames, driver.RunFrame);
            meshesDrawn = backend.MeshesDrawn;
            (drawn, view) = Snapshot(world);
        }
        var bare = Bare(drawn, view, frames);
        var e99 = Percentile(engine, 99);
        var b99 = Percentile(bare, 99);
        return $"level, {zombies} zombies, drawn 1280x720, {frames} frames: engine {Summary(engine)} ({meshesDrawn} meshes last frame)\n"
               + $"  bare raylib loop, {drawn.Count} meshes, {drawn.Select(d => d.Material).Distinct().Count()} materials: {Summary(bare)}\n"
               + $"  engine / bare: p50 {Percentile(engine, 50) / Percentile(bare, 50):F2}x, p99 {e99 / b99:F2}x";
    }

    private static double[] Measure(int frames, Action frame)
    {
        for (var i = 0; i < Warmup; i++) Turn(frame);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Turn(frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }

    // The player looks about, so the view (and what is culled) keeps changing.
    private static void Turn(Action frame)
    {
        if (FPPlayer.Current?.CameraControl is { } cam) cam.Yaw += 0.3f;
        frame();
    }

    /// <summary>What the main camera saw at the end: renderers it draws that are shown and inside its view.</summary>
    private static (List<(EngineMesh, EngineMaterial?, Matrix4x4)>, Camera3D) Snapshot(World world)
    {
        var cam = Camera.Main!;
        var frustum = cam.GetFrustum(1280f / 720f);
        var list = new List<(EngineMesh, EngineMaterial?, Matrix4x4)>();
        foreach (var cameraObj in RenderRegistry.Of(world).Cameras)
            foreach (var r in RenderRegistry.Of(world).Renderers)
            {
                if (r.Mesh is null || !r.Visible || !r.IsActiveAndEnabled || !cameraObj.IsActiveAndEnabled || !cameraObj.SeesLayer(r.Layer)) continue;
                if (ReferenceEquals(cameraObj, cam) && !frustum.Intersects(r.WorldBounds)) continue;
                list.Add((r.Mesh, r.Material, r.Transform.LocalToWorld));
            }
        var t = cam.Transform;
        var view = new Camera3D(t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
        return (list, view);
    }

    private static unsafe double[] Bare(List<(EngineMesh Mesh, EngineMaterial? Material, Matrix4x4 World)> drawn, Camera3D view, int frames)
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare");
        try
        {
            var meshes = new Dictionary<EngineMesh, Raylib_cs.Mesh[]>();
            var materials = new Dictionary<EngineMaterial, Raylib_cs.Material>();
            var fallback = Raylib.LoadMaterialDefault();
            var draws = new List<(Raylib_cs.Mesh[] Parts, Raylib_cs.Material Material, Matrix4x4 World)>();
            foreach (var (mesh, material, world) in drawn)
            {
                if (!meshes.TryGetValue(mesh, out var parts)) meshes[mesh] = parts = Upload(mesh);
                var mat = fallback;
                if (material is not null && !materials.TryGetValue(material, out mat))
                {
                    mat = Raylib.LoadMaterialDefault();
                    var c = material.Color;
                    mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                    materials[material] = mat;
                }
                draws.Add((parts, mat, Matrix4x4.Transpose(world)));
            }
            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(18, 24, 23, 255));
                Raylib.BeginMode3D(view);
                foreach (var (parts, mat, world) in draws)
                    foreach (var p in parts) Raylib.DrawMesh(p, mat, world);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            return Measure(frames, Frame);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Unindexed triangles in parts the 16-bit limit allows; the memory lives as long as the process.
    private static unsafe Raylib_cs.Mesh[] Upload(EngineMesh mesh)
    {
        const int maxVertices = 65535 / 3 * 3;
        var idx = mesh.Indices;
        var verts = mesh.Vertices;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : EngineMesh.ComputeNormals(verts, idx);
        var parts = new List<Raylib_cs.Mesh>();
        for (var start = 0; start < idx.Length; start += maxVertices)
        {
            var n = Math.Min(maxVertices, idx.Length - start);
            var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
            m.Vertices = (float*)Marshal.AllocHGlobal(n * 3 * sizeof(float));
            m.Normals = (float*)Marshal.AllocHGlobal(n * 3 * sizeof(float));
            for (var i = 0; i < n; i++)
            {
                var v = verts[idx[start + i]];
                var nn = normals[idx[start + i]];
                m.Vertices[i * 3] = v.X;
                m.Vertices[i * 3 + 1] = v.Y;
                m.Vertices[i * 3 + 2] = v.Z;
                m.Normals[i * 3] = nn.X;
                m.Normals[i * 3 + 1] = nn.Y;
                m.Normals[i * 3 + 2] = nn.Z;
            }
            Raylib.UploadMesh(ref m, false);
            parts.Add(m);
        }
        return [.. parts];
    }

    private static double Percentile(double[] sorted, int p) => sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];

    private static string Summary(double[] times)
    {
        Array.Sort(times);
        return $"p50 {Percentile(times, 50):F2} ms, p99 {Percentile(times, 99):F2} ms";
    }
}
