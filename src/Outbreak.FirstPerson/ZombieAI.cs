using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using static Outbreak.FirstPerson.ZombieKinds;

namespace Outbreak.FirstPerson;

/// <summary>
/// A zombie's mind: wanders, notices the player by sight (a cone, blocked by walls) or by gunshots, chases
/// on the navigation grid through its <see cref="NavAgent"/>, strikes within reach with a cooldown, and dies
/// when its <see cref="EnemyDamage"/> runs out (colliders off, death fall, a fade, removed or returned to its pool
/// after <see cref="RemoveDelay"/>). A hit makes it flinch: it leans back, slides a little away from the
/// player and stands for a moment before it comes on again. Its kind (<see cref="Apply"/>) adds to that: a
/// sprint from far off, a blow that throws the player back, a glob lobbed from a distance, a charge after a
/// tell, a rage at half health. Everything runs on game time, so a paused game freezes it.
/// </summary>
public sealed class ZombieAI : Component
{
    private static List<ZombieAI> LiveIn(World world) => world.Services.GetOrAdd<LiveZombies>().List;

    private NavAgent? agent;
    private Animator? animator;
    private Collider[] colliders = [];
    private float senseTimer;
    private float modeTimer;
    private float wanderTimer;
    private float repathTimer;
    private float lostTimer;
    private float groanTimer;
    private float hurtTimer;
    private float spitTimer;
    private float chargeTimer;
    private bool canSee;
    private bool struckThisSwing;
    private bool spat;
    private bool chargeLanded;
    private Vector3 chargeDirection;
    private float chargeLeft;
    private string enragedLine = "";
    private (string? By, string? On, float Amount, float HitPoints, string Text) strikeLine;
    private AudioSource? voice;
    private float flinchAge = -1f;
    private float flinchStrength;
    private Vector3 knockDirection;
    private float knockLeft;
    private float staggerLeft;
    private float staggerRest;

    private sealed class LiveZombies
    {
        public readonly List<ZombieAI> List = [];
    }

    /// <summary>Zombies that are alive (not dead, not removed).</summary>
    public static IReadOnlyList<ZombieAI> All => LiveIn(World.Current);

    public float WanderSpeed = 0.9f;

    public float ChaseSpeed = 2.7f;

    /// <summary>Farther than <see cref="SprintFrom"/> from the player it chases at this speed instead (0: never).</summary>
    public float SprintSpeed;

    public float SprintFrom;

    public float WanderRadius = 8f;

    /// <summary>Seconds between two wander picks.</summary>
    public float WanderInterval = 6f;

    public float SightRange = 24f;

    /// <summary>Full angle of the sight cone, degrees.</summary>
    public float SightAngle = 120f;

    /// <summary>Within this distance the player is noticed whatever the zombie faces.</summary>
    public float SenseRange = 3f;

    public float NoticeTime = 0.6f;

    public float AttackRange = 1.5f;

    public float AttackDamage = 10f;

    /// <summary>Seconds from the start of a swing to the blow.</summary>
    public float AttackWindup = 0.4f;

    /// <summary>Seconds from one swing to the next.</summary>
    public float AttackCooldown = 1.3f;

    /// <summary>The speed its blow throws the player back at, m/s (0: it does not).</summary>
    public float Shove;

    /// <summary>Seconds without seeing the player before going back to wandering.</summary>
    public float GiveUpTime = 10f;

    /// <summary>Seconds a dead zombie lies before it is removed.</summary>
    public float RemoveDelay = 5f;

    /// <summary>The last seconds of <see cref="RemoveDelay"/>, in which the body fades and sinks away.</summary>
    public float FadeTime = 1f;

    /// <summary>How far the body sinks while it fades, in metres.</summary>
    public float FadeSink = 0.25f;

    public float RepathInterval = 0.3f;

    /// <summary>Seconds between sight checks.</summary>
    public float SenseInterval = 0.2f;

    /// <summary>Degrees the body leans back from the hardest hit.</summary>
    public float FlinchLean = 9f;

    /// <summary>Seconds from a hit to standing straight again.</summary>
    public float FlinchTime = 0.4f;

    /// <summary>How far the hardest hit pushes it away from the player, in units.</summary>
    public float KnockbackDistance = 0.3f;

    /// <summary>Seconds a hit holds it where it stands; it cannot be held again until it has come on for twice as long.</summary>
    public float StaggerTime = 0.15f;

