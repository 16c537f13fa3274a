using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Collision;

/// <summary>What physics answers about any collider, which is always one of its shapes.</summary>
public static class ColliderPhysics
{
    extension(Collider collider)
    {
        /// <summary>The character mover this collider moves with (on its object or above), if any.</summary>
        public CharacterMover? AttachedMover => ((PhysicsCollider)collider).AttachedMover;

        /// <summary>Casts a ray against this collider alone (triggers included, layers ignored).</summary>
        public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
            ((PhysicsCollider)collider).Raycast(ray, out hit, maxDistance);
    }
}
