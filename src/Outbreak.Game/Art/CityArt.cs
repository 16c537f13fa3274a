/*
 * Paints one shared texture and builds the city's materials and prop meshes on top of it. Each
 * region of the atlas exists twice, as an AtlasRect that meshes take their UVs from and as a paint
 * job in PaintAtlas, and the two must agree on place, size and padding. PaintAtlas runs a painter
 * for each texel of each region in parallel, so painters have to be pure functions of (u, v). The
 * facade painters read their window bounds from the Facades table, and props go through Prototype,
 * which keeps each finished mesh in the asset catalogue under a key.
 */
using System.Numerics;

namespace Outbreak.Game.Art;

/// <summary>
/// Everything the zombie city is drawn with: one 1024² atlas painted by code (building fronts, shops,
/// roofs, asphalt, paving, brick, concrete, the lab's panels, props, glowing windows, signs, a terminal
/// screen and a soft light pool), the three materials that share it (lit, self-lit glow, blended pools) and
/// prototype meshes for the props. Made once per process, on first use, and shared.
/// </summary>
internal static class CityArt
{
    public const int AtlasSize = 1024;
    /// <summary>
    /// The atlas is a grid of 4 by 4 cells of 256 texels. Big takes a whole cell, Small a quarter
    /// of one (128 by 128) and SignRow a strip of 256 by 64.
    /// </summary>
    private const int Cell = 256;
    /// <summary>
    /// Texels on each side of a region that are painted but left out of its AtlasRect. Bilinear
    /// sampling at the rectangle's edge then blends with matching colour instead of the
    /// neighbouring region. Region and the paint job must use the same padding, or the rectangle no
    /// longer frames the painted content.
    /// </summary>
    private const int BigPad = 12;
    private const int SmallPad = 8;

    /// <summary>
    /// Registers factories, not finished assets. The three material factories read Atlas, which
    /// fetches "city/atlas" from the catalogue, so asking for a material also brings the atlas into
    /// being.
    /// </summary>
    internal static void AddTo(Assets assets) => assets
        .Add("city/atlas", PaintAtlas)
        .Add("city/lit", static () => new Material(Color.White, Atlas) { Name = "city" })
        .Add("city/glow", static () => new Material(Color.White, Atlas) { Name = "city glow", Unlit = true })
        .Add("city/pools", static () => new Material(Color.White, Atlas) { Name = "city light pools", Unlit = true, Transparent = true });

    // ---- regions ----
    public static readonly AtlasRect Office = Big(0, 0);
    /// <summary>
    /// The arguments are column and row in the grid of cells. The job at the same position in
    /// PaintAtlas decides what is painted there, so moving a region means changing both places.
    /// </summary>
    public static readonly AtlasRect BrickFlats = Big(1, 0);
    public static readonly AtlasRect GlassTower = Big(2, 0);
    public static readonly AtlasRect Stucco = Big(3, 0);
    public static readonly AtlasRect Tenement = Big(0, 1);
    public static readonly AtlasRect Shopfront = Big(1, 1);
    public static readonly AtlasRect Roof = Big(2, 1);
    public static readonly AtlasRect Concrete = Big(3, 1);
    public static readonly AtlasRect Asphalt = Big(0, 2);
    public static readonly AtlasRect Paving = Big(1, 2);
    public static readonly AtlasRect Brick = Big(2, 2);
    public static readonly AtlasRect LabPanels = Big(3, 2);
    /// <summary>
    /// The first pair of arguments is the cell, the second the quarter inside it: (0, 3, 1, 0) is
    /// the top right quarter of the bottom left cell. White is the patch for surfaces coloured by
    /// their vertices alone.
    /// </summary>
    public static readonly AtlasRect White = Small(0, 3, 0, 0);
    public static readonly AtlasRect Wood = Small(0, 3, 1, 0);
    public static readonly AtlasRect Hazard = Small(0, 3, 0, 1);
    public static readonly AtlasRect Metal = Small(0, 3, 1, 1);
    public static readonly AtlasRect[] LitWindows = [Small(1, 3, 0, 0), Small(1, 3, 1, 0), Small(1, 3, 0, 1), Small(1, 3, 1, 1)];
    /// <summary>
    /// Entry i shows SignWords[i], because PaintAtlas paints the words into the strips in array
    /// order. Adding a fifth word would need a fifth strip, and four already fill the cell.
    /// </summary>
    public static readonly AtlasRect[] Signs = [SignRow(0), SignRow(1), SignRow(2), SignRow(3)];
    public static readonly string[] SignWords = ["BIOLAB", "PHARMACY", "HOTEL", "BAR 24H"];
    public static readonly AtlasRect Screen = Small(3, 3, 0, 0);
    public static readonly AtlasRect PoolGlow = Small(3, 3, 1, 0);
    public static readonly AtlasRect CeilingPanel = Small(3, 3, 0, 1);
    public static readonly AtlasRect BiohazardLabel = Small(3, 3, 1, 1);

    // Shopfront bays: 0 window, 1 door and window, 2 shutter, 3 window; where each one's glass is.
    public static readonly (float L, float R, float T, float B)[] ShopGlass = [(0.08f, 0.92f, 0.24f, 0.93f), (0.5f, 0.92f, 0.24f, 0.93f), (0f, 0f, 0f, 0f), (0.08f, 0.92f, 0.24f, 0.93f)];

    /// <summary>
    /// The painters address this table by index: OfficeFront reads entry 0, BrickFront 1,
    /// GlassFront 2, StuccoFront 3 and TenementFront 4, so the order is fixed. Static initialisers
    /// run from top to bottom, and the region rectangles must therefore stay declared above; an
    /// entry built before its region would copy a rectangle of zeros.
    /// </summary>
    public static readonly FacadeStyle[] Facades =
    [
        new("office", Office, 4, 4, 3.4f, 3.2f, 0.1f, 0.9f, 0.22f, 0.8f,
            [new(0.95f, 0.92f, 0.86f), new(0.82f, 0.84f, 0.86f), new(0.9f, 0.86f, 0.8f), new(0.72f, 0.74f, 0.72f)], true, 9f, 40f),
        new("brick flats", BrickFlats, 4, 4, 3.1f, 2.8f, 0.28f, 0.72f, 0.2f, 0.78f,
            [new(1f, 1f, 1f), new(0.85f, 0.78f, 0.72f), new(0.95f, 0.86f, 0.8f), new(0.7f, 0.66f, 0.64f)], true, 6f, 26f),
        new("glass tower", GlassTower, 4, 4, 3.6f, 2.6f, 0.05f, 0.95f, 0.12f, 0.86f,
            [new(1f, 1f, 1f), new(0.85f, 0.95f, 1f), new(0.9f, 1f, 0.92f)], false, 22f, 48f),
        new("stucco", Stucco, 4, 4, 3.0f, 3.0f, 0.3f, 0.7f, 0.22f, 0.78f,
            [new(1f, 0.95f, 0.82f), new(0.86f, 0.95f, 0.86f), new(1f, 0.86f, 0.84f), new(0.84f, 0.9f, 1f)], true, 6f, 20f),
        new("tenement", Tenement, 4, 4, 3.0f, 3.3f, 0.22f, 0.78f, 0.25f, 0.75f,
            [new(1f, 1f, 1f), new(0.9f, 0.85f, 0.8f), new(0.8f, 0.82f, 0.85f)], true, 9f, 30f),
    ];

    /// <summary>The lab's panelled walls: one floor by two bays per repeat, frosted windows in each bay.</summary>
    public static readonly FacadeStyle LabFacade = new("lab", LabPanels, 1, 2, 3.6f, 4f, 0.2f, 0.8f, 0.25f, 0.7f, [Color.White], false, 0f, 0f);

    public static readonly Color[] CanisterColours = [new(0.35f, 1f, 0.3f), new(1f, 0.85f, 0.2f), new(0.3f, 0.6f, 1f), new(1f, 0.25f, 0.2f)];

    public static Texture2D Atlas => GameAssets.Get<Texture2D>("city/atlas");

    /// <summary>Lit by the moon, lamps and ambient light.</summary>
    public static Material Lit => GameAssets.Get<Material>("city/lit");

    /// <summary>Self-lit (windows, lamp heads, signs, screens, canisters), still fogged.</summary>
    public static Material Glow => GameAssets.Get<Material>("city/glow");

    /// <summary>Soft blended light on the ground (round the canisters, under headlights).</summary>
    public static Material Pools => GameAssets.Get<Material>("city/pools");

    // ---- prototype meshes (merged with MeshBuilder; UVs point at the atlas) ----

    public enum CarShape
    {
        Sedan,
        Hatchback,
        Van,
        /// <summary>
        /// Has the sedan's size and cabin, since both reach the default arms in CarSize and Car. It
        /// differs in its colours: burnt body, dark glass and dead lamps, whatever paint is asked
        /// for.
        /// </summary>
        Wreck,
    }

