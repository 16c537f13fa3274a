using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.FirstPerson;

/// <summary>
/// A body part of an enemy, on the object with that part's collider: a hit here reaches the enemy's
/// <see cref="EnemyDamage"/> (on this object or above) scaled by <see cref="DamageMultiplier"/>. A kill
/// through a head zone is a head shot: <see cref="HeadShotKill"/> and <see cref="AnyHeadShotKill"/> are told.
/// </summary>
public sealed class HitZone : Component
{
    private EnemyDamage? owner;

    public float DamageMultiplier = 1f;

    public bool IsHead;

    /// <summary>The enemy this part belongs to.</summary>
    public EnemyDamage? Owner
    {
        get
        {
            if (owner is null || owner.IsDestroyed) owner = GetComponentInParent<EnemyDamage>();
            return owner;
        }
        set => owner = value;
    }

    /// <summary>A kill through this (head) zone.</summary>
    public event Action<HitZone, EnemyDamage>? HeadShotKill;

    /// <summary>A head-shot kill anywhere in the running world; the game shows its banner from here.</summary>
    public static event Action<HitZone, EnemyDamage>? AnyHeadShotKill
    {
        add => World.Service<Listeners>().AnyHeadShotKill += value;
        remove => World.Service<Listeners>().AnyHeadShotKill -= value;
    }

    private sealed class Listeners
    {
        public Action<HitZone, EnemyDamage>? AnyHeadShotKill;
    }

    /// <summary>Passes a hit of <paramref name="damage"/> at <paramref name="point"/> on to the enemy; true when it killed.</summary>
    public bool TakeHit(float damage, Vector3 point, object? source)
    {
        var enemy = Owner;
        if (enemy is null || !float.IsFinite(damage) || damage <= 0f) return false;
        var m = float.IsFinite(DamageMultiplier) ? Math.Max(0f, DamageMultiplier) : 1f;
        return enemy.ApplyDamage(damage * m, this, source, point);
    }

    /// <summary>
    /// A hit on an enemy's collider: through its zone, or straight to the enemy above it when the part has none.
    /// False when no living enemy took it (the dead, a collider of no enemy, no damage).
    /// </summary>
    internal static bool Deliver(Collider collider, float damage, Vector3 point, object? source, out EnemyHit landed)
    {
        landed = default;
        var zone = collider.GetComponent<HitZone>();
        var enemy = zone is not null ? zone.Owner : collider.GetComponentInParent<EnemyDamage>();
        if (enemy is null || enemy.IsDead || !float.IsFinite(damage) || damage <= 0f) return false;
        var killed = zone is not null ? zone.TakeHit(damage, point, source) : enemy.ApplyDamage(damage, null, source, point);
        var kind = killed ? HitKind.Kill : zone is { IsHead: true } ? HitKind.Head : HitKind.Body;
        landed = new EnemyHit(kind, point, enemy, zone);
        return true;
    }

    internal void RegisterHeadShotKill(EnemyDamage enemy)
    {
        try
        {
            HeadShotKill?.Invoke(this, enemy);
            World.Services.GetOrAdd<Listeners>().AnyHeadShotKill?.Invoke(this, enemy);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: head-shot handler failed: {ex}");
        }
    }
}
