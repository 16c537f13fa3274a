using System.Diagnostics.CodeAnalysis;

namespace Outbreak.Engine.Core;

/// <summary>
/// A named thing in a scene: tag, layer, active flag, a transform and an ordered list of components.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    /// <summary>
    /// Creates an object under <paramref name="parent"/>, in its world; without one, at the root of the scene being
    /// built, or else of the active scene, of the thread's world.
    /// </summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(parent?.SceneObject.World ?? World.Current, name, parent)
    {
    }

    /// <summary>Creates an object in <paramref name="world"/>: under <paramref name="parent"/>, or at the root of its scene being built or active.</summary>
    public SceneObject(World world, string name = "Object", Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (parent is not null && !ReferenceEquals(parent.SceneObject.World, world))
            throw new ArgumentException("the parent lives in another world", nameof(parent));
        Name = name;
        World = world;
        Transform = new Transform(this);
        InstanceId = world.NextInstanceId();
        Scene = parent?.SceneObject.Scene ?? world.Loaded.ForNewObjects;
        if (parent is null) Scene.AddRoot(this);
        else Transform.SetParent(parent, worldPositionStays: false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => layer;
        // A value such as 32 throws before the assignment, so the old layer stays.
        set => layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }

    public Transform Transform { get; }

    /// <summary>The world the object was made in; it never moves to another.</summary>
    public World World { get; }

    public Scene Scene { get; private set; }

    public int InstanceId { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        // Worked out on each read by climbing to the root, so one switched-off ancestor makes the
        // object inactive whatever its own flag says.
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; it happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Read before the flag flips, because a change is found by comparing activity before and
        // after. Under an inactive parent both are false: the flag is stored, but the world hears
        // nothing.
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Add(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return Add((Component)Activator.CreateInstance(type)!);
    }

    private Component Add(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        component.Attach(this);
        components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Puts the component in place without the destroyed check or the ComponentAdded call that Add
    /// makes, so the world does not learn of it here.
    /// </summary>
    internal void AddCopiedComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    /// <summary>
    /// Takes the first match in list order; T may be a base class or an interface, and disabled
    /// components count too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object anywhere up the chain means no result. Otherwise the search is
        // depth-first: own components, then each child's whole subtree before the next child.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: the children are a read-only list, whose enumerator would be boxed.
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first), so a caller that keeps the list allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // Tests own flags from the starting object down, not those of its parents; a switched-off
        // child ends the walk for its whole subtree.
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        var tr = Transform;
        for (var i = 0; i < tr.ChildCount; i++) tr.GetChild(i).SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, taking inactive objects and disabled
    /// components as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the operation named <paramref name="methodName"/> on every component of this object that has one.</summary>
    public bool SendMessage(string methodName, object? argument = null) => Messages.Send(this, methodName, argument);

    /// <summary>Sends the message to this object, then to each parent in turn.</summary>
    public bool SendMessageUpwards(string methodName, object? argument = null)
    {
        var any = false;
        // The compound assignment does not short-circuit, so parents still get the message after a
        // lower object has handled it.
        for (var t = Transform; t is not null; t = t.Parent)
            any |= Messages.Send(t.SceneObject, methodName, argument);
        return any;
    }

    // ---- finding ----

    /// <summary>The first active object named <paramref name="name"/> in hierarchy order across the loaded scenes.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var o in World.Current.Loaded.AllObjects(includeInactive: false))
            if (o.Name == name) return o;
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in World.Current.Loaded.AllObjects(includeInactive: false))
            if (o.Tag == tag) return o;
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag) =>
        World.Current.Loaded.AllObjects(includeInactive: false).Where(o => o.Tag == tag).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in World.Current.Loaded.AllObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in World.Current.Loaded.AllObjects(includeInactive))
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return [.. list];
    }

    // ---- life ----

    /// <summary>Deep-copies <paramref name="template"/> and its subtree; references into the template point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => TemplateCopier.Copy(template, parent);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        // Finds the copied twin by position: if the template is third in its object's list, index
        // is 2 and the copy's component 2 is returned. This relies on the copier keeping the
        // component order.
        var index = template.SceneObject.components.IndexOf(template);
        return (T)Instantiate(template.SceneObject, parent).components[index];
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.QueueDestroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.World.QueueDestroy(component);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.DestroyNow(obj);
    }

    /// <summary>Keeps the object (it must be a root, or its root is kept) across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        obj.World.Loaded.MakePersistent(root);
    }

    public override string ToString() => Name;

    // ---- internals ----

    internal void MoveToScene(Scene scene)
    {
        // Stops without visiting the children when the scene already matches, so it counts on a
        // subtree sharing one scene. Only the Scene references change here, not a scene's list of
        // roots.
        if (ReferenceEquals(Scene, scene)) return;
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) World.ActivateSubtree(this);
        else World.DeactivateSubtree(this);
    }

    /// <summary>
    /// The live list, not a copy: adding or removing a component during a foreach over it makes the
    /// enumerator throw.
    /// </summary>
    internal List<Component> ComponentList => components;

    /// <summary>
    /// Sets the flag alone: unlike SetActive, it neither checks for destruction nor reports a
    /// change of activity to the world.
    /// </summary>
    internal bool ActiveSelfRaw
    {
        get => activeSelf;
        set => activeSelf = value;
    }
}
