/*
 * Builds each zombie's body out of boxes and spheres hung on joint pivots, then writes its poses
 * and the rules for moving between them. Build picks a builder by kind, with the walker's for any
 * kind not listed, and the Kit carries the inputs they share. A builder makes its pivots from the
 * hips outward, lists them in an array, adds clips whose angles follow that array's order, calls
 * Common, hands the model what it needs and returns a fixed height. Common comes after the states,
 * because it looks up which optional ones exist. Arm and Leg make two-part limbs, and At writes
 * keys that also move the body up or down.
 */
using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// The body and the poses of each kind, so each reads from its outline alone: the walker's arms held out; the
/// runner thin, long in the limb and bent forward, with knees and elbows for a sprint; the brute a wide barrel in
/// a riot vest, its small bare head sunk between its shoulders and its fists hanging to its knees; the spitter
/// hunched over a glowing sac, its jaw hanging open; the boss a head taller than the rest, a butcher in a hood and
/// an apron with a cleaver in one hand and a hook for the other. Feet at the origin, facing -Z; a limb swings
/// forward on +X, the torso leans back on +X. Every body ends its death fall lying on the ground.
/// </summary>
internal static class ZombieBodies
{
    /// <summary>
    /// Colours both the cleaver and the hook, though the two end up with different materials.
    /// </summary>
    private static readonly Color Steel = new(0.62f, 0.64f, 0.66f);
    private static readonly Color Leather = new(0.2f, 0.13f, 0.09f);
    private static readonly Color Apron = new(0.72f, 0.68f, 0.58f);
    private static readonly Color Blood = new(0.42f, 0.06f, 0.04f);
    /// <summary>
    /// The base colour of the sac; its emission is set apart, on the material made for each
    /// spitter.
    /// </summary>
    private static readonly Color SacGlow = new(0.55f, 0.75f, 0.1f);

    // The boss's eyes burn red, not yellow.
    private static readonly Material RedEyes = new(new Color(1f, 0.35f, 0.2f)) { Name = "boss eyes", Unlit = true, Emission = new Color(1f, 0.15f, 0.05f) };
    /// <summary>
    /// One instance goes to the mouth of each spitter, so it has to stay constant at run time.
    /// Anything that changes per zombie, like the sac, gets a material of its own in the builder.
    /// </summary>
    private static readonly Material Drool = new(new Color(0.7f, 1f, 0.2f)) { Name = "spitter mouth", Unlit = true, Emission = new Color(0.5f, 0.9f, 0.1f) };

    /// <summary>What a builder works with: the model, its root and body pivot, the kind, and its materials.</summary>
    internal sealed class Kit(ZombieModel model, SceneObject root, Transform body, ZombieKinds.Tuning tuning, Color skin, Color clothes)
    {
        public ZombieModel Model { get; } = model;

        /// <summary>
        /// Carries the Animator, and its layer is given to the pivots and parts made through this
        /// kit. The poses leave it alone, so whatever moves the zombie through the world does not
        /// fight the clips.
        /// </summary>
        public SceneObject Root { get; } = root;

        /// <summary>
        /// Sits between the root and the hips and comes first in each pose array. Turning it tips
        /// the whole figure about its feet, which is how the death falls work.
        /// </summary>
        public Transform Body { get; } = body;

        public ZombieKinds.Tuning Tuning { get; } = tuning;

        public Material Skin { get; } = ZombieModel.MaterialFor(skin);

        public Material Cloth { get; } = ZombieModel.MaterialFor(clothes);

        /// <summary>Trousers: the clothes' colour, darker.</summary>
        public Material Dark { get; } = ZombieModel.MaterialFor(new Color(clothes.R * 0.45f, clothes.G * 0.45f, clothes.B * 0.5f));

        public Transform Pivot(string name, Transform parent, Vector3 at) => ZombieModel.Pivot(name, parent, at, Root.Layer);

        /// <summary>
        /// The one part built with the flag set to true and with the head multiplier. Its zone is
        /// the one the builders keep and pass to Model.Set; the zones from Torso and Limb are not
        /// kept.
        /// </summary>
        public HitZone Head(Transform pivot, Vector3 at, Vector3 size, Material m) =>
            ZombieModel.Part("Head", pivot, at, size, m, Root.Layer, Tuning.HeadMultiplier, true);

        /// <summary>
        /// Not just for the chest: the spitter's sac and the boss's belly are made here too, so a
        /// hit on either counts with the torso multiplier.
        /// </summary>
        public HitZone Torso(string name, Transform pivot, Vector3 at, Vector3 size, Material m, PrimitiveType shape = PrimitiveType.Cube) =>
            ZombieModel.Part(name, pivot, at, size, m, Root.Layer, Tuning.TorsoMultiplier, false, shape);

        public HitZone Limb(string name, Transform pivot, Vector3 at, Vector3 size, Material m, PrimitiveType shape = PrimitiveType.Cube) =>
            ZombieModel.Part(name, pivot, at, size, m, Root.Layer, Tuning.LimbMultiplier, false, shape);

        /// <summary>
        /// For looks: it takes no damage multiplier and gives back no HitZone. A shape that must
        /// score hits by itself goes through Head, Torso or Limb instead.
        /// </summary>
        public SceneObject Decor(string name, Transform parent, Vector3 at, Vector3 size, Material m, PrimitiveType shape = PrimitiveType.Cube, Vector3? euler = null) =>
            ZombieModel.Shape(name, parent, at, size, m, Root.Layer, shape, euler);

        /// <summary>
        /// Takes the Animator already on the root if there is one and adds one otherwise, so the
        /// states and transitions land on a single component.
        /// </summary>
        public Animator Animator() => Root.GetComponent<Animator>() ?? Root.AddComponent<Animator>();
    }

    /// <summary>Builds the kind's body and animator; returns the height of its eyes as it stands.</summary>
    public static float Build(Kit k) => k.Tuning.Kind switch
    {
        ZombieKind.Runner => Runner(k),
        ZombieKind.Brute => Brute(k),
        ZombieKind.Spitter => Spitter(k),
        ZombieKind.Boss => Boss(k),
        _ => Walker(k),
    };

    // ---- the walker: the framework's first zombie ----

