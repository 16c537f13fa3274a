using Outbreak.Engine.Mathematics;

namespace Outbreak.FirstPerson;

/// <summary>
/// Every kind of zombie in numbers, in one place: hit points, gaits, blows, how hits land on each body part,
/// and the kinds' own attacks. <see cref="Zombies.Create(string, System.Numerics.Vector3, Tuning, int, Transform?)"/>
/// builds a zombie from one of these; a game scales them (<see cref="Tuning.Scaled"/>) before it spawns.
/// </summary>
public static class ZombieKinds
{
    /// <summary>
    /// A glob lobbed from between <paramref name="MinRange"/> and <paramref name="Range"/> metres at where the player
    /// stands when it leaves the mouth, so stepping aside makes it miss: <paramref name="Windup"/> seconds of rearing
    /// back first, <paramref name="Recover"/> seconds standing after, <paramref name="Cooldown"/> seconds from one spit
    /// to the next. It flies at <paramref name="Speed"/> m/s along the ground, falls at <paramref name="Gravity"/> m/s²,
    /// and is <paramref name="Radius"/> metres round.
    /// </summary>
    public sealed record SpitAttack(float MinRange, float Range, float Windup, float Recover, float Cooldown, float Speed, float Gravity, float Damage, float Radius);

    /// <summary>
    /// A run at the player from between <paramref name="From"/> and <paramref name="To"/> metres along open ground:
    /// <paramref name="Brace"/> seconds of a tell (head down, a stamp), then straight on at <paramref name="Speed"/> m/s
    /// for up to <paramref name="Distance"/> metres towards where the player stood when it set off. Meeting the player
    /// deals <paramref name="Damage"/> and throws them at <paramref name="Shove"/> m/s; then <paramref name="Recover"/>
    /// seconds winded, and <paramref name="Cooldown"/> seconds before the next.
    /// </summary>
    public sealed record ChargeAttack(float From, float To, float Brace, float Speed, float Distance, float Damage, float Shove, float Recover, float Cooldown);

    /// <summary>
    /// A second phase from <paramref name="AtHealth"/> of the hit points down: speeds times <paramref name="SpeedFactor"/>,
    /// waits between blows times <paramref name="CooldownFactor"/>, wind-ups times <paramref name="WindupFactor"/>, and an
    /// outline of <paramref name="Tint"/>.
    /// </summary>
    public sealed record RagePhase(float AtHealth, float SpeedFactor, float CooldownFactor, float WindupFactor, Color Tint);

    /// <summary>One kind: speeds in m/s, distances in metres, times in seconds.</summary>
    public sealed record Tuning
    {
        public required ZombieKind Kind { get; init; }

        public float HitPoints { get; init; } = 100f;

        public float WanderSpeed { get; init; } = 0.9f;

        public float ChaseSpeed { get; init; } = 2.7f;

        /// <summary>Farther than <see cref="SprintFrom"/> from the player it runs at this speed (0: never).</summary>
        public float SprintSpeed { get; init; }

        public float SprintFrom { get; init; }

        public float SightRange { get; init; } = 24f;

        public float NoticeTime { get; init; } = 0.6f;

        public float AttackRange { get; init; } = 1.5f;

        public float AttackDamage { get; init; } = 10f;

        /// <summary>From the start of a swing to the blow.</summary>
        public float AttackWindup { get; init; } = 0.4f;

        public float AttackCooldown { get; init; } = 1.3f;

        /// <summary>The speed a blow throws the player back at (0: it does not).</summary>
        public float Shove { get; init; }

        /// <summary>What a hit on each part is multiplied by.</summary>
        public float HeadMultiplier { get; init; } = 4f;

        public float TorsoMultiplier { get; init; } = 1f;

        public float LimbMultiplier { get; init; } = 0.6f;

        /// <summary>How far a hit rocks it (the lean, the push and the hold), 1 fully.</summary>
        public float Flinch { get; init; } = 1f;

        public SpitAttack? Spit { get; init; }

        public ChargeAttack? Charge { get; init; }