    /// <summary>How much of the lean, the push and the hold a hit gives it (a heavy body takes less).</summary>
    public float FlinchFactor = 1f;

    /// <summary>Seconds between two cries of pain.</summary>
    public float HurtInterval = 0.45f;

    public ZombieKinds.SpitAttack? Spit;

    /// <summary>The glob its spit throws (one, reused).</summary>
    public SpitGlob? Glob;

    public ZombieKinds.ChargeAttack? Charge;

    public ZombieKinds.RagePhase? Rage;

    /// <summary>Its idle moan.</summary>
    public AudioClip? GroanSound { get; set; } = FPSounds.ZombieGroan;

    /// <summary>On seeing the player, as it sets off after them (and as a charge's tell).</summary>
    public AudioClip? AlertSound { get; set; } = ZombieSounds.VoiceOf(ZombieKind.Walker).Alert;

    /// <summary>As a swing or a spit starts.</summary>
    public AudioClip? AttackSound { get; set; } = ZombieSounds.VoiceOf(ZombieKind.Walker).Attack;

    public AudioClip? HurtSound { get; set; } = ZombieSounds.VoiceOf(ZombieKind.Walker).Hurt;

    public AudioClip? DeathSound { get; set; } = ZombieSounds.VoiceOf(ZombieKind.Walker).Death;

    public AudioClip? StrikeSound { get; set; } = FPSounds.Impact;

    /// <summary>A glob leaving the mouth (a spitter's).</summary>
    public AudioClip? SpitSound { get; set; }

    public ZombieState Mode { get; private set; } = ZombieState.Wander;

    public ZombieKind Kind { get; private set; } = ZombieKind.Walker;

    /// <summary>The numbers it was made from, when it was made from a kind.</summary>
    public ZombieKinds.Tuning? Tuning { get; private set; }

    /// <summary>Who it hunts; the current player when not set.</summary>
    public FPPlayer? Target { get; set; }

    public EnemyDamage? Damage { get; private set; }

    public ZombieModel? Model { get; private set; }

    public NavAgent? Agent => agent;

    public bool IsBoss => Damage is { IsBoss: true };

    public bool IsDead => Mode == ZombieState.Dead;

    /// <summary>Chasing at its sprint speed right now.</summary>
    public bool IsSprinting { get; private set; }

    /// <summary>In its second phase (see <see cref="Rage"/>).</summary>
    public bool IsEnraged { get; private set; }

    public event Action<ZombieAI, ZombieState>? ModeChanged;

    /// <summary>A blow landed on the player: the zombie, the player, the damage.</summary>
    public event Action<ZombieAI, FPPlayer, float>? Struck;

    /// <summary>A glob left its mouth.</summary>
    public event Action<ZombieAI, SpitGlob>? Spat;

    /// <summary>It went into its second phase.</summary>
    public event Action<ZombieAI>? Enraged;

    /// <summary>Raised as the dead zombie is taken away (a spawner can bring on the next one).</summary>
    public event Action<ZombieAI>? Removed;

    /// <summary>A hit's flinch is under way (leaning, sliding or held).</summary>
    public bool IsFlinching => flinchAge >= 0f || knockLeft > 0f || staggerLeft > 0f;

    /// <summary>Every living zombie within <paramref name="radius"/> of <paramref name="at"/> that is not already after the player turns to it.</summary>
    public static void ReportNoise(Vector3 at, float radius)
    {
        if (!float.IsFinite(radius) || radius <= 0f) return;
        var r2 = radius * radius;
        var live = LiveIn(World.Current);
        for (var i = 0; i < live.Count; i++)
        {
            var z = live[i];
            if (z.Mode is not (ZombieState.Wander or ZombieState.Notice) || !z.IsActiveAndEnabled) continue;
            if (Vector3.DistanceSquared(z.Transform.Position, at) <= r2) z.Alert();
        }
    }

