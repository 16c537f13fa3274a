using System.Numerics;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The 3D pass: every enabled camera by depth, opaque meshes in the order they were enabled, then
/// transparent ones furthest first. Meshes outside the view, beyond the far plane or lost in full fog
/// are skipped.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes;
    private readonly GpuTextures textures;
    private readonly Shader shader;
    private readonly Raylib_cs.Material material;
    private readonly Outbreak.Engine.Material fallbackMaterial = new() { Name = "default" };
    private readonly Raylib_cs.Texture2D white;
    private readonly List<Camera> cameras = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> transparent = [];
    private readonly Comparison<(MeshRenderer Renderer, float Distance)> furthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Vector3[] pointPositions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[LitShader.MaxPointLights];
    private readonly float[] pointRanges = new float[LitShader.MaxPointLights];
    private readonly float[] pointScores = new float[LitShader.MaxPointLights];
    private readonly Locations loc;
    private MaterialState last;

    public SceneRenderer(GpuMeshes meshes, GpuTextures textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error("the lit 3D shader did not compile; meshes draw flat and unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        loc = new Locations(shader);
    }

    /// <summary>Meshes drawn in the last frame (for benchmarks and diagnostics).</summary>
    public int DrawnLastFrame { get; private set; }

    public static Camera? MainCamera(RenderRegistry registry)
    {
        foreach (var c in registry.Cameras)
            if (c.CompareTag(Camera.MainCameraTag)) return c;
        return registry.Cameras.Count > 0 ? registry.Cameras[0] : null;
    }

    public void Draw(RenderRegistry registry, RenderSettings settings, int width, int height, long frame)
    {
        DrawnLastFrame = 0;
        cameras.Clear();
        cameras.AddRange(registry.Cameras);
        // Insertion sort: stable, so cameras of equal depth keep the order they were enabled in.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            for (; j >= 0 && cameras[j].Depth > c.Depth; j--) cameras[j + 1] = cameras[j];
            cameras[j + 1] = c;
        }
        for (var i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], i == 0, registry, settings, width, height, frame);
        if (frame % 600 == 0)
        {
            meshes.Evict(frame);
            textures.Evict(frame);
        }
    }

    private void DrawCamera(Camera camera, bool first, RenderRegistry registry, RenderSettings settings, int width, int height, long frame)
    {
        if (width <= 0 || height <= 0) return;
        switch (camera.ClearMode)
        {
            // The first camera's colour already filled the frame.
            case CameraClear.SolidColor when !first:
                Raylib.ClearBackground(camera.ClearColor.ToRaylib());
                break;
            case CameraClear.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var aspect = (float)width / height;
        var (near, far) = camera.ClipPlanes;
        var frustum = Frustum.FromViewProjection(camera.ViewMatrix * camera.ProjectionMatrix(aspect));
        var eye = camera.Transform.Position;
        var reach = Math.Min(far, settings.FullFogDistance);

        Rlgl.SetClipPlanes(near, far);
        var view = new Camera3D(eye, eye + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        try
        {
            SetFrameUniforms(registry, settings, eye);
            last = default;
            transparent.Clear();
            foreach (var r in registry.Renderers)
            {
                if (!r.Visible || r.Mesh is not Outbreak.Engine.Mesh mesh || !camera.SeesLayer(r.Layer)) continue;
                var box = mesh.Bounds.Transformed(r.Transform.LocalToWorld);
                if (!frustum.Intersects(box)) continue;
                var gap = Vector3.Max(Vector3.Abs(eye - box.Center) - box.Extents, Vector3.Zero);
                if (gap.LengthSquared() > reach * reach) continue;
                var m = r.Material ?? fallbackMaterial;
                if (m.Transparent) transparent.Add((r, Vector3.DistanceSquared(eye, box.Center)));
                else DrawRenderer(r, mesh, m, frame);
            }
            if (transparent.Count > 0)
            {
                transparent.Sort(furthestFirst);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var (r, _) in transparent) DrawRenderer(r, r.Mesh!, r.Material!, frame);
                Rlgl.EnableDepthMask();
            }
        }
        finally
        {
            Raylib.EndMode3D();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawRenderer(MeshRenderer renderer, Outbreak.Engine.Mesh mesh, Outbreak.Engine.Material m, long frame)
    {
        var parts = meshes.Get(mesh, frame);
        if (parts.Length == 0) return;
        var tiled = m.TextureTiling != Vector2.One || m.TextureOffset != Vector2.Zero;
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = m.Texture is Outbreak.Engine.Texture2D t ? textures.Get(t, t.Repeat || tiled, frame) : white;
        SetMaterialUniforms(m);

        var world = renderer.Transform.LocalToWorld;
        // A mirroring transform turns the faces inside out; cull the other side for it.
        var mirrored = world.GetDeterminant() < 0f;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(0);
        // Raylib's matrices are column-vector: the transpose of System.Numerics' row-vector ones.
        var gl = Matrix4x4.Transpose(world);
        foreach (var part in parts) Raylib.DrawMesh(part, material, gl);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(1);
        DrawnLastFrame++;
    }

    private void SetMaterialUniforms(Outbreak.Engine.Material m)
    {
        var state = new MaterialState(m.Color, m.Emission, new Vector4(m.TextureTiling, m.TextureOffset.X, m.TextureOffset.Y), m.Unlit, m.Transparent, m.AlphaCutoff, true);
        if (state == last) return;
        last = state;
        SetVec4(loc.BaseColor, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
        SetVec3(loc.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A);
        SetVec4(loc.UvTransform, state.Uv);
        SetInt(loc.Unlit, m.Unlit ? 1 : 0);
        SetInt(loc.Transparent, m.Transparent ? 1 : 0);
        SetFloat(loc.AlphaCutoff, m.AlphaCutoff);
    }

    private void SetFrameUniforms(RenderRegistry registry, RenderSettings settings, Vector3 eye)
    {
        SetVec3(loc.Ambient, Rgb(settings.Ambient));
        SetVec3(loc.ViewPosition, eye);

        Light? sun = null;
        var points = 0;
        Array.Fill(pointScores, float.PositiveInfinity);
        foreach (var light in registry.Lights)
        {
            if (light.Intensity <= 0f) continue;
            if (light.Type == LightType.Directional)
            {
                sun ??= light;
                continue;
            }
            // Keep the four lights whose reach comes closest to the eye.
            var score = Vector3.Distance(light.Transform.Position, eye) - Math.Max(light.Range, 0f);
            var slot = -1;
            if (points < LitShader.MaxPointLights) slot = points++;
            else
            {
                var worst = 0;
                for (var i = 1; i < points; i++)
                    if (pointScores[i] > pointScores[worst]) worst = i;
                if (score < pointScores[worst]) slot = worst;
            }
            if (slot < 0) continue;
            pointScores[slot] = score;
            pointPositions[slot] = light.Transform.Position;
            pointColours[slot] = Rgb(light.Color) * light.Intensity;
            pointRanges[slot] = Math.Max(light.Range, 0.001f);
        }
        if (sun is not null)
        {
            SetVec3(loc.SunDirection, Vector3.Normalize(sun.Direction));
            SetVec3(loc.SunColor, Rgb(sun.Color) * sun.Intensity);
        }
        else
        {
            SetVec3(loc.SunDirection, -Vector3.UnitY);
            SetVec3(loc.SunColor, Vector3.Zero);
        }
        SetInt(loc.PointCount, points);
        if (points > 0)
        {
            fixed (Vector3* p = pointPositions) Raylib.SetShaderValueV(shader, loc.PointPosition, p, ShaderUniformDataType.Vec3, points);
            fixed (Vector3* c = pointColours) Raylib.SetShaderValueV(shader, loc.PointColor, c, ShaderUniformDataType.Vec3, points);
            fixed (float* r = pointRanges) Raylib.SetShaderValueV(shader, loc.PointRange, r, ShaderUniformDataType.Float, points);
        }

        var mode = !settings.FogEnabled ? 0 : settings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        SetInt(loc.FogMode, mode);
        SetVec3(loc.FogColor, Rgb(settings.FogColor));
        SetVec3(loc.FogParams, new Vector3(Math.Max(settings.FogDensity, 0f), settings.FogStart, settings.FogEnd));
    }

    public void Dispose()
    {
        // UnloadMaterial frees the shader and any texture still in the map; the map holds a cached texture, so clear it first.
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = white;
        Raylib.UnloadMaterial(material);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void SetVec4(int location, Vector4 v) => Raylib.SetShaderValue(shader, location, &v, ShaderUniformDataType.Vec4);

    private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(shader, location, &v, ShaderUniformDataType.Vec3);

    private void SetFloat(int location, float v) => Raylib.SetShaderValue(shader, location, &v, ShaderUniformDataType.Float);

    private void SetInt(int location, int v) => Raylib.SetShaderValue(shader, location, &v, ShaderUniformDataType.Int);

    private readonly record struct MaterialState(Color Color, Color Emission, Vector4 Uv, bool Unlit, bool Transparent, float Cutoff, bool Set);

    private sealed class Locations(Shader s)
    {
        public readonly int BaseColor = Raylib.GetShaderLocation(s, "baseColor");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int Transparent = Raylib.GetShaderLocation(s, "transparent");
        public readonly int AlphaCutoff = Raylib.GetShaderLocation(s, "alphaCutoff");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int PointCount = Raylib.GetShaderLocation(s, "pointCount");
        public readonly int PointPosition = Raylib.GetShaderLocation(s, "pointPosition");
        public readonly int PointColor = Raylib.GetShaderLocation(s, "pointColor");
        public readonly int PointRange = Raylib.GetShaderLocation(s, "pointRange");
        public readonly int ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int FogMode = Raylib.GetShaderLocation(s, "fogMode");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogParams = Raylib.GetShaderLocation(s, "fogParams");
    }
}
