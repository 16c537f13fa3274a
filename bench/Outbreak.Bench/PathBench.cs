using System.Diagnostics;
using System.Numerics;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Desktop;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game;
using Outbreak.Game.Level;
using Raylib_cs;

namespace Outbreak.Bench;

/// <summary>
/// What a player does, on a fixed camera path through the city: walk up the street from the start, turn a
/// full circle at the first chemical, look down a long avenue, stand in the lab. The engine draws the path
/// and every drawn frame is recorded (each camera's meshes, lights and fog, and the HUD); right after each one a
/// bare Raylib-cs loop draws the recorded frame at the same 3D scale in the same window. Both finish the GPU's work after the 3D
/// pass and after the HUD, so the frame splits into simulation, 3D, HUD and present. The record is taken between
/// the two, untimed: the bare loop gets the culled lists and the chosen lights for nothing, while the engine's
/// culling and light choice count in its 3D pass. Given a wave, the path is walked in a survival run at that wave
/// instead, its whole crowd out and brought along to each stretch (<see cref="SurvivalHorde"/>).
/// </summary>
internal static class PathBench
{
    /// <summary>
    /// A frame's segment is its index divided by this. The segment names, the factor 4 in Frames
    /// and the switch in CameraPath.Place must agree, so a new segment means changing all three.
    /// </summary>
    public const int SegmentFrames = 150;
    public static readonly string[] Segments = ["street", "circle", "avenue", "lab"];
    private const int Frames = SegmentFrames * 4;
    /// <summary>
    /// The warm-up visits frames 0, 5, 10 and so on to 595, which is 120 of the 600.
    /// </summary>
    private const int WarmupStride = 5;

    /// <summary>
    /// Milliseconds. P50 and P99 are percentiles of the whole frame and the four parts are means,
    /// so the parts need not add up to P50.
    /// </summary>
    public sealed record Split(double P50, double P99, double Sim, double Scene, double Hud, double Present);

    public sealed record Result(int Width, int Height, int Zombies, string Renderer, float Scale, bool Msaa, Split Engine, Split Bare,
        double[] SegmentP99, long AllocatedPerFrame, long[] AllocatedAt, int MeshesPerFrame, double EngineCpu, double BareCpu, string Crowd, string[] SegmentCrowd);

