using Outbreak.Engine.Core;


namespace Outbreak.Game.Level;

/// <summary>Placed in the level for the scene's sake; it does nothing by itself.</summary>
public sealed class GunControllerCustom : Component
{
}
