using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Props;

/// <param name="Chemical">"Chemical{id}": the canister (it may spin about Y), its collider, light and light column.</param>
/// <param name="Stand">"ChemicalStand{id}": the pedestal under it, solid, standing at the given position.</param>
public sealed record ChemicalProp(SceneObject Chemical, SceneObject Stand)
{
    /// <summary>The child of the canister with the chemical's shape, hidden until shapes are asked for.</summary>
    public const string SymbolName = "Symbol";
}
