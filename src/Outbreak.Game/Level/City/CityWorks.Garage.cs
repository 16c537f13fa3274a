using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Game.Art;

namespace Outbreak.Game.Level.City;

/// <summary>The garage block: a low garage with a ladder up its wall between taller buildings.</summary>
internal sealed partial class CityWorks
{
    private void GarageBlock(float cx, float cz)
    {
        var g = plan.Garage;
        EmitPlans([.. g.Neighbours.Select(n => RandomPlan(cx + n.Footprint.X0, cz + n.Footprint.Z0, cx + n.Footprint.X1, cz + n.Footprint.Z1,
            U(n.MinHeight, n.MaxHeight), n.ShopEdges))]);

        float gx0 = cx + g.Footprint.X0, gz0 = cz + g.Footprint.Z0, gx1 = cx + g.Footprint.X1, gz1 = cz + g.Footprint.Z1;
        var gh = g.Height;
        var chunk = ChunkAt(cx, cz);
        var concrete = new Color(0.78f, 0.76f, 0.72f);
        chunk.Lit.Box(new Vector3((gx0 + gx1) / 2f, K + gh / 2f, (gz0 + gz1) / 2f), new Vector3(gx1 - gx0, gh, gz1 - gz0), CityArt.Concrete, concrete, 4f, top: false, shade: GrimeShade);
        chunk.Lit.TiledFace(new Vector3(gx0, K + gh, gz1), Vector3.UnitX, -Vector3.UnitZ, gx1 - gx0, gz1 - gz0, CityArt.Roof, 8f, 8f, Color.White);
        // Roller doors on the west wall (one behind Door2), seen from a step away: the corrugation repeats every
        // 65 cm across so it stays sharp; up the door the rust runs in streaks.
        var (doorWidth, doorHeight) = (g.RollerDoor.X, g.RollerDoor.Y);
        foreach (var z in g.RollerDoors)
            chunk.Lit.TiledFace(new Vector3(gx0 - 0.02f, K, cz + z - doorWidth / 2f), Vector3.UnitZ, Vector3.UnitY, doorWidth, doorHeight, CityArt.Metal, 0.65f, doorHeight,
                new Color(0.6f, 0.66f, 0.75f));
        chunk.Lit.Add(CityProps.Ladder(gh), Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(gx0 - 0.06f, K, cz + g.LadderZ)));
        // A lamp on the wall by the ladder.
        var lampZ = cz + g.LampZ;
        chunk.Lit.Box(new Vector3(gx0 - 0.1f, K + 2.9f, lampZ), new Vector3(0.2f, 0.1f, 0.4f), CityArt.White, new Color(0.2f, 0.2f, 0.2f));
        chunk.Glow.Box(new Vector3(gx0 - 0.12f, K + 2.8f, lampZ), new Vector3(0.16f, 0.1f, 0.3f), CityArt.White, new Color(1f, 0.85f, 0.55f), bottom: true, top: false);
        Lamp(new Vector3(gx0 - 0.4f, K + 2.65f, lampZ), new Color(1f, 0.85f, 0.55f), 9f, 1.4f, shaded: true);
        Collide("Garage", new Vector3((gx0 + gx1) / 2f, (K + gh) / 2f, (gz0 + gz1) / 2f), new Vector3(gx1 - gx0, K + gh, gz1 - gz0));
        Solid(gx0, gz0, gx1, gz1, K + gh);
    }
}
