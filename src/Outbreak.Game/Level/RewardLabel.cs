using System.Numerics;

namespace Outbreak.Game.Level;

/// <summary>
/// The floating cash label over a killed enemy: it starts at the height it was placed at, a little towards
/// the camera (so an enemy killed at arm's length still shows it, in front of its body), rises for a
/// moment, then hides until the next kill.
/// </summary>
public sealed class RewardLabel : Component
{
    public float RiseSpeed = 0.2f;
    public float ShowTime = 1.6f;

    /// <summary>How far towards the camera the label starts.</summary>
    public float TowardsCamera = 0.6f;

    private Vector3 home;
    private bool homeKept;
    private float age;

    protected override void OnEnable()
    {
        if (!homeKept)
        {
            home = Transform.LocalPosition;
            homeKept = true;
        }
        Transform.LocalPosition = home;
        if (Camera.Main is { } cam)
        {
            var toCamera = cam.Transform.Position - Transform.Position;
            toCamera.Y = 0f;
            if (toCamera.LengthSquared() > 1e-4f) Transform.Position += Vector3.Normalize(toCamera) * TowardsCamera;
        }
        age = 0f;
    }

    protected override void OnUpdate()
    {
        var dt = World.Current.Clock.DeltaTime;
        age += dt;
        Transform.Position += new Vector3(0f, RiseSpeed * dt, 0f);
        if (age >= ShowTime) SceneObject.SetActive(false);
    }
}
