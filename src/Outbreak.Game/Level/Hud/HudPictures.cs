using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Game.Art;
using static Outbreak.Game.Art.IconPainter;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Pictures of the mission HUD, painted once on first use and shared by every build of the level. Most are
/// white with a dark rim, so an image's tint gives them their colour; the minimap's city is painted from the
/// buildings the city was built with and kept per layout.
/// </summary>
internal static class HudPictures
{
    private static readonly Dictionary<int, Texture2D> Cities = [];

    /// <summary>The mission HUD's pictures, in the shared catalogue from the first get.</summary>
    internal static readonly FeatureAssets OwnAssets = new(AddTo);

    internal static void AddTo(Assets assets)
    {
        for (var i = 0; i < ChemicalSymbols.Names.Length; i++)
        {
            var id = i + 1;
            assets.Add("mission hud/symbol " + ChemicalSymbols.Names[i], () => MakeSymbol(id));
        }
        AddPictures(assets);
    }

    private static void AddPictures(Assets assets) => assets
        .Add("mission hud/diamond", MakeDiamond)
        .Add("mission hud/column", MakeColumn)
        .Add("mission hud/arrow", MakeArrow)
        .Add("mission hud/dot", MakeDot)
        .Add("mission hud/map", MakeMap)
        .Add("mission hud/halo", MakeHalo)
        .Add("mission hud/halo material", static () =>
            new Material(Color.White, CityArt.Atlas) { Name = "prize halo", Unlit = true, Transparent = true, DoubleSided = true })
        .Add("mission hud/prize material", static () =>
            new Material(Color.White, PropArt.Atlas) { Name = "prize on show", Rim = Palette.Prize.Scaled(0.45f) });

    /// <summary>A diamond, the head of a chemical's beacon.</summary>
    public static Texture2D Diamond => OwnAssets.Get<Texture2D>("mission hud/diamond");

    /// <summary>Chemical <paramref name="id"/>'s shape, in place of the diamond and the dot where shapes are asked for.</summary>
    public static Texture2D Symbol(int id) => OwnAssets.Get<Texture2D>("mission hud/symbol " + ChemicalSymbols.NameOf(id));

    /// <summary>A soft column of light, full at the bottom and fading out towards the top.</summary>
    public static Texture2D Column => OwnAssets.Get<Texture2D>("mission hud/column");

    /// <summary>An arrow head pointing up: the player on the minimap.</summary>
    public static Texture2D Arrow => OwnAssets.Get<Texture2D>("mission hud/arrow");

    /// <summary>A round mark: a chemical on the minimap.</summary>
    public static Texture2D Dot => OwnAssets.Get<Texture2D>("mission hud/dot");

    /// <summary>A folded map, for the map's notice.</summary>
    public static Texture2D Map => OwnAssets.Get<Texture2D>("mission hud/map");

    /// <summary>A round golden glow a metre across, facing +Z: behind a prize on show.</summary>
    public static Mesh Halo => OwnAssets.Get<Mesh>("mission hud/halo");

    public static Material HaloMaterial => OwnAssets.Get<Material>("mission hud/halo material");

    /// <summary>The props' atlas, lit, with a golden glow along a prize's outline (its light of its own is in its mesh).</summary>
    public static Material PrizeMaterial => OwnAssets.Get<Material>("mission hud/prize material");

    /// <summary>
    /// The city seen from above, north (-Z) up, <paramref name="half"/> metres each way from the middle: streets light,
    /// buildings dark, everything past the walkable edge darker still.
    /// </summary>
    public static Texture2D City(IReadOnlyList<Bounds> buildings, float half, int size = 256)
    {
        var key = HashCode.Combine(buildings.Count, half, size);
        foreach (var b in buildings) key = HashCode.Combine(key, b.Min, b.Max);
        lock (Cities)
        {
            if (Cities.TryGetValue(key, out var known)) return known;
            var t = new Texture2D(size, size, "hud_city");
            var metres = 2f * half / size;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                    t.SetPixel(x, y, Palette.MapStreet);
            foreach (var b in buildings)
            {
                int x0 = Pixel(b.Min.X), x1 = Pixel(b.Max.X), y0 = Pixel(b.Min.Z), y1 = Pixel(b.Max.Z);
                for (var y = Math.Max(0, y0); y <= Math.Min(size - 1, y1); y++)
                    for (var x = Math.Max(0, x0); x <= Math.Min(size - 1, x1); x++)
                    {
                        var rim = x == x0 || x == x1 || y == y0 || y == y1;
                        t.SetPixel(x, y, rim ? Palette.MapBuilding : Palette.MapBlock);
                    }
            }
            t.MarkChanged();
            Cities[key] = t;
            return t;

            int Pixel(float world) => (int)MathF.Floor((world + half) / metres);
        }
    }

