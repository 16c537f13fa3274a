using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Props;

/// <summary>
/// The level's interactable props as plain objects: models, colliders, lights and animators, no game
/// behaviour. Each stands on the ground at the given position with its front towards its forward (-Z)
/// after the yaw (degrees). Meshes and materials are made once and shared by every copy.
/// </summary>
public static class LevelProps
{
    /// <summary>Seconds a door or a lid takes to swing fully open or shut.</summary>
    public const float SwingSeconds = 0.8f;

    public const float DoorOpenDegrees = 100f;
    public const float LidOpenDegrees = 100f;

    /// <summary>How high above the chest's foot the weapons on show float.</summary>
    public const float DisplayHeight = 1.45f;

    private static readonly Color Steel = new(0.42f, 0.45f, 0.48f);
    private static readonly Color DarkSteel = new(0.2f, 0.22f, 0.24f);
    private static readonly Color ChestGlow = new(0.7f, 0.35f, 1f);
    private static readonly float[] TinXs = [-0.16f, 0f, 0.16f];

    // Process-wide, like all generated art: every level run reuses the same meshes.
    private static readonly Dictionary<string, Mesh> Meshes = [];

    // ---- chemicals ----

    /// <summary>A glowing canister on a pedestal; the canister's collider is sized to it, the pedestal has its own.</summary>
    public static ChemicalProp Chemical(int id, Vector3 pos, Transform? parent = null)
    {
        var colour = PropIcons.ChemicalColour(id);
        var key = $"{colour.R8} {colour.G8} {colour.B8}";

        var stand = Place($"ChemicalStand{id}", pos, 0f, parent);
        Draw(stand.Transform, "Mesh", Shared("stand", StandMesh), PropArt.Lit);
        Draw(stand.Transform, "Glow", Shared("stand glow " + key, () => StandGlowMesh(colour)), PropArt.Glow);
        var standBox = stand.AddComponent<BoxCollider>();
        standBox.Center = new Vector3(0f, 0.46f, 0f);
        standBox.Size = new Vector3(0.5f, 0.92f, 0.5f);

        var chem = Place($"Chemical{id}", pos + new Vector3(0f, 0.93f, 0f), 0f, parent);
        Draw(chem.Transform, "Canister", Shared("canister", CanisterMesh), PropArt.Lit);
        Draw(chem.Transform, "Liquid", Shared("liquid " + key, () => LiquidMesh(colour)), PropArt.Glow);
        var box = chem.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.32f, 0f);
        box.Size = new Vector3(0.3f, 0.66f, 0.3f);
        AddLight(chem.Transform, new Vector3(0f, 0.35f, 0f), colour, 6f, 1.5f);
        // Round, so the spin does not show; it starts at the ground and fades out well above the roofs of the low blocks.
        var beam = Draw(chem.Transform, "Beacon", Shared("beam " + key, () => BeamMesh(colour.WithAlpha(0.3f))), PropArt.Beams);
        beam.Transform.LocalPosition = new Vector3(0f, -0.93f, 0f);
        beam.Transform.LocalScale = new Vector3(0.32f, 14f, 0.32f);
        // The chemical's shape over the canister, for players who cannot tell its colour: shown when asked for.
        var symbol = Draw(chem.Transform, ChemicalProp.SymbolName, Shared("symbol " + ChemicalSymbols.NameOf(id) + " " + key, () => SymbolMesh(id, colour)), PropArt.Glow);
        symbol.Transform.LocalPosition = new Vector3(0f, 0.98f, 0f);
        symbol.SetActive(false);
        return new ChemicalProp(chem, stand);
    }

    // ---- doors ----

    /// <summary>
    /// A steel door in its frame, hinged on its left: the animator's bool "Play" swings it open, clearing it
    /// shuts it. The door's own collider follows the leaf, so an open door leaves the doorway free.
    /// </summary>
    public static SceneObject Door(string name, Vector3 pos, float yaw, Transform? parent = null, bool opensOutwards = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var o = Place(name, pos, yaw, parent);
        Draw(o.Transform, "FrameMesh", Shared("door frame", FrameMesh), PropArt.Lit);
        Draw(o.Transform, "FrameLamp", Shared("door lamp", FrameLampMesh), PropArt.Glow);
        var frame = new SceneObject("Frame", o.Transform) { Layer = o.Layer };
        Solid(frame, new Vector3(-0.56f, 1.125f, 0f), new Vector3(0.12f, 2.25f, 0.22f));
        Solid(frame, new Vector3(0.56f, 1.125f, 0f), new Vector3(0.12f, 2.25f, 0.22f));
        Solid(frame, new Vector3(0f, 2.175f, 0f), new Vector3(1.24f, 0.15f, 0.22f));

        var hinge = new SceneObject("Hinge", o.Transform) { Layer = o.Layer };
        hinge.Transform.LocalPosition = new Vector3(-0.5f, 0f, 0f);
        Draw(hinge.Transform, "Leaf", Shared("door leaf", LeafMesh), PropArt.Lit);

        var box = o.AddComponent<BoxCollider>();
        var animator = o.AddComponent<Animator>();
        // Away from the front by default (negative yaw swings it towards +Z); a door on an outside wall opens towards its front.
        var swing = opensOutwards ? DoorOpenDegrees : -DoorOpenDegrees;
        animator.AddState("Door", new FlagSwing(hinge.Transform, "Play", Quaternion.Identity, Mathf.Euler(0f, swing, 0f), SwingSeconds)
        {
            Fit = box,
            FitCentre = new Vector3(0.495f, 1.05f, 0f),
            FitSize = new Vector3(0.99f, 2.08f, 0.1f),
        });
        FlagSwing.FitBox(box, hinge.Transform, new Vector3(0.495f, 1.05f, 0f), new Vector3(0.99f, 2.08f, 0.1f));
        return o;
    }

    // ---- mystery chests ----

    /// <summary>
    /// A wooden chest with glowing question marks and a lid hinged at the back: the animator's bool "Open"
    /// opens it. The chest carries a 3 m trigger; its child "Body" is solid. Each weapon gets a hidden
    /// model floating above the chest, slowly bobbing and turning while shown.
    /// </summary>
    public static ChestProp ChestBox(string name, Vector3 pos, float yaw, IReadOnlyList<(string WeaponName, WeaponModel Model, Color Color)> weapons, Transform? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(weapons);
        var o = Place(name, pos, yaw, parent);
        Draw(o.Transform, "BodyMesh", Shared("chest body", ChestBodyMesh), PropArt.Lit);
        Draw(o.Transform, "BodyGlow", Shared("chest glow", ChestGlowMesh), PropArt.Glow);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(3f, 2f, 3f);
        var body = new SceneObject("Body", o.Transform) { Layer = o.Layer };
        Solid(body, new Vector3(0f, 0.42f, 0f), new Vector3(1.26f, 0.84f, 0.72f));

        var lid = new SceneObject("Lid", o.Transform) { Layer = o.Layer };
        lid.Transform.LocalPosition = new Vector3(0f, 0.62f, 0.33f);
        Draw(lid.Transform, "LidMesh", Shared("chest lid", LidMesh), PropArt.Lit);
        Draw(lid.Transform, "LidGlow", Shared("chest lid glow", LidGlowMesh), PropArt.Glow);
        var light = AddLight(o.Transform, new Vector3(0f, 1.1f, 0f), ChestGlow, 5f, 1.8f);
        light.Enabled = false;

        var animator = o.AddComponent<Animator>();
        animator.AddState("Lid", new FlagSwing(lid.Transform, "Open", Quaternion.Identity, Mathf.Euler(LidOpenDegrees, 0f, 0f), SwingSeconds)
        {
            Glow = light,
            GlowIntensity = light.Intensity,
        });

        var models = new List<SceneObject>(weapons.Count);
        foreach (var (weaponName, kind, colour) in weapons)
        {
            ArgumentException.ThrowIfNullOrEmpty(weaponName, nameof(weapons));
            var show = new SceneObject(weaponName, o.Transform) { Layer = o.Layer };
            show.Transform.LocalPosition = new Vector3(0f, DisplayHeight, 0f);
            var model = Draw(show.Transform, "Model", Shared($"gun {kind} {colour.R8} {colour.G8} {colour.B8}", () => GunMesh(kind, colour)), PropArt.OnShow);
            model.Transform.LocalScale = new Vector3(DisplayScale(kind));
            show.AddComponent<Animator>().AddState("Hover", new Hover(model.Transform));
            show.SetActive(false);
            models.Add(show);
        }
        return new ChestProp(o, models);
    }

    // ---- pickups ----

    /// <summary>A glowing power cell standing on the ground, with a faint light column; its collider is a little larger than it, for easy aiming.</summary>
    public static SceneObject Battery(string name, Vector3 pos, Transform? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var o = Place(name, pos, 0f, parent);
        Draw(o.Transform, "Cell", Shared("battery caps", BatteryCapsMesh), PropArt.Lit);
        Draw(o.Transform, "CellGlow", Shared("battery glow", BatteryGlowMesh), PropArt.Glow);
        var cyan = new Color(0.35f, 0.9f, 1f);
        AddLight(o.Transform, new Vector3(0f, 0.5f, 0f), cyan, 3.5f, 1.1f);
        var beam = Draw(o.Transform, "Beacon", Shared("beam battery", () => BeamMesh(cyan.WithAlpha(0.35f))), PropArt.Beams);
        beam.Transform.LocalScale = new Vector3(0.35f, 3f, 0.35f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.3f, 0f);
        box.Size = new Vector3(0.45f, 0.6f, 0.45f);
        return o;
    }

    /// <summary>A folded city map lying on a crate.</summary>
    public static MapProp MapPickup(Vector3 pos, Transform? parent = null)
    {
        var crate = Place("MapCrate", pos, 0f, parent);
        Draw(crate.Transform, "Mesh", Shared("map crate", CrateMesh), PropArt.Lit);
        Solid(crate, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        var map = Place("MapPickup", pos + new Vector3(0f, 0.6f, 0f), 0f, parent);
        map.Transform.LocalRotation = Mathf.Euler(0f, 18f, 0f);
        Draw(map.Transform, "Mesh", Shared("map", MapMesh), PropArt.OnShow);
        var box = map.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.06f, 0f);
        box.Size = new Vector3(0.64f, 0.14f, 0.44f);
        return new MapProp(map, crate);
    }

    /// <summary>
    /// Food (a crate of tins), water (a big bottle on a pallet) or ammunition (an olive box with brass rounds on its lid)
    /// on a faint glow of its colour, so it is found in the dark without a light of its own. The spot stays; the item under it carries the models and a collider a little
    /// larger than them, for easy aiming.
    /// </summary>
    public static SupplyProp Supply(SupplyKind kind, int number, Vector3 pos, float yaw, Transform? parent = null)
    {
        var n = number.ToString(CultureInfo.InvariantCulture);
        var (spotName, itemName, colour) = kind switch
        {
            SupplyKind.Food => ("FoodSupply", "Food", Palette.Hunger),
            SupplyKind.Water => ("WaterSupply", "Water", Palette.Thirst),
            _ => ("AmmoSupply", "Ammo", Palette.Prize),
        };
        var spot = Place(spotName + n, pos, yaw, parent);
        var item = new SceneObject(itemName + n, spot.Transform) { Layer = spot.Layer };
        var pool = kind switch { SupplyKind.Food => "food pool", SupplyKind.Water => "water pool", _ => "ammo pool" };
        Draw(item.Transform, "Glow", Shared(pool, () => GroundGlowMesh(colour)), CityArt.Pools);
        switch (kind)
        {
            case SupplyKind.Food:
                Draw(item.Transform, "Crate", Shared("food crate", FoodCrateMesh), PropArt.Lit);
                Draw(item.Transform, "Labels", Shared("food labels", FoodLabelMesh), PropArt.Glow);
                break;
            case SupplyKind.Water:
                Draw(item.Transform, "Bottle", Shared("water bottle", WaterBottleMesh), PropArt.Lit);
                Draw(item.Transform, "Water", Shared("water glow", WaterGlowMesh), PropArt.Glow);
                break;
            default:
                Draw(item.Transform, "Crate", Shared("ammo crate", AmmoCrateMesh), PropArt.Lit);
                Draw(item.Transform, "Rounds", Shared("ammo rounds", AmmoRoundsMesh), PropArt.Glow);
                break;
        }
        var box = item.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.32f, 0f);
        box.Size = new Vector3(0.7f, 0.64f, 0.6f);
        return new SupplyProp(spot, item);
    }

    // ---- the stray dog ----

    /// <summary>
    /// A low-poly dog facing -Z with an animator ("Idle", "Walk" on the float "Speed") that a
    /// <see cref="DogGait"/> drives from how fast the dog actually moves. It has no collider.
    /// </summary>
    public static SceneObject StrayDog(Vector3 pos, Transform? parent = null)
    {
        var o = Place("StrayDog", pos, 0f, parent);
        Draw(o.Transform, "Body", Shared("dog body", DogBodyMesh), PropArt.Lit);
        var leg = Shared("dog leg", DogLegMesh);
        Transform Leg(string n, float x, float z)
        {
            var pivot = new SceneObject(n, o.Transform) { Layer = o.Layer }.Transform;
            pivot.LocalPosition = new Vector3(x, 0.42f, z);
            Draw(pivot, "Mesh", leg, PropArt.Lit);
            return pivot;
        }
        var fl = Leg("LegFL", -0.085f, -0.22f);
        var fr = Leg("LegFR", 0.085f, -0.22f);
        var bl = Leg("LegBL", -0.085f, 0.22f);
        var br = Leg("LegBR", 0.085f, 0.22f);
        var tail = new SceneObject("Tail", o.Transform) { Layer = o.Layer }.Transform;
        tail.LocalPosition = new Vector3(0f, 0.58f, 0.3f);
        Draw(tail, "Mesh", Shared("dog tail", DogTailMesh), PropArt.Lit);

        var a = o.AddComponent<Animator>();
        static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);
        // Parts: front left, front right, back left, back right, tail; diagonal legs swing together.
        var idle = new PoseClip(true, fl, fr, bl, br, tail)
            .KeyEuler(0f, E(0), E(0), E(0), E(0), E(-35, -25))
            .KeyEuler(0.3f, E(0), E(0), E(0), E(0), E(-35, 25))
            .KeyEuler(0.6f, E(0), E(0), E(0), E(0), E(-35, -25));
        var walk = new PoseClip(true, fl, fr, bl, br, tail)
            .KeyEuler(0f, E(30), E(-30), E(-30), E(30), E(-20, -12))
            .KeyEuler(0.3f, E(-30), E(30), E(30), E(-30), E(-20, 12))
            .KeyEuler(0.6f, E(30), E(-30), E(-30), E(30), E(-20, -12));
        a.AddState("Idle", idle);
        a.AddState("Walk", walk);
        a.AddTransition("Idle", "Walk", 0.15f).WhenGreater("Speed", 0.15f);
        a.AddTransition("Walk", "Idle", 0.25f).WhenLess("Speed", 0.08f);
        var gait = o.AddComponent<DogGait>();
        gait.Animator = a;
        return o;
    }

    // ---- helpers ----

    private static SceneObject Place(string name, Vector3 pos, float yaw, Transform? parent)
    {
        if (!Mathf.IsFinite(pos)) throw new ArgumentOutOfRangeException(nameof(pos), pos, "a prop needs a finite position");
        if (!float.IsFinite(yaw)) throw new ArgumentOutOfRangeException(nameof(yaw), yaw, "a prop needs a finite yaw");
        var o = new SceneObject(name, parent);
        o.Transform.Position = pos;
        o.Transform.Rotation = Mathf.Euler(0f, yaw, 0f);
        return o;
    }

    private static SceneObject Draw(Transform parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static void Solid(SceneObject o, Vector3 centre, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    private static Light AddLight(Transform parent, Vector3 at, Color colour, float range, float intensity)
    {
        var o = new SceneObject("Light", parent) { Layer = parent.SceneObject.Layer };
        o.Transform.LocalPosition = at;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = colour;
        l.Range = range;
        l.Intensity = intensity;
        return l;
    }

    private static Mesh Shared(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = make();
            return m;
        }
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    private static Matrix4x4 Cyl(float diameter, float height, Vector3 centre) =>
        Matrix4x4.CreateScale(diameter, height, diameter) * Matrix4x4.CreateTranslation(centre);

    /// <summary>A round side of <paramref name="sides"/> faces, the region wrapped once around it.</summary>
    private static void Wrap(CityMesh m, Vector3 centre, float radius, float height, int sides, AtlasRect rect, Color colour)
    {
        for (var i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = centre + new Vector3(radius * MathF.Cos(a0), -height / 2f, -radius * MathF.Sin(a0));
            var p1 = centre + new Vector3(radius * MathF.Cos(a1), -height / 2f, -radius * MathF.Sin(a1));
            var up = new Vector3(0f, height, 0f);
            float u0 = (float)i / sides, u1 = (float)(i + 1) / sides;
            m.Quad(p0, p1, p1 + up, p0 + up, rect.Map(u0, 1f), rect.Map(u1, 1f), rect.Map(u1, 0f), rect.Map(u0, 0f), colour, colour, colour, colour);
        }
    }

    // ---- meshes ----

    private static Mesh StandMesh()
    {
        var m = new CityMesh();
        var w = PropArt.White;
        m.Box(At(0f, 0.03f, 0f), new Vector3(0.62f, 0.06f, 0.62f), w, DarkSteel);
        m.Prism(Cyl(0.36f, 0.8f, new Vector3(0f, 0.46f, 0f)), 8, w, Steel, top: false);
        m.Box(At(0f, 0.885f, 0f), new Vector3(0.5f, 0.05f, 0.5f), w, DarkSteel);
        // Hazard band round the column.
        m.Prism(Cyl(0.38f, 0.08f, new Vector3(0f, 0.7f, 0f)), 8, w, new Color(0.9f, 0.72f, 0.1f), top: false);
        return m.Build("chemical stand");
    }

    private static Mesh StandGlowMesh(Color colour)
    {
        var m = new CityMesh();
        m.Box(At(0f, 0.913f, 0f), new Vector3(0.42f, 0.006f, 0.42f), PropArt.White, colour.Scaled(0.8f));
        return m.Build("chemical stand glow");
    }

    private static Mesh CanisterMesh()
    {
        var m = new CityMesh();
        var w = PropArt.White;
        m.Prism(Cyl(0.27f, 0.06f, new Vector3(0f, 0.03f, 0f)), 10, w, DarkSteel, bottom: true);
        m.Prism(Cyl(0.27f, 0.06f, new Vector3(0f, 0.49f, 0f)), 10, w, DarkSteel);
        m.Prism(Cyl(0.09f, 0.06f, new Vector3(0f, 0.55f, 0f)), 8, w, Steel);
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / 4f;
            m.Box(At(0.125f * MathF.Cos(a), 0.26f, 0.125f * MathF.Sin(a)), new Vector3(0.025f, 0.42f, 0.025f), w, Steel);
        }
        // A carrying handle over the valve.
        m.Box(At(-0.08f, 0.6f, 0f), new Vector3(0.02f, 0.09f, 0.03f), w, Steel);
        m.Box(At(0.08f, 0.6f, 0f), new Vector3(0.02f, 0.09f, 0.03f), w, Steel);
        m.Box(At(0f, 0.65f, 0f), new Vector3(0.18f, 0.022f, 0.03f), w, Steel, bottom: true);
        return m.Build("canister");
    }

    private static Mesh LiquidMesh(Color colour)
    {
        var m = new CityMesh();
        m.Prism(Cyl(0.21f, 0.4f, new Vector3(0f, 0.26f, 0f)), 10, PropArt.White, colour, top: false);
        // A brighter core band reads as the liquid's surface glow through the glass.
        m.Prism(Cyl(0.215f, 0.05f, new Vector3(0f, 0.4f, 0f)), 10, PropArt.White, Color.Lerp(colour, Color.White, 0.55f), top: false);
        return m.Build("liquid");
    }

    /// <summary>Chemical <paramref name="id"/>'s shape as a solid about 0.26 across, round its middle: a ball, a three-sided pyramid, a cube or a cross.</summary>
    private static Mesh SymbolMesh(int id, Color colour)
    {
        var m = new CityMesh();
        var c = Color.Lerp(colour, Color.White, 0.25f);
        var size = Matrix4x4.CreateScale(0.26f);
        switch (ChemicalSymbols.NameOf(id))
        {
            case "circle":
                Triangles(m, Primitives.Sphere(14, 9), size, c);
                break;
            case "triangle":
                Triangles(m, Primitives.Cone(3), Matrix4x4.CreateScale(0.3f, 0.28f, 0.3f), c);
                break;
            case "square":
                Triangles(m, Primitives.Cube(), Matrix4x4.CreateScale(0.2f), c);
                break;
            default:
                m.Box(Vector3.Zero, new Vector3(0.28f, 0.09f, 0.09f), PropArt.White, c, bottom: true);
                m.Box(Vector3.Zero, new Vector3(0.09f, 0.28f, 0.09f), PropArt.White, c, bottom: true);
                m.Box(Vector3.Zero, new Vector3(0.09f, 0.09f, 0.28f), PropArt.White, c, bottom: true);
                break;
        }
        return m.Build("chemical symbol");
    }

    // A built-in shape's triangles, all on the region's one white texel, so the atlas does not show through.
    private static void Triangles(CityMesh m, Mesh part, Matrix4x4 at, Color colour)
    {
        var uv = PropArt.White.Centre;
        var v = part.Vertices;
        var i = part.Indices;
        for (var k = 0; k + 2 < i.Length; k += 3)
            m.Triangle(Vector3.Transform(v[i[k]], at), Vector3.Transform(v[i[k + 1]], at), Vector3.Transform(v[i[k + 2]], at), uv, colour);
    }

    /// <summary>An open tube of unit radius from y = 0 to 1, in the beam's fading gradient.</summary>
    private static Mesh BeamMesh(Color colour)
    {
        var m = new CityMesh();
        Wrap(m, new Vector3(0f, 0.5f, 0f), 1f, 1f, 8, PropArt.Beam, colour);
        return m.Build("beam");
    }

    private static Mesh FrameMesh()
    {
        var m = new CityMesh();
        var w = PropArt.White;
        m.Box(At(-0.56f, 1.125f, 0f), new Vector3(0.12f, 2.25f, 0.22f), w, DarkSteel);
        m.Box(At(0.56f, 1.125f, 0f), new Vector3(0.12f, 2.25f, 0.22f), w, DarkSteel);
        m.Box(At(0f, 2.175f, 0f), new Vector3(1.24f, 0.15f, 0.22f), w, DarkSteel);
        m.Box(At(0f, 0.01f, 0f), new Vector3(1.0f, 0.02f, 0.22f), w, DarkSteel.Scaled(0.7f));
        return m.Build("door frame");
    }

    private static Mesh FrameLampMesh()
    {
        var m = new CityMesh();
        m.Box(At(0f, 2.3f, -0.06f), new Vector3(0.2f, 0.07f, 0.08f), PropArt.White, new Color(1f, 0.7f, 0.25f), bottom: true);
        m.Box(At(0f, 2.3f, 0.06f), new Vector3(0.2f, 0.07f, 0.08f), PropArt.White, new Color(1f, 0.7f, 0.25f), bottom: true);
        return m.Build("door lamp");
    }

    // In the hinge's space: the leaf runs from the hinge along +X.
    private static Mesh LeafMesh()
    {
        var m = new CityMesh();
        var w = PropArt.White;
        var paint = new Color(0.3f, 0.42f, 0.5f);
        m.Box(At(0.495f, 1.05f, 0f), new Vector3(0.97f, 2.08f, 0.05f), w, paint, bottom: true);
        m.Box(At(0.495f, 0.16f, 0f), new Vector3(0.9f, 0.26f, 0.056f), w, Steel);
        m.Box(At(0.495f, 1.52f, 0f), new Vector3(0.34f, 0.46f, 0.056f), w, new Color(0.08f, 0.12f, 0.16f));
        m.Box(At(0.495f, 1.05f, 0f), new Vector3(0.9f, 0.06f, 0.056f), w, new Color(0.85f, 0.68f, 0.1f));
        foreach (var z in new[] { -0.045f, 0.045f })
        {
            m.Box(At(0.85f, 1.0f, z), new Vector3(0.14f, 0.035f, 0.03f), w, new Color(0.75f, 0.76f, 0.78f));
            m.Box(At(0.9f, 1.0f, z * 0.8f), new Vector3(0.03f, 0.06f, 0.02f), w, new Color(0.75f, 0.76f, 0.78f));
        }
        return m.Build("door leaf");
    }

    private static Mesh ChestBodyMesh()
    {
        var m = new CityMesh();
        var iron = new Color(0.22f, 0.2f, 0.19f);
        m.Box(At(0f, 0.31f, 0f), new Vector3(1.2f, 0.62f, 0.66f), PropArt.Planks, Color.White, top: false);
        foreach (var x in new[] { -0.6f, 0.6f })
            foreach (var z in new[] { -0.33f, 0.33f })
                m.Box(At(x, 0.32f, z), new Vector3(0.07f, 0.64f, 0.07f), PropArt.White, iron);
        m.Box(At(0f, 0.08f, 0f), new Vector3(1.22f, 0.07f, 0.68f), PropArt.White, iron);
        m.Box(At(0f, 0.58f, 0f), new Vector3(1.22f, 0.05f, 0.68f), PropArt.White, iron, top: false);
        m.Box(At(0f, 0.55f, -0.34f), new Vector3(0.14f, 0.14f, 0.03f), PropArt.White, new Color(0.85f, 0.65f, 0.2f));
        return m.Build("chest body");
    }

    private static Mesh ChestGlowMesh()
    {
        var m = new CityMesh();
        var q = PropArt.Question;
        var c = Color.White;
        // Front (-Z), back, and both ends; and the glowing inside seen when the lid is up.
        m.Face(new Vector3(0.17f, 0.12f, -0.332f), -Vector3.UnitX, Vector3.UnitY, 0.34f, 0.34f, q, 0f, 0f, 1f, 1f, c);
        m.Face(new Vector3(-0.17f, 0.12f, 0.332f), Vector3.UnitX, Vector3.UnitY, 0.34f, 0.34f, q, 0f, 0f, 1f, 1f, c);
        m.Face(new Vector3(-0.602f, 0.12f, -0.17f), Vector3.UnitZ, Vector3.UnitY, 0.34f, 0.34f, q, 0f, 0f, 1f, 1f, c);
        m.Face(new Vector3(0.602f, 0.12f, 0.17f), -Vector3.UnitZ, Vector3.UnitY, 0.34f, 0.34f, q, 0f, 0f, 1f, 1f, c);
        m.Face(new Vector3(-0.58f, 0.6f, 0.31f), Vector3.UnitX, -Vector3.UnitZ, 1.16f, 0.62f, PropArt.White, 0f, 0f, 1f, 1f, ChestGlow.Scaled(0.8f));
        return m.Build("chest glow");
    }

    // In the lid's space: the hinge is at the back top edge, the lid reaches forward (-Z).
    private static Mesh LidMesh()
    {
        var m = new CityMesh();
        var iron = new Color(0.22f, 0.2f, 0.19f);
        m.Box(At(0f, 0.1f, -0.34f), new Vector3(1.24f, 0.2f, 0.7f), PropArt.Planks, Color.White, bottom: true);
        foreach (var x in new[] { -0.45f, 0f, 0.45f })
            m.Box(At(x, 0.1f, -0.34f), new Vector3(0.06f, 0.22f, 0.72f), PropArt.White, iron);
        m.Box(At(0f, 0.05f, -0.7f), new Vector3(0.12f, 0.12f, 0.03f), PropArt.White, new Color(0.85f, 0.65f, 0.2f));
        return m.Build("chest lid");
    }

    private static Mesh LidGlowMesh()
    {
        var m = new CityMesh();
        foreach (var x in new[] { -0.225f, 0.225f })
            // Read from the front: the mark's top points away from whoever stands before the chest.
            m.Face(new Vector3(x + 0.15f, 0.202f, -0.49f), -Vector3.UnitX, Vector3.UnitZ, 0.3f, 0.3f, PropArt.Question, 0f, 0f, 1f, 1f, Color.White);
        return m.Build("chest lid glow");
    }

    private static float DisplayScale(WeaponModel kind) => kind switch
    {
        WeaponModel.Pistol or WeaponModel.Revolver => 2.6f,
        WeaponModel.SuppressedPistol => 2.2f,
        WeaponModel.Smg => 2f,
        _ => 1.35f,
    };

    /// <summary>A gun in the shapes of the held models, without the hands, its barrel along X so its side faces the chest's front.</summary>
    private static Mesh GunMesh(WeaponModel kind, Color colour)
    {
        var (body, barrel, bore, stock) = kind switch
        {
            WeaponModel.Pistol => (0.16f, 0.05f, 0.022f, false),
            WeaponModel.SuppressedPistol => (0.17f, 0.15f, 0.036f, false),
            WeaponModel.Revolver => (0.14f, 0.14f, 0.03f, false),
            WeaponModel.Smg => (0.26f, 0.1f, 0.025f, false),
            WeaponModel.Rifle => (0.42f, 0.26f, 0.025f, true),
            WeaponModel.Shotgun => (0.38f, 0.36f, 0.04f, true),
            WeaponModel.Sniper => (0.46f, 0.42f, 0.025f, true),
            _ => (0.5f, 0.3f, 0.05f, true),
        };
        var metal = Color.Lerp(colour, Color.White, 0.15f);
        var dark = colour.Scaled(0.55f);
        var wood = new Color(0.46f, 0.3f, 0.16f);
        var w = PropArt.White;
        var m = new CityMesh();
        // Built along -Z like the held models, then centred and turned a quarter about Y.
        var shift = Matrix4x4.CreateTranslation(0f, 0f, (body + barrel - (stock ? 0.2f : 0f)) / 2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        void B(Vector3 c, Vector3 s, Color k, float pitch = 0f) =>
            m.Box(Matrix4x4.CreateRotationX(pitch * MathF.PI / 180f) * Matrix4x4.CreateTranslation(c) * shift, s, w, k, bottom: true);
        void C(Vector3 c, float d, float len, Color k) =>
            m.Prism(Matrix4x4.CreateScale(d, len, d) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(c) * shift, 8, w, k, bottom: true);
        var bodyHeight = kind == WeaponModel.Heavy ? 0.12f : 0.075f;
        B(new Vector3(0f, 0f, -body / 2f), new Vector3(0.055f, bodyHeight, body), metal);
        B(new Vector3(0f, -0.075f, 0.02f), new Vector3(0.045f, 0.11f, 0.05f), kind is WeaponModel.Rifle or WeaponModel.Shotgun ? wood : dark, -15f);
        C(new Vector3(0f, 0.012f, -body - barrel / 2f), bore, barrel, dark);
        if (kind is WeaponModel.Smg or WeaponModel.Rifle or WeaponModel.Heavy)
            B(new Vector3(0f, -0.08f, -body * 0.45f), new Vector3(0.04f, 0.12f, 0.06f), dark);
        if (kind == WeaponModel.Revolver) C(new Vector3(0f, 0.005f, -0.05f), 0.06f, 0.06f, dark);
        if (kind == WeaponModel.Shotgun) B(new Vector3(0f, -0.035f, -body - barrel * 0.3f), new Vector3(0.05f, 0.04f, 0.14f), wood);
        if (stock) B(new Vector3(0f, -0.02f, 0.1f), new Vector3(0.05f, 0.07f, 0.2f), kind == WeaponModel.Heavy ? dark : wood);
        if (kind == WeaponModel.Sniper) C(new Vector3(0f, 0.07f, -body * 0.5f), 0.035f, 0.2f, dark);
        return m.Build($"gun {kind}");
    }

    private static Mesh BatteryCapsMesh()
    {
        var m = new CityMesh();
        var w = PropArt.White;
        m.Prism(Cyl(0.32f, 0.05f, new Vector3(0f, 0.025f, 0f)), 10, w, DarkSteel);
        m.Prism(Cyl(0.32f, 0.05f, new Vector3(0f, 0.475f, 0f)), 10, w, DarkSteel);
        m.Prism(Cyl(0.1f, 0.06f, new Vector3(0f, 0.53f, 0f)), 8, w, new Color(0.8f, 0.62f, 0.2f));
        return m.Build("battery caps");
    }

    private static Mesh BatteryGlowMesh()
    {
        var m = new CityMesh();
        Wrap(m, new Vector3(0f, 0.25f, 0f), 0.145f, 0.4f, 10, PropArt.BatteryLabel, Color.White);
        return m.Build("battery glow");
    }

    // A soft round glow on the ground, 1.8 m across.
    private static Mesh GroundGlowMesh(Color colour)
    {
        var m = new CityMesh();
        const float r = 0.9f, y = 0.02f;
        var c = colour.WithAlpha(0.5f);
        var g = CityArt.PoolGlow;
        m.Quad(new Vector3(-r, y, r), new Vector3(r, y, r), new Vector3(r, y, -r), new Vector3(-r, y, -r),
            g.Map(0f, 1f), g.Map(1f, 1f), g.Map(1f, 0f), g.Map(0f, 0f), c, c, c, c);
        return m.Build("supply glow");
    }

    private static Mesh FoodCrateMesh()
    {
        var m = new CityMesh();
        m.Box(At(0f, 0.16f, 0f), new Vector3(0.56f, 0.32f, 0.42f), PropArt.Planks, Color.White);
        foreach (var x in new[] { -0.275f, 0.275f })
            m.Box(At(x, 0.16f, 0f), new Vector3(0.03f, 0.34f, 0.44f), PropArt.White, new Color(0.3f, 0.2f, 0.11f));
        // Three tins on the lid: steel ends, the labels glow (FoodLabelMesh).
        foreach (var x in TinXs)
        {
            m.Prism(Cyl(0.13f, 0.02f, new Vector3(x, 0.33f, 0f)), 10, PropArt.White, Steel);
            m.Prism(Cyl(0.13f, 0.02f, new Vector3(x, 0.49f, 0f)), 10, PropArt.White, Steel);
        }
        return m.Build("food crate");
    }

    private static Mesh FoodLabelMesh()
    {
        var m = new CityMesh();
        foreach (var x in TinXs) Wrap(m, new Vector3(x, 0.41f, 0f), 0.064f, 0.14f, 10, PropArt.White, new Color(0.95f, 0.55f, 0.15f));
        return m.Build("food labels");
    }

    private static Mesh AmmoCrateMesh()
    {
        var m = new CityMesh();
        // An olive box with a pale band round it and a darker lid.
        m.Box(At(0f, 0.15f, 0f), new Vector3(0.6f, 0.3f, 0.36f), PropArt.White, new Color(0.28f, 0.33f, 0.2f));
        m.Box(At(0f, 0.15f, 0f), new Vector3(0.62f, 0.06f, 0.38f), PropArt.White, new Color(0.78f, 0.68f, 0.3f));
        m.Box(At(0f, 0.31f, 0f), new Vector3(0.62f, 0.03f, 0.38f), PropArt.White, new Color(0.2f, 0.24f, 0.15f));
        return m.Build("ammo crate");
    }

    private static Mesh AmmoRoundsMesh()
    {
        // A row of brass rounds standing on the lid, lit so they catch the eye at night.
        var m = new CityMesh();
        foreach (var x in new[] { -0.18f, -0.09f, 0f, 0.09f, 0.18f })
            m.Prism(Cyl(0.05f, 0.16f, new Vector3(x, 0.405f, 0f)), 8, PropArt.White, new Color(1f, 0.78f, 0.3f));
        return m.Build("ammo rounds");
    }

    private static Mesh WaterBottleMesh()
    {
        var m = new CityMesh();
        m.Box(At(0f, 0.04f, 0f), new Vector3(0.5f, 0.08f, 0.5f), PropArt.Planks, Color.White);
        m.Prism(Cyl(0.34f, 0.05f, new Vector3(0f, 0.105f, 0f)), 12, PropArt.White, new Color(0.5f, 0.7f, 0.85f));
        m.Prism(Cyl(0.12f, 0.08f, new Vector3(0f, 0.6f, 0f)), 10, PropArt.White, new Color(0.15f, 0.35f, 0.8f));
        return m.Build("water bottle");
    }

    private static Mesh WaterGlowMesh()
    {
        var m = new CityMesh();
        var water = new Color(0.3f, 0.7f, 1f);
        Wrap(m, new Vector3(0f, 0.32f, 0f), 0.17f, 0.38f, 12, PropArt.White, water);
        m.Prism(Cyl(0.34f, 0.02f, new Vector3(0f, 0.52f, 0f)), 12, PropArt.White, water.Scaled(0.8f));
        return m.Build("water glow");
    }

    private static Mesh CrateMesh()
    {
        var m = new CityMesh();
        m.Box(At(0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), PropArt.Planks, Color.White);
        foreach (var x in new[] { -0.29f, 0.29f })
            m.Box(At(x, 0.3f, 0f), new Vector3(0.04f, 0.62f, 0.62f), PropArt.White, new Color(0.3f, 0.2f, 0.11f));
        return m.Build("crate");
    }

    // Three panels folded like a zigzag, each showing its third of the map.
    private static Mesh MapMesh()
    {
        var m = new CityMesh();
        const float w = 0.18f, d = 0.36f, rise = 0.035f;
        float[] heights = [0.005f, 0.005f + rise, 0.005f, 0.005f + rise * 0.6f];
        for (var i = 0; i < 3; i++)
        {
            var x0 = -1.5f * w + i * w;
            var a = new Vector3(x0, heights[i], d / 2f);
            var b = new Vector3(x0 + w, heights[i + 1], d / 2f);
            var c = new Vector3(x0 + w, heights[i + 1], -d / 2f);
            var e = new Vector3(x0, heights[i], -d / 2f);
            var r = PropArt.Map;
            m.Quad(a, b, c, e, r.Map(i / 3f, 1f), r.Map((i + 1) / 3f, 1f), r.Map((i + 1) / 3f, 0f), r.Map(i / 3f, 0f), Color.White, Color.White, Color.White, Color.White);
        }
        return m.Build("map");
    }

    private static Mesh DogBodyMesh()
    {
        var m = new CityMesh();
        var w = PropArt.White;
        var coat = new Color(0.45f, 0.33f, 0.2f);
        var pale = new Color(0.7f, 0.58f, 0.42f);
        m.Box(At(0f, 0.52f, 0.02f), new Vector3(0.26f, 0.24f, 0.6f), w, coat, bottom: true);
        m.Box(At(0f, 0.55f, -0.22f), new Vector3(0.28f, 0.28f, 0.18f), w, coat.Scaled(0.9f), bottom: true);
        m.Box(Matrix4x4.CreateRotationX(0.6f) * At(0f, 0.68f, -0.33f), new Vector3(0.14f, 0.2f, 0.12f), w, coat, bottom: true);
        m.Box(At(0f, 0.77f, -0.42f), new Vector3(0.2f, 0.19f, 0.22f), w, coat, bottom: true);
        m.Box(At(0f, 0.72f, -0.58f), new Vector3(0.11f, 0.1f, 0.14f), w, pale, bottom: true);
        m.Box(At(0f, 0.755f, -0.655f), new Vector3(0.05f, 0.035f, 0.02f), w, new Color(0.05f, 0.04f, 0.04f));
        foreach (var x in new[] { -0.065f, 0.065f })
        {
            m.Box(Matrix4x4.CreateRotationZ(x > 0 ? -0.3f : 0.3f) * At(x, 0.9f, -0.38f), new Vector3(0.05f, 0.1f, 0.05f), w, coat.Scaled(0.7f));
            m.Box(At(x * 0.9f, 0.8f, -0.532f), new Vector3(0.03f, 0.025f, 0.01f), w, new Color(0.08f, 0.06f, 0.02f));
        }
        m.Box(At(0f, 0.41f, 0f), new Vector3(0.2f, 0.04f, 0.4f), w, pale, bottom: true);
        return m.Build("dog body");
    }

    private static Mesh DogLegMesh()
    {
        var m = new CityMesh();
        m.Box(At(0f, -0.2f, 0f), new Vector3(0.075f, 0.42f, 0.085f), PropArt.White, new Color(0.4f, 0.29f, 0.18f), bottom: true);
        m.Box(At(0f, -0.4f, -0.02f), new Vector3(0.08f, 0.04f, 0.11f), PropArt.White, new Color(0.65f, 0.53f, 0.38f), bottom: true);
        return m.Build("dog leg");
    }

    private static Mesh DogTailMesh()
    {
        var m = new CityMesh();
        m.Box(At(0f, 0f, 0.13f), new Vector3(0.05f, 0.05f, 0.26f), PropArt.White, new Color(0.4f, 0.29f, 0.18f), bottom: true);
        return m.Build("dog tail");
    }
}
