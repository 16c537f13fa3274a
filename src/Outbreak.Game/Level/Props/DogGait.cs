using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Timing;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Props;

/// <summary>Tells the dog's animator how fast the dog really moves (whatever moves it), so its legs walk only when it walks.</summary>
public sealed class DogGait : Component
{
    private Vector3 last;
    private bool started;
    private float speed;

    public Animator? Animator;

    /// <summary>Ground speed at which the walk plays at its own pace.</summary>
    public float StrideSpeed = 1.2f;

    protected override void OnLateUpdate()
    {
        var p = Transform.Position;
        var dt = Time.DeltaTime;
        if (!started || dt <= 0f)
        {
            last = p;
            started = true;
            return;
        }
        var step = new Vector2(p.X - last.X, p.Z - last.Z).Length() / dt;
        last = p;
        // Smoothed, so one uneven frame does not flick the legs.
        speed += (step - speed) * MathF.Min(1f, dt * 8f);
        if (Animator is null) return;
        Animator.SetFloat("Speed", speed);
        if (Animator.GetState("Walk") is { } walk) walk.Speed = Math.Clamp(speed / StrideSpeed, 0.5f, 2.5f);
    }
}
