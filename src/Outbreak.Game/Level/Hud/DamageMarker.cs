using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Marks on a ring round the crosshair that point to where a blow came from: each stands on the side of the blow,
/// across it, holds on the spot it came from as the player turns, then fades. A second blow from about the same
/// side renews its mark; blows from other sides take the other marks (the oldest gives way). Hunger and thirst
/// hurt from nowhere, so they show none. The marks are plain bars, turned as they are drawn: no picture to upload
/// when the first blow lands.
/// </summary>
public sealed class DamageMarker : Component
{
    /// <summary>Seconds an arc shows after its blow; it fades over the last <see cref="FadeSeconds"/>.</summary>
    public const float ShowSeconds = 1.6f;
    public const float FadeSeconds = 1f;

    /// <summary>Blows whose sources lie closer together than this, seen from the player, share an arc.</summary>
    public const float SameSideDegrees = 30f;

    public FPPlayer? player;
    public Image?[] arcs = [];

    /// <summary>How far from the crosshair's centre the marks stand, reference units.</summary>
    public float radius = 125f;

    private Vector3[] from = [];
    private float[] age = [];
    private float[] strength = [];
    private FPPlayer? watched;

    /// <summary>How many arcs are up.</summary>
    public int Showing
    {
        get
        {
            var n = 0;
            foreach (var a in age)
                if (a >= 0f) n++;
            return n;
        }
    }

    /// <summary>The direction arc <paramref name="slot"/> points to, degrees clockwise from straight ahead, or null when it is down.</summary>
    public float? AngleOf(int slot) => slot >= 0 && slot < age.Length && age[slot] >= 0f ? Bearing(View(), from[slot]) : null;

    /// <summary>Where <paramref name="point"/> lies seen from <paramref name="view"/>, on the ground plane: degrees clockwise from its forward, -180..180.</summary>
    public static float Bearing(Transform view, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(view);
        var d = point - view.Position;
        var f = view.Forward;
        var r = view.Right;
        var ahead = d.X * f.X + d.Z * f.Z;
        var side = d.X * r.X + d.Z * r.Z;
        return MathF.Atan2(side, ahead) * Mathf.Rad2Deg;
    }

    protected override void OnCreate()
    {
        from = new Vector3[arcs.Length];
        age = new float[arcs.Length];
        strength = new float[arcs.Length];
        for (var i = 0; i < arcs.Length; i++)
        {
            age[i] = -1f;
            Set(arcs[i], false);
        }
    }

    protected override void OnStart() => Watch(player.IsAlive() ? player : FPPlayer.Current);

    protected override void OnDestroy() => Watch(null);

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var view = View();
        for (var i = 0; i < arcs.Length; i++)
        {
            if (age[i] < 0f) continue;
            age[i] += dt;
            if (age[i] >= ShowSeconds)
            {
                age[i] = -1f;
                Set(arcs[i], false);
                continue;
            }
            Pose(i, view);
        }
    }

    private void OnDamaged(FPPlayer who, float amount, Vector3 source)
    {
        if (arcs.Length == 0) return;
        var at = who.Transform.Position;
        var flat = new Vector2(source.X - at.X, source.Z - at.Z);
        if (flat.LengthSquared() < 0.09f) return;
        var view = View();
        var bearing = Bearing(view, source);
        var slot = -1;
        for (var i = 0; i < arcs.Length && slot < 0; i++)
            if (age[i] >= 0f && Apart(Bearing(view, from[i]), bearing) < SameSideDegrees) slot = i;
        for (var i = 0; i < arcs.Length && slot < 0; i++)
            if (age[i] < 0f) slot = i;
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < arcs.Length; i++)
                if (age[i] > age[slot]) slot = i;
        }
        from[slot] = source;
        age[slot] = 0f;
        // A light scratch shows faint, a heavy blow full.
        strength[slot] = Math.Clamp(0.55f + amount / 40f, 0.6f, 1f);
        Set(arcs[slot], true);
        Pose(slot, view);
    }

    private void Pose(int i, Transform view)
    {
        if (arcs[i] is not { } arc) return;
        var bearing = Bearing(view, from[i]);
        var a = bearing * Mathf.Deg2Rad;
        // Straight ahead is up the screen, and UI y grows downwards.
        if (arc.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        arc.Rotation = bearing;
        var fade = Math.Clamp((ShowSeconds - age[i]) / FadeSeconds, 0f, 1f);
        arc.Color = arc.Color.WithAlpha(strength[i] * fade);
    }

    private static float Apart(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    private Transform View() => watched?.CameraControl?.Transform ?? watched?.Transform ?? Transform;

    private void Watch(FPPlayer? next)
    {
        if (watched is not null) watched.Damaged -= OnDamaged;
        watched = next;
        if (watched is not null) watched.Damaged += OnDamaged;
    }

    private static void Set(Image? arc, bool on)
    {
        if (arc is not null && arc.SceneObject.ActiveSelf != on) arc.SceneObject.SetActive(on);
    }
}
