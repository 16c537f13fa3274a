
namespace Outbreak.Game.Level.Props;

/// <summary>What a supply in the city answers: food for hunger, water for thirst, ammunition for the guns that run dry.</summary>
public enum SupplyKind
{
    Food,
    Water,
    Ammo,
}
