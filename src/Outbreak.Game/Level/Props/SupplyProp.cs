using Outbreak.Engine.Core;


namespace Outbreak.Game.Level.Props;

/// <param name="Spot">"FoodSupply{n}"/"WaterSupply{n}" on the pavement: stays when the supply is taken.</param>
/// <param name="Item">"Food{n}"/"Water{n}" under the spot: the model, its glow on the ground and its collider.</param>
public sealed record SupplyProp(SceneObject Spot, SceneObject Item);
