
namespace Outbreak.Game.Level.Props;

/// <summary>What a supply in the city answers: food for hunger, water for thirst.</summary>
public enum SupplyKind
{
    Food,
    Water,
}
