using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using static Outbreak.FirstPerson.ZombieBodies;

namespace Outbreak.FirstPerson;

/// <summary>
/// A zombie's body built from boxes and balls: hips, torso, head, arms and legs, each on a pivot so pose clips can
/// swing it, each with a collider and a <see cref="HitZone"/> (the head is the head zone). Every kind has a body
/// of its own (<see cref="ZombieBodies"/>). The whole body stands on <see cref="Lean"/>, which no clip touches, so
/// a flinch can tilt it over any pose and a dead body can sink as it fades. The animator on the root has at least
/// the states "Idle", "Walk", "Attack" and "Dead", driven by the float "Speed", the trigger "Attack" and the bool
/// "Dead"; kinds add their own ("Run", "Spit", "Brace", "Charge", "Recover").
/// </summary>
public sealed class ZombieModel : Component
{
    // Process-wide, like all generated art: every world's zombies share them.
    private static readonly Dictionary<Color, Material> Materials = [];
    // See-through copies of the shared materials; a body's own materials (the boss's, a spitter's sac) keep theirs
    // with the body, so a level's worth of them goes with the level.
    private static readonly Dictionary<(Material, int), Material> Faded = [];

    /// <summary>Metres through which a zombie's glow (its eyes, the faint light of its body) holds in the night's fog.</summary>
    public const float NightGlowReach = 70f;

    /// <summary>What the fog leaves of a zombie's body far away: a shape a little lighter than the night around it.</summary>
    public static readonly Color NightSilhouette = new(0.3f, 0.34f, 0.3f);

    /// <summary>The eyes every kind shares: self-lit, undimmed by the fog to <see cref="NightGlowReach"/>, never smaller than two pixels.</summary>
    public static Material EyeMaterial { get; } = Glowing(new Material(new Color(1f, 0.85f, 0.3f)) { Name = "zombie eyes", Unlit = true, MinPixels = 2f }, new Color(1f, 0.6f, 0.1f));

    /// <summary>Steps a fading body goes through; each step's see-through copies of the materials are made once.</summary>
    public const int FadeSteps = 8;

    public const float HeadMultiplier = 4f;
    public const float TorsoMultiplier = 1f;
    public const float LimbMultiplier = 0.6f;

    private MeshRenderer[] renderers = [];
    private Material[] rest = [];
    private int fadeStep = FadeSteps;
    // The materials that glow to warn of what the body is about to do (the spitter's sac, the boss's blade and eyes), with their calm glow.
    private (Material Material, Color Calm)[] tells = [];
    private bool ownMaterials;
    private Dictionary<(Material, int), Material>? ownFaded;

    /// <summary>The pivot at the feet that carries the body; the flinch from a hit tilts it.</summary>
    public Transform? Lean { get; private set; }

    /// <summary>The body's root: the death fall turns it.</summary>
    public Transform? Body { get; private set; }

    public Transform? Torso { get; private set; }

    public Transform? Head { get; private set; }

    public Transform? ArmLeft { get; private set; }

    public Transform? ArmRight { get; private set; }

    public Transform? LegLeft { get; private set; }

    public Transform? LegRight { get; private set; }

    public HitZone? HeadZone { get; private set; }

    public Animator? Animator { get; private set; }

    public ZombieKind Kind { get; private set; }

    public float Scale { get; private set; } = 1f;

    /// <summary>How high its eyes are when it stands, in metres (what its sight is checked from).</summary>
    public float EyeHeight { get; private set; } = 1.6f;

    /// <summary>The chase speed (m/s) its walk clip is made for; faster it plays quicker.</summary>
    public float StridePace { get; internal set; } = 1.3f;

    /// <summary>How far the body has faded: 1 solid, 0 gone.</summary>
    public float Opacity => (float)fadeStep / FadeSteps;

    /// <summary>Builds a walker's body under <paramref name="root"/> (feet at its origin, facing its -Z) and its animator on the root.</summary>
    public static ZombieModel Build(SceneObject root, Color skin, Color clothes, float scale = 1f) => Build(root, ZombieKinds.Walker, skin, clothes, scale);