    private static float Walker(Kit k)
    {
        // The hip height equals the leg length, 0.92, so with straight legs the soles come to 0.92
        // - 0.92 = 0, the ground. Change one and the other has to follow.
        var hips = k.Pivot("Hips", k.Body, new Vector3(0f, 0.92f, 0f));
        // At the same point as the hips but a pivot of its own. The legs hang from the hips, so a
        // lean of the torso carries the neck and arms and leaves the legs standing.
        var torso = k.Pivot("Torso", hips, Vector3.Zero);
        // The centre is at half the height (0.33 of 0.66), which puts the bottom edge on the
        // pivot, so the chest bends at the waist and not about its own middle.
        k.Torso("TorsoMesh", torso, new Vector3(0f, 0.33f, 0f), new Vector3(0.46f, 0.66f, 0.26f), k.Cloth);
        // A child of the torso, so their turns add up: a torso at 14 with a neck at -8 leaves the
        // head tilted by 6.
        var neck = k.Pivot("Neck", torso, new Vector3(0f, 0.68f, 0.02f));
        var head = k.Head(neck, new Vector3(0f, 0.14f, -0.02f), new Vector3(0.25f, 0.29f, 0.27f), k.Skin);
        // The front of the head is at -0.02 - 0.27 / 2 = -0.155, so an eye at -0.16 shows just
        // outside it. Move or resize the head and the eyes must move too, since they hang from the
        // neck and not from the head's mesh.
        ZombieModel.Eye(neck, new Vector3(-0.06f, 0.17f, -0.16f), k.Root.Layer);
        ZombieModel.Eye(neck, new Vector3(0.06f, 0.17f, -0.16f), k.Root.Layer);
        // The arm's mesh hangs from the shoulder, so a zero angle points it at the ground and 90
        // straight ahead. In Idle the torso's 14 and the left arm's 72 add to 86, which holds the
        // arm out almost level.
        var armL = k.Pivot("ArmL", torso, new Vector3(-0.3f, 0.6f, 0f));
        k.Limb("ArmLMesh", armL, new Vector3(0f, -0.31f, 0f), new Vector3(0.13f, 0.62f, 0.13f), k.Skin);
        var armR = k.Pivot("ArmR", torso, new Vector3(0.3f, 0.6f, 0f));
        k.Limb("ArmRMesh", armR, new Vector3(0f, -0.31f, 0f), new Vector3(0.13f, 0.62f, 0.13f), k.Skin);
        var legL = k.Pivot("LegL", hips, new Vector3(-0.12f, 0f, 0f));
        k.Limb("LegLMesh", legL, new Vector3(0f, -0.46f, 0f), new Vector3(0.17f, 0.92f, 0.19f), k.Dark);
        var legR = k.Pivot("LegR", hips, new Vector3(0.12f, 0f, 0f));
        k.Limb("LegRMesh", legR, new Vector3(0f, -0.46f, 0f), new Vector3(0.17f, 0.92f, 0.19f), k.Dark);

        // The order here is the order of the angles in each key below: body, torso, head, arms,
        // legs, left before right. Adding or moving a pivot means changing each key of this body
        // to match.
        Transform[] p = [k.Body, torso, neck, armL, armR, legL, legR];
        var a = k.Animator();
        // A repeating clip. Its last key is the same as its first, so the loop closes without a
        // jump; edit the two together.
        a.AddState("Idle", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(14), E(-8, 0, 8), E(72, 0, 6), E(78, 0, -6), E(0), E(0))
            .KeyEuler(1.2f, E(0), E(18, 0, 3), E(-4, 0, 12), E(66, 0, 10), E(74, 0, -2), E(0), E(0))
            .KeyEuler(2.4f, E(0), E(14), E(-8, 0, 8), E(72, 0, 6), E(78, 0, -6), E(0), E(0)));
        // The middle key swaps the sides: the left leg goes from 28 to -24 as the right goes from
        // -24 to 28. One pass of the clip is therefore two steps in 1 second.
        a.AddState("Walk", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(16, 0, 4), E(-6, 0, 10), E(70, 0, 6), E(88, 0, -6), E(28), E(-24))
            .KeyEuler(0.5f, E(0), E(16, 0, -4), E(-6, 0, 6), E(88, 0, 6), E(70, 0, -6), E(-24), E(28))
            .KeyEuler(1f, E(0), E(16, 0, 4), E(-6, 0, 10), E(70, 0, 6), E(88, 0, -6), E(28), E(-24)));
        // Plays once, from and back to nearly the Idle pose, so the short blends in and out stay
        // small. The arms go up to about 150 by 0.25 and are down to about 45 by 0.45, the stretch
        // in which the blow is seen to fall.
        a.AddState("Attack", new PoseClip(false, p)
            .KeyEuler(0f, E(0), E(15), E(-6), E(75), E(80), E(0), E(0))
            .KeyEuler(0.25f, E(0), E(0), E(-14), E(150, 0, 10), E(155, 0, -10), E(-8), E(8))
            .KeyEuler(0.45f, E(0), E(32), E(4), E(45, 0, -6), E(40, 0, 6), E(10), E(-10))
            .KeyEuler(0.75f, E(0), E(15), E(-6), E(75), E(80), E(0), E(0)));
        // Knocked onto its back: the knees give, then the whole body goes down.
        a.AddState("Dead", new PoseClip(false, p)
            .At(0f, p, 0f, E(0), E(15), E(-6), E(72), E(78), E(0), E(0))
            .At(0.3f, p, -0.05f, E(18), E(-14), E(-18), E(40), E(30), E(14), E(-6))
            .At(0.9f, p, 0.14f, E(88), E(-10), E(-20, 30), E(170, 0, 30), E(150, 0, -40), E(8), E(-14)));
        // Must follow the AddState calls, as its transitions name the states added above.
        Common(a);
        k.Model.Set(torso, neck, armL, armR, legL, legR, head, a);
        // Written by hand and not worked out from the pivots, so a change to the body's
        // proportions calls for a look at this number as well.
        return 1.6f;
    }

    // ---- the runner: thin, long-limbed, bent forward ----

    private static float Runner(Kit k)
    {
        // Thigh and shin are 0.48 + 0.5 = 0.98 long, the height of the hips.
        var hips = k.Pivot("Hips", k.Body, new Vector3(0f, 0.98f, 0f));
        var torso = k.Pivot("Torso", hips, Vector3.Zero);
        k.Torso("TorsoMesh", torso, new Vector3(0f, 0.28f, 0f), new Vector3(0.34f, 0.56f, 0.2f), k.Cloth);
        // A torn shirt tail flapping at its back, and bare ribs at one side.
        k.Decor("Rag", torso, new Vector3(0.05f, 0.02f, 0.11f), new Vector3(0.24f, 0.32f, 0.02f), k.Cloth, euler: E(-12, 0, 8));
        // Reaches x = -0.18 and z = -0.12 where the shirt ends at -0.17 and -0.1, so the skin
        // comes through at the front and side. If the torso grows by a little more than that, the
        // ribs vanish inside it.
        k.Decor("Ribs", torso, new Vector3(-0.12f, 0.3f, -0.06f), new Vector3(0.12f, 0.22f, 0.12f), k.Skin);
        var neck = k.Pivot("Neck", torso, new Vector3(0f, 0.57f, -0.03f));
        var head = k.Head(neck, new Vector3(0f, 0.12f, -0.04f), new Vector3(0.2f, 0.25f, 0.23f), k.Skin);
        // Fixed to the neck without a pivot, so the runner's clips have no angle for it; the
        // spitter's jaw does have one.
        k.Decor("Jaw", neck, new Vector3(0f, -0.01f, -0.09f), new Vector3(0.15f, 0.06f, 0.12f), k.Dark);
        ZombieModel.Eye(neck, new Vector3(-0.05f, 0.15f, -0.16f), k.Root.Layer);
        ZombieModel.Eye(neck, new Vector3(0.05f, 0.15f, -0.16f), k.Root.Layer);
        // The numbers are the upper arm's length and width, then the forearm's. The elbow gets its
        // own pivot, which the walker's one-piece arms lack.
        var (armL, foreL) = Arm(k, "L", torso, new Vector3(-0.22f, 0.52f, 0f), 0.34f, 0.09f, 0.4f, 0.08f, k.Skin);
        var (armR, foreR) = Arm(k, "R", torso, new Vector3(0.22f, 0.52f, 0f), 0.34f, 0.09f, 0.4f, 0.08f, k.Skin);
        var (legL, shinL) = Leg(k, "L", hips, -0.1f, 0.48f, 0.12f, 0.5f, 0.1f, k.Dark);
        var (legR, shinR) = Leg(k, "R", hips, 0.1f, 0.48f, 0.12f, 0.5f, 0.1f, k.Dark);

        // Body, torso, head, upper arms, forearms, thighs, shins.
        Transform[] p = [k.Body, torso, neck, armL, armR, foreL, foreR, legL, legR, shinL, shinR];
        var a = k.Animator();
        // The neck's 28 nearly cancels the torso's -32, leaving the face at about -4, so it looks
        // ahead while its back is bent. A deeper bend needs the neck raised by as much.
        a.AddState("Idle", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-32), E(28), E(-8, 0, -14), E(-4, 0, 14), E(80), E(75), E(22), E(10), E(-30), E(-20))
            .KeyEuler(0.8f, E(0), E(-35, 0, 3), E(32, 8), E(-2, 0, -16), E(-10, 0, 12), E(90), E(70), E(22), E(10), E(-30), E(-20))
            .KeyEuler(1.6f, E(0), E(-32), E(28), E(-8, 0, -14), E(-4, 0, 14), E(80), E(75), E(22), E(10), E(-30), E(-20)));
        // Arms swing against the legs: at time 0 the left arm is back at -30 while the left leg is
        // forward at 35. Half a cycle later, at 0.45, the two sides trade angles.
        a.AddState("Walk", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-30, 0, 4), E(25), E(-30, 0, -10), E(25, 0, 10), E(70), E(80), E(35), E(-20), E(-20), E(-50))
            .KeyEuler(0.45f, E(0), E(-30, 0, -4), E(25), E(25, 0, -10), E(-30, 0, 10), E(80), E(70), E(-20), E(35), E(-50), E(-20))
            .KeyEuler(0.9f, E(0), E(-30, 0, 4), E(25), E(-30, 0, -10), E(25, 0, 10), E(70), E(80), E(35), E(-20), E(-20), E(-50)));
        // The sprint: bent hard forward, arms pumping, the back foot kicked up.
        a.AddState("Run", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-38, 0, 5), E(30), E(-55, 0, 8), E(60, 0, -8), E(80), E(95), E(55), E(-30), E(-25), E(-95))
            .KeyEuler(0.25f, E(0), E(-38, 0, -5), E(30), E(60, 0, 8), E(-55, 0, -8), E(95), E(80), E(-30), E(55), E(-95), E(-25))
            .KeyEuler(0.5f, E(0), E(-38, 0, 5), E(30), E(-55, 0, 8), E(60, 0, -8), E(80), E(95), E(55), E(-30), E(-25), E(-95)));
        // A lunge with both claws.
        a.AddState("Attack", new PoseClip(false, p)
            .KeyEuler(0f, E(0), E(-32), E(28), E(-8, 0, -14), E(-4, 0, 14), E(80), E(75), E(22), E(10), E(-30), E(-20))
            .KeyEuler(0.18f, E(0), E(-5), E(10), E(160, 0, 15), E(165, 0, -15), E(40), E(40), E(20), E(-15), E(-20), E(-30))
            .KeyEuler(0.3f, E(0), E(-45), E(35), E(40, 0, -10), E(35, 0, 10), E(10), E(10), E(35), E(-20), E(-15), E(-40))
            .KeyEuler(0.55f, E(0), E(-32), E(28), E(-8, 0, -14), E(-4, 0, 14), E(80), E(75), E(22), E(10), E(-30), E(-20)));
        // Carried on by its own speed: the knees fold and it goes down on its face.
        a.AddState("Dead", new PoseClip(false, p)
            .At(0f, p, 0f, E(0), E(-32), E(28), E(-8), E(-4), E(80), E(75), E(22), E(10), E(-30), E(-20))
            .At(0.25f, p, -0.15f, E(-15), E(-40), E(30), E(40), E(30), E(20), E(20), E(40), E(30), E(-70), E(-60))
            .At(0.8f, p, 0.17f, E(-86), E(-8), E(35, 25), E(150, 0, 30), E(120, 0, -40), E(30), E(50), E(10), E(-5), E(-30), E(-10)));
        // Run is already in place here, so Common also links it to Idle. The two links between
        // Walk and Run are particular to the runner and are added below.
        Common(a);
        // Starting at 4.5 and stopping below 4 leaves a gap, so a speed that wavers does not flip
        // between the clips: at 4.2 a walking runner keeps walking and a running one keeps
        // running.
        a.AddTransition("Walk", "Run", 0.15f).WhenGreater("Speed", 4.5f);
        a.AddTransition("Run", "Walk", 0.2f).WhenLess("Speed", 4f);
        k.Model.StridePace = 2f;
        // The arms and legs passed are the shoulder and hip pivots. The forearms and shins stay
        // out of this call and get their angles from the clips.
        k.Model.Set(torso, neck, armL, armR, legL, legR, head, a);
        return 1.68f;
    }

    // ---- the brute: a barrel in a riot vest ----

    private static float Brute(Kit k)
    {
        // Short legs under a large trunk: 0.42 + 0.4 = 0.82, the height of the hips.
        var hips = k.Pivot("Hips", k.Body, new Vector3(0f, 0.82f, 0f));
        var torso = k.Pivot("Torso", hips, Vector3.Zero);
        // The front face lies at z = -0.28. The vest band below is centred at -0.285 and 0.02
        // thick, so it stands out by 0.015; a deeper chest would swallow it.
        k.Torso("TorsoMesh", torso, new Vector3(0f, 0.42f, 0f), new Vector3(0.86f, 0.8f, 0.56f), k.Cloth);
        // The vest's lighter band across the chest and its collar; the bare shoulders bulge over it.
        k.Decor("VestBand", torso, new Vector3(0f, 0.5f, -0.285f), new Vector3(0.7f, 0.12f, 0.02f), ZombieModel.MaterialFor(new Color(0.62f, 0.6f, 0.5f)));
        // Each ball reaches 0.32 + 0.22 = 0.54 to the side, past the chest's 0.43, and up to 0.98,
        // past its top at 0.82. They hang from the torso, so raising an arm does not move them.
        k.Decor("ShoulderL", torso, new Vector3(-0.32f, 0.8f, 0.03f), new Vector3(0.44f, 0.36f, 0.52f), k.Skin, PrimitiveType.Sphere);
        k.Decor("ShoulderR", torso, new Vector3(0.32f, 0.8f, 0.03f), new Vector3(0.44f, 0.36f, 0.52f), k.Skin, PrimitiveType.Sphere);
        // Set below the top of the chest (0.74 against 0.82) and well forward, so the lower part
        // of the head sits down between the shoulders.
        var neck = k.Pivot("Neck", torso, new Vector3(0f, 0.74f, -0.2f));
        var head = k.Head(neck, new Vector3(0f, 0.1f, -0.08f), new Vector3(0.28f, 0.3f, 0.3f), k.Skin);
        k.Decor("Brow", neck, new Vector3(0f, 0.17f, -0.23f), new Vector3(0.3f, 0.06f, 0.05f), k.Skin);
        ZombieModel.Eye(neck, new Vector3(-0.07f, 0.12f, -0.235f), k.Root.Layer);
        ZombieModel.Eye(neck, new Vector3(0.07f, 0.12f, -0.235f), k.Root.Layer);
        var (armL, foreL) = Arm(k, "L", torso, new Vector3(-0.58f, 0.7f, 0f), 0.58f, 0.26f, 0.56f, 0.3f, k.Skin);
        var (armR, foreR) = Arm(k, "R", torso, new Vector3(0.58f, 0.7f, 0f), 0.58f, 0.26f, 0.56f, 0.3f, k.Skin);
        // Hangs from the elbow pivot, so it follows the forearm's bend. Its top is at -0.49 and
        // the forearm ends at -0.56, and that overlap hides the seam at the wrist.
        k.Decor("FistL", foreL, new Vector3(0f, -0.64f, 0f), new Vector3(0.34f, 0.3f, 0.34f), k.Skin);
        k.Decor("FistR", foreR, new Vector3(0f, -0.64f, 0f), new Vector3(0.34f, 0.3f, 0.34f), k.Skin);
        var (legL, shinL) = Leg(k, "L", hips, -0.24f, 0.42f, 0.3f, 0.4f, 0.27f, k.Dark);
        var (legR, shinR) = Leg(k, "R", hips, 0.24f, 0.42f, 0.3f, 0.4f, 0.27f, k.Dark);

        // Same order as the runner's: body, torso, head, upper arms, forearms, thighs, shins, so
        // eleven angles to a key.
        Transform[] p = [k.Body, torso, neck, armL, armR, foreL, foreR, legL, legR, shinL, shinR];
        var a = k.Animator();
        // The right side mirrors the left in the sign of Z: 8 on one arm and -8 on the other both
        // hold the arms out from the wide trunk.
        a.AddState("Idle", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-18), E(14), E(8, 0, 8), E(10, 0, -8), E(12), E(10), E(5), E(-3), E(-8), E(-5))
            .KeyEuler(1.2f, E(0), E(-21, 0, 2), E(17), E(10, 0, 11), E(12, 0, -11), E(16), E(14), E(5), E(-3), E(-8), E(-5))
            .KeyEuler(2.4f, E(0), E(-18), E(14), E(8, 0, 8), E(10, 0, -8), E(12), E(10), E(5), E(-3), E(-8), E(-5)));
        // A heavy stomp, the shoulders rolling with each step.
        a.AddState("Walk", new PoseClip(true, p)
            .KeyEuler(0f, E(0, 0, 4), E(-20, 8), E(14), E(-18, 0, 10), E(22, 0, -10), E(15), E(20), E(22), E(-16), E(-12), E(-30))
            .KeyEuler(0.7f, E(0, 0, -4), E(-20, -8), E(14), E(22, 0, 10), E(-18, 0, -10), E(20), E(15), E(-16), E(22), E(-30), E(-12))
            .KeyEuler(1.4f, E(0, 0, 4), E(-20, 8), E(14), E(-18, 0, 10), E(22, 0, -10), E(15), E(20), E(22), E(-16), E(-12), E(-30)));
        // Both fists raised high and held, then brought down: the blow lands at the end of the wind-up.
        a.AddState("Attack", new PoseClip(false, p)
            .KeyEuler(0f, E(0), E(-18), E(14), E(8), E(10), E(12), E(10), E(5), E(-3), E(-8), E(-5))
            .KeyEuler(0.45f, E(0), E(12), E(-5), E(175, 0, -20), E(175, 0, 20), E(40), E(40), E(10), E(-10), E(-8), E(-8))
            .KeyEuler(0.65f, E(0), E(14), E(-5), E(178, 0, -18), E(178, 0, 18), E(42), E(42), E(10), E(-10), E(-8), E(-8))
            .KeyEuler(0.8f, E(0), E(-38), E(30), E(55, 0, -8), E(55, 0, 8), E(5), E(5), E(30), E(-10), E(-25), E(-8))
            .KeyEuler(1.3f, E(0), E(-18), E(14), E(8), E(10), E(12), E(10), E(5), E(-3), E(-8), E(-5)));
        // Down on its knees, then forward onto its face.
        a.AddState("Dead", new PoseClip(false, p)
            .At(0f, p, 0f, E(0), E(-18), E(14), E(8), E(10), E(12), E(10), E(5), E(-3), E(-8), E(-5))
            .At(0.35f, p, -0.2f, E(-10), E(-30), E(20), E(20), E(20), E(20), E(20), E(60), E(55), E(-90), E(-85))
            .At(1f, p, 0.3f, E(-84), E(0), E(30, 20), E(0, 0, -70), E(10, 0, 60), E(10), E(10), E(0), E(0), E(-10), E(-10)));
        Common(a);
        k.Model.StridePace = 1f;
        k.Model.Set(torso, neck, armL, armR, legL, legR, head, a);
        return 1.7f;
    }

    // ---- the spitter: hunched over a glowing sac ----

    private static float Spitter(Kit k)
    {
        var hips = k.Pivot("Hips", k.Body, new Vector3(0f, 0.88f, 0f));
        var torso = k.Pivot("Torso", hips, Vector3.Zero);
        k.Torso("TorsoMesh", torso, new Vector3(0f, 0.26f, 0.02f), new Vector3(0.34f, 0.52f, 0.22f), k.Cloth);
        // Its own sac, so its glow can swell before a spit without lighting every spitter's.
        var sac = new Material(SacGlow) { Name = "spitter sac", Emission = new Color(0.1f, 0.16f, 0.01f) };
        // Bulges forward to z = -0.32, well past the chest's front at -0.09. Built as a torso
        // zone, it takes hits as well as showing the glow.
        k.Torso("Sac", torso, new Vector3(0f, 0.16f, -0.14f), new Vector3(0.44f, 0.48f, 0.36f), sac, PrimitiveType.Sphere);
        k.Decor("Hump", torso, new Vector3(0f, 0.46f, 0.1f), new Vector3(0.26f, 0.2f, 0.2f), k.Skin, PrimitiveType.Sphere);
        var neck = k.Pivot("Neck", torso, new Vector3(0f, 0.5f, -0.04f));
        var head = k.Head(neck, new Vector3(0f, 0.1f, -0.06f), new Vector3(0.22f, 0.2f, 0.27f), k.Skin);
        // A pivot of its own, so the clips can turn the jaw apart from the head. It holds the
        // fourth place in the pose array, which pushes the arms and legs back by one: the
        // spitter's keys have twelve angles where the runner's have eleven.
        var jaw = k.Pivot("Jaw", neck, new Vector3(0f, 0.02f, -0.02f));
        k.Decor("JawMesh", jaw, new Vector3(0f, -0.03f, -0.09f), new Vector3(0.19f, 0.06f, 0.2f), k.Skin);
        // Hangs from the neck and not from the jaw, so it stays put in the head while the jaw
        // turns.
        k.Decor("Mouth", neck, new Vector3(0f, 0.01f, -0.12f), new Vector3(0.14f, 0.05f, 0.12f), Drool);
        ZombieModel.Eye(neck, new Vector3(-0.05f, 0.14f, -0.195f), k.Root.Layer);
        ZombieModel.Eye(neck, new Vector3(0.05f, 0.14f, -0.195f), k.Root.Layer);
        var (armL, foreL) = Arm(k, "L", torso, new Vector3(-0.21f, 0.44f, 0f), 0.32f, 0.08f, 0.34f, 0.07f, k.Skin);
        var (armR, foreR) = Arm(k, "R", torso, new Vector3(0.21f, 0.44f, 0f), 0.32f, 0.08f, 0.34f, 0.07f, k.Skin);
        var (legL, shinL) = Leg(k, "L", hips, -0.1f, 0.45f, 0.11f, 0.44f, 0.1f, k.Dark);
        var (legR, shinR) = Leg(k, "R", hips, 0.1f, 0.45f, 0.11f, 0.44f, 0.1f, k.Dark);

        // Body, torso, head, jaw, upper arms, forearms, thighs, shins.
        Transform[] p = [k.Body, torso, neck, jaw, armL, armR, foreL, foreR, legL, legR, shinL, shinR];
        var a = k.Animator();
        // Idle breathes by moving torso and neck against each other: the torso goes from -32 to
        // -36 as the neck goes from 28 to 32, so the face keeps its tilt of -4.
        a.AddState("Idle", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-32), E(28), E(8), E(10, 0, 12), E(10, 0, -12), E(20), E(20), E(14), E(8), E(-18), E(-12))
            .KeyEuler(1f, E(0), E(-36), E(32, 0, 5), E(14), E(12, 0, 14), E(8, 0, -10), E(25), E(15), E(14), E(8), E(-18), E(-12))
            .KeyEuler(2f, E(0), E(-32), E(28), E(8), E(10, 0, 12), E(10, 0, -12), E(20), E(20), E(14), E(8), E(-18), E(-12)));
        // A dragging limp.
        a.AddState("Walk", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-30, 0, 6), E(25), E(10), E(-10), E(25), E(25), E(30), E(25), E(-18), E(-15), E(-35))
            .KeyEuler(0.55f, E(0), E(-30, 0, -2), E(25), E(10), E(20), E(-8), E(25), E(30), E(-18), E(20), E(-30), E(-10))
            .KeyEuler(1.1f, E(0), E(-30, 0, 6), E(25), E(10), E(-10), E(25), E(25), E(30), E(25), E(-18), E(-15), E(-35)));
        // Rears back with the jaw dropping, holds, then throws its head forward: the glob leaves at the end of the wind-up.
        a.AddState("Spit", new PoseClip(false, p)
            .KeyEuler(0f, E(0), E(-32), E(28), E(8), E(10), E(10), E(20), E(20), E(14), E(8), E(-18), E(-12))
            .KeyEuler(0.55f, E(0), E(0), E(45), E(35), E(-30, 0, 20), E(-30, 0, -20), E(30), E(30), E(10), E(-5), E(-10), E(-20))
            .KeyEuler(0.68f, E(0), E(2), E(48), E(38), E(-32, 0, 22), E(-32, 0, -22), E(30), E(30), E(10), E(-5), E(-10), E(-20))
            .KeyEuler(0.8f, E(0), E(-48), E(-5), E(45), E(10, 0, 25), E(10, 0, -25), E(20), E(20), E(25), E(-10), E(-20), E(-25))
            .KeyEuler(1.2f, E(0), E(-32), E(28), E(8), E(10, 0, 12), E(10, 0, -12), E(20), E(20), E(14), E(8), E(-18), E(-12)));
        // The close blow, apart from Spit: the right arm alone goes up to 150 while the torso
        // turns to -20, then the torso comes round to 15 as the arm drops to 30, a one-handed
        // swipe.
        a.AddState("Attack", new PoseClip(false, p)
            .KeyEuler(0f, E(0), E(-32), E(28), E(8), E(10), E(10), E(20), E(20), E(14), E(8), E(-18), E(-12))
            .KeyEuler(0.3f, E(0), E(-15, -20), E(20), E(20), E(10), E(150, 0, -10), E(20), E(30), E(14), E(8), E(-18), E(-12))
            .KeyEuler(0.45f, E(0), E(-40, 15), E(30), E(25), E(10), E(30), E(20), E(10), E(20), E(0), E(-25), E(-12))
            .KeyEuler(0.8f, E(0), E(-32), E(28), E(8), E(10), E(10), E(20), E(20), E(14), E(8), E(-18), E(-12)));
        // Folds up and rolls onto its side.
        a.AddState("Dead", new PoseClip(false, p)
            .At(0f, p, 0f, E(0), E(-32), E(28), E(8), E(10), E(10), E(20), E(20), E(14), E(8), E(-18), E(-12))
            .At(0.3f, p, -0.1f, E(-10, 0, 20), E(-40), E(20), E(30), E(30), E(20), E(30), E(30), E(40), E(35), E(-60), E(-55))
            .At(0.9f, p, 0.2f, E(0, 0, 84), E(-25), E(20), E(40), E(60, 0, 20), E(70, 0, -10), E(40), E(50), E(40), E(30), E(-60), E(-50)));
        // Finds Spit among the states and adds its way back to Idle. Nothing here leads into Spit,
        // so it has to be started by name from outside.
        Common(a);
        k.Model.StridePace = 1.1f;
        // The sac's material goes along as well, which gives the model the very instance this body
        // wears.
        k.Model.Set(torso, neck, armL, armR, legL, legR, head, a, sac);
        return 1.52f;
    }

    // ---- the boss: the butcher ----

    private static float Boss(Kit k)
    {
        var leather = ZombieModel.MaterialFor(Leather);
        var apron = ZombieModel.MaterialFor(Apron);
        var blood = ZombieModel.MaterialFor(Blood);
        // For the hook. The cleaver has the same colour but a material of its own, because the
        // blade is handed to the model and the hook is not.
        var steel = ZombieModel.MaterialFor(Steel);
        // The blade and the eyes are the boss's own: they flash as the cleaver is drawn back.
        var blade = new Material(Steel) { Name = "cleaver", Emission = new Color(0.12f, 0.1f, 0.1f) };
        var eyes = new Material(RedEyes.Color) { Name = "boss eyes", Unlit = true, Emission = new Color(0.9f, 0.12f, 0.04f) };

        var hips = k.Pivot("Hips", k.Body, new Vector3(0f, 1.15f, 0f));
        var torso = k.Pivot("Torso", hips, Vector3.Zero);
        // Chest and belly overlap: the chest box starts at 0.52 and the belly's ball goes up to
        // 0.75, so no gap opens between them. Both belong to the torso and both take hits.
        k.Torso("TorsoMesh", torso, new Vector3(0f, 0.8f, 0f), new Vector3(0.98f, 0.56f, 0.62f), k.Skin);
        k.Torso("Belly", torso, new Vector3(0f, 0.3f, -0.1f), new Vector3(1f, 0.9f, 0.82f), k.Skin, PrimitiveType.Sphere);
        // The layers stack by small steps in z: the belly ends at -0.51, the apron's face is at
        // -0.555 and the stains' at -0.57. Any change to the belly's depth has to be carried
        // through all of them, or the cloth sinks into the skin.
        k.Decor("Apron", torso, new Vector3(0f, 0.22f, -0.53f), new Vector3(0.78f, 1.1f, 0.05f), apron);
        k.Decor("Stain", torso, new Vector3(0.12f, 0.32f, -0.56f), new Vector3(0.36f, 0.3f, 0.02f), blood);
        k.Decor("Smear", torso, new Vector3(-0.2f, -0.05f, -0.56f), new Vector3(0.16f, 0.4f, 0.02f), blood);
        k.Decor("StrapL", torso, new Vector3(-0.28f, 0.86f, -0.33f), new Vector3(0.06f, 0.5f, 0.04f), apron, euler: E(-20, 0, -10));
        k.Decor("StrapR", torso, new Vector3(0.28f, 0.86f, -0.33f), new Vector3(0.06f, 0.5f, 0.04f), apron, euler: E(-20, 0, 10));
        var neck = k.Pivot("Neck", torso, new Vector3(0f, 1.1f, -0.04f));
        var head = k.Head(neck, new Vector3(0f, 0.22f, -0.02f), new Vector3(0.44f, 0.48f, 0.46f), leather);
        k.Decor("HoodTip", neck, new Vector3(0f, 0.5f, 0.04f), new Vector3(0.2f, 0.14f, 0.22f), leather);
        // Passes a size and a material where the other kinds leave both out; both eyes share the
        // one instance, so they light up together.
        ZombieModel.Eye(neck, new Vector3(-0.09f, 0.26f, -0.255f), k.Root.Layer, new Vector3(0.09f, 0.04f, 0.02f), eyes);
        ZombieModel.Eye(neck, new Vector3(0.09f, 0.26f, -0.255f), k.Root.Layer, new Vector3(0.09f, 0.04f, 0.02f), eyes);
        var (armL, foreL) = Arm(k, "L", torso, new Vector3(-0.66f, 0.98f, 0f), 0.64f, 0.3f, 0.56f, 0.28f, k.Skin);
        var (armR, foreR) = Arm(k, "R", torso, new Vector3(0.66f, 0.98f, 0f), 0.64f, 0.3f, 0.56f, 0.28f, k.Skin);
        k.Decor("HandR", foreR, new Vector3(0f, -0.6f, 0f), new Vector3(0.26f, 0.22f, 0.26f), k.Skin);
        // The cleaver sticks out forward from the fist; raised overhead it points back behind the head.
        k.Decor("Handle", foreR, new Vector3(0f, -0.64f, -0.16f), new Vector3(0.07f, 0.07f, 0.32f), leather);
        // Runs from z = -0.27 to -0.89 and the handle ends at -0.32, so the two overlap by 0.05
        // and read as one tool. Both hang from the right elbow pivot and swing with the forearm.
        k.Decor("Cleaver", foreR, new Vector3(0f, -0.52f, -0.58f), new Vector3(0.04f, 0.5f, 0.62f), blade);
        // Three boxes make a J: this shank down to -0.79, the bend going forward at -0.8, and the
        // tip rising again from -0.82 to -0.66. They share the left elbow pivot, so the hook turns
        // in one piece.
        k.Decor("Hook", foreL, new Vector3(0f, -0.66f, 0f), new Vector3(0.06f, 0.26f, 0.06f), steel);
        k.Decor("HookBend", foreL, new Vector3(0f, -0.8f, -0.07f), new Vector3(0.06f, 0.06f, 0.2f), steel);
        k.Decor("HookTip", foreL, new Vector3(0f, -0.74f, -0.16f), new Vector3(0.06f, 0.16f, 0.06f), steel);
        var (legL, shinL) = Leg(k, "L", hips, -0.3f, 0.6f, 0.38f, 0.56f, 0.34f, k.Dark);
        var (legR, shinR) = Leg(k, "R", hips, 0.3f, 0.6f, 0.38f, 0.56f, 0.34f, k.Dark);
        // On the shin's pivot and set forward by 0.07, so the toe sticks out to z = -0.32 and the
        // heel to 0.18. With no ankle joint, the boot tilts with the shin.
        k.Decor("BootL", shinL, new Vector3(0f, -0.54f, -0.07f), new Vector3(0.38f, 0.13f, 0.5f), leather);
        k.Decor("BootR", shinR, new Vector3(0f, -0.54f, -0.07f), new Vector3(0.38f, 0.13f, 0.5f), leather);

        // The cleaver arm is the right one, so in the keys below its shoulder is the fifth angle
        // and its elbow the seventh.
        Transform[] p = [k.Body, torso, neck, armL, armR, foreL, foreR, legL, legR, shinL, shinR];
        var a = k.Animator();
        // The two arms differ on purpose of the load: the right shoulder stands at 25 and the left
        // at 12, which holds the cleaver out in front.
        a.AddState("Idle", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-6), E(6), E(12, 0, 8), E(25, 0, -6), E(15), E(20), E(2), E(-2), E(0), E(0))
            .KeyEuler(1.3f, E(0), E(-9, 0, 2), E(9), E(14, 0, 10), E(28, 0, -8), E(18), E(22), E(2), E(-2), E(0), E(0))
            .KeyEuler(2.6f, E(0), E(-6), E(6), E(12, 0, 8), E(25, 0, -6), E(15), E(20), E(2), E(-2), E(0), E(0)));
        // The left arm swings between -15 and 25, but the right moves between 30 and 10 and so
        // stays in front of the body with the cleaver. The body's roll of 3 and the torso's turn
        // of 10 change sides with each step.
        a.AddState("Walk", new PoseClip(true, p)
            .KeyEuler(0f, E(0, 0, 3), E(-10, 10), E(8), E(-15, 0, 8), E(30, 0, -8), E(20), E(25), E(20), E(-14), E(-10), E(-28))
            .KeyEuler(0.75f, E(0, 0, -3), E(-10, -10), E(8), E(25, 0, 8), E(10, 0, -8), E(20), E(25), E(-14), E(20), E(-28), E(-10))
            .KeyEuler(1.5f, E(0, 0, 3), E(-10, 10), E(8), E(-15, 0, 8), E(30, 0, -8), E(20), E(25), E(20), E(-14), E(-10), E(-28)));
        // The tell of the heavy blow: the cleaver drawn back out to the side at shoulder height, where a player face to
        // face with it sees it, held there with the blade and the eyes flaring; then swept across.
        a.AddState("Attack", new PoseClip(false, p)
            .KeyEuler(0f, E(0), E(-6), E(6), E(12), E(25), E(15), E(20), E(2), E(-2), E(0), E(0))
            .KeyEuler(0.35f, E(0), E(6, 30), E(-4, -20), E(60, 0, 25), E(20, 0, 95), E(30), E(25), E(14), E(-14), E(-6), E(-12))
            .KeyEuler(0.9f, E(0), E(8, 36), E(-6, -24), E(62, 0, 27), E(22, 0, 100), E(32), E(28), E(14), E(-14), E(-6), E(-12))
            .KeyEuler(1.05f, E(0), E(-20, -35), E(14, 20), E(15, 0, 20), E(85, 0, -25), E(20), E(5), E(26), E(-18), E(-20), E(0))
            .KeyEuler(1.6f, E(0), E(-6), E(6), E(12, 0, 8), E(25, 0, -6), E(15), E(20), E(2), E(-2), E(0), E(0)));
        // The tell of the charge: head down like a bull, arms swept back, a stamp and a scrape of one foot.
        var brace = new PoseClip(false, p)
            .At(0f, p, 0f, E(0), E(-6), E(6), E(12), E(25), E(15), E(20), E(2), E(-2), E(0), E(0))
            .At(0.3f, p, -0.1f, E(0), E(-38), E(-15), E(-30, 0, 35), E(-35, 0, -35), E(40), E(40), E(35), E(-25), E(-45), E(-20))
            .At(0.5f, p, -0.1f, E(0), E(-40), E(-15), E(-32, 0, 35), E(-37, 0, -35), E(40), E(40), E(35), E(-5), E(-45), E(-50))
            .At(0.7f, p, -0.1f, E(0), E(-38), E(-15), E(-30, 0, 35), E(-35, 0, -35), E(40), E(40), E(35), E(-30), E(-45), E(-15))
            .At(0.9f, p, -0.1f, E(0), E(-40), E(-15), E(-30, 0, 35), E(-35, 0, -35), E(40), E(40), E(35), E(-25), E(-45), E(-20));
        // The left leg holds its angles from 0.3 on and the right one does the scraping. With the
        // body 0.1 lower the hips are at 1.05, and the bent left leg reaches 0.6 cos 35 + 0.56 cos
        // 10, about 1.04, so the lowering and the bend have to be changed together.
        a.AddState("Brace", brace);
        // Repeats in 0.44 seconds for as long as the state lasts. The torso's -42 and the neck's
        // -8 add up, keeping the head down, where in other gaits the neck makes up for the lean.
        a.AddState("Charge", new PoseClip(true, p)
            .KeyEuler(0f, E(0), E(-42, 0, 4), E(-8), E(-40, 0, 30), E(-20, 0, -30), E(50), E(60), E(50), E(-30), E(-30), E(-90))
            .KeyEuler(0.22f, E(0), E(-42, 0, -4), E(-8), E(-25, 0, 30), E(-35, 0, -30), E(50), E(60), E(-30), E(50), E(-90), E(-30))
            .KeyEuler(0.44f, E(0), E(-42, 0, 4), E(-8), E(-40, 0, 30), E(-20, 0, -30), E(50), E(60), E(50), E(-30), E(-30), E(-90)));
        // Winded after a charge: doubled over, heaving.
        a.AddState("Recover", new PoseClip(true, p)
            .At(0f, p, -0.08f, E(0), E(-45), E(10), E(35, 0, 10), E(35, 0, -10), E(10), E(10), E(25), E(25), E(-30), E(-30))
            .At(0.6f, p, -0.08f, E(0), E(-52), E(14), E(38, 0, 12), E(38, 0, -12), E(12), E(12), E(25), E(25), E(-30), E(-30))
            .At(1.2f, p, -0.08f, E(0), E(-45), E(10), E(35, 0, 10), E(35, 0, -10), E(10), E(10), E(25), E(25), E(-30), E(-30)));
        // The knees buckle and the whole weight goes over backwards.
        a.AddState("Dead", new PoseClip(false, p)
            .At(0f, p, 0f, E(0), E(-6), E(6), E(12), E(25), E(15), E(20), E(2), E(-2), E(0), E(0))
            .At(0.4f, p, -0.1f, E(15), E(20), E(-10), E(110), E(120), E(20), E(20), E(20), E(20), E(-40), E(-40))
            .At(1.1f, p, 0.34f, E(86), E(-5), E(-20, 0, 10), E(0, 0, -70), E(0, 0, 75), E(20), E(0, -90, 0), E(10), E(25), E(-10), E(-20)));
        // Gives Brace, Charge and Recover no links of their own. Apart from the any-state moves to
        // Attack and Dead, stepping through them in order is left to whoever drives the boss.
        Common(a);
        // Blade and eyes are the instances made above, so the model can change their glow without
        // touching another boss.
        k.Model.Set(torso, neck, armL, armR, legL, legR, head, a, blade, eyes);
        return 2.5f;
    }

    // ---- shared parts ----

    /// <summary>An upper arm on a shoulder pivot and a forearm on an elbow pivot, both taking hits as limbs.</summary>
    private static (Transform Upper, Transform Fore) Arm(Kit k, string side, Transform torso, Vector3 shoulder, float upper, float upperWidth, float fore, float foreWidth, Material m)
    {
        var arm = k.Pivot("Arm" + side, torso, shoulder);
        // Centred half its length below the shoulder, so the top end stays on the joint at any
        // angle.
        k.Limb("Arm" + side + "Mesh", arm, new Vector3(0f, -upper / 2f, 0f), new Vector3(upperWidth, upper, upperWidth), m);
        // A child of the upper arm, placed at its lower end, so a turn of the shoulder carries the
        // forearm along and the elbow's angle is added to it. Positive angles bend the elbow
        // forward.
        var elbow = k.Pivot("Forearm" + side, arm, new Vector3(0f, -upper, 0f));
        k.Limb("Forearm" + side + "Mesh", elbow, new Vector3(0f, -fore / 2f, 0f), new Vector3(foreWidth, fore, foreWidth), m);
        // Gives back the joints and not the meshes, since the joints are what the clips turn.
        return (arm, elbow);
    }

    /// <summary>A thigh on a hip pivot and a shin on a knee pivot.</summary>
    private static (Transform Thigh, Transform Shin) Leg(Kit k, string side, Transform hips, float x, float thigh, float thighWidth, float shin, float shinWidth, Material m)
    {
        var leg = k.Pivot("Leg" + side, hips, new Vector3(x, 0f, 0f));
        // Slightly deeper than wide: a thigh 0.3 wide comes out 0.324 deep.
        k.Limb("Leg" + side + "Mesh", leg, new Vector3(0f, -thigh / 2f, 0f), new Vector3(thighWidth, thigh, thighWidth * 1.08f), m);
        // A knee bends backward, so its angles are negative or zero. In the sprint the rear thigh
        // at -30 and its shin at -95 add to -125, which lifts the foot behind the runner, while
        // the front leg's 55 and -25 leave the shin reaching forward at 30.
        var knee = k.Pivot("Shin" + side, leg, new Vector3(0f, -thigh, 0f));
        k.Limb("Shin" + side + "Mesh", knee, new Vector3(0f, -shin / 2f, 0f), new Vector3(shinWidth, shin, shinWidth * 1.1f), m);
        return (leg, knee);
    }

    /// <summary>
    /// Links the states that all kinds share and those that some have, and sets the starting
    /// parameters. Idle, Walk, Attack and Dead must have been added before, and so must Spit or Run
    /// if the kind has them.
    /// </summary>
    private static void Common(Animator a)
    {
        // Starts above 0.15 and stops below 0.1, so a zombie creeping at 0.12 stays in the state
        // it is in and does not flicker between the two.
        a.AddTransition("Idle", "Walk", 0.2f).WhenGreater("Speed", 0.15f);
        a.AddTransition("Walk", "Idle", 0.25f).WhenLess("Speed", 0.1f);
        // Reachable from any state, so a death cuts short a blow, a spit or a charge. Nothing here
        // leads from Dead to Idle, so clearing the flag does not by itself stand a body up.
        a.AddAnyStateTransition("Dead", 0.15f).When("Dead");
        // The check on Dead keeps a trigger set around the moment of death from pulling the corpse
        // up into a swing.
        a.AddAnyStateTransition("Attack", 0.1f).WhenTrigger("Attack").When("Dead", false);
        // Has no condition, unlike the moves between Idle and Walk. A zombie that is still moving
        // passes through Idle and takes up Walk again by its Speed.
        a.AddTransition("Attack", "Idle", 0.15f);
        // Asks for the state first, because one kind has it and the rest would get a transition
        // from a state that does not exist.
        if (a.GetState("Spit") is not null) a.AddTransition("Spit", "Idle", 0.2f);
        // A way straight to rest for a runner that stops short, without going by Walk.
        if (a.GetState("Run") is not null) a.AddTransition("Run", "Idle", 0.2f).WhenLess("Speed", 0.1f);
        // Each parameter once now, so its first use in a fight makes nothing.
        a.SetTrigger("Attack");
        // Takes back the trigger set just above; left set, it would send a new zombie straight
        // into an attack.
        a.ResetTrigger("Attack");
        a.SetBool("Dead", false);
        a.SetFloat("Speed", 0f);
    }

    /// <summary>A key that also sets the body's height (a fall settles the body on the ground, a crouch lowers it); the other parts keep their places.</summary>
    private static PoseClip At(this PoseClip clip, float time, Transform[] parts, float bodyHeight, params Vector3[] euler)
    {
        // The angles must come in the order of the parts and in the same number, since rotation
        // and position are matched by index.
        var rotations = new Quaternion[euler.Length];
        for (var i = 0; i < euler.Length; i++) rotations[i] = Mathf.Euler(euler[i].X, euler[i].Y, euler[i].Z);
        var positions = new Vector3[parts.Length];
        // Reads where the pivots stand now, so the clips must be built before any animation moves
        // them. The neck of the walker, for one, keeps its offset of 0.68 above the torso in each
        // key.
        for (var i = 0; i < parts.Length; i++) positions[i] = parts[i].LocalPosition;
        // The body has to be first in the array. Zero is standing, a negative height a crouch. A
        // fallen body turns about its feet, so it needs lifting by roughly half its thickness: the
        // walker's chest is 0.26 deep and ends at 0.14, the brute's 0.56 deep and ends at 0.3.
        // Left at zero, half the corpse would lie under the ground.
        positions[0] = new Vector3(0f, bodyHeight, 0f);
        return clip.Key(time, rotations, positions);
    }

    /// <summary>
    /// Angles in degrees. Keeps the key tables short: E(14) is a plain forward or backward turn
    /// about X, and Y and Z are written where a part also twists or tilts sideways.
    /// </summary>
    private static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);
}
