using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// A beacon over every chemical still in the city, drawn on the HUD where the chemical is on screen, with its
/// distance: it shows from across the city (fog and roofs hide the chemicals' own light columns past a hundred
/// metres) and gives way to the chemical itself up close. A beacon keeps clear of the HUD's pieces and of the
/// other beacons (it moves to the nearest free spot, and hides where there is none), and fades while it covers
/// the crosshair or an enemy, so what the player aims at stays in sight. Nothing is made per frame: the markers
/// are placed, the distance texts come from a table filled as they are first needed.
/// </summary>
public sealed class ChemicalBeacons : Component
{
    private const int MaxMetres = 2000;

    // Every distance across the city, written out with the beacons rather than one by one as the player walks.
    private const int EagerMetres = 600;
    private static readonly string?[] Metres = new string?[MaxMetres + 1];

    public Canvas? canvas;
    public SceneObject?[] chemicals = [];
    public RectTransform?[] markers = [];
    public Label?[] distances = [];
    public CanvasGroup?[] groups = [];

    /// <summary>The HUD's pieces a beacon must not cover while they show.</summary>
    public RectTransform?[] keepClearOf = [];

    /// <summary>A beacon fades over it rather than moving off it: it marks the middle of the view, where chemicals are looked for.</summary>
    public RectTransform? crosshair;

    /// <summary>How far above a chemical's foot its beacon's foot is, metres.</summary>
    public float height = 1.6f;

    /// <summary>Closer than this the beacon is gone; it fades in over <see cref="fadeMetres"/> beyond it.</summary>
    public float nearest = 10f;
    public float fadeMetres = 8f;

    /// <summary>The top of a marker that is read (its distance tag and the diamond under it), reference units: it fades over what it covers.</summary>
    public float labelHeight = 80f;

    /// <summary>Opacity of a beacon over the crosshair or an enemy.</summary>
    public float coveringAlpha = 0.2f;

    /// <summary>Seconds a beacon takes to fade out of the way, and back.</summary>
    public float coverSeconds = 0.15f;

    // An enemy's box on screen, by its model's scale: a little wider than its shoulders, as tall as it stands.
    private const float EnemyHalfWidth = 0.45f;
    private const float EnemyHeight = 1.95f;

    /// <summary>Room kept round a beacon, reference units.</summary>
    private const float Gap = 6f;

    private int[] shownMetres = [];
    private Vector2[] feet = [];
    private float[] metres = [];
    private bool[] on = [];
    private int[] order = [];
    // The read part of each placed marker, window pixels.
    private RectF[] boxes = [];
    private bool[] covering = [];
    private float[] cover = [];

    // The frame's taken rectangles, window pixels: the shown HUD pieces, then the beacons placed so far.
    private RectF[] taken = [];
    private int takenCount;
    private readonly List<Label> labels = [];

    /// <summary>The distance text of beacon <paramref name="i"/> while it shows, else null.</summary>
    public string? DistanceShown(int i) =>
        i >= 0 && i < markers.Length && markers[i] is { } m && m.SceneObject.ActiveSelf ? distances[i]?.Text : null;

    /// <summary>"37 m": the table's text for a whole number of metres.</summary>
    public static string MetresText(int metres)
    {
        var m = Math.Clamp(metres, 0, MaxMetres);
        return Metres[m] ??= m.ToString(CultureInfo.InvariantCulture) + " m";
    }

    protected override void OnCreate()
    {
        var n = markers.Length;
        for (var i = 0; i < n; i++) markers[i]?.SceneObject.SetActive(false);
        for (var m = 0; m <= EagerMetres; m++) MetresText(m);
        shownMetres = new int[n];
        Array.Fill(shownMetres, -1);
        feet = new Vector2[n];
        metres = new float[n];
        on = new bool[n];
        order = new int[n];
        boxes = new RectF[n];
        covering = new bool[n];
        cover = new float[n];
        Array.Fill(cover, 1f);
    }

