using System.Numerics;

namespace Outbreak.Game.Level.City;

/// <summary>The garage block: a low garage with a ladder up its wall between taller buildings.</summary>
internal sealed partial class CityWorks
{
    private void GarageBlock(float cx, float cz)
    {
        // A low garage with a ladder up its west wall, between two taller buildings; more to the east.
        EmitPlans(
        [
            RandomPlan(cx - Inner, cz - Inner, cx - 9f, cz - 8f, U(12f, 20f), 1 | 8),
            RandomPlan(cx - Inner, cz + 8f, cx - 9f, cz + Inner, U(12f, 20f), 2 | 8),
            RandomPlan(cx - 5f, cz - Inner, cx + Inner, cz - 2f, U(14f, 28f), 1 | 4),
            RandomPlan(cx - 5f, cz + 2f, cx + Inner, cz + Inner, U(14f, 28f), 2 | 4),
        ]);

        float gx0 = cx - Inner, gz0 = cz - 5f, gx1 = cx - 9f, gz1 = cz + 5f;
        const float gh = 3.4f;
        var chunk = ChunkAt(cx, cz);
        var concrete = new Color(0.78f, 0.76f, 0.72f);
        chunk.Lit.Box(new Vector3((gx0 + gx1) / 2f, K + gh / 2f, (gz0 + gz1) / 2f), new Vector3(gx1 - gx0, gh, gz1 - gz0), CityArt.Concrete, concrete, 4f, top: false, shade: GrimeShade);
        chunk.Lit.TiledFace(new Vector3(gx0, K + gh, gz1), Vector3.UnitX, -Vector3.UnitZ, gx1 - gx0, gz1 - gz0, CityArt.Roof, 8f, 8f, Color.White);
        // Roller doors (one behind Door2), seen from a step away: the corrugation repeats every 65 cm across so it
        // stays sharp; up the door the rust runs in streaks.
        foreach (var z in new[] { -3f, 3f })
            chunk.Lit.TiledFace(new Vector3(gx0 - 0.02f, K, cz + z - 1.3f), Vector3.UnitZ, Vector3.UnitY, 2.6f, 2.6f, CityArt.Metal, 0.65f, 2.6f, new Color(0.6f, 0.66f, 0.75f));
        chunk.Lit.Add(CityProps.Ladder(gh), Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(gx0 - 0.06f, K, cz)));
        chunk.Lit.Box(new Vector3(gx0 - 0.1f, K + 2.9f, cz + 1.2f), new Vector3(0.2f, 0.1f, 0.4f), CityArt.White, new Color(0.2f, 0.2f, 0.2f));
        chunk.Glow.Box(new Vector3(gx0 - 0.12f, K + 2.8f, cz + 1.2f), new Vector3(0.16f, 0.1f, 0.3f), CityArt.White, new Color(1f, 0.85f, 0.55f), bottom: true, top: false);
        Lamp(new Vector3(gx0 - 0.4f, K + 2.65f, cz + 1.2f), new Color(1f, 0.85f, 0.55f), 9f, 1.4f, shaded: true);
        Collide("Garage", new Vector3((gx0 + gx1) / 2f, (K + gh) / 2f, (gz0 + gz1) / 2f), new Vector3(gx1 - gx0, K + gh, gz1 - gz0));
        Solid(gx0, gz0, gx1, gz1, K + gh);
    }
}
