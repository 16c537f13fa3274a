using System.Reflection;
using System.Runtime.CompilerServices;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a click, a new value). Each listener runs guarded: one that throws
/// is logged and the rest still run. Listeners added or removed while it runs count from the next call.
/// A template copy gets its own list; a listener on a component of the template calls the copy's
/// component instead, and a lambda that captured objects of the template is copied with those captures
/// pointing into the copy. Its other captures are copied as they are: references to outside things stay
/// shared, but a plain value (an int counter captured alongside) becomes the copy's own from then on.
/// </summary>
public sealed class UiEvent : ICopiedWithTemplate
{
    private Action[] listeners = [];

    // The last one-listener list made: a handler bound, all removed and bound again (the level's action button, each
    // time something comes into reach) takes it back instead of a new array. Lists are never changed once made.
    private Action[]? lastSingle;

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (listeners.Length == 0 && lastSingle is { } single && single[0] == listener)
        {
            listeners = single;
            return;
        }
        listeners = [.. listeners, listener];
        if (listeners.Length == 1) lastSingle = listeners;
    }

    /// <summary>Removes the last added listener equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => listeners = UiEventListeners.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception ex)
            {
                UiEventListeners.Report(current[i], ex);
            }
        }
    }

    object ICopiedWithTemplate.CopyForTemplate(Func<object, object?> map) =>
        new UiEvent { listeners = UiEventListeners.Rebind(listeners, map) };
}

/// <summary>A <see cref="UiEvent"/> that hands its listeners a value.</summary>
public sealed class UiEvent<T> : ICopiedWithTemplate
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => listeners = UiEventListeners.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception ex)
            {
                UiEventListeners.Report(current[i], ex);
            }
        }
    }

    object ICopiedWithTemplate.CopyForTemplate(Func<object, object?> map) =>
        new UiEvent<T> { listeners = UiEventListeners.Rebind(listeners, map) };
}

internal static class UiEventListeners
{
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T[] Without<T>(T[] list, T listener) where T : Delegate
    {
        if (listener is null) return list;
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(listener)) continue;
            var result = new T[list.Length - 1];
            Array.Copy(list, 0, result, 0, i);
            Array.Copy(list, i + 1, result, i, list.Length - i - 1);
            return result;
        }
        return list;
    }

    public static void Report(Delegate listener, Exception ex) =>
        Log.Error($"UI event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {ex}");

    public static T[] Rebind<T>(T[] list, Func<object, object?> map) where T : Delegate
    {
        var result = new T[list.Length];
        var closures = new Dictionary<object, object?>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < list.Length; i++) result[i] = (T)RebindDelegate(list[i], map, closures);
        return result;
    }

    private static Delegate RebindDelegate(Delegate d, Func<object, object?> map, Dictionary<object, object?> closures)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            for (var i = 0; i < parts.Length; i++) parts[i] = RebindDelegate(parts[i], map, closures);
            return Delegate.Combine(parts)!;
        }
        var target = d.Target;
        if (target is null || d.Method.IsStatic) return d;
        object? to = null;
        if (target is Component or SceneObject or Transform)
        {
            var mapped = map(target);
            if (mapped is not null && !ReferenceEquals(mapped, target)) to = mapped;
        }
        else if (IsClosure(target.GetType()))
        {
            to = CopyClosure(target, map, closures, depth: 0);
        }
        return to is null ? d : Delegate.CreateDelegate(d.GetType(), to, d.Method);
    }

    /// <summary>A copy of a lambda's captures with template references mapped, or null when none needed mapping.</summary>
    private static object? CopyClosure(object closure, Func<object, object?> map, Dictionary<object, object?> closures, int depth)
    {
        if (closures.TryGetValue(closure, out var done)) return done;
        closures[closure] = null;
        var fields = TemplateCopier.InstanceFields(closure);
        object?[]? values = null;
        for (var i = 0; i < fields.Length; i++)
        {
            var v = fields[i].GetValue(closure);
            object? mapped = v switch
            {
                null => null,
                Component or SceneObject or Transform => map(v) is { } m && !ReferenceEquals(m, v) ? m : null,
                _ when depth < 4 && IsClosure(v.GetType()) => CopyClosure(v, map, closures, depth + 1),
                _ => null,
            };
            if (mapped is null) continue;
            values ??= new object?[fields.Length];
            values[i] = mapped;
        }
        if (values is null) return null;
        var copy = CloneMethod.Invoke(closure, null)!;
        for (var i = 0; i < fields.Length; i++)
            if (values[i] is { } v) fields[i].SetValue(copy, v);
        closures[closure] = copy;
        return copy;
    }

    private static bool IsClosure(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && t.IsClass && t.Name.Contains("DisplayClass", StringComparison.Ordinal);
}
