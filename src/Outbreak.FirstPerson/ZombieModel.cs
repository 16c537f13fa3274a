using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// A zombie's body built from boxes: hips, torso, head, two arms and two legs, each on a pivot so pose
/// clips can swing it, each with a collider and a <see cref="HitZone"/> (the head is the head zone). The whole
/// body stands on <see cref="Lean"/>, which no clip touches, so a flinch can tilt it over any pose. The
/// animator on the root has the states "Idle", "Walk", "Attack" and "Dead", driven by the float "Speed",
/// the trigger "Attack" and the bool "Dead".
/// </summary>
public sealed class ZombieModel : Component
{
    // Process-wide, like all generated art: every world's zombies share them.
    private static readonly Dictionary<Color, Material> Materials = [];

    /// <summary>Metres through which a zombie's glow (its eyes, the faint light of its body) holds in the night's fog.</summary>
    public const float NightGlowReach = 70f;

    /// <summary>What the fog leaves of a zombie's body far away: a shape a little lighter than the night around it.</summary>
    public static readonly Color NightSilhouette = new(0.3f, 0.34f, 0.3f);

    /// <summary>The eyes every kind shares: self-lit, undimmed by the fog to <see cref="NightGlowReach"/>, never smaller than two pixels.</summary>
    public static Material EyeMaterial { get; } = Glowing(new Material(new Color(1f, 0.85f, 0.3f)) { Name = "zombie eyes", Unlit = true, MinPixels = 2f }, new Color(1f, 0.6f, 0.1f));

    public const float HeadMultiplier = 4f;
    public const float TorsoMultiplier = 1f;
    public const float LimbMultiplier = 0.6f;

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

    public float Scale { get; private set; } = 1f;

    /// <summary>Builds the body under <paramref name="root"/> (feet at its origin, facing its -Z) and its animator on the root.</summary>
    public static ZombieModel Build(SceneObject root, Color skin, Color clothes, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!float.IsFinite(scale) || scale <= 0f) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be a positive number");
        var layer = root.Layer;
        var model = root.GetComponent<ZombieModel>() ?? root.AddComponent<ZombieModel>();
        model.Scale = scale;
        var skinMat = MaterialFor(skin);
        var clothMat = MaterialFor(clothes);
        var trousers = MaterialFor(new Color(clothes.R * 0.45f, clothes.G * 0.45f, clothes.B * 0.5f));

        var lean = Pivot("Lean", root.Transform, Vector3.Zero, layer);
        var body = Pivot("Body", lean, Vector3.Zero, layer);
        body.LocalScale = new Vector3(scale);
        var hips = Pivot("Hips", body, new Vector3(0f, 0.92f, 0f), layer);
        var torso = Pivot("Torso", hips, Vector3.Zero, layer);
        Part("TorsoMesh", torso, new Vector3(0f, 0.33f, 0f), new Vector3(0.46f, 0.66f, 0.26f), clothMat, layer, TorsoMultiplier, false);
        var neck = Pivot("Neck", torso, new Vector3(0f, 0.68f, 0.02f), layer);
        var headZone = Part("Head", neck, new Vector3(0f, 0.14f, -0.02f), new Vector3(0.25f, 0.29f, 0.27f), skinMat, layer, HeadMultiplier, true);
        AddEye(neck, new Vector3(-0.06f, 0.17f, -0.16f), layer);
        AddEye(neck, new Vector3(0.06f, 0.17f, -0.16f), layer);
        var armL = Pivot("ArmL", torso, new Vector3(-0.3f, 0.6f, 0f), layer);
        Part("ArmLMesh", armL, new Vector3(0f, -0.31f, 0f), new Vector3(0.13f, 0.62f, 0.13f), skinMat, layer, LimbMultiplier, false);
        var armR = Pivot("ArmR", torso, new Vector3(0.3f, 0.6f, 0f), layer);
        Part("ArmRMesh", armR, new Vector3(0f, -0.31f, 0f), new Vector3(0.13f, 0.62f, 0.13f), skinMat, layer, LimbMultiplier, false);
        var legL = Pivot("LegL", hips, new Vector3(-0.12f, 0f, 0f), layer);
        Part("LegLMesh", legL, new Vector3(0f, -0.46f, 0f), new Vector3(0.17f, 0.92f, 0.19f), trousers, layer, LimbMultiplier, false);
        var legR = Pivot("LegR", hips, new Vector3(0.12f, 0f, 0f), layer);
        Part("LegRMesh", legR, new Vector3(0f, -0.46f, 0f), new Vector3(0.17f, 0.92f, 0.19f), trousers, layer, LimbMultiplier, false);

