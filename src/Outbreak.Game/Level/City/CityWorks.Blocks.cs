/*
 * Builds one city block from its place in the grid. Block asks the plan what kind it is and runs
 * the matching builder, then Slab lays pavement around what was built, and PavementProps sets
 * lamps, bins and trees along the four sides. That order matters, because the builders leave data
 * the later steps read: footprints for Slab and lightLamps for PavementProps. Meshes go into the
 * chunk found by position, while solid things get a separate collider. Choices come from a shared
 * random source, so adding, dropping or reordering a draw changes what later code gets from it.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Game.Art;
using static Outbreak.Game.Level.City.CityPlan;
using BlockKind = Outbreak.Game.Level.City.CityPlan.BlockKind;

namespace Outbreak.Game.Level.City;

/// <summary>A block's pavement and what stands on it, the alleys' clutter, the lab's plaza and the car park.</summary>
internal sealed partial class CityWorks
{
    private void Block(int c, int r)
    {
        var cx = BlockCentre(c);
        var cz = BlockCentre(r);
        var kind = plan.KindOf(c, r);
        // Taken before the builder runs, so that Slab tests only the footprints added from here on
        // and not those of earlier blocks.
        var firstFootprint = footprints.Count;
        switch (kind)
        {
            case BlockKind.LabPlaza:
                Plaza(cx, cz);
                break;
            case BlockKind.Parking:
                Parking(cx, cz);
                break;
            case BlockKind.Garage:
                GarageBlock(cx, cz);
                break;
            default:
                // The names cross over: an alley running along Z cuts the block across X, so it
                // sets alleyX. The default plan lists block (3, 1) both ways, so both flags are
                // true there.
                NormalBlock(cx, cz, alleyX: plan.HasAlley(c, r, alongZ: true), alleyZ: plan.HasAlley(c, r, alongZ: false));
                break;
        }
        Slab(cx, cz, kind == BlockKind.Parking, firstFootprint);
        PavementProps(cx, cz, kind);
    }

    /// <summary>The raised pavement of a block: its collider, paving on top (not under buildings) and kerb sides.</summary>
    private void Slab(float cx, float cz, bool parking, int firstFootprint)
    {
        // One box carries the whole block, under buildings too; the tiles skipped below only save
        // drawing. Its centre is at K / 2, which puts its top at K, where the paving is drawn.
        Collide("Pavement", new Vector3(cx, K / 2f, cz), new Vector3(CityBuilder.BlockSize, K, CityBuilder.BlockSize));
        var chunk = ChunkAt(cx, cz);
        const float tile = 4f;
        for (var i = 0; i < 10; i++)
            for (var j = 0; j < 10; j++)
            {
                float x0 = cx - Half + i * tile, z0 = cz - Half + j * tile;
                var covered = false;
                for (var f = firstFootprint; f < footprints.Count && !covered; f++)
                {
                    var b = footprints[f];
                    // A tile goes only when a single footprint holds all of it; one shared between
                    // two footprints is still drawn. The 1 mm slack keeps rounding from spoiling
                    // edges that coincide. The lab's 16 by 12 m footprint drops 4 by 2 tiles, and
                    // the 2 m strips at its north and south edges stay paved.
                    covered = x0 >= b.X0 - 1e-3f && x0 + tile <= b.X1 + 1e-3f && z0 >= b.Z0 - 1e-3f && z0 + tile <= b.Z1 + 1e-3f;
                }
                if (covered) continue;
                // The outermost tiles stay paving even in the car park, leaving 8 by 8 tiles, 32 m
                // square, of asphalt inside.
                var ring = i == 0 || j == 0 || i == 9 || j == 9;
                var (region, shade) = parking && !ring ? (CityArt.Asphalt, (Func<Vector3, float>)RoadShade) : (CityArt.Paving, PaveShade);
                chunk.Lit.Face(new Vector3(x0, K, z0 + tile), Vector3.UnitX, -Vector3.UnitZ, tile, tile, region, 0, 0, 1, 1, Color.White, shade);
            }
        var kerb = new Color(0.8f, 0.8f, 0.78f);
        float x0b = cx - Half, x1b = cx + Half, z0b = cz - Half, z1b = cz + Half;
        // Each side starts at the corner its right-hand axis leads away from, so that right cross
        // up points out of the block: here -X cross Y gives -Z, the way the side at z0b must face.
        chunk.Lit.TiledFace(new Vector3(x1b, 0f, z0b), -Vector3.UnitX, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
        chunk.Lit.TiledFace(new Vector3(x0b, 0f, z1b), Vector3.UnitX, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
        chunk.Lit.TiledFace(new Vector3(x1b, 0f, z1b), -Vector3.UnitZ, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
        chunk.Lit.TiledFace(new Vector3(x0b, 0f, z0b), Vector3.UnitZ, Vector3.UnitY, CityBuilder.BlockSize, K, CityArt.Concrete, 8f, 8f, kerb);
    }

    /// <summary>
    /// The bounds a and b are the alley's two walls, measured from the block's middle across the
    /// alley. The work is done in along and lateral distances, and alongX decides which of them
    /// becomes X and which Z.
    /// </summary>
    private void AlleyProps(float cx, float cz, float a, float b, bool alongX)
    {
        // Skips and crates against one wall, a lamp over a back door on the other.
        var mid = (a + b) / 2f;
        var width = b - a;
        // Five slots at -13, -6.5, 0, 6.5 and 13 m, each of which may stay empty.
        for (var t = -13f; t <= 13f; t += 6.5f)
        {
            if (!Chance(0.55f)) continue;
            var along = t + U(-1.5f, 1.5f);
            // The side is drawn again for each slot, so one alley can have things along both
            // walls. Walls at -2 and 2 put them 0.7 m in, at -1.3 or 1.3.
            var side = Chance(0.5f) ? -1f : 1f;
            var lateral = mid + side * (width / 2f - 0.7f);
            var p = alongX ? new Vector3(cx + along, K, cz + lateral) : new Vector3(cx + lateral, K, cz + along);
            if (!IsClear(p, 1.3f)) continue;
            var chunk = ChunkAt(p.X, p.Z);
            // The skip is longest along its own X (1.9 m against 1.2 m), so an alley along Z needs
            // a quarter turn to keep it lengthwise against the wall.
            var yaw = alongX ? 0f : MathF.PI / 2f;
            if (Chance(0.5f))
            {
                chunk.Props.Add(CityProps.Dumpster, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p));
                Collide("Dumpster", p + new Vector3(0f, 0.62f, 0f), new Vector3(1.9f, 1.24f, 1.2f), yaw);
            }
            else
            {
                // The upper bound is exclusive: one to three crates.
                var n = rng.Next(1, 4);
                for (var i = 0; i < n; i++)
                {
                    // Steps of 1.05 m leave 5 cm between crates 1 m wide: they stand at -1, 0.05
                    // and 1.1 m from p.
                    var off = alongX ? new Vector3(i * 1.05f - 1f, 0f, 0f) : new Vector3(0f, 0f, i * 1.05f - 1f);
                    var q = p + off;
                    var spin = U(-0.2f, 0.2f);
                    chunk.Props.Add(CityProps.Crate, Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateTranslation(q));
                    Collide("Crate", q + new Vector3(0f, 0.5f, 0f), Vector3.One, spin);
                    // Only the second crate can carry another, so a lone crate is never stacked.
                    // The upper one turns the opposite way to the one below.
                    if (i == 1 && Chance(0.5f))
                        chunk.Props.Add(CityProps.Crate, Matrix4x4.CreateRotationY(-spin) * Matrix4x4.CreateTranslation(q + new Vector3(0f, 1f, 0f)));
                }
            }
            Clear(p, 1.2f);
        }
        if (Chance(0.6f))
        {
            var t = U(-8f, 8f);
            var side = Chance(0.5f) ? -1f : 1f;
            var wall = mid + side * width / 2f;
            var p = alongX ? new Vector3(cx + t, K + 3.4f, cz + wall - side * 0.15f) : new Vector3(cx + wall - side * 0.15f, K + 3.4f, cz + t);
            var chunk = ChunkAt(p.X, p.Z);
            chunk.Lit.Box(p + new Vector3(0f, 0.12f, 0f), new Vector3(0.4f, 0.1f, 0.4f), CityArt.White, new Color(0.2f, 0.2f, 0.2f));
            // The glowing box reaches 0.07 m above p, exactly where the housing's underside is
            // (0.12 - 0.05), so its top face can be left out.
            chunk.Glow.Box(p, new Vector3(0.3f, 0.14f, 0.3f), CityArt.White, new Color(1f, 0.8f, 0.5f), bottom: true, top: false);
            var off = alongX ? new Vector3(0f, 0f, -side * 0.25f) : new Vector3(-side * 0.25f, 0f, 0f);
            Lamp(p + off - new Vector3(0f, 0.15f, 0f), new Color(1f, 0.8f, 0.5f), 8f, 1.3f, shaded: true);
        }
    }

    private void PavementProps(float cx, float cz, BlockKind kind)
    {
        // Lamps 1 m in from the kerb, their arms over the road; some are dead.
        (Vector2 Out, Vector2 Along)[] sides = [(new(0, -1), new(1, 0)), (new(0, 1), new(1, 0)), (new(1, 0), new(0, 1)), (new(-1, 0), new(0, 1))];
        foreach (var (o, along) in sides)
        {
            foreach (var t in new[] { -11f, 11f })
            {
                var pole = new Vector2(cx, cz) + o * (Half - 1f) + along * t;
                var p = new Vector3(pole.X, K, pole.Y);
                if (!IsClear(p, 0.6f)) continue;
                var chunk = ChunkAt(p.X, p.Z);
                // Turns the model's X axis to point along o, out over the road. For o = (0, 1) the
                // angle is -90 degrees, which carries +X to +Z.
                var yaw = MathF.Atan2(-o.Y, o.X);
                var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
                chunk.Props.Add(CityProps.LampPost, m);
                Collide("LampPost", p + new Vector3(0f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f));
                var head = pole + o * CityProps.LampReach;
                var headPos = new Vector3(head.X, K + CityProps.LampHeight - 0.3f, head.Y);
                // Heads within 16 m of a point in lightLamps are never dead. Plaza adds one such
                // point in the middle of each of its sides, 11 m along the kerb from either post.
                var real = lightLamps.Any(l => Vector2.Distance(new Vector2(l.X, l.Z), head) < 16f);
                // A dead lamp keeps its post and collider, but this also skips the bin below, so
                // bins stand only beside working lamps.
                if (!real && Chance(0.3f)) continue;
                chunk.Glow.Add(CityProps.LampHead, m);
                Lamp(headPos, LampColour, 15f, 1.5f, shaded: true);

                if (Chance(0.3f))
                {
                    var bin = pole + along * 1.4f;
                    var bp = new Vector3(bin.X, K, bin.Y);
                    if (IsClear(bp, 0.5f))
                    {
                        chunk.Props.Add(CityProps.Bin, Matrix4x4.CreateTranslation(bp));
                        Collide("Bin", bp + new Vector3(0f, 0.47f, 0f), new Vector3(0.6f, 0.94f, 0.6f));
                    }
                }
            }
            if (kind is BlockKind.Normal or BlockKind.LabPlaza)
            {
                // Both spacings keep off the posts at 11 m: trees at 14.5 m stand 3.5 m beyond
                // them, those at 4 m stand 7 m inside.
                foreach (var t in kind == BlockKind.LabPlaza ? new[] { -14.5f, 14.5f } : new[] { -4f, 4f })
                {
                    if (!Chance(kind == BlockKind.LabPlaza ? 0.9f : 0.2f)) continue;
                    var tp = new Vector2(cx, cz) + o * (Half - 1.2f) + along * t;
                    var p = new Vector3(tp.X, K, tp.Y);
                    if (!IsClear(p, 1f)) continue;
                    ChunkAt(p.X, p.Z).Props.Add(CityProps.Tree, Matrix4x4.CreateRotationY(U(0f, 6.28f)) * Matrix4x4.CreateTranslation(p));
                    Collide("Tree", p + new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f));
                }
            }
        }
    }

    private void Plaza(float cx, float cz)
    {
        // The lab stands alone in the middle; a checkpoint of barriers and sandbags rings it; lights on every side.
        footprints.Add((cx - plan.Lab.HalfWidth, cz - plan.Lab.HalfDepth, cx + plan.Lab.HalfWidth, cz + plan.Lab.HalfDepth));
        var chunk = ChunkAt(cx, cz);
        // Barriers 3 m long at these centres cover 5 to 11 m on either side, leaving a 10 m
        // opening towards +Z. The sandbags below narrow it to about 5.3 m.
        foreach (var x in new[] { -9.5f, -6.5f, 6.5f, 9.5f })
        {
            var p = new Vector3(cx + x, K, cz + 10.5f);
            chunk.Props.Add(CityProps.JerseyBarrier, Matrix4x4.CreateTranslation(p));
            Collide("Barrier", p + new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 0.6f));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var p = new Vector3(cx + side * 11.5f, K, cz + 1f);
            chunk.Props.Add(CityProps.JerseyBarrier, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p));
            Collide("Barrier", p + new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 0.6f), MathF.PI / 2f);
            var s = new Vector3(cx + side * 4.2f, K, cz + 9.6f);
            chunk.Props.Add(CityProps.Sandbags, Matrix4x4.CreateRotationY(side * 0.3f) * Matrix4x4.CreateTranslation(s));
            Collide("Sandbags", s + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 0.8f), side * 0.3f);
        }
        // PavementProps runs after this and compares only X and Z, so the height of 0 does not
        // matter to it.
        foreach (var (x, z) in new[] { (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f) })
            lightLamps.Add(new Vector3(cx + x * (Half - 1f), 0f, cz + z * (Half - 1f)));
        // An army van left by the door with its lights on.
        PlaceCar(new Vector3(cx - 13.5f, K, cz + 13.5f), 0.6f, CityProps.CarShape.Van, 5, lightsOn: true);
        PlaceCar(new Vector3(cx + 13f, K, cz - 12f), -2.4f, CityProps.CarShape.Sedan, 3, lightsOn: false);
        for (var i = 0; i < 5; i++)
        {
            var p = new Vector3(cx + U(-5f, 5f), K, cz + U(11.5f, 14f));
            if (IsClear(p, 0.3f)) chunk.Props.Add(CityProps.Cone, Matrix4x4.CreateRotationY(U(0f, 6f)) * Matrix4x4.CreateTranslation(p));
        }
    }

    private void Parking(float cx, float cz)
    {
        var chunk = ChunkAt(cx, cz);
        var paint = new Color(0.78f, 0.78f, 0.72f);
        // Rows of bays facing north and south, an aisle between them.
        foreach (var row in new[] { -10f, 4f })
        {
            for (var i = 0; i < 11; i++)
            {
                var x = cx - 14f + i * 2.8f;
                // Raised 15 mm above the asphalt so the two surfaces do not flicker through each
                // other.
                chunk.Lit.Face(new Vector3(x - 0.06f, K + 0.015f, cz + row + 5f), Vector3.UnitX, -Vector3.UnitZ, 0.12f, 5f, CityArt.White, 0, 0, 1, 1, paint);
                // Eleven lines bound ten bays, so the last line has no bay after it.
                if (i == 10) continue;
                var bay = new Vector3(x + 1.4f, K, cz + row + 2.5f);
                if (!Chance(0.5f) || !IsClear(bay, 2.4f)) continue;
                // The two rows get opposite headings, half a turn apart.
                var yaw = (row < 0f ? MathF.PI / 2f : -MathF.PI / 2f) + U(-0.06f, 0.06f);
                // The cast relies on the first three CarShape values being shapes fit to park
                // here; wrecks are chosen separately.
                PlaceCar(bay, yaw, Chance(0.15f) ? CityProps.CarShape.Wreck : (CityProps.CarShape)rng.Next(3), rng.Next(CityProps.CarPaints.Length), lightsOn: false);
            }
        }
        // The attendant's booth, still lit.
        float bx0 = cx + 12f, bz0 = cz - 1.5f, bx1 = cx + 15f, bz1 = cz + 1.5f;
        EmitPlans([new Plan(bx0, bz0, bx1, bz1, K, 2.8f, CityArt.Facades[3], Color.White, 0, 0f, 0)]);
        // Set 3 cm out from the booth's west wall, so the wall does not cover it.
        chunk.Glow.Face(new Vector3(bx0 - 0.03f, K + 1.1f, bz0 + 0.5f), Vector3.UnitZ, Vector3.UnitY, 2f, 1f, CityArt.LitWindows[3], 0, 0, 1, 1, Color.White.Scaled(0.8f));
        baked.Add(new BakedLamp(new Vector3(bx0 - 1.3f, K + 1.8f, cz), new Vector3(0.62f, 0.74f, 0.68f) * 1.1f, 6f, Sharp: false));
    }
}
