using Outbreak.Engine.Core;

namespace Outbreak.Engine.Collision;

/// <summary>The physics step of a frame: brings the broadphase up to date and tells objects about trigger pairs that began or ended.</summary>
public sealed class PhysicsSystem : IWorldSystem
{
    public FramePhase Phase => FramePhase.Physics;

    public void Run(World world) => PhysicsScene.Of(world).TriggerPass();
}
