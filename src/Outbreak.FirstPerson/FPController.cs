using System.Collections;
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;

namespace Outbreak.FirstPerson;

/// <summary>
/// Walks the player through the <see cref="CharacterMover"/> on the same object: walk and sprint speeds
/// relative to where the body faces, gravity, jumping from the ground; ledges and kerbs up to the mover's
/// step height are climbed by the mover itself. <see cref="Climb"/> pulls the player up onto an edge the
/// game marks as climbable. Walking on the ground plays <see cref="FootstepSound"/> every
/// <see cref="StepLength"/> units. Driven by <see cref="FPPlayer"/> once per frame.
/// </summary>
public sealed class FPController : Component
{
    private Vector3 planar;
    private Collider? blockedBy;

    // "NAME blocked by OTHER" for everything there was to walk into when the level started and each thing met since.
    private readonly Dictionary<string, string> blockedLines = new(StringComparer.Ordinal);
    private string? blockedLinesFor;
    private int blockedLimit = BlockedRoom;
    private const int BlockedRoom = 256;
    private bool sideContact;
    private Routine? climbing;
    private AudioSource? feet;
    private float stepDistance;
    private float shoved;

    public float WalkSpeed = 4f;

    public float SprintSpeed = 7f;

    /// <summary>Upward speed at take-off, units per second.</summary>
    public float JumpSpeed = 5f;

    /// <summary>How fast the walking speed follows the controls, units per second squared (on the ground).</summary>
    public float Acceleration = 40f;

    /// <summary>Share of <see cref="Acceleration"/> while in the air.</summary>
    public float AirControl = 0.3f;

    /// <summary>Seconds a <see cref="Climb"/> takes.</summary>
    public float ClimbDuration = 0.8f;

    /// <summary>Units walked from one footstep to the next (a sprint stretches the stride by a fifth).</summary>
    public float StepLength = 1.8f;

    /// <summary>Played at each step on the ground (the game sets it); null walks in silence.</summary>
    public AudioClip? FootstepSound { get; set; }

    public float FootstepVolume { get; set; } = 0.35f;

    public CharacterMover? Mover { get; private set; }

    public bool IsGrounded => Mover is { } m && m.IsGrounded;

    public bool IsSprinting { get; private set; }

    public bool IsClimbing => climbing is { IsRunning: true };

    /// <summary>How fast the player went during the last move, as the mover achieved it.</summary>
    public Vector3 Velocity => Mover?.Velocity ?? Vector3.Zero;

    public float HorizontalSpeed
    {
        get
        {
            var v = Velocity;
            return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        }
    }

    /// <summary>Told when the player walks into a solid collider side-on (once per contact).</summary>
    public event Action<FPController, Collider>? Blocked;

    /// <summary>
    /// Puts the feet at <paramref name="feet"/>. Ground up to 1 unit above or half a unit below the point is
    /// stood on; from anything else the player falls normally, so it never ends inside a floor.
    /// </summary>
    public bool Teleport(Vector3 feet)
    {
        if (!Mathf.IsFinite(feet)) return false;
        StopClimb();
        var mover = Mover ?? GetComponent<CharacterMover>();
        var t = Transform;
        var target = feet;
        var mask = FPLayers.WorldMask;
        if (Physics.Raycast(new Ray(feet + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out var hit, 1.5f, mask)) target = hit.Point;
        t.Position = target + new Vector3(0f, 0.01f, 0f);
        planar = Vector3.Zero;
        if (mover is not null)
        {
            mover.VerticalSpeed = 0f;
            Physics.SyncTransforms();
            // Settles the capsule against what it touches there (walls push it out, the floor holds it).
            mover.Move(new Vector3(0f, -0.02f, 0f));
        }
        Physics.SyncTransforms();
        return true;
    }

    /// <summary>Climbs onto <paramref name="top"/> (the point to stand on): up, then over. False while already climbing.</summary>
    public bool Climb(Vector3 top)
    {
        if (IsClimbing || !IsActiveAndEnabled) return false;
        if (!Mathf.IsFinite(top)) return false;
        climbing = StartRoutine(ClimbRoutine(top));
        return true;
    }

    public void StopClimb()
    {
        if (climbing is null) return;
        climbing.Stop();
        climbing = null;
    }

    /// <summary>Seconds a shove carries the player before the legs take over again.</summary>
    public float ShoveTime = 0.25f;

    /// <summary>
    /// Throws the player along <paramref name="velocity"/> (m/s; its upward part lifts them off the ground): for
    /// <see cref="ShoveTime"/> the legs can hardly work against it. Ignored while climbing.
    /// </summary>
    public void Push(Vector3 velocity)
    {
        if (!Mathf.IsFinite(velocity) || IsClimbing) return;
        planar += new Vector3(velocity.X, 0f, velocity.Z);
        if (velocity.Y > 0f && Mover is { IsGrounded: true } mover) mover.VerticalSpeed = MathF.Max(mover.VerticalSpeed, velocity.Y);
        shoved = ShoveTime;
    }

    protected override void OnCreate()
    {
        Mover = GetComponent<CharacterMover>();
        if (Mover is not null) Mover.ColliderHit += OnMoverHit;
    }

    protected override void OnStart() => PrepareBlockedLines();

    protected override void OnDestroy()
    {
        if (Mover is not null) Mover.ColliderHit -= OnMoverHit;
    }

    // A city has some hundreds of names to walk into: their lines are written as it starts, so meeting a new
    // building or a zombie's arm makes no text in play. Things made later get theirs when first met.
    private void PrepareBlockedLines()
    {
        blockedLimit = int.MaxValue;
        foreach (var root in SceneObject.Scene.RootObjects) PrepareBlockedLines(root);
        blockedLimit = blockedLines.Count + BlockedRoom;
        blockedLines.EnsureCapacity(blockedLimit);
    }

    private void PrepareBlockedLines(SceneObject o)
    {
        if (o.GetComponent<Collider>() is { IsTrigger: false } c && !Physics.GetIgnoreLayerCollision(SceneObject.Layer, o.Layer)) BlockedLine(c.Name);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) PrepareBlockedLines(t.GetChild(i).SceneObject);
    }

