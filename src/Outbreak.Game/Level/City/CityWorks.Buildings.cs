/*
 * Cuts an ordinary city block into buildings and draws them. NormalBlock splits the block along x
 * and z with Split, turns each cell of the resulting grid into a Plan through RandomPlan, and
 * hands the whole list to EmitPlans. EmitPlans needs that complete list, because it works out
 * which stretches of wall neighbours cover before it calls Building for each plan. Building draws
 * the four sides through Facade, then the roof, and registers the box through Collide and Solid.
 * The covers travel down to ClippedFace, which cuts the hidden parts out of the walls, and to
 * Hidden, which drops glowing quads behind a neighbour.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Game.Art;

namespace Outbreak.Game.Level.City;

/// <summary>Ordinary blocks of buildings: how a block is cut up, and each building's fronts, shops, lit windows and roof.</summary>
internal sealed partial class CityWorks
{
    /// <summary>
    /// Cuts the range -Inner..Inner into ascending spans and returns them; a gap left for an alley
    /// is added to the caller's list, at most one per call. Offsets are relative to the block's
    /// centre. A forced alley gives one cut at 0 with a half-width of 2, so the spans are
    /// -Inner..-2 and 2..Inner.
    /// </summary>
    private List<(float A, float B)> Split(bool forceAlley, List<(float A, float B)> alleys)
    {
        // The upper bound of Next is exclusive, so this gives two or three spans. With three, the
        // cuts stay at least 8 m apart, which leaves the middle building at least 5.9 m even when
        // the widest alley takes 2.1 m off one side.
        var n = forceAlley ? 2 : rng.Next(2, 4);
        var cuts = n == 2 ? new List<float> { forceAlley ? 0f : U(-6f, 6f) } : new List<float> { U(-8f, -4f), U(4f, 8f) };
        // The index of the cut that widens into an alley; -1 matches no cut, so the buildings then
        // stand wall to wall.
        var alley = forceAlley ? 0 : Chance(0.45f) ? rng.Next(cuts.Count) : -1;
        var spans = new List<(float, float)>();
        var start = -Inner;
        for (var i = 0; i < cuts.Count; i++)
        {
            if (i == alley)
            {
                var w = forceAlley ? 2f : U(1.6f, 2.1f);
                spans.Add((start, cuts[i] - w));
                alleys.Add((cuts[i] - w, cuts[i] + w));
                start = cuts[i] + w;
            }
            else
            {
                spans.Add((start, cuts[i]));
                start = cuts[i];
            }
        }
        spans.Add((start, Inner));
        return spans;
    }

    /// <summary>
    /// Fills one block centred on cx, cz. Two or three spans each way give a grid of four to nine
    /// buildings, and an alley in one direction runs through the full depth of the block because
    /// the same spans are used in each row.
    /// </summary>
    private void NormalBlock(float cx, float cz, bool alleyX, bool alleyZ)
    {
        var alleysX = new List<(float A, float B)>();
        var alleysZ = new List<(float A, float B)>();
        var xs = Split(alleyX, alleysX);
        var zs = Split(alleyZ, alleysZ);
        // Closeness is 1 at the city's origin and falls to 0 at 150 m, which makes the skyline
        // rise towards the middle.
        var closeness = 1f - Math.Clamp(new Vector2(cx, cz).Length() / 150f, 0f, 1f);
        var plans = new List<Plan>();
        foreach (var (xa, xb) in xs)
            foreach (var (za, zb) in zs)
            {
                // Fronts on the block's edge may step back a little; inner sides stay flush.
                float x0 = xa, x1 = xb, z0 = za, z1 = zb;
                // The comparison with Inner finds sides on the block's edge. Sides at a cut must
                // keep their exact position, since EmitPlans recognises neighbours by walls that
                // touch.
                if (x0 <= -Inner + 1e-3f && Chance(0.4f)) x0 += U(0.3f, 1.2f);
                if (x1 >= Inner - 1e-3f && Chance(0.4f)) x1 -= U(0.3f, 1.2f);
                if (z0 <= -Inner + 1e-3f && Chance(0.4f)) z0 += U(0.3f, 1.2f);
                if (z1 >= Inner - 1e-3f && Chance(0.4f)) z1 -= U(0.3f, 1.2f);
                // Tests the span's own ends, not the stepped-back ones, so a front that moved back
                // still counts as a street side. The bits are those of Plan's shops: 1 north, 2
                // south, 4 east, 8 west; a corner cell at the north-west gets 1 | 8 = 9.
                var edges = (za <= -Inner + 1e-3f ? 1 : 0) | (zb >= Inner - 1e-3f ? 2 : 0) | (xb >= Inner - 1e-3f ? 4 : 0) | (xa <= -Inner + 1e-3f ? 8 : 0);
                // About one building in eight is low whatever its place. The others range from
                // 17.6 to 48 m at the origin (32 × 0.55 to 32 × 1.5), and from about 6 to 16.5 m
                // at 150 m and beyond.
                var height = Chance(0.12f) ? U(5.5f, 8f) : MathF.Max(6f, Mathf.Lerp(11f, 32f, closeness) * U(0.55f, 1.5f));
                plans.Add(RandomPlan(cx + x0, cz + z0, cx + x1, cz + z1, height, edges));
            }
        EmitPlans(plans);
        // A gap between x spans is a passage running along z, hence alongX is false for alleysX
        // and true for alleysZ.
        foreach (var (a, b) in alleysX) AlleyProps(cx, cz, a, b, alongX: false);
        foreach (var (a, b) in alleysZ) AlleyProps(cx, cz, a, b, alongX: true);
    }

    /// <summary>
    /// Picks the look of a building whose box and height are already settled; the garage block uses
    /// it for its neighbours too. Height has to be known first because it limits the styles.
    /// shopEdges holds the sides where shops are allowed, not the sides that will get them.
    /// </summary>
    private Plan RandomPlan(float x0, float z0, float x1, float z1, float height, int shopEdges)
    {
        var style = PickStyle(height);
        var tint = style.Tints[rng.Next(style.Tints.Length)];
        // Usually keeps all the allowed sides; otherwise a random mask thins them out, possibly to
        // none. Allowed sides 9 with mask 3 leave only side 1, the north.
        var shops = style.Shops ? shopEdges & (Chance(0.7f) ? 0xF : rng.Next(16)) : 0;
        // Roughly a fifth of the buildings have no lit windows at all. The final 0xF in the plan
        // lets the windows glow on all four sides.
        var lit = Chance(0.22f) ? 0f : U(0.05f, 0.3f);
        return new Plan(x0, z0, x1, z1, K, height, style, tint, shops, lit, 0xF);
    }

    /// <summary>A random front among those made for buildings of this height.</summary>
    private FacadeStyle PickStyle(float height)
    {
        var fits = CityArt.Facades.Where(s => height >= s.MinHeight && height <= s.MaxHeight).ToArray();
        // When no style covers the height, a fixed one is taken by its position in
        // CityArt.Facades, so reordering that list changes this fallback.
        return fits.Length > 0 ? fits[rng.Next(fits.Length)] : CityArt.Facades[height > 30f ? 2 : 1];
    }

    /// <summary>Draws the planned buildings, leaving out what of each wall a neighbour pressed against it hides.</summary>
    private void EmitPlans(List<Plan> plans)
    {
        const float touch = 0.02f;
        foreach (var a in plans)
        {
            var covers = new List<Cover>[4];
            for (var f = 0; f < 4; f++) covers[f] = [];
            foreach (var b in plans)
            {
                if (ReferenceEquals(a, b)) continue;
                // The neighbour's wall top measured from this building's base, the same zero that
                // the wall heights in ClippedFace and Hidden use. The neighbour's parapet is not
                // counted.
                var h = b.BaseY + b.Height - a.BaseY;
                float ox0 = MathF.Max(a.X0, b.X0), ox1 = MathF.Min(a.X1, b.X1), oz0 = MathF.Max(a.Z0, b.Z0), oz1 = MathF.Min(a.Z1, b.Z1);
                // Covers are measured along each side's own direction, so indices and origins must
                // match the faces in Building. North and east run towards smaller coordinates and
                // measure back from X1 or Z1. If this building spans x 0..10 and its northern
                // neighbour 4..12, the overlap 4..10 becomes the cover 0..6.
                if (MathF.Abs(b.Z1 - a.Z0) < touch && ox1 > ox0) covers[0].Add(new Cover(a.X1 - ox1, a.X1 - ox0, h));
                if (MathF.Abs(b.Z0 - a.Z1) < touch && ox1 > ox0) covers[1].Add(new Cover(ox0 - a.X0, ox1 - a.X0, h));
                if (MathF.Abs(b.X0 - a.X1) < touch && oz1 > oz0) covers[2].Add(new Cover(a.Z1 - oz1, a.Z1 - oz0, h));
                if (MathF.Abs(b.X1 - a.X0) < touch && oz1 > oz0) covers[3].Add(new Cover(oz0 - a.Z0, oz1 - a.Z0, h));
            }
            Building(a, covers);
        }
    }

    /// <summary>
    /// A box building: fronts on the four sides (shops on the edges in Shops: 1 north, 2 south, 4 east, 8 west),
    /// a tarred roof behind a parapet, some roof clutter, its collider.
    /// </summary>
    private void Building(Plan p, List<Cover>[] covers)
    {
        // The building's centre decides its chunk, and its whole mesh goes there even if it
        // reaches over a chunk's border.
        var chunk = ChunkAt((p.X0 + p.X1) / 2f, (p.Z0 + p.Z1) / 2f);
        // The number seeds the fronts: id * 4 + f gives each side of each building its own seed,
        // so building in another order changes which windows and shops are lit.
        var id = ++buildingCount;
        float x0 = p.X0, z0 = p.Z0, x1 = p.X1, z1 = p.Z1;
        var top = p.BaseY + p.Height;
        var w = x1 - x0;
        var d = z1 - z0;
        (Vector3 Origin, Vector3 Right, float Width)[] faces =
        [
            (new Vector3(x1, p.BaseY, z0), -Vector3.UnitX, w),
            (new Vector3(x0, p.BaseY, z1), Vector3.UnitX, w),
            (new Vector3(x1, p.BaseY, z1), -Vector3.UnitZ, d),
            (new Vector3(x0, p.BaseY, z0), Vector3.UnitZ, d),
        ];
        for (var f = 0; f < 4; f++)
        {
            var (o, r, width) = faces[f];
            var lit = (p.GlowEdges & (1 << f)) != 0 ? p.Lit : 0f;
            // Each right vector in faces is chosen so that right × up points out of the building;
            // Facade relies on that to push glowing quads outwards.
            Facade(chunk, o, r, width, p.Height, p.Style, p.Tint, (p.Shops & (1 << f)) != 0, lit, id * 4 + f, covers[f]);
            // The parapet's outer side continues the wall; its top and inner side face the roof.
            for (var a = 0f; a < width - 1e-3f; a += 8f)
            {
                var b = MathF.Min(width, a + 8f);
                // Strips of at most 8 m keep the concrete at one scale. A 19 m side gives 8, 8 and
                // 3 m, the last showing 3 / 8 of the region's width.
                ClippedFace(chunk.Lit, o, r, a, b, p.Height, p.Height + 0.7f, CityArt.Concrete, 0f, 0.4f, (b - a) / 8f, 0.5f, p.Tint.Scaled(0.75f), null, covers[f]);
            }
        }
        chunk.Lit.TiledFace(new Vector3(x0, top, z1), Vector3.UnitX, -Vector3.UnitZ, w, d, CityArt.Roof, 8f, 8f, Color.White);
        var rim = p.Tint.Scaled(0.7f);
        const float ph = 0.7f, pt = 0.3f;
        var rt = top + ph;
        var uv0 = CityArt.Concrete.Map(0.1f, 0.1f);
        var uv1 = CityArt.Concrete.Map(0.9f, 0.14f);
        // Rim tops and inner sides as four strips round the roof.
        Vector3[] outer = [new(x0, rt, z0), new(x1, rt, z0), new(x1, rt, z1), new(x0, rt, z1)];
        // The corners must go round in the same order as outer, since the loop joins equal
        // indices. That order also makes the rim tops face up and the inner sides face the roof.
        Vector3[] inner = [new(x0 + pt, rt, z0 + pt), new(x1 - pt, rt, z0 + pt), new(x1 - pt, rt, z1 - pt), new(x0 + pt, rt, z1 - pt)];
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            chunk.Lit.Quad(inner[i], inner[j], outer[j], outer[i], uv0, uv1, uv1, uv0, rim, rim, rim, rim);
            var down = new Vector3(0f, -ph, 0f);
            chunk.Lit.Quad(inner[i] + down, inner[j] + down, inner[j], inner[i], uv0, uv1, uv1, uv0, rim, rim, rim, rim);
        }

        // The size check keeps the ranges below from turning inside out: the roof hut needs 3 m
        // free from each edge, so more than 6 m in both directions.
        if (w > 7f && d > 7f)
        {
            var units = rng.Next(0, 4);
            for (var i = 0; i < units; i++)
            {
                var q = new Vector3(U(x0 + 2f, x1 - 2f), top, U(z0 + 2f, z1 - 2f));
                var s = new Vector3(U(1.2f, 2.4f), U(0.8f, 1.4f), U(1f, 1.8f));
                chunk.Lit.Box(q + new Vector3(0f, s.Y / 2f, 0f), s, CityArt.Metal, new Color(0.7f, 0.72f, 0.75f));
            }
            if (Chance(0.4f))
            {
                var q = new Vector3(U(x0 + 3f, x1 - 3f), top, U(z0 + 3f, z1 - 3f));
                chunk.Lit.Box(q + new Vector3(0f, 1.3f, 0f), new Vector3(3f, 2.6f, 2.6f), CityArt.Concrete, p.Tint.Scaled(0.8f), 4f);
            }
            if (p.Height > 26f && Chance(0.6f))
            {
                // An antenna with its red warning light, so tall roofs show against the fog.
                var q = new Vector3(U(x0 + 2f, x1 - 2f), top, U(z0 + 2f, z1 - 2f));
                var mast = U(4f, 9f);
                chunk.Lit.Box(q + new Vector3(0f, mast / 2f, 0f), new Vector3(0.15f, mast, 0.15f), CityArt.White, new Color(0.3f, 0.3f, 0.3f), top: false);
                chunk.Glow.Box(q + new Vector3(0f, mast + 0.15f, 0f), new Vector3(0.35f, 0.3f, 0.35f), CityArt.White, new Color(1f, 0.12f, 0.08f));
            }
        }

        // The collider runs from y 0, not from BaseY, up to the roof. The parapet and the roof
        // clutter are not part of it.
        Collide("Building", new Vector3((x0 + x1) / 2f, top / 2f, (z0 + z1) / 2f), new Vector3(w, top, d));
        Solid(x0, z0, x1, z1, top);
    }

    /// <summary>Registers a building's box: for tests and the layout, the pavement under it, and what blocks the view.</summary>
    private void Solid(float x0, float z0, float x1, float z1, float top)
    {
        buildings.Add(Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, top, z1)));
        footprints.Add((x0, z0, x1, z1));
        occupancy.Mark(x0, z0, x1, z1, top);
    }

    /// <summary>
    /// The part a0..a1 (along <paramref name="right"/>) × y0..y1 (up) of a wall from <paramref name="origin"/>,
    /// showing u0..u1 × v0..v1 of the region, less what <paramref name="covers"/> hide.
    /// </summary>
    private static void ClippedFace(CityMesh m, Vector3 origin, Vector3 right, float a0, float a1, float y0, float y1, AtlasRect rect,
        float u0, float v0, float u1, float v1, Color colour, Func<Vector3, float>? shade, List<Cover> covers)
    {
        // Starts with the whole rectangle and subtracts one cover after another, so overlapping
        // covers need no special care. With no covers the face is drawn in one piece.
        var pieces = new List<(float A0, float A1, float Y0, float Y1)> { (a0, a1, y0, y1) };
        foreach (var c in covers)
        {
            var next = new List<(float, float, float, float)>();
            foreach (var q in pieces)
            {
                // The cover misses this piece sideways or ends at or below its bottom. A parapet
                // starting at 20 m therefore stays whole beside a neighbour exactly 20 m high.
                if (c.A1 <= q.A0 + 1e-3f || c.A0 >= q.A1 - 1e-3f || c.H <= q.Y0 + 1e-3f)
                {
                    next.Add(q);
                    continue;
                }
                // A cover reaches from the wall's base up to H, so what can remain is a part on
                // either side at full height and a part above. From 0..10 × 0..20, a cover 4..7
                // with H 12 leaves 0..4 and 7..10 whole, and 4..7 × 12..20.
                if (q.A0 < c.A0) next.Add((q.A0, c.A0, q.Y0, q.Y1));
                if (q.A1 > c.A1) next.Add((c.A1, q.A1, q.Y0, q.Y1));
                if (c.H < q.Y1) next.Add((MathF.Max(q.A0, c.A0), MathF.Min(q.A1, c.A1), c.H, q.Y1));
            }
            pieces = next;
        }
        foreach (var (pa0, pa1, py0, py1) in pieces)
        {
            // Drops slivers, and since pieces lie within the original rectangle, also keeps the
            // divisions in U and V away from zero.
            if (pa1 - pa0 < 1e-3f || py1 - py0 < 1e-3f) continue;
            // Texture positions follow from the uncut rectangle, so the picture doesn't shift or
            // stretch where a wall is clipped. V runs downwards: v1 belongs to the bottom y0.
            float U(float a) => u0 + (a - a0) / (a1 - a0) * (u1 - u0);
            float V(float y) => v1 + (y - y0) / (y1 - y0) * (v0 - v1);
            m.Face(origin + right * pa0 + Vector3.UnitY * py0, right, Vector3.UnitY, pa1 - pa0, py1 - py0, rect, U(pa0), V(py1), U(pa1), V(py0), colour, shade);
        }
    }

    /// <summary>
    /// Tests one point of a wall, in metres along and up from its origin. Callers pass the middle
    /// of a window or shop, so its glow is drawn whole or left out.
    /// </summary>
    private static bool Hidden(List<Cover> covers, float a, float y)
    {
        foreach (var c in covers)
            if (a > c.A0 && a < c.A1 && y < c.H) return true;
        return false;
    }

    /// <summary>
    /// One side of a building from <paramref name="origin"/> (its bottom-left seen from outside) along
    /// <paramref name="right"/>: an optional row of shops, then the style's windows tiled over the floors,
    /// with glowing quads over the windows that are lit.
    /// </summary>
    private void Facade(Chunk chunk, Vector3 origin, Vector3 right, float width, float height, FacadeStyle s, Color tint, bool shops,
        float litChance, int faceSeed, List<Cover> covers)
    {
        var up = Vector3.UnitY;
        // Three centimetres outwards, which keeps glowing quads from lying in the same plane as
        // the wall.
        var lift = Vector3.Cross(right, up) * 0.03f;
        var y = 0f;
        if (shops && height > 5f)
        {
            const float gh = 4.2f;
            // Rounds to whole shops and stretches them to fill the side: 13 m gives four shops of
            // 3.25 m.
            var n = Math.Max(1, (int)MathF.Round(width / 3.6f));
            var bw = width / n;
            for (var i = 0; i < n; i++)
            {
                // Choices here come from Hash of the shop, the face and the city's seed, not from
                // rng, so they don't shift later random draws. Each decision adds its own offset
                // to the seed; reusing one would tie two decisions together.
                var h = CityArt.Hash(i, faceSeed, seed + 3);
                var kind = h < 0.35f ? 0 : h < 0.55f ? 1 : h < 0.8f ? 2 : 3;
                ClippedFace(chunk.Lit, origin, right, i * bw, (i + 1) * bw, 0f, gh, CityArt.Shopfront, kind / 4f, 0f, (kind + 1) / 4f, 1f, tint, GrimeShade, covers);
                if (Hidden(covers, (i + 0.5f) * bw, gh / 2f)) continue;
                var g = CityArt.ShopGlass[kind];
                var outward = Vector3.Cross(right, up);
                if (kind != 2 && CityArt.Hash(i, faceSeed, seed + 4) < 0.55f)
                {
                    var gx0 = (i + g.L + 0.02f) * bw;
                    var gx1 = (i + g.R - 0.02f) * bw;
                    // T and B are fractions from the top of the picture, so they are turned over
                    // to get heights. The small offsets keep the glow inside the glass. Shop
                    // lights don't depend on litChance, so a building with dark windows can still
                    // have a lit shop.
                    var gy0 = gh * (1f - g.B + 0.04f);
                    var gy1 = gh * (1f - g.T - 0.03f);
                    var which = CityArt.Hash(i, faceSeed, seed + 5) < 0.5f ? 3 : 0;
                    var glow = 0.45f + 0.25f * CityArt.Hash(i, faceSeed, seed + 6);
                    chunk.Glow.Face(origin + right * gx0 + up * gy0 + lift, right, up, gx1 - gx0, gy1 - gy0, CityArt.LitWindows[which], 0, 0, 1, 1,
                        Color.White.Scaled(glow));
                    // The shop's light spills onto the pavement in front.
                    var tone = which == 3 ? new Vector3(0.62f, 0.74f, 0.68f) : new Vector3(1f, 0.76f, 0.45f);
                    baked.Add(new BakedLamp(origin + right * ((gx0 + gx1) / 2f) + up * 1.9f + outward * 1.5f, tone * (1.5f * glow), 6f, Sharp: false));
                }
                if (kind != 2 && CityArt.Hash(i, faceSeed, seed + 7) < 0.22f)
                {
                    // A neon sign over the odd shop still running on a generator.
                    var word = 1 + (int)(CityArt.Hash(i, faceSeed, seed + 8) * 3f) % 3;
                    Color[] neon = [new(1f, 0.3f, 0.6f), new(0.3f, 0.95f, 1f), new(1f, 0.6f, 0.2f), new(0.5f, 1f, 0.4f)];
                    var colour = neon[(int)(CityArt.Hash(i, faceSeed, seed + 9) * neon.Length) % neon.Length];
                    chunk.Glow.Face(origin + right * (i * bw + bw * 0.08f) + up * (gh * 0.835f) + lift * 2f, right, up, bw * 0.84f, gh * 0.15f, CityArt.Signs[word], 0, 0, 1, 1, colour);
                    baked.Add(new BakedLamp(origin + right * ((i + 0.5f) * bw) + up * (gh * 0.8f) + outward * 1.2f, new Vector3(colour.R, colour.G, colour.B) * 0.9f, 5.5f, Sharp: false));
                }
            }
            y = gh;
        }

        var rest = height - y;
        if (rest < 0.5f) return;
        // Bays and floors are rounded to whole numbers and stretched to fit: 20 m above the shops
        // with a FloorHeight of 3.2 gives six floors of 3.33 m.
        var nb = Math.Max(1, (int)MathF.Round(width / s.BayWidth));
        var nf = Math.Max(1, (int)MathF.Round(rest / s.FloorHeight));
        var bwid = width / nb;
        var fh = rest / nf;
        // One picture of the style holds Floors × Bays windows, so the wall is laid in groups of
        // that size. A group cut short at the top or the end shows only part of it: one floor left
        // of four uses the lowest quarter, v 0.75 to 1.
        for (var gy = 0; gy < nf; gy += s.Floors)
        {
            var nfg = Math.Min(s.Floors, nf - gy);
            for (var gx = 0; gx < nb; gx += s.Bays)
            {
                var nbg = Math.Min(s.Bays, nb - gx);
                ClippedFace(chunk.Lit, origin, right, gx * bwid, (gx + nbg) * bwid, y + gy * fh, y + (gy + nfg) * fh, s.Rect,
                    0f, 1f - (float)nfg / s.Floors, (float)nbg / s.Bays, 1f, tint, GrimeShade, covers);
            }
        }
        if (litChance <= 0f) return;
        var insetX = 0.05f * (s.R - s.L);
        var insetY = 0.065f * (s.B - s.T);
        for (var f = 0; f < nf; f++)
            for (var b = 0; b < nb; b++)
            {
                // The factor lifts the planned 0.05..0.3 to a share of 7.5 to 45 percent of the
                // windows.
                if (CityArt.Hash(b, f * 977 + faceSeed, seed) >= litChance * 1.5f) continue;
                var x0 = (b + s.L + insetX) * bwid;
                var x1 = (b + s.R - insetX) * bwid;
                var yb = y + f * fh + fh * (1f - s.B + insetY);
                var yt = y + f * fh + fh * (1f - s.T - insetY);
                if (Hidden(covers, (x0 + x1) / 2f, (yb + yt) / 2f)) continue;
                var pick = CityArt.Hash(b, f, faceSeed + 11);
                // The style is recognised by its name, so renaming it would give it the ordinary
                // mix of window pictures.
                var which = s.Name == "glass tower" ? (pick < 0.7f ? 3 : 2) : pick < 0.4f ? 0 : pick < 0.75f ? 1 : pick < 0.9f ? 2 : 3;
                var warmth = 0.55f + 0.45f * CityArt.Hash(b, f, faceSeed + 12);
                chunk.Glow.Face(origin + right * x0 + up * yb + lift, right, up, x1 - x0, yt - yb, CityArt.LitWindows[which], 0, 0, 1, 1, Color.White.Scaled(warmth));
            }
    }
}
