using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The floating cash label over a killed enemy: it starts at the height it was placed at, a little towards
/// the camera (so an enemy killed at arm's length still shows it, in front of its body), rises up the screen
/// for a moment (as far whether the enemy fell near or far), fades, then hides until the next kill. On screen it
/// stays readable but never huge, and it keeps out of the way of the HUD elements it is told about: it slides to
/// the nearest height from which the rest of its rise is clear too, so it rises all the way below the mission
/// text rather than running into it and sitting pressed under it.
/// </summary>
public sealed class RewardLabel : Component
{
    /// <summary>How fast the label rises, in shares of the window's height a second.</summary>
    public float RiseShare = 0.06f;

    public float ShowTime = 1.6f;

    /// <summary>Seconds the label takes to fade at the end of its time.</summary>
    public float FadeTime = 0.35f;

    /// <summary>How far towards the camera the label starts.</summary>
    public float TowardsCamera = 0.6f;

    /// <summary>Tallest a line of the label may be on screen, as a share of the window's height.</summary>
    public float MaxScreenShare = 0.09f;

    /// <summary>Gap kept to the HUD elements, as a share of the window's height.</summary>
    public float ClearShare = 0.01f;

    /// <summary>HUD elements the label must not cover while they show.</summary>
    public RectTransform?[] keepClearOf = [];

    private Vector3 home;
    private bool homeKept;
    private Vector3 start;
    private float age;
    private TextMesh? text;
    private float size;
    private Color colour;

    // Heights the label's centre must not take this frame (one span per HUD element in its column), and the labels
    // of one element. Every zombie has a label: the lists have room from when it is built, not at its first rise.
    private readonly List<(float From, float To)> taken = new(16);
    private readonly List<Label> labels = new(16);

    protected override void OnCreate()
    {
        text = GetComponent<TextMesh>();
        size = text?.CharacterSize ?? 0f;
        colour = text?.Color ?? Color.White;
    }

    protected override void OnEnable()
    {
        if (!homeKept)
        {
            home = Transform.LocalPosition;
            homeKept = true;
        }
        Transform.LocalPosition = home;
        if (Camera.Main is { } cam)
        {
            var toCamera = cam.Transform.Position - Transform.Position;
            toCamera.Y = 0f;
            if (toCamera.LengthSquared() > 1e-4f) Transform.Position += Vector3.Normalize(toCamera) * TowardsCamera;
        }
        start = Transform.Position;
        age = 0f;
        if (text is not null) text.Color = colour;
    }

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        age += dt;
        if (age >= ShowTime) SceneObject.SetActive(false);
    }

    // After the camera has turned for this frame, so the label is placed for the view that is drawn.
    protected override void OnLateUpdate()
    {
        Transform.Position = start;
        if (text is null || Camera.Main is not { } cam) return;
        text.CharacterSize = size;
        var window = World.Input.WindowSize;
        if (!text.TryGetScreenPlacement(cam, window, out var centre, out var line) || line <= 0f) return;

        var perUnit = line / size;
        var tallest = window.Y * MaxScreenShare;
        if (line > tallest)
        {
            text.CharacterSize = size * tallest / line;
            line = tallest;
        }
        // Screen y grows downwards; the camera's up is screen up at the label's depth. The box reaches up over the
        // rest of the rise, so the label starts where its whole way up is free (its top end stays put as it rises).
        var rise = RiseShare * window.Y * age;
        var ahead = RiseShare * window.Y * MathF.Max(0f, ShowTime - age);
        var box = ScreenBox(text.ShownText, centre - new Vector2(0f, rise), line);
        var way = new RectF(box.X, box.Y - ahead, box.Width, box.Height + ahead);
        // Where the whole way up is taken (a full HUD in its column), at least the label itself keeps clear.
        var shift = FreeSpot(way, window, out var found) - way.Center.Y;
        if (!found) shift = FreeSpot(box, window, out _) - box.Center.Y;
        var up = (rise - shift) / perUnit;
        if (up != 0f) Transform.Position = start + cam.Transform.Up * up;

        var fade = (age - (ShowTime - FadeTime)) / MathF.Max(0.01f, FadeTime);
        text.Color = colour.WithAlpha(colour.A * Math.Clamp(1f - fade, 0f, 1f));
    }

    /// <summary>
    /// The height nearest the label's own at which it covers none of the shown HUD elements in its column (it only
    /// ever slides up or down); where every height is taken it stays put.
    /// </summary>
    private float FreeSpot(RectF box, Vector2 window, out bool found)
    {
        found = true;
        var want = box.Center.Y;
        var half = box.Height / 2f;
        var gap = window.Y * ClearShare;
        taken.Clear();
        foreach (var rt in keepClearOf)
        {
            if (!Shows(rt)) continue;
            var r = rt!.GetScreenRect();
            if (box.Right <= r.Left || box.Left >= r.Right) continue;
            taken.Add((r.Top - gap - half, r.Bottom + gap + half));
        }
        if (Free(want, half, window.Y)) return want;
        var best = want;
        var bestDistance = float.MaxValue;
        foreach (var (from, to) in taken)
        {
            if (MathF.Abs(from - want) < bestDistance && Free(from, half, window.Y)) (best, bestDistance) = (from, MathF.Abs(from - want));
            if (MathF.Abs(to - want) < bestDistance && Free(to, half, window.Y)) (best, bestDistance) = (to, MathF.Abs(to - want));
        }
        found = bestDistance < float.MaxValue;
        return best;
    }

    private bool Free(float y, float half, float height)
    {
        if (y < half || y > height - half) return false;
        foreach (var (from, to) in taken)
            if (y > from && y < to) return false;
        return true;
    }

    private RectF ScreenBox(string label, Vector2 centre, float line)
    {
        var measurer = World.GetSystem<UiSystem>()?.Measurer ?? new ApproximateTextMeasurer();
        var size = measurer.Measure(label, line / measurer.LineHeight(1f));
        return new RectF(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    // An element counts while it draws something: the mission band, for one, is empty once its text is gone.
    private bool Shows(RectTransform? rt)
    {
        if (!rt.IsAlive() || !rt!.SceneObject.ActiveInHierarchy) return false;
        if (rt.SceneObject.GetComponent<Image>() is { Enabled: true }) return true;
        rt.SceneObject.GetComponentsInChildren(labels);
        foreach (var label in labels)
            if (label.Text.Length > 0) return true;
        return false;
    }
}
