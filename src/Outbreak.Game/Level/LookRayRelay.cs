/*
 * Subscribes to the look ray event of the player on its own object until destroyed, passing each
 * result to the current level controller, which decides from it whether the action button shows.
 */
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level;

/// <summary>On the player: hands each frame's look ray result to the level controller as its <see cref="GameController.hit"/>.</summary>
public sealed class LookRayRelay : Component
{
    private FPPlayer? player;

    protected override void OnCreate()
    {
        player = GetComponent<FPPlayer>();
        if (player is null)
        {
            Log.Error($"{Name}: no player on this object to take the look ray from");
            return;
        }
        player.LookRayCast += Relay;
    }

    protected override void OnDestroy()
    {
        if (player is not null) player.LookRayCast -= Relay;
    }

    private static void Relay(Ray ray, RaycastHit? met)
    {
        // A miss stores a default hit with no collider, so the controller's reach check fails and
        // the last target is not kept.
        if (GameController.instance is { IsDestroyed: false } controller) controller.hit = met ?? default;
    }
}