    private static Mesh MakeHalo()
    {
        var m = new CityMesh();
        const float r = 0.5f;
        var c = Palette.Prize.WithAlpha(0.6f);
        var g = CityArt.PoolGlow;
        m.Quad(new Vector3(-r, -r, 0f), new Vector3(r, -r, 0f), new Vector3(r, r, 0f), new Vector3(-r, r, 0f),
            g.Map(0f, 1f), g.Map(1f, 1f), g.Map(1f, 0f), g.Map(0f, 0f), c, c, c, c);
        return m.Build("prize halo");
    }

    private static Texture2D MakeDiamond()
    {
        var p = new IconPainter(64);
        var d = Polygon(V(0.5f, 0.06f), V(0.94f, 0.5f), V(0.5f, 0.94f), V(0.06f, 0.5f));
        p.Fill(d, Palette.Outline);
        p.Fill(Grow(d, -0.08f), Color.White);
        p.Fill(Grow(d, -0.3f), Color.White.Scaled(0.8f));
        return p.ToTexture("hud_diamond");
    }

    // Shaded as the diamond is, so a beacon reads the same with either.
    private static Texture2D MakeSymbol(int id)
    {
        var p = new IconPainter(64);
        var shape = ChemicalSymbols.Shape(id, 0.5f, 0.5f, 0.44f);
        p.Fill(shape, Palette.Outline);
        p.Fill(Grow(shape, -0.06f), Color.White);
        p.Fill(Grow(shape, -0.2f), Color.White.Scaled(0.8f));
        return p.ToTexture("hud_symbol_" + ChemicalSymbols.NameOf(id));
    }

    private static Texture2D MakeColumn()
    {
        const int w = 32, h = 128;
        var t = new Texture2D(w, h, "hud_column");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var up = 1f - (y + 0.5f) / h;
                var across = 1f - MathF.Abs((x + 0.5f) / (w / 2f) - 1f);
                var a = MathF.Pow(1f - up, 1.6f) * across * across;
                t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        t.MarkChanged();
        return t;
    }

    private static Texture2D MakeArrow()
    {
        var p = new IconPainter(64);
        var head = Polygon(V(0.5f, 0.08f), V(0.86f, 0.88f), V(0.5f, 0.68f), V(0.14f, 0.88f));
        p.Fill(Grow(head, 0.05f), Palette.Outline);
        p.Fill(head, Color.White);
        return p.ToTexture("hud_arrow");
    }

    private static Texture2D MakeDot()
    {
        var p = new IconPainter(48);
        p.Fill(Circle(0.5f, 0.5f, 0.44f), Palette.Outline);
        p.Fill(Circle(0.5f, 0.5f, 0.34f), Color.White);
        return p.ToTexture("hud_dot");
    }

    private static Texture2D MakeMap()
    {
        var p = new IconPainter(96);
        // Three panels folded in a zigzag, a route and a cross on them.
        var left = Polygon(V(0.1f, 0.22f), V(0.37f, 0.14f), V(0.37f, 0.78f), V(0.1f, 0.86f));
        var middle = Polygon(V(0.37f, 0.14f), V(0.63f, 0.22f), V(0.63f, 0.86f), V(0.37f, 0.78f));
        var right = Polygon(V(0.63f, 0.22f), V(0.9f, 0.14f), V(0.9f, 0.78f), V(0.63f, 0.86f));
        p.Fill(Grow(Union(left, middle, right), 0.04f), Palette.Outline);
        p.Fill(left, Palette.MapPaper);
        p.Fill(middle, Color.FromHex("#CFC3A4"));
        p.Fill(right, Palette.MapPaper);
        p.Fill(Line(0.035f, V(0.2f, 0.7f), V(0.4f, 0.5f), V(0.6f, 0.6f), V(0.76f, 0.38f)), Color.FromHex("#3D7A34"));
        p.Fill(Line(0.045f, V(0.72f, 0.3f), V(0.82f, 0.44f)), Palette.Danger);
        p.Fill(Line(0.045f, V(0.82f, 0.3f), V(0.72f, 0.44f)), Palette.Danger);
        return p.ToTexture("hud_map");
    }
}
