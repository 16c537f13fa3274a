using System.Numerics;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The 3D pass: every enabled camera by depth, opaque meshes nearest first (so the depth test spares the
/// shading of what they hide; equally near ones in the order they were enabled), then transparent ones
/// furthest first. Meshes outside the view, beyond the far plane or lost in full fog
/// are skipped. Each mesh is lit only by the chosen point lights whose range reaches its bounds (a mesh with
/// baked light only by those not baked into it), and only materials with an alpha cut-off use the shader
/// that can discard.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes;
    private readonly GpuTextures textures;
    private readonly LitProgram opaque;
    private readonly LitProgram cutout;
    private readonly Outbreak.Engine.Rendering.Material fallbackMaterial = new() { Name = "default" };
    private readonly Raylib_cs.Texture2D white;
    private readonly List<Camera> cameras = [];
    private readonly List<(MeshRenderer Renderer, Bounds Box, float Distance)> transparent = [];
    private readonly List<(MeshRenderer Renderer, Bounds Box, float Gap, int Order)> opaqueList = [];
    private readonly Comparison<(MeshRenderer Renderer, Bounds Box, float Gap, int Order)> nearestFirst =
        static (a, b) => a.Gap != b.Gap ? a.Gap.CompareTo(b.Gap) : a.Order.CompareTo(b.Order);
    private readonly Comparison<(MeshRenderer Renderer, Bounds Box, float Distance)> furthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    // The four lights nearest the eye for meshes without baked light, and the four that are not baked for those with it.
    private readonly PointSet allPoints = new(0);
    private readonly PointSet movingPoints = new(1);
    private readonly Vector3[] usedPositions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] usedColours = new Vector3[LitShader.MaxPointLights];
    private readonly float[] usedRanges = new float[LitShader.MaxPointLights];
    private Light? sun;
    // The angle one pixel of the target spans, for materials kept a few pixels across.
    private float pixelAngle;
    // What the pass has bound: the texture, and the camera's matrices as raylib holds them.
    private uint boundTexture;
    private Matrix4x4 viewMatrix, projectionMatrix, transformMatrix;

    public SceneRenderer(GpuMeshes meshes, GpuTextures textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        opaque = new LitProgram(cutout: false);
        cutout = new LitProgram(cutout: true);
    }

    /// <summary>Meshes drawn in the last frame (for benchmarks and diagnostics).</summary>
    public int DrawnLastFrame { get; private set; }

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
        meshes.FreeReleased();
        textures.FreeReleased();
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
        pixelAngle = 2f * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) / height;

        Rlgl.SetClipPlanes(near, far);
        var view = new Camera3D(eye, eye + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        try
        {
            (viewMatrix, projectionMatrix, transformMatrix) = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection(), Rlgl.GetMatrixTransform());
            boundTexture = 0;
            ChooseLights(registry, eye);
            SetFrameUniforms(opaque, settings, eye);
            SetFrameUniforms(cutout, settings, eye);
            transparent.Clear();
            opaqueList.Clear();
            foreach (var r in registry.Renderers)
            {
                if (!r.Visible || r.Mesh is not Outbreak.Engine.Rendering.Mesh mesh || !camera.SeesLayer(r.Layer)) continue;
                var box = mesh.Bounds.Transformed(r.Transform.LocalToWorld);
                if (!frustum.Intersects(box)) continue;
                var gap = Vector3.Max(Vector3.Abs(eye - box.Center) - box.Extents, Vector3.Zero).LengthSquared();
                if (gap > reach * reach) continue;
                var m = r.Material ?? fallbackMaterial;
                if (m.Transparent) transparent.Add((r, box, Vector3.DistanceSquared(eye, box.Center)));
                else opaqueList.Add((r, box, gap, opaqueList.Count));
            }
            opaqueList.Sort(nearestFirst);
            foreach (var (r, box, _, _) in opaqueList) DrawRenderer(r, r.Mesh!, r.Material ?? fallbackMaterial, box, frame);
            opaqueList.Clear();
            if (transparent.Count > 0)
            {
                transparent.Sort(furthestFirst);
                Unbind();
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var (r, box, _) in transparent) DrawRenderer(r, r.Mesh!, r.Material!, box, frame);
                Rlgl.EnableDepthMask();
            }
        }
        finally
        {
            Unbind();
            Raylib.EndMode3D();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawRenderer(MeshRenderer renderer, Outbreak.Engine.Rendering.Mesh mesh, Outbreak.Engine.Rendering.Material m, in Bounds box, long frame)
    {
        var parts = meshes.Get(mesh, frame);
        if (parts.Length == 0) return;
        var program = m.AlphaCutoff > 0f ? cutout : opaque;
        var tiled = m.TextureTiling != Vector2.One || m.TextureOffset != Vector2.Zero;
        var texture = m.Texture is Outbreak.Engine.Rendering.Texture2D t ? textures.Get(t, t.Repeat || tiled, frame).Id : white.Id;
        SetMaterialUniforms(program, m);
        if (!m.Unlit) SetLightsReaching(program, mesh.BakedLight is null ? allPoints : movingPoints, box);

        var world = renderer.Transform.LocalToWorld;
        // A mirroring transform turns the faces inside out; cull the other side for it.
        var mirrored = world.GetDeterminant() < 0f;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(0);
        // Raylib's matrices are column-vector: the transpose of System.Numerics' row-vector ones.
        var gl = Matrix4x4.Transpose(world);
        DrawParts(program, parts, texture, gl);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(1);
        DrawnLastFrame++;
    }

    // What raylib's DrawMesh does, with the same matrices, but the program and texture stay bound from one mesh
    // to the next: unbinding the program after every mesh makes the driver check all of its state again at the
    // next one, which a software renderer pays for on the CPU.
    private void DrawParts(LitProgram program, Raylib_cs.Mesh[] parts, uint texture, in Matrix4x4 gl)
    {
        Rlgl.EnableShader(program.Shader.Id);
        if (texture != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            boundTexture = texture;
        }
        var model = Raymath.MatrixMultiply(gl, transformMatrix);
        var loc = program.Loc;
        if (loc.Model >= 0) Rlgl.SetUniformMatrix(loc.Model, model);
        if (loc.Normal >= 0) Rlgl.SetUniformMatrix(loc.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(loc.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, viewMatrix), projectionMatrix));
        foreach (var part in parts)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        }
    }

    // Leaves GL as raylib's own drawing expects it.
    private void Unbind()
    {
        Rlgl.DisableVertexArray();
        if (boundTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            boundTexture = 0;
        }
        Rlgl.DisableShader();
    }

    private void SetMaterialUniforms(LitProgram p, Outbreak.Engine.Rendering.Material m)
    {
        var state = new MaterialState(m.Color, m.Emission, m.Rim, new Vector4(m.TextureTiling, m.TextureOffset.X, m.TextureOffset.Y), m.Unlit, m.Transparent, m.AlphaCutoff,
            MathF.Max(m.GlowReach, 0f), m.Silhouette, MathF.Max(m.MinPixels, 0f) * pixelAngle, true);
        if (state == p.Last) return;
        p.Last = state;
        var loc = p.Loc;
        p.SetVec4(loc.BaseColor, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
        p.SetVec3(loc.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A);
        p.SetVec3(loc.Rim, new Vector3(m.Rim.R, m.Rim.G, m.Rim.B) * m.Rim.A);
        p.SetVec4(loc.UvTransform, state.Uv);
        p.SetInt(loc.Unlit, m.Unlit ? 1 : 0);
        p.SetInt(loc.Transparent, m.Transparent ? 1 : 0);
        p.SetFloat(loc.AlphaCutoff, m.AlphaCutoff);
        p.SetFloat(loc.GlowReach, state.GlowReach);
        p.SetVec3(loc.Silhouette, new Vector3(m.Silhouette.R, m.Silhouette.G, m.Silhouette.B) * m.Silhouette.A);
        p.SetFloat(loc.Grow, state.Grow);
    }

    // A light whose range stops short of the mesh's box adds exactly nothing to it, so it is left out and the
    // shader runs fewer lights over those pixels.
    private void SetLightsReaching(LitProgram p, PointSet set, in Bounds box)
    {
        var mask = 0;
        for (var i = 0; i < set.Count; i++)
        {
            var gap = Vector3.Max(Vector3.Abs(set.Positions[i] - box.Center) - box.Extents, Vector3.Zero);
            if (gap.LengthSquared() < set.Ranges[i] * set.Ranges[i]) mask |= 1 << i;
        }
        // The set is part of the key: the same bits pick other lights from the other set.
        mask |= set.Key << LitShader.MaxPointLights;
        if (mask == p.LightMask) return;
        p.LightMask = mask;
        var n = 0;
        for (var i = 0; i < set.Count; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            usedPositions[n] = set.Positions[i];
            usedColours[n] = set.Colours[i];
            usedRanges[n] = set.Ranges[i];
            n++;
        }
        p.SetInt(p.Loc.PointCount, n);
        if (n == 0) return;
        var loc = p.Loc;
        fixed (Vector3* pos = usedPositions) Raylib.SetShaderValueV(p.Shader, loc.PointPosition, pos, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = usedColours) Raylib.SetShaderValueV(p.Shader, loc.PointColor, c, ShaderUniformDataType.Vec3, n);
        fixed (float* r = usedRanges) Raylib.SetShaderValueV(p.Shader, loc.PointRange, r, ShaderUniformDataType.Float, n);
    }

    private void ChooseLights(RenderRegistry registry, Vector3 eye)
    {
        sun = null;
        allPoints.Clear();
        movingPoints.Clear();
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
            allPoints.Offer(light, score);
            if (!light.Baked) movingPoints.Offer(light, score);
        }
    }

    private void SetFrameUniforms(LitProgram p, RenderSettings settings, Vector3 eye)
    {
        var loc = p.Loc;
        p.Last = default;
        p.LightMask = -1;
        p.SetInt(loc.Texture0, 0);
        p.SetVec3(loc.Ambient, Rgb(settings.Ambient));
        p.SetVec3(loc.ViewPosition, eye);
        if (sun is not null)
        {
            p.SetVec3(loc.SunDirection, Vector3.Normalize(sun.Direction));
            p.SetVec3(loc.SunColor, Rgb(sun.Color) * sun.Intensity);
        }
        else
        {
            p.SetVec3(loc.SunDirection, -Vector3.UnitY);
            p.SetVec3(loc.SunColor, Vector3.Zero);
        }

        p.SetInt(loc.FogMode, LitShader.FogModeOf(settings));
        p.SetVec3(loc.FogColor, Rgb(settings.FogColor));
        p.SetVec3(loc.FogParams, new Vector3(Math.Max(settings.FogDensity, 0f), settings.FogStart, settings.FogEnd));
    }

    public void Dispose()
    {
        opaque.Dispose(white);
        cutout.Dispose(white);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private readonly record struct MaterialState(Color Color, Color Emission, Color Rim, Vector4 Uv, bool Unlit, bool Transparent, float Cutoff, float GlowReach, Color Silhouette, float Grow, bool Set);

    /// <summary>Up to four point lights, the best scored kept.</summary>
    private sealed class PointSet(int key)
    {
        public readonly Vector3[] Positions = new Vector3[LitShader.MaxPointLights];
        public readonly Vector3[] Colours = new Vector3[LitShader.MaxPointLights];
        public readonly float[] Ranges = new float[LitShader.MaxPointLights];
        private readonly float[] scores = new float[LitShader.MaxPointLights];

        public int Key { get; } = key;

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Offer(Light light, float score)
        {
            int slot;
            if (Count < LitShader.MaxPointLights) slot = Count++;
            else
            {
                slot = 0;
                for (var i = 1; i < Count; i++)
                    if (scores[i] > scores[slot]) slot = i;
                if (score >= scores[slot]) return;
            }
            scores[slot] = score;
            Positions[slot] = light.Transform.Position;
            Colours[slot] = Rgb(light.Color) * light.Intensity;
            Ranges[slot] = Math.Max(light.Range, 0.001f);
        }
    }

    /// <summary>One build of the lit shader with its raylib material and the uniforms it was last given.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly Raylib_cs.Material Material;
        public readonly Locations Loc;
        public MaterialState Last;
        public int LightMask = -1;

        public LitProgram(bool cutout)
        {
            Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(cutout));
            if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
                Log.Error($"the lit 3D shader{(cutout ? " with cut-out" : "")} did not compile; meshes draw flat and unlit");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            Loc = new Locations(Shader);
        }

        public void SetVec4(int location, Vector4 v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec4);

        public void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);

        public void SetFloat(int location, float v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Float);

        public void SetInt(int location, int v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Int);

        public void Dispose(Raylib_cs.Texture2D white)
        {
            // UnloadMaterial frees the shader and any texture still in the map; the map holds a cached texture, so clear it first.
            Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = white;
            Raylib.UnloadMaterial(Material);
        }
    }

    private sealed class Locations(Shader s)
    {
        public readonly int BaseColor = Raylib.GetShaderLocation(s, "baseColor");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Rim = Raylib.GetShaderLocation(s, "rim");
        public readonly int UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int Transparent = Raylib.GetShaderLocation(s, "transparent");
        public readonly int AlphaCutoff = Raylib.GetShaderLocation(s, "alphaCutoff");
        public readonly int GlowReach = Raylib.GetShaderLocation(s, "glowReach");
        public readonly int Grow = Raylib.GetShaderLocation(s, "grow");
        public readonly int Silhouette = Raylib.GetShaderLocation(s, "silhouette");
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
        public readonly int Texture0 = Raylib.GetShaderLocation(s, "texture0");
        public readonly int Mvp = Raylib.GetShaderLocation(s, "mvp");
        public readonly int Model = Raylib.GetShaderLocation(s, "matModel");
        public readonly int Normal = Raylib.GetShaderLocation(s, "matNormal");
    }
}
