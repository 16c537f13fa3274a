using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.FirstPerson;

/// <summary>
/// An edge the player can climb, on an object with a trigger volume in front of it: while the player
/// stands in the volume, jump (or, with <see cref="Automatic"/>, just walking in) pulls the player up
/// onto <see cref="Top"/>, a point in this object's local space.
/// </summary>
public sealed class ClimbEdge : Component
{
    private FPController? inside;
    private FPInput? insideInput;

    /// <summary>Where the player ends up, in this object's local space.</summary>
    public Vector3 Top;

    /// <summary>Climb as soon as the player enters, without waiting for a jump.</summary>
    public bool Automatic;

    public event Action<ClimbEdge, FPController>? Climbed;

    public Vector3 TopWorld => Transform.TransformPoint(Top);

    protected override void OnTriggerEnter(Collider other)
    {
        var walker = other.AttachedMover?.GetComponent<FPController>();
        if (walker is null) return;
        inside = walker;
        insideInput = walker.GetComponent<FPInput>();
        if (Automatic) TryClimb();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (inside is null || !ReferenceEquals(other.AttachedMover?.GetComponent<FPController>(), inside)) return;
        inside = null;
        insideInput = null;
    }

    protected override void OnUpdate()
    {
        if (inside is null || !inside.IsAlive() || inside.IsClimbing) return;
        if (insideInput is { } input && input.IsAlive() && input.Jump) TryClimb();
    }

    private void TryClimb()
    {
        var walker = inside;
        if (walker is null || walker.GetComponent<FPPlayer>() is { IsDead: true }) return;
        if (!walker.Climb(TopWorld)) return;
        try
        {
            Climbed?.Invoke(this, walker);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: climb handler failed: {ex}");
        }
    }
}
