namespace Outbreak.FirstPerson;

/// <summary>How a shot landed on an enemy, for the crosshair's hit marker.</summary>
public enum HitKind
{
    /// <summary>Any part but the head, and the enemy lives on.</summary>
    Body,

    /// <summary>The head, and the enemy lives on.</summary>
    Head,

    /// <summary>The hit that killed (through the head or not).</summary>
    Kill,
}
