namespace Outbreak.FirstPerson;

/// <summary>Which body, gait, attack and voice a zombie has; the numbers of each are in <see cref="ZombieKinds"/>.</summary>
public enum ZombieKind
{
    /// <summary>The shambler: arms out, slow, steady.</summary>
    Walker,

    /// <summary>Thin and frail; sprints at the player from a distance.</summary>
    Runner,

    /// <summary>Slow and huge, in a riot vest that soaks body shots; its blow throws the player back.</summary>
    Brute,

    /// <summary>Keeps its distance and spits glowing globs in an arc.</summary>
    Spitter,

    /// <summary>The level's boss: a heavy cleaver blow after a long wind-up, a charge, and a rage at half health.</summary>
    Boss,
}
