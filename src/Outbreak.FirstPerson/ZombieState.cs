using System.Numerics;

namespace Outbreak.FirstPerson;

public enum ZombieState
{
    /// <summary>Shuffles to random points of the navigation grid.</summary>
    Wander,

    /// <summary>Saw or heard the player: stops, turns and groans before giving chase.</summary>
    Notice,

    /// <summary>Walks (or, from far off, sprints) after the player along the navigation grid.</summary>
    Chase,

    /// <summary>Within reach: winds up, strikes, then waits for the cooldown.</summary>
    Attack,

    /// <summary>A spitter in range: rears back, lobs a glob at where the player stands, and stands a moment.</summary>
    Spit,

    /// <summary>The tell of a charge: stands, lowers its head and stamps, turning to follow the player.</summary>
    Brace,

    /// <summary>Runs straight on along the line it set off on, striking the player if it meets them.</summary>
    Charge,

    /// <summary>Winded after a charge: stands doubled over and takes no step.</summary>
    Recover,

    /// <summary>Falls, lies, fades and is removed.</summary>
    Dead,
}