    // After the camera has turned for this frame. Placed in window pixels, set in the canvas's units.
    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        var window = World.Input.WindowSize;
        var scale = canvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f;
        var shown = 0;
        for (var i = 0; i < markers.Length; i++)
        {
            on[i] = false;
            var chemical = i < chemicals.Length ? chemicals[i] : null;
            if (markers[i] is null || cam is null || chemical is not { IsDestroyed: false, ActiveInHierarchy: true }) continue;
            metres[i] = Vector3.Distance(cam.Transform.Position, chemical.Transform.Position);
            if (metres[i] <= nearest) continue;
            if (cam.WorldToScreenPoint(chemical.Transform.Position + new Vector3(0f, height, 0f), window) is not { } s) continue;
            if (s.X < 0f || s.X > window.X || s.Y < 0f || s.Y > window.Y) continue;
            on[i] = true;
            feet[i] = s;
            order[shown++] = i;
        }
        if (shown > 0)
        {
            TakeHud(scale);
            Arrange(shown, window, scale);
            if (cam is not null) FindCovering(shown, cam, window);
        }

        var step = World.Clock.UnscaledDeltaTime / MathF.Max(0.01f, coverSeconds);
        for (var i = 0; i < markers.Length; i++)
        {
            if (markers[i] is not { } marker) continue;
            var was = marker.SceneObject.ActiveSelf;
            if (was != on[i]) marker.SceneObject.SetActive(on[i]);
            if (!on[i]) continue;
            marker.AnchoredPosition = feet[i] / scale;
            // A beacon coming into view starts as it should look; one in view fades over a moment.
            var want = covering[i] ? coveringAlpha : 1f;
            cover[i] = !was ? want : want > cover[i] ? MathF.Min(want, cover[i] + step) : MathF.Max(want, cover[i] - step);
            var far = Math.Clamp((metres[i] - nearest) / MathF.Max(0.01f, fadeMetres), 0f, 1f);
            if (groups[i] is { } group) group.Alpha = far * cover[i];
            var whole = (int)MathF.Round(metres[i]);
            if (whole == shownMetres[i]) continue;
            shownMetres[i] = whole;
            if (distances[i] is { } label) label.Text = MetresText(whole);
        }
    }

    /// <summary>The shown HUD pieces, each grown by the gap, as the first taken rectangles of the frame.</summary>
    private void TakeHud(float scale)
    {
        if (taken.Length < keepClearOf.Length + markers.Length) taken = new RectF[keepClearOf.Length + markers.Length];
        takenCount = 0;
        var gap = Gap * scale;
        foreach (var rt in keepClearOf)
        {
            if (ReferenceEquals(rt, crosshair) || !rt.IsAlive() || !rt!.SceneObject.ActiveInHierarchy) continue;
            var drawn = Draws(rt) ? rt.GetScreenRect() : (RectF?)null;
            // A badge on a button's corner may stand out over its edge.
            for (var k = 0; k < rt.Transform.ChildCount; k++)
                if (rt.Transform.GetChild(k).SceneObject is { ActiveSelf: true } child && child.GetComponent<RectTransform>() is { } part && Draws(part))
                    drawn = drawn is { } d ? Union(d, part.GetScreenRect()) : part.GetScreenRect();
            if (drawn is not { } r) continue;
            taken[takenCount++] = new RectF(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        }
    }

    /// <summary>
    /// Nearest beacon first, each at the free spot nearest to where its chemical is (whole on screen, clear of the
    /// HUD and of the beacons placed before it); one with no free spot anywhere is not shown.
    /// </summary>
    private void Arrange(int shown, Vector2 window, float scale)
    {
        for (var a = 1; a < shown; a++)
            for (var b = a; b > 0 && metres[order[b]] < metres[order[b - 1]]; b--)
                (order[b], order[b - 1]) = (order[b - 1], order[b]);
        var gap = Gap * scale;
        for (var a = 0; a < shown; a++)
        {
            var i = order[a];
            var size = markers[i]!.SizeDelta * scale;
            if (!FreeSpot(feet[i], size, window, gap, out var foot))
            {
                on[i] = false;
                continue;
            }
            feet[i] = foot;
            var box = Box(foot, size);
            taken[takenCount++] = new RectF(box.X - gap, box.Y - gap, box.Width + 2f * gap, box.Height + 2f * gap);
            boxes[i] = box with { Height = MathF.Min(box.Height, labelHeight * scale) };
        }
    }

    /// <summary>
    /// The foot nearest to <paramref name="want"/> whose marker lies on screen and off every taken rectangle. The
    /// best spot touches a taken rectangle or the screen's edge on each axis it moved along, so those lines are the
    /// only ones tried.
    /// </summary>
    private bool FreeSpot(Vector2 want, Vector2 size, Vector2 window, float gap, out Vector2 foot)
    {
        var half = size.X / 2f;
        var minX = half + gap;
        var maxX = MathF.Max(minX, window.X - half - gap);
        var minY = size.Y + gap;
        var maxY = MathF.Max(minY, window.Y - gap);
        foot = new Vector2(Math.Clamp(want.X, minX, maxX), Math.Clamp(want.Y, minY, maxY));
        if (Free(foot, size)) return true;
        var best = float.MaxValue;
        var found = Vector2.Zero;
        var lines = takenCount * 2;
        for (var xi = -3; xi < lines; xi++)
        {
            var x = Math.Clamp(xi switch
            {
                -3 => want.X,
                -2 => minX,
                -1 => maxX,
                _ => xi % 2 == 0 ? taken[xi / 2].Left - half : taken[xi / 2].Right + half,
            }, minX, maxX);
            var dx = x - want.X;
            if (dx * dx >= best) continue;
            for (var yi = -3; yi < lines; yi++)
            {
                var y = Math.Clamp(yi switch
                {
                    -3 => want.Y,
                    -2 => minY,
                    -1 => maxY,
                    _ => yi % 2 == 0 ? taken[yi / 2].Top : taken[yi / 2].Bottom + size.Y,
                }, minY, maxY);
                var dy = y - want.Y;
                var d = dx * dx + dy * dy;
                if (d >= best || !Free(new Vector2(x, y), size)) continue;
                best = d;
                found = new Vector2(x, y);
            }
        }
        foot = found;
        return best < float.MaxValue;
    }

    private bool Free(Vector2 foot, Vector2 size)
    {
        // A hair smaller, so a marker set against an edge is not lost to rounding.
        var box = Box(foot, size - new Vector2(0.5f)) with { Y = foot.Y - size.Y + 0.25f };
        for (var t = 0; t < takenCount; t++)
            if (Overlap(box, taken[t])) return false;
        return true;
    }

    /// <summary>Which placed beacons' labels cover the crosshair or an enemy standing in the view.</summary>
    private void FindCovering(int shown, Camera cam, Vector2 window)
    {
        var aim = crosshair is { } ch && ch.SceneObject.ActiveInHierarchy ? ch.GetScreenRect() : (RectF?)null;
        for (var a = 0; a < shown; a++)
        {
            var i = order[a];
            covering[i] = on[i] && aim is { } r && Overlap(boxes[i], r);
        }
        var enemies = ZombieAI.All;
        for (var e = 0; e < enemies.Count; e++)
        {
            var z = enemies[e];
            if (z.IsDead || !z.SceneObject.ActiveInHierarchy) continue;
            var s = z.Model?.Scale ?? 1f;
            var middle = z.Transform.Position + new Vector3(0f, EnemyHeight * s / 2f, 0f);
            var perUnit = cam.PixelsPerUnitAt(middle, window);
            if (perUnit <= 0f || cam.WorldToScreenPoint(middle, window) is not { } p) continue;
            var w = EnemyHalfWidth * s * perUnit;
            var h = EnemyHeight * s * perUnit / 2f;
            var body = new RectF(p.X - w, p.Y - h, 2f * w, 2f * h);
            for (var a = 0; a < shown; a++)
            {
                var i = order[a];
                if (on[i] && !covering[i] && Overlap(boxes[i], body)) covering[i] = true;
            }
        }
    }

    // Placed by its foot, the middle of its bottom edge.
    private static RectF Box(Vector2 foot, Vector2 size) => new(foot.X - size.X / 2f, foot.Y - size.Y, size.X, size.Y);

    private static bool Overlap(RectF a, RectF b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    private static RectF Union(RectF a, RectF b)
    {
        var left = MathF.Min(a.Left, b.Left);
        var top = MathF.Min(a.Top, b.Top);
        return new RectF(left, top, MathF.Max(a.Right, b.Right) - left, MathF.Max(a.Bottom, b.Bottom) - top);
    }

    // A piece counts while it draws something: the mission band, for one, is empty once its text is gone.
    private bool Draws(RectTransform rt)
    {
        if (rt.SceneObject.GetComponent<Image>() is { Enabled: true }) return true;
        rt.SceneObject.GetComponentsInChildren(labels);
        foreach (var label in labels)
            if (label.Text.Length > 0) return true;
        return false;
    }
}