    /// <summary>Takes on the numbers, the attacks and the voice of a kind. Use before it is created.</summary>
    public void Apply(ZombieKinds.Tuning kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        Tuning = kind;
        Kind = kind.Kind;
        var d = Damage ?? GetComponent<EnemyDamage>();
        if (d is not null)
        {
            d.IsBoss = kind.Kind == ZombieKind.Boss;
            d.MaxHitPoints = kind.HitPoints;
        }
        WanderSpeed = kind.WanderSpeed;
        ChaseSpeed = kind.ChaseSpeed;
        SprintSpeed = kind.SprintSpeed;
        SprintFrom = kind.SprintFrom;
        SightRange = kind.SightRange;
        NoticeTime = kind.NoticeTime;
        AttackRange = kind.AttackRange;
        AttackDamage = kind.AttackDamage;
        AttackWindup = kind.AttackWindup;
        AttackCooldown = kind.AttackCooldown;
        Shove = kind.Shove;
        FlinchFactor = kind.Flinch;
        Spit = kind.Spit;
        Charge = kind.Charge;
        Rage = kind.Rage;
        var v = ZombieSounds.VoiceOf(kind.Kind);
        GroanSound = v.Idle;
        AlertSound = v.Alert;
        AttackSound = v.Attack;
        HurtSound = v.Hurt;
        DeathSound = v.Death;
        SpitSound = kind.Spit is null ? null : ZombieSounds.SpitLaunch;
        enragedLine = "";
    }

    /// <summary>Heard or was shot: goes straight for the player.</summary>
    public void Alert()
    {
        if (Mode is not (ZombieState.Wander or ZombieState.Notice)) return;
        SetMode(ZombieState.Notice);
        modeTimer = NoticeTime * 0.5f;
    }

