using System.Numerics;
using Outbreak.Engine.Core;

namespace Outbreak.Engine.Automation;

/// <summary>What scripts can do to the player in play. The level registers one while it runs.</summary>
public interface IPlayerAutomation
{
    /// <summary>Puts the player at a world position; false when it cannot (no player alive, say).</summary>
    bool Teleport(Vector3 position);

    /// <summary>Puts the player 1.5 units in front of the object, facing it.</summary>
    bool TeleportTo(SceneObject target);

    /// <summary>Turns the player's camera to look at the centre of the object.</summary>
    bool AimAt(SceneObject target);

    /// <summary>Turns the player's camera to the nearest living enemy it can see (else the nearest); false when none lives.</summary>
    bool AimAtNearestEnemy() => false;
}

/// <summary>Registration point for the game's automation handlers, one set per world.</summary>
public static class AutomationHooks
{
    private sealed class Shared
    {
        public IPlayerAutomation? Player;
    }

    /// <summary>The level sets this when its player exists and clears it (only if still its own) when it goes.</summary>
    public static IPlayerAutomation? Player
    {
        get => World.Service<Shared>().Player;
        set => World.Service<Shared>().Player = value;
    }

    /// <summary>Clears <see cref="Player"/> only if it is still <paramref name="handler"/>, so a late teardown never removes a newer one.</summary>
    public static void Clear(IPlayerAutomation handler)
    {
        if (ReferenceEquals(Player, handler)) Player = null;
    }
}
