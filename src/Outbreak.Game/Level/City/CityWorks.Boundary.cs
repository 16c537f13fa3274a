/*
 * Closes the city off on all four sides. Boundary treats each side alike, working in distances
 * along and across it, with a local P that swaps them into X and Z. For a side it lays the
 * pavement and kerb, then fills the runs between outgoing streets with random buildings, and last
 * calls QuarantineWall for each street, using the same gaps the buildings left. Tall colliders
 * with no mesh then go round the outside.
 */
using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Game.Art;

namespace Outbreak.Game.Level.City;

/// <summary>The edge of the city: the outer pavement, buildings shoulder to shoulder and the quarantine walls.</summary>
internal sealed partial class CityWorks
{
    private void Boundary()
    {
        var gaps = new List<float>();
        // Indexes 0 and N are left out, so only streets between blocks become gaps, not the ring
        // street at either end.
        for (var k = 1; k < N; k++) gaps.Add(StreetLine(k));
        var kerbColour = new Color(0.8f, 0.8f, 0.78f);
        foreach (var (axisX, sign) in new[] { (true, -1f), (true, 1f), (false, -1f), (false, 1f) })
        {
            // A pavement along the outer side of the ring street; the north and south ones take the corners.
            Vector3 P(float along, float across, float y = 0f) => axisX ? new Vector3(along, y, across) : new Vector3(across, y, along);
            // The sides along X run out to Walk and the others stop at Ext, so each corner square
            // is paved once and not twice.
            var span = axisX ? Walk : Ext;
            Collide("Pavement", P(0f, sign * (Ext + Walk) / 2f, K / 2f), axisX ? new Vector3(2f * span, K, Walk - Ext) : new Vector3(Walk - Ext, K, 2f * span));
            var normal = axisX ? new Vector3(0f, 0f, -sign) : new Vector3(-sign, 0f, 0f);
            // Right-hand direction of a face that looks back at the city. On the north side the
            // normal is +Z and this is +X; on the south side both flip.
            var right = Vector3.Cross(Vector3.UnitY, normal);
            var alongAxis = axisX ? Vector3.UnitX : Vector3.UnitZ;
            // Pieces of 4 m, the last cut to fit; the small margin stops rounding from adding a
            // sliver at the end.
            for (var a = -span; a < span - 1e-3f; a += 4f)
            {
                var len = MathF.Min(4f, span - a);
                var p0 = P(a, sign * Ext);
                var p1 = P(a + len, sign * Walk);
                float x0 = MathF.Min(p0.X, p1.X), x1 = MathF.Max(p0.X, p1.X), z0 = MathF.Min(p0.Z, p1.Z), z1 = MathF.Max(p0.Z, p1.Z);
                var chunk = ChunkAt((x0 + x1) / 2f, (z0 + z1) / 2f);
                // Texture extents follow the piece's size over 4 m, so a cut piece shows part of
                // the paving instead of squeezing it.
                chunk.Lit.Face(new Vector3(x0, K, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.Paving, 0, 0, (x1 - x0) / 4f, (z1 - z0) / 4f, Color.White, PaveShade);
                // Pieces reaching past Ext have no kerb. Only the north and south sides have any,
                // since the others end at Ext.
                if (a < -Ext - 1e-3f || a + len > Ext + 1e-3f) continue;
                // The kerb looks back at the street; it starts from whichever end `right` leads away from.
                var along0 = Vector3.Dot(right, alongAxis) > 0f ? a : a + len;
                chunk.Lit.Face(P(along0, sign * Ext), right, Vector3.UnitY, len, K, CityArt.Concrete, 0f, 0.9f, 0.5f, 1f, kerbColour);
            }

            // Buildings shoulder to shoulder, broken only where a street leads out; a wall closes each of those.
            var edges = new List<float> { axisX ? -Walk - OuterDepth : -Walk };
            foreach (var g in gaps)
            {
                edges.Add(g - CityBuilder.StreetWidth / 2f);
                edges.Add(g + CityBuilder.StreetWidth / 2f);
            }
            edges.Add(axisX ? Walk + OuterDepth : Walk);
            var plans = new List<Plan>();
            // A different single bit for each side: 2 north, 1 south, 4 west, 8 east. It is also
            // the value passed for shops when the building has them.
            var facing = axisX ? (sign < 0f ? 2 : 1) : (sign < 0f ? 4 : 8);
            float b0 = sign * Walk, b1 = sign * (Walk + OuterDepth);
            // On the negative sides the outer line is the smaller number, so the two are sorted to
            // give Plan its lower corner first.
            var (lo, hi) = (MathF.Min(b0, b1), MathF.Max(b0, b1));
            for (var e = 0; e + 1 < edges.Count; e += 2)
            {
                var a = edges[e];
                var end = edges[e + 1];
                while (a < end - 1e-3f)
                {
                    var w = MathF.Min(U(12f, 26f), end - a);
                    // A remainder under 8 m joins this building instead of becoming a very narrow
                    // one. With 30 m left and a draw of 24, 6 m would remain, so the building
                    // takes all 30.
                    if (end - (a + w) < 8f) w = end - a;
                    var h = U(10f, 34f);
                    // The style depends on the height, so the height must be drawn first.
                    var style = PickStyle(h);
                    var shops = style.Shops && Chance(0.5f) ? facing : 0;
                    var lit = Chance(0.3f) ? 0f : U(0.04f, 0.22f);
                    var tint = style.Tints[rng.Next(style.Tints.Length)];
                    plans.Add(axisX
                        ? new Plan(a, lo, a + w, hi, 0f, h, style, tint, shops, lit, facing)
                        : new Plan(lo, a, hi, a + w, 0f, h, style, tint, shops, lit, facing));
                    a += w;
                }
            }
            EmitPlans(plans);
            foreach (var g in gaps) QuarantineWall(axisX, sign, g);
        }
        // Beyond everything, walls nobody sees, in case something gets onto a roof.
        foreach (var (axisX, sign) in new[] { (true, -1f), (true, 1f), (false, -1f), (false, 1f) })
        {
            // The colliders are 2 m thick and centred 2 m behind the outer buildings, so they fill
            // 1 to 3 m behind them. Their half length goes 4 m past, so neighbouring walls overlap
            // at the corners and leave no gap.
            var far = sign * (Walk + OuterDepth + 2f);
            var size = axisX ? new Vector3(2f * (Walk + OuterDepth + 4f), 60f, 2f) : new Vector3(2f, 60f, 2f * (Walk + OuterDepth + 4f));
            Collide("BoundaryWall", axisX ? new Vector3(0f, 30f, far) : new Vector3(far, 30f, 0f), size);
        }
    }

    /// <summary>A concrete wall with a hazard band across a street leading out, containers stacked behind it.</summary>
    private void QuarantineWall(bool axisX, float sign, float along)
    {
        Vector3 P(float a, float across, float y = 0f) => axisX ? new Vector3(a, y, across) : new Vector3(across, y, a);
        // Half the wall's 1 m thickness, so its inner face lies at Walk, level with the building
        // fronts.
        var across = sign * (Walk + 0.5f);
        var centre = P(along, across, 2.25f);
        // Half a metre longer than the street at each end, so the wall runs into the buildings
        // beside it.
        var len = CityBuilder.StreetWidth + 1f;
        var size = axisX ? new Vector3(len, 4.5f, 1f) : new Vector3(1f, 4.5f, len);
        var chunk = ChunkAt(centre.X, centre.Z);
        chunk.Lit.Box(centre, size, CityArt.Concrete, new Color(0.68f, 0.68f, 0.64f), 4.5f, shade: GrimeShade);
        // The extra 4 cm makes the band stand 2 cm proud of the wall on each face, so it is not
        // lost in the concrete.
        var band = axisX ? new Vector3(len + 0.04f, 0.5f, 1.04f) : new Vector3(1.04f, 0.5f, len + 0.04f);
        chunk.Lit.Box(P(along, across, 1.3f), band, CityArt.Hazard, Color.White, 2f);
        Collide("QuarantineWall", centre, size);
        occupancy.Mark(centre.X - size.X / 2f, centre.Z - size.Z / 2f, centre.X + size.X / 2f, centre.Z + size.Z / 2f, 4.5f);
        // The street beyond, then the containers that keep anything from coming in.
        var p0 = P(along - CityBuilder.StreetWidth / 2f, sign * Walk);
        var p1 = P(along + CityBuilder.StreetWidth / 2f, sign * (Walk + OuterDepth));
        float x0 = MathF.Min(p0.X, p1.X), x1 = MathF.Max(p0.X, p1.X), z0 = MathF.Min(p0.Z, p1.Z), z1 = MathF.Max(p0.Z, p1.Z);
        chunk.Lit.TiledFace(new Vector3(x0, 0f, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.Asphalt, 4f, 4f, Color.White, RoadShade);
        Color[] paints = [new(0.6f, 0.22f, 0.14f), new(0.2f, 0.32f, 0.5f), new(0.25f, 0.42f, 0.28f), new(0.62f, 0.55f, 0.3f)];
        for (var i = 0; i < 2; i++)
            for (var level = 0; level < 2; level++)
            {
                // Only upper containers can be missing; the two on the ground are always there.
                if (level == 1 && Chance(0.4f)) continue;
                // The lower pair stands 3.1 m either side of the street's middle; the upper pair
                // is drawn in to 2.79 m and raised 2.6 m.
                var p = P(along + (i - 0.5f) * 6.2f * (level == 1 ? 0.9f : 1f), sign * (Walk + 4f), level * 2.6f);
                var yaw = axisX ? 0f : MathF.PI / 2f;
                chunk.Lit.Add(CityProps.Container, Matrix4x4.CreateRotationY(yaw + U(-0.05f, 0.05f)) * Matrix4x4.CreateTranslation(p), paints[rng.Next(paints.Length)]);
            }
        // A work light on the wall so each blocked street reads from afar.
        var lamp = P(along, sign * (Walk - 0.05f), 3.9f);
        chunk.Glow.Box(lamp, axisX ? new Vector3(0.8f, 0.25f, 0.1f) : new Vector3(0.1f, 0.25f, 0.8f), CityArt.White, new Color(1f, 0.92f, 0.7f));
        // The light sits 0.5 m in front of the wall and a little lower than the box, so that it
        // starts outside both.
        Lamp(P(along, sign * (Walk - 0.5f), 3.75f), new Color(1f, 0.92f, 0.7f), 13f, 1.4f, shaded: true);
    }
}
