/*
 * Turns a weapon kind and a colour into up to four meshes, a furniture colour and a muzzle point,
 * and keeps the result for the next request. For looks the pair up and calls Build on a miss;
 * Build has one method per kind draw boxes, bars, tubes and slabs into a fresh Sketch, then makes
 * a mesh of each part that received triangles. A kind's method has to call Frame before it adds a
 * shape, because the frame is baked into the vertices as they are added. It returns its muzzle in
 * the same unframed units, which Build then places. In those units Y is up, the barrel points
 * along -Z and the left side has negative X.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// Builds the held weapons from boxes and tubes, merged per material so a gun with its hands is four
/// draws. Built once per kind and colour: switching weapons or restarting a level reuses the meshes.
/// </summary>
internal static class ViewModelMeshes
{
    /// <summary>
    /// Read and written only under the lock in For. Entries are never removed, so the same set goes
    /// to all who ask for that pair; a caller that altered a mesh would alter it for the others
    /// too.
    /// </summary>
    private static readonly Dictionary<(WeaponModel, Color), ViewModelMeshSet> Cache = [];

    /// <summary>
    /// The skin, sleeve, lens and brass colours are baked into the vertices of GunLook.Tinted
    /// pieces, which lets differently coloured pieces share one mesh.
    /// </summary>
    private static readonly Color Skin = new(0.76f, 0.58f, 0.46f);
    private static readonly Color SkinShade = new(0.66f, 0.49f, 0.39f);
    private static readonly Color Glove = new(0.14f, 0.13f, 0.12f);
    private static readonly Color Sleeve = new(0.24f, 0.27f, 0.2f);
    /// <summary>
    /// Also used by RightHand for the dark creases between the fingers, so a change here shows on
    /// the hand as well as on the sleeve.
    /// </summary>
    private static readonly Color Cuff = new(0.18f, 0.2f, 0.15f);
    private static readonly Color Lens = new(0.25f, 0.45f, 0.62f);
    private static readonly Color Brass = new(0.78f, 0.62f, 0.3f);

    /// <summary>
    /// Wood, Polymer and Tan are not baked into vertices. Build returns one of them as the set's
    /// furniture colour, while the furniture pieces themselves hold only a grey shade.
    /// </summary>
    private static readonly Color Wood = new(0.42f, 0.26f, 0.13f);
    private static readonly Color Polymer = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Tan = new(0.42f, 0.37f, 0.27f);

    /// <summary>A 12-sided tube, the one every barrel, scope and grip is cut from.</summary>
    private static Mesh Tube12 => FPAssets.Get<Mesh>("fp/meshes/tube 12");

    /// <summary>
    /// The key has to stay the same as the one Tube12 asks for, or Sketch.Tube would look for a
    /// mesh that was registered under another name.
    /// </summary>
    internal static void AddTo(Assets assets) => assets.Add("fp/meshes/tube 12", static () => Primitives.Cylinder(12));

    /// <summary>
    /// The colour is part of the key, so one kind asked for in two colours gets two sets.
    /// </summary>
    public static ViewModelMeshSet For(WeaponModel kind, Color color)
    {
        // Held during the build as well as the lookup, so two callers asking for the same pair at
        // once cannot both build it. If Build throws, nothing is stored and the next call tries
        // again.
        lock (Cache)
        {
            if (!Cache.TryGetValue((kind, color), out var set)) Cache[(kind, color)] = set = Build(kind, color);
            return set;
        }
    }

    private static ViewModelMeshSet Build(WeaponModel kind, Color color)
    {
        var s = new Sketch();
        // Each arm does two jobs: it picks the furniture colour and, by calling the kind's method,
        // fills the sketch. The parts are therefore empty until this switch has run. Only the
        // pistol takes its furniture from the colour passed in, scaled by 0.55; a kind not listed
        // is drawn as the heavy gun.
        var (furniture, tip) = kind switch
        {
            WeaponModel.Pistol => (color.Scaled(0.55f), Pistol(s)),
            WeaponModel.SuppressedPistol => (Tan, SuppressedPistol(s)),
            WeaponModel.Revolver => (Wood, Revolver(s)),
            WeaponModel.Smg => (Polymer, Smg(s)),
            WeaponModel.Rifle => (Wood, Rifle(s)),
            WeaponModel.Shotgun => (Wood, Shotgun(s)),
            WeaponModel.Sniper => (Tan, Sniper(s)),
            _ => (Polymer, Heavy(s)),
        };
        var name = kind.ToString().ToLowerInvariant();
        // The index is the numeric GunLook value, the same one the Sketch methods use to choose a
        // part, so the two arrays must keep the same length and order.
        var meshes = new Mesh?[4];
        // A look that received no triangles leaves null in its slot instead of an empty mesh, so
        // users of the set have to allow for null.
        for (var i = 0; i < meshes.Length; i++)
            if (s.Parts[i].TriangleCount > 0) meshes[i] = s.Parts[i].Build($"{name} {(GunLook)i}");
        // The tip goes through the same frame as the vertices, otherwise it would sit off the
        // barrel on scaled guns. The SMG's (0, 0.02, -0.35) becomes (0, 0.017, -0.3485).
        return new ViewModelMeshSet(meshes, furniture, s.Place(tip));
    }

    // Sizes below are in metres of a real gun; the sketch's scale shrinks the long ones to fit the view.

    private static Vector3 Pistol(Sketch s)
    {
        // Scale 1 and no shift: the pistol's numbers are also its final coordinates.
        s.Frame(1f, new Vector3(0f, 0f, 0f));
        // Slide with rear serrations, sights and the bore.
        s.Box(GunLook.Metal, new(0f, 0.024f, -0.07f), new(0.028f, 0.032f, 0.19f));
        // The slide's top is at 0.040 and this strip spans 0.039 to 0.043, so it sinks 1 mm in and
        // leaves no gap. Being narrower, it makes the top edge look bevelled.
        s.Box(GunLook.Metal, new(0f, 0.041f, -0.07f), new(0.02f, 0.004f, 0.186f), 0.85f);
        // Ribs at z 0.015, 0.008, 0.001 and -0.006. They are 0.0295 wide against the slide's
        // 0.028, so they stand 0.75 mm out on each side; at equal width the faces would coincide
        // and flicker.
        for (var i = 0; i < 4; i++) s.Box(GunLook.Dark, new(0f, 0.022f, 0.015f - i * 0.007f), new(0.0295f, 0.022f, 0.0025f));
        s.Box(GunLook.Dark, new(0f, 0.03f, -0.095f), new(0.0292f, 0.001f, 0.04f), 0.7f);
        SightPosts(s, new(0f, 0.046f, 0.014f), new(0f, 0.046f, -0.156f), 0.022f);
        // No hole is cut for the bore. A very dark disc 1.5 mm thick starts at the slide's front
        // face, z -0.165, and the other guns fake their muzzles in the same way.
        s.Tube(GunLook.Dark, new(0f, 0.022f, -0.165f), new(0f, 0.022f, -0.1665f), 0.012f, 0.35f);
        // Polymer frame with a rail, trigger guard and an angled grip.
        s.Box(GunLook.Furniture, new(0f, 0f, -0.062f), new(0.026f, 0.018f, 0.16f));
        s.Box(GunLook.Furniture, new(0f, -0.012f, -0.118f), new(0.022f, 0.008f, 0.05f), 0.8f);
        TriggerGuard(s, GunLook.Furniture, -0.008f, -0.032f, 0.002f, -0.05f, 0.009f);
        Trigger(s, new(0f, -0.02f, -0.022f));
        // The grip leans back 0.03 over a drop of 0.108, about 15.5 degrees. The base plate's -16
        // degree turn follows that lean, and RightHand is given the same two end points, so all
        // three have to change together.
        s.Bar(GunLook.Furniture, new(0f, -0.004f, 0.006f), new(0f, -0.112f, 0.036f), new(0.03f, 0.046f));
        s.Bar(GunLook.Furniture, new(0f, -0.004f, 0.03f), new(0f, -0.06f, 0.046f), new(0.026f, 0.016f), 0.85f);
        s.Box(GunLook.Dark, new(0f, -0.116f, 0.037f), new(0.032f, 0.008f, 0.05f), 0.8f, new(-16f, 0f, 0f));
        RightHand(s, new(0f, -0.004f, 0.006f), new(0f, -0.112f, 0.036f), 0.05f);
        Arm(s, new(0.01f, -0.09f, 0.07f), new(0.16f, -0.3f, 0.34f));
        return new(0f, 0.022f, -0.17f);
    }

    private static Vector3 SuppressedPistol(Sketch s)
    {
        // The shift moves the gun 0.02 back, towards the shooter, which takes up some of the can's
        // length: the muzzle ends at z -0.336 instead of -0.356.
        s.Frame(1f, new Vector3(0f, 0f, 0.02f));
        // A longer slide with serrations front and back, tall sights that clear the can.
        s.Box(GunLook.Metal, new(0f, 0.025f, -0.078f), new(0.029f, 0.033f, 0.205f));
        s.Box(GunLook.Metal, new(0f, 0.0425f, -0.078f), new(0.021f, 0.004f, 0.2f), 0.85f);
        for (var i = 0; i < 4; i++) s.Box(GunLook.Dark, new(0f, 0.023f, 0.014f - i * 0.007f), new(0.0305f, 0.022f, 0.0025f));
        for (var i = 0; i < 3; i++) s.Box(GunLook.Dark, new(0f, 0.023f, -0.15f - i * 0.007f), new(0.0305f, 0.018f, 0.0025f), 0.8f);
        s.Box(GunLook.Dark, new(-0.0148f, 0.03f, -0.06f), new(0.001f, 0.012f, 0.05f), 0.7f);
        // The can's bands reach up to y 0.041, while the sight posts start near 0.045, so the line
        // of sight passes over them.
        SightPosts(s, new(0f, 0.05f, 0.012f), new(0f, 0.05f, -0.168f), 0.024f);
        // This block and the next fill the space between the raised sights and the slide's top
        // strip, which ends at 0.0445; without them the sights would have almost nothing to stand
        // on.
        s.Box(GunLook.Dark, new(0f, 0.046f, 0.012f), new(0.024f, 0.008f, 0.01f));
        s.Box(GunLook.Dark, new(0f, 0.046f, -0.168f), new(0.008f, 0.01f, 0.01f));
        // Threaded barrel and the can: a fat tube with bands and a dark end cap.
        s.Tube(GunLook.Metal, new(0f, 0.022f, -0.18f), new(0f, 0.022f, -0.196f), 0.014f);
        s.Tube(GunLook.Dark, new(0f, 0.022f, -0.194f), new(0f, 0.022f, -0.345f), 0.036f);
        // Three bands start at z -0.215, -0.265 and -0.315. Each is 7 mm long and 2 mm wider in
        // diameter than the can, so it shows as a ring 1 mm proud.
        for (var i = 0; i < 3; i++)
            s.Tube(GunLook.Metal, new(0f, 0.022f, -0.215f - i * 0.05f), new(0f, 0.022f, -0.222f - i * 0.05f), 0.038f, 0.7f);
        s.Tube(GunLook.Metal, new(0f, 0.022f, -0.345f), new(0f, 0.022f, -0.352f), 0.033f, 0.8f);
        s.Tube(GunLook.Dark, new(0f, 0.022f, -0.352f), new(0f, 0.022f, -0.3525f), 0.011f, 0.3f);
        // Tan frame with a rail, a squared guard and a straighter grip with a flared magazine base.
        s.Box(GunLook.Furniture, new(0f, 0f, -0.066f), new(0.027f, 0.019f, 0.168f));
        for (var i = 0; i < 3; i++) s.Box(GunLook.Furniture, new(0f, -0.012f, -0.1f - i * 0.014f), new(0.023f, 0.007f, 0.008f), 0.75f);
        TriggerGuard(s, GunLook.Furniture, -0.008f, -0.034f, 0.002f, -0.056f, 0.01f);
        Trigger(s, new(0f, -0.02f, -0.024f));
        s.Bar(GunLook.Furniture, new(0f, -0.004f, 0.008f), new(0f, -0.116f, 0.03f), new(0.031f, 0.048f));
        // Four short grooves on the left face only, at x -0.0158 just outside the grip's half
        // width of 0.0155. Each step goes 0.02 down and 0.004 back, which keeps to the grip's own
        // slope of 0.022 over 0.112.
        for (var i = 0; i < 4; i++) s.Bar(GunLook.Furniture, new(-0.0158f, -0.03f - i * 0.02f, 0.014f + i * 0.004f), new(-0.0158f, -0.04f - i * 0.02f, 0.016f + i * 0.004f), new(0.001f, 0.04f), 0.7f);
        s.Box(GunLook.Dark, new(0f, -0.121f, 0.031f), new(0.034f, 0.01f, 0.054f), 0.8f, new(-11f, 0f, 0f));
        RightHand(s, new(0f, -0.004f, 0.008f), new(0f, -0.116f, 0.03f), 0.05f);
        Arm(s, new(0.01f, -0.092f, 0.065f), new(0.16f, -0.3f, 0.34f));
        return new(0f, 0.022f, -0.356f);
    }

    private static Vector3 Revolver(Sketch s)
    {
        s.Frame(1f, new Vector3(0f, 0f, 0.01f));
        s.Box(GunLook.Metal, new(0f, 0.012f, -0.028f), new(0.028f, 0.05f, 0.076f));
        s.Box(GunLook.Metal, new(0f, 0.044f, -0.03f), new(0.02f, 0.012f, 0.08f), 0.85f);
        // The cylinder bulges out of the frame; flutes and chambers make it read as one.
        s.Tube(GunLook.Metal, new(0f, 0.016f, -0.004f), new(0f, 0.016f, -0.058f), 0.05f, 0.9f);
        // Six flutes and six chamber mouths, one pair every 60 degrees, matching a six-shot
        // cylinder.
        for (var i = 0; i < 6; i++)
        {
            // Starts at 30 degrees, so the flutes fall at 30, 90, 150, 210, 270 and 330, with one
            // at the very top where it is easily seen.
            var a = i * MathF.PI / 3f + MathF.PI / 6f;
            var off = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.0215f;
            // Turning the box by the same angle, in degrees here, points its local X outwards. Its
            // outer face then lies 0.0215 + 0.0035 = 0.025 from the axis, which is the cylinder's
            // radius.
            s.Box(GunLook.Dark, new Vector3(0f, 0.016f, -0.031f) + off, new(0.007f, 0.007f, 0.04f), 0.7f, new(0f, 0f, a * 180f / MathF.PI));
            // Scaling the offset by 0.65 puts the chamber mouths about 14 mm from the axis, inside
            // the front face of the cylinder; each is a disc 0.5 mm thick.
            s.Tube(GunLook.Dark, new Vector3(0f, 0.016f, -0.058f) + off * 0.65f, new Vector3(0f, 0.016f, -0.0585f) + off * 0.65f, 0.008f, 0.4f);
        }
        // Long barrel with a top rib and the ejector shroud under it.
        s.Tube(GunLook.Metal, new(0f, 0.022f, -0.06f), new(0f, 0.022f, -0.22f), 0.022f);
        s.Box(GunLook.Metal, new(0f, 0.034f, -0.14f), new(0.012f, 0.01f, 0.16f), 0.85f);
        s.Box(GunLook.Metal, new(0f, 0.006f, -0.11f), new(0.016f, 0.016f, 0.1f), 0.9f);
        s.Tube(GunLook.Dark, new(0f, 0.022f, -0.22f), new(0f, 0.022f, -0.2205f), 0.012f, 0.35f);
        // The rear sight is higher than the front one because each stands on its own surface: the
        // frame's top strip ends at 0.050 and the barrel rib at 0.039.
        SightPosts(s, new(0f, 0.053f, 0.005f), new(0f, 0.044f, -0.21f), 0.018f);
        s.Bar(GunLook.Dark, new(0f, 0.03f, 0.008f), new(0f, 0.05f, 0.022f), new(0.008f, 0.012f));
        TriggerGuard(s, GunLook.Metal, -0.012f, -0.036f, 0f, -0.045f, 0.008f);
        Trigger(s, new(0f, -0.022f, -0.02f));
        // Wooden grip flaring at the bottom.
        s.Bar(GunLook.Furniture, new(0f, -0.008f, 0.008f), new(0f, -0.1f, 0.04f), new(0.032f, 0.044f));
        // A shorter, wider and deeper bar laid over the lower end of the grip gives the flare; the
        // grip bar itself has one thickness from end to end.
        s.Bar(GunLook.Furniture, new(0f, -0.07f, 0.032f), new(0f, -0.108f, 0.046f), new(0.034f, 0.05f), 0.9f);
        RightHand(s, new(0f, -0.008f, 0.008f), new(0f, -0.1f, 0.04f), 0.05f);
        Arm(s, new(0.01f, -0.085f, 0.075f), new(0.16f, -0.3f, 0.34f));
        return new(0f, 0.022f, -0.225f);
    }

    private static Vector3 Smg(Sketch s)
    {
        // Everything shrinks to 85 percent after a 0.06 shift forward, so a point p ends at (p +
        // shift) * 0.85. The hands and arms are drawn in the same frame and shrink with the gun.
        s.Frame(0.85f, new Vector3(0f, 0f, -0.06f));
        // Boxy receiver with a top rail, sights and a cocking handle on the left.
        s.Box(GunLook.Metal, new(0f, 0.018f, -0.07f), new(0.036f, 0.05f, 0.27f));
        s.Box(GunLook.Dark, new(0f, 0.047f, -0.08f), new(0.018f, 0.008f, 0.2f));
        // Eight teeth from z -0.01 to -0.164, inside the rail's span of 0.02 to -0.18. A change to
        // the count or the step has to stay within that span.
        for (var i = 0; i < 8; i++) s.Box(GunLook.Dark, new(0f, 0.052f, -0.01f - i * 0.022f), new(0.02f, 0.004f, 0.008f), 0.8f);
        s.Box(GunLook.Dark, new(-0.022f, 0.028f, -0.16f), new(0.012f, 0.01f, 0.022f));
        s.Box(GunLook.Dark, new(-0.0182f, 0.022f, -0.04f), new(0.001f, 0.018f, 0.06f), 0.6f);
        SightPosts(s, new(0f, 0.06f, 0.04f), new(0f, 0.058f, -0.185f), 0.02f);
        // Polymer handguard, then the barrel with a muzzle cap.
        s.Box(GunLook.Furniture, new(0f, 0.006f, -0.225f), new(0.042f, 0.046f, 0.09f));
        for (var i = 0; i < 3; i++) s.Box(GunLook.Furniture, new(0f, 0.006f, -0.195f - i * 0.026f), new(0.0425f, 0.034f, 0.01f), 0.6f);
        s.Tube(GunLook.Dark, new(0f, 0.02f, -0.27f), new(0f, 0.02f, -0.33f), 0.018f);
        s.Tube(GunLook.Dark, new(0f, 0.02f, -0.31f), new(0f, 0.02f, -0.345f), 0.026f, 0.8f);
        s.Tube(GunLook.Dark, new(0f, 0.02f, -0.345f), new(0f, 0.02f, -0.3455f), 0.012f, 0.3f);
        // Long straight magazine ahead of the grip.
        s.Bar(GunLook.Dark, new(0f, -0.005f, -0.105f), new(0f, -0.17f, -0.125f), new(0.024f, 0.036f));
        // The magazine runs 0.02 forward over a drop of 0.165, about 7 degrees, so its base plate
        // turns by +7. Pistol grips lean the other way and their plates take negative angles.
        s.Box(GunLook.Dark, new(0f, -0.172f, -0.125f), new(0.028f, 0.008f, 0.042f), 0.7f, new(7f, 0f, 0f));
        TriggerGuard(s, GunLook.Furniture, -0.008f, -0.036f, 0.004f, -0.05f, 0.009f);
        Trigger(s, new(0f, -0.02f, -0.022f));
        s.Bar(GunLook.Furniture, new(0f, -0.004f, 0.01f), new(0f, -0.11f, 0.04f), new(0.03f, 0.044f));
        // Collapsed wire stock.
        s.Bar(GunLook.Dark, new(0.012f, 0.025f, 0.06f), new(0.012f, 0.02f, 0.13f), new(0.008f, 0.008f));
        s.Bar(GunLook.Dark, new(-0.012f, 0.025f, 0.06f), new(-0.012f, 0.02f, 0.13f), new(0.008f, 0.008f));
        s.Box(GunLook.Dark, new(0f, -0.005f, 0.135f), new(0.036f, 0.07f, 0.012f));
        RightHand(s, new(0f, -0.004f, 0.01f), new(0f, -0.11f, 0.04f), 0.05f);
        Arm(s, new(0.01f, -0.09f, 0.075f), new(0.2f, -0.32f, 0.42f));
        // The width is the handguard's own 0.042, and the palm's top at y -0.006 lies above the
        // handguard's underside at -0.017, so the hand meets the gun without a gap.
        SupportHand(s, new(0f, -0.022f, -0.235f), 0.042f, 0.07f);
        Arm(s, new(0f, -0.05f, -0.21f), new(-0.22f, -0.42f, 0.06f));
        return new(0f, 0.02f, -0.35f);
    }

    private static Vector3 Rifle(Sketch s)
    {
        s.Frame(0.7f, new Vector3(0f, 0f, -0.14f));
        // Stamped receiver and its ribbed cover.
        s.Box(GunLook.Metal, new(0f, 0.014f, -0.06f), new(0.036f, 0.056f, 0.26f));
        s.Box(GunLook.Metal, new(0f, 0.047f, -0.05f), new(0.032f, 0.014f, 0.24f), 0.8f);
        s.Box(GunLook.Dark, new(-0.0185f, 0.02f, -0.05f), new(0.002f, 0.01f, 0.2f), 0.7f);
        s.Box(GunLook.Dark, new(-0.02f, 0.03f, -0.13f), new(0.01f, 0.012f, 0.03f));
        s.Box(GunLook.Dark, new(0f, 0.052f, -0.185f), new(0.03f, 0.02f, 0.04f));
        // Wooden handguard above and below the barrel, gas block, front sight, muzzle brake.
        s.Box(GunLook.Furniture, new(0f, 0.002f, -0.275f), new(0.044f, 0.046f, 0.17f));
        s.Box(GunLook.Furniture, new(0f, 0.042f, -0.27f), new(0.03f, 0.02f, 0.15f), 0.85f);
        // Grooves on the left face only, 0.5 mm outside the handguard's half width of 0.022.
        for (var i = 0; i < 3; i++) s.Box(GunLook.Furniture, new(-0.0225f, 0.004f, -0.23f - i * 0.035f), new(0.001f, 0.03f, 0.012f), 0.6f);
        s.Tube(GunLook.Dark, new(0f, 0.038f, -0.35f), new(0f, 0.038f, -0.39f), 0.02f);
        s.Tube(GunLook.Dark, new(0f, 0.02f, -0.36f), new(0f, 0.02f, -0.51f), 0.02f);
        s.Box(GunLook.Dark, new(0f, 0.045f, -0.475f), new(0.012f, 0.04f, 0.016f));
        s.Tube(GunLook.Dark, new(0f, 0.02f, -0.51f), new(0f, 0.02f, -0.555f), 0.028f, 0.8f);
        s.Tube(GunLook.Dark, new(0f, 0.02f, -0.555f), new(0f, 0.02f, -0.5555f), 0.014f, 0.3f);
        // The curved magazine.
        s.Bar(GunLook.Dark, new(0f, -0.005f, -0.095f), new(0f, -0.09f, -0.115f), new(0.024f, 0.062f));
        // The curve is made of two straight bars: the upper one leans forward about 13 degrees,
        // this one about 31. It starts 5 mm above the end of the first, which hides the seam at
        // the bend.
        s.Bar(GunLook.Dark, new(0f, -0.085f, -0.113f), new(0f, -0.17f, -0.165f), new(0.024f, 0.06f));
        s.Bar(GunLook.Dark, new(-0.0125f, -0.01f, -0.08f), new(-0.0125f, -0.165f, -0.14f), new(0.001f, 0.012f), 0.7f);
        TriggerGuard(s, GunLook.Metal, -0.012f, -0.038f, 0.005f, -0.05f, 0.008f);
        Trigger(s, new(0f, -0.024f, -0.022f));
        s.Bar(GunLook.Dark, new(0f, -0.012f, 0.015f), new(0f, -0.115f, 0.05f), new(0.03f, 0.042f), 0.85f);
        // Wooden stock back to the shoulder with a butt plate.
        s.Slab(GunLook.Furniture, [new(0.036f, 0.07f), new(-0.01f, 0.3f), new(-0.125f, 0.3f), new(-0.02f, 0.09f)], 0.036f);
        s.Slab(GunLook.Dark, [new(-0.008f, 0.3f), new(-0.012f, 0.312f), new(-0.13f, 0.312f), new(-0.127f, 0.3f)], 0.038f);
        RightHand(s, new(0f, -0.012f, 0.015f), new(0f, -0.115f, 0.05f), 0.055f);
        Arm(s, new(0.01f, -0.095f, 0.085f), new(0.26f, -0.4f, 0.56f));
        SupportHand(s, new(0f, -0.024f, -0.28f), 0.046f, 0.09f);
        Arm(s, new(0f, -0.055f, -0.24f), new(-0.2f, -0.5f, 0.2f));
        return new(0f, 0.02f, -0.56f);
    }

    private static Vector3 Sniper(Sketch s)
    {
        s.Frame(0.62f, new Vector3(0f, 0f, -0.18f));
        // Round receiver, bolt, long tapering barrel, brake.
        s.Tube(GunLook.Metal, new(0f, 0.012f, 0.06f), new(0f, 0.012f, -0.16f), 0.034f);
        s.Bar(GunLook.Metal, new(0.015f, 0.012f, 0.02f), new(0.05f, 0.0f, 0.03f), new(0.01f, 0.01f), 0.9f);
        s.Box(GunLook.Metal, new(0.055f, -0.002f, 0.03f), new(0.02f, 0.02f, 0.02f), 0.8f);
        s.Tube(GunLook.Metal, new(0f, 0.014f, -0.16f), new(0f, 0.014f, -0.4f), 0.024f);
        // The taper is a step between two plain tubes, from 24 mm to 19 mm at z -0.4, since Tube
        // has a single diameter.
        s.Tube(GunLook.Metal, new(0f, 0.014f, -0.4f), new(0f, 0.014f, -0.66f), 0.019f);
        s.Tube(GunLook.Dark, new(0f, 0.014f, -0.66f), new(0f, 0.014f, -0.72f), 0.03f);
        for (var i = 0; i < 3; i++) s.Box(GunLook.Dark, new(0f, 0.014f, -0.675f - i * 0.015f), new(0.031f, 0.008f, 0.006f), 0.4f);
        s.Tube(GunLook.Dark, new(0f, 0.014f, -0.72f), new(0f, 0.014f, -0.7205f), 0.012f, 0.3f);
        // Scope on two rings: eyepiece, tube, turrets, objective bell and lenses.
        s.Tube(GunLook.Dark, new(0f, 0.07f, 0.1f), new(0f, 0.07f, -0.2f), 0.032f);
        s.Tube(GunLook.Dark, new(0f, 0.07f, 0.14f), new(0f, 0.07f, 0.08f), 0.044f);
        s.Tube(GunLook.Dark, new(0f, 0.07f, -0.2f), new(0f, 0.07f, -0.27f), 0.056f);
        s.Tube(GunLook.Dark, new(0f, 0.07f, -0.16f), new(0f, 0.07f, -0.2f), 0.04f);
        s.Tube(GunLook.Dark, new(0f, 0.086f, -0.05f), new(0f, 0.104f, -0.05f), 0.024f, 0.8f);
        s.Tube(GunLook.Dark, new(-0.016f, 0.07f, -0.05f), new(-0.032f, 0.07f, -0.05f), 0.022f, 0.8f);
        // The lens is a disc 0.5 mm thick in front of the bell, 0.05 across against the bell's
        // 0.056, which leaves a dark rim of 3 mm. The eyepiece lens on the next line is built the
        // same way.
        s.Tube(GunLook.Tinted, new(0f, 0.07f, -0.27f), new(0f, 0.07f, -0.2705f), 0.05f, 1f, Lens);
        s.Tube(GunLook.Tinted, new(0f, 0.07f, 0.14f), new(0f, 0.07f, 0.1405f), 0.038f, 1f, Lens);
        s.Box(GunLook.Metal, new(0f, 0.045f, 0.02f), new(0.03f, 0.04f, 0.018f), 0.8f);
        s.Box(GunLook.Metal, new(0f, 0.045f, -0.12f), new(0.03f, 0.04f, 0.018f), 0.8f);
        // One-piece stock: forend, action bed, grip, butt with a cheek rest.
        s.Box(GunLook.Furniture, new(0f, -0.016f, -0.29f), new(0.042f, 0.044f, 0.3f));
        s.Box(GunLook.Furniture, new(0f, -0.016f, -0.05f), new(0.044f, 0.05f, 0.2f));
        s.Bar(GunLook.Furniture, new(0f, -0.02f, 0.05f), new(0f, -0.115f, 0.085f), new(0.034f, 0.046f));
        s.Slab(GunLook.Furniture, [new(0.01f, 0.05f), new(0.02f, 0.32f), new(-0.13f, 0.32f), new(-0.09f, 0.12f)], 0.04f);
        s.Slab(GunLook.Furniture, [new(0.02f, 0.16f), new(0.045f, 0.2f), new(0.045f, 0.3f), new(0.02f, 0.32f)], 0.036f, 0.9f);
        s.Slab(GunLook.Dark, [new(0.02f, 0.32f), new(0.02f, 0.336f), new(-0.13f, 0.336f), new(-0.13f, 0.32f)], 0.042f, 0.6f);
        s.Box(GunLook.Dark, new(0f, -0.05f, -0.08f), new(0.022f, 0.03f, 0.05f));
        // The guard hangs lower than on the other guns because the stock wraps the action: its top
        // at -0.04 meets the underside of the action bed at -0.041.
        TriggerGuard(s, GunLook.Metal, -0.04f, -0.062f, 0.03f, -0.025f, 0.008f);
        Trigger(s, new(0f, -0.048f, 0f));
        RightHand(s, new(0f, -0.02f, 0.05f), new(0f, -0.115f, 0.085f), 0.055f);
        Arm(s, new(0.01f, -0.095f, 0.12f), new(0.3f, -0.45f, 0.64f));
        SupportHand(s, new(0f, -0.04f, -0.3f), 0.044f, 0.09f);
        Arm(s, new(0f, -0.07f, -0.26f), new(-0.24f, -0.56f, 0.22f));
        return new(0f, 0.014f, -0.73f);
    }

    private static Vector3 Shotgun(Sketch s)
    {
        s.Frame(0.66f, new Vector3(0f, 0f, -0.16f));
        // Receiver with a loading port and the ejection port seen from above.
        s.Box(GunLook.Metal, new(0f, 0.012f, -0.04f), new(0.038f, 0.062f, 0.2f));
        s.Box(GunLook.Metal, new(0f, 0.045f, -0.04f), new(0.03f, 0.008f, 0.2f), 0.85f);
        s.Box(GunLook.Dark, new(0f, -0.02f, -0.08f), new(0.024f, 0.002f, 0.07f), 0.5f);
        s.Box(GunLook.Dark, new(-0.0192f, 0.02f, -0.02f), new(0.001f, 0.012f, 0.1f), 0.7f);
        // Barrel over the magazine tube, with a brass bead.
        s.Tube(GunLook.Metal, new(0f, 0.026f, -0.14f), new(0f, 0.026f, -0.66f), 0.028f);
        s.Tube(GunLook.Dark, new(0f, -0.004f, -0.14f), new(0f, -0.004f, -0.6f), 0.026f);
        s.Tube(GunLook.Metal, new(0f, -0.004f, -0.6f), new(0f, -0.004f, -0.62f), 0.03f, 0.85f);
        s.Box(GunLook.Metal, new(0f, 0.011f, -0.6f), new(0.01f, 0.02f, 0.014f), 0.85f);
        s.Tube(GunLook.Dark, new(0f, 0.026f, -0.66f), new(0f, 0.026f, -0.6605f), 0.02f, 0.3f);
        // The bead's underside at 0.0395 is just below the barrel's top at 0.040, so it sits on
        // the metal. It is this gun's only sight, as no sight posts are drawn.
        s.Box(GunLook.Tinted, new(0f, 0.043f, -0.65f), new(0.007f, 0.007f, 0.007f), 1f, null, Brass);
        // Grooved wooden pump.
        s.Box(GunLook.Furniture, new(0f, -0.006f, -0.33f), new(0.048f, 0.046f, 0.17f));
        // The grooves are both wider and taller than the pump by 1.5 mm, so each shows as a band
        // on all four sides and not just on the left.
        for (var i = 0; i < 6; i++) s.Box(GunLook.Furniture, new(0f, -0.006f, -0.265f - i * 0.026f), new(0.0495f, 0.0475f, 0.008f), 0.6f);
        // Stock with a pistol wrist and a rubber pad.
        s.Bar(GunLook.Furniture, new(0f, -0.005f, 0.055f), new(0f, -0.095f, 0.1f), new(0.034f, 0.046f));
        s.Slab(GunLook.Furniture, [new(0.03f, 0.06f), new(-0.02f, 0.3f), new(-0.14f, 0.3f), new(-0.07f, 0.1f)], 0.04f);
        s.Slab(GunLook.Dark, [new(-0.018f, 0.3f), new(-0.022f, 0.322f), new(-0.145f, 0.322f), new(-0.14f, 0.3f)], 0.044f, 0.5f);
        TriggerGuard(s, GunLook.Metal, -0.02f, -0.046f, 0.03f, -0.02f, 0.008f);
        Trigger(s, new(0f, -0.032f, 0.005f));
        RightHand(s, new(0f, -0.005f, 0.055f), new(0f, -0.095f, 0.1f), 0.055f);
        Arm(s, new(0.01f, -0.08f, 0.13f), new(0.28f, -0.42f, 0.6f));
        SupportHand(s, new(0f, -0.024f, -0.34f), 0.05f, 0.1f);
        Arm(s, new(0f, -0.055f, -0.3f), new(-0.22f, -0.52f, 0.18f));
        return new(0f, 0.026f, -0.67f);
    }

    private static Vector3 Heavy(Sketch s)
    {
        s.Frame(0.62f, new Vector3(0f, 0f, -0.16f));
        // Tall receiver with the feed cover and a carry handle.
        s.Box(GunLook.Metal, new(0f, 0.016f, -0.06f), new(0.052f, 0.078f, 0.3f));
        s.Box(GunLook.Metal, new(0f, 0.064f, -0.09f), new(0.054f, 0.02f, 0.17f), 0.8f);
        s.Box(GunLook.Dark, new(0f, 0.075f, -0.03f), new(0.03f, 0.006f, 0.03f), 0.7f);
        s.Box(GunLook.Dark, new(-0.027f, 0.03f, -0.03f), new(0.003f, 0.03f, 0.16f), 0.7f);
        s.Bar(GunLook.Dark, new(0f, 0.035f, -0.24f), new(0f, 0.1f, -0.25f), new(0.012f, 0.014f));
        s.Bar(GunLook.Dark, new(0f, 0.1f, -0.25f), new(0f, 0.1f, -0.36f), new(0.014f, 0.014f));
        s.Bar(GunLook.Dark, new(0f, 0.035f, -0.37f), new(0f, 0.1f, -0.36f), new(0.012f, 0.014f));
        // Ammunition box on the left feeding a brass belt.
        s.Box(GunLook.Furniture, new(-0.05f, -0.055f, -0.1f), new(0.07f, 0.1f, 0.12f), 0.9f);
        s.Box(GunLook.Furniture, new(-0.05f, -0.004f, -0.1f), new(0.074f, 0.006f, 0.124f), 0.7f);
        s.Box(GunLook.Dark, new(-0.086f, -0.05f, -0.1f), new(0.003f, 0.05f, 0.07f), 0.8f);
        // The links run from above the ammunition box to the receiver's left wall, turning as they
        // climb. The middle one, i = 2, has t = 0.5 and sits at (-0.0435, 0.0175, -0.08), turned
        // -20 degrees.
        for (var i = 0; i < 5; i++)
        {
            // The divisor is one less than the number of links, so that the last one reaches t =
            // 1. It has to follow the loop's count.
            var t = i / 4f;
            var at = Vector3.Lerp(new(-0.06f, 0.005f, -0.09f), new(-0.027f, 0.03f, -0.07f), t);
            s.Box(GunLook.Tinted, at, new(0.014f, 0.02f, 0.01f), 1f, new(0f, 0f, -40f * t), Brass);
        }
        // Perforated heat shield around the barrel, gas tube, folded bipod, flash hider.
        s.Tube(GunLook.Dark, new(0f, 0.03f, -0.21f), new(0f, 0.03f, -0.42f), 0.05f);
        for (var i = 0; i < 5; i++) s.Box(GunLook.Dark, new(-0.024f, 0.034f, -0.24f - i * 0.04f), new(0.004f, 0.012f, 0.022f), 0.35f);
        s.Tube(GunLook.Metal, new(0f, 0.03f, -0.42f), new(0f, 0.03f, -0.66f), 0.026f);
        s.Tube(GunLook.Dark, new(0f, 0.0f, -0.21f), new(0f, 0.0f, -0.5f), 0.02f);
        s.Bar(GunLook.Dark, new(-0.012f, -0.014f, -0.5f), new(-0.012f, -0.014f, -0.3f), new(0.008f, 0.008f), 0.8f);
        s.Bar(GunLook.Dark, new(0.012f, -0.014f, -0.5f), new(0.012f, -0.014f, -0.3f), new(0.008f, 0.008f), 0.8f);
        s.Tube(GunLook.Dark, new(0f, 0.03f, -0.66f), new(0f, 0.03f, -0.72f), 0.034f, 0.8f);
        s.Tube(GunLook.Dark, new(0f, 0.03f, -0.72f), new(0f, 0.03f, -0.7205f), 0.016f, 0.3f);
        s.Box(GunLook.Dark, new(0f, 0.06f, -0.64f), new(0.012f, 0.045f, 0.016f));
        // The front sight stands on the tall post added just before it, whose top is at 0.0825.
        SightPosts(s, new(0f, 0.082f, -0.005f), new(0f, 0.08f, -0.64f), 0.026f);
        // Polymer grip and skeleton stock.
        TriggerGuard(s, GunLook.Furniture, -0.024f, -0.05f, 0.005f, -0.05f, 0.01f);
        Trigger(s, new(0f, -0.036f, -0.022f));
        s.Bar(GunLook.Furniture, new(0f, -0.02f, 0.015f), new(0f, -0.125f, 0.05f), new(0.034f, 0.046f));
        s.Slab(GunLook.Furniture, [new(0.05f, 0.09f), new(0.02f, 0.3f), new(-0.02f, 0.3f), new(0.01f, 0.09f)], 0.042f);
        // The lower strut of the stock. Its upper edge stays 0.02 below the lower edge of the
        // strut above, from z 0.09 to 0.3, and that gap is what makes the stock look hollow. The
        // dark plate after it joins the two at the rear.
        s.Slab(GunLook.Furniture, [new(-0.01f, 0.09f), new(-0.04f, 0.3f), new(-0.11f, 0.3f), new(-0.045f, 0.1f)], 0.04f);
        s.Slab(GunLook.Dark, [new(0.025f, 0.3f), new(0.025f, 0.32f), new(-0.115f, 0.32f), new(-0.115f, 0.3f)], 0.046f, 0.6f);
        RightHand(s, new(0f, -0.02f, 0.015f), new(0f, -0.125f, 0.05f), 0.058f);
        Arm(s, new(0.01f, -0.11f, 0.09f), new(0.28f, -0.44f, 0.58f));
        SupportHand(s, new(0f, 0.0f, -0.3f), 0.056f, 0.1f);
        Arm(s, new(0f, -0.03f, -0.27f), new(-0.24f, -0.56f, 0.2f));
        return new(0f, 0.03f, -0.73f);
    }

    // A rear notch (two posts) and a front post on top of the gun.
    private static void SightPosts(Sketch s, Vector3 rear, Vector3 front, float rearWidth)
    {
        // Each post takes 32 percent of the width, leaving 36 percent as the notch. For the
        // pistol's 0.022 that is two posts of about 7 mm and a gap of about 7.9 mm, in which the 5
        // mm front post fits.
        var post = rearWidth * 0.32f;
        s.Box(GunLook.Dark, rear + new Vector3(-(rearWidth - post) / 2f, 0f, 0f), new(post, 0.01f, 0.008f));
        s.Box(GunLook.Dark, rear + new Vector3((rearWidth - post) / 2f, 0f, 0f), new(post, 0.01f, 0.008f));
        // A low crossbar under the notch, reaching from one post's outer edge to the other's, so
        // they read as one sight.
        s.Box(GunLook.Dark, rear + new Vector3(0f, -0.004f, 0f), new(rearWidth, 0.003f, 0.008f));
        s.Box(GunLook.Dark, front, new(0.005f, 0.011f, 0.008f));
    }

    // A loop under the frame from the grip forward: bottom bar and front bow.
    private static void TriggerGuard(Sketch s, GunLook look, float top, float bottom, float back, float front, float thick)
    {
        // Top and bottom are heights, back and front are Z positions, and front is the smaller
        // number as the muzzle lies towards -Z. For the pistol this bar runs from z 0.002 to
        // -0.041, and the bow's foot at -0.0455 comes close enough for their thicknesses to close
        // the corner.
        s.Bar(look, new(0f, bottom, back), new(0f, bottom, front + thick), new(thick * 1.1f, thick * 0.6f));
        s.Bar(look, new(0f, top, front), new(0f, bottom, front + thick * 0.5f), new(thick * 1.1f, thick * 0.7f));
    }

    /// <summary>
    /// The -20 degree turn about X tilts the blade; the point given is its centre, not its pivot.
    /// </summary>
    private static void Trigger(Sketch s, Vector3 at) =>
        s.Box(GunLook.Dark, at, new(0.006f, 0.018f, 0.006f), 0.7f, new(-20f, 0f, 0f));

    // The shooting hand wraps the grip: back of the hand behind it, fingers round the front with their
    // tips on the near (left) side, the thumb along the frame and the index finger on the trigger.
    private static void RightHand(Sketch s, Vector3 gripTop, Vector3 gripBottom, float palm)
    {
        // The two grip points have to differ, since normalizing a zero vector gives NaN and would
        // spoil every vertex of the hand.
        var down = Vector3.Normalize(gripBottom - gripTop);
        // At right angles to both the grip and X, so offsets along it stay in the gun's middle
        // plane and follow the lean of the grip.
        var back = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, down));
        // The hand's width is matched to the grip through palm: 0.05 gives 0.031 for the pistol's
        // 0.03 grip, and 0.058 gives about 0.036 for the heavy gun's 0.034.
        var w = palm * 0.62f;
        // The hand covers a fixed stretch, from 12 mm to 92 mm down the grip, whatever the grip's
        // length. A grip shorter than that would leave the hand hanging below it.
        var a = gripTop + down * 0.012f;
        var b = gripTop + down * 0.092f;
        s.Bar(GunLook.Tinted, a + back * 0.02f + new Vector3(0.004f, 0f, 0f), b + back * 0.02f + new Vector3(0.006f, 0f, 0f), new(w + 0.01f, 0.024f), 1f, Skin);
        s.Bar(GunLook.Tinted, a + down * 0.008f + new Vector3(0.012f, 0f, 0f), b + new Vector3(0.012f, 0f, 0f), new(0.016f, 0.05f), 1f, SkinShade);
        var f0 = a + down * 0.026f - back * 0.02f;
        var f1 = b - back * 0.02f;
        s.Bar(GunLook.Tinted, f0, f1, new(w + 0.006f, 0.02f), 1f, Skin);
        // Palm heel and fingertips cover the near side of the grip.
        var side = new Vector3(-w / 2f - 0.002f, 0f, 0f);
        s.Bar(GunLook.Tinted, a + side + back * 0.004f, b + side + back * 0.004f, new(0.008f, 0.046f), 1f, SkinShade);
        // Only the steps at one third and two thirds are drawn: two creases that split the block
        // into three fingers. They stand 1.5 mm outside the palm piece, otherwise it would hide
        // them.
        for (var i = 1; i < 3; i++)
        {
            var g = Vector3.Lerp(f0, f1, i / 3f) + new Vector3(-w / 2f - 0.0065f, 0f, 0.004f);
            s.Box(GunLook.Tinted, g, new(0.002f, 0.0025f, 0.03f), 1f, null, Cuff);
        }
        // The index finger has fixed offsets from the top of the hand, so the trigger has to be
        // placed within its reach. On the pistol it ends near z -0.025, with the trigger at
        // -0.022.
        s.Bar(GunLook.Tinted, a + new Vector3(-0.006f, -0.006f, 0.0f), a + new Vector3(-0.004f, -0.012f, -0.034f), new(0.013f, 0.013f), 1f, SkinShade);
        s.Bar(GunLook.Tinted, a + new Vector3(-w / 2f - 0.006f, 0.004f, 0.024f), a + new Vector3(-w / 2f - 0.004f, 0.01f, -0.026f), new(0.014f, 0.015f), 1f, Skin);
    }

    // Support hand cupping a fore-end from below, thumb over the near side.
    private static void SupportHand(Sketch s, Vector3 under, float width, float length)
    {
        // The point given is the centre of the palm block, not the underside of the gun. With a
        // half height of 0.016, it has to lie less than that below the fore-end for the two to
        // touch.
        s.Box(GunLook.Tinted, under, new(width + 0.014f, 0.032f, length), 1f, null, Skin);
        // The inner face reaches 1 mm inside the given width, so that width should match the
        // fore-end or the side of the hand will float or sink in.
        s.Box(GunLook.Tinted, under + new Vector3(-(width / 2f + 0.006f), 0.022f, 0f), new(0.014f, 0.03f, length * 0.85f), 1f, null, SkinShade);
        s.Box(GunLook.Tinted, under + new Vector3(width / 2f + 0.006f, 0.026f, 0.01f), new(0.014f, 0.034f, length * 0.7f), 1f, null, SkinShade);
    }

    // Bare wrist, then a cuff and the jacket sleeve out of the view.
    private static void Arm(Sketch s, Vector3 wrist, Vector3 elbow)
    {
        // The elbow has to be more than 0.065 from the wrist, the length of bare wrist plus cuff;
        // any nearer and the sleeve would fold back over the cuff. The pistol's arm is about 0.37
        // long.
        var dir = Vector3.Normalize(elbow - wrist);
        var cuff = wrist + dir * 0.035f;
        // Starts 10 mm before the wrist point so that its end is buried in the hand. The sections
        // then widen from 0.05 to 0.07 to 0.078, each sleeve piece looking pulled over the one
        // before.
        s.Bar(GunLook.Tinted, wrist - dir * 0.01f, cuff, new(0.05f, 0.045f), 1f, Skin);
        s.Bar(GunLook.Tinted, cuff, cuff + dir * 0.03f, new(0.07f, 0.066f), 1f, Cuff);
        s.Bar(GunLook.Tinted, cuff + dir * 0.03f, elbow, new(0.078f, 0.074f), 1f, Sleeve);
    }

    /// <summary>Growing per-material meshes for one gun, with the frame (scale and shift) the gun is drawn in.</summary>
    private sealed class Sketch
    {
        /// <summary>
        /// Indexed by the numeric GunLook value, so the looks passed to the shape methods have to
        /// lie between 0 and 3.
        /// </summary>
        public readonly MeshBuilder[] Parts = [new(), new(), new(), new()];
        private Matrix4x4 frame = Matrix4x4.Identity;

        /// <summary>
        /// The shift is multiplied by the scale, so it is given in the gun's own units like all
        /// other sizes. A later call changes only the shapes added after it.
        /// </summary>
        public void Frame(float scale, Vector3 shift) => frame = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(shift * scale);

        public Vector3 Place(Vector3 p) => Vector3.Transform(p, frame);

        public void Box(GunLook look, Vector3 center, Vector3 size, float shade = 1f, Vector3? euler = null, Color? colour = null)
        {
            var r = euler is Vector3 e ? Mathf.Euler(e.X, e.Y, e.Z) : Quaternion.Identity;
            // The order matters: size first, then turn, then move, then frame. Turning before
            // sizing would skew the box, and moving before turning would swing it round the
            // origin.
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(center) * frame;
            Parts[(int)look].Add(Primitives.Shared(PrimitiveType.Cube), m, Tint(shade, colour));
        }

        /// <summary>A box from <paramref name="from"/> to <paramref name="to"/>, <paramref name="thickness"/> wide (X) and deep.</summary>
        public void Bar(GunLook look, Vector3 from, Vector3 to, Vector2 thickness, float shade = 1f, Color? colour = null)
        {
            // Thickness X goes across the bar and Y along the remaining axis: that is height for a
            // bar lying along the barrel, but front-to-back depth for a steep one such as a grip.
            var (x, y, z, length) = Basis(from, to);
            var m = Axes(x * thickness.X, y * thickness.Y, z * length, (from + to) / 2f) * frame;
            Parts[(int)look].Add(Primitives.Shared(PrimitiveType.Cube), m, Tint(shade, colour));
        }

        /// <summary>A round tube of <paramref name="diameter"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
        public void Tube(GunLook look, Vector3 from, Vector3 to, float diameter, float shade = 1f, Color? colour = null)
        {
            var (x, y, z, length) = Basis(from, to);
            // The cylinder stands on Y; lay its axis along the tube.
            var m = Axes(x * diameter, z * length, y * diameter, (from + to) / 2f) * frame;
            Parts[(int)look].Add(Tube12, m, Tint(shade, colour));
        }

        /// <summary>
        /// A prism <paramref name="width"/> wide across X whose side is the four-cornered outline
        /// <paramref name="outline"/> (Y, Z pairs, in order around it): stocks and other tapered parts.
        /// </summary>
        public void Slab(GunLook look, ReadOnlySpan<Vector2> outline, float width, float shade = 1f, float x = 0f)
        {
            // Furniture, metal and dark slabs alike get a plain grey; no colour can be given here.
            var tint = Tint(shade, null);
            // Left and right copies of the outline. Exactly four corners are read: fewer throw,
            // and more are ignored.
            Span<Vector3> l = stackalloc Vector3[4];
            Span<Vector3> r = stackalloc Vector3[4];
            var mid = Vector3.Zero;
            for (var i = 0; i < 4; i++)
            {
                l[i] = new Vector3(x - width / 2f, outline[i].X, outline[i].Y);
                r[i] = new Vector3(x + width / 2f, outline[i].X, outline[i].Y);
                // The average of the eight corners, used by Face to tell inside from outside. For
                // the rifle's stock it is y -0.02975, z 0.19.
                mid += (l[i] + r[i]) / 8f;
            }
            Face(look, mid, l[0], l[1], l[2], l[3], tint);
            Face(look, mid, r[0], r[1], r[2], r[3], tint);
            // Joins each edge of the outline to its twin on the other side; the modulo closes the
            // loop from corner 3 back to corner 0. This gives four faces besides the two sides.
            for (var i = 0; i < 4; i++)
            {
                var j = (i + 1) % 4;
                Face(look, mid, l[i], l[j], r[j], r[i], tint);
            }
        }

        // Winds the face so it looks away from the part's middle, whichever way the outline was given.
        private void Face(GunLook look, Vector3 mid, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color tint)
        {
            var n = Vector3.Cross(b - a, c - a);
            // If the normal points towards the middle, swapping b and d reverses the order round
            // the quad while keeping its outline. This relies on the middle lying inside the
            // shape, so outlines should be convex.
            if (Vector3.Dot(n, (a + b + c + d) / 4f - mid) < 0f) (b, d) = (d, b);
            // The winding was settled before framing, which holds because Frame applies one
            // uniform scale; a negative scale would turn the faces inside out.
            Parts[(int)look].AddQuad(Place(a), Place(b), Place(c), Place(d), tint);
        }

        /// <summary>
        /// With a colour, the shade darkens it; without one, the shade itself becomes the grey, so
        /// 0.7 gives (0.7, 0.7, 0.7).
        /// </summary>
        private static Color Tint(float shade, Color? colour) => colour is Color c ? c.Scaled(shade) : new Color(shade, shade, shade);

        private static (Vector3 X, Vector3 Y, Vector3 Z, float Length) Basis(Vector3 from, Vector3 to)
        {
            var d = to - from;
            // The floor of 0.0001 keeps the division below from being by zero when both ends
            // coincide; the axis then falls back to -Z.
            var length = MathF.Max(d.Length(), 1e-4f);
            var z = d.LengthSquared() > 1e-12f ? d / length : -Vector3.UnitZ;
            var x = Vector3.Cross(z, Vector3.UnitY);
            // A straight vertical piece has no cross product with Y, so X is taken instead. The
            // sniper's upper scope turret takes this path.
            x = x.LengthSquared() > 1e-8f ? Vector3.Normalize(x) : Vector3.UnitX;
            var y = Vector3.Normalize(Vector3.Cross(x, z));
            return (x, y, z, length);
        }

        /// <summary>
        /// Rows hold the images of the unit axes and the last row the position, as System.Numerics
        /// multiplies row vectors from the left. That is also why the frame is multiplied on the
        /// right.
        /// </summary>
        private static Matrix4x4 Axes(Vector3 x, Vector3 y, Vector3 z, Vector3 t) => new(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            t.X, t.Y, t.Z, 1f);
    }
}
