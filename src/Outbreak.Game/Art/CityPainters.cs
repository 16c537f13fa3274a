/*
 * Computes the atlas pictures one sample at a time: a painter takes (u, v) and returns a colour,
 * and the sole field here is the read-only letter table, so samples can be asked for in whatever
 * order. The facade painters read floors, bays and opening edges from CityArt, find their cell
 * with Cell4, and mostly pass the opening on to Window, which paints the frame itself and leaves
 * the pane to DarkGlass. Variation comes from CityArt.Hash on whole cell numbers and CityArt.Fbm
 * on position, with seed constants keeping the patterns apart. Overlaps are settled by early
 * returns: the first test that matches wins, so moving a test changes what covers what.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Game.Art;

/// <summary>
/// The painters of the <see cref="CityArt"/> atlas: each gives the colour at (u, v) in 0..1 across its region,
/// v downwards; the repeating ones wrap cleanly.
/// </summary>
internal static class CityPainters
{
    /// <summary>
    /// Splits the tile into equal cells and returns the cell numbers with the position inside the
    /// cell. The casts cut towards zero, so u and v must not be negative. Min keeps the far edge in
    /// the last cell: with v = 1 and 4 floors, fv is 4, floor is held at 3 and fy comes out as 1
    /// rather than starting a fifth floor.
    /// </summary>
    private static (int Floor, float Fy, int Bay, float Fx) Cell4(float u, float v, int floors, int bays)
    {
        var fv = v * floors;
        var fu = u * bays;
        var floor = Math.Min((int)fv, floors - 1);
        var bay = Math.Min((int)fu, bays - 1);
        return (floor, fv - floor, bay, fu - bay);
    }

    /// <summary>Glass of a dark window: a cold sheen, and now and then blinds, curtains or boards.</summary>
    private static Color DarkGlass(float fx, float fy, int bay, int floor, int seed, Color tint)
    {
        // One hash per window, so the whole pane agrees on its look. The thresholds are
        // cumulative: below 0.12 boards, then blinds up to 0.35, then curtains up to 0.5,
        // otherwise bare glass.
        var kind = CityArt.Hash(bay, floor, seed + 17);
        // Lighter towards the top, plus a slanted glint centred on fx = 0.7 * fy + 0.1. At half
        // height that centre is 0.45, so the glint runs from 0.37 to 0.53.
        var sheen = 0.05f + 0.07f * (1f - fy) + (MathF.Abs(fx - fy * 0.7f - 0.1f) < 0.08f ? 0.05f : 0f);
        var glass = new Color(sheen * 0.8f, sheen * 0.95f, sheen * 1.25f) * tint;
        if (kind < 0.12f)
        {
            // Boarded up.
            var plank = (int)(fy * 5f);
            // The shade depends on plank and bay but not on floor, so boarded windows in one bay
            // share their plank shades.
            var wood = new Color(0.33f, 0.25f, 0.16f).Scaled(0.8f + 0.3f * CityArt.Hash(plank, bay, seed + 5));
            return MathF.Abs(fy * 5f - plank) < 0.08f ? wood.Scaled(0.5f) : wood;
        }
        // Slats are 1/24 of the pane high and alternate between two greys. The fy limit leaves the
        // lower 45% of the pane to the tests below.
        if (kind < 0.35f && fy < 0.55f)
            return ((int)(fy * 24f) % 2 == 0 ? new Color(0.32f, 0.31f, 0.28f) : new Color(0.24f, 0.23f, 0.21f));
        if (kind < 0.5f && (fx < 0.22f || fx > 0.78f))
            return new Color(0.22f, 0.12f, 0.1f).Scaled(0.8f + 0.4f * MathF.Abs(MathF.Sin(fx * 40f)));
        return glass;
    }

    /// <summary>
    /// Rescales the position from cell fractions to 0..1 within the opening, so frame and glass
    /// patterns stretch with it. The caller must already have checked that (fx, fy) lies inside w,
    /// and w must have a width and height above zero for the divisions.
    /// </summary>
    private static Color Window(float fx, float fy, (float L, float R, float T, float B) w, int bay, int floor, int seed, Color frame, Color tint, bool mullion)
    {
        var px = (fx - w.L) / (w.R - w.L);
        var py = (fy - w.T) / (w.B - w.T);
        const float border = 0.05f;
        // The frame takes 5% at each side and 6.5% at top and bottom; the mullion is 2.5% either
        // side of the middle.
        if (px < border || px > 1f - border || py < border * 1.3f || py > 1f - border * 1.3f || (mullion && MathF.Abs(px - 0.5f) < border * 0.5f))
            return frame;
        return DarkGlass(px, py, bay, floor, seed, tint);
    }

    internal static Color OfficeFront(float u, float v)
    {
        var s = CityArt.Facades[0];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        var grain = CityArt.Fbm(u, v, 16, 3, 11);
        var stain = CityArt.Fbm(u * 0.5f, v, 4, 2, 12);
        var wall = new Color(0.56f, 0.54f, 0.5f).Scaled(0.82f + 0.28f * grain - 0.12f * stain);
        // Darkening both edges of a bay makes neighbouring strips meet as one joint, 0.03 of a bay
        // wide, which also closes across the tile's left and right edges.
        if (fx < 0.015f || fx > 0.985f) wall = wall.Scaled(0.7f);
        if (fy > 0.86f && fy < 0.9f) wall = wall.Scaled(0.75f);
        // The opening is tested after the wall has been shaded but returns first, so joints and
        // the floor band never show through a window.
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
            return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 1, new Color(0.18f, 0.19f, 0.2f), Color.White, true);
        // v runs downwards, so just past s.B is below the window: this is the sill, 0.02 of a bay
        // wider than the opening on each side.
        if (fy > s.B && fy < s.B + 0.04f && fx > s.L - 0.02f && fx < s.R + 0.02f) return new Color(0.66f, 0.65f, 0.62f).Scaled(0.9f + 0.1f * grain);
        return wall;
    }

    internal static Color BrickFront(float u, float v)
    {
        var s = CityArt.Facades[1];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
            return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 2, new Color(0.62f, 0.6f, 0.55f), Color.White, false);
        var stone = new Color(0.6f, 0.57f, 0.5f).Scaled(0.9f + 0.15f * CityArt.Fbm(u, v, 16, 2, 21));
        // Lintel above and sill below, both reaching 0.04 past the opening. The window has already
        // returned, so this only has to bound the outer edges.
        if (fx > s.L - 0.04f && fx < s.R + 0.04f && ((fy > s.T - 0.06f && fy < s.T) || (fy > s.B && fy < s.B + 0.04f))) return stone;
        if (fy > 0.94f) return stone.Scaled(0.8f);
        // Three bricks to a bay and eleven courses to a floor. BrickAt takes its position in
        // bricks, while the plain u and v go along for the noise.
        return BrickAt(u * s.Bays * 3f, v * s.Floors * 11f, new Color(0.45f, 0.2f, 0.14f), 22, u, v);
    }

    /// <summary>
    /// Takes bx and by counted in bricks, so the caller sets brick size by its multipliers; u and v
    /// only feed the grain and soot.
    /// </summary>
    private static Color BrickAt(float bx, float by, Color baseBrick, int seed, float u, float v)
    {
        var course = (int)MathF.Floor(by);
        // Odd courses slide by half a brick to make the bond. At bx = 2.7, by = 3.5 the course is
        // 3, shifted is 3.2, and the point lies 0.2 into brick 3.
        var shifted = bx + (course % 2 == 1 ? 0.5f : 0f);
        var col = (int)MathF.Floor(shifted);
        var grain = CityArt.Fbm(u, v, 32, 2, seed);
        // Mortar is taken from the top and left of a brick only, since the next brick supplies the
        // other two sides. In BrickWall's 8 by 16 layout, 0.07 / 8 and 0.14 / 16 are both 0.00875
        // of the tile, so the joints are equally thick both ways.
        if (by - course < 0.14f || shifted - col < 0.07f) return new Color(0.42f, 0.4f, 0.37f).Scaled(0.75f + 0.3f * grain);
        var shade = 0.78f + 0.4f * CityArt.Hash(col, course, seed);
        var soot = CityArt.Fbm(u, v * 0.5f, 4, 3, seed + 1);
        return baseBrick.Scaled(shade * (0.85f + 0.25f * grain) * (1.05f - 0.35f * soot));
    }

    internal static Color GlassFront(float u, float v)
    {
        var s = CityArt.Facades[2];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        var metal = new Color(0.2f, 0.22f, 0.25f).Scaled(0.9f + 0.2f * CityArt.Fbm(u, v, 8, 2, 31));
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
        {
            var px = (fx - s.L) / (s.R - s.L);
            var py = (fy - s.T) / (s.B - s.T);
            if (px < 0.03f || px > 0.97f || py < 0.03f || py > 0.97f) return metal.Scaled(0.7f);
            // Tall panes reflect a murky sky, lighter towards the top of the tile.
            var sky = 0.08f + 0.1f * (1f - v) + 0.04f * CityArt.Fbm(u, v, 4, 2, 33);
            var kind = CityArt.Hash(bay, floor, 34);
            if (kind < 0.25f && py < 0.4f) return new Color(0.25f, 0.26f, 0.26f);
            return new Color(sky * 0.75f, sky * 0.95f, sky * 1.1f);
        }
        return fy > s.B ? metal.Scaled(0.8f) : metal;
    }

    internal static Color StuccoFront(float u, float v)
    {
        var s = CityArt.Facades[3];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        // Doubling u and quartering v squeezes the noise sideways and stretches it downwards,
        // which turns blotches into runs of dirt.
        var grime = CityArt.Fbm(u * 2f, v * 0.25f, 8, 3, 41);
        var wall = new Color(0.7f, 0.66f, 0.56f).Scaled(0.8f + 0.25f * CityArt.Fbm(u, v, 24, 2, 42) - 0.25f * grime);
        // The ledge is tested first, so it covers the top 6% of the floor whatever the window
        // limits are.
        if (fy < 0.06f) return new Color(0.75f, 0.73f, 0.68f).Scaled(0.8f + 0.2f * grime);
        if (fy >= s.T && fy <= s.B)
        {
            if (fx >= s.L && fx <= s.R)
                return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 4, new Color(0.75f, 0.74f, 0.7f), Color.White, true);
            var closed = CityArt.Hash(bay, floor, 43) < 0.3f;
            if ((fx > s.L - 0.13f && fx < s.L) || (fx > s.R && fx < s.R + 0.13f) || (closed && fx >= s.L && fx <= s.R))
            {
                // Slats are counted over the full floor height, 40 to a floor, and every second
                // one is dimmed to three quarters.
                var slat = ((int)(fy * 40f)) % 2 == 0 ? 1f : 0.75f;
                return new Color(0.14f, 0.26f, 0.17f).Scaled(slat * (0.85f + 0.3f * grime));
            }
        }
        return wall;
    }

    internal static Color TenementFront(float u, float v)
    {
        var s = CityArt.Facades[4];
        var (floor, fy, bay, fx) = Cell4(u, v, s.Floors, s.Bays);
        var wall = new Color(0.4f, 0.36f, 0.32f).Scaled(0.8f + 0.3f * CityArt.Fbm(u, v, 20, 3, 51) - 0.2f * CityArt.Fbm(u, v * 0.3f, 6, 2, 52));
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
            return Window(fx, fy, (s.L, s.R, s.T, s.B), bay, floor, 5, new Color(0.16f, 0.15f, 0.14f), Color.White, false);
        // A balcony rail under every other window.
        if (CityArt.Hash(bay, floor, 53) < 0.5f && fy > s.B + 0.02f && fy < s.B + 0.16f && fx > s.L - 0.06f && fx < s.R + 0.06f)
        {
            // The handrail is the first 0.02 of the band. Below it, the sine nears zero every pi /
            // 60, about 0.052 of a bay, which gives evenly spaced uprights; between them the wall
            // shows darkened.
            if (fy < s.B + 0.04f || MathF.Abs(MathF.Sin(fx * 60f)) < 0.25f) return new Color(0.1f, 0.1f, 0.1f);
            return wall.Scaled(0.7f);
        }
        if (fy > 0.92f) return wall.Scaled(0.7f);
        return wall;
    }

    internal static Color ShopFront(float u, float v)
    {
        // Four bays are fixed here, with the last one clamped as in Cell4. The bay number indexes
        // both fascia and CityArt.ShopGlass, so those must hold at least as many entries as there
        // are bays.
        var bay = Math.Min((int)(u * 4f), 3);
        var fx = u * 4f - bay;
        var grain = CityArt.Fbm(u, v, 16, 3, 61);
        var stone = new Color(0.3f, 0.29f, 0.28f).Scaled(0.8f + 0.3f * grain);
        if (fx < 0.05f || fx > 0.95f) return stone;
        if (v < 0.17f)
        {
            Color[] fascia = [new(0.45f, 0.1f, 0.08f), new(0.08f, 0.3f, 0.32f), new(0.1f, 0.12f, 0.3f), new(0.3f, 0.3f, 0.1f)];
            var c = fascia[bay].Scaled(0.8f + 0.3f * grain);
            if (v < 0.02f || v > 0.15f) return c.Scaled(0.5f);
            // Letters as blocks of paint.
            var lx = (fx - 0.15f) / 0.7f;
            // The middle 70% of the fascia is cut into nine slots. Only even slots may be painted,
            // which leaves gaps between letters, and the hash drops some of them so that the shops
            // differ.
            if (lx > 0f && lx < 1f && v > 0.05f && v < 0.12f && ((int)(lx * 9f)) % 2 == 0 && CityArt.Hash((int)(lx * 9f), bay, 62) > 0.2f)
                return new Color(0.85f, 0.82f, 0.7f).Scaled(0.8f + 0.2f * grain);
            return c;
        }
        var g = CityArt.ShopGlass[bay];
        if (bay == 2)
        {
            // Rolled-down shutter with a smear of graffiti.
            var ridge = 0.85f + 0.15f * MathF.Sin(v * 160f);
            var metal = new Color(0.42f, 0.43f, 0.44f).Scaled(ridge * (0.8f + 0.3f * grain));
            var tag = CityArt.Fbm(u * 2f, v, 6, 3, 63);
            if (v > 0.45f && v < 0.85f && tag > 0.6f) return Color.Lerp(metal, new Color(0.75f, 0.15f, 0.5f), 0.7f);
            // The fascia has already taken v below 0.17, so the stone here is a lintel from 0.17
            // to 0.2 above the shutter.
            return v < 0.2f ? stone : metal;
        }
        // The door comes before the glass test, so it wins where the two overlap. Its frame has
        // sides and a top but no bottom edge, because the door runs to the foot of the tile.
        if (bay == 1 && fx > 0.1f && fx < 0.42f && v > 0.24f)
        {
            if (fx < 0.13f || fx > 0.39f || v < 0.27f) return new Color(0.1f, 0.1f, 0.1f);
            return new Color(0.12f, 0.09f, 0.07f).Scaled(0.9f + 0.2f * grain);
        }
        // The glass limits mix units: L and R are fractions of a bay, T and B fractions of the
        // whole tile.
        if (fx >= g.L && fx <= g.R && v >= g.T && v <= g.B)
        {
            var px = (fx - g.L) / (g.R - g.L);
            var py = (v - g.T) / (g.B - g.T);
            if (px < 0.02f || px > 0.98f || py < 0.03f || py > 0.97f) return new Color(0.08f, 0.08f, 0.08f);
            // Bright enough that a torch shows the glass up close.
            var sheen = 0.11f + 0.1f * (1f - py) + (MathF.Abs(px - py * 0.5f - 0.2f) < 0.05f ? 0.08f : 0f);
            if (py > 0.8f) return new Color(0.16f, 0.14f, 0.12f);
            return new Color(sheen * 0.8f, sheen, sheen * 1.2f);
        }
        return stone.Scaled(1.1f);
    }

    internal static Color RoofTar(float u, float v)
    {
        var n = CityArt.Fbm(u, v, 8, 4, 71);
        // Truncating to a 256 by 256 grid gives each speck a fixed square of the tile, however
        // densely the painter is sampled.
        var speck = CityArt.Hash((int)(u * 256), (int)(v * 256), 72);
        var c = new Color(0.24f, 0.24f, 0.25f).Scaled(0.75f + 0.45f * n + (speck > 0.9f ? 0.3f : 0f));
        // The distance from u * 4 to the nearest whole number marks seams at each quarter of the
        // tile. Those at u = 0 and u = 1 are two halves of one seam when the tile repeats.
        if (MathF.Abs(u * 4f - MathF.Round(u * 4f)) < 0.015f) c = c.Scaled(1.3f);
        if (CityArt.Fbm(u, v, 3, 2, 73) > 0.68f) c = c.Scaled(0.6f);
        return c;
    }

    internal static Color ConcreteWall(float u, float v)
    {
        var n = CityArt.Fbm(u, v, 16, 4, 81);
        // Keeping only the fraction of u * 3 repeats the streaks three times across, and the small
        // factor on v draws them out downwards.
        var streak = CityArt.Fbm(u * 3f - MathF.Floor(u * 3f), v * 0.2f, 6, 2, 82);
        // The streaks weaken on the way down: their weight goes from 0.25 at the top to 0.175 at
        // the bottom.
        var c = new Color(0.52f, 0.52f, 0.5f).Scaled(0.78f + 0.3f * n - 0.25f * streak * (1f - v * 0.3f));
        if (MathF.Abs(u * 2f - MathF.Round(u * 2f)) < 0.008f || MathF.Abs(v * 2f - MathF.Round(v * 2f)) < 0.008f) c = c.Scaled(0.6f);
        // hx and hy are measured from the centre of a 4 by 4 grid cell, so the round marks sit at
        // 0.125, 0.375 and so on, clear of the panel joints at 0 and 0.5. The radius is 0.05 of a
        // cell, as 0.05 squared is 0.0025.
        var hx = u * 4f - MathF.Floor(u * 4f) - 0.5f;
        var hy = v * 4f - MathF.Floor(v * 4f) - 0.5f;
        if (hx * hx + hy * hy < 0.0025f) c = c.Scaled(0.5f);
        return c;
    }

    internal static Color AsphaltRoad(float u, float v)
    {
        var patches = CityArt.Fbm(u, v, 4, 3, 91);
        var fine = CityArt.Fbm(u, v, 32, 2, 92);
        var speck = CityArt.Hash((int)(u * 256), (int)(v * 256), 93);
        var c = new Color(0.2f, 0.2f, 0.21f).Scaled(0.62f + 0.45f * patches + 0.35f * fine + (speck > 0.94f ? 0.25f : speck < 0.05f ? -0.15f : 0f));
        // Cracks follow the line where the noise crosses 0.5, which gives thin wandering curves
        // where a plain threshold would give blobs. Raising the 0.005 limit below widens them.
        var crack = MathF.Abs(CityArt.Fbm(u, v, 5, 4, 94) - 0.5f);
        if (crack < 0.005f) c = c.Scaled(0.72f + 0.2f * fine);
        if (CityArt.Fbm(u, v, 3, 2, 95) > 0.7f) c = c.Scaled(0.7f); // old wet patches
        return c;
    }

    internal static Color PavingSlabs(float u, float v)
    {
        const int n = 8;
        var sx = (int)(u * n);
        var sy = (int)(v * n);
        var fx = u * n - sx;
        var fy = v * n - sy;
        var grain = CityArt.Fbm(u, v, 32, 2, 101);
        var dirt = CityArt.Fbm(u, v, 4, 3, 102);
        // Joints are drawn on the left and top edges alone; the neighbouring slab draws the
        // others, so a joint is not doubled.
        if (fx < 0.05f || fy < 0.05f) return new Color(0.18f, 0.18f, 0.17f).Scaled(0.8f + 0.3f * grain);
        var shade = 0.85f + 0.25f * CityArt.Hash(sx, sy, 103);
        var c = new Color(0.44f, 0.43f, 0.41f).Scaled(shade * (0.85f + 0.2f * grain) * (1.1f - 0.35f * dirt));
        // A few slabs, chosen by hash, get a crack along their diagonal from top left to bottom
        // right.
        if (CityArt.Hash(sx, sy, 104) < 0.08f && MathF.Abs(fx - fy) < 0.02f) c = c.Scaled(0.5f);
        return c;
    }

    internal static Color BrickWall(float u, float v)
    {
        var c = BrickAt(u * 8f, v * 16f, new Color(0.42f, 0.19f, 0.13f), 111, u, v);
        var tag = CityArt.Fbm(u, v, 3, 3, 112);
        if (v > 0.55f && v < 0.92f && tag > 0.62f)
        {
            // One paint colour for each third of the tile's width: u = 0.5 gives index 1. A patch
            // that crosses a third therefore changes colour there.
            var hue = CityArt.Hash((int)(u * 3f), 0, 113);
            var paint = hue < 0.33f ? new Color(0.2f, 0.6f, 0.25f) : hue < 0.66f ? new Color(0.85f, 0.85f, 0.8f) : new Color(0.2f, 0.35f, 0.75f);
            // A quarter of the brick colour stays in the mix, so the joints remain visible through
            // the paint.
            return Color.Lerp(c, paint, 0.75f);
        }
        return c;
    }

    internal static Color LabWall(float u, float v)
    {
        var s = CityArt.LabFacade;
        var (_, fy, _, fx) = Cell4(u, v, s.Floors, s.Bays);
        var grain = CityArt.Fbm(u, v, 16, 2, 121);
        var panel = new Color(0.74f, 0.77f, 0.77f).Scaled(0.88f + 0.15f * grain);
        // The green band is tested before the opening and would cover it if the two overlapped.
        if (fy > 0.82f && fy < 0.9f) return new Color(0.12f, 0.5f, 0.22f).Scaled(0.9f + 0.1f * grain);
        if (fx >= s.L && fx <= s.R && fy >= s.T && fy <= s.B)
        {
            var px = (fx - s.L) / (s.R - s.L);
            var py = (fy - s.T) / (s.B - s.T);
            if (px < 0.04f || px > 0.96f || py < 0.06f || py > 0.94f) return new Color(0.3f, 0.32f, 0.33f);
            return new Color(0.16f, 0.24f, 0.25f).Scaled(0.9f + 0.3f * (1f - py));
        }
        // Seams fall at thirds of a cell, including its edges, and are measured as distance to the
        // nearest whole number.
        if (MathF.Abs(fx * 3f - MathF.Round(fx * 3f)) < 0.01f || MathF.Abs(fy * 3f - MathF.Round(fy * 3f)) < 0.012f) return panel.Scaled(0.7f);
        return panel;
    }

    /// <summary>
    /// A single factor scales all three channels, so the noise alters brightness and not hue.
    /// </summary>
    internal static Color PlainWhite(float u, float v) => new Color(1f, 1f, 1f).Scaled(0.93f + 0.07f * CityArt.Fbm(u, v, 8, 2, 131));

    internal static Color CrateWood(float u, float v)
    {
        // The noise is stretched along u and squeezed along v, so the grain runs the length of the
        // horizontal planks.
        var grain = CityArt.Fbm(u * 0.3f, v * 3f, 8, 3, 141);
        var plank = (int)(v * 5f);
        var c = new Color(0.46f, 0.33f, 0.2f).Scaled(0.75f + 0.3f * grain + 0.1f * CityArt.Hash(plank, 0, 142));
        if (v * 5f - plank < 0.06f) c = c.Scaled(0.45f);
        var frame = u < 0.1f || u > 0.9f || v < 0.1f || v > 0.9f;
        var brace = MathF.Abs(u - v) < 0.07f;
        // Frame and diagonal brace replace the plank colour altogether, which hides the gaps
        // beneath them.
        return frame || brace ? new Color(0.4f, 0.29f, 0.17f).Scaled(0.8f + 0.3f * grain) : c;
    }

    internal static Color HazardStripes(float u, float v)
    {
        // Equal steps in u and v give 45 degree stripes. Crossing the tile adds 4 to k, an even
        // number, so the stripe parity matches at opposite edges: k = 0.4 and k = 4.4 are both
        // yellow.
        var k = u * 4f + v * 4f;
        var stripe = (int)MathF.Floor(k) % 2 == 0;
        var wear = CityArt.Fbm(u, v, 8, 3, 151);
        var c = stripe ? new Color(0.9f, 0.72f, 0.08f) : new Color(0.06f, 0.06f, 0.06f);
        return c.Scaled(0.8f + 0.25f * wear);
    }

    internal static Color Corrugated(float u, float v)
    {
        // Sixteen whole sine periods across the tile, so the ridges meet at its left and right
        // edges; a fractional count would leave a step.
        var ridge = 0.8f + 0.2f * MathF.Sin(u * MathF.PI * 2f * 16f);
        var rust = CityArt.Fbm(u, v, 6, 3, 161);
        var c = new Color(0.55f, 0.56f, 0.57f).Scaled(ridge);
        // The blend starts from zero at the threshold, so rust has a soft edge: a value of 0.68
        // mixes in 30%.
        return rust > 0.58f ? Color.Lerp(c, new Color(0.35f, 0.18f, 0.08f), (rust - 0.58f) * 3f) : c;
    }

    /// <summary>
    /// The kind selects the scene and also shifts the noise seed. Values other than 0, 1 and 2 take
    /// the office scene.
    /// </summary>
    internal static Color LitWindow(float u, float v, int kind)
    {
        var grain = CityArt.Fbm(u, v, 8, 2, 171 + kind);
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
                // The glow is centred at (0.35, 0.6) and reaches zero at a distance of 0.625,
                // which is 1 / 1.6; Max stops it from darkening the room beyond that.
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

    internal static Color SignText(float u, float v, string word)
    {
        var bg = new Color(0.04f, 0.05f, 0.05f);
        if (u < 0.015f || u > 0.985f || v < 0.06f || v > 0.94f) return new Color(0.75f, 0.75f, 0.75f);
        // A letter takes five columns plus one of space, and the last space is dropped: four
        // letters need 23 columns.
        var cols = word.Length * 6 - 1;
        const float tw = 0.86f, th = 0.62f;
        // Maps the centred text box to grid columns, and the next line does the same for seven
        // rows. The box is fixed, so a longer word gets narrower letters. Positions outside it
        // give values that Glyph turns down.
        var gx = (u - (1f - tw) / 2f) / tw * cols;
        var gy = (v - (1f - th) / 2f) / th * 7f;
        var on = Glyph(word, gx, gy);
        if (on) return Color.White;
        // A soft halo around the letters.
        var halo = 0f;
        // Probes 0.6 of a grid cell around an unlit point. A straight neighbour gives 0.45 and a
        // diagonal one 0.3, and the strongest hit counts, so the glow thins at corners. The middle
        // probe adds nothing, because a lit point has already returned.
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                if (Glyph(word, gx + dx * 0.6f, gy + dy * 0.6f)) halo = MathF.Max(halo, dx == 0 || dy == 0 ? 0.45f : 0.3f);
        return Color.Lerp(bg, Color.White, halo);
    }

    private static bool Glyph(string word, float gx, float gy)
    {
        // Must come before the casts: they cut towards zero, so -0.4 would otherwise count as
        // column or row 0.
        if (gx < 0f || gy < 0f) return false;
        var col = (int)gx;
        var row = (int)gy;
        if (row >= 7) return false;
        var ch = col / 6;
        var x = col % 6;
        // Column 5 of each group of six is the space between letters. Rejecting it here also keeps
        // the index below inside the five-character rows. Column 13, for example, is letter 2, x =
        // 1.
        if (ch >= word.Length || x == 5) return false;
        // A character missing from the table, lower case included, is left blank but still takes
        // up its width.
        return Font.TryGetValue(word[ch], out var rows) && rows[row][x] == '#';
    }

    internal static Color TerminalScreen(float u, float v)
    {
        var bg = new Color(0.02f, 0.09f, 0.04f);
        if (u < 0.04f || u > 0.96f || v < 0.05f || v > 0.95f) return new Color(0.05f, 0.06f, 0.06f);
        if (v < 0.16f) return new Color(0.25f, 0.9f, 0.35f);
        // Text rows are 0.075 high, so the span from 0.2 to 0.8 holds eight. Above 0.2 the
        // quotient is negative, which is why the test below also checks v.
        var line = (int)((v - 0.2f) / 0.075f);
        var fy = (v - 0.2f) / 0.075f - line;
        if (v > 0.2f && v < 0.8f && fy < 0.55f)
        {
            // Hashing on the row number alone gives the row one length; the second hash then
            // blanks some 1/30-wide blocks to make word gaps.
            var len = 0.3f + 0.6f * CityArt.Hash(line, 0, 181);
            var word = (int)(u * 30f);
            if (u > 0.08f && u < 0.08f + len * 0.85f && CityArt.Hash(word, line, 182) > 0.25f) return new Color(0.3f, 0.95f, 0.4f).Scaled(0.75f);
        }
        // A progress bar fixed at 70% of a 0.84 track, so the bright part ends at u = 0.668; the
        // rest of the strip is dim.
        if (v > 0.84f && v < 0.9f)
            return u > 0.08f && u < 0.08f + 0.84f * 0.7f ? new Color(0.4f, 1f, 0.45f) : new Color(0.08f, 0.25f, 0.1f);
        return bg;
    }

    internal static Color PoolFalloff(float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        var a = MathF.Max(0f, 1f - r);
        // The shape is carried by alpha alone, over constant white. The curve 3a² - 2a³ is flat at
        // both ends, so neither centre nor rim shows a crease: halfway out, a = 0.5 gives alpha
        // 0.5. The corners lie beyond r = 1 and were clamped to zero.
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    internal static Color CeilingLight(float u, float v)
    {
        if (u < 0.06f || u > 0.94f || v < 0.1f || v > 0.9f) return new Color(0.35f, 0.37f, 0.38f);
        // Louvres lie at sixths of the width, each 0.02 wide in all; those at the two ends are
        // hidden under the frame.
        var louver = MathF.Abs(u * 6f - MathF.Round(u * 6f)) < 0.06f;
        return louver ? new Color(0.6f, 0.66f, 0.64f) : new Color(0.92f, 1f, 0.96f);
    }

    internal static Color BiohazardSign(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        var yellow = new Color(0.92f, 0.74f, 0.08f);
        var black = new Color(0.05f, 0.05f, 0.05f);
        if (u < 0.05f || u > 0.95f || v < 0.05f || v > 0.95f) return black;
        var r = p.Length();
        // The hub has to come before the circles below, whose black bands reach to within 0.02 of
        // the centre and would cover it.
        if (r < 0.06f) return yellow;
        if (MathF.Abs(r - 0.2f) < 0.025f) return black;
        for (var k = 0; k < 3; k++)
        {
            // Three circles a third of a turn apart. As v runs downwards, the first angle, -90
            // degrees, points to the top of the sign. Each is a black band between radii 0.06 and
            // 0.15, open in the middle.
            var a = k * MathF.Tau / 3f - MathF.PI / 2f;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.17f;
            var d = Vector2.Distance(p, c);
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
}
