using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// The zombies a survival run's waves are made of, as the level's director keeps them: bodies of each kind set aside
/// until a wave brings them, hunting the player; a body that has lain out its time goes back to be brought again.
/// </summary>
public interface IWaveCrowd
{
    /// <summary>The city's spawn points, in a fixed order (a wave names them by their place in it).</summary>
    IReadOnlyList<Transform> SpawnPoints { get; }

    /// <summary>The one boss body.</summary>
    ZombieAI? Boss { get; }

    /// <summary>Bodies of <paramref name="kind"/> set aside, ready to be brought.</summary>
    int Ready(ZombieKind kind);

    /// <summary>Makes bodies of <paramref name="kind"/> until <paramref name="count"/> are set aside, at most <paramref name="most"/> in this call; true once there are.</summary>
    bool Reserve(ZombieKind kind, int count, int most);

    /// <summary>A body of <paramref name="kind"/> (the boss for <see cref="ZombieKind.Boss"/>) brought at <paramref name="at"/>, after the player; null when none is free.</summary>
    ZombieAI? Bring(ZombieKind kind, Vector3 at);

    /// <summary>Brings a living <paramref name="zombie"/> again at the spawn point out of sight nearest to a <paramref name="roll"/>'s pick within <paramref name="within"/> metres of the player's eye.</summary>
    bool BringCloser(ZombieAI zombie, Vector3 playerEye, float within, int roll);
}
