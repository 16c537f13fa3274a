namespace Outbreak.Engine;

/// <summary>Base of the shapes that physics knows; trigger colliders report enter/leave instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