    /// <summary>
    /// Car wraps any paint index into this table, so its length can change without touching the
    /// callers.
    /// </summary>
    public static readonly Color[] CarPaints =
    [
        new(0.55f, 0.1f, 0.08f), new(0.12f, 0.2f, 0.38f), new(0.75f, 0.75f, 0.72f), new(0.08f, 0.08f, 0.09f),
        new(0.8f, 0.62f, 0.12f), new(0.2f, 0.32f, 0.22f), new(0.4f, 0.42f, 0.45f), new(0.5f, 0.35f, 0.2f),
    ];

    /// <summary>Length along +X (the front), width along Z, wheels on the ground at y = 0.</summary>
    public static Vector3 CarSize(CarShape shape) => shape switch
    {
        CarShape.Hatchback => new Vector3(3.7f, 1.45f, 1.75f),
        CarShape.Van => new Vector3(4.8f, 2.1f, 1.95f),
        _ => new Vector3(4.4f, 1.45f, 1.8f),
    };

    /// <summary>A parked car: body, glass cabin, lamps and four wheels, merged into one low-poly mesh.</summary>
    public static Mesh Car(CarShape shape, int paint)
    {
        // Wraps the index into the table for negative numbers too. With 8 paints, 10 becomes 2,
        // and -1 becomes (-1 + 8) % 8 = 7. It is done before the key is formed, so indices that
        // mean the same paint share one mesh.
        paint = ((paint % CarPaints.Length) + CarPaints.Length) % CarPaints.Length;
        return Prototype($"car {shape} {paint}", () =>
        {
            var size = CarSize(shape);
            var wreck = shape == CarShape.Wreck;
            var body = wreck ? new Color(0.16f, 0.11f, 0.08f) : CarPaints[paint];
            var glass = wreck ? new Color(0.05f, 0.04f, 0.03f) : new Color(0.07f, 0.09f, 0.11f);
            float len = size.X, wid = size.Z;
            var bodyTop = shape == CarShape.Van ? 1.3f : 0.95f;
            const float clearance = 0.28f;

            var shell = new CityMesh();
            // The box runs from the clearance up to bodyTop: for a sedan the centre is (0.95 +
            // 0.28) / 2 = 0.615 and the height 0.67, which gives 0.28 to 0.95.
            shell.Box(new Vector3(0, (bodyTop + clearance) / 2f, 0), new Vector3(len, bodyTop - clearance, wid), White, body);
            var cabinLen = shape switch { CarShape.Van => len - 1.0f, CarShape.Hatchback => len * 0.58f, _ => len * 0.5f };
            // A negative offset moves the cabin back and leaves room for the bonnet. The van's
            // cabin is 3.8 long around -0.4, so it spans -2.3 to 1.5 on a body from -2.4 to 2.4.
            var cabinX = shape switch { CarShape.Van => -0.4f, CarShape.Hatchback => -len * 0.12f, _ => -len * 0.05f };
            var cabinH = shape == CarShape.Van ? 0.8f : 0.52f;
            // The cabin box is glass on its sides only. Its top is left out because the quad below
            // closes it in the body colour, and two faces in the same plane would flicker.
            shell.Box(new Vector3(cabinX, bodyTop + cabinH / 2f, 0), new Vector3(cabinLen, cabinH, wid - 0.16f), White, glass, top: false);
            var roof = new Vector3(cabinLen, 0f, wid - 0.16f) / 2f;
            var ry = bodyTop + cabinH;
            var uv = White.Centre;
            // The corners run anticlockwise seen from above, which makes the roof face up.
            // Reversing them would turn it towards the inside of the car.
            shell.Quad(new Vector3(cabinX - roof.X, ry, roof.Z), new Vector3(cabinX + roof.X, ry, roof.Z), new Vector3(cabinX + roof.X, ry, -roof.Z), new Vector3(cabinX - roof.X, ry, -roof.Z),
                uv, uv, uv, uv, body, body, body, body);
            var head = wreck ? new Color(0.05f, 0.05f, 0.05f) : new Color(0.85f, 0.85f, 0.7f);
            var tail = wreck ? new Color(0.05f, 0.05f, 0.05f) : new Color(0.45f, 0.05f, 0.04f);
            foreach (var side in new[] { -1f, 1f })
            {
                var z = side * (wid / 2f - 0.3f);
                // Lamps stand 0.01 off the bodywork so that they do not fight with it for depth. A
                // face starts at one corner and grows along its two axes: from z + 0.17, running
                // 0.34 along -Z, it is centred on z. The tail lamp runs along +Z instead, which
                // turns it to face backwards.
                shell.Face(new Vector3(len / 2f + 0.01f, 0.62f, z + 0.17f), -Vector3.UnitZ, Vector3.UnitY, 0.34f, 0.15f, White, 0, 0, 1, 1, head);
                shell.Face(new Vector3(-len / 2f - 0.01f, 0.64f, z - 0.15f), Vector3.UnitZ, Vector3.UnitY, 0.3f, 0.15f, White, 0, 0, 1, 1, tail);
            }
            var mb = new MeshBuilder();
            mb.Add(shell.Build("car shell"), Matrix4x4.Identity);
            // Each pair of wheels is one axle through the body: only its ends show.
            const float r = 0.34f;
            // The unit axle is scaled to a diameter of 0.68 and to the car's width plus 0.04, so
            // each end shows 0.02 outside the body. Scale comes before translation because row
            // vectors are multiplied from the left; the other order would scale the position as
            // well.
            foreach (var fx in new[] { len / 2f - 0.85f, -len / 2f + 0.8f })
                mb.Add(Wheel, Matrix4x4.CreateScale(2f * r, 2f * r, wid + 0.04f) * Matrix4x4.CreateTranslation(fx, r, 0f));
            return mb.Build($"car {shape}");
        });
    }

    /// <summary>A hexagonal axle with a wheel at each end: unit diameter, unit length along Z.</summary>
    private static Mesh Wheel => Prototype("wheel", () =>
    {
        var m = new CityMesh();
        // The quarter turn about X lays the upright prism along Z. Both caps are needed, since
        // they are the visible faces of the wheels.
        m.Prism(Matrix4x4.CreateRotationX(MathF.PI / 2f), 6, White, new Color(0.06f, 0.06f, 0.06f), top: true, bottom: true);
        return m.Build("wheel");
    });