        public RagePhase? Rage { get; init; }

        /// <summary>
        /// The kind with its hit points times <paramref name="health"/> and every blow, glob and charge times
        /// <paramref name="damage"/> (a difficulty); both must be positive numbers.
        /// </summary>
        public Tuning Scaled(float health, float damage)
        {
            if (!float.IsFinite(health) || health <= 0f) throw new ArgumentOutOfRangeException(nameof(health), health, "a health factor must be a positive number");
            if (!float.IsFinite(damage) || damage <= 0f) throw new ArgumentOutOfRangeException(nameof(damage), damage, "a damage factor must be a positive number");
            return this with
            {
                HitPoints = HitPoints * health,
                AttackDamage = AttackDamage * damage,
                Spit = Spit is null ? null : Spit with { Damage = Spit.Damage * damage },
                Charge = Charge is null ? null : Charge with { Damage = Charge.Damage * damage },
            };
        }
    }

    public static Tuning Walker { get; } = new() { Kind = ZombieKind.Walker };

    public static Tuning Runner { get; } = new()
    {
        Kind = ZombieKind.Runner,
        HitPoints = 45f,
        WanderSpeed = 1.1f,
        ChaseSpeed = 3.4f,
        SprintSpeed = 6.3f,
        SprintFrom = 5f,
        SightRange = 34f,
        NoticeTime = 0.35f,
        AttackRange = 1.4f,
        AttackDamage = 7f,
        AttackWindup = 0.25f,
        AttackCooldown = 0.85f,
    };

    public static Tuning Brute { get; } = new()
    {
        Kind = ZombieKind.Brute,
        HitPoints = 240f,
        WanderSpeed = 0.6f,
        ChaseSpeed = 1.9f,
        SightRange = 22f,
        NoticeTime = 0.9f,
        AttackRange = 1.9f,
        AttackDamage = 20f,
        AttackWindup = 0.7f,
        AttackCooldown = 2f,
        Shove = 7f,
        // The riot vest and the bulk take most of a body shot; the bare head does not.
        TorsoMultiplier = 0.3f,
        LimbMultiplier = 0.25f,
        Flinch = 0.25f,
    };

    public static Tuning Spitter { get; } = new()
    {
        Kind = ZombieKind.Spitter,
        HitPoints = 70f,
        WanderSpeed = 0.8f,
        ChaseSpeed = 2.2f,
        SightRange = 28f,
        AttackDamage = 8f,
        Spit = new SpitAttack(MinRange: 4f, Range: 18f, Windup: 0.7f, Recover: 0.5f, Cooldown: 3.5f, Speed: 11f, Gravity: 9.8f, Damage: 14f, Radius: 0.2f),
    };

    public static Tuning Boss { get; } = new()
    {
        Kind = ZombieKind.Boss,
        HitPoints = 600f,
        WanderSpeed = 0.7f,
        ChaseSpeed = 2.1f,
        SightRange = 32f,
        NoticeTime = 0.8f,
        AttackRange = 2.3f,
        AttackDamage = 30f,
        AttackWindup = 1f,
        AttackCooldown = 2.4f,
        Shove = 5f,
        Flinch = 0.35f,
        Charge = new ChargeAttack(From: 7f, To: 22f, Brace: 0.9f, Speed: 10f, Distance: 18f, Damage: 25f, Shove: 10f, Recover: 1.4f, Cooldown: 7f),
        Rage = new RagePhase(AtHealth: 0.5f, SpeedFactor: 1.35f, CooldownFactor: 0.7f, WindupFactor: 0.75f, Tint: new Color(1f, 0.12f, 0.05f)),
    };

    public static IReadOnlyList<Tuning> All { get; } = [Walker, Runner, Brute, Spitter, Boss];

    public static Tuning Of(ZombieKind kind) => kind switch
    {
        ZombieKind.Walker => Walker,
        ZombieKind.Runner => Runner,
        ZombieKind.Brute => Brute,
        ZombieKind.Spitter => Spitter,
        ZombieKind.Boss => Boss,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such zombie kind"),
    };
}