    /// <summary>Builds the body of <paramref name="kind"/>, its hit zones multiplying hits as the kind says.</summary>
    public static ZombieModel Build(SceneObject root, ZombieKinds.Tuning kind, Color skin, Color clothes, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(kind);
        if (!float.IsFinite(scale) || scale <= 0f) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be a positive number");
        var model = root.GetComponent<ZombieModel>() ?? root.AddComponent<ZombieModel>();
        model.Scale = scale;
        model.Kind = kind.Kind;
        var lean = Pivot("Lean", root.Transform, Vector3.Zero, root.Layer);
        var body = Pivot("Body", lean, Vector3.Zero, root.Layer);
        body.LocalScale = new Vector3(scale);
        model.Lean = lean;
        model.Body = body;
        var kit = new ZombieBodies.Kit(model, root, body, kind, skin, clothes);
        var eye = ZombieBodies.Build(kit);
        model.EyeHeight = eye * scale;
        model.renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Every part of every kind holds through the night's fog as far as the walker's do: eyes a few pixels across at
        // the least, the body a lighter shape than the night.
        foreach (var r in model.renderers)
        {
            if (r.Material is not { } m) continue;
            if (m.GlowReach < NightGlowReach) m.GlowReach = NightGlowReach;
            if (r.Name == "Eye") m.MinPixels = Math.Max(m.MinPixels, 2f);
            else if (m.Silhouette.R + m.Silhouette.G + m.Silhouette.B <= 0.5f) m.Silhouette = NightSilhouette;
        }
        model.rest = [.. model.renderers.Select(r => r.Material!)];
        model.PrepareFade();
        return model;
    }

    /// <summary>Called by the body builders with the parts the AI and the tests know by name.</summary>
    internal void Set(Transform torso, Transform head, Transform armL, Transform armR, Transform legL, Transform legR, HitZone headZone, Animator animator, params Material[] tell)
    {
        Torso = torso;
        Head = head;
        ArmLeft = armL;
        ArmRight = armR;
        LegLeft = legL;
        LegRight = legR;
        HeadZone = headZone;
        Animator = animator;
        tells = [.. tell.Select(m => (m, m.Emission))];
    }

    /// <summary>The shared material of one colour (zombies share them, so many draw alike).</summary>
    public static Material MaterialFor(Color color)
    {
        // Shared by every world, which may run on other threads (tests).
        lock (Materials)
        {
            if (!Materials.TryGetValue(color, out var m))
                Materials[color] = m = Glowing(new Material(color) { Name = "zombie", Silhouette = NightSilhouette }, Color.Black);
            return m;
        }
    }