    /// <summary>Headlights and tail lights for a car left with its lights on (same frame as <see cref="Car"/>).</summary>
    public static Mesh CarLights(CarShape shape) => Prototype($"car lights {shape}", () =>
    {
        var size = CarSize(shape);
        var m = new CityMesh();
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * (size.Z / 2f - 0.3f);
            // Slightly larger than the lamps in Car and 0.03 off the body against their 0.01, so
            // the lit faces cover the unlit ones completely. If the lamp positions in Car change,
            // these have to follow.
            m.Face(new Vector3(size.X / 2f + 0.03f, 0.61f, z + 0.18f), -Vector3.UnitZ, Vector3.UnitY, 0.36f, 0.17f, White, 0, 0, 1, 1, new Color(1f, 0.95f, 0.8f));
            m.Face(new Vector3(-size.X / 2f - 0.03f, 0.63f, z - 0.16f), Vector3.UnitZ, Vector3.UnitY, 0.32f, 0.17f, White, 0, 0, 1, 1, new Color(1f, 0.12f, 0.08f));
        }
        return m.Build("car lights");
    });

    /// <summary>
    /// LampPost and LampHead are separate meshes that must line up when placed at the same spot, so
    /// both take their positions from these two values.
    /// </summary>
    public const float LampHeight = 5.8f;
    public const float LampReach = 1.5f;

    /// <summary>A street lamp: base, pole and an arm reaching along +X to the head.</summary>
    public static Mesh LampPost => Prototype("lamp post", () =>
    {
        var metal = new Color(0.2f, 0.22f, 0.23f);
        var m = new CityMesh();
        m.Box(new Vector3(0, LampHeight / 2f, 0), new Vector3(0.14f, LampHeight, 0.14f), White, metal, top: false);
        m.Box(new Vector3(LampReach / 2f, LampHeight - 0.05f, 0), new Vector3(LampReach, 0.08f, 0.08f), White, metal);
        m.Box(new Vector3(LampReach, LampHeight - 0.1f, 0), new Vector3(0.7f, 0.16f, 0.34f), White, metal.Scaled(0.8f));
        return m.Build("lamp post");
    });

    /// <summary>The bright underside of the lamp head.</summary>
    public static Mesh LampHead => Prototype("lamp head", () =>
    {
        var m = new CityMesh();
        // The head box in LampPost is centred at LampHeight - 0.1 and 0.16 high, so its underside
        // is at 5.62. This face lies at 5.61, just below it, and the axes X then Z make it look
        // down.
        m.Face(new Vector3(LampReach - 0.28f, LampHeight - 0.19f, -0.13f), Vector3.UnitX, Vector3.UnitZ, 0.56f, 0.26f, White, 0, 0, 1, 1, new Color(1f, 0.86f, 0.6f));
        return m.Build("lamp head");
    });

    public static Mesh Bin => Prototype("bin", () =>
    {
        var m = new CityMesh();
        // The body reaches from 0 to 0.9 and the lid below from 0.9 to 0.96, a little wider, so
        // the body's top would never be seen and is left out.
        m.Prism(Matrix4x4.CreateScale(0.56f, 0.9f, 0.56f) * Matrix4x4.CreateTranslation(0, 0.45f, 0), 6, White, new Color(0.14f, 0.22f, 0.16f), top: false);
        m.Prism(Matrix4x4.CreateScale(0.62f, 0.06f, 0.62f) * Matrix4x4.CreateTranslation(0, 0.93f, 0), 6, White, new Color(0.1f, 0.1f, 0.1f));
        return m.Build("bin");
    });

    /// <summary>A skip of 1.9 x 1.2 x 1.2 m, long along X.</summary>
    public static Mesh Dumpster => Prototype("dumpster", () =>
    {
        var m = new CityMesh();
        var green = new Color(0.12f, 0.26f, 0.18f);
        m.Box(new Vector3(0, 0.6f, 0), new Vector3(1.9f, 1.08f, 1.2f), White, green, top: false, bottom: false);
        // The lid starts at 1.14, where the open body ends. It is moved back by 0.05 and overhangs
        // the rear, so its underside can be seen and is asked for.
        m.Box(new Vector3(0, 1.18f, -0.05f), new Vector3(1.94f, 0.08f, 1.26f), White, green.Scaled(0.6f), bottom: true);
        return m.Build("dumpster");
    });

    public static Mesh Cone => Prototype("cone", () =>
    {
        var m = new CityMesh();
        var orange = new Color(0.95f, 0.35f, 0.08f);
        var uv = White.Centre;
        var tip = new Vector3(0, 0.7f, 0);
        Vector3[] b = [new(-0.16f, 0.04f, 0.16f), new(0.16f, 0.04f, 0.16f), new(0.16f, 0.04f, -0.16f), new(-0.16f, 0.04f, -0.16f)];
        // Four triangles make a pyramid on the square foot. The modulo joins the last corner to
        // the first, and the corners go round anticlockwise seen from above so that the sides face
        // outwards.
        for (var i = 0; i < 4; i++) m.Triangle(b[i], b[(i + 1) % 4], tip, uv, orange);
        m.Box(new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), White, new Color(0.1f, 0.1f, 0.1f));
        return m.Build("cone");
    });

    /// <summary>A tree about 6 m tall: a trunk and two dark leafy clumps.</summary>
    public static Mesh Tree => Prototype("tree", () =>
    {
        var bark = new Color(0.16f, 0.12f, 0.09f);
        var leaves = new Color(0.1f, 0.17f, 0.1f);
        var m = new CityMesh();
        m.Box(new Vector3(0, 1.7f, 0), new Vector3(0.26f, 3.4f, 0.26f), White, bark, top: false);
        var blob = Primitives.Sphere(6, 4);
        // Solid overwrites the UVs of the mesh it receives, so each clump gets a clone and the
        // sphere itself stays as it was.
        m.Add(Solid(blob.Clone("blob")), Matrix4x4.CreateScale(3.2f, 2.6f, 3.2f) * Matrix4x4.CreateTranslation(0, 4.3f, 0), leaves);
        m.Add(Solid(blob.Clone("blob")), Matrix4x4.CreateScale(2.2f, 1.8f, 2.2f) * Matrix4x4.CreateTranslation(0.8f, 3.5f, 0.5f), leaves.Scaled(0.85f));
        return m.Build("tree");
    });

    /// <summary>A wooden crate of 1 m, slats on every face.</summary>
    public static Mesh Crate => Prototype("crate", () =>
    {
        var m = new CityMesh();
        m.Box(new Vector3(0, 0.5f, 0), Vector3.One, Wood, Color.White);
        return m.Build("crate");
    });

    /// <summary>A concrete road barrier 3 m long along X, 0.8 m high, wide at the foot.</summary>
    public static Mesh JerseyBarrier => Prototype("jersey barrier", () =>
    {
        var m = new CityMesh();
        var c = new Color(0.72f, 0.7f, 0.66f);
        const float x0 = -1.5f, x1 = 1.5f;
        // Foot, sloped flanks and a narrow top, closed at both ends.
        (float Y, float Z)[] profile = [(0f, 0.3f), (0.3f, 0.3f), (0.8f, 0.1f), (0.8f, -0.1f), (0.3f, -0.3f), (0f, -0.3f)];
        // Joins neighbouring points of the outline into strips along X. The loop stops before
        // joining the last point to the first, so the underside resting on the ground has no face.
        // Each strip shows the same band of the concrete, 0.6 at its lower edge to 0.3 at its
        // upper one on the front flank.
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var (ya, za) = profile[i];
            var (yb, zb) = profile[i + 1];
            m.Quad(new Vector3(x0, ya, za), new Vector3(x1, ya, za), new Vector3(x1, yb, zb), new Vector3(x0, yb, zb),
                Concrete.Map(0, 0.6f), Concrete.Map(1, 0.6f), Concrete.Map(1, 0.3f), Concrete.Map(0, 0.3f), c, c, c, c);
        }
        var uv = Concrete.Centre;
        foreach (var (x, dir) in new[] { (x1, 1f), (x0, -1f) })
        {
            // Multiplying Z by dir mirrors the symmetrical outline. The shape stays the same but
            // the corners run the other way round, so each end cap faces outwards.
            Vector3 P(int k) => new(x, profile[k].Y, profile[k].Z * dir);
            // The end is a hexagon and is closed with two quads that meet at the knee at height
            // 0.3: points 0, 5, 4, 1 for the foot and 1, 4, 3, 2 for the tapering upper part.
            m.Quad(P(0), P(5), P(4), P(1), uv, uv, uv, uv, c, c, c, c);
            m.Quad(P(1), P(4), P(3), P(2), uv, uv, uv, uv, c, c, c, c);
        }
        // At y = 0.5 the flank is 0.3 - 0.2 * 0.2 / 0.5 = 0.22 from the middle, half of this box's
        // 0.44. The stripe therefore leaves the concrete at its lower edge and stands clear of it
        // above; the extra 0.02 of length does the same at the ends.
        m.Box(new Vector3(0, 0.56f, 0), new Vector3(3.02f, 0.12f, 0.44f), Hazard, new Color(0.9f, 0.9f, 0.9f), top: false);
        return m.Build("jersey barrier");
    });

    /// <summary>A striped trestle barrier 2.2 m long along X.</summary>
    public static Mesh PoliceBarrier => Prototype("police barrier", () =>
    {
        var m = new CityMesh();
        var legs = new Color(0.25f, 0.25f, 0.25f);
        foreach (var x in new[] { -1f, 1f }) m.Box(new Vector3(x, 0.5f, 0), new Vector3(0.08f, 1f, 0.5f), White, legs);
        m.Box(new Vector3(0, 0.85f, 0), new Vector3(2.2f, 0.26f, 0.05f), Hazard, new Color(1f, 0.4f, 0.35f));
        m.Box(new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.18f, 0.05f), Hazard, new Color(1f, 0.4f, 0.35f));
        return m.Build("police barrier");
    });

    /// <summary>A 6 m shipping container (X) of corrugated steel, 2.6 m high, 2.4 m wide.</summary>
    public static Mesh Container => Prototype("container", () =>
    {
        var m = new CityMesh();
        m.Box(new Vector3(0, 1.3f, 0), new Vector3(6f, 2.6f, 2.4f), Metal, Color.White, tile: 3f);
        return m.Build("container");
    });

    /// <summary>Sandbags stacked 3 m long (X), 1.1 m high.</summary>
    public static Mesh Sandbags => Prototype("sandbags", () =>
    {
        var m = new CityMesh();
        var bag = new Color(0.42f, 0.38f, 0.28f);
        for (var row = 0; row < 3; row++)
        {
            // Integer division gives 3, 3 and 2 bags for the rows from the ground up, so their
            // widths are 1, 1 and 1.5 and each row fills 3 m.
            var n = 3 - row / 2;
            var w = 3f / n;
            // The middle row is shifted by 0.15 so that its joints do not stand above those of the
            // bottom row. The gap of 0.06 between bags, the shrinking depth and the three shades
            // from (i + row) % 3 keep single bags readable.
            for (var i = 0; i < n; i++)
                m.Box(new Vector3(-1.5f + w * (i + 0.5f) + (row == 1 ? 0.15f : 0f), 0.18f + row * 0.34f, 0), new Vector3(w - 0.06f, 0.34f, 0.7f - row * 0.1f), White,
                    bag.Scaled(0.8f + 0.1f * ((i + row) % 3)));
        }
        return m.Build("sandbags");
    });

    /// <summary>A small lab table (0.9 m high, 1.2 x 0.6 m) for canisters or a terminal.</summary>
    public static Mesh Table => Prototype("table", () =>
    {
        var m = new CityMesh();
        var steel = new Color(0.5f, 0.52f, 0.55f);
        // The slab covers 0.83 to 0.89. The legs end at 0.84, inside it, which is why they need no
        // top; 0.89 is also the height at which the canisters stand.
        m.Box(new Vector3(0, 0.86f, 0), new Vector3(1.2f, 0.06f, 0.6f), Metal, steel, bottom: true);
        foreach (var x in new[] { -0.55f, 0.55f })
            foreach (var z in new[] { -0.25f, 0.25f })
                m.Box(new Vector3(x, 0.42f, z), new Vector3(0.05f, 0.84f, 0.05f), White, steel.Scaled(0.6f), top: false);
        m.Box(new Vector3(0, 0.2f, 0), new Vector3(1.1f, 0.03f, 0.5f), Metal, steel.Scaled(0.8f));
        return m.Build("table");
    });

    /// <summary>
    /// Shared by Canisters and CanisterCaps: the two are separate meshes, and the caps fit only
    /// while both read the same positions and heights.
    /// </summary>
    private static readonly (float X, float Z, float H)[] CanisterPlaces = [(-0.3f, 0.05f, 0.5f), (0.05f, -0.08f, 0.62f), (0.35f, 0.1f, 0.42f)];

    /// <summary>Three glowing canisters on a table top (0.9 m), in <paramref name="colour"/>.</summary>
    public static Mesh Canisters(Color colour) => Prototype($"canisters {colour.R8} {colour.G8} {colour.B8}", () =>
    {
        var m = new CityMesh();
        // Each canister starts on the table top at 0.89, so the first, 0.5 high, ends at 1.39,
        // where its cap begins. The key above uses the colour's 8-bit channels, so colours that
        // round to the same bytes share one mesh.
        foreach (var (x, z, h) in CanisterPlaces)
            m.Prism(Matrix4x4.CreateScale(0.22f, h, 0.22f) * Matrix4x4.CreateTranslation(x, 0.89f + h / 2f, z), 8, White, colour, top: false);
        return m.Build("canisters");
    });

    /// <summary>Caps of the canisters: the parts that do not glow.</summary>
    public static Mesh CanisterCaps => Prototype("canister caps", () =>
    {
        var m = new CityMesh();
        var metal = new Color(0.3f, 0.32f, 0.34f);
        // The cap is 0.06 thick and centred 0.03 above the canister's end, so it sits exactly on
        // top. Its width of 0.24 against 0.22 hides the open rim.
        foreach (var (x, z, h) in CanisterPlaces)
            m.Prism(Matrix4x4.CreateScale(0.24f, 0.06f, 0.24f) * Matrix4x4.CreateTranslation(x, 0.89f + h + 0.03f, z), 8, White, metal);
        return m.Build("canister caps");
    });

    /// <summary>A ladder 0.5 m wide along X, climbing from y = 0 to <paramref name="height"/>, 0.08 m deep (Z).</summary>
    public static Mesh Ladder(float height) => Prototype($"ladder {height:0.00}", () =>
    {
        var m = new CityMesh();
        var steel = new Color(0.55f, 0.5f, 0.3f);
        // The rails go 1 m above the given height, as handholds over the edge. The key rounds the
        // height to two decimals, so heights that print alike share the mesh that was built first.
        foreach (var x in new[] { -0.25f, 0.25f })
            m.Box(new Vector3(x, (height + 1f) / 2f, 0), new Vector3(0.05f, height + 1f, 0.05f), White, steel);
        // Rungs start at 0.3 and stop short of the top by at least 0.1. A height of 3 gives nine
        // rungs, from 0.3 to 2.7.
        for (var y = 0.3f; y < height - 0.1f; y += 0.3f)
            m.Box(new Vector3(0, y, 0), new Vector3(0.5f, 0.035f, 0.035f), White, steel.Scaled(0.8f), bottom: true);
        return m.Build("ladder");
    });

    /// <summary>
    /// The prop made once and kept in the catalogue; prototypes are shared by every city built in the process
    /// and never edited. Shapes, paints and sizes make too many to list, so each joins the catalogue when first asked for.
    /// </summary>
    private static Mesh Prototype(string key, Func<Mesh> make) => GameAssets.Catalogue.GetOrAdd("city/props/" + key, make);

    /// <summary>Points every vertex at the plain white patch, so vertex colours alone give the look.</summary>
    private static Mesh Solid(Mesh m)
    {
        // Changes the mesh it is given and returns that same one, so pass only a mesh that nobody
        // else uses.
        var uv = White.Centre;
        var uvs = new Vector2[m.VertexCount];
        Array.Fill(uvs, uv);
        m.Uvs = uvs;
        return m;
    }

    // ---- the atlas ----

    private static AtlasRect Big(int cx, int cy) => Region(cx * Cell, cy * Cell, Cell, Cell, BigPad);

    /// <summary>
    /// Cell / 2 is 128, so (1, 3, 1, 0) starts at texel (384, 768). AddSmall in PaintAtlas repeats
    /// this sum and has to stay in step with it.
    /// </summary>
    private static AtlasRect Small(int cx, int cy, int sx, int sy) => Region(cx * Cell + sx * Cell / 2, cy * Cell + sy * Cell / 2, Cell / 2, Cell / 2, SmallPad);

    /// <summary>
    /// Strips of 64 texels stacked in the third cell of the bottom row; row 1 starts at y = 768 +
    /// 64 = 832. The padding of 6 is repeated as a literal in the sign jobs of PaintAtlas.
    /// </summary>
    private static AtlasRect SignRow(int row) => Region(2 * Cell, 3 * Cell + row * Cell / 4, Cell, Cell / 4, 6);

    private static AtlasRect Region(int x, int y, int w, int h, int pad)
    {
        // Held as a float so that the divisions below are not integer ones, which would give 0. A
        // big region at the origin becomes 12 / 1024 to 244 / 1024 in both directions.
        const float s = AtlasSize;
        return new AtlasRect((x + pad) / s, (y + pad) / s, (x + w - pad) / s, (y + h - pad) / s);
    }

    private static Texture2D PaintAtlas()
    {
        // Sampler repeat is off because it would wrap around the whole atlas and not around one
        // region. A surface that repeats a pattern has to be divided into pieces that each stay
        // inside the region's rectangle.
        var t = new Texture2D(AtlasSize, AtlasSize, "city atlas") { Repeat = false, Filter = TextureFilter.Bilinear };
        // One entry for each region: its place in texels, its padding, how the padding is filled,
        // and the painter. Wrap is for patterns laid side by side, whose border must continue from
        // the opposite edge; single pictures such as signs and windows repeat their own edge
        // instead.
        var jobs = new List<(int X, int Y, int W, int H, int Pad, bool Wrap, Func<float, float, Color> Paint)>
        {
            (0, 0, Cell, Cell, BigPad, true, OfficeFront),
            (Cell, 0, Cell, Cell, BigPad, true, BrickFront),
            (2 * Cell, 0, Cell, Cell, BigPad, true, GlassFront),
            (3 * Cell, 0, Cell, Cell, BigPad, true, StuccoFront),
            (0, Cell, Cell, Cell, BigPad, true, TenementFront),
            (Cell, Cell, Cell, Cell, BigPad, true, ShopFront),
            (2 * Cell, Cell, Cell, Cell, BigPad, true, RoofTar),
            (3 * Cell, Cell, Cell, Cell, BigPad, true, ConcreteWall),
            (0, 2 * Cell, Cell, Cell, BigPad, true, AsphaltRoad),
            (Cell, 2 * Cell, Cell, Cell, BigPad, true, PavingSlabs),
            (2 * Cell, 2 * Cell, Cell, Cell, BigPad, true, BrickWall),
            (3 * Cell, 2 * Cell, Cell, Cell, BigPad, true, LabWall),
        };
        var half = Cell / 2;
        void AddSmall(int cx, int cy, int sx, int sy, bool wrap, Func<float, float, Color> paint) =>
            jobs.Add((cx * Cell + sx * half, cy * Cell + sy * half, half, half, SmallPad, wrap, paint));
        AddSmall(0, 3, 0, 0, true, PlainWhite);
        AddSmall(0, 3, 1, 0, true, CrateWood);
        AddSmall(0, 3, 0, 1, true, HazardStripes);
        AddSmall(0, 3, 1, 1, true, Corrugated);
        AddSmall(1, 3, 0, 0, false, (u, v) => LitWindow(u, v, 0));
        AddSmall(1, 3, 1, 0, false, (u, v) => LitWindow(u, v, 1));
        AddSmall(1, 3, 0, 1, false, (u, v) => LitWindow(u, v, 2));
        AddSmall(1, 3, 1, 1, false, (u, v) => LitWindow(u, v, 3));
        for (var row = 0; row < SignWords.Length; row++)
        {
            // The copy matters: the painter runs after the loop has ended, and a lambda that
            // captured row would then read its final value, past the end of the array.
            var word = SignWords[row];
            jobs.Add((2 * Cell, 3 * Cell + row * Cell / 4, Cell, Cell / 4, 6, false, (u, v) => SignText(u, v, word)));
        }
        AddSmall(3, 3, 0, 0, false, TerminalScreen);
        AddSmall(3, 3, 1, 0, false, PoolFalloff);
        AddSmall(3, 3, 0, 1, false, CeilingLight);
        AddSmall(3, 3, 1, 1, false, BiohazardSign);

        var pixels = t.Pixels;
        // The jobs write to one array without a lock, which works because their rectangles do not
        // overlap. Painters run at the same time on several threads, so they must not keep state
        // between calls.
        Parallel.ForEach(jobs, job =>
        {
            var content = job.W - 2 * job.Pad;
            var contentH = job.H - 2 * job.Pad;
            for (var j = 0; j < job.H; j++)
            {
                var v = (j - job.Pad + 0.5f) / contentH;
                // Texel centres are measured from the content's edge, so they fall outside 0..1 in
                // the padding. In a big region the content is 232 high and row 0 gives -11.5 / 232
                // = -0.05, which wraps to 0.95, the row near the opposite edge. Without wrapping
                // it is clamped to the centre of the first content row, 0.5 / 232.
                v = job.Wrap ? v - MathF.Floor(v) : Math.Clamp(v, 0.5f / contentH, 1f - 0.5f / contentH);
                for (var i = 0; i < job.W; i++)
                {
                    var u = (i - job.Pad + 0.5f) / content;
                    u = job.Wrap ? u - MathF.Floor(u) : Math.Clamp(u, 0.5f / content, 1f - 0.5f / content);
                    var c = job.Paint(u, v);
                    // Four bytes for each texel, row after row across the full atlas width, so the
                    // region's own X and Y are added before multiplying.
                    var k = ((job.Y + j) * AtlasSize + job.X + i) * 4;
                    pixels[k] = c.R8;
                    pixels[k + 1] = c.G8;
                    pixels[k + 2] = c.B8;
                    pixels[k + 3] = c.A8;
                }
            }
        });
        // Comes after Parallel.ForEach has returned, when all the jobs are finished, so the change
        // is announced for a complete picture.
        t.MarkChanged();
        return t;
    }

    // ---- painters: (u, v) in 0..1 across the region, v downwards; repeating ones must wrap cleanly ----

    private static (int Floor, float Fy, int Bay, float Fx) Cell4(float u, float v, int floors, int bays)
    {
        // Splits the tile into floors and bays and returns the position inside one. With 4 bays, u
        // = 0.6 gives 2.4: bay 2, fx 0.4. The two Math.Min calls keep u or v of exactly 1 in the
        // last bay or floor, with a fraction of 1, instead of opening a fifth.
        var fv = v * floors;
        var fu = u * bays;
        var floor = Math.Min((int)fv, floors - 1);
        var bay = Math.Min((int)fu, bays - 1);
        return (floor, fv - floor, bay, fu - bay);
    }

    /// <summary>Glass of a dark window: a cold sheen, and now and then blinds, curtains or boards.</summary>
    private static Color DarkGlass(float fx, float fy, int bay, int floor, int seed, Color tint)
    {
        // One hash for the whole window decides its look, so all its texels agree. Below 0.12 it
        // is boarded, below 0.35 it has blinds in the upper 55 percent, below 0.5 curtains at the
        // sides, and otherwise plain glass. The tests fall through: 0.2 gives blinds above and
        // curtains below them.
        var kind = Hash(bay, floor, seed + 17);
        // Brighter towards the top, plus a slanting reflection where fx lies within 0.08 of 0.7 *
        // fy + 0.1.
        var sheen = 0.05f + 0.07f * (1f - fy) + (MathF.Abs(fx - fy * 0.7f - 0.1f) < 0.08f ? 0.05f : 0f);
        var glass = new Color(sheen * 0.8f, sheen * 0.95f, sheen * 1.25f) * tint;
        if (kind < 0.12f)
        {
            // Boarded up.
            var plank = (int)(fy * 5f);
            var wood = new Color(0.33f, 0.25f, 0.16f).Scaled(0.8f + 0.3f * Hash(plank, bay, seed + 5));
            return MathF.Abs(fy * 5f - plank) < 0.08f ? wood.Scaled(0.5f) : wood;
        }
        // Parity of the slat number gives the light and dark lines, 24 over the full height of the
        // pane.
        if (kind < 0.35f && fy < 0.55f)
            return ((int)(fy * 24f) % 2 == 0 ? new Color(0.32f, 0.31f, 0.28f) : new Color(0.24f, 0.23f, 0.21f));
        if (kind < 0.5f && (fx < 0.22f || fx > 0.78f))
            return new Color(0.22f, 0.12f, 0.1f).Scaled(0.8f + 0.4f * MathF.Abs(MathF.Sin(fx * 40f)));
        return glass;
    }

    private static Color Window(float fx, float fy, (float L, float R, float T, float B) w, int bay, int floor, int seed, Color frame, Color tint, bool mullion)
    {
        // Rescales the position from the bay to the opening, so that frame and glass can be laid
        // out in 0..1 whatever the window's size. Callers have already checked that the point lies
        // inside the opening.
        var px = (fx - w.L) / (w.R - w.L);
        var py = (fy - w.T) / (w.B - w.T);
        const float border = 0.05f;
        // The frame takes 5 percent of the width at each side and 6.5 percent of the height above
        // and below. The mullion is a bar of the same 5 percent in all, 2.5 to each side of the
        // middle.
        if (px < border || px > 1f - border || py < border * 1.3f || py > 1f - border * 1.3f || (mullion && MathF.Abs(px - 0.5f) < border * 0.5f))
            return frame;
        return DarkGlass(px, py, bay, floor, seed, tint);
    }

    private static Color OfficeFront(float u, float v)
    {
        // Window bounds and the grid of floors and bays come from the table, so whatever else uses
        // this facade's numbers finds the painted windows where they are.
        var s = Facades[0];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        var grain = Fbm(u, v, 16, 3, 11);
        var stain = Fbm(u * 0.5f, v, 4, 2, 12);
        var wall = new Color(0.56f, 0.54f, 0.5f).Scaled(0.82f + 0.28f * grain - 0.12f * stain);
        if (fx < 0.015f || fx > 0.985f) wall = wall.Scaled(0.7f);
        if (fy > 0.86f && fy < 0.9f) wall = wall.Scaled(0.75f);
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
            return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 1, new Color(0.18f, 0.19f, 0.2f), Color.White, true);
        // A pale sill just under the opening: v runs downwards, so fy above s.B is below the
        // glass. It reaches 0.02 of a bay past the window on both sides.
        if (fy > s.B && fy < s.B + 0.04f && fx > s.L - 0.02f && fx < s.R + 0.02f) return new Color(0.66f, 0.65f, 0.62f).Scaled(0.9f + 0.1f * grain);
        return wall;
    }

    private static Color BrickFront(float u, float v)
    {
        var s = Facades[1];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
            return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 2, new Color(0.62f, 0.6f, 0.55f), Color.White, false);
        var stone = new Color(0.6f, 0.57f, 0.5f).Scaled(0.9f + 0.15f * Fbm(u, v, 16, 2, 21));
        // Lintel above and sill below the window, both 0.04 wider than it. They are tested before
        // the brick so that they replace it.
        if (fx > s.L - 0.04f && fx < s.R + 0.04f && ((fy > s.T - 0.06f && fy < s.T) || (fy > s.B && fy < s.B + 0.04f))) return stone;
        if (fy > 0.94f) return stone.Scaled(0.8f);
        // Makes 4 * 3 = 12 bricks across and 4 * 11 = 44 courses down. Whole numbers let the
        // joints meet where the tile repeats, and an even number of courses keeps the half-brick
        // offset alternating across that seam.
        return BrickAt(u * s.Bays * 3f, v * s.Floors * 11f, new Color(0.45f, 0.2f, 0.14f), 22, u, v);
    }

    private static Color BrickAt(float bx, float by, Color baseBrick, int seed, float u, float v)
    {
        var course = (int)MathF.Floor(by);
        // Odd courses move by half a brick for the running bond. For bx = 2.7 and by = 3.5 the
        // course is 3, the shifted position 3.2, and the texel belongs to brick 3 of that course.
        var shifted = bx + (course % 2 == 1 ? 0.5f : 0f);
        var col = (int)MathF.Floor(shifted);
        var grain = Fbm(u, v, 32, 2, seed);
        // Mortar lies along the top and left of each brick only, so neighbours share one joint
        // instead of drawing two.
        if (by - course < 0.14f || shifted - col < 0.07f) return new Color(0.42f, 0.4f, 0.37f).Scaled(0.75f + 0.3f * grain);
        // Hashing the brick's column and course gives the whole brick one shade, from 0.78 to
        // 1.18, before grain and soot are applied.
        var shade = 0.78f + 0.4f * Hash(col, course, seed);
        var soot = Fbm(u, v * 0.5f, 4, 3, seed + 1);
        return baseBrick.Scaled(shade * (0.85f + 0.25f * grain) * (1.05f - 0.35f * soot));
    }

    private static Color GlassFront(float u, float v)
    {
        var s = Facades[2];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        var metal = new Color(0.2f, 0.22f, 0.25f).Scaled(0.9f + 0.2f * Fbm(u, v, 8, 2, 31));
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
        {
            var px = (fx - s.L) / (s.R - s.L);
            var py = (fy - s.T) / (s.B - s.T);
            if (px < 0.03f || px > 0.97f || py < 0.03f || py > 0.97f) return metal.Scaled(0.7f);
            // Tall panes reflect a murky sky, lighter towards the top of the tile.
            var sky = 0.08f + 0.1f * (1f - v) + 0.04f * Fbm(u, v, 4, 2, 33);
            var kind = Hash(bay, floor, 34);
            // About a quarter of the panes have a pale blind over their upper 40 percent; the hash
            // depends only on bay and floor, so it covers the pane evenly.
            if (kind < 0.25f && py < 0.4f) return new Color(0.25f, 0.26f, 0.26f);
            return new Color(sky * 0.75f, sky * 0.95f, sky * 1.1f);
        }
        // The metal below the glass is darker than the rest, which marks the edge of each floor.
        return fy > s.B ? metal.Scaled(0.8f) : metal;
    }

    private static Color StuccoFront(float u, float v)
    {
        var s = Facades[3];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        var grime = Fbm(u * 2f, v * 0.25f, 8, 3, 41);
        var wall = new Color(0.7f, 0.66f, 0.56f).Scaled(0.8f + 0.25f * Fbm(u, v, 24, 2, 42) - 0.25f * grime);
        // A moulding along the top of each floor. It returns before the windows are looked at, so
        // it runs unbroken over all the bays.
        if (fy < 0.06f) return new Color(0.75f, 0.73f, 0.68f).Scaled(0.8f + 0.2f * grime);
        if (fy >= s.T && fy <= s.B)
        {
            if (fx >= s.L && fx <= s.R)
                return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 4, new Color(0.75f, 0.74f, 0.7f), Color.White, true);
            var closed = Hash(bay, floor, 43) < 0.3f;
            if ((fx > s.L - 0.13f && fx < s.L) || (fx > s.R && fx < s.R + 0.13f) || (closed && fx >= s.L && fx <= s.R))
            {
                // Shutters stand beside the window, each 0.13 of a bay wide: 0.17 to 0.3 and 0.7
                // to 0.83. Their slats alternate 40 times over a floor's height.
                var slat = ((int)(fy * 40f)) % 2 == 0 ? 1f : 0.75f;
                return new Color(0.14f, 0.26f, 0.17f).Scaled(slat * (0.85f + 0.3f * grime));
            }
        }
        return wall;
    }

    private static Color TenementFront(float u, float v)
    {
        var s = Facades[4];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        var wall = new Color(0.4f, 0.36f, 0.32f).Scaled(0.8f + 0.3f * Fbm(u, v, 20, 3, 51) - 0.2f * Fbm(u, v * 0.3f, 6, 2, 52));
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
            return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 5, new Color(0.16f, 0.15f, 0.14f), Color.White, false);
        // A balcony rail under every other window.
        if (Hash(bay, floor, 53) < 0.5f && fy > s.B + 0.02f && fy < s.B + 0.16f && fx > s.L - 0.06f && fx < s.R + 0.06f)
        {
            // The hash picks about half the windows at random, not strictly every second one. The
            // rail's top bar is 0.02 high, the uprights stand where the sine is near zero, and
            // between them the wall shows through, darkened as if in shadow.
            if (fy < s.B + 0.04f || MathF.Abs(MathF.Sin(fx * 60f)) < 0.25f) return new Color(0.1f, 0.1f, 0.1f);
            return wall.Scaled(0.7f);
        }
        if (fy > 0.92f) return wall.Scaled(0.7f);
        return wall;
    }

    private static Color ShopFront(float u, float v)
    {
        // The front is a single floor with four different bays, so it splits u by hand. The bay
        // number also selects the fascia colour and the entry in ShopGlass.
        var bay = Math.Min((int)(u * 4f), 3);
        var fx = u * 4f - bay;
        var grain = Fbm(u, v, 16, 3, 61);
        var stone = new Color(0.3f, 0.29f, 0.28f).Scaled(0.8f + 0.3f * grain);
        // Piers between the shops, tested first so that they run the full height, past the fascia
        // as well.
        if (fx < 0.05f || fx > 0.95f) return stone;
        if (v < 0.17f)
        {
            Color[] fascia = [new(0.45f, 0.1f, 0.08f), new(0.08f, 0.3f, 0.32f), new(0.1f, 0.12f, 0.3f), new(0.3f, 0.3f, 0.1f)];
            var c = fascia[bay].Scaled(0.8f + 0.3f * grain);
            if (v < 0.02f || v > 0.15f) return c.Scaled(0.5f);
            // Letters as blocks of paint.
            var lx = (fx - 0.15f) / 0.7f;
            // The sign is divided into nine slots. Only the even ones can be painted, which leaves
            // gaps between the blocks, and the hash drops about a fifth of those, so the shops
            // look different.
            if (lx > 0f && lx < 1f && v > 0.05f && v < 0.12f && ((int)(lx * 9f)) % 2 == 0 && Hash((int)(lx * 9f), bay, 62) > 0.2f)
                return new Color(0.85f, 0.82f, 0.7f).Scaled(0.8f + 0.2f * grain);
            return c;
        }
        var g = ShopGlass[bay];
        // The shutter bay has an empty rectangle in ShopGlass and returns from this block in all
        // cases, so the division by the glass's width further down never sees its zeros.
        if (bay == 2)
        {
            // Rolled-down shutter with a smear of graffiti.
            var ridge = 0.85f + 0.15f * MathF.Sin(v * 160f);
            var metal = new Color(0.42f, 0.43f, 0.44f).Scaled(ridge * (0.8f + 0.3f * grain));
            var tag = Fbm(u * 2f, v, 6, 3, 63);
            // Graffiti appears in patches where the noise passes 0.6, within a band of the
            // shutter. Mixing at 0.7 lets the ridges show through the paint.
            if (v > 0.45f && v < 0.85f && tag > 0.6f) return Color.Lerp(metal, new Color(0.75f, 0.15f, 0.5f), 0.7f);
            return v < 0.2f ? stone : metal;
        }
        // The door fills the left part of bay 1, whose glass starts only at 0.5. Its dark frame is
        // 0.03 wide at the sides and along the top.
        if (bay == 1 && fx > 0.1f && fx < 0.42f && v > 0.24f)
        {
            if (fx < 0.13f || fx > 0.39f || v < 0.27f) return new Color(0.1f, 0.1f, 0.1f);
            return new Color(0.12f, 0.09f, 0.07f).Scaled(0.9f + 0.2f * grain);
        }
        if (fx >= g.L && fx <= g.R && v >= g.T && v <= g.B)
        {
            var px = (fx - g.L) / (g.R - g.L);
            var py = (v - g.T) / (g.B - g.T);
            if (px < 0.02f || px > 0.98f || py < 0.03f || py > 0.97f) return new Color(0.08f, 0.08f, 0.08f);
            // Bright enough that a torch shows the glass up close.
            var sheen = 0.11f + 0.1f * (1f - py) + (MathF.Abs(px - py * 0.5f - 0.2f) < 0.05f ? 0.08f : 0f);
            // The lowest fifth of the window is a flat dark band and overrides the sheen.
            if (py > 0.8f) return new Color(0.16f, 0.14f, 0.12f);
            return new Color(sheen * 0.8f, sheen, sheen * 1.2f);
        }
        return stone.Scaled(1.1f);
    }

    private static Color RoofTar(float u, float v)
    {
        var n = Fbm(u, v, 8, 4, 71);
        var speck = Hash((int)(u * 256), (int)(v * 256), 72);
        var c = new Color(0.24f, 0.24f, 0.25f).Scaled(0.75f + 0.45f * n + (speck > 0.9f ? 0.3f : 0f));
        // Seams at each quarter of the width. Measuring the distance to the nearest whole number
        // puts half a seam at each edge of the tile, and the halves join when it repeats.
        if (MathF.Abs(u * 4f - MathF.Round(u * 4f)) < 0.015f) c = c.Scaled(1.3f);
        if (Fbm(u, v, 3, 2, 73) > 0.68f) c = c.Scaled(0.6f);
        return c;
    }

    private static Color ConcreteWall(float u, float v)
    {
        var n = Fbm(u, v, 16, 4, 81);
        // Takes the fraction of u * 3, so the streaks repeat three times across the wall. Sampling
        // v at 0.2 stretches them downwards.
        var streak = Fbm(u * 3f - MathF.Floor(u * 3f), v * 0.2f, 6, 2, 82);
        var c = new Color(0.52f, 0.52f, 0.5f).Scaled(0.78f + 0.3f * n - 0.25f * streak * (1f - v * 0.3f));
        // Joints between cast panels at the edges and the middle in both directions, so a tile
        // shows two by two panels.
        if (MathF.Abs(u * 2f - MathF.Round(u * 2f)) < 0.008f || MathF.Abs(v * 2f - MathF.Round(v * 2f)) < 0.008f) c = c.Scaled(0.6f);
        var hx = u * 4f - MathF.Floor(u * 4f) - 0.5f;
        var hy = v * 4f - MathF.Floor(v * 4f) - 0.5f;
        // A round hole in the middle of each of 4 by 4 squares. The limit is a squared radius,
        // 0.05 * 0.05, which saves a square root.
        if (hx * hx + hy * hy < 0.0025f) c = c.Scaled(0.5f);
        return c;
    }

    private static Color AsphaltRoad(float u, float v)
    {
        var patches = Fbm(u, v, 4, 3, 91);
        var fine = Fbm(u, v, 32, 2, 92);
        var speck = Hash((int)(u * 256), (int)(v * 256), 93);
        // Two noises give broad patches and fine grain; the hash then lightens about 6 percent of
        // the specks and darkens 5 percent.
        var c = new Color(0.2f, 0.2f, 0.21f).Scaled(0.62f + 0.45f * patches + 0.35f * fine + (speck > 0.94f ? 0.25f : speck < 0.05f ? -0.15f : 0f));
        // The distance of the noise from 0.5 is close to zero only along its contour line, so the
        // narrow test below gives thin wandering cracks.
        var crack = MathF.Abs(Fbm(u, v, 5, 4, 94) - 0.5f);
        if (crack < 0.005f) c = c.Scaled(0.72f + 0.2f * fine);
        if (Fbm(u, v, 3, 2, 95) > 0.7f) c = c.Scaled(0.7f); // old wet patches
        return c;
    }

    private static Color PavingSlabs(float u, float v)
    {
        const int n = 8;
        var sx = (int)(u * n);
        var sy = (int)(v * n);
        var fx = u * n - sx;
        var fy = v * n - sy;
        var grain = Fbm(u, v, 32, 2, 101);
        var dirt = Fbm(u, v, 4, 3, 102);
        // The joint is drawn on the left and top of a slab only; the next slab's joint closes the
        // other two sides, also across the edge of the tile.
        if (fx < 0.05f || fy < 0.05f) return new Color(0.18f, 0.18f, 0.17f).Scaled(0.8f + 0.3f * grain);
        var shade = 0.85f + 0.25f * Hash(sx, sy, 103);
        var c = new Color(0.44f, 0.43f, 0.41f).Scaled(shade * (0.85f + 0.2f * grain) * (1.1f - 0.35f * dirt));
        // About 8 percent of the slabs get a crack along their diagonal.
        if (Hash(sx, sy, 104) < 0.08f && MathF.Abs(fx - fy) < 0.02f) c = c.Scaled(0.5f);
        return c;
    }

    private static Color BrickWall(float u, float v)
    {
        // 8 bricks across and 16 courses: whole and even, as BrickAt's joints and half-brick
        // offset need at the edges of a repeating tile.
        var c = BrickAt(u * 8f, v * 16f, new Color(0.42f, 0.19f, 0.13f), 111, u, v);
        var tag = Fbm(u, v, 3, 3, 112);
        if (v > 0.55f && v < 0.92f && tag > 0.62f)
        {
            // The colour depends on which third of the width the texel is in, so a patch of
            // graffiti has one paint within a third and may change at its border.
            var hue = Hash((int)(u * 3f), 0, 113);
            var paint = hue < 0.33f ? new Color(0.2f, 0.6f, 0.25f) : hue < 0.66f ? new Color(0.85f, 0.85f, 0.8f) : new Color(0.2f, 0.35f, 0.75f);
            return Color.Lerp(c, paint, 0.75f);
        }
        return c;
    }

    private static Color LabWall(float u, float v)
    {
        var s = LabFacade;
        var (_, fy, _, fx) = Cell4(u, v, s.Floors, s.Bays);
        var grain = Fbm(u, v, 16, 2, 121);
        var panel = new Color(0.74f, 0.77f, 0.77f).Scaled(0.88f + 0.15f * grain);
        // The green stripe lies under the windows, which end at 0.7, and crosses both bays without
        // a break.
        if (fy > 0.82f && fy < 0.9f) return new Color(0.12f, 0.5f, 0.22f).Scaled(0.9f + 0.1f * grain);
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
        {
            var px = (fx - s.L) / (s.R - s.L);
            var py = (fy - s.T) / (s.B - s.T);
            if (px < 0.04f || px > 0.96f || py < 0.06f || py > 0.94f) return new Color(0.3f, 0.32f, 0.33f);
            return new Color(0.16f, 0.24f, 0.25f).Scaled(0.9f + 0.3f * (1f - py));
        }
        // Grooves at the thirds of each bay and of the floor, tested after the windows so that
        // they do not cross the glass.
        if (MathF.Abs(fx * 3f - MathF.Round(fx * 3f)) < 0.01f || MathF.Abs(fy * 3f - MathF.Round(fy * 3f)) < 0.012f) return panel.Scaled(0.7f);
        return panel;
    }

    /// <summary>
    /// Stays between 0.93 and 1, so a vertex colour multiplied by it keeps its tone and gains only
    /// slight wear.
    /// </summary>
    private static Color PlainWhite(float u, float v) => new Color(1f, 1f, 1f).Scaled(0.93f + 0.07f * Fbm(u, v, 8, 2, 131));

    private static Color CrateWood(float u, float v)
    {
        // Low frequency along u and high along v draws the grain out along the planks.
        var grain = Fbm(u * 0.3f, v * 3f, 8, 3, 141);
        var plank = (int)(v * 5f);
        var c = new Color(0.46f, 0.33f, 0.2f).Scaled(0.75f + 0.3f * grain + 0.1f * Hash(plank, 0, 142));
        if (v * 5f - plank < 0.06f) c = c.Scaled(0.45f);
        var frame = u < 0.1f || u > 0.9f || v < 0.1f || v > 0.9f;
        var brace = MathF.Abs(u - v) < 0.07f;
        // The outer frame and one diagonal brace go over the five planks, in a darker wood that
        // ignores the gaps between them.
        return frame || brace ? new Color(0.4f, 0.29f, 0.17f).Scaled(0.8f + 0.3f * grain) : c;
    }

    private static Color HazardStripes(float u, float v)
    {
        // Adding u and v makes the stripes slant. One tile adds 4 to k in either direction, an
        // even number, so yellow meets yellow and black meets black where it repeats.
        var k = u * 4f + v * 4f;
        var stripe = (int)MathF.Floor(k) % 2 == 0;
        var wear = Fbm(u, v, 8, 3, 151);
        var c = stripe ? new Color(0.9f, 0.72f, 0.08f) : new Color(0.06f, 0.06f, 0.06f);
        return c.Scaled(0.8f + 0.25f * wear);
    }

    private static Color Corrugated(float u, float v)
    {
        // Sixteen whole waves fit into the width, so the ridges continue across the edge of the
        // tile.
        var ridge = 0.8f + 0.2f * MathF.Sin(u * MathF.PI * 2f * 16f);
        var rust = Fbm(u, v, 6, 3, 161);
        var c = new Color(0.55f, 0.56f, 0.57f).Scaled(ridge);
        // The mix starts from zero at the threshold, so rust fades in at its borders instead of
        // having a hard outline.
        return rust > 0.58f ? Color.Lerp(c, new Color(0.35f, 0.18f, 0.08f), (rust - 0.58f) * 3f) : c;
    }

    /// <summary>
    /// The kind is the index in LitWindows, set by the order of the AddSmall calls. It also shifts
    /// the noise seed, so the four windows do not share the same grain.
    /// </summary>
    private static Color LitWindow(float u, float v, int kind)
    {
        var grain = Fbm(u, v, 8, 2, 171 + kind);
        switch (kind)
        {
            case 0:
            {
                // Warm light through blinds.
                var slat = (int)(v * 14f) % 2 == 0 ? 1f : 0.78f;
                return new Color(1f, 0.76f, 0.42f).Scaled(slat * (0.8f + 0.2f * v + 0.1f * grain));
            }
            case 1:
            {
                // Curtains half drawn over a warm room.
                var fold = 0.75f + 0.25f * MathF.Sin(u * 60f);
                if (u < 0.22f || u > 0.78f) return new Color(0.75f, 0.32f, 0.18f).Scaled(fold);
                return new Color(1f, 0.86f, 0.58f).Scaled(0.85f + 0.15f * grain);
            }
            case 2:
            {
                // The flicker of a screen in a dark room.
                var d = MathF.Sqrt((u - 0.35f) * (u - 0.35f) + (v - 0.6f) * (v - 0.6f));
                // Light falls off from a point at (0.35, 0.6) and is gone at a distance of 1 / 1.6
                // = 0.625; the constant 0.45 keeps the corners from going black.
                return new Color(0.35f, 0.5f, 0.85f).Scaled(0.45f + 0.6f * MathF.Max(0f, 1f - d * 1.6f) + 0.1f * grain);
            }
            default:
            {
                // Strip-lit office with shelves against the light.
                var shelf = MathF.Abs(v - 0.55f) < 0.05f || MathF.Abs(v - 0.8f) < 0.04f;
                var c = new Color(0.62f, 0.74f, 0.68f).Scaled(0.8f + 0.2f * (1f - v));
                return shelf ? c.Scaled(0.4f) : c;
            }
        }
    }

    private static Color SignText(float u, float v, string word)
    {
        var bg = new Color(0.04f, 0.05f, 0.05f);
        if (u < 0.015f || u > 0.985f || v < 0.06f || v > 0.94f) return new Color(0.75f, 0.75f, 0.75f);
        // A letter takes five dots and a gap of one, without a gap after the last: HOTEL gives 5 *
        // 6 - 1 = 29 columns.
        var cols = word.Length * 6 - 1;
        const float tw = 0.86f, th = 0.62f;
        // Maps the middle 86 percent of the strip onto the columns, so each word fills the same
        // width and short words get wider letters. For HOTEL, u = 0.5 gives 14.5: column 14, which
        // is the middle dot of the T.
        var gx = (u - (1f - tw) / 2f) / tw * cols;
        var gy = (v - (1f - th) / 2f) / th * 7f;
        var on = Glyph(word, gx, gy);
        if (on) return Color.White;
        // A soft halo around the letters.
        var halo = 0f;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                if (Glyph(word, gx + dx * 0.6f, gy + dy * 0.6f)) halo = MathF.Max(halo, dx == 0 || dy == 0 ? 0.45f : 0.3f);
        return Color.Lerp(bg, Color.White, halo);
    }

    private static bool Glyph(string word, float gx, float gy)
    {
        // Has to come before the casts, which cut towards zero: -0.5 would become column 0 and
        // smear the first letter to the left.
        if (gx < 0f || gy < 0f) return false;
        var col = (int)gx;
        var row = (int)gy;
        if (row >= 7) return false;
        var ch = col / 6;
        var x = col % 6;
        // The sixth column of each letter is the gap. The test on ch also covers halo samples that
        // fall beyond the end of the word.
        if (ch >= word.Length || x == 5) return false;
        // A character without an entry in Font stays blank. The space in "BAR 24H" relies on that,
        // and a new sign word needs all its letters in the table.
        return Font.TryGetValue(word[ch], out var rows) && rows[row][x] == '#';
    }

    private static Color TerminalScreen(float u, float v)
    {
        var bg = new Color(0.02f, 0.09f, 0.04f);
        if (u < 0.04f || u > 0.96f || v < 0.05f || v > 0.95f) return new Color(0.05f, 0.06f, 0.06f);
        if (v < 0.16f) return new Color(0.25f, 0.9f, 0.35f);
        // Between 0.2 and 0.8 there are eight text lines of 0.075. The fraction below leaves the
        // lower 45 percent of each line empty as spacing.
        var line = (int)((v - 0.2f) / 0.075f);
        var fy = (v - 0.2f) / 0.075f - line;
        if (v > 0.2f && v < 0.8f && fy < 0.55f)
        {
            // Each line gets its own length from the hash, and about a quarter of the 1/30 wide
            // blocks are left out, which reads as words and spaces.
            var len = 0.3f + 0.6f * Hash(line, 0, 181);
            var word = (int)(u * 30f);
            if (u > 0.08f && u < 0.08f + len * 0.85f && Hash(word, line, 182) > 0.25f) return new Color(0.3f, 0.95f, 0.4f).Scaled(0.75f);
        }
        // A progress bar near the bottom, lit over 70 percent of its run: 0.08 to 0.08 + 0.588 =
        // 0.668.
        if (v > 0.84f && v < 0.9f)
            return u > 0.08f && u < 0.08f + 0.84f * 0.7f ? new Color(0.4f, 1f, 0.45f) : new Color(0.08f, 0.25f, 0.1f);
        return bg;
    }

    private static Color PoolFalloff(float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        // Scaled so that r is 1 at the middle of each side. Alpha is therefore zero along the
        // whole border, and no square outline shows on the ground.
        var r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        var a = MathF.Max(0f, 1f - r);
        // Smoothstep flattens the curve at the centre and at the rim; halfway out, a = 0.5 gives
        // 0.5. The colour stays white, so a vertex colour can tint the light.
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    private static Color CeilingLight(float u, float v)
    {
        if (u < 0.06f || u > 0.94f || v < 0.1f || v > 0.9f) return new Color(0.35f, 0.37f, 0.38f);
        var louver = MathF.Abs(u * 6f - MathF.Round(u * 6f)) < 0.06f;
        return louver ? new Color(0.6f, 0.66f, 0.64f) : new Color(0.92f, 1f, 0.96f);
    }

    private static Color BiohazardSign(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        var yellow = new Color(0.92f, 0.74f, 0.08f);
        var black = new Color(0.05f, 0.05f, 0.05f);
        if (u < 0.05f || u > 0.95f || v < 0.05f || v > 0.95f) return black;
        var r = p.Length();
        // The tests run from the centre outwards and the first match wins, so the dot and the ring
        // are drawn over the three circles below.
        if (r < 0.06f) return yellow;
        if (MathF.Abs(r - 0.2f) < 0.025f) return black;
        for (var k = 0; k < 3; k++)
        {
            // The circles are centred at -90, 30 and 150 degrees. As v runs downwards, -90 points
            // to the top of the sign.
            var a = k * MathF.Tau / 3f - MathF.PI / 2f;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.17f;
            var d = Vector2.Distance(p, c);
            // Only the band between 0.06 and 0.15 is black, so each circle is a ring with a yellow
            // middle.
            if (d < 0.15f && d > 0.06f) return black;
        }
        return yellow;
    }

    // 5 x 7 capitals for the signs.
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####"],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['H'] = ["#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['I'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['M'] = ["#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['Y'] = ["#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['2'] = [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ['4'] = ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
    };

    // ---- noise ----

    public static float Hash(int x, int y, int seed) => ProceduralTextures.Hash01(x, y, seed);

    /// <summary>Tileable fractal value noise in 0..1 over the unit square.</summary>
    public static float Fbm(float u, float v, int frequency, int octaves, int seed) => ProceduralTextures.Fbm(u, v, frequency, octaves, seed);

    /// <summary>Smooth noise over the world plane (about 0..1), for patchy grime that crosses tile seams.</summary>
    public static float WorldNoise(float x, float z, float scale, int seed)
    {
        var fx = x / scale;
        var fz = z / scale;
        // Floor, not a plain cast, so that negative world positions keep an even grid: -0.5
        // belongs to cell -1 with a fraction of 0.5. The scale is the cell size in world units and
        // must not be zero.
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        var tx = fx - x0;
        var tz = fz - z0;
        // Eases the fractions so that the slope is zero at the cell borders; plain linear weights
        // would show the grid as creases.
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        var a = Hash(x0, z0, seed);
        var b = Hash(x0 + 1, z0, seed);
        var c = Hash(x0, z0 + 1, seed);
        var d = Hash(x0 + 1, z0 + 1, seed);
        // Bilinear blend of the four corner hashes, multiplied out. With both weights 0 it gives
        // a, and with both 1 everything cancels except d, so neighbouring cells agree along their
        // shared edge.
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }
}
