/*
 * Builds the streets as geometry in the per-chunk meshes, which Renderers later turns into scene
 * objects. Roads lays asphalt and paint without touching the random stream, while StreetProps
 * draws from rng to scatter cars, barriers and cones. ReserveSpots must run first, because props
 * are tested against the circles in keepClear, and cars and barriers add their own circles as they
 * are placed. An extra or missing rng draw here changes what follows it for the same seed.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Game.Art;
using static Outbreak.Game.Art.CityProps;

namespace Outbreak.Game.Level.City;

/// <summary>The streets: asphalt and markings, parked and abandoned cars, barriers and cones.</summary>
internal sealed partial class CityWorks
{
    private void Roads()
    {
        // Streets along X run the whole width; those along Z fill in between them, one strip per block.
        const float tile = 8f;
        for (var k = 0; k <= N; k++) Strip(-Ext, StreetLine(k) - CityBuilder.StreetWidth / 2f, 2f * Ext, alongX: true);
        // Starting at the block's edge leaves the crossings to the strips along X, so no two
        // asphalt faces overlap at the same height.
        for (var k = 0; k <= N; k++)
            for (var j = 0; j < N; j++)
                Strip(BlockCentre(j) - Half, StreetLine(k) - CityBuilder.StreetWidth / 2f, CityBuilder.BlockSize, alongX: false);

        void Strip(float a0, float l0, float length, bool alongX)
        {
            // Cut at block boundaries so each piece lands in the chunk it lies in.
            for (var a = a0; a < a0 + length - 1e-3f;)
            {
                // The small nudge matters when rounding leaves a just short of a boundary: at
                // 1.99999 pitches the floor would give 1, next would equal a and the loop would
                // stall. With it the floor gives 2 and the piece runs on to 3 pitches.
                var next = MathF.Min(a0 + length, -Ext + (MathF.Floor((a + Ext) / CityBuilder.Pitch + 1e-4f) + 1f) * CityBuilder.Pitch);
                var (x0, z0, w, d) = alongX ? (a, l0, next - a, CityBuilder.StreetWidth) : (l0, a, CityBuilder.StreetWidth, next - a);
                // The middle of the piece picks the chunk. The outermost street lies past the last
                // block, and ChunkIndex clamps it into the last chunk.
                ChunkAt(x0 + w / 2f, z0 + d / 2f).Lit.TiledFace(new Vector3(x0, 0f, z0 + d), Vector3.UnitX, -Vector3.UnitZ, w, d, CityArt.Asphalt, tile, tile, Color.White, RoadShade);
                a = next;
            }
        }

        var white = new Color(0.62f, 0.62f, 0.58f);
        var yellow = new Color(0.72f, 0.6f, 0.28f);
        // Lifts the paint just off the asphalt at height 0, so the two don't flicker through each
        // other.
        const float y = 0.02f;
        for (var k = 0; k <= N; k++)
        {
            var s = StreetLine(k);
            for (var j = 0; j < N; j++)
            {
                var m = BlockCentre(j);
                foreach (var alongX in new[] { true, false })
                {
                    // Centre dashes, then a zebra crossing at each end.
                    for (var a = -14f; a <= 12f; a += 5.2f)
                    {
                        // Wear is hashed from place and seed instead of drawn from rng, so it is
                        // repeatable; the 500 gives the two directions different values.
                        var wear = 0.55f + 0.45f * CityArt.Hash(k * 31 + j, (int)(a * 10f) + (alongX ? 0 : 500), seed + 21);
                        Paint(m + a, s - 0.08f, m + a + 2.6f, s + 0.08f, yellow.Scaled(wear), alongX);
                    }
                    foreach (var end in new[] { -1f, 1f })
                    {
                        var a0 = m + end * (Half - 0.6f);
                        var a1 = m + end * (Half - 3.2f);
                        // Paint takes its sizes as end minus start, so the bounds must ascend; at
                        // the far end a0 is the larger and they swap.
                        var (lo, hi) = end < 0f ? (a0, a1) : (a1, a0);
                        for (var l = -5f; l <= 5.01f; l += 1.25f)
                        {
                            var wear = 0.4f + 0.5f * CityArt.Hash(k * 7 + j, (int)(l * 8f + end * 100f) + (alongX ? 0 : 900), seed + 22);
                            Paint(lo, s + l - 0.3f, hi, s + l + 0.3f, white.Scaled(wear), alongX);
                        }
                    }
                }
            }
        }

        void Paint(float a0, float l0, float a1, float l1, Color colour, bool alongX)
        {
            // Callers give positions along and across the street; for a street along Z the two
            // pairs trade places.
            var (x0, z0, x1, z1) = alongX ? (a0, l0, a1, l1) : (l0, a0, l1, a1);
            ChunkAt((x0 + x1) / 2f, (z0 + z1) / 2f).Lit.Face(new Vector3(x0, y, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.White, 0, 0, 1, 1, colour);
        }
    }

    private void StreetProps()
    {
        for (var k = 0; k <= N; k++)
        {
            var s = StreetLine(k);
            for (var j = 0; j < N; j++)
            {
                var m = BlockCentre(j);
                foreach (var alongX in new[] { true, false })
                {
                    Vector3 At(float along, float lateral) => alongX ? new Vector3(along, 0f, lateral) : new Vector3(lateral, 0f, along);
                    // Car models point along +X, and a yaw of minus a quarter turn brings that to
                    // +Z.
                    var dirYaw = alongX ? 0f : -MathF.PI / 2f;

                    foreach (var side in new[] { -1f, 1f })
                        foreach (var t in new[] { -13f, -6.5f, 0f, 6.5f, 13f })
                        {
                            if (!Chance(0.22f)) continue;
                            // Slots are 6.5 apart and shift by at most 0.8 each, so neighbours
                            // stay at least 4.9 apart, beyond the 3.6 (2.4 + 1.2) that IsClear
                            // demands between parked cars.
                            var p = At(m + t + U(-0.8f, 0.8f), s + side * 4.85f);
                            if (!IsClear(p, 2.4f)) continue;
                            // The half turn makes the two sides of the street face opposite ways.
                            var yaw = dirYaw + (side > 0f ? 0f : MathF.PI) + U(-0.05f, 0.05f);
                            // Each chance applies only to what the earlier ones left: 10% wrecks,
                            // 13.5% vans, about 31% hatchbacks and 46% sedans.
                            var shape = Chance(0.1f) ? CityProps.CarShape.Wreck : Chance(0.15f) ? CityProps.CarShape.Van : Chance(0.4f) ? CityProps.CarShape.Hatchback : CityProps.CarShape.Sedan;
                            PlaceCar(p, yaw, shape, rng.Next(CityProps.CarPaints.Length), lightsOn: false);
                        }

                    if (Chance(0.3f))
                    {
                        var p = At(m + U(-10f, 10f), s + U(-1.8f, 1.8f));
                        // The pose, shape, paint and lights are drawn only if the place is clear,
                        // so a rejected car uses fewer random numbers.
                        if (IsClear(p, 2.6f))
                            PlaceCar(p, dirYaw + U(-0.8f, 0.8f) + (Chance(0.5f) ? MathF.PI : 0f), Chance(0.3f) ? CityProps.CarShape.Wreck : CityProps.CarShape.Sedan,
                                rng.Next(CityProps.CarPaints.Length), lightsOn: Chance(0.4f));
                    }

                    if (Chance(0.2f))
                    {
                        // Half the street closed by barriers across it; the other half stays open.
                        var along = m + U(-8f, 8f);
                        var side = Chance(0.5f) ? -1f : 1f;
                        var police = Chance(0.4f);
                        for (var b = 0; b < 2; b++)
                        {
                            var p = At(along, s + side * (4.4f - b * 2.9f));
                            if (!IsClear(p, 1.6f)) continue;
                            var chunk = ChunkAt(p.X, p.Z);
                            var yaw = dirYaw + MathF.PI / 2f + U(-0.15f, 0.15f);
                            chunk.Props.Add(police ? CityProps.PoliceBarrier : CityProps.JerseyBarrier, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p));
                            // X is the long side, which yaw turns across the street. These sizes
                            // are set apart from the meshes, so a changed barrier model needs them
                            // changed too.
                            var size = police ? new Vector3(2.2f, 1f, 0.5f) : new Vector3(3f, 0.8f, 0.6f);
                            Collide("Barrier", p + new Vector3(0f, size.Y / 2f, 0f), size, yaw);
                            Clear(p, 1.4f);
                        }
                        for (var c = 0; c < 3; c++)
                        {
                            // Cones get no collider and reserve no space, so they don't block
                            // movement and may stand close together.
                            var p = At(along + U(-3f, 3f), s + side * U(0.2f, 5f));
                            if (IsClear(p, 0.3f)) ChunkAt(p.X, p.Z).Props.Add(CityProps.Cone, Matrix4x4.CreateTranslation(p));
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Does not test for room itself: callers check IsClear first.
    /// </summary>
    private void PlaceCar(Vector3 p, float yaw, CityProps.CarShape shape, int paint, bool lightsOn)
    {
        var chunk = ChunkAt(p.X, p.Z);
        // Rotation comes before translation; the other way round the car would swing about the
        // world's origin.
        var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
        chunk.Props.Add(CityProps.Car(shape, paint), m);
        var size = CityProps.CarSize(shape);
        Collide("Car", p + new Vector3(0f, size.Y / 2f, 0f), size, yaw);
        Clear(p, 1.2f);
        if (!lightsOn || shape == CityProps.CarShape.Wreck) return;
        chunk.Glow.Add(CityProps.CarLights(shape), m);
        // Two beams on the road ahead, fading out.
        var f = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var side = Vector3.Cross(Vector3.UnitY, f);
        // Starts at the front bumper, half the length ahead, and slightly above the road paint at
        // 0.02.
        var near = p + f * (size.X / 2f) + new Vector3(0f, 0.03f, 0f);
        var far = near + f * 9f;
        var beam = new Color(1f, 0.95f, 0.8f, 0.4f);
        // The near edge samples the middle of the round glow and the far edge its rim, which is
        // what fades the beam with distance.
        var uvNear0 = CityArt.PoolGlow.Map(0.15f, 0.5f);
        var uvNear1 = CityArt.PoolGlow.Map(0.85f, 0.5f);
        var uvFar0 = CityArt.PoolGlow.Map(0f, 1f);
        var uvFar1 = CityArt.PoolGlow.Map(1f, 1f);
        var a = near + side * 1f;
        var b = near - side * 1f;
        var c = far - side * 3f;
        var d = far + side * 3f;
        // The corners must run so the quad faces up. At yaw 0, side is -Z, b - a is (0, 0, 2) and
        // d - a is (9, 0, -2), giving a cross product of +18 in Y. Each corner must keep its own
        // texture coordinate if the order changes.
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), Vector3.UnitY) > 0f) chunk.Pools.Quad(a, b, c, d, uvNear0, uvNear1, uvFar1, uvFar0, beam, beam, beam, beam);
        else chunk.Pools.Quad(b, a, d, c, uvNear1, uvNear0, uvFar0, uvFar1, beam, beam, beam, beam);
    }
}
