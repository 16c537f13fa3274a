using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Art;

/// <summary>
/// The city's props as prototype meshes (merged with <see cref="MeshBuilder"/>; their UVs point at the
/// <see cref="CityArt"/> atlas): cars, lamps, bins, skips, cones, trees, crates, barriers, containers,
/// sandbags, lab tables and canisters, ladders.
/// </summary>
internal static class CityProps
{
    public enum CarShape
    {
        Sedan,
        Hatchback,
        Van,
        Wreck,
    }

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
            shell.Box(new Vector3(0, (bodyTop + clearance) / 2f, 0), new Vector3(len, bodyTop - clearance, wid), CityArt.White, body);
            var cabinLen = shape switch { CarShape.Van => len - 1.0f, CarShape.Hatchback => len * 0.58f, _ => len * 0.5f };
            var cabinX = shape switch { CarShape.Van => -0.4f, CarShape.Hatchback => -len * 0.12f, _ => -len * 0.05f };
            var cabinH = shape == CarShape.Van ? 0.8f : 0.52f;
            shell.Box(new Vector3(cabinX, bodyTop + cabinH / 2f, 0), new Vector3(cabinLen, cabinH, wid - 0.16f), CityArt.White, glass, top: false);
            var roof = new Vector3(cabinLen, 0f, wid - 0.16f) / 2f;
            var ry = bodyTop + cabinH;
            var uv = CityArt.White.Centre;
            shell.Quad(new Vector3(cabinX - roof.X, ry, roof.Z), new Vector3(cabinX + roof.X, ry, roof.Z), new Vector3(cabinX + roof.X, ry, -roof.Z), new Vector3(cabinX - roof.X, ry, -roof.Z),
                uv, uv, uv, uv, body, body, body, body);
            var head = wreck ? new Color(0.05f, 0.05f, 0.05f) : new Color(0.85f, 0.85f, 0.7f);
            var tail = wreck ? new Color(0.05f, 0.05f, 0.05f) : new Color(0.45f, 0.05f, 0.04f);
            foreach (var side in new[] { -1f, 1f })
            {
                var z = side * (wid / 2f - 0.3f);
                shell.Face(new Vector3(len / 2f + 0.01f, 0.62f, z + 0.17f), -Vector3.UnitZ, Vector3.UnitY, 0.34f, 0.15f, CityArt.White, 0, 0, 1, 1, head);
                shell.Face(new Vector3(-len / 2f - 0.01f, 0.64f, z - 0.15f), Vector3.UnitZ, Vector3.UnitY, 0.3f, 0.15f, CityArt.White, 0, 0, 1, 1, tail);
            }
            var mb = new MeshBuilder();
            mb.Add(shell.Build("car shell"), Matrix4x4.Identity);
            // Each pair of wheels is one axle through the body: only its ends show.
            const float r = 0.34f;
            foreach (var fx in new[] { len / 2f - 0.85f, -len / 2f + 0.8f })
                mb.Add(Wheel, Matrix4x4.CreateScale(2f * r, 2f * r, wid + 0.04f) * Matrix4x4.CreateTranslation(fx, r, 0f));
            return mb.Build($"car {shape}");
        });
    }

    /// <summary>A hexagonal axle with a wheel at each end: unit diameter, unit length along Z.</summary>
    private static Mesh Wheel => Prototype("wheel", () =>
    {
        var m = new CityMesh();
        m.Prism(Matrix4x4.CreateRotationX(MathF.PI / 2f), 6, CityArt.White, new Color(0.06f, 0.06f, 0.06f), top: true, bottom: true);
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
            m.Face(new Vector3(size.X / 2f + 0.03f, 0.61f, z + 0.18f), -Vector3.UnitZ, Vector3.UnitY, 0.36f, 0.17f, CityArt.White, 0, 0, 1, 1, new Color(1f, 0.95f, 0.8f));
            m.Face(new Vector3(-size.X / 2f - 0.03f, 0.63f, z - 0.16f), Vector3.UnitZ, Vector3.UnitY, 0.32f, 0.17f, CityArt.White, 0, 0, 1, 1, new Color(1f, 0.12f, 0.08f));
        }
        return m.Build("car lights");
    });

    public const float LampHeight = 5.8f;
    public const float LampReach = 1.5f;

    /// <summary>A street lamp: base, pole and an arm reaching along +X to the head.</summary>
    public static Mesh LampPost => Prototype("lamp post", () =>
    {
        var metal = new Color(0.2f, 0.22f, 0.23f);
        var m = new CityMesh();
        m.Box(new Vector3(0, LampHeight / 2f, 0), new Vector3(0.14f, LampHeight, 0.14f), CityArt.White, metal, top: false);
        m.Box(new Vector3(LampReach / 2f, LampHeight - 0.05f, 0), new Vector3(LampReach, 0.08f, 0.08f), CityArt.White, metal);
        m.Box(new Vector3(LampReach, LampHeight - 0.1f, 0), new Vector3(0.7f, 0.16f, 0.34f), CityArt.White, metal.Scaled(0.8f));
        return m.Build("lamp post");
    });

    /// <summary>The bright underside of the lamp head.</summary>
    public static Mesh LampHead => Prototype("lamp head", () =>
    {
        var m = new CityMesh();
        m.Face(new Vector3(LampReach - 0.28f, LampHeight - 0.19f, -0.13f), Vector3.UnitX, Vector3.UnitZ, 0.56f, 0.26f, CityArt.White, 0, 0, 1, 1, new Color(1f, 0.86f, 0.6f));
        return m.Build("lamp head");
    });

    public static Mesh Bin => Prototype("bin", () =>
    {
        var m = new CityMesh();
        m.Prism(Matrix4x4.CreateScale(0.56f, 0.9f, 0.56f) * Matrix4x4.CreateTranslation(0, 0.45f, 0), 6, CityArt.White, new Color(0.14f, 0.22f, 0.16f), top: false);
        m.Prism(Matrix4x4.CreateScale(0.62f, 0.06f, 0.62f) * Matrix4x4.CreateTranslation(0, 0.93f, 0), 6, CityArt.White, new Color(0.1f, 0.1f, 0.1f));
        return m.Build("bin");
    });

    /// <summary>A skip of 1.9 x 1.2 x 1.2 m, long along X.</summary>
    public static Mesh Dumpster => Prototype("dumpster", () =>
    {
        var m = new CityMesh();
        var green = new Color(0.12f, 0.26f, 0.18f);
        m.Box(new Vector3(0, 0.6f, 0), new Vector3(1.9f, 1.08f, 1.2f), CityArt.White, green, top: false, bottom: false);
        m.Box(new Vector3(0, 1.18f, -0.05f), new Vector3(1.94f, 0.08f, 1.26f), CityArt.White, green.Scaled(0.6f), bottom: true);
        return m.Build("dumpster");
    });

    public static Mesh Cone => Prototype("cone", () =>
    {
        var m = new CityMesh();
        var orange = new Color(0.95f, 0.35f, 0.08f);
        var uv = CityArt.White.Centre;
        var tip = new Vector3(0, 0.7f, 0);
        Vector3[] b = [new(-0.16f, 0.04f, 0.16f), new(0.16f, 0.04f, 0.16f), new(0.16f, 0.04f, -0.16f), new(-0.16f, 0.04f, -0.16f)];
        for (var i = 0; i < 4; i++) m.Triangle(b[i], b[(i + 1) % 4], tip, uv, orange);
        m.Box(new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), CityArt.White, new Color(0.1f, 0.1f, 0.1f));
        return m.Build("cone");
    });

    /// <summary>A tree about 6 m tall: a trunk and two dark leafy clumps.</summary>
    public static Mesh Tree => Prototype("tree", () =>
    {
        var bark = new Color(0.16f, 0.12f, 0.09f);
        var leaves = new Color(0.1f, 0.17f, 0.1f);
        var m = new CityMesh();
        m.Box(new Vector3(0, 1.7f, 0), new Vector3(0.26f, 3.4f, 0.26f), CityArt.White, bark, top: false);
        var blob = Primitives.Sphere(6, 4);
        m.Add(Solid(blob.Clone("blob")), Matrix4x4.CreateScale(3.2f, 2.6f, 3.2f) * Matrix4x4.CreateTranslation(0, 4.3f, 0), leaves);
        m.Add(Solid(blob.Clone("blob")), Matrix4x4.CreateScale(2.2f, 1.8f, 2.2f) * Matrix4x4.CreateTranslation(0.8f, 3.5f, 0.5f), leaves.Scaled(0.85f));
        return m.Build("tree");
    });

    /// <summary>A wooden crate of 1 m, slats on every face.</summary>
    public static Mesh Crate => Prototype("crate", () =>
    {
        var m = new CityMesh();
        m.Box(new Vector3(0, 0.5f, 0), Vector3.One, CityArt.Wood, Color.White);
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
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var (ya, za) = profile[i];
            var (yb, zb) = profile[i + 1];
            m.Quad(new Vector3(x0, ya, za), new Vector3(x1, ya, za), new Vector3(x1, yb, zb), new Vector3(x0, yb, zb),
                CityArt.Concrete.Map(0, 0.6f), CityArt.Concrete.Map(1, 0.6f), CityArt.Concrete.Map(1, 0.3f), CityArt.Concrete.Map(0, 0.3f), c, c, c, c);
        }
        var uv = CityArt.Concrete.Centre;
        foreach (var (x, dir) in new[] { (x1, 1f), (x0, -1f) })
        {
            Vector3 P(int k) => new(x, profile[k].Y, profile[k].Z * dir);
            m.Quad(P(0), P(5), P(4), P(1), uv, uv, uv, uv, c, c, c, c);
            m.Quad(P(1), P(4), P(3), P(2), uv, uv, uv, uv, c, c, c, c);
        }
        m.Box(new Vector3(0, 0.56f, 0), new Vector3(3.02f, 0.12f, 0.44f), CityArt.Hazard, new Color(0.9f, 0.9f, 0.9f), top: false);
        return m.Build("jersey barrier");
    });

    /// <summary>A striped trestle barrier 2.2 m long along X.</summary>
    public static Mesh PoliceBarrier => Prototype("police barrier", () =>
    {
        var m = new CityMesh();
        var legs = new Color(0.25f, 0.25f, 0.25f);
        foreach (var x in new[] { -1f, 1f }) m.Box(new Vector3(x, 0.5f, 0), new Vector3(0.08f, 1f, 0.5f), CityArt.White, legs);
        m.Box(new Vector3(0, 0.85f, 0), new Vector3(2.2f, 0.26f, 0.05f), CityArt.Hazard, new Color(1f, 0.4f, 0.35f));
        m.Box(new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.18f, 0.05f), CityArt.Hazard, new Color(1f, 0.4f, 0.35f));
        return m.Build("police barrier");
    });

    /// <summary>A 6 m shipping container (X) of corrugated steel, 2.6 m high, 2.4 m wide.</summary>
    public static Mesh Container => Prototype("container", () =>
    {
        var m = new CityMesh();
        m.Box(new Vector3(0, 1.3f, 0), new Vector3(6f, 2.6f, 2.4f), CityArt.Metal, Color.White, tile: 3f);
        return m.Build("container");
    });

    /// <summary>Sandbags stacked 3 m long (X), 1.1 m high.</summary>
    public static Mesh Sandbags => Prototype("sandbags", () =>
    {
        var m = new CityMesh();
        var bag = new Color(0.42f, 0.38f, 0.28f);
        for (var row = 0; row < 3; row++)
        {
            var n = 3 - row / 2;
            var w = 3f / n;
            for (var i = 0; i < n; i++)
                m.Box(new Vector3(-1.5f + w * (i + 0.5f) + (row == 1 ? 0.15f : 0f), 0.18f + row * 0.34f, 0), new Vector3(w - 0.06f, 0.34f, 0.7f - row * 0.1f), CityArt.White,
                    bag.Scaled(0.8f + 0.1f * ((i + row) % 3)));
        }
        return m.Build("sandbags");
    });

    /// <summary>A small lab table (0.9 m high, 1.2 x 0.6 m) for canisters or a terminal.</summary>
    public static Mesh Table => Prototype("table", () =>
    {
        var m = new CityMesh();
        var steel = new Color(0.5f, 0.52f, 0.55f);
        m.Box(new Vector3(0, 0.86f, 0), new Vector3(1.2f, 0.06f, 0.6f), CityArt.Metal, steel, bottom: true);
        foreach (var x in new[] { -0.55f, 0.55f })
            foreach (var z in new[] { -0.25f, 0.25f })
                m.Box(new Vector3(x, 0.42f, z), new Vector3(0.05f, 0.84f, 0.05f), CityArt.White, steel.Scaled(0.6f), top: false);
        m.Box(new Vector3(0, 0.2f, 0), new Vector3(1.1f, 0.03f, 0.5f), CityArt.Metal, steel.Scaled(0.8f));
        return m.Build("table");
    });

    private static readonly (float X, float Z, float H)[] CanisterPlaces = [(-0.3f, 0.05f, 0.5f), (0.05f, -0.08f, 0.62f), (0.35f, 0.1f, 0.42f)];

    /// <summary>Three glowing canisters on a table top (0.9 m), in <paramref name="colour"/>.</summary>
    public static Mesh Canisters(Color colour) => Prototype($"canisters {colour.R8} {colour.G8} {colour.B8}", () =>
    {
        var m = new CityMesh();
        foreach (var (x, z, h) in CanisterPlaces)
            m.Prism(Matrix4x4.CreateScale(0.22f, h, 0.22f) * Matrix4x4.CreateTranslation(x, 0.89f + h / 2f, z), 8, CityArt.White, colour, top: false);
        return m.Build("canisters");
    });

    /// <summary>Caps of the canisters: the parts that do not glow.</summary>
    public static Mesh CanisterCaps => Prototype("canister caps", () =>
    {
        var m = new CityMesh();
        var metal = new Color(0.3f, 0.32f, 0.34f);
        foreach (var (x, z, h) in CanisterPlaces)
            m.Prism(Matrix4x4.CreateScale(0.24f, 0.06f, 0.24f) * Matrix4x4.CreateTranslation(x, 0.89f + h + 0.03f, z), 8, CityArt.White, metal);
        return m.Build("canister caps");
    });

    /// <summary>A ladder 0.5 m wide along X, climbing from y = 0 to <paramref name="height"/>, 0.08 m deep (Z).</summary>
    public static Mesh Ladder(float height) => Prototype($"ladder {height:0.00}", () =>
    {
        var m = new CityMesh();
        var steel = new Color(0.55f, 0.5f, 0.3f);
        foreach (var x in new[] { -0.25f, 0.25f })
            m.Box(new Vector3(x, (height + 1f) / 2f, 0), new Vector3(0.05f, height + 1f, 0.05f), CityArt.White, steel);
        for (var y = 0.3f; y < height - 0.1f; y += 0.3f)
            m.Box(new Vector3(0, y, 0), new Vector3(0.5f, 0.035f, 0.035f), CityArt.White, steel.Scaled(0.8f), bottom: true);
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
        var uv = CityArt.White.Centre;
        var uvs = new Vector2[m.VertexCount];
        Array.Fill(uvs, uv);
        m.Uvs = uvs;
        return m;
    }
}