    /// <summary>Brings a dead or pooled zombie back, alive and wandering, at <paramref name="position"/>.</summary>
    public void Revive(Vector3 position)
    {
        Damage ??= GetComponent<EnemyDamage>();
        Damage?.Revive();
        foreach (var c in colliders)
            if (c.IsAlive()) c.Enabled = true;
        if (agent is not null)
        {
            agent.Enabled = true;
            if (!agent.Warp(position)) Transform.Position = position;
        }
        else
        {
            Transform.Position = position;
        }
        if (Model?.Body is { } body)
        {
            body.LocalPosition = Vector3.Zero;
            body.LocalRotation = Quaternion.Identity;
        }
        StopFlinch();
        Model?.SetFade(1f);
        Model?.SetTell(0f);
        if (IsEnraged) Calm();
        if (animator is not null)
        {
            animator.SetBool("Dead", false);
            animator.ResetTrigger("Attack");
            animator.Play("Idle");
        }
        lostTimer = 0f;
        wanderTimer = 0f;
        chargeTimer = 0f;
        spitTimer = Spit is null ? 0f : World.Random.NextSingle() * Spit.Cooldown * 0.5f;
        if (!LiveIn(World).Contains(this)) LiveIn(World).Add(this);
        SetMode(ZombieState.Wander);
    }

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>();
        Damage = GetComponent<EnemyDamage>();
        Model = GetComponent<ZombieModel>();
        animator = Model?.Animator ?? GetComponent<Animator>();
        colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        voice = GetComponent<AudioSource>();
        if (Damage is not null) Damage.Damaged += OnDamaged;
        var rng = World.Random;
        // Staggered so a crowd does not think on the same frame.
        senseTimer = rng.NextSingle() * SenseInterval;
        groanTimer = 3f + rng.NextSingle() * 10f;
        wanderTimer = rng.NextSingle() * 2f;
        if (Spit is not null) spitTimer = rng.NextSingle() * Spit.Cooldown * 0.5f;
        if (Damage is { IsDead: true }) Mode = ZombieState.Dead;
        else if (!LiveIn(World).Contains(this)) LiveIn(World).Add(this);
    }

    protected override void OnDestroy()
    {
        LiveIn(World).Remove(this);
        if (Damage is not null) Damage.Damaged -= OnDamaged;
    }

    protected override void OnCopied()
    {
        agent = null;
        animator = null;
        colliders = [];
        voice = null;
        Damage = null;
        Model = null;
        Glob = null;
    }

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        Flinch(dt);
        if (Mode == ZombieState.Dead)
        {
            LieDead(dt);
            return;
        }

        var target = Target.IsAlive() ? Target : FPPlayer.Current;
        var hunting = target is not null && !target.IsDead;
        senseTimer -= dt;
        if (senseTimer <= 0f)
        {
            senseTimer += SenseInterval;
            canSee = hunting && Sees(target!);
        }
        if (hurtTimer > 0f) hurtTimer -= dt;
        if (spitTimer > 0f) spitTimer -= dt;
        if (chargeTimer > 0f) chargeTimer -= dt;
        IsSprinting = false;

        if (Mode is not (ZombieState.Wander or ZombieState.Notice) && !hunting)
        {
            StandDown();
        }
        else
        {
            switch (Mode)
            {
                case ZombieState.Wander:
                    Wander(dt);
                    if (canSee) SetMode(ZombieState.Notice);
                    break;
                case ZombieState.Notice:
                    Hold();
                    if (hunting) Face(target!.Transform.Position, dt);
                    modeTimer -= dt;
                    if (!hunting) SetMode(ZombieState.Wander);
                    else if (modeTimer <= 0f)
                    {
                        Cry(AlertSound);
                        SetMode(ZombieState.Chase);
                    }
                    break;
                case ZombieState.Chase:
                    if (staggerLeft > 0f) Hold();
                    else Chase(target!, dt);
                    break;
                case ZombieState.Attack:
                    Attack(target!, dt);
                    break;
                case ZombieState.Spit:
                    Spitting(target!, dt);
                    break;
                case ZombieState.Brace:
                    Bracing(target!, dt);
                    break;
                case ZombieState.Charge:
                    Charging(target!, dt);
                    break;
                case ZombieState.Recover:
                    Hold();
                    modeTimer -= dt;
                    if (modeTimer <= 0f) BackToChase();
                    break;
            }
        }

        if (animator is not null && agent is not null)
        {
            var speed = agent.Velocity.Length();
            animator.SetFloat("Speed", speed);
            var state = animator.CurrentState;
            var pace = Model?.StridePace ?? 1.3f;
            if (state is not null && state.Name == "Walk") state.Speed = Math.Clamp(speed / pace, 0.6f, 2.2f);
            else if (state is not null && state.Name == "Run") state.Speed = Math.Clamp(speed / (pace * 2.4f), 0.7f, 1.5f);
        }

        groanTimer -= dt;
        if (groanTimer <= 0f)
        {
            groanTimer = (Mode == ZombieState.Wander ? 7f : 3.5f) + World.Random.NextSingle() * 8f;
            Cry(GroanSound);
        }
    }

    /// <summary>Called by <see cref="EnemyDamage"/> after the death events.</summary>
    internal void OnKilled(DeathInfo info)
    {
        LiveIn(World).Remove(this);
        SetMode(ZombieState.Dead);
        modeTimer = Math.Max(0f, RemoveDelay);
        IsSprinting = false;
        Model?.SetTell(0f);
        if (agent is not null)
        {
            agent.ResetPath();
            agent.Enabled = false;
        }
        foreach (var c in colliders)
            if (c.IsAlive()) c.Enabled = false;
        if (animator is not null)
        {
            animator.ResetTrigger("Attack");
            animator.SetFloat("Speed", 0f);
            animator.SetBool("Dead", true);
        }
        if (voice is not null && voice.IsActiveAndEnabled) voice.Stop();
        PositionalSound.PlayAt(DeathSound, Transform.Position, SoundPreset.Groan);
    }

    // Lies where it fell, then fades and sinks over the last of its time.
    private void LieDead(float dt)
    {
        modeTimer -= dt;
        if (FadeTime > 0f && modeTimer < FadeTime)
        {
            var u = Math.Max(0f, modeTimer / FadeTime);
            Model?.SetFade(u);
            if (Model?.Lean is { } lean) lean.LocalPosition = new Vector3(0f, -FadeSink * (1f - u), 0f);
        }
        if (modeTimer <= 0f) Remove();
    }

    private void Remove()
    {
        try
        {
            Removed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: removal handler failed: {ex}");
        }
        // A handler may have revived it, or set it aside for later.
        if (IsDestroyed || !IsDead || !SceneObject.ActiveSelf) return;
        ObjectPool.Release(SceneObject);
    }

    private void Wander(float dt)
    {
        if (agent is null) return;
        agent.IsStopped = false;
        agent.Speed = WanderSpeed;
        agent.StoppingDistance = 0.2f;
        wanderTimer -= dt;
        // Between picks it walks its path, then stands about until the timer runs out.
        if (wanderTimer > 0f) return;
        wanderTimer = WanderInterval * (0.6f + 0.8f * World.Random.NextSingle());
        var grid = agent.ActiveGrid;
        if (grid is null) return;
        var rng = World.Random;
        var angle = rng.NextSingle() * MathF.Tau;
        var dist = MathF.Sqrt(rng.NextSingle()) * WanderRadius;
        var p = Transform.Position + new Vector3(MathF.Cos(angle) * dist, 0f, MathF.Sin(angle) * dist);
        if (grid.SamplePosition(p, out var onGrid, WanderRadius)) agent.SetDestination(onGrid);
    }

    private void Chase(FPPlayer target, float dt)
    {
        var to = target.Transform.Position;
        if (InReach(to))
        {
            StartSwing();
            return;
        }
        var p = Transform.Position;
        var flat2 = (to.X - p.X) * (to.X - p.X) + (to.Z - p.Z) * (to.Z - p.Z);
        if (Spit is { } s && Glob is { IsFlying: false } && spitTimer <= 0f && canSee && flat2 >= s.MinRange * s.MinRange && flat2 <= s.Range * s.Range)
        {
            StartSpit(s);
            return;
        }
        if (Charge is { } c && chargeTimer <= 0f && canSee && flat2 >= c.From * c.From && flat2 <= c.To * c.To && OpenGround(p, to))
        {
            StartBrace(c);
            return;
        }
        if (agent is not null)
        {
            IsSprinting = SprintSpeed > 0f && SprintFrom > 0f && flat2 > SprintFrom * SprintFrom;
            agent.IsStopped = false;
            agent.Speed = IsSprinting ? SprintSpeed : ChaseSpeed;
            agent.StoppingDistance = AttackRange * 0.6f;
            repathTimer -= dt;
            if (repathTimer <= 0f || !agent.HasPath)
            {
                repathTimer = RepathInterval;
                agent.SetDestination(to);
            }
        }
        if (canSee) lostTimer = 0f;
        else
        {
            lostTimer += dt;
            if (lostTimer >= GiveUpTime) SetMode(ZombieState.Wander);
        }
    }

    // A special attack or a swing was broken off because the player is gone.
    private void StandDown()
    {
        Model?.SetTell(0f);
        if (Mode is ZombieState.Brace or ZombieState.Charge or ZombieState.Recover) animator?.Play("Idle", 0.3f);
        SetMode(ZombieState.Wander);
    }

    private void BackToChase()
    {
        Model?.SetTell(0f);
        animator?.Play("Idle", 0.3f);
        repathTimer = 0f;
        SetMode(ZombieState.Chase);
    }

    // ---- the blow ----

    private void StartSwing()
    {
        SetMode(ZombieState.Attack);
        Hold();
        modeTimer = Math.Max(AttackWindup, AttackCooldown);
        struckThisSwing = false;
        animator?.SetTrigger("Attack");
        Cry(AttackSound);
    }

    private void Attack(FPPlayer target, float dt)
    {
        Hold();
        var to = target.Transform.Position;
        Face(to, dt);
        var before = modeTimer;
        modeTimer -= dt;
        var total = Math.Max(AttackWindup, AttackCooldown);
        var blowAt = total - AttackWindup;
        // The weapon glints more and more as the blow comes.
        if (!struckThisSwing && AttackWindup > 0f) Model?.SetTell((total - modeTimer) / AttackWindup);
        if (!struckThisSwing && before > blowAt && modeTimer <= blowAt)
        {
            struckThisSwing = true;
            Model?.SetTell(0f);
            if (InReach(to, 1.25f)) Strike(target, AttackDamage, Shove);
        }
        if (modeTimer > 0f) return;
        if (InReach(to)) StartSwing();
        else SetMode(ZombieState.Chase);
    }

    private void Strike(FPPlayer target, float amount, float shove)
    {
        // A swing already under way when the player fell lands on nothing.
        if (target.IsDead) return;
        target.TakeBlow(amount, Transform.Position, heavy: shove > 0f);
        Log.Info(StrikeLine(target, amount));
        PositionalSound.PlayAt(StrikeSound, target.Transform.Position, SoundPreset.Impact);
        if (shove > 0f && !target.IsDead && target.Controller is { } legs)
        {
            var away = target.Transform.Position - Transform.Position;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Transform.Forward;
            legs.Push(away * shove + new Vector3(0f, 1.5f, 0f));
        }
        try
        {
            Struck?.Invoke(this, target, amount);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: strike handler failed: {ex}");
        }
    }

    // ---- the spit ----

    private void StartSpit(ZombieKinds.SpitAttack s)
    {
        SetMode(ZombieState.Spit);
        Hold();
        modeTimer = s.Windup + s.Recover;
        spat = false;
        animator?.Play("Spit", 0.1f);
        Cry(AttackSound);
    }

    private void Spitting(FPPlayer target, float dt)
    {
        Hold();
        Face(target.Transform.Position, dt);
        var s = Spit;
        if (s is null)
        {
            BackToChase();
            return;
        }
        modeTimer -= dt;
        var elapsed = s.Windup + s.Recover - modeTimer;
        if (!spat)
        {
            // The sac swells with light as it rears back.
            Model?.SetTell(s.Windup > 0f ? elapsed / s.Windup : 1f);
            if (elapsed >= s.Windup)
            {
                spat = true;
                Model?.SetTell(0f);
                Throw(target, s);
            }
        }
        if (modeTimer > 0f) return;
        spitTimer = s.Cooldown;
        BackToChase();
    }

    private void Throw(FPPlayer target, ZombieKinds.SpitAttack s)
    {
        var glob = Glob;
        if (glob is null || glob.IsDestroyed) return;
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var mouth = (Model?.Head?.Position ?? Transform.Position + new Vector3(0f, 1.4f, 0f)) + new Vector3(0f, 0.08f, 0f) + forward * 0.3f;
        // At where the player stands now: a step aside while it flies and it lands beside them.
        var aim = target.Transform.Position + new Vector3(0f, 1f, 0f);
        glob.Damage = s.Damage;
        glob.Radius = s.Radius;
        glob.Gravity = s.Gravity;
        glob.Thrower = Name;
        glob.Launch(mouth, SpitGlob.Lob(mouth, aim, s.Speed, s.Gravity), target);
        PositionalSound.PlayAt(SpitSound, mouth, SoundPreset.Impact);
        try
        {
            Spat?.Invoke(this, glob);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: spit handler failed: {ex}");
        }
    }

    // ---- the charge ----

    // Open ground all the way: the charge runs straight and would stop at the first wall.
    private bool OpenGround(Vector3 from, Vector3 to) => agent?.ActiveGrid is not { } grid || grid.LineWalkable(from, to);

    private void StartBrace(ZombieKinds.ChargeAttack c)
    {
        SetMode(ZombieState.Brace);
        Hold();
        modeTimer = c.Brace * (IsEnraged && Rage is { } r ? r.WindupFactor : 1f);
        animator?.Play("Brace", 0.15f);
        Cry(AlertSound);
    }

    private void Bracing(FPPlayer target, float dt)
    {
        Hold();
        var to = target.Transform.Position;
        Face(to, dt);
        modeTimer -= dt;
        if (Charge is not { } c)
        {
            BackToChase();
            return;
        }
        Model?.SetTell(1f - modeTimer / MathF.Max(0.01f, c.Brace));
        if (modeTimer > 0f) return;
        // It sets off at where the player stands now, and keeps to that line.
        var d = to - Transform.Position;
        d.Y = 0f;
        chargeDirection = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Transform.Forward;
        chargeLeft = c.Distance;
        chargeLanded = false;
        Transform.Rotation = Mathf.LookRotation(chargeDirection);
        Model?.SetTell(0f);
        animator?.Play("Charge", 0.1f);
        SetMode(ZombieState.Charge);
    }

    private void Charging(FPPlayer target, float dt)
    {
        Hold();
        if (Charge is not { } c)
        {
            BackToChase();
            return;
        }
        var speed = c.Speed * (IsEnraged && Rage is { } r ? r.SpeedFactor : 1f);
        var step = MathF.Min(chargeLeft, speed * dt);
        var from = Transform.Position;
        var to = from + chargeDirection * step;
        var grid = agent?.ActiveGrid;
        var blocked = false;
        if (grid is not null)
        {
            if (grid.TryGetHeight(to, out var ground)) to.Y = ground;
            else blocked = true;
        }
        if (!blocked)
        {
            Transform.Position = to;
            chargeLeft -= step;
        }
        if (!chargeLanded && Meets(target.Transform.Position, from, to))
        {
            chargeLanded = true;
            Strike(target, c.Damage, c.Shove);
        }
        if (blocked || chargeLanded || chargeLeft <= 0f) EndCharge(c);
    }

    // Whether the player stands within reach of the stretch it ran this frame.
    private bool Meets(Vector3 player, Vector3 from, Vector3 to)
    {
        if (MathF.Abs(player.Y - to.Y) >= 1.8f) return false;
        var flatPlayer = new Vector3(player.X, 0f, player.Z);
        var nearest = Segments.ClosestPoint(flatPlayer, new Vector3(from.X, 0f, from.Z), new Vector3(to.X, 0f, to.Z));
        var reach = 0.5f + 0.5f * AttackRange;
        return Vector3.DistanceSquared(nearest, flatPlayer) <= reach * reach;
    }

    private void EndCharge(ZombieKinds.ChargeAttack c)
    {
        var rage = IsEnraged && Rage is { } r ? r.CooldownFactor : 1f;
        chargeTimer = c.Cooldown * rage;
        modeTimer = c.Recover * rage;
        animator?.Play("Recover", 0.2f);
        SetMode(ZombieState.Recover);
    }

    // ---- the rage ----

    private void Enrage(ZombieKinds.RagePhase r)
    {
        IsEnraged = true;
        ChaseSpeed *= r.SpeedFactor;
        WanderSpeed *= r.SpeedFactor;
        AttackCooldown *= r.CooldownFactor;
        AttackWindup *= r.WindupFactor;
        if (animator?.GetState("Attack") is { } swing) swing.Speed = 1f / r.WindupFactor;
        Model?.SetRim(r.Tint, new Color(r.Tint.R * 0.16f, r.Tint.G * 0.16f, r.Tint.B * 0.16f));
        if (voice is not null && AlertSound is not null && voice.IsActiveAndEnabled)
        {
            voice.Pitch = 0.8f;
            voice.PlayOneShot(AlertSound);
        }
        if (enragedLine.Length == 0) enragedLine = $"{Name} is enraged";
        Log.Info(enragedLine);
        try
        {
            Enraged?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: rage handler failed: {ex}");
        }
    }

    private void Calm()
    {
        if (Rage is not { } r) return;
        IsEnraged = false;
        ChaseSpeed /= r.SpeedFactor;
        WanderSpeed /= r.SpeedFactor;
        AttackCooldown /= r.CooldownFactor;
        AttackWindup /= r.WindupFactor;
        if (animator?.GetState("Attack") is { } swing) swing.Speed = 1f;
        Model?.SetRim(Zombies.BossRim, Color.Black);
    }

    // ---- senses and moves ----

    // The same blow on the same hit points (a player healed between blows) reuses the last line's text.
    private string StrikeLine(FPPlayer target, float amount)
    {
        var hp = target.HitPoints;
        if (!ReferenceEquals(strikeLine.By, Name) || !ReferenceEquals(strikeLine.On, target.Name) || strikeLine.Amount != amount || strikeLine.HitPoints != hp)
            strikeLine = (Name, target.Name, amount, hp, $"{Name} hit {target.Name} for {amount:0.#} (hit points {hp:0.#})");
        return strikeLine.Text;
    }

    private bool InReach(Vector3 to, float slack = 1f)
    {
        var p = Transform.Position;
        var dx = to.X - p.X;
        var dz = to.Z - p.Z;
        var reach = AttackRange * slack;
        return dx * dx + dz * dz <= reach * reach && MathF.Abs(to.Y - p.Y) < 1.8f;
    }

    private bool Sees(FPPlayer target)
    {
        var p = Transform.Position;
        var to = target.Transform.Position;
        var d = to - p;
        var dist2 = d.X * d.X + d.Z * d.Z;
        if (dist2 > SightRange * SightRange) return false;
        var eye = p + new Vector3(0f, Model?.EyeHeight ?? 1.6f, 0f);
        var theirEye = to + new Vector3(0f, 1.5f, 0f);
        if (dist2 > SenseRange * SenseRange)
        {
            var f = Transform.Forward;
            var flat = MathF.Sqrt(dist2);
            var cos = (f.X * d.X + f.Z * d.Z) / MathF.Max(1e-5f, flat * MathF.Sqrt(f.X * f.X + f.Z * f.Z));
            if (cos < MathF.Cos(SightAngle * 0.5f * Mathf.Deg2Rad)) return false;
        }
        return !Physics.Linecast(eye, theirEye, out _, FPLayers.WorldMask);
    }

    private void Hold()
    {
        if (agent is not null) agent.IsStopped = true;
    }

    private void Face(Vector3 point, float dt)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        var want = Mathf.LookRotation(d);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Min(1f, dt * 8f));
    }

    private void Cry(AudioClip? clip)
    {
        // A few cries at once from one throat; more would only blur together (and outgrow the source's room for them).
        if (voice is null || clip is null || !voice.IsActiveAndEnabled || voice.OneShotCount >= 3) return;
        voice.Pitch = 0.92f + FeelRandom.Next() * 0.16f;
        voice.PlayOneShot(clip);
    }

    private void OnDamaged(EnemyDamage enemy, float amount, HitZone? zone)
    {
        StartFlinch(enemy, amount);
        if (Mode is ZombieState.Wander or ZombieState.Notice)
        {
            SetMode(ZombieState.Chase);
            repathTimer = 0f;
        }
        lostTimer = 0f;
        if (enemy.HitPoints <= 0f) return;
        if (hurtTimer <= 0f)
        {
            hurtTimer = HurtInterval;
            Cry(HurtSound);
        }
        if (Rage is { } r && !IsEnraged && enemy.HitPoints <= enemy.MaxHitPoints * r.AtHealth) Enrage(r);
    }

    private void StartFlinch(EnemyDamage enemy, float amount)
    {
        // A quarter of its hit points in one blow is the hardest flinch; heavy bodies shrug most hits off.
        var strength = Math.Clamp(amount / MathF.Max(1f, enemy.MaxHitPoints * 0.25f), 0.35f, 1f) * Math.Clamp(FlinchFactor, 0f, 1f);
        if (strength <= 0f) return;
        flinchStrength = flinchAge >= 0f ? MathF.Max(flinchStrength, strength) : strength;
        flinchAge = 0f;
        var player = Target.IsAlive() ? Target : FPPlayer.Current;
        var away = player is null ? -Transform.Forward : Transform.Position - player.Transform.Position;
        away.Y = 0f;
        knockDirection = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Transform.Forward;
        knockLeft = MathF.Max(knockLeft, KnockbackDistance * strength);
        if (staggerRest <= 0f && StaggerTime > 0f && FlinchFactor >= 0.5f)
        {
            staggerLeft = StaggerTime;
            staggerRest = StaggerTime * 3f;
        }
    }

    private void Flinch(float dt)
    {
        if (staggerLeft > 0f) staggerLeft -= dt;
        if (staggerRest > 0f) staggerRest -= dt;
        if (knockLeft > 0f)
        {
            // Quick: most of the push lands in the first tenth of a second.
            var step = MathF.Min(knockLeft, MathF.Max(0.02f, knockLeft * 12f) * dt);
            knockLeft -= step;
            Slide(knockDirection * step);
        }
        if (flinchAge < 0f || Model?.Lean is not { } lean) return;
        flinchAge += dt;
        var u = FlinchTime > 0f ? flinchAge / FlinchTime : 1f;
        if (u >= 1f)
        {
            lean.LocalRotation = Quaternion.Identity;
            flinchAge = -1f;
            return;
        }
        // Snaps back in the first fifth, straightens up over the rest.
        var shape = u < 0.2f ? MathF.Sin(u / 0.2f * MathF.PI / 2f) : 0.5f + 0.5f * MathF.Cos((u - 0.2f) / 0.8f * MathF.PI);
        lean.LocalRotation = Mathf.Euler(FlinchLean * flinchStrength * shape, 0f, 0f);
    }

    private void Slide(Vector3 by)
    {
        var to = Transform.Position + by;
        var grid = agent?.ActiveGrid;
        if (grid is not null)
        {
            // Only onto walkable ground: a hit never pushes a zombie into a wall.
            if (!grid.TryGetHeight(to, out var ground))
            {
                knockLeft = 0f;
                return;
            }
            to.Y = ground;
        }
        Transform.Position = to;
    }

    private void StopFlinch()
    {
        flinchAge = -1f;
        knockLeft = 0f;
        staggerLeft = 0f;
        staggerRest = 0f;
        if (Model?.Lean is { } lean)
        {
            lean.LocalRotation = Quaternion.Identity;
            lean.LocalPosition = Vector3.Zero;
        }
    }

    private void SetMode(ZombieState s)
    {
        if (Mode == s) return;
        Mode = s;
        if (s == ZombieState.Notice) modeTimer = NoticeTime;
        try
        {
            ModeChanged?.Invoke(this, s);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: state handler failed: {ex}");
        }
    }
}
