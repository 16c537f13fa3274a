using System.Numerics;
using Outbreak.Engine.Core;

namespace Outbreak.FirstPerson;

/// <summary>Marks an object as belonging to a pool and under which key.</summary>
public sealed class PooledObject : Component
{
    public string Key { get; internal set; } = "";

    public ObjectPool? Pool { get; internal set; }

    /// <summary>Waiting, hidden, in the pool.</summary>
    public bool InPool { get; internal set; }

    public void ReturnToPool() => ObjectPool.Release(SceneObject);
}
