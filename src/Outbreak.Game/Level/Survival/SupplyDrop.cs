using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// The supply drop of a breather: ammunition, food and water side by side near the player, facing it, each taken with
/// the use action. Placed anew after every wave (what was left of the last one is gone); its <see cref="marker"/>,
/// which the HUD's beacon points at, shows while something of it is left to take.
/// </summary>
public sealed class SupplyDrop : Component
{
    /// <summary>The drop's pickups, side by side in this order.</summary>
    public SupplyPickup?[] supplies = [];

    /// <summary>Stands in the middle of the drop while something of it is left; the beacon shows over it.</summary>
    public SceneObject? marker;

    /// <summary>Metres between two pickups.</summary>
    public float spacing = 1f;

    /// <summary>Drops placed so far.</summary>
    public int Placed { get; private set; }

    /// <summary>Something of the drop is left to take.</summary>
    public bool Waiting => marker is { IsDestroyed: false, ActiveSelf: true };

    protected override void OnCreate()
    {
        marker?.SetActive(false);
        foreach (var s in supplies) s?.SceneObject.SetActive(false);
    }

    /// <summary>Puts the drop on the ground near <paramref name="player"/>, in a direction and at a distance the <paramref name="rolls"/> pick.</summary>
    public void Place(Vector3 player, Vector3 facing, RunRandom rolls)
    {
        ArgumentNullException.ThrowIfNull(rolls);
        var tuning = SurvivalTuning.Supplies;
        var angle = rolls.NextFloat() * MathF.Tau;
        var distance = tuning.Near + rolls.NextFloat() * MathF.Max(0f, tuning.Far - tuning.Near);
        var want = player + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;
        var middle = Ground(want);
        var toPlayer = player - middle;
        toPlayer.Y = 0f;
        if (toPlayer.LengthSquared() < 1e-4f) toPlayer = -facing with { Y = 0f };
        toPlayer = toPlayer.LengthSquared() > 1e-6f ? Vector3.Normalize(toPlayer) : Vector3.UnitZ;
        // Facing the player: an object's front is its -Z.
        var yaw = MathF.Atan2(-toPlayer.X, -toPlayer.Z) * Mathf.Rad2Deg;
        var side = new Vector3(toPlayer.Z, 0f, -toPlayer.X);
        for (var i = 0; i < supplies.Length; i++)
        {
            if (supplies[i] is not { } s) continue;
            var at = Ground(middle + side * ((i - (supplies.Length - 1) / 2f) * spacing));
            s.Transform.Position = at;
            s.Transform.Rotation = Mathf.Euler(0f, yaw, 0f);
            s.SceneObject.SetActive(true);
            s.item?.SetActive(true);
        }
        if (marker is not null)
        {
            marker.Transform.Position = middle;
            marker.SetActive(true);
        }
        Placed++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"supply drop at ({middle.X:0.0}, {middle.Z:0.0})"));
    }

    protected override void OnUpdate()
    {
        if (!Waiting) return;
        foreach (var s in supplies)
            if (s is { Available: true }) return;
        marker!.SetActive(false);
    }

    private static Vector3 Ground(Vector3 p) =>
        Navigation.Grid is { } grid && grid.SamplePosition(p, out var onGrid, 6f) ? onGrid : p;
}
