using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// The player: hit points, hunger and thirst (falling slowly; when either is empty the player starves),
/// the look ray, the use action and death. Each frame it runs the player's rig in a fixed order: controls
/// are read, the camera turns, the body walks, needs fall, the look ray is cast (and handed to every
/// <see cref="LookRayCast"/> subscriber), the use action runs, then the weapons.
/// </summary>
public sealed class FPPlayer : Component
{
    private static FPPlayer? current
    {
        get => World.Service<Shared>().Current;
        set => World.Service<Shared>().Current = value;
    }

    private FPAutomation? automation;
    private RaycastHit? lookHit;
    private Ray lookRay;
    private float hitPoints;
    private float hunger;
    private float thirst;
    private bool created;

    private sealed class Shared
    {
        public FPPlayer? Current;
    }

    /// <summary>The player most recently created that still lives.</summary>
    public static FPPlayer? Current => current.IsAlive() ? current : null;

    /// <summary>Length of the look ray.</summary>
    public const float LookDistance = 500f;

    public float MaxHitPoints = 100f;

    public float MaxHunger = 100f;

    public float MaxThirst = 100f;

    /// <summary>Hunger lost per second of game time (a full stomach lasts 15 minutes).</summary>
    public float HungerPerSecond = 100f / 900f;

    /// <summary>Thirst lost per second of game time (10 minutes).</summary>
    public float ThirstPerSecond = 100f / 600f;

    /// <summary>Hit points lost per second while hunger or thirst is empty.</summary>
    public float StarvingDamagePerSecond = 1f;

    /// <summary>Layers the look ray (and the weapons, unless told otherwise) meet.</summary>
    public int RayMask = FPLayers.DefaultRayMask;

    /// <summary>How far away a "Usable" object can be used.</summary>
    public float UseRange = 3f;

    public float HitPoints => hitPoints;

    public float Hunger => hunger;

    public float Thirst => thirst;

    public bool IsDead { get; private set; }

    public FPInput? Input { get; set; }

    public FPCamera? CameraControl { get; set; }

    public FPController? Controller { get; set; }

    public WeaponInventory? Inventory { get; set; }

    /// <summary>What the look ray met this frame; null when it met nothing within <see cref="LookDistance"/>.</summary>
    public RaycastHit? LookHit => lookHit;

    /// <summary>This frame's look ray: from the main camera along the view.</summary>
    public Ray LookRay => lookRay;

    /// <summary>Every frame, after the look ray is cast: the ray and what it met (null for nothing).</summary>
    public event Action<Ray, RaycastHit?>? LookRayCast;

    /// <summary>After every change of hit points (damage, healing, starving).</summary>
    public event Action<FPPlayer>? HitPointsChanged;

    public event Action<FPPlayer>? HungerChanged;

    public event Action<FPPlayer>? ThirstChanged;

    /// <summary>Damage taken: amount and where it came from.</summary>
    public event Action<FPPlayer, float, Vector3>? Damaged;

    /// <summary>An enemy's blow or missile landed (after <see cref="Damaged"/>): the amount and whether it was a heavy blow that throws the player back.</summary>
    public event Action<FPPlayer, float, bool>? Struck;

    /// <summary>Raised once, when hit points reach 0.</summary>
    public event Action<FPPlayer>? Died;

    /// <summary>After the use action reached a "Usable" object (the object hit).</summary>
    public event Action<FPPlayer, SceneObject>? Used;

