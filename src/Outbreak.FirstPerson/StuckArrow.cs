using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.FirstPerson;

/// <summary>
/// A thrown or shot object (an arrow, a knife) that flies under gravity, sticks in the first thing it meets
/// (hurting an enemy it lands in), stays a while and then fades back to its pool. <see cref="Release"/>
/// lets a stuck one drop to the ground as a "Usable" pickup.
/// </summary>
public sealed class StuckArrow : Component
{
    private Vector3 velocity;
    private float age;

    /// <summary>Downward pull while flying or falling, units per second squared.</summary>
    public float Gravity = 9.81f;

    public float Damage = 25f;

    /// <summary>How deep the tip sinks into what it hits.</summary>
    public float Embed = 0.08f;

    /// <summary>Seconds it stays stuck before it goes (0 keeps it).</summary>
    public float StickTime = 12f;

    /// <summary>Seconds it may fly without meeting anything.</summary>
    public float FlightTime = 6f;

    public int HitMask = FPLayers.DefaultRayMask;

    public object? Source { get; set; }

    public bool IsFlying { get; private set; }

    public bool IsStuck { get; private set; }

    /// <summary>Dropping after <see cref="Release"/>.</summary>
    public bool IsFalling { get; private set; }

    public Transform? StuckIn { get; private set; }

    public event Action<StuckArrow, RaycastHit>? Stuck;

    /// <summary>Sends it off from where it is at <paramref name="velocity"/> (units per second).</summary>
    public void Launch(Vector3 velocity, float? damage = null, object? source = null)
    {
        if (!Mathf.IsFinite(velocity)) return;
        this.velocity = velocity;
        if (damage is { } d) Damage = d;
        Source = source;
        age = 0f;
        IsFlying = true;
        IsStuck = IsFalling = false;
        StuckIn = null;
        Face(velocity);
    }

    /// <summary>Lets a stuck arrow go: it drops from where it is and can then be picked up (tagged "Usable").</summary>
    public void Release()
    {
        if (IsFlying) return;
        Transform.SetParent(null, worldPositionStays: true);
        SceneObject.Tag = FPLayers.UsableTag;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.IsTrigger = false;
        velocity = Vector3.Zero;
        IsStuck = false;
        IsFalling = true;
        StuckIn = null;
    }

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        age += dt;
        if (IsStuck)
        {
            if (StickTime > 0f && age >= StickTime) ObjectPool.Release(SceneObject);
            return;
        }
        if (!IsFlying && !IsFalling) return;
        if (IsFlying && age > FlightTime)
        {
            ObjectPool.Release(SceneObject);
            return;
        }
        velocity.Y -= Gravity * dt;
        var stepMove = velocity * dt;
        var len = stepMove.Length();
        if (len < 1e-6f) return;
        var t = Transform;
        var from = t.Position;
        if (Physics.Raycast(new Ray(from, stepMove), out var hit, len + Embed, HitMask))
        {
            if (IsFalling) Land(hit);
            else Stick(hit, stepMove / len);
            return;
        }
        t.Position = from + stepMove;
        if (IsFlying) Face(velocity);
    }

    private void Stick(RaycastHit hit, Vector3 dir)
    {
        IsFlying = false;
        IsStuck = true;
        age = 0f;
        var t = Transform;
        t.Position = hit.Point + dir * Embed;
        Face(dir);
        var into = hit.Transform;
        // Parts scaled unevenly would shear the arrow; hang it on their pivot instead.
        if (into is not null && !Uniform(into.LossyScale)) into = into.Parent;
        if (into is not null)
        {
            t.SetParent(into, worldPositionStays: true);
            StuckIn = into;
        }
        if (hit.SceneObject is { Layer: Layers.Enemy } && hit.Collider is { } col) HitZone.Deliver(col, Damage, hit.Point, Source ?? this, out _);
        try
        {
            Stuck?.Invoke(this, hit);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: stuck handler failed: {ex}");
        }
    }

    private void Land(RaycastHit hit)
    {
        IsFalling = false;
        Transform.Position = hit.Point + hit.Normal * 0.02f;
    }

    private void Face(Vector3 dir)
    {
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Mathf.LookRotation(dir);
    }

    private static bool Uniform(Vector3 s) =>
        MathF.Abs(s.X - s.Y) < 1e-3f * MathF.Max(1f, MathF.Abs(s.X)) && MathF.Abs(s.X - s.Z) < 1e-3f * MathF.Max(1f, MathF.Abs(s.X));
}
