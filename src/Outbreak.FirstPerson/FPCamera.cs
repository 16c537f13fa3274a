using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// Camera control on the main camera, a child of the player's object: turning left and right turns the
/// player's body (yaw), looking up and down tilts the camera (pitch, clamped). Mouse pixels times
/// <see cref="DegreesPerPixel"/> times <see cref="Sensitivity"/>. Bobs the head while the player walks.
/// <see cref="Kick"/> (a shot's recoil, a blow) and <see cref="Shake"/> turn the view a little on top of the
/// player's aim and settle by themselves within a fraction of a second.
/// <see cref="ThirdPerson"/> pulls the camera behind the player; game rules read it.
/// </summary>
public sealed class FPCamera : Component
{
    private float yaw;
    private float pitch;
    private float bobPhase;
    private float bobWeight;
    private float kickPitch;
    private float kickYaw;
    private float trauma;
    private float shakeClock;
    private Vector3 shake;
    private FPController? controller;

    /// <summary>Look speed factor; the game sets it from its stored setting.</summary>
    public float Sensitivity = 1f;

    /// <summary>Degrees turned per mouse pixel at sensitivity 1.</summary>
    public float DegreesPerPixel = 0.12f;

    public float MinPitch = -85f;

    public float MaxPitch = 85f;

    public bool InvertY;

    /// <summary>Height of the eyes above the player's feet.</summary>
    public float EyeHeight = 1.6f;

    public bool HeadBob = true;

    /// <summary>Height of the bob in units, at walking speed.</summary>
    public float BobAmplitude = 0.045f;

    /// <summary>Bob cycles per unit walked.</summary>
    public float BobPerUnit = 0.55f;

    public float ThirdPersonDistance = 3f;

    /// <summary>How fast a kick settles: the share of it left after a second is e to the minus this.</summary>
    public float KickReturn = 14f;

    /// <summary>The most a kick can lift the view, in degrees.</summary>
    public float MaxKick = 8f;

    /// <summary>Degrees of turn at the strongest shake.</summary>
    public float MaxShakeDegrees = 2.2f;

    /// <summary>Shake strength lost per second.</summary>
    public float ShakeDecay = 3f;

    /// <summary>
    /// Off, nothing shakes the view and blows do not knock it (for players whom it unsettles); a shot's
    /// recoil still kicks it, since that is the weapon's aim.
    /// </summary>
    public bool Shakes = true;

    /// <summary>Camera pulled back behind the player. Game rules (auto-fire) read this.</summary>
    public bool ThirdPerson { get; set; }

    /// <summary>The player's object, turned by the yaw.</summary>
    public SceneObject? Player { get; set; }

    /// <summary>The object that carries the weapons and the inventory.</summary>
    public SceneObject? WeaponRoot { get; set; }

    public Camera? Camera { get; private set; }

    /// <summary>Degrees about the vertical axis; 0 looks along -Z, positive turns left.</summary>
    public float Yaw
    {
        get => yaw;
        set
        {
            if (!float.IsFinite(value)) return;
            yaw = Wrap(value);
            ApplyRotation();
        }
    }