    /// <summary>Takes <paramref name="amount"/> hit points; <paramref name="from"/> is where the blow came from. Ignored once dead.</summary>
    public void ApplyDamage(float amount, Vector3 from)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f) return;
        SetHitPoints(hitPoints - amount);
        Jolt(amount, from);
        Tell(Damaged, amount, from);
        if (hitPoints <= 0f) Die();
    }

    /// <summary>An enemy's blow: takes the damage as <see cref="ApplyDamage"/> does, then tells <see cref="Struck"/>.</summary>
    public void TakeBlow(float amount, Vector3 from, bool heavy)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f) return;
        ApplyDamage(amount, from);
        var handler = Struck;
        if (handler is null) return;
        try
        {
            handler(this, amount, heavy);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: blow handler failed: {ex}");
        }
    }

    /// <summary>Gives back hit points up to the maximum. Ignored once dead.</summary>
    public void Heal(float amount)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f) return;
        SetHitPoints(hitPoints + amount);
    }

    public void Eat(float amount)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f) return;
        SetHunger(hunger + amount);
    }

    public void Drink(float amount)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f) return;
        SetThirst(thirst + amount);
    }

    /// <summary>Dies at once, whatever the hit points.</summary>
    public void Kill()
    {
        if (IsDead) return;
        SetHitPoints(0f);
        Die();
    }

    /// <summary>
    /// The use action: when the look ray meets an object tagged "Usable" within <see cref="UseRange"/>, sends it
    /// and its parents "PickUpItem" (with the player's object) and then "ActivateObject". False when nothing was in reach.
    /// </summary>
    public bool TryUse()
    {
        if (IsDead || lookHit is not { } hit || hit.Distance > UseRange) return false;
        var target = hit.SceneObject;
        if (target is null || target.IsDestroyed || !target.CompareTag(FPLayers.UsableTag)) return false;
        var user = SceneObject;
        target.SendMessageUpwards("PickUpItem", user);
        if (!target.IsDestroyed) target.SendMessageUpwards("ActivateObject", user);
        try
        {
            Used?.Invoke(this, target);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: use handler failed: {ex}");
        }
        return true;
    }

    /// <summary>Casts the look ray now (the frame does it by itself) and returns what it met.</summary>
    public RaycastHit? CastLookRay()
    {
        var cam = CameraControl;
        var mainCam = Camera.Main;
        var from = cam is not null ? cam.Transform : mainCam?.Transform ?? Transform;
        lookRay = new Ray(from.Position, from.Forward);
        lookHit = Physics.Raycast(lookRay, out var hit, LookDistance, RayMask) ? hit : null;
        return lookHit;
    }

    protected override void OnCreate()
    {
        created = true;
        hitPoints = Positive(MaxHitPoints, 100f);
        hunger = Positive(MaxHunger, 100f);
        thirst = Positive(MaxThirst, 100f);
        FindRig();
        current = this;
        automation = new FPAutomation(this);
        AutomationHooks.Player = automation;
    }

    protected override void OnStart() => FindRig();

    protected override void OnDestroy()
    {
        if (automation is not null) AutomationHooks.Clear(automation);
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        var input = Input;
        input?.Sample();
        var play = !IsDead && input is not null && input.InPlay;

        if (play) CameraControl?.ApplyLook(input!.Look);
        Controller?.Step(input, play);
        if (dt > 0f && !IsDead) UpdateNeeds(dt);

        CastLookRay();
        var handler = LookRayCast;
        if (handler is not null)
        {
            try
            {
                handler(lookRay, lookHit);
            }
            catch (Exception ex)
            {
                Log.Error($"{Name}: look ray handler failed: {ex}");
            }
        }

        if (play && input!.Use) TryUse();
        Inventory?.Step(input, play);
    }

    // A blow shakes the view and knocks it down and away from where it came from (unless the player turned that off); starving does not.
    private void Jolt(float amount, Vector3 from)
    {
        if (CameraControl is not { Shakes: true } view || amount < 1f) return;
        var t = Transform;
        var d = from - t.Position;
        var side = Vector3.Dot(d, t.Right);
        view.Shake(Math.Clamp(0.35f + amount / 40f, 0f, 1f));
        view.Kick(-Math.Min(4f, 1f + amount / 10f), MathF.Abs(side) > 0.05f ? MathF.Sign(side) * 1.5f : 0f);
    }

    private void UpdateNeeds(float dt)
    {
        if (hunger > 0f && HungerPerSecond > 0f) SetHunger(hunger - HungerPerSecond * dt);
        if (thirst > 0f && ThirstPerSecond > 0f) SetThirst(thirst - ThirstPerSecond * dt);
        if ((hunger <= 0f || thirst <= 0f) && StarvingDamagePerSecond > 0f) ApplyDamage(StarvingDamagePerSecond * dt, Transform.Position);
    }

    private void SetHitPoints(float value)
    {
        var v = Math.Clamp(value, 0f, Positive(MaxHitPoints, 100f));
        if (v == hitPoints) return;
        hitPoints = v;
        Tell(HitPointsChanged);
    }

    private void SetHunger(float value)
    {
        var v = Math.Clamp(value, 0f, Positive(MaxHunger, 100f));
        if (v == hunger) return;
        hunger = v;
        Tell(HungerChanged);
    }

    private void SetThirst(float value)
    {
        var v = Math.Clamp(value, 0f, Positive(MaxThirst, 100f));
        if (v == thirst) return;
        thirst = v;
        Tell(ThirstChanged);
    }

    private void Die()
    {
        if (IsDead) return;
        IsDead = true;
        if (Input is not null) Input.Suppressed = true;
        Inventory?.CurrentWeapon?.CancelReload();
        Log.Info($"{Name} died");
        Tell(Died);
    }

    private void FindRig()
    {
        Input ??= GetComponent<FPInput>();
        Controller ??= GetComponent<FPController>();
        CameraControl ??= GetComponentInChildren<FPCamera>(includeInactive: true);
        Inventory ??= CameraControl?.WeaponRoot?.GetComponentInChildren<WeaponInventory>(includeInactive: true)
                      ?? GetComponentInChildren<WeaponInventory>(includeInactive: true);
        if (Inventory is not null) Inventory.Owner ??= this;
    }

    private void Tell(Action<FPPlayer>? handler)
    {
        if (handler is null || !created) return;
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: player handler failed: {ex}");
        }
    }

    private void Tell(Action<FPPlayer, float, Vector3>? handler, float amount, Vector3 from)
    {
        if (handler is null) return;
        try
        {
            handler(this, amount, from);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: damage handler failed: {ex}");
        }
    }

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
}
