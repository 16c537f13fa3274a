using System.Numerics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Core;

/// <summary>
/// A component with a shape, as the trigger calls name the other party. The shapes themselves, and what
/// physics keeps of them, are the Collision folder's: every collider is one of its engine shapes.
/// </summary>
public abstract class Collider : Component
{
    // Only the engine's shapes derive from Collider.
    private protected Collider()
    {
    }

    public abstract bool IsTrigger { get; set; }

    /// <summary>Middle of the shape in the object's local space.</summary>
    public abstract Vector3 Center { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);
}