    /// <summary>One frame of walking; <paramref name="canMove"/> false keeps only gravity.</summary>
    internal void Step(FPInput? input, bool canMove)
    {
        var mover = Mover;
        if (mover is null || !mover.IsActiveAndEnabled || IsClimbing) return;
        var dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;

        var wish = Vector3.Zero;
        IsSprinting = false;
        if (canMove && input is not null)
        {
            var m = input.Move;
            IsSprinting = input.Sprint && m.Y > 0.1f;
            var speed = IsSprinting ? SprintSpeed : WalkSpeed;
            var t = Transform;
            var fwd = t.Forward;
            fwd.Y = 0f;
            var right = t.Right;
            right.Y = 0f;
            fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
            right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
            wish = (fwd * m.Y + right * m.X) * speed;
            if (input.Jump && mover.IsGrounded) mover.VerticalSpeed = JumpSpeed;
        }

        var accel = Acceleration * (mover.IsGrounded ? 1f : AirControl) * dt;
        if (shoved > 0f)
        {
            shoved -= dt;
            accel *= 0.25f;
        }
        var diff = wish - planar;
        var len = diff.Length();
        planar = len <= accel || len < 1e-6f ? wish : planar + diff / len * accel;

        sideContact = false;
        mover.SimpleMove(planar);
        if (!sideContact) blockedBy = null;
        Footsteps(mover, dt);
        // Walking into a wall should not keep pushing speed into it.
        var achieved = mover.Velocity;
        if ((mover.CollisionFlags & CollisionFlags.Sides) != 0)
            planar = new Vector3(achieved.X, 0f, achieved.Z);
    }

    private void Footsteps(CharacterMover mover, float dt)
    {
        var v = mover.Velocity;
        var speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (!mover.IsGrounded || speed < 0.5f)
        {
            // The first step after standing still comes soon.
            stepDistance = StepLength * 0.6f;
            return;
        }
        stepDistance += speed * dt;
        var stride = StepLength * (IsSprinting ? 1.2f : 1f);
        if (stepDistance < stride || FootstepSound is not { } clip) return;
        stepDistance -= stride;
        if (feet is null || feet.IsDestroyed)
        {
            feet = SceneObject.AddComponent<AudioSource>();
            // Heard in both ears: the player's own feet.
            feet.Spatial = 0f;
        }
        if (!feet.IsActiveAndEnabled) return;
        feet.Clip = clip;
        feet.Volume = FootstepVolume;
        feet.Pitch = 0.9f + 0.2f * FeelRandom.Next();
        feet.Play();
    }

    private string BlockedLine(string other)
    {
        if (!ReferenceEquals(blockedLinesFor, Name))
        {
            blockedLines.Clear();
            blockedLinesFor = Name;
        }
        if (!blockedLines.TryGetValue(other, out var line))
        {
            line = $"{Name} blocked by {other}";
            // Bounded by what the player can walk into; a level with endless new names starts the list over.
            if (blockedLines.Count >= blockedLimit) blockedLines.Clear();
            blockedLines[other] = line;
        }
        return line;
    }

    private void OnMoverHit(MoverHit hit)
    {
        if (MathF.Abs(hit.Normal.Y) > 0.5f) return;
        sideContact = true;
        if (ReferenceEquals(hit.Collider, blockedBy)) return;
        blockedBy = hit.Collider;
        Log.Info(BlockedLine(hit.Collider.Name));
        try
        {
            Blocked?.Invoke(this, hit.Collider);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: blocked handler failed: {ex}");
        }
    }

    private IEnumerator ClimbRoutine(Vector3 top)
    {
        var t = Transform;
        var start = t.Position;
        var above = new Vector3(start.X, top.Y + 0.05f, start.Z);
        var end = top + new Vector3(0f, 0.05f, 0f);
        var total = Math.Max(0.05f, ClimbDuration);
        var up = total * 0.6f;
        var elapsed = 0f;
        planar = Vector3.Zero;
        while (elapsed < total)
        {
            elapsed += World.Clock.DeltaTime;
            var u = Math.Min(1f, elapsed / total);
            t.Position = elapsed < up
                ? Vector3.Lerp(start, above, Mathf.SmoothStep(elapsed / up))
                : Vector3.Lerp(above, end, Mathf.SmoothStep((elapsed - up) / (total - up)));
            if (u >= 1f) break;
            yield return null;
        }
        t.Position = end;
        if (Mover is not null) Mover.VerticalSpeed = 0f;
        Physics.SyncTransforms();
        climbing = null;
    }
}