    /// <summary>Degrees up (positive) or down, kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            pitch = Math.Clamp(value, MinPitch, MaxPitch);
            ApplyRotation();
        }
    }

    /// <summary>The kick and shake on top of the aim now: degrees of pitch (up), yaw (left) and roll.</summary>
    public Vector3 ViewOffset => new(kickPitch + shake.X, kickYaw + shake.Y, shake.Z);

    /// <summary>Turns the view by <paramref name="upDegrees"/> and <paramref name="leftDegrees"/> on top of the aim; it settles back by itself.</summary>
    public void Kick(float upDegrees, float leftDegrees = 0f)
    {
        if (!float.IsFinite(upDegrees) || !float.IsFinite(leftDegrees)) return;
        kickPitch = Math.Clamp(kickPitch + upDegrees, -MaxKick, MaxKick);
        kickYaw = Math.Clamp(kickYaw + leftDegrees, -MaxKick, MaxKick);
        ApplyRotation();
    }

    /// <summary>Shakes the view with a strength from 0 to 1 (a stronger shake takes over a weaker one); it dies away by itself.</summary>
    public void Shake(float strength)
    {
        if (!Shakes || !float.IsFinite(strength)) return;
        trauma = Math.Clamp(MathF.Max(trauma, strength), 0f, 1f);
    }

    /// <summary>Where the look ray starts and points.</summary>
    public Ray ViewRay => new(Transform.Position, Transform.Forward);

    /// <summary>Turns body and camera so the view's centre falls on <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        if (!Mathf.IsFinite(worldPoint)) return;
        // Aim from the eye, not from a third-person camera position that depends on the pitch itself.
        var eye = EyePosition;
        var d = worldPoint - eye;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-5f && MathF.Abs(d.Y) < 1e-5f) return;
        if (flat > 1e-5f) yaw = Wrap(MathF.Atan2(-d.X, -d.Z) * Mathf.Rad2Deg);
        pitch = Math.Clamp(MathF.Atan2(d.Y, flat) * Mathf.Rad2Deg, MinPitch, MaxPitch);
        // Aimed on purpose: the centre of the view goes exactly there.
        kickPitch = kickYaw = trauma = 0f;
        shake = Vector3.Zero;
        ApplyRotation();
        Physics.SyncTransforms();
    }

    /// <summary>The eye in world space (the camera's place in first person).</summary>
    public Vector3 EyePosition
    {
        get
        {
            var body = Player?.Transform ?? Transform.Parent;
            return body is null ? Transform.Position : body.Position + new Vector3(0f, EyeHeight, 0f);
        }
    }

    /// <summary>Applies a frame's look movement in mouse pixels (X right, Y down).</summary>
    public void ApplyLook(Vector2 pixels)
    {
        if (pixels == Vector2.Zero || !float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y)) return;
        var k = DegreesPerPixel * (float.IsFinite(Sensitivity) ? Math.Max(0f, Sensitivity) : 1f);
        yaw = Wrap(yaw - pixels.X * k);
        pitch = Math.Clamp(pitch + (InvertY ? pixels.Y : -pixels.Y) * k, MinPitch, MaxPitch);
        ApplyRotation();
    }

    protected override void OnCreate()
    {
        Camera = GetComponent<Camera>();
        Player ??= Transform.Parent?.SceneObject;
        controller = Player?.GetComponent<FPController>();
        var body = Player?.Transform;
        yaw = body is null ? Transform.EulerAngles.Y : body.EulerAngles.Y;
        pitch = Math.Clamp(Transform.LocalEulerAngles.X, MinPitch, MaxPitch);
        ApplyRotation();
        ApplyPosition();
    }

    protected override void OnLateUpdate()
    {
        var dt = World.Clock.DeltaTime;
        controller ??= Player?.GetComponent<FPController>();
        if (dt > 0f && HeadBob && controller is not null)
        {
            var speed = controller.HorizontalSpeed;
            var walking = controller.IsGrounded && speed > 0.5f && !controller.IsClimbing;
            bobWeight = Mathf.MoveTowards(bobWeight, walking ? Math.Min(1.5f, speed / 4f) : 0f, dt * 4f);
            if (walking) bobPhase = (bobPhase + speed * dt * BobPerUnit) % 1f;
        }
        else if (!HeadBob)
        {
            bobWeight = 0f;
        }
        if (dt > 0f) Settle(dt);
        ApplyPosition();
    }

    private void Settle(float dt)
    {
        if (kickPitch == 0f && kickYaw == 0f && trauma <= 0f && shake == Vector3.Zero) return;
        var keep = MathF.Exp(-Math.Max(0f, KickReturn) * dt);
        kickPitch = MathF.Abs(kickPitch * keep) < 0.01f ? 0f : kickPitch * keep;
        kickYaw = MathF.Abs(kickYaw * keep) < 0.01f ? 0f : kickYaw * keep;
        trauma = MathF.Max(0f, trauma - Math.Max(0f, ShakeDecay) * dt);
        shakeClock += dt;
        // Strength squared, so a light shake stays light; a few sines of unrelated speeds read as random.
        var amount = MaxShakeDegrees * trauma * trauma;
        var t = shakeClock;
        shake = amount * new Vector3(
            MathF.Sin(t * 47f) * 0.6f + MathF.Sin(t * 71.3f) * 0.4f,
            MathF.Sin(t * 53.7f + 1.3f) * 0.6f + MathF.Sin(t * 89.1f) * 0.4f,
            MathF.Sin(t * 37.9f + 2.1f) * 0.8f);
        ApplyRotation();
    }

    private void ApplyRotation()
    {
        var body = Player?.Transform;
        var p = pitch + kickPitch + shake.X;
        var turn = kickYaw + shake.Y;
        var roll = shake.Z;
        if (body is not null && !ReferenceEquals(body, Transform))
        {
            body.Rotation = Mathf.Euler(0f, yaw, 0f);
            if (ReferenceEquals(Transform.Parent, body)) Transform.LocalRotation = Mathf.Euler(p, turn, roll);
            else Transform.Rotation = Mathf.Euler(p, yaw + turn, roll);
        }
        else
        {
            Transform.Rotation = Mathf.Euler(p, yaw + turn, roll);
        }
        if (ThirdPerson) ApplyPosition();
    }

    private void ApplyPosition()
    {
        var body = Player?.Transform;
        if (body is null || !ReferenceEquals(Transform.Parent, body)) return;
        var bob = bobWeight * BobAmplitude;
        var phase = bobPhase * MathF.Tau;
        var eye = new Vector3(MathF.Cos(phase) * bob * 0.5f, EyeHeight + MathF.Sin(phase * 2f) * bob, 0f);
        if (ThirdPerson)
        {
            var back = Vector3.Transform(new Vector3(0.4f, 0f, ThirdPersonDistance), Mathf.Euler(pitch, 0f, 0f));
            eye += back + new Vector3(0f, 0.3f, 0f);
        }
        Transform.LocalPosition = eye;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}
