using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Mission;

/// <summary>What the two pickups share.</summary>
internal static class Pickups
{
    /// <summary>The camera control on the main camera (any in the scene when the main camera has none).</summary>
    public static FPCamera? PlayerCamera() =>
        Camera.Main?.GetComponent<FPCamera>() ?? SceneObject.FindObjectOfType<FPCamera>(includeInactive: true);

    /// <summary>The pickup and the player's capsule do not push each other.</summary>
    public static void IgnorePlayer(Component pickup, FPCamera? view)
    {
        var mine = pickup.GetComponent<Collider>();
        var capsule = view?.Player?.GetComponent<CapsuleCollider>();
        if (mine is not null && capsule is not null) Physics.IgnoreCollision(mine, capsule);
    }

    /// <summary>Hands pooled decals back to the pool and lets arrows stuck in the pickup drop as pickups.</summary>
    public static void FreePooledObjects(Component pickup)
    {
        foreach (var fader in pickup.SceneObject.GetComponentsInChildren<DecalFader>(includeInactive: true))
        {
            if (fader.Transform.Parent is not { } parent) continue;
            parent.SetParent(ObjectPool.Instance.Transform, worldPositionStays: true);
            parent.SceneObject.SetActive(false);
        }
        foreach (var arrow in pickup.SceneObject.GetComponentsInChildren<StuckArrow>(includeInactive: true))
            arrow.Release();
    }
}
