using System.Numerics;

namespace Outbreak.FirstPerson;

/// <summary>A shot that met a living enemy: how it landed, where, on whom and through which zone (null for none).</summary>
public readonly record struct EnemyHit(HitKind Kind, Vector3 Point, EnemyDamage Enemy, HitZone? Zone)
{
    /// <summary>The killing hit went through the head.</summary>
    public bool HeadShotKill => Kind == HitKind.Kill && Zone is { IsHead: true };
}
