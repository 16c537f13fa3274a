using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Game.Art;
using static Outbreak.Game.Level.City.CityPlan;

namespace Outbreak.Game.Level.City;

/// <summary>The named places: spots kept clear, their markers, the chemicals' stands and the zombie spawns.</summary>
internal sealed partial class CityWorks
{
    // On pavements in front of shops, spread over the city: one of each near the start, the rest on the way to the
    // chemicals. Picked where the built city leaves room (nothing is reserved for them, so the city stays as it was).
    private static readonly (Vector3 P, Vector3 Street)[] FoodPoints =
        [(new(-33.5f, K, 68f), Vector3.UnitX), (new(85.5f, K, -6f), -Vector3.UnitX), (new(6f, K, -70.5f), -Vector3.UnitZ)];
    private static readonly (Vector3 P, Vector3 Street)[] WaterPoints =
        [(new(-18.5f, K, 58f), -Vector3.UnitX), (new(-70.5f, K, 6f), -Vector3.UnitX), (new(85.5f, K, 45f), -Vector3.UnitX)];

    // The canister stand under each chemical: one merged mesh shared by every city.
    private static Mesh Stand => OwnAssets.Get<Mesh>("city/canister stand");

    /// <summary>The city's own assets, in the shared catalogue from the first get.</summary>
    internal static readonly FeatureAssets OwnAssets = new(AddTo);

    internal static void AddTo(Assets assets) => assets.Add("city/canister stand", MakeStand);

    private static Mesh MakeStand()
    {
        var m = new CityMesh();
        m.Add(CityProps.Table, Matrix4x4.Identity);
        m.Add(CityProps.CanisterCaps, Matrix4x4.Identity);
        m.Box(new Vector3(0f, 0.55f, 0.31f), new Vector3(0.5f, 0.4f, 0.01f), CityArt.BiohazardLabel, Color.White);
        return m.Build("canister stand");
    }

    private void ReserveSpots()
    {
        foreach (var s in plan.NamedSpots) Clear(s.Position, s.ClearRadius);
        Clear(plan.Lab.DoorClear, plan.Lab.DoorClearRadius);

        // Zombies come out of the crossings and the middle of streets, never near the start.
        for (var a = 0; a <= N; a++)
            for (var b = 0; b <= N; b++)
            {
                var p = new Vector3(StreetLine(a), 0f, StreetLine(b));
                if (Vector3.Distance(p, SpawnPoint) > plan.ZombieSpawns.CrossingDistance) zombieSpawns.Add(p);
            }
        for (var k = 0; k <= N; k++)
            for (var j = 0; j < N; j++)
            {
                if ((k + j) % 2 != 0) continue;
                foreach (var p in new[] { new Vector3(BlockCentre(j), 0f, StreetLine(k)), new Vector3(StreetLine(k), 0f, BlockCentre(j)) })
                    if (Vector3.Distance(p, SpawnPoint) > plan.ZombieSpawns.MidStreetDistance) zombieSpawns.Add(p);
            }
        foreach (var p in zombieSpawns) Clear(p, plan.ZombieSpawns.ClearRadius);

        // Real lights where the player spends time: the start, the chests; the lab brings its own.
        lightLamps.Add(SpawnPoint);
        foreach (var s in plan.ChestSpots) lightLamps.Add(s.Position);
    }

    private (Transform Spawn, List<Transform> Chemicals, List<Transform> Chests, Transform Edge, List<Transform> Zombies) Spots()
    {
        var spawn = Marker(plan.PlayerSpawn);
        var chemicals = new List<Transform>();
        for (var i = 0; i < plan.ChemicalSpots.Count; i++)
        {
            var p = plan.ChemicalSpots[i].Position;
            var spot = Marker(plan.ChemicalSpots[i]);
            var colour = CityArt.CanisterColours[i % CityArt.CanisterColours.Length];
            var chunk = ChunkAt(p.X, p.Z);
            chunk.Extras.Add(Child(spot, "Stand", Stand, CityArt.Lit));
            chunk.Extras.Add(Child(spot, "Canisters", CityProps.Canisters(colour), CityArt.Glow));
            var glow = new CityMesh();
            PoolQuad(glow, -2.4f, -2.4f, 2.4f, 2.4f, Vector2.Zero, 2.4f, 0.03f, colour.WithAlpha(0.55f));
            chunk.Extras.Add(Child(spot, "Glow", glow.Build("canister glow"), CityArt.Pools));
            Lamp(p + new Vector3(0f, 1.8f, 0f), colour, 7f, 1.3f);
            chemicals.Add(spot);
        }
        var chests = plan.ChestSpots.Select(Marker).ToList();
        var edge = Marker(plan.EdgeClimbSpot);
        var zombies = new List<Transform>();
        var parent = new SceneObject("ZombieSpawns", root.Transform);
        for (var i = 0; i < zombieSpawns.Count; i++)
        {
            var p = zombieSpawns[i];
            var o = new SceneObject($"ZombieSpawn{i + 1:00}", parent.Transform);
            o.Transform.Position = p;
            o.Transform.Rotation = Mathf.LookRotation(new Vector3(SpawnPoint.X - p.X, 0f, SpawnPoint.Z - p.Z));
            zombies.Add(o.Transform);
        }
        return (spawn, chemicals, chests, edge, zombies);
    }

    private List<Transform> SupplyMarkers(string name, (Vector3 P, Vector3 Street)[] points)
    {
        var spots = new List<Transform>(points.Length);
        for (var i = 0; i < points.Length; i++) spots.Add(Marker(name + (i + 1).ToString(CultureInfo.InvariantCulture), points[i].P, points[i].Street));
        return spots;
    }

    private Transform Marker(CityPlan.Spot s) => Marker(s.Name, s.Position, s.Forward);

    private Transform Marker(string name, Vector3 p, Vector3 forward)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.Position = p;
        o.Transform.Rotation = Mathf.LookRotation(forward);
        return o.Transform;
    }
}