        model.Lean = lean;
        model.Body = body;
        model.Torso = torso;
        model.Head = neck;
        model.ArmLeft = armL;
        model.ArmRight = armR;
        model.LegLeft = legL;
        model.LegRight = legR;
        model.HeadZone = headZone;
        model.Animator = BuildAnimator(root, body, torso, neck, armL, armR, legL, legR);
        return model;
    }

    /// <summary>The shared material of one colour (zombies share them, so many draw alike), with the night's lighter silhouette.</summary>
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
        Cube("Eye", head, at, size ?? new Vector3(0.05f, 0.035f, 0.02f), EyeMaterial, layer);

    private static Transform Pivot(string name, Transform parent, Vector3 at, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static HitZone Part(string name, Transform pivot, Vector3 at, Vector3 size, Material material, int layer, float multiplier, bool head)
    {
        var o = Cube(name, pivot, at, size, material, layer);
        o.AddComponent<BoxCollider>();
        var zone = o.AddComponent<HitZone>();
        zone.DamageMultiplier = multiplier;
        zone.IsHead = head;
        return zone;
    }

    private static SceneObject Cube(string name, Transform parent, Vector3 at, Vector3 size, Material material, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveType.Cube);
        r.Material = material;
        return o;
    }

    private static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);

    private static Animator BuildAnimator(SceneObject root, params Transform[] parts)
    {
        var a = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        // Parts: body, torso, head, left arm, right arm, left leg, right leg. Arms raised forward are +X.
        var idle = new PoseClip(true, parts)
            .KeyEuler(0f, E(0), E(14), E(-8, 0, 8), E(72, 0, 6), E(78, 0, -6), E(0), E(0))
            .KeyEuler(1.2f, E(0), E(18, 0, 3), E(-4, 0, 12), E(66, 0, 10), E(74, 0, -2), E(0), E(0))
            .KeyEuler(2.4f, E(0), E(14), E(-8, 0, 8), E(72, 0, 6), E(78, 0, -6), E(0), E(0));
        var walk = new PoseClip(true, parts)
            .KeyEuler(0f, E(0), E(16, 0, 4), E(-6, 0, 10), E(70, 0, 6), E(88, 0, -6), E(28), E(-24))
            .KeyEuler(0.5f, E(0), E(16, 0, -4), E(-6, 0, 6), E(88, 0, 6), E(70, 0, -6), E(-24), E(28))
            .KeyEuler(1f, E(0), E(16, 0, 4), E(-6, 0, 10), E(70, 0, 6), E(88, 0, -6), E(28), E(-24));
        var attack = new PoseClip(false, parts)
            .KeyEuler(0f, E(0), E(15), E(-6), E(75), E(80), E(0), E(0))
            .KeyEuler(0.25f, E(0), E(0), E(-14), E(150, 0, 10), E(155, 0, -10), E(-8), E(8))
            .KeyEuler(0.45f, E(0), E(32), E(4), E(45, 0, -6), E(40, 0, 6), E(10), E(-10))
            .KeyEuler(0.75f, E(0), E(15), E(-6), E(75), E(80), E(0), E(0));
        var dead = new PoseClip(false, parts)
            .Key(0f,
                [Q(0), Q(15), Q(-6), Q(72), Q(78), Q(0), Q(0)],
                [Vector3.Zero, Vector3.Zero, P(parts[2]), P(parts[3]), P(parts[4]), P(parts[5]), P(parts[6])])
            .Key(0.9f,
                [Q(88), Q(-10), Q(-20, 30), Q(170, 0, 30), Q(150, 0, -40), Q(8), Q(-14)],
                [new Vector3(0f, 0.14f, 0f), Vector3.Zero, P(parts[2]), P(parts[3]), P(parts[4]), P(parts[5]), P(parts[6])]);

        a.AddState("Idle", idle);
        var walkState = a.AddState("Walk", walk);
        a.AddState("Attack", attack);
        a.AddState("Dead", dead);
        a.AddTransition("Idle", "Walk", 0.2f).WhenGreater("Speed", 0.15f);
        a.AddTransition("Walk", "Idle", 0.25f).WhenLess("Speed", 0.1f);
        a.AddAnyStateTransition("Dead", 0.15f).When("Dead");
        a.AddAnyStateTransition("Attack", 0.1f).WhenTrigger("Attack").When("Dead", false);
        a.AddTransition("Attack", "Idle", 0.15f);
        walkState.Speed = 1f;
        return a;
    }

    private static Quaternion Q(float x, float y = 0f, float z = 0f) => Mathf.Euler(x, y, z);

    private static Vector3 P(Transform t) => t.LocalPosition;
}
