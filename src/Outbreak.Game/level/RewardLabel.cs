using System.Numerics;
using Outbreak.Engine;

namespace Outbreak.Game.Level;

/// <summary>The floating cash label over a killed enemy: rises for a moment, then hides until the next kill.</summary>
public sealed class RewardLabel : Component
{
    public float RiseSpeed = 0.7f;
    public float ShowTime = 1.6f;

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
        age = 0f;
    }

    protected override void OnUpdate()
    {
        var dt = World.Current.Clock.DeltaTime;
        age += dt;
        Transform.LocalPosition += new Vector3(0f, RiseSpeed * dt, 0f);
        if (age >= ShowTime) SceneObject.SetActive(false);
    }
}
