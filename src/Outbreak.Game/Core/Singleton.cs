
namespace Outbreak.Game.Core;

/// <summary>
/// Base of the game's single-instance components: one shared instance per type, found in the loaded scenes
/// or created on demand.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private const string LogTag = " [Quorl.Singleton]";
    private static bool applicationIsQuitting;
    private static T? instance;

    static Singleton() => World.RegisterStaticReset(static () =>
    {
        applicationIsQuitting = false;
        instance = null;
    });

    protected Singleton()
    {
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Info(typeof(T).FullName + LogTag + " is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.");
                return null;
            }
            if (!instance.IsAlive()) instance = SceneObject.FindObjectOfType<T>();
            if (!instance.IsAlive())
            {
                var obj = new SceneObject(typeof(T).Name);
                instance = obj.AddComponent<T>();
            }
            return instance;
        }
    }

    public static bool HasInstance => instance.IsAlive();

    /// <summary>No live instance is held; the negation of <see cref="HasInstance"/>.</summary>
    public static new bool IsDestroyed => !HasInstance;

    /// <summary>Creation hook: the first instance is kept across scene loads, later copies remove their object.</summary>
    protected override void OnCreate()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnApplicationQuit()
    {
        applicationIsQuitting = true;
        Log.Info(typeof(T).FullName + LogTag + " instance destroyed with the OnApplicationQuit event");
    }
}
