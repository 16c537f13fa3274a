using System.Numerics;
using Outbreak.Engine.Core;

namespace Outbreak.FirstPerson;

/// <summary>
/// The scene's one pool of reusable objects (hit effects, decals, arrows, zombies), kept hidden under its
/// own transform. Kinds are registered by key with a factory; <see cref="Get"/> hands out a hidden one
/// (making a new one when none is left) and <see cref="Return"/> takes it back. Reuse allocates nothing.
/// </summary>
public sealed class ObjectPool : Component
{
    private static ObjectPool? instance
    {
        get => World.Service<Shared>().Instance;
        set => World.Service<Shared>().Instance = value;
    }

    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    private int made;

    private sealed class Shared
    {
        public ObjectPool? Instance;
    }

    /// <summary>The pool of the active scene, made on first use.</summary>
    public static ObjectPool Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            instance = SceneObject.FindObjectOfType<ObjectPool>(includeInactive: true);
            if (instance.IsAlive()) return instance!;
            instance = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
            return instance;
        }
    }

    public static bool HasInstance => instance.IsAlive();

    /// <summary>Registers a kind of object. A second registration of the same key keeps the first factory.</summary>
    public void Register(string key, Func<SceneObject> factory, int prewarm = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(factory);
        if (!kinds.ContainsKey(key)) kinds[key] = new Kind(factory);
        Prewarm(key, prewarm);
    }

    /// <summary>Registers copies of <paramref name="template"/> (which is hidden and kept under the pool).</summary>
    public void Register(string key, SceneObject template, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (kinds.ContainsKey(key))
        {
            Prewarm(key, prewarm);
            return;
        }
        template.SetActive(false);
        template.Transform.SetParent(Transform, worldPositionStays: false);
        Register(key, () =>
        {
            var copy = SceneObject.Instantiate(template);
            copy.SetActive(true);
            return copy;
        }, prewarm);
    }

    public bool IsRegistered(string key) => kinds.ContainsKey(key);

    /// <summary>Makes hidden objects of the kind until <paramref name="count"/> wait in the pool.</summary>
    public void Prewarm(string key, int count)
    {
        var kind = Require(key);
        if (kind.Free.Count >= count) return;
        while (kind.Free.Count < count) kind.Free.Push(Make(key, kind, hidden: true));
        // Their components start at their first show; the world's lists have room for them by then, and the
        // scene's roots for every object of the pool out at the top level at once (a burst of marks and puffs).
        World.ReserveForWaiting(SceneObject);
        SceneObject.Scene.ReserveRoots(made);
    }

    /// <summary>How many objects of the kind wait in the pool.</summary>
    public int FreeCount(string key) => kinds.TryGetValue(key, out var k) ? k.Free.Count : 0;

    /// <summary>A shown object of the kind at the given place, under <paramref name="parent"/> (the scene root when null).</summary>
    public SceneObject Get(string key, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var kind = Require(key);
        SceneObject? obj = null;
        while (kind.Free.Count > 0)
        {
            var candidate = kind.Free.Pop();
            if (!candidate.IsDestroyed)
            {
                obj = candidate;
                break;
            }
        }
        obj ??= Make(key, kind, hidden: true);
        var tag = obj.GetComponent<PooledObject>()!;
        tag.InPool = false;
        var t = obj.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.Position = position;
        t.Rotation = rotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Takes an object back (hidden, under the pool). Objects that did not come from a pool are destroyed.</summary>
    public void Return(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var tag = obj.GetComponent<PooledObject>();
        if (tag is null || !kinds.TryGetValue(tag.Key, out var kind) || !ReferenceEquals(tag.Pool, this))
        {
            SceneObject.Destroy(obj);
            return;
        }
        if (tag.InPool) return;
        tag.InPool = true;
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        kind.Free.Push(obj);
    }

    /// <summary>Returns the object to the pool it came from, or destroys it when it came from none.</summary>
    public static void Release(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var tag = obj.GetComponent<PooledObject>();
        if (tag?.Pool is { } pool && pool.IsAlive()) pool.Return(obj);
        else SceneObject.Destroy(obj);
    }

    private SceneObject Make(string key, Kind kind, bool hidden)
    {
        var obj = kind.Factory();
        made++;
        var tag = obj.GetComponent<PooledObject>() ?? obj.AddComponent<PooledObject>();
        tag.Key = key;
        tag.Pool = this;
        tag.InPool = hidden;
        if (hidden)
        {
            obj.SetActive(false);
            obj.Transform.SetParent(Transform, worldPositionStays: false);
        }
        return obj;
    }

    private Kind Require(string key) =>
        kinds.TryGetValue(key, out var k) ? k : throw new ArgumentException($"the pool has no kind '{key}'", nameof(key));

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private sealed class Kind(Func<SceneObject> factory)
    {
        public Func<SceneObject> Factory { get; } = factory;

        public Stack<SceneObject> Free { get; } = new();
    }
}
