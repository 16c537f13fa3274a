using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Core;

/// <summary>The frame phases that engine systems hook into, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>After every component's frame call: collisions and trigger enter/leave.</summary>
    Physics,

    /// <summary>After the late frame calls: camera follow and animation.</summary>
    Animation,

    /// <summary>UI layout and pointer events.</summary>
    Ui,

    /// <summary>Audio sources handed to the output device.</summary>
    Audio,
}

/// <summary>A piece of the engine that runs once per frame in one phase (physics, UI, audio...).</summary>
public interface IWorldSystem
{
    FramePhase Phase { get; }

    void Run(World world);
}

/// <summary>
/// One running game: its scenes and objects, the components' lifecycle, clock, delayed calls and routines,
/// systems and services. Everything runs on the thread that steps it. The folders above hang their parts
/// on its services (input, the scene manager, prefs, the platform) and the runtime sequences its frame.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Overrides = new();

    // Per thread: each thread runs its own world (tests run side by side), and a worker thread that reached for
    // the main thread's world by the static front doors fails at once rather than racing it. The front doors are
    // read many times a frame: a thread-static read costs about a nanosecond more than a static one, an async-local
    // one (which would also follow work onto the pool) several.
    [ThreadStatic] private static World? current;

    private readonly List<Component> created = [];
    private readonly List<Component> updaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<IWorldSystem> systems = [];
    private readonly Stack<List<SceneObject>> spareObjectLists = new();
    private readonly Stack<List<Component>> spareComponentLists = new();
    private int nextInstanceId;
    private int suspended;
    private bool shutDown;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        // A thread runs one world at a time: one left running here ends now.
        current?.Dispose();
        current = this;
        options.AddTo(Services);
        Random = options.Seed is int seed ? new System.Random(seed) : new System.Random();
        Headless = options.Headless;
        Scheduler = new Scheduler(Clock);
    }

    /// <summary>
    /// The world this thread runs: the one the static front doors (<c>Time</c>, <c>Input</c>, <c>Prefs</c>,
    /// <c>Scenes</c>, <c>App</c>, <c>Rng</c>, the game's single instances) talk to. Code that holds a component, an
    /// object or a world uses that one's world instead.
    /// </summary>
    public static World Current => current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => current is not null;

    /// <summary>
    /// Makes this the world of the calling thread until the returned scope ends, then the one before it again:
    /// for a world made on one thread and run or torn down on another (a fixture shared by tests).
    /// </summary>
    public WorldScope Enter()
    {
        var outer = current;
        current = this;
        return new WorldScope(this, outer);
    }

    /// <summary>The calling thread no longer runs this world (it stays alive for whoever enters it next).</summary>
    public void Leave()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    internal static void Restore(World world, World? outer)
    {
        if (ReferenceEquals(current, world)) current = outer is { IsDisposed: false } ? outer : null;
    }

    /// <summary>The world has been disposed: its objects are gone and its services closed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The running world's <typeparamref name="T"/>, made on first use: the home of state that static names
    /// (single instances, hooks, simulated services) forward to, so each world starts with its own.
    /// </summary>
    public static T Service<T>() where T : class, new() => Current.Services.GetOrAdd<T>();

    public Clock Clock { get; } = new();

    public Scheduler Scheduler { get; }

    public System.Random Random { get; set; }

    public bool Headless { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Where the world's shared state lives: one service per type, for as long as the world runs.</summary>
    public ServiceRegistry Services { get; } = new();

    public IReadOnlyList<IWorldSystem> Systems => systems;

    internal LoadedScenes Loaded { get; } = new();

    /// <summary>The first system of type <typeparamref name="T"/>; systems are services under their own type.</summary>
    public T? GetSystem<T>() where T : class, IWorldSystem => Services.Find<T>();

    public void AddSystem(IWorldSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        systems.Add(system);
        Services.TryAdd(system);
    }

    public void RequestQuit() => QuitRequested = true;

    internal int NextInstanceId() => ++nextInstanceId;

    // ---- the frame's steps, in the order the runtime calls them ----

    /// <summary>Starts the components whose first frame this is.</summary>
    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Components enabled by these starts wait for the next frame's.
        var batch = RentComponents();
        batch.AddRange(pendingStart);
        pendingStart.Clear();
        try
        {
            foreach (var c in batch)
            {
                if (c.State != ComponentState.Created || !c.IsActiveAndEnabled) continue;
                c.State = ComponentState.Started;
                Call(c, static x => x.RunStart(), "OnStart");
            }
        }
        finally
        {
            Return(batch);
        }
    }

    /// <summary>Every started, enabled component's frame call (or its late one), in creation order.</summary>
    internal void RunFrameCalls(bool late)
    {
        var list = late ? lateUpdaters : updaters;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.State != ComponentState.Started || !c.Enabled || !c.EnableDelivered) continue;
            try
            {
                if (late) c.RunLateUpdate();
                else c.RunUpdate();
            }
            catch (Exception ex)
            {
                LogFailure(c, late ? "OnLateUpdate" : "OnUpdate", ex);
            }
        }
    }

    internal void RunSystems(FramePhase phase)
    {
        foreach (var s in systems)
        {
            if (s.Phase != phase) continue;
            try
            {
                s.Run(this);
            }
            catch (Exception ex)
            {
                Log.Error($"{s.GetType().Name} failed: {ex}");
            }
        }
    }

    // ---- lifecycle ----

    internal void SuspendLifecycle() => suspended++;

    internal void ResumeLifecycle() => suspended--;

    internal void ComponentAdded(Component c)
    {
        // Looked up now even for a component that waits switched off (a kill's floating label), so its first
        // switch-on in play does no reflection.
        CallsOf(c);
        if (suspended == 0 && c.SceneObject.ActiveInHierarchy) Create(c);
    }

    // The type comes straight from GetType() on a component, so the trimmer keeps the methods looked up by name.
    private static (bool Update, bool Late) CallsOf(Component c)
    {
        var type = c.GetType();
        if (Overrides.TryGetValue(type, out var overrides)) return overrides;
        return Overrides.GetOrAdd(type, (Overrides_(type, "OnUpdate"), Overrides_(type, "OnLateUpdate")));
    }

    private void Create(Component c)
    {
        if (c.State != ComponentState.New) return;
        c.State = ComponentState.Created;
        created.Add(c);
        var (update, late) = CallsOf(c);
        if (update) updaters.Add(c);
        if (late) lateUpdaters.Add(c);
        Call(c, static x => x.RunCreate(), "OnCreate");
        if (!c.IsDestroyed && c.Enabled && !c.EnableDelivered && c.SceneObject.ActiveInHierarchy) DeliverEnable(c);
    }

    private static bool Overrides_([DynamicallyAccessedMembers(Component.Reflected)] Type t, string name)
    {
        // Parameterless only: an overload with the same name must not make the lookup ambiguous.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    internal void DeliverEnable(Component c)
    {
        if (c.EnableDelivered || c.IsDestroyed) return;
        c.EnableDelivered = true;
        if (c.State == ComponentState.Created) pendingStart.Add(c);
        Call(c, static x => x.RunEnable(), "OnEnable");
    }

    internal void DeliverDisable(Component c)
    {
        if (!c.EnableDelivered) return;
        c.EnableDelivered = false;
        Call(c, static x => x.RunDisable(), "OnDisable");
    }

    // While a scene is built or a template copied only the creation of new components waits;
    // components that already live (kept objects) hear about activity changes at once.
    // The objects, and each object's components, are copied before their callbacks run, since callbacks may
    // change the tree; the copies are scratch lists lent out per call, as a callback may toggle other objects.
    internal void ActivateSubtree(SceneObject root)
    {
        var objects = RentObjects();
        var comps = RentComponents();
        try
        {
            CollectWalk(root, includeInactive: false, objects);
            foreach (var o in objects)
            {
                CopyComponents(o, comps);
                foreach (var c in comps)
                {
                    if (!o.ActiveInHierarchy) break;
                    if (c.State == ComponentState.New)
                    {
                        if (suspended == 0) Create(c);
                    }
                    else if (c.State != ComponentState.Destroyed && c.Enabled && !c.EnableDelivered) DeliverEnable(c);
                }
            }
        }
        finally
        {
            Return(objects);
            Return(comps);
        }
    }

    internal void DeactivateSubtree(SceneObject root)
    {
        var objects = RentObjects();
        var comps = RentComponents();
        try
        {
            // The root itself, though its own flag is already off.
            objects.Add(root);
            var children = root.Transform.Children;
            for (var i = 0; i < children.Count; i++) CollectWalk(children[i].SceneObject, includeInactive: false, objects);
            foreach (var o in objects)
            {
                CopyComponents(o, comps);
                foreach (var c in comps)
                {
                    if (c.EnableDelivered) DeliverDisable(c);
                    Scheduler.StopAll(c);
                }
            }
        }
        finally
        {
            Return(objects);
            Return(comps);
        }
    }

    /// <summary>
    /// Makes room in the lifecycle lists for the components of objects built switched off (a kill's floating
    /// label, pooled effects), so switching them on in play grows no list.
    /// </summary>
    public void ReserveForWaiting(SceneObject root)
    {
        var objects = RentObjects();
        try
        {
            CollectWalk(root, includeInactive: true, objects);
            var waiting = 0;
            foreach (var o in objects)
                foreach (var c in o.ComponentList)
                    if (c.State == ComponentState.New) waiting++;
            if (waiting == 0) return;
            created.EnsureCapacity(created.Count + waiting);
            updaters.EnsureCapacity(updaters.Count + waiting);
            lateUpdaters.EnsureCapacity(lateUpdaters.Count + waiting);
            pendingStart.EnsureCapacity(waiting);
        }
        finally
        {
            Return(objects);
        }
    }

    private List<SceneObject> RentObjects() => spareObjectLists.TryPop(out var list) ? list : [];

    private List<Component> RentComponents() => spareComponentLists.TryPop(out var list) ? list : [];

    private void Return(List<SceneObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    /// <summary>The objects <see cref="Scene.Walk"/> yields, in its order.</summary>
    private static void CollectWalk(SceneObject o, bool includeInactive, List<SceneObject> into)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) return;
        into.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectWalk(t.GetChild(i).SceneObject, includeInactive, into);
    }

    private static void CopyComponents(SceneObject o, List<Component> into)
    {
        into.Clear();
        into.AddRange(o.ComponentList);
    }

    internal void DeliverTrigger(Component c, Collider other, bool enter)
    {
        if (!c.IsActiveAndEnabled) return;
        try
        {
            if (enter) c.RunTriggerEnter(other);
            else c.RunTriggerExit(other);
        }
        catch (Exception ex)
        {
            LogFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            Scheduler.DestroyLater(obj, delay);
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    internal void ProcessDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var objs = RentObjects();
            var comps = RentComponents();
            try
            {
                objs.AddRange(destroyQueue);
                destroyQueue.Clear();
                foreach (var o in objs) DestroyNow(o);
                comps.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            finally
            {
                Return(objs);
                Return(comps);
            }
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = RentObjects();
        var comps = RentComponents();
        try
        {
            CollectWalk(obj, includeInactive: true, all);
            foreach (var o in all) o.IsDestroyPending = true;
            foreach (var o in all)
            {
                CopyComponents(o, comps);
                foreach (var c in comps)
                    if (c.EnableDelivered) DeliverDisable(c);
            }
            foreach (var o in all)
            {
                CopyComponents(o, comps);
                foreach (var c in comps) Finish(c);
                o.IsDestroyed = true;
            }
        }
        finally
        {
            Return(all);
            Return(comps);
        }
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            parent.DetachChildForDestroy(obj.Transform);
            obj.Transform.ClearParentForDestroy();
        }
        else
        {
            obj.Scene.RemoveRoot(obj);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableDelivered) DeliverDisable(c);
        Finish(c);
        c.OwnerOrNull?.RemoveComponentEntry(c);
    }

    private void Finish(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        var wasCreated = c.State != ComponentState.New;
        c.State = ComponentState.Destroyed;
        Scheduler.StopEverythingOf(c);
        if (wasCreated) Call(c, static x => x.RunDestroy(), "OnDestroy");
    }

    private static readonly Predicate<Component> IsGone = static c => c.State == ComponentState.Destroyed;

    // RemoveAll writes nothing when nothing matches, so a quiet frame costs one scan of each list.
    internal void Compact()
    {
        updaters.RemoveAll(IsGone);
        lateUpdaters.RemoveAll(IsGone);
        created.RemoveAll(IsGone);
    }

    /// <summary>Quits the normal way: every live component hears the quit, then everything is destroyed.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        QuitRequested = true;
        foreach (var c in created.ToArray())
            if (!c.IsDestroyed) Call(c, static x => x.RunApplicationQuit(), "OnApplicationQuit");
        foreach (var root in Loaded.Roots.ToArray()) DestroyNow(root);
        Scheduler.Clear();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // The quit and destroy callbacks run in this world whichever thread ends it.
        var outer = current;
        current = this;
        try
        {
            Shutdown();
            // After the quit and destroy callbacks, which may still reach services (prefs among them, closed last
            // when handed in); before another world can start.
            Services.Dispose();
        }
        finally
        {
            IsDisposed = true;
            current = ReferenceEquals(outer, this) || outer is { IsDisposed: true } ? null : outer;
        }
    }

    private static void Call(Component c, Action<Component> callback, string what)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            LogFailure(c, what, ex);
        }
    }

    private static void LogFailure(Component c, string what, Exception ex) =>
        Log.Error($"{c.OwnerOrNull?.Name ?? "?"}: {c.GetType().Name}.{what} failed: {ex}");
}
