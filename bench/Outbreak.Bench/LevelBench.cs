/*
 * Times the zombie city level frame by frame and returns the result as text. Run picks the
 * headless or the drawn path; both register the same scene, skip the intro and time frames through
 * Measure, which warms up first. The drawn path copies the last frame into a Picture while the
 * world is alive, closes the engine's window, and only then lets Bare open its own and redraw that
 * Picture with plain raylib calls. Sorting and percentiles are shared, so both loops are summed up
 * the same way. WarmFight, Crowd, SkipIntro and Hud also serve the path benchmark.
 */
using System.Diagnostics;
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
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
/// The frame benchmark on the zombie city: the level with N zombies, the player turning slowly at the spawn.
/// Headless it measures simulation only; with a display it draws through the desktop backend and then runs a
/// bare Raylib-cs loop drawing the same picture (the last frame's meshes with their textures, colours and
/// lit shader, the same lights and fog, the same HUD) and prints the ratio.
/// </summary>
internal static class LevelBench
{
    /// <summary>
    /// Untimed frames run before the clock starts, in both loops. At 0.3 degrees a frame the
    /// engine's camera has turned 36 degrees by the first timed frame.
    /// </summary>
    private const int Warmup = 120;

    public static string Run(int zombies, int frames, bool draw)
    {
        if (!draw) return Headless(zombies, frames);
        return Drawn(zombies, frames);
    }

    /// <summary>
    /// Hands over a builder with the zombie count captured in it, so both modes load the same level
    /// under the same key.
    /// </summary>
    private static void Register(SceneManager scenes, int zombies) => scenes.Register(GameScenes.Level, "LevelScene", () => LevelScene.Build(zombies));

    private static string Headless(int zombies, int frames)
    {
        // Stays open until the method returns, because the returned string calls Crowd, which
        // searches the live scene.
        using var session = new HeadlessSession(s => Register(s, zombies));
        session.Load(GameScenes.Level);
        SkipIntro();
        var times = Measure(frames, () => session.Step());
        return $"level, {zombies} zombies, headless, {frames} frames: {Summary(times)} ({Crowd()})";
    }

    private static string Drawn(int zombies, int frames)
    {
        // Declared outside the using block because they must outlive the backend: the bare loop
        // and the report need them after the engine's window is gone.
        double[] engine;
        Picture picture;
        int meshesDrawn;
        string renderer;
        bool msaa;
        // Full-size 3D: the bare loop below draws straight into the window.
        using (var backend = new RaylibBackend(1280, 720, vsync: false) { RenderScale = 1f })
        {
            // In-memory preferences keep saved settings on the machine out of the run, and the
            // fixed seed gives runs the same starting point.
            using var world = EngineBootstrap.CreateWorld(new WorldOptions { Prefs = SqlitePrefs.OpenInMemory(), Seed = 1, Headless = false }, backend);
            Register(world.Scenes, zombies);
            world.Scenes.SwitchNow(GameScenes.Level);
            // Must follow SwitchNow, since it looks for the intro player in the loaded level, and
            // come before Measure, or the timed frames would show the intro with the city
            // inactive.
            SkipIntro();
            var driver = new FrameDriver(world, backend);
            engine = Measure(frames, driver.RunFrame);
            // These reads and the snapshot have to happen before the block ends and disposes the
            // world and backend.
            meshesDrawn = backend.MeshesDrawn;
            renderer = backend.Renderer;
            msaa = backend.Multisampled;
            picture = Snapshot(world);
        }
        // Starts after the engine's window has closed and asks for the multisampling the engine
        // actually got, so the two loops draw under like conditions.
        var bare = Bare(picture, msaa, frames);
        var e99 = Percentile(engine, 99);
        var b99 = Percentile(bare, 99);
        return $"level, {zombies} zombies, drawn 1280x720 ({(renderer == "" ? "unknown renderer" : renderer)}, {(msaa ? "4x MSAA" : "no MSAA")}), {frames} frames: engine {Summary(engine)} ({meshesDrawn} meshes last frame)\n"
               + $"  bare raylib loop, {picture.Meshes.Count} meshes, {picture.Meshes.Select(d => d.Material).Distinct().Count()} materials, {picture.Ui.Length} HUD commands: {Summary(bare)}\n"
               + $"  engine / bare: p50 {Percentile(engine, 50) / Percentile(bare, 50):F2}x, p99 {e99 / b99:F2}x";
    }

