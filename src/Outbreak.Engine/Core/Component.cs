using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Outbreak.Engine.Core;

/// <summary>Where a component is in its life. Only <see cref="World"/> advances it.</summary>
public enum ComponentState
{
    /// <summary>Added, but its object has not been active yet.</summary>
    New,

    /// <summary><see cref="Component.OnCreate"/> has run.</summary>
    Created,

    /// <summary><see cref="Component.OnStart"/> has run; it now gets a frame call while enabled.</summary>
    Started,

    /// <summary><see cref="Component.OnDestroy"/> has run (or it was removed before it was ever created).</summary>
    Destroyed,
}

/// <summary>
/// Base of every behaviour on a scene object. Callbacks run on the main thread, in this order of life:
/// <see cref="OnCreate"/> once (when the object is first active), <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// as activity changes, <see cref="OnStart"/> once before the first frame, <see cref="OnUpdate"/> every frame,
/// <see cref="OnLateUpdate"/> after physics, trigger calls, <see cref="OnApplicationQuit"/>, <see cref="OnDestroy"/>.
/// </summary>
/// <remarks>
/// The engine finds a component's operations by name (delayed calls, messages, the frame calls it overrides) and
/// copies its fields with a template, so the trimmer keeps every method and field of every component class.
/// </remarks>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>What the engine reads of a component class by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.AllMethods | DynamicallyAccessedMemberTypes.AllFields;

    private bool enabled = true;
    private SceneObject? owner;
    private World? world;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The world this component lives in, known from the moment it is added to an object.</summary>
    public World World => world ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public string Name => owner?.Name ?? GetType().Name;

    public ComponentState State { get; internal set; } = ComponentState.New;

    /// <summary>True once the component has been destroyed (directly or with its object).</summary>
    public bool IsDestroyed => State == ComponentState.Destroyed || owner is null;

    /// <summary>Whether <see cref="OnEnable"/> was the last of enable/disable to be delivered.</summary>
    internal bool EnableDelivered { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || State is ComponentState.New or ComponentState.Destroyed) return;
            if (!owner.ActiveInHierarchy) return;
            if (value) owner.World.DeliverEnable(this);
            else owner.World.DeliverDisable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && owner is not null && !IsDestroyed && owner.ActiveInHierarchy && State != ComponentState.New;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // ---- lifecycle, overridden by behaviours ----

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnApplicationQuit() { }

    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after a template copy remapped its references; fix up private caches here.</summary>
    protected virtual void OnCopied() { }


    // Trampolines: the world calls these; subclasses override the protected callbacks above.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunApplicationQuit() => OnApplicationQuit();
    internal void RunDestroy() => OnDestroy();
    internal void RunCopied() => OnCopied();

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- deferred work; all of it belongs to this component and dies with it ----

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Invoke(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Scheduler.Invoke(this, methodName, delay, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a routine; its first step runs now, up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    // ---- messages ----

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);

    public void SendMessageUpwards(string methodName, object? argument = null) => SceneObject.SendMessageUpwards(methodName, argument);

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        world = obj.World;
    }

    internal SceneObject? OwnerOrNull => owner;

    internal void ResetForCopy()
    {
        owner = null;
        world = null;
        State = ComponentState.New;
        EnableDelivered = false;
    }
}

/// <summary>Null-and-destroyed checks that read the way game code asks them.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;

    public static bool IsAlive(this SceneObject? o) => o is not null && !o.IsDestroyed;
}
