using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>Scripts' hold on the player: teleports go through the walker, aiming through the camera control.</summary>
public sealed class FPAutomation(FPPlayer player) : IPlayerAutomation
{
    /// <summary>How far in front of an object <see cref="TeleportTo"/> puts the player.</summary>
    public const float InFrontDistance = 1.5f;

    public FPPlayer Player { get; } = player;

    public bool Teleport(Vector3 position)
    {
        if (!Usable()) return false;
        var controller = Player.Controller;
        if (controller is not null) return controller.Teleport(position);
        if (!Mathf.IsFinite(position)) return false;
        Player.Transform.Position = position;
        Physics.SyncTransforms();
        return true;
    }

    /// <summary>
    /// Stands the player 1.5 units out from the object's front face (along the object's forward, or from the
    /// object towards the player when it has none to speak of), turned to look at the object's centre.
    /// </summary>
    public bool TeleportTo(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Usable() || target.IsDestroyed) return false;
        var bounds = BoundsOf(target);
        var c = bounds.Center;
        var dir = target.Transform.Forward;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f)
        {
            dir = Player.Transform.Position - c;
            dir.Y = 0f;
        }
        dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        var e = bounds.Extents;
        var reach = MathF.Abs(dir.X) * e.X + MathF.Abs(dir.Z) * e.Z;
        var spot = new Vector3(c.X, bounds.Min.Y, c.Z) + dir * (reach + InFrontDistance);
        // A raised object (a flask on a stand) would leave the player in the air, aiming from where it will not stay.
        if (Physics.Raycast(new Ray(spot + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY), out var ground, 6f, FPLayers.WorldMask))
            spot.Y = ground.Point.Y;
        if (!Teleport(spot)) return false;
        Player.CameraControl?.LookAt(c);
        return true;
    }

    public bool AimAt(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Usable() || target.IsDestroyed || Player.CameraControl is not { } cam) return false;
        cam.LookAt(BoundsOf(target).Center);
        Player.CastLookRay();
        return true;
    }

    /// <summary>
    /// Turns the camera to the middle of the nearest living enemy with nothing of the world between (the nearest of all
    /// when none is in sight); false when no enemy lives.
    /// </summary>
    public bool AimAtNearestEnemy()
    {
        if (!Usable() || Player.CameraControl is not { } cam) return false;
        var eye = cam.Transform.Position;
        ZombieAI? seen = null, any = null;
        float seenD = float.MaxValue, anyD = float.MaxValue;
        var all = ZombieAI.All;
        for (var i = 0; i < all.Count; i++)
        {
            var z = all[i];
            if (z.IsDead || !z.SceneObject.ActiveInHierarchy) continue;
            var centre = Middle(z);
            var d = Vector3.DistanceSquared(eye, centre);
            if (d < anyD)
            {
                anyD = d;
                any = z;
            }
            if (d < seenD && !Physics.Linecast(eye, centre, out _, FPLayers.WorldMask))
            {
                seenD = d;
                seen = z;
            }
        }
        if ((seen ?? any) is not { } target) return false;
        cam.LookAt(Middle(target));
        Player.CastLookRay();
        return true;
    }

    // Chest height of a zombie as it stands, by its model's scale.
    private static Vector3 Middle(ZombieAI z) => z.Transform.Position + new Vector3(0f, 1.2f * (z.Model?.Scale ?? 1f), 0f);

    /// <summary>The box around the object's meshes (else its colliders, else its position), children included.</summary>
    public static Bounds BoundsOf(SceneObject target)
    {
        Bounds? box = null;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !r.Visible) continue;
            var b = r.WorldBounds;
            box = box is { } k ? k.Encapsulate(b) : b;
        }
        if (box is null)
        {
            foreach (var col in target.GetComponentsInChildren<Collider>())
            {
                if (!col.IsActiveAndEnabled) continue;
                var b = col.Bounds;
                box = box is { } k ? k.Encapsulate(b) : b;
            }
        }
        return box ?? new Bounds(target.Transform.Position, Vector3.Zero);
    }

    private bool Usable() => Player.IsAlive() && !Player.IsDead;
}
