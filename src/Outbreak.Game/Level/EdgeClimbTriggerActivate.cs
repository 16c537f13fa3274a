using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;


namespace Outbreak.Game.Level;

/// <summary>A trigger volume that switches on another collider the first time anything enters it.</summary>
public sealed class EdgeClimbTriggerActivate : Component
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other) => triggerToActivate?.Enabled = true;
}
