namespace Outbreak.Engine.Core;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>Build index, or -1 for the holder of objects that survive scene loads.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Makes room for <paramref name="more"/> roots beyond today's (a pool's objects out at the top level all at once).</summary>
    public void ReserveRoots(int more) => roots.EnsureCapacity(roots.Count + Math.Max(0, more));

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>Every object in hierarchy order (depth first, in sibling order).</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var r in roots.ToArray())
            foreach (var o in Walk(r, includeInactive))
                yield return o;
    }

    internal static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) yield break;
        yield return o;
        for (var i = 0; i < o.Transform.ChildCount; i++)
            foreach (var c in Walk(o.Transform.GetChild(i).SceneObject, includeInactive))
                yield return c;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
