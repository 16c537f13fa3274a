using System.Numerics;
using Outbreak.Engine.Core;

namespace Outbreak.Game.Level.Props;

/// <summary>Spins its object about the vertical axis at 100 degrees per second of game time.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The object's rotation as Euler angles in degrees.</summary>
    public Vector3 angle;

    protected override void OnStart() => angle = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += DegreesPerSecond * World.Clock.DeltaTime;
        // Kept in one turn so a long level does not lose precision.
        if (angle.Y >= 360f) angle.Y -= 360f;
        Transform.EulerAngles = angle;
    }
}
