namespace Outbreak.Engine.Core;

/// <summary>
/// The scenes a world holds now: the active one and the holder of objects kept across loads, and which
/// of them a new root object joins. Which scene is loaded when is the scene manager's business.
/// </summary>
internal sealed class LoadedScenes
{
    internal LoadedScenes()
    {
        Active = new Scene(-1, "Untitled");
        Persistent = new Scene(-1, "DontDestroyOnLoad");
    }

    public Scene Active { get; internal set; }

    /// <summary>Holds the roots that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene whose builder runs now, if any: its objects join it rather than the active one.</summary>
    internal Scene? Building { get; set; }

    internal Scene ForNewObjects => Building ?? Active;

    /// <summary>Every object of the loaded scenes in hierarchy order: the active scene, then the kept objects.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var o in Active.AllObjects(includeInactive)) yield return o;
        foreach (var o in Persistent.AllObjects(includeInactive)) yield return o;
    }

    public IEnumerable<SceneObject> Roots
    {
        get
        {
            foreach (var r in Active.RootObjects.ToArray()) yield return r;
            foreach (var r in Persistent.RootObjects.ToArray()) yield return r;
        }
    }

    internal void MakePersistent(SceneObject root)
    {
        if (ReferenceEquals(root.Scene, Persistent)) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }
}