    /// <summary>
    /// A fight's first moments before the clock runs, through <paramref name="frame"/>: every cry the crowd can make
    /// and the fight's other sounds played once where the player stands (a few a frame), so the sound device has them
    /// all, and a light blow on the player, so the HUD's damage feedback has come up once.
    /// </summary>
    internal static void WarmFight(Action frame)
    {
        // With no player the sounds still play, at the origin, and the method returns before the
        // blow.
        var player = FPPlayer.Current;
        var at = player?.Transform.Position ?? Vector3.Zero;
        var clips = new List<AudioClip> { FPSounds.Gunshot, FPSounds.Impact, ZombieSounds.SpitLaunch, ZombieSounds.SpitSplash };
        foreach (var kind in Enum.GetValues<ZombieKind>())
        {
            var v = ZombieSounds.VoiceOf(kind);
            clips.AddRange([v.Idle, v.Alert, v.Attack, v.Hurt, v.Death]);
        }
        // Half the voice limit per frame keeps one batch from using up the voices. The caller's
        // frame runs after each batch, so the number of frames used grows with the number of
        // clips.
        foreach (var batch in clips.Chunk(PositionalSound.MaxVoices / 2))
        {
            foreach (var clip in batch) PositionalSound.PlayAt(clip, at, 0.05f, 0f, 1f, 1f, 50f);
            frame();
        }
        if (player is null) return;
        // The blow comes from one unit along X. It needs a frame of its own before the healing, so
        // the HUD is drawn while the player is hurt.
        player.ApplyDamage(1f, at + Vector3.UnitX);
        frame();
        player.Heal(player.MaxHitPoints);
    }

    /// <summary>The level's crowd by kind, as the director mixed it over the districts.</summary>
    internal static string Crowd()
    {
        // Reads the current scene, so call it while the level is loaded; with no director it
        // reports that instead of failing.
        if (SceneObject.FindObjectOfType<ZombieDirector>() is not { } d) return "no crowd";
        var kinds = string.Join(", ", ZombieMix.Kinds.Select(k => $"{d.CountOf(k)} {k.ToString().ToLowerInvariant()}s"));
        var aside = 0;
        foreach (var z in d.Zombies)
            if (!z.SceneObject.ActiveSelf) aside++;
        return $"{kinds} and the boss; {aside} more set aside";
    }

    // Play starts after the intro; until then the city, zombies and HUD wait inactive.
    internal static void SkipIntro()
    {
        // Throws rather than carry on: a run that never left the intro would time an inactive city
        // and still print believable numbers.
        var intro = SceneObject.FindObjectOfType<VideoPlayerScript>() ?? throw new InvalidOperationException("the level has no intro player to skip");
        intro.OnClickSkipBtn();
        if (SceneObject.Find(LevelScene.GameplayRootName) is null) throw new InvalidOperationException("skipping the intro did not start play");
    }

