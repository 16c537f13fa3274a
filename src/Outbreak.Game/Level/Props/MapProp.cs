using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Props;

/// <param name="Map">"MapPickup": the folded map and its collider, lying on the crate.</param>
/// <param name="Crate">"MapCrate": the crate under it, solid; it stays when the map is taken.</param>
public sealed record MapProp(SceneObject Map, SceneObject Crate);
