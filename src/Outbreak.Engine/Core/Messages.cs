/*
 * Resolves a method name to a reflected method on a component's class and remembers the result per
 * type and name, misses included. Delayed calls get a ready-made delegate from FindParameterless,
 * while Send looks up and invokes a receiver on each active component of one object. Both search
 * through FindMethod but keep separate caches, because Send also accepts a one-parameter method
 * and the same name can therefore resolve differently.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Core;

/// <summary>Finds operations by name, once per type, for delayed calls and messages.</summary>
internal static class Messages
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> ParameterlessCache = new();

    public static Action<Component>? FindParameterless([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        if (ParameterlessCache.TryGetValue((type, name), out var call)) return call;
        var m = FindMethod(type, name, static m => m.GetParameters().Length == 0);
        call = m is null ? null : c => m.Invoke(c, null);
        return ParameterlessCache.GetOrAdd((type, name), call);
    }

    public static bool Send(SceneObject obj, string name, object? argument)
    {
        var any = false;
        // Iterates over a copy, since a receiver may add or remove components on this object while
        // it runs.
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var m = FindReceiver(c, name);
            if (m is null) continue;
            var ps = m.GetParameters();
            // A mistyped argument skips the component without an error; a null argument passes
            // this test, and a method without parameters ignores the argument.
            if (ps.Length == 1 && argument is not null && !ps[0].ParameterType.IsInstanceOfType(argument)) continue;
            // Set before the call, so a receiver that throws still counts as reached.
            any = true;
            try
            {
                m.Invoke(c, ps.Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"{obj.Name}: {c.GetType().Name}.{name} failed: {ex.InnerException}");
            }
        }
        return any;
    }

    // Through a parameter: the trimmer follows the annotation from a value whose declared type it knows.
    private static MethodInfo? FindReceiver(Component component, string name)
    {
        var type = component.GetType();
        if (Cache.TryGetValue((type, name), out var m)) return m;
        return Cache.GetOrAdd((type, name), FindMethod(type, name, static m => m.GetParameters().Length <= 1));
    }

    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name, Func<MethodInfo, bool> fits)
    {
        // Goes from the most derived class upwards, one level at a time, because reflection does
        // not list a base class's private methods on a derived type. The most derived match wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(AnyInstance | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && fits(m)) return m;
        }
        return null;
    }
}