    /// <summary>
    /// Makes <paramref name="material"/> give off <paramref name="glow"/> (black for none), which holds through the fog
    /// to <see cref="NightGlowReach"/>, as does its <see cref="Material.Silhouette"/> and its rim.
    /// </summary>
    public static Material Glowing(Material material, Color glow)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.Emission = glow;
        material.GlowReach = NightGlowReach;
        return material;
    }

    /// <summary>A glowing eye of <paramref name="size"/> (a small box by default) at <paramref name="at"/> on the head's pivot.</summary>
    public static SceneObject AddEye(Transform head, Vector3 at, int layer, Vector3? size = null) =>
        Shape("Eye", head, at, size ?? new Vector3(0.05f, 0.035f, 0.02f), EyeMaterial, layer);

    /// <summary>Gives this body materials of its own, outlined in <paramref name="rim"/> (the boss, so it reads against the night).</summary>
    public void Outline(Color rim)
    {
        var copies = new Dictionary<Material, Material>();
        for (var i = 0; i < renderers.Length; i++)
        {
            var m = rest[i];
            if (m.Unlit) continue;
            if (!copies.TryGetValue(m, out var own))
            {
                own = m.Clone();
                own.Rim = rim;
                copies[m] = own;
            }
            rest[i] = own;
            if (ReferenceEquals(renderers[i].Material, m)) renderers[i].Material = own;
        }
        for (var i = 0; i < tells.Length; i++)
            if (copies.TryGetValue(tells[i].Material, out var own)) tells[i].Material = own;
        ownMaterials = true;
        PrepareFade();
    }

    /// <summary>Sets the outline and a glow on a body with materials of its own (see <see cref="Outline"/>); shared ones are left alone.</summary>
    public void SetRim(Color rim, Color glow)
    {
        if (!ownMaterials) return;
        foreach (var m in rest)
        {
            if (m.Unlit) continue;
            m.Rim = rim;
            if (!IsTell(m)) m.Emission = glow;
        }
    }

    /// <summary>Lights the warning glow: 0 at rest, 1 full.</summary>
    public void SetTell(float amount)
    {
        var k = 1f + 4f * Math.Clamp(amount, 0f, 1f);
        foreach (var (m, calm) in tells)
            m.Emission = new Color(Math.Min(1f, calm.R * k), Math.Min(1f, calm.G * k), Math.Min(1f, calm.B * k), calm.A);
    }

    private bool IsTell(Material m)
    {
        foreach (var t in tells)
            if (ReferenceEquals(t.Material, m)) return true;
        return false;
    }

    /// <summary>Fades the whole body to <paramref name="opacity"/> (1 solid), in <see cref="FadeSteps"/> steps.</summary>
    public void SetFade(float opacity)
    {
        var step = (int)MathF.Ceiling(Math.Clamp(float.IsFinite(opacity) ? opacity : 1f, 0f, 1f) * FadeSteps);
        if (step == fadeStep) return;
        fadeStep = step;
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive()) continue;
            r.Visible = step > 0;
            r.Material = step >= FadeSteps ? rest[i] : FadedOf(rest[i], Math.Max(1, step), IsOwn(rest[i]) ? ownFaded ??= [] : Faded);
        }
    }

    // Every see-through step made with the body, so a death in the middle of a fight makes none.
    private void PrepareFade()
    {
        foreach (var m in rest)
            for (var step = 1; step < FadeSteps; step++) FadedOf(m, step, IsOwn(m) ? ownFaded ??= [] : Faded);
    }

    private bool IsOwn(Material m) => (ownMaterials && !m.Unlit) || IsTell(m);

    private static Material FadedOf(Material m, int step, Dictionary<(Material, int), Material> cache)
    {
        // The shared cache serves every world, which may run on other threads (tests).
        lock (cache)
        {
            if (cache.TryGetValue((m, step), out var f)) return f;
            f = m.Clone();
            f.Transparent = true;
            f.Color = f.Color.WithAlpha((float)step / FadeSteps);
            f.Name = m.Name + " fading";
            cache[(m, step)] = f;
            return f;
        }
    }

    // ---- the pieces the body builders put together ----

    internal static Transform Pivot(string name, Transform parent, Vector3 at, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>A box (or another shape) that takes hits: its collider and zone.</summary>
    internal static HitZone Part(string name, Transform pivot, Vector3 at, Vector3 size, Material material, int layer, float multiplier, bool head, PrimitiveType shape = PrimitiveType.Cube)
    {
        var o = Shape(name, pivot, at, size, material, layer, shape);
        o.AddComponent<BoxCollider>();
        var zone = o.AddComponent<HitZone>();
        zone.DamageMultiplier = multiplier;
        zone.IsHead = head;
        return zone;
    }

    internal static void Eye(Transform neck, Vector3 at, int layer, Vector3? size = null, Material? material = null) =>
        Shape("Eye", neck, at, size ?? new Vector3(0.05f, 0.035f, 0.02f), material ?? EyeMaterial, layer);

    /// <summary>A shape that only shows (rags, straps, a blade): no collider.</summary>
    internal static SceneObject Shape(string name, Transform parent, Vector3 at, Vector3 size, Material material, int layer, PrimitiveType shape = PrimitiveType.Cube, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        if (euler is { } e) o.Transform.LocalRotation = Mathf.Euler(e.X, e.Y, e.Z);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(shape);
        r.Material = material;
        return o;
    }
}
