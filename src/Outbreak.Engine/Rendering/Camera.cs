using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

public enum CameraClear
{
    /// <summary>Fill with <see cref="Camera.ClearColor"/> and clear depth.</summary>
    SolidColor,

    /// <summary>Keep what cameras before it drew and clear only depth (a weapon drawn over the world).</summary>
    DepthOnly,

    /// <summary>Draw over everything as it is.</summary>
    Nothing,
}

/// <summary>
/// A perspective view from its object's position along its forward (-Z) axis, over the whole window.
/// Enabled cameras draw in order of <see cref="Depth"/>, lowest first.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private World? registeredIn;
    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.19f, 0.24f, 0.31f);

    public CameraClear ClearMode { get; set; } = CameraClear.SolidColor;

    public float Depth { get; set; }

    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera, else null.</summary>
    public static Camera? Main => RenderRegistry.OfCurrent() is { } registry ? MainOf(registry) : null;

    /// <summary>The enabled camera tagged "MainCamera" in <paramref name="registry"/>, else the first enabled one.</summary>
    internal static Camera? MainOf(RenderRegistry registry)
    {
        foreach (var c in registry.Cameras)
            if (c.CompareTag(MainCameraTag)) return c;
        return registry.Cameras.Count > 0 ? registry.Cameras[0] : null;
    }

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space (the camera at the origin looking down -Z); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public (float Near, float Far) ClipPlanes
    {
        get
        {
            var near = float.IsFinite(Near) ? Math.Max(Near, 0.001f) : 0.1f;
            var far = float.IsFinite(Far) ? Math.Max(Far, near + 0.01f) : 1000f;
            return (near, far);
        }
    }

    /// <summary>Perspective projection, clip depth 0..1 (System.Numerics convention).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var (near, far) = ClipPlanes;
        return Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * Mathf.Deg2Rad, SafeAspect(aspect), near, far);
    }

    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix(aspect));

    /// <summary>The ray from the camera's position through a window pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 windowPx, Vector2 windowSize)
    {
        var w = Math.Max(windowSize.X, 1f);
        var h = Math.Max(windowSize.Y, 1f);
        var ndcX = 2f * windowPx.X / w - 1f;
        var ndcY = 1f - 2f * windowPx.Y / h;
        var tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var local = new Vector3(ndcX * tanHalf * (w / h), ndcY * tanHalf, -1f);
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>Through a pixel of its world's window.</summary>
    public Ray ScreenPointToRay(Vector2 windowPx) => ScreenPointToRay(windowPx, World.Input.WindowSize);

    /// <summary>Where a world point shows in the window (pixels, top-left origin, possibly off-screen); null when it is behind the camera.</summary>
    public Vector2? WorldToScreenPoint(Vector3 worldPoint, Vector2 windowSize)
    {
        var w = Math.Max(windowSize.X, 1f);
        var h = Math.Max(windowSize.Y, 1f);
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewMatrix * ProjectionMatrix(w / h));
        if (clip.W <= 1e-6f) return null;
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector2((ndcX + 1f) * 0.5f * w, (1f - ndcY) * 0.5f * h);
    }

    public Vector2? WorldToScreenPoint(Vector3 worldPoint) => WorldToScreenPoint(worldPoint, World.Input.WindowSize);

    /// <summary>
    /// How many window pixels one world unit spans at a point's distance along the view axis (so a thing of
    /// world height h there is h times this tall on screen); 0 when the point is not in front of the near plane.
    /// </summary>
    public float PixelsPerUnitAt(Vector3 worldPoint, Vector2 windowSize)
    {
        var depth = Vector3.Dot(worldPoint - Transform.Position, Transform.Forward);
        if (!(depth >= ClipPlanes.Near)) return 0f;
        var tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        return Math.Max(windowSize.Y, 1f) / (2f * depth * tanHalf);
    }

    protected override void OnEnable()
    {
        registeredIn = World;
        RenderRegistry.Of(registeredIn).Cameras.Add(this);
    }

    protected override void OnDisable()
    {
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Cameras.Remove(this);
        registeredIn = null;
    }

    private static float SafeAspect(float aspect) => float.IsFinite(aspect) && aspect > 1e-4f ? aspect : 16f / 9f;
}