    /// <param name="wave">0 for the mission with <paramref name="zombies"/>; otherwise a survival run at this wave (and <paramref name="zombies"/> unused).</param>
    public static Result Run(int width, int height, int zombies, float? scale, int wave = 0)
    {
        var (total, sim, scene, hud, present) = (new double[Frames], new double[Frames], new double[Frames], new double[Frames], new double[Frames]);
        var (bareTotal, bareScene, bareHud, barePresent) = (new double[Frames], new double[Frames], new double[Frames], new double[Frames]);
        var allocatedAt = new long[Frames];
        var meshes = 0;
        double engineCpu = 0, bareCpu = 0;
        using var backend = new RaylibBackend(width, height, vsync: false) { RenderScale = scale, SyncTimings = true };
        using var world = EngineBootstrap.CreateWorld(new WorldOptions { Prefs = SqlitePrefs.OpenInMemory(), Seed = 1, Headless = false }, backend);
        if (wave > 0) SurvivalHorde.Choose();
        world.Scenes.Register(GameScenes.Level, "LevelScene", wave > 0 ? LevelScene.Build : () => LevelScene.Build(zombies));
        world.Scenes.SwitchNow(GameScenes.Level);
        var horde = wave > 0 ? SurvivalHorde.Raise(world, wave) : null;
        if (horde is null) LevelBench.SkipIntro();
        var crowd = LevelBench.Crowd();
        if (horde is not null) crowd = $"wave {horde.Run.WaveNumber}, {horde.Standing().Count} on their feet after {horde.FramesToRaise / 60f:F0} s: {crowd}";
        var driver = new FrameDriver(world, backend);
        var path = new CameraPath(horde);
        var scaleUsed = backend.EffectiveRenderScale;
        var (tw, th) = ((int)(width * scaleUsed), (int)(height * scaleUsed));
        // The bare loop draws into the same window, right after the engine's frame it copies, so both meet
        // the same load on a shared machine.
        using var bare = new BareLoop(width, height, scaleUsed, backend.Multisampled);
        // Everything on the path is uploaded and every routine warmed once before the clock runs, a fight's sounds and blows too.
        LevelBench.WarmFight(driver.RunFrame);
        for (var i = 0; i < Frames; i += WarmupStride)
        {
            path.Place(i);
            driver.RunFrame();
            bare.Frame(FrameRecord.Take(world, tw, th));
        }
        // Its first call loads the C library, which is no frame's allocation.
        CpuClock.Ms();
        var looks = new (int Standing, int InView, int Chasing, int Attacking)[Frames];
        for (var i = 0; i < Frames; i++)
        {
            path.Place(i);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var c0 = CpuClock.Ms();
            var t0 = Stopwatch.GetTimestamp();
            driver.RunFrame();
            total[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var c1 = CpuClock.Ms();
            engineCpu += c1 - c0;
            allocatedAt[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            var s = backend.LastFrame;
            (scene[i], hud[i], present[i]) = (s.Scene, s.Ui, s.Present);
            sim[i] = Math.Max(0.0, total[i] - s.Scene - s.Ui - s.Present);
            meshes += backend.MeshesDrawn;
            var record = FrameRecord.Take(world, tw, th);
            if (horde is not null) looks[i] = horde.Look(world, (float)tw / th);
            var c2 = CpuClock.Ms();
            var (bs, bh, bp) = bare.Frame(record);
            bareCpu += CpuClock.Ms() - c2;
            (bareScene[i], bareHud[i], barePresent[i], bareTotal[i]) = (bs, bh, bp, bs + bh + bp);
        }
        var segmentP99 = new double[Segments.Length];
        var segmentCrowd = new string[horde is null ? 0 : Segments.Length];
        for (var k = 0; k < Segments.Length; k++)
        {
            var (from, to) = (k * SegmentFrames, (k + 1) * SegmentFrames);
            segmentP99[k] = Stats.Percentile(total[from..to], 99);
            if (horde is null) continue;
            var l = looks[from..to];
            segmentCrowd[k] = $"{Segments[k]} {l.Average(x => x.Standing):F0} up, {l.Average(x => x.InView):F0} in view, {l.Average(x => x.Chasing):F0} chasing, {l.Average(x => x.Attacking):F0} attacking";
        }
        return new Result(width, height, zombies, backend.Renderer, scaleUsed, backend.Multisampled,
            Stats.SplitOf(total, sim, scene, hud, present), Stats.SplitOf(bareTotal, new double[Frames], bareScene, bareHud, barePresent),
            segmentP99, allocatedAt.Sum() / Frames, allocatedAt, meshes / Frames, engineCpu / Frames, bareCpu / Frames, crowd, segmentCrowd);
    }

    /// <summary>
    /// Where the player stands and looks at each frame of the path; it is kept alive and in one piece. A survival
    /// run's wave is gathered at the start of each stretch, as if it had followed the player there.
    /// </summary>
    private sealed class CameraPath
    {
        private readonly FPPlayer player = FPPlayer.Current ?? throw new InvalidOperationException("the level has no player");
        private readonly FPAutomation automation;
        private readonly Vector3 labSpot;
        private readonly float labYaw;
        private readonly SurvivalHorde? horde;

        public CameraPath(SurvivalHorde? horde = null)
        {
            this.horde = horde;
            automation = new FPAutomation(player);
            var spot = SceneObject.Find("LabComputerSpot") ?? throw new InvalidOperationException("the level has no lab computer spot");
            labSpot = spot.Transform.Position;
            var f = spot.Transform.Forward;
            labYaw = MathF.Atan2(-f.X, -f.Z) * Mathf.Rad2Deg;
        }

        public void Place(int frame)
        {
            var segment = frame / SegmentFrames;
            var k = frame % SegmentFrames;
            var t = k / (float)SegmentFrames;
            var (position, yaw, pitch) = segment switch
            {
                // Up the street from the start at walking pace, the head turning a little.
                0 => (new Vector3(-26f, 0f, 58f - 0.1f * k), 10f * MathF.Sin(t * MathF.Tau), 0f),
                // A full turn at the first chemical.
                1 => (new Vector3(-104.5f, 0f, -102.5f), 360f * t, -5f),
                // From the ring street down the long avenue to the far side of the city.
                2 => (new Vector3(26f, 0f, 128f), 4f * MathF.Sin(t * MathF.Tau), 2f),
                // In the lab by the computer, looking round the room.
                _ => (labSpot, labYaw + 70f * MathF.Sin(t * MathF.Tau), -8f),
            };
            automation.Teleport(position);
            if (k == 0 && horde is not null)
            {
                // Out in the streets over the view ahead; all round for the full turn; in and round the lab.
                if (segment == 1) horde.Gather(position, 0f, 180f, 6f, 40f);
                else if (segment == 3) horde.Gather(position, labYaw, 180f, 1.5f, 14f);
                else horde.Gather(position, yaw, 35f, 6f, 40f);
            }
            if (player.CameraControl is { } cam)
            {
                cam.Yaw = yaw;
                cam.Pitch = pitch;
            }
            player.Heal(player.MaxHitPoints);
        }
    }

    private static class Stats
    {
        public static double Percentile(double[] values, int p)
        {
            // Sorts a copy, because Run still slices the totals by frame number after other
            // figures are taken from them.
            var sorted = (double[])values.Clone();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];
        }

        public static Split SplitOf(double[] total, double[] sim, double[] scene, double[] hud, double[] present) =>
            new(Percentile(total, 50), Percentile(total, 99), sim.Average(), scene.Average(), hud.Average(), present.Average());
    }

    /// <summary>
    /// Transparent is already sorted furthest first. Points serves meshes without baked light and
    /// MovingPoints those with it.
    /// </summary>
    private sealed record CameraRecord(Camera3D View, float Near, float Far, CameraClear Clear, Color ClearColor,
        (Mesh Mesh, Material Material, Matrix4x4 World)[] Opaque, (Mesh Mesh, Material Material, Matrix4x4 World)[] Transparent,
        (Vector3 Direction, Vector3 Colour) Sun, PointLights Points, PointLights MovingPoints);

    /// <summary>The point lights one mesh is drawn with, as the shader takes them.</summary>
    private sealed record PointLights(Vector3[] Positions, Vector3[] Colours, float[] Ranges);

    /// <summary>One drawn frame as a plain program would hold it.</summary>
    private sealed record FrameRecord(CameraRecord[] Cameras, (Color Ambient, int Mode, Color Colour, Vector3 Params) Fog, UiDrawCommand[] Ui)
    {
        /// <summary>What each camera drew: the renderers shown, in its view and short of full fog (as the engine culls), furthest transparent first.</summary>
        public static FrameRecord Take(World world, int width, int height)
        {
            var registry = RenderRegistry.Of(world);
            var settings = RenderSettings.For(world);
            var fallback = new Material();
            var cameras = new List<CameraRecord>();
            // Lower depth draws first, and later cameras draw over it. The sort is stable, so
            // equal depths keep the registry's order.
            foreach (var cam in registry.Cameras.OrderBy(c => c.Depth))
            {
                var frustum = cam.GetFrustum((float)width / height);
                var eye = cam.Transform.Position;
                var (near, far) = cam.ClipPlanes;
                // Beyond the far plane or full fog nothing can be seen, so the nearer of the two
                // limits the view.
                var reach = Math.Min(far, settings.FullFogDistance);
                var opaque = new List<(Mesh, Material, Matrix4x4)>();
                var transparent = new List<(Mesh Mesh, Material Material, Matrix4x4 World, float Distance)>();
                foreach (var r in registry.Renderers)
                {
                    if (r.Mesh is null || !r.Visible || !cam.SeesLayer(r.Layer)) continue;
                    var box = r.WorldBounds;
                    if (!frustum.Intersects(box)) continue;
                    // The distance from the eye to the nearest point of the box, axis by axis: a
                    // centre 10 away with extent 2 leaves 8. An eye inside the box gives zero, so
                    // that box is kept. Comparing squares saves the root.
                    var gap = Vector3.Max(Vector3.Abs(eye - box.Center) - box.Extents, Vector3.Zero);
                    if (gap.LengthSquared() > reach * reach) continue;
                    var m = r.Material ?? fallback;
                    // The squared distance is enough for sorting. Opaque meshes keep the
                    // registry's order, as depth testing settles what hides what.
                    if (m.Transparent) transparent.Add((r.Mesh, m, r.Transform.LocalToWorld, Vector3.DistanceSquared(eye, box.Center)));
                    else opaque.Add((r.Mesh, m, r.Transform.LocalToWorld));
                }
                var t = cam.Transform;
                var view = new Camera3D(eye, eye + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
                // The plain choice: the sun and the four point lights nearest the eye, for every mesh.
                var sun = (-Vector3.UnitY, Vector3.Zero);
                if (registry.Lights.FirstOrDefault(l => l.Type == LightType.Directional && l.Intensity > 0f) is { } s)
                    sun = (Vector3.Normalize(s.Direction), Rgb(s.Color) * s.Intensity);
                // Meshes with baked light take only the lights not baked into them.
                PointLights Nearest(bool movingOnly)
                {
                    // Ranked by distance less range, so a far light with a long reach can come
                    // before a near weak one. The choice is made once per camera from the eye, not
                    // per mesh.
                    var chosen = registry.Lights
                        .Where(l => l.Type != LightType.Directional && l.Intensity > 0f && !(movingOnly && l.Baked))
                        .OrderBy(l => Vector3.Distance(l.Transform.Position, eye) - Math.Max(l.Range, 0f))
                        .Take(LitShader.MaxPointLights)
                        .ToArray();
                    // Three parallel arrays: the same index is the same light in each, which the
                    // shader's separate uniforms depend on.
                    return new PointLights([.. chosen.Select(l => l.Transform.Position)], [.. chosen.Select(l => Rgb(l.Color) * l.Intensity)],
                        [.. chosen.Select(l => Math.Max(l.Range, 0.001f))]);
                }
                cameras.Add(new CameraRecord(view, near, far, cam.ClearMode, cam.ClearColor.WithAlpha(1f), [.. opaque],
                    [.. transparent.OrderByDescending(d => d.Distance).Select(d => (d.Mesh, d.Material, d.World))], sun, Nearest(false), Nearest(true)));
            }
            var fog = (settings.Ambient, LitShader.FogModeOf(settings), settings.FogColor, new Vector3(Math.Max(settings.FogDensity, 0f), settings.FogStart, settings.FogEnd));
            // Copied, because the record must keep this frame's commands whatever the UI does
            // next.
            var ui = world.GetSystem<UiSystem>()?.DrawList?.Commands.ToArray() ?? [];
            return new FrameRecord([.. cameras], fog, ui);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Recorded frames drawn by a plain raylib program: its own uploads, materials and shaders, every uniform set for every mesh, no caching.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly int width, height;
        /// <summary>
        /// These initialisers create GPU objects and read raylib's default texture, so a window
        /// must be open before a BareLoop is made.
        /// </summary>
        private readonly GpuMeshes meshes = new();
        private readonly GpuTextures textures = new();
        private readonly FontLibrary fonts = new(FontLibrary.ShippedDirectory);
        private readonly OffscreenTarget? target;
        private readonly Lit[] shaders = [new Lit(cutout: false), new Lit(cutout: true)];
        private readonly Raylib_cs.Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        /// <summary>
        /// Holds one raylib material for each engine material. Its texture and shader are picked on
        /// the first draw and kept, while colours and the other values are sent on every draw.
        /// </summary>
        private readonly Dictionary<Material, Raylib_cs.Material> materials = [];
        private readonly LevelBench.Hud hud;

        public BareLoop(int width, int height, float scale, bool msaa)
        {
            (this.width, this.height) = (width, height);
            // A reduced scale needs its own target, and it is not multisampled even when msaa is
            // set. At full scale msaa gets a multisampled target; otherwise the scene goes
            // straight into the window.
            target = scale < 1f ? new OffscreenTarget(0) : msaa ? new OffscreenTarget(4) : null;
            // Failing here beats timing a loop that draws at another size than the engine.
            if (target is not null && !target.Ensure((int)(width * scale), (int)(height * scale)))
                throw new InvalidOperationException("the bare loop's off-screen target could not be made");
            hud = new LevelBench.Hud(t => textures.Get(t, t.Repeat, 0), fonts);
        }

        private void DrawOne(CameraRecord c, Mesh mesh, Material m, Matrix4x4 world)
        {
            var lit = shaders[m.AlphaCutoff > 0f ? 1 : 0];
            if (!materials.TryGetValue(m, out var mat))
            {
                mat = Raylib.LoadMaterialDefault();
                mat.Shader = lit.Shader;
                var tiled = m.TextureTiling != Vector2.One || m.TextureOffset != Vector2.Zero;
                mat.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is { } tex ? textures.Get(tex, tex.Repeat || tiled, 0) : white;
                materials[m] = mat;
            }
            lit.Set(lit.BaseColor, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
            // Alpha acts as the strength of the glow, as it does for the rim below.
            lit.Set(lit.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A);
            lit.Set(lit.Rim, new Vector3(m.Rim.R, m.Rim.G, m.Rim.B) * m.Rim.A);
            // A mesh with baked light already holds the baked lamps, so giving it those again
            // would count them twice.
            lit.SetPoints(mesh.BakedLight is null ? c.Points : c.MovingPoints);
            lit.Set(lit.Uv, new Vector4(m.TextureTiling, m.TextureOffset.X, m.TextureOffset.Y));
            lit.Set(lit.Unlit, m.Unlit ? 1 : 0);
            lit.Set(lit.Transparent, m.Transparent ? 1 : 0);
            lit.Set(lit.Cutoff, m.AlphaCutoff);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            // Raylib expects translation in the last column, System.Numerics keeps it in the last
            // row.
            var gl = Matrix4x4.Transpose(world);
            foreach (var p in meshes.Get(mesh, 0)) Raylib.DrawMesh(p, mat, gl);
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        }

        /// <summary>Draws one frame; milliseconds of its 3D pass, HUD and present.</summary>
        public (double Scene, double Hud, double Present) Frame(FrameRecord f)
        {
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            target?.Begin();
            // The first camera's colour clears the whole target whatever its clear mode; with no
            // cameras the frame is black.
            Raylib.ClearBackground((f.Cameras.Length > 0 ? f.Cameras[0].ClearColor : Color.Black).ToRaylib());
            for (var i = 0; i < f.Cameras.Length; i++)
            {
                var c = f.Cameras[i];
                // The first camera is skipped because its clear has just been done.
                if (i > 0 && c.Clear == CameraClear.SolidColor) Raylib.ClearBackground(c.ClearColor.ToRaylib());
                if (c.Clear == CameraClear.DepthOnly)
                {
                    // ClearScreenBuffers wipes colour and depth together, so colour writes are
                    // masked to keep the picture of the cameras before. The flush comes first, or
                    // batched geometry would be drawn with colour off.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                }
                // Must come before BeginMode3D, which builds its projection from these planes.
                Rlgl.SetClipPlanes(c.Near, c.Far);
                Raylib.BeginMode3D(c.View);
                // Each shader is a program with its own uniforms, so both get the frame's values,
                // and again for each camera because the eye and lights differ.
                foreach (var s in shaders) s.SetFrame(c, f.Fog);
                foreach (var (mesh, m, w) in c.Opaque) DrawOne(c, mesh, m, w);
                // Flush, then stop depth writes: transparent meshes are hidden by opaque ones but
                // not by each other.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var (mesh, m, w) in c.Transparent) DrawOne(c, mesh, m, w);
                Rlgl.EnableDepthMask();
                Raylib.EndMode3D();
            }
            // The target is finished before the HUD, so the HUD is drawn at window size whatever
            // the 3D scale.
            target?.End(width, height);
            Rlgl.DrawRenderBatchActive();
            // The flush submits what raylib still holds and Finish waits for the GPU, so t1 counts
            // the work done and not just the calls issued. The HUD gets the same below.
            GlInfo.Finish();
            var t1 = Stopwatch.GetTimestamp();
            hud.Draw(f.Ui);
            Rlgl.DrawRenderBatchActive();
            GlInfo.Finish();
            var t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var t3 = Stopwatch.GetTimestamp();
            static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            return (Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2));
        }

        public void Dispose()
        {
            // UnloadMaterial also frees the material's shader and textures unless they are
            // raylib's defaults. These are shared and owned elsewhere, so defaults are swapped in
            // first and only the material's own map storage goes.
            foreach (var m in materials.Values)
            {
                var mat = m;
                mat.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
                mat.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
                Raylib.UnloadMaterial(mat);
            }
            // Each shader is freed once here, after no material refers to it.
            foreach (var s in shaders) Raylib.UnloadShader(s.Shader);
            target?.Dispose();
            fonts.Dispose();
            textures.Dispose();
            meshes.Dispose();
        }

        private sealed class Lit
        {
            public readonly Shader Shader;
            public readonly int BaseColor, Emission, Rim, Uv, Unlit, Transparent, Cutoff;
            private readonly int ambient, viewPosition, sunDirection, sunColor, pointCount, pointPosition, pointColor, pointRange, fogMode, fogColor, fogParams;

            public Lit(bool cutout)
            {
                Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(cutout));
                // Locations are looked up once, as they stay fixed for a linked program. An absent
                // uniform gives -1, and setting it does nothing.
                int At(string name) => Raylib.GetShaderLocation(Shader, name);
                (BaseColor, Emission, Rim, Uv, Unlit, Transparent, Cutoff) = (At("baseColor"), At("emission"), At("rim"), At("uvTransform"), At("unlit"), At("transparent"), At("alphaCutoff"));
                (ambient, viewPosition, sunDirection, sunColor) = (At("ambient"), At("viewPosition"), At("sunDirection"), At("sunColor"));
                (pointCount, pointPosition, pointColor, pointRange) = (At("pointCount"), At("pointPosition"), At("pointColor"), At("pointRange"));
                (fogMode, fogColor, fogParams) = (At("fogMode"), At("fogColor"), At("fogParams"));
            }

            /// <summary>
            /// Covers what is the same for all meshes of one camera. Point lights are left to
            /// SetPoints, because they depend on whether the mesh has baked light.
            /// </summary>
            public void SetFrame(CameraRecord c, (Color Ambient, int Mode, Color Colour, Vector3 Params) fog)
            {
                Set(ambient, Rgb(fog.Ambient));
                Set(viewPosition, c.View.Position);
                Set(sunDirection, c.Sun.Direction);
                Set(sunColor, c.Sun.Colour);
                Set(fogMode, fog.Mode);
                Set(fogColor, Rgb(fog.Colour));
                Set(fogParams, fog.Params);
            }

            /// <summary>
            /// The count is sent even when it is zero, since the shader keeps the previous mesh's
            /// value otherwise. The arrays are pinned only while raylib copies them.
            /// </summary>
            public void SetPoints(PointLights points)
            {
                var n = points.Positions.Length;
                Set(pointCount, n);
                if (n == 0) return;
                fixed (Vector3* p = points.Positions) Raylib.SetShaderValueV(Shader, pointPosition, p, ShaderUniformDataType.Vec3, n);
                fixed (Vector3* q = points.Colours) Raylib.SetShaderValueV(Shader, pointColor, q, ShaderUniformDataType.Vec3, n);
                fixed (float* r = points.Ranges) Raylib.SetShaderValueV(Shader, pointRange, r, ShaderUniformDataType.Float, n);
            }

            /// <summary>
            /// The argument's C# type picks the overload and so the uniform's type: a flag must be
            /// passed as an int and the cutoff as a float, or raylib would send the wrong kind of
            /// value.
            /// </summary>
            public void Set(int at, Vector4 v) => Raylib.SetShaderValue(Shader, at, &v, ShaderUniformDataType.Vec4);

            public void Set(int at, Vector3 v) => Raylib.SetShaderValue(Shader, at, &v, ShaderUniformDataType.Vec3);

            public void Set(int at, float v) => Raylib.SetShaderValue(Shader, at, &v, ShaderUniformDataType.Float);

            public void Set(int at, int v) => Raylib.SetShaderValue(Shader, at, &v, ShaderUniformDataType.Int);
        }
    }
}