    /// <summary>
    /// Runs the warmup, then times each frame alone and returns milliseconds in frame order. At
    /// least one frame is needed, since Percentile has no element to pick from an empty array.
    /// </summary>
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
        // The bare loop runs with no world at all.
        if (World.HasCurrent && FPPlayer.Current?.CameraControl is { } cam) cam.Yaw += 0.3f;
        // Comes after the yaw change, so this very frame simulates and draws the new view.
        frame();
    }

    /// <summary>
    /// What the bare loop needs once the world is gone. Transforms, lights and HUD commands are
    /// held as values, while Mesh and Material are references to the engine's objects, which Bare
    /// uploads again in its own window.
    /// </summary>
    private sealed record Picture(
        List<(Mesh Mesh, Material Material, Matrix4x4 World)> Meshes,
        Camera3D View,
        float Near,
        float Far,
        Color Clear,
        (Vector3 Direction, Vector3 Colour) Sun,
        List<(Vector3 Position, Vector3 Colour, float Range)> Points,
        (Color Ambient, int Mode, Color Colour, Vector3 Params) Fog,
        UiDrawCommand[] Ui);

    /// <summary>What the main camera saw at the end: renderers it draws that are shown and inside its view, the lights and the HUD.</summary>
    private static Picture Snapshot(World world)
    {
        var cam = Camera.Main!;
        // The aspect ratio must match the 1280x720 window, or culling would keep a different set
        // of meshes than the view shows.
        var frustum = cam.GetFrustum(1280f / 720f);
        var registry = RenderRegistry.Of(world);
        // One shared instance, so all renderers without a material count as a single material in
        // the report.
        var fallback = new Material();
        var list = new List<(Mesh, Material, Matrix4x4)>();
        // Goes camera by camera, so a renderer seen by two cameras is listed twice, as it would be
        // drawn twice.
        foreach (var cameraObj in registry.Cameras)
            foreach (var r in registry.Renderers)
            {
                if (r.Mesh is null || !r.Visible || !r.IsActiveAndEnabled || !cameraObj.IsActiveAndEnabled || !cameraObj.SeesLayer(r.Layer)) continue;
                // Only the main camera's frustum is tested; what another camera sees by layer is
                // taken whole.
                if (ReferenceEquals(cameraObj, cam) && !frustum.Intersects(r.WorldBounds)) continue;
                list.Add((r.Mesh, r.Material ?? fallback, r.Transform.LocalToWorld));
            }
        var t = cam.Transform;
        var view = new Camera3D(t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);

        // The straightforward choice: the sun and the four point lights nearest the eye, for every mesh.
        var sun = (-Vector3.UnitY, Vector3.Zero);
        // Takes the first directional light that shines. With none, the sun stays black and points
        // straight down, which adds no light but is still a valid direction.
        if (registry.Lights.FirstOrDefault(l => l.Type == LightType.Directional && l.Intensity > 0f) is { } s)
            sun = (Vector3.Normalize(s.Direction), Rgb(s.Color) * s.Intensity);
        // Ranks by distance to the edge of a light's range, not to its centre: a light 12 away
        // with range 10 scores 2 and beats one 5 away with range 1, which scores 4. The range is
        // then kept at 0.001 or more, so the shader never gets zero.
        var points = registry.Lights
            .Where(l => l.Type != LightType.Directional && l.Intensity > 0f)
            .OrderBy(l => Vector3.Distance(l.Transform.Position, t.Position) - Math.Max(l.Range, 0f))
            .Take(LitShader.MaxPointLights)
            .Select(l => (l.Transform.Position, Rgb(l.Color) * l.Intensity, Math.Max(l.Range, 0.001f)))
            .ToList();
        var settings = RenderSettings.For(world);
        var fog = (settings.Ambient, LitShader.FogModeOf(settings), settings.FogColor, new Vector3(Math.Max(settings.FogDensity, 0f), settings.FogStart, settings.FogEnd));
        // Copies the commands out of the draw list so they outlive the world; without a UI system
        // the HUD is simply empty.
        var ui = world.GetSystem<UiSystem>()?.DrawList?.Commands.ToArray() ?? [];
        var (near, far) = cam.ClipPlanes;
        return new Picture(list, view, near, far, cam.ClearColor.WithAlpha(1f), sun, points, fog, ui);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Uploads everything and sorts the draws before Measure starts, so the timed frames hold only
    /// drawing. The using declarations sit inside the try, so GPU resources are released before the
    /// finally block closes the window they belong to.
    /// </summary>
    private static unsafe double[] Bare(Picture picture, bool msaa, int frames)
    {
        RaylibBackend.OpenWindow(1280, 720, vsync: false, msaa, "bare");
        try
        {
            // The engine's uploads and fonts, so both loops draw the same vertices, texels and glyphs.
            using var meshes = new GpuMeshes();
            using var textures = new GpuTextures();
            using var fonts = new FontLibrary(FontLibrary.ShippedDirectory);

            // Index 0 is the plain shader and index 1 the cutout one; the lookup below depends on
            // this order.
            var shaders = new[] { LoadLit(picture, cutout: false), LoadLit(picture, cutout: true) };
            // Wraps raylib's built-in default texture, so materials without a texture go through
            // the same shader path.
            var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var draws = new List<Draw>();
            foreach (var (mesh, m, world) in picture.Meshes)
            {
                var parts = meshes.Get(mesh, 0);
                // A tiled or shifted texture reads outside 0 to 1, so it is asked for with repeat
                // even if the texture itself does not set it.
                var tiled = m.TextureTiling != Vector2.One || m.TextureOffset != Vector2.Zero;
                var lit = shaders[m.AlphaCutoff > 0f ? 1 : 0];
                var mat = Raylib.LoadMaterialDefault();
                mat.Shader = lit.Shader;
                mat.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is { } tex ? textures.Get(tex, tex.Repeat || tiled, 0) : white;
                // System.Numerics keeps the translation in the last row and raylib in the last
                // column, hence the transpose. The distance uses the matrix before that change.
                draws.Add(new Draw(parts, mat, lit, m, Matrix4x4.Transpose(world), Vector3.Distance(picture.View.Position, world.Translation)));
            }
            var opaque = draws.Where(d => !d.Source.Transparent).ToArray();
            // Furthest first, so nearer surfaces blend over those behind them. Sorting once is
            // enough because the picture and its camera never move.
            var transparent = draws.Where(d => d.Source.Transparent).OrderByDescending(d => d.Distance).ToArray();
            var hud = new Hud(t => textures.Get(t, t.Repeat, 0), fonts);

            void DrawOne(Draw d)
            {
                var m = d.Source;
                var l = d.Lit;
                // Draws share two shaders, and uniforms keep their last value, so every
                // per-material one is set again for each draw.
                SetVec4(l.Shader, l.BaseColor, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
                // Alpha acts as the emission's strength: (1, 0.5, 0) with alpha 2 is sent as (2,
                // 1, 0).
                SetVec4(l.Shader, l.Emission, new Vector4(m.Emission.R * m.Emission.A, m.Emission.G * m.Emission.A, m.Emission.B * m.Emission.A, 0f), ShaderUniformDataType.Vec3);
                SetVec4(l.Shader, l.Uv, new Vector4(m.TextureTiling, m.TextureOffset.X, m.TextureOffset.Y));
                SetInt(l.Shader, l.Unlit, m.Unlit ? 1 : 0);
                SetInt(l.Shader, l.Transparent, m.Transparent ? 1 : 0);
                var cutoff = m.AlphaCutoff;
                Raylib.SetShaderValue(l.Shader, l.Cutoff, &cutoff, ShaderUniformDataType.Float);
                if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
                foreach (var p in d.Parts) Raylib.DrawMesh(p, d.Material, d.World);
                // Culling is global state, so it goes back on before the next draw, which may be
                // single-sided.
                if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            }

            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(picture.Clear.ToRaylib());
                // Must come before BeginMode3D, which builds its projection from these planes.
                Rlgl.SetClipPlanes(picture.Near, picture.Far);
                Raylib.BeginMode3D(picture.View);
                foreach (var d in opaque) DrawOne(d);
                // Flushes batched geometry while depth writes are still on. The transparent meshes
                // that follow test against the opaque depth without writing their own.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var d in transparent) DrawOne(d);
                // Has to be restored before the next frame, since clearing the depth buffer also
                // obeys this mask.
                Rlgl.EnableDepthMask();
                Raylib.EndMode3D();
                hud.Draw(picture.Ui);
                Raylib.EndDrawing();
            }
            return Measure(frames, Frame);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private sealed record Draw(Raylib_cs.Mesh[] Parts, Raylib_cs.Material Material, Lit Lit, Material Source, Matrix4x4 World, float Distance);

    /// <summary>
    /// A shader with the locations of the uniforms that change per draw, looked up once by name so
    /// the timed loop does no string lookups.
    /// </summary>
    private sealed record Lit(Shader Shader, int BaseColor, int Emission, int Uv, int Unlit, int Transparent, int Cutoff);

    // The lit shader with the picture's lights and fog, which do not change while the bare loop runs.
    private static unsafe Lit LoadLit(Picture picture, bool cutout)
    {
        var s = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(cutout));
        int At(string name) => Raylib.GetShaderLocation(s, name);
        SetVec4(s, At("ambient"), new Vector4(Rgb(picture.Fog.Ambient), 0f), ShaderUniformDataType.Vec3);
        SetVec4(s, At("viewPosition"), new Vector4(picture.View.Position, 0f), ShaderUniformDataType.Vec3);
        SetVec4(s, At("sunDirection"), new Vector4(picture.Sun.Direction, 0f), ShaderUniformDataType.Vec3);
        SetVec4(s, At("sunColor"), new Vector4(picture.Sun.Colour, 0f), ShaderUniformDataType.Vec3);
        SetInt(s, At("pointCount"), picture.Points.Count);
        // With no lights the count of 0 is enough and the arrays are left alone; otherwise they
        // are pinned while raylib reads them through raw pointers.
        if (picture.Points.Count > 0)
        {
            var pos = picture.Points.Select(p => p.Position).ToArray();
            var col = picture.Points.Select(p => p.Colour).ToArray();
            var range = picture.Points.Select(p => p.Range).ToArray();
            fixed (Vector3* p = pos) Raylib.SetShaderValueV(s, At("pointPosition"), p, ShaderUniformDataType.Vec3, pos.Length);
            fixed (Vector3* c = col) Raylib.SetShaderValueV(s, At("pointColor"), c, ShaderUniformDataType.Vec3, col.Length);
            fixed (float* r = range) Raylib.SetShaderValueV(s, At("pointRange"), r, ShaderUniformDataType.Float, range.Length);
        }
        SetInt(s, At("fogMode"), picture.Fog.Mode);
        SetVec4(s, At("fogColor"), new Vector4(Rgb(picture.Fog.Colour), 0f), ShaderUniformDataType.Vec3);
        SetVec4(s, At("fogParams"), new Vector4(picture.Fog.Params, 0f), ShaderUniformDataType.Vec3);
        return new Lit(s, At("baseColor"), At("emission"), At("uvTransform"), At("unlit"), At("transparent"), At("alphaCutoff"));
    }

    /// <summary>
    /// The type decides how many floats are read from the vector, so a Vec3 uniform ignores the
    /// fourth component the callers fill with 0.
    /// </summary>
    private static unsafe void SetVec4(Shader s, int at, Vector4 v, ShaderUniformDataType type = ShaderUniformDataType.Vec4) => Raylib.SetShaderValue(s, at, &v, type);

    private static unsafe void SetInt(Shader s, int at, int v) => Raylib.SetShaderValue(s, at, &v, ShaderUniformDataType.Int);

    /// <summary>A frame's HUD drawn with raylib's own shape, texture and text calls.</summary>
    internal sealed class Hud
    {
        private readonly Func<Texture2D, Raylib_cs.Texture2D> texture;
        /// <summary>
        /// Borrowed from the caller, which must keep it and the uploaded textures alive as long as
        /// this draws.
        /// </summary>
        private readonly FontLibrary fonts;

        public Hud(Func<Texture2D, Raylib_cs.Texture2D> texture, FontLibrary fonts)
        {
            this.texture = texture;
            this.fonts = fonts;
        }

        /// <summary>
        /// Draws in list order, so later commands cover earlier ones and clips apply to what
        /// follows them. The order of the cases matters too: a texture wins over a corner radius,
        /// and the plain rectangle takes what is left.
        /// </summary>
        public void Draw(UiDrawCommand[] commands)
        {
            foreach (var c in commands)
            {
                var r = c.Rect;
                switch (c.Kind)
                {
                    case UiDrawKind.Rect when c.Texture is { } t:
                        // An empty UV rectangle stands for the whole texture. UVs are fractions
                        // while raylib wants texels, so a width of 0.25 on a 256-wide texture
                        // becomes 64.
                        var uv = c.Uv.Width == 0f && c.Uv.Height == 0f ? new RectF(0, 0, 1, 1) : c.Uv;
                        Raylib.DrawTexturePro(texture(t), new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height),
                            new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, c.Color.ToRaylib());
                        break;
                    case UiDrawKind.Rect when c.CornerRadius > 0f:
                        // Turns a radius in pixels into raylib's 0 to 1 roundness, a share of half
                        // the shorter side: radius 10 on 100x40 gives 0.5, and radius 30 gives
                        // 1.5, cut to 1.
                        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), Math.Min(1f, 2f * c.CornerRadius / Math.Min(r.Width, r.Height)), 0, c.Color.ToRaylib());
                        break;
                    case UiDrawKind.Rect:
                        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c.Color.ToRaylib());
                        break;
                    // Empty text and sizes of 0.5 or less match no case and draw nothing.
                    case UiDrawKind.Text when !string.IsNullOrEmpty(c.Text) && c.FontSize > 0.5f:
                        var font = fonts.Get(c.FontSize, c.Bold).Font;
                        var y = r.Y;
                        // Lines are drawn one at a time so their spacing comes from FontLibrary
                        // and not from raylib's own newline handling.
                        foreach (var line in c.Text.Split('\n'))
                        {
                            Raylib.DrawTextEx(font, line, new Vector2(r.X, y), c.FontSize, 0f, c.Color.ToRaylib());
                            y += FontLibrary.LineHeight(c.FontSize);
                        }
                        break;
                    case UiDrawKind.PushClip:
                        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                        break;
                    case UiDrawKind.PopClip:
                        Raylib.EndScissorMode();
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Picks an element without interpolating and expects ascending input. With 200 values p99 is
    /// index 198; the Min keeps p = 100 inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, int p) => sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];

    /// <summary>
    /// Sorts the caller's own array, so frame order is lost afterwards.
    /// </summary>
    private static string Summary(double[] times)
    {
        Array.Sort(times);
        return $"p50 {Percentile(times, 50):F2} ms, p99 {Percentile(times, 99):F2} ms";
    }
}
