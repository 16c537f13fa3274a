using System.Numerics;

namespace Outbreak.FirstPerson;

public enum ZombieState
{
    /// <summary>Shuffles to random points of the navigation grid.</summary>
    Wander,

    /// <summary>Saw or heard the player: stops, turns and groans before giving chase.</summary>
    Notice,

    /// <summary>Walks after the player along the navigation grid.</summary>
    Chase,

    /// <summary>Within reach: swings and strikes, then waits for the cooldown.</summary>
    Attack,

    /// <summary>Lies in its death pose until it is removed.</summary>
    Dead,
}
