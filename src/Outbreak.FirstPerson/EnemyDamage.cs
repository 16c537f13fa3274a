using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.FirstPerson;

/// <summary>
/// An enemy's hit points. Hits take them down; the hit that takes them from above 0 to 0 or below kills,
/// exactly once: <see cref="Died"/>, then the game-wide <see cref="AnyDied"/> (kill rewards), then the
/// head-shot notice of the zone, then the framework's own death handling (the zombie falls).
/// </summary>
public sealed class EnemyDamage : Component
{
    private float hitPoints;
    private bool created;
    private string? killedFor;
    private string killedLine = "";
    private string headShotLine = "";

    private float maxHitPoints = 100f;

    /// <summary>Hit points when full. Raising it on an unhurt enemy fills it up to the new maximum.</summary>
    public float MaxHitPoints
    {
        get => maxHitPoints;
        set
        {
            var v = float.IsFinite(value) && value >= 1f ? value : 1f;
            var full = !created || hitPoints >= maxHitPoints;
            maxHitPoints = v;
            if (created && !IsDead) hitPoints = full ? v : Math.Min(hitPoints, v);
        }
    }

    /// <summary>Bosses pay more and are told apart in <see cref="DeathInfo"/>.</summary>
    public bool IsBoss;

    public float HitPoints => created ? hitPoints : MaxHitPoints;

    public bool IsDead { get; private set; }

    /// <summary>Every hit that landed while alive: the enemy, the damage taken, the zone (or null).</summary>
    public event Action<EnemyDamage, float, HitZone?>? Damaged;

    /// <summary>This enemy died (once).</summary>
    public event Action<EnemyDamage, DeathInfo>? Died;

    /// <summary>Any enemy of the running world died; for game-wide rules (the kill reward).</summary>
    public static event Action<EnemyDamage, DeathInfo>? AnyDied
    {
        add => World.Service<Listeners>().AnyDied += value;
        remove => World.Service<Listeners>().AnyDied -= value;
    }

    private sealed class Listeners
    {
        public Action<EnemyDamage, DeathInfo>? AnyDied;
    }

    /// <inheritdoc cref="ApplyDamage(float, HitZone?, object?, Vector3)"/>
    public bool ApplyDamage(float amount, HitZone? zone, object? source) =>
        ApplyDamage(amount, zone, source, zone is not null && zone.IsAlive() ? zone.Transform.Position : Transform.Position);

    /// <summary>Takes <paramref name="amount"/> hit points; true when this hit killed. Hits on the dead, and amounts that are not positive numbers, do nothing.</summary>
    public bool ApplyDamage(float amount, HitZone? zone, object? source, Vector3 point)
    {
        if (IsDead || IsDestroyed || !float.IsFinite(amount) || amount <= 0f) return false;
        EnsureCreated();
        hitPoints -= amount;
        try
        {
            Damaged?.Invoke(this, amount, zone);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: damage handler failed: {ex}");
        }
        if (hitPoints > 0f || IsDead) return false;
        hitPoints = 0f;
        IsDead = true;
        var info = new DeathInfo { HeadShot = zone is not null && zone.IsHead, IsBoss = IsBoss, Point = point, Source = source, Zone = zone };
        Log.Info(KilledLine(info.HeadShot));
        Tell(Died, info);
        Tell(World.Services.GetOrAdd<Listeners>().AnyDied, info);
        if (info.HeadShot) zone!.RegisterHeadShotKill(this);
        GetComponent<ZombieAI>()?.OnKilled(info);
        return true;
    }

    // "NAME killed", made once per name (a pooled enemy dies again and again).
    private string KilledLine(bool headShot)
    {
        if (!ReferenceEquals(killedFor, Name))
        {
            killedFor = Name;
            killedLine = $"{Name} killed";
            headShotLine = $"{Name} killed (head shot)";
        }
        return headShot ? headShotLine : killedLine;
    }

    /// <summary>Back to full hit points and alive (a pooled enemy coming back).</summary>
    public void Revive()
    {
        created = true;
        hitPoints = maxHitPoints;
        IsDead = false;
    }

    protected override void OnCreate()
    {
        EnsureCreated();
        // The death lines come with the enemy rather than at its first death.
        KilledLine(false);
    }

    private void EnsureCreated()
    {
        if (created) return;
        created = true;
        hitPoints = maxHitPoints;
    }

    private void Tell(Action<EnemyDamage, DeathInfo>? handler, DeathInfo info)
    {
        if (handler is null) return;
        // Each handler on its own, so one failing reward rule does not stop the rest.
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                d(this, info);
            }
            catch (Exception ex)
            {
                Log.Error($"{Name}: death handler failed: {ex}");
            }
        }
    }
}
