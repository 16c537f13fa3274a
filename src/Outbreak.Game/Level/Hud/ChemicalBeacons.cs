using System.Globalization;
using System.Numerics;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// A beacon over every chemical still in the city, drawn on the HUD where the chemical is on screen, with its
/// distance: it shows from across the city (fog and roofs hide the chemicals' own light columns past a hundred
/// metres) and gives way to the chemical itself up close. Nothing is made per frame: the markers are placed,
/// the distance texts come from a table filled as they are first needed.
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

    /// <summary>How far above a chemical's foot its beacon's foot is, metres.</summary>
    public float height = 1.6f;

    /// <summary>Closer than this the beacon is gone; it fades in over <see cref="fadeMetres"/> beyond it.</summary>
    public float nearest = 10f;
    public float fadeMetres = 8f;

    private const float Gap = 6f;

    private int[] shownMetres = [];
    private Vector2[] feet = [];
    private float[] metres = [];
    private bool[] on = [];
    private int[] order = [];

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
    }

    // After the camera has turned for this frame.
    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        var window = World.Current.Input.WindowSize;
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
            feet[i] = s / scale;
            order[shown++] = i;
        }
        Arrange(shown, window / scale);
        for (var i = 0; i < markers.Length; i++)
        {
            if (markers[i] is not { } marker) continue;
            if (marker.SceneObject.ActiveSelf != on[i]) marker.SceneObject.SetActive(on[i]);
            if (!on[i]) continue;
            marker.AnchoredPosition = feet[i];
            if (groups[i] is { } group) group.Alpha = Math.Clamp((metres[i] - nearest) / MathF.Max(0.01f, fadeMetres), 0f, 1f);
            var whole = (int)MathF.Round(metres[i]);
            if (whole == shownMetres[i]) continue;
            shownMetres[i] = whole;
            if (distances[i] is { } label) label.Text = MetresText(whole);
        }
    }

    private const float EdgeInsetX = 0.22f;
    private const float EdgeInsetTop = 0.3f;
    private const float EdgeInsetBottom = 0.82f;

    /// <summary>
    /// Keeps every beacon whole on screen and off the others: a beacon that would leave the screen comes back in,
    /// and one in the way of a nearer one moves over it (under it when there is no room above).
    /// </summary>
    private void Arrange(int shown, Vector2 screen)
    {
        // Nearest first: the nearer beacon keeps its place.
        for (var a = 1; a < shown; a++)
            for (var b = a; b > 0 && metres[order[b]] < metres[order[b - 1]]; b--)
                (order[b], order[b - 1]) = (order[b - 1], order[b]);
        for (var a = 0; a < shown; a++)
        {
            var i = order[a];
            var size = markers[i]!.SizeDelta;
            // Off-screen beacons come back into the middle of the view, clear of the HUD's corner panels and bars.
            var left = MathF.Max(size.X / 2f, screen.X * EdgeInsetX);
            var top = MathF.Max(size.Y, screen.Y * EdgeInsetTop);
            feet[i].X = Math.Clamp(feet[i].X, left, MathF.Max(left, screen.X - left));
            feet[i].Y = Math.Clamp(feet[i].Y, top, MathF.Max(top, screen.Y * EdgeInsetBottom));
            for (var pass = 0; pass < a; pass++)
            {
                var moved = false;
                for (var b = 0; b < a; b++)
                {
                    var j = order[b];
                    if (MathF.Abs(feet[i].X - feet[j].X) >= size.X + Gap || MathF.Abs(feet[i].Y - feet[j].Y) >= size.Y + Gap) continue;
                    var over = feet[j].Y - size.Y - Gap;
                    feet[i].Y = over >= size.Y ? over : feet[j].Y + size.Y + Gap;
                    moved = true;
                }
                if (!moved) break;
            }
        }
    }
}
