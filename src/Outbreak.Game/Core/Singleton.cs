using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;


namespace Outbreak.Game.Core;

/// <summary>
/// Base of the game's single-instance components: one shared instance per type, found in the loaded scenes
/// or created on demand.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private const string LogTag = " [Quorl.Singleton]";
    // One per T and per world: a new world starts with nothing held and not quitting.
    private sealed class Shared
    {
        public bool ApplicationIsQuitting;
        public T? Instance;
    }

    protected Singleton()
    {
    }

    public static T? Instance
    {
        get
        {
            var s = World.Service<Shared>();
            if (s.ApplicationIsQuitting)
            {
                Log.Info(typeof(T).FullName + LogTag + " is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.");
                return null;
            }
            if (!s.Instance.IsAlive()) s.Instance = SceneObject.FindObjectOfType<T>();
            if (!s.Instance.IsAlive())
            {
                var obj = new SceneObject(typeof(T).Name);
                s.Instance = obj.AddComponent<T>();
            }
            return s.Instance;
        }
    }

    public static bool HasInstance => World.Service<Shared>().Instance.IsAlive();

    /// <summary>No live instance is held; the negation of <see cref="HasInstance"/>.</summary>
    public static new bool IsDestroyed => !HasInstance;

    /// <summary>Creation hook: the first instance is kept across scene loads, later copies remove their object.</summary>
    protected override void OnCreate()
    {
        var s = World.Services.GetOrAdd<Shared>();
        if (s.Instance.IsAlive() && !ReferenceEquals(s.Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s.Instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnApplicationQuit()
    {
        World.Services.GetOrAdd<Shared>().ApplicationIsQuitting = true;
        Log.Info(typeof(T).FullName + LogTag + " instance destroyed with the OnApplicationQuit event");
    }
}
