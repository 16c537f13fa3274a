using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.SceneManagement;

/// <summary>Background load of a scene: progress climbs to 0.9 and waits there until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, float seconds)
    {
        BuildIndex = buildIndex;
        Seconds = seconds;
    }

    public int BuildIndex { get; }

    internal float Seconds { get; }

    internal float Elapsed { get; set; }

    internal bool SwitchRequested { get; set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0..0.9 while loading, 0.9 when ready and held, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"scene load completion handler failed: {ex}");
        }
    }
}

/// <summary>
/// Decides on which frame a background load is taken up. A recording notes the frames; its playback holds each
/// load until the frame it was taken up on then, ready or not, so work that ends on its own time cannot shift play.
/// </summary>
public interface ILoadPacer
{
    /// <summary>Whether the load of <paramref name="buildIndex"/> switches now; <paramref name="ready"/> is what the load itself says.</summary>
    bool TakeUp(int buildIndex, bool ready);
}

/// <summary>Scenes by build index. Loading one destroys every object of the current scene except those kept across loads.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<int, (string Name, Action Build)> registry = [];
    private readonly List<SceneLoadOperation> loading = [];
    private int? pendingSwitch;

    internal SceneManager(World world) => this.world = world;

    public Scene Active => world.Loaded.Active;

    /// <summary>Holds the roots that survive scene loads.</summary>
    public Scene Persistent => world.Loaded.Persistent;

    /// <summary>How long a background load takes before it reports ready.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.6f;

    /// <summary>Asked each frame about every background load; null takes a load up as soon as it is ready.</summary>
    public ILoadPacer? Pacer { get; set; }

    public IReadOnlyCollection<int> BuildIndices => registry.Keys;

    public int SceneCount => registry.Count;

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        registry[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => registry.TryGetValue(buildIndex, out var d) ? d.Name : null;

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            Log.Error($"no scene has build index {buildIndex}");
            return;
        }
        pendingSwitch = buildIndex;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            Log.Error($"no scene has build index {buildIndex}");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex, BackgroundLoadSeconds);
        loading.Add(op);
        return op;
    }

    /// <summary>Every object of the loaded scenes in hierarchy order: the active scene, then the kept objects.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive) => world.Loaded.AllObjects(includeInactive);

    public IEnumerable<SceneObject> Roots => world.Loaded.Roots;

    /// <summary>Advances background loads (unscaled time, so a paused game still loads).</summary>
    internal void TickLoads(float unscaledDelta)
    {
        foreach (var op in loading)
        {
            if (op.SwitchRequested) continue;
            op.Elapsed += unscaledDelta;
            op.Progress = op.Seconds <= 0f ? 0.9f : Math.Min(0.9f, 0.9f * op.Elapsed / op.Seconds);
            var ready = op.Progress >= 0.9f && op.AllowSceneActivation;
            if (Pacer?.TakeUp(op.BuildIndex, ready) ?? ready)
            {
                op.SwitchRequested = true;
                pendingSwitch = op.BuildIndex;
            }
        }
    }

    /// <summary>Applies a requested switch; runs after the frame's destroys.</summary>
    internal void ApplyPending()
    {
        if (pendingSwitch is not int index) return;
        pendingSwitch = null;
        // A load that was not the one activated is dropped with the scene that asked for it; loads the
        // new scene starts while it is built or created are its own and stay.
        var before = loading.ToArray();
        loading.Clear();
        SwitchNow(index);
        foreach (var op in before)
            if (op.SwitchRequested) op.Complete();
    }

    /// <summary>Loads the scene at once (start-up, tests).</summary>
    public void SwitchNow(int buildIndex)
    {
        if (!registry.TryGetValue(buildIndex, out var def)) throw new ArgumentException($"no scene has build index {buildIndex}", nameof(buildIndex));
        Log.Info($"loading scene {buildIndex} ({def.Name})");
        var old = Active;
        foreach (var root in old.RootObjects.ToArray()) world.DestroyNow(root);
        old.IsLoaded = false;

        var scene = new Scene(buildIndex, def.Name);
        var loaded = world.Loaded;
        loaded.Active = scene;
        loaded.Building = scene;
        world.SuspendLifecycle();
        try
        {
            def.Build();
        }
        catch (Exception ex)
        {
            Log.Error($"building scene {buildIndex} ({def.Name}) failed: {ex}");
        }
        finally
        {
            loaded.Building = null;
            world.ResumeLifecycle();
        }
        // Kept roots too: the builder may have marked new objects to survive, which moved them there.
        foreach (var root in scene.RootObjects.Concat(Persistent.RootObjects).ToArray())
            if (root.ActiveSelf) world.ActivateSubtree(root);
        foreach (var root in scene.RootObjects) world.ReserveForWaiting(root);
        Log.Info($"scene {buildIndex} ({def.Name}) loaded");
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"scene-loaded handler failed: {ex}");
        }
    }
}

/// <summary>Scene loading for game code.</summary>
public static class Scenes
{
    public static void Load(int buildIndex) => World.Current.Scenes.LoadScene(buildIndex);

    public static SceneLoadOperation? LoadAsync(int buildIndex) => World.Current.Scenes.LoadSceneAsync(buildIndex);

    public static Scene Active => World.Current.Scenes.Active;
}
