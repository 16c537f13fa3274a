using System.Numerics;

namespace Outbreak.FirstPerson;

/// <summary>Which material a view-model part is drawn with; each becomes one merged mesh.</summary>
internal enum GunLook
{
    /// <summary>The weapon's own colour: slide, receiver, barrel.</summary>
    Metal,

    /// <summary>Half the weapon's colour: sights, magazines, triggers, bores.</summary>
    Dark,

    /// <summary>Wood or polymer: grips, stocks, pumps, handguards.</summary>
    Furniture,

    /// <summary>Vertex-coloured: hands, sleeves, lenses, brass.</summary>
    Tinted,
}
