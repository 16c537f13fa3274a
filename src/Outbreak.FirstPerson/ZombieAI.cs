using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;

namespace Outbreak.FirstPerson;

/// <summary>
/// A zombie's mind: wanders, notices the player by sight (a cone, blocked by walls) or by gunshots, chases
/// on the navigation grid through its <see cref="NavAgent"/>, strikes within reach with a cooldown, and dies
/// when its <see cref="EnemyDamage"/> runs out (colliders off, death pose, removed or returned to its pool
/// after <see cref="RemoveDelay"/>). A hit makes it flinch: it leans back, slides a little away from the
/// player and stands for a moment before it comes on again. Everything runs on game time, so a paused game
/// freezes it.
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
    private bool canSee;
    private bool struckThisSwing;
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

    /// <summary>Seconds without seeing the player before going back to wandering.</summary>
    public float GiveUpTime = 10f;

    /// <summary>Seconds a dead zombie lies before it is removed.</summary>
    public float RemoveDelay = 5f;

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

    public AudioClip? GroanSound { get; set; } = FPSounds.ZombieGroan;

    public AudioClip? StrikeSound { get; set; } = FPSounds.Impact;

    public ZombieState Mode { get; private set; } = ZombieState.Wander;

    /// <summary>Who it hunts; the current player when not set.</summary>
    public FPPlayer? Target { get; set; }

    public EnemyDamage? Damage { get; private set; }

    public ZombieModel? Model { get; private set; }

    public NavAgent? Agent => agent;

    public bool IsBoss => Damage is { IsBoss: true };

    public bool IsDead => Mode == ZombieState.Dead;

    public event Action<ZombieAI, ZombieState>? ModeChanged;

    /// <summary>A blow landed on the player: the zombie, the player, the damage.</summary>
    public event Action<ZombieAI, FPPlayer, float>? Struck;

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

    /// <summary>Makes the zombie a boss: more hit points, bigger, slower, harder blows. Use before it is created.</summary>
    public void MakeBoss(float hitPointFactor = 6f, float damageFactor = 3f, float speedFactor = 0.75f)
    {
        var d = Damage ?? GetComponent<EnemyDamage>();
        if (d is not null)
        {
            d.IsBoss = true;
            d.MaxHitPoints *= hitPointFactor;
        }
        AttackDamage *= damageFactor;
        ChaseSpeed *= speedFactor;
        WanderSpeed *= speedFactor;
        AttackRange *= 1.4f;
        AttackCooldown *= 1.2f;
        SightRange *= 1.3f;
    }

    /// <summary>Heard or was shot: goes straight for the player.</summary>
    public void Alert()
    {
        if (Mode is ZombieState.Dead or ZombieState.Chase or ZombieState.Attack) return;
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
        if (animator is not null)
        {
            animator.SetBool("Dead", false);
            animator.ResetTrigger("Attack");
            animator.Play("Idle");
        }
        lostTimer = 0f;
        wanderTimer = 0f;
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
    }

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        Flinch(dt);
        if (Mode == ZombieState.Dead)
        {
            modeTimer -= dt;
            if (modeTimer <= 0f) Remove();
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
                    Groan();
                    SetMode(ZombieState.Chase);
                }
                break;
            case ZombieState.Chase:
                if (!hunting)
                {
                    SetMode(ZombieState.Wander);
                    break;
                }
                if (staggerLeft > 0f) Hold();
                else Chase(target!, dt);
                break;
            case ZombieState.Attack:
                if (!hunting)
                {
                    SetMode(ZombieState.Wander);
                    break;
                }
                Attack(target!, dt);
                break;
        }

        if (animator is not null && agent is not null)
        {
            var speed = agent.Velocity.Length();
            animator.SetFloat("Speed", speed);
            var walk = animator.CurrentState;
            if (walk is not null && walk.Name == "Walk") walk.Speed = Math.Clamp(speed / 1.3f, 0.6f, 2.2f);
        }

        groanTimer -= dt;
        if (groanTimer <= 0f)
        {
            groanTimer = (Mode == ZombieState.Wander ? 7f : 3.5f) + World.Random.NextSingle() * 8f;
            Groan();
        }
    }

    /// <summary>Called by <see cref="EnemyDamage"/> after the death events.</summary>
    internal void OnKilled(DeathInfo info)
    {
        LiveIn(World).Remove(this);
        SetMode(ZombieState.Dead);
        modeTimer = Math.Max(0f, RemoveDelay);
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
        PositionalSound.PlayAt(GroanSound, Transform.Position, SoundPreset.Groan, 0.7f);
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
        if (IsDestroyed || !IsDead) return; // a handler may have revived it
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
        if (agent is not null)
        {
            agent.IsStopped = false;
            agent.Speed = ChaseSpeed;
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

    private void StartSwing()
    {
        SetMode(ZombieState.Attack);
        Hold();
        modeTimer = Math.Max(AttackWindup, AttackCooldown);
        struckThisSwing = false;
        animator?.SetTrigger("Attack");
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
        if (!struckThisSwing && before > blowAt && modeTimer <= blowAt)
        {
            struckThisSwing = true;
            if (InReach(to, 1.25f)) Strike(target);
        }
        if (modeTimer > 0f) return;
        if (InReach(to)) StartSwing();
        else SetMode(ZombieState.Chase);
    }

    private void Strike(FPPlayer target)
    {
        // A swing already under way when the player fell lands on nothing.
        if (target.IsDead) return;
        var amount = AttackDamage;
        target.ApplyDamage(amount, Transform.Position);
        Log.Info(StrikeLine(target, amount));
        PositionalSound.PlayAt(StrikeSound, target.Transform.Position, SoundPreset.Impact);
        try
        {
            Struck?.Invoke(this, target, amount);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: strike handler failed: {ex}");
        }
    }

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
        var eye = p + new Vector3(0f, 1.6f * (Model?.Scale ?? 1f), 0f);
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

    private void Groan()
    {
        if (voice is null || GroanSound is null || !voice.IsActiveAndEnabled) return;
        voice.Pitch = (IsBoss ? 0.7f : 0.9f) + World.Random.NextSingle() * 0.25f;
        voice.PlayOneShot(GroanSound);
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
    }

    private void StartFlinch(EnemyDamage enemy, float amount)
    {
        // A quarter of its hit points in one blow is the hardest flinch; bosses shrug most hits off.
        var strength = Math.Clamp(amount / MathF.Max(1f, enemy.MaxHitPoints * 0.25f), 0.35f, 1f);
        flinchStrength = flinchAge >= 0f ? MathF.Max(flinchStrength, strength) : strength;
        flinchAge = 0f;
        var player = Target.IsAlive() ? Target : FPPlayer.Current;
        var away = player is null ? -Transform.Forward : Transform.Position - player.Transform.Position;
        away.Y = 0f;
        knockDirection = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Transform.Forward;
        knockLeft = MathF.Max(knockLeft, KnockbackDistance * strength);
        if (staggerRest <= 0f && StaggerTime > 0f)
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
        if (Model?.Lean is { } lean) lean.LocalRotation = Quaternion.Identity;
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
