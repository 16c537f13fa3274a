/*
 * Copies a scene object tree in two passes. CopyTree first builds the objects with shallow
 * component clones and records each pair in a map from template part to copy. Only then does Remap
 * walk the clones' fields and MapValue swap, copy or share each value, since a field may point at
 * a part built later. RunCopied and activation follow. The world's lifecycle stays suspended until
 * the references are set, so no clone is created while it still points into the template. The map
 * belongs to one Copy call; the field lists are cached per type for the process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Core;

/// <summary>
/// Deep copies of templates. Components are cloned field by field; references to objects, transforms and
/// components inside the template are pointed at their copies, lists and arrays are copied, plain
/// [Serializable] data classes are copied, and everything else (meshes, clips, textures, outside objects)
/// is shared.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Concurrent because worlds on different threads share these lists. This one leaves out the
    /// fields of Component itself; the next one includes the fields of every base below object.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InstanceFieldsByType = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It copies fields shallowly and runs no
    /// constructor.
    /// </summary>
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// A failure while building or remapping reaches the caller after the lifecycle has resumed;
    /// one thrown by RunCopied is only logged, and the other components still get their turn.
    /// </summary>
    public static SceneObject Copy(SceneObject template, Transform? parent)
    {
        var world = template.World;
        // Keyed by identity, so two template objects that compare equal still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copyRoot;
        world.SuspendLifecycle();
        try
        {
            copyRoot = CopyTree(world, template, parent, map);
            // Walks a snapshot, because MapValue adds data classes to the map as it copies them
            // and a dictionary must not grow while it is enumerated.
            foreach (var (from, to) in map.ToArray())
                if (from is Component && to is Component c) Remap(c, ComponentFields(c), map);
            // A loop of its own, so that each RunCopied finds the other clones remapped too.
            foreach (var (_, to) in map.ToArray())
                if (to is Component c)
                {
                    try
                    {
                        c.RunCopied();
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"{c.Name}: {c.GetType().Name} copy fix-up failed: {ex}");
                    }
                }
        }
        finally
        {
            // The count must drop even after a failure: while it is above zero the world creates
            // no component.
            world.ResumeLifecycle();
        }
        // Must follow the resume, since ActivateSubtree passes over new components while
        // suspended. If an outer suspension still holds, their creation goes on waiting.
        if (copyRoot.ActiveInHierarchy) world.ActivateSubtree(copyRoot);
        return copyRoot;
    }

    private static SceneObject CopyTree(World world, SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(world, source.Name, parent) { Tag = source.Tag, Layer = source.Layer };
        copy.ActiveSelfRaw = source.ActiveSelf;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // template's reference.
            if (c.IsDestroyed) continue;
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            // The shallow clone also carries Component's own fields from the source, so it is
            // reset before it is attached to the new object.
            clone.ResetForCopy();
            copy.AddCopiedComponent(clone);
            map[c] = clone;
        }
        foreach (var child in source.Transform.Children)
            CopyTree(world, child.SceneObject, copy.Transform, map);
        return copy;
    }

    private static void Remap(object target, FieldInfo[] fields, Dictionary<object, object> map)
    {
        foreach (var f in fields)
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var mapped = MapValue(value, map, depth: 0);
            // Shared objects and structs come back as the same reference or box, which spares the
            // reflective write.
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    /// <summary>
    /// Tries its cases in order. Lists and arrays do not enter the map, so two fields sharing one
    /// list end up with a list each, while two fields sharing a data class share its copy.
    /// </summary>
    private static object? MapValue(object value, Dictionary<object, object> map, int depth)
    {
        if (map.TryGetValue(value, out var inside)) return inside;
        // Limits nesting and ends a list that contains itself: a field's value is depth 0, its
        // elements depth 1, and whatever is unmapped at depth 9 is shared as it is.
        if (depth > 8) return value;
        switch (value)
        {
            // Live parts of the template were already found in the map, so an object, component or
            // transform that gets here stays shared.
            case SceneObject or Component or Transform or string or Delegate:
                return value is Delegate d ? MapDelegate(d, map) : value;
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)array.Clone();
                if (copy.Rank == 1)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(MapValue(e, map, depth + 1), i);
                    }
                    return copy;
                }
                // Grids ([,] and up): walk every index.
                var index = new int[copy.Rank];
                // Splits the flat number into one index per dimension, the last running fastest:
                // in a 2 by 3 grid, flat 5 gives 5 % 3 = 2, then 5 / 3 = 1, so [1, 2].
                for (var flat = 0; flat < copy.Length; flat++)
                {
                    var rest = flat;
                    for (var dim = copy.Rank - 1; dim >= 0; dim--)
                    {
                        var length = copy.GetLength(dim);
                        index[dim] = copy.GetLowerBound(dim) + rest % length;
                        rest /= length;
                    }
                    var e = copy.GetValue(index);
                    if (e is not null) copy.SetValue(MapValue(e, map, depth + 1), index);
                }
                return copy;
            }
            // Primitive elements hold no references, so a shallow clone is enough.
            case Array array:
                return array.Clone();
            // Matches List itself only; dictionaries, sets and classes derived from a list go on
            // to the rules below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(value.GetType().GetGenericArguments()), list.Count)!;
                // Nulls are kept so that every element stays at its index.
                foreach (var e in list) copy.Add(e is null ? null : MapValue(e, map, depth + 1));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // The attribute must sit on the class itself, as one on a base does not count.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !(type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal))
        {
            var copy = CloneMethod.Invoke(value, null)!;
            // Recorded before its fields are followed, so a data class that leads back to itself
            // meets its own copy and the recursion ends.
            map[value] = copy;
            Remap(copy, InstanceFields(copy), map);
            return copy;
        }
        if (value is ICopiedWithTemplate copied)
        {
            var copy = copied.CopyForTemplate(v => MapValue(v, map, depth + 1));
            map[value] = copy;
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Rebinds handlers aimed at a template component to its copy. With one such handler and one on
    /// an outside object, the result calls the copy and the same outside object.
    /// </summary>
    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            // A static method can have a target too, when its first argument is bound; those
            // handlers are left alone.
            if (parts[i].Target is Component c && map.TryGetValue(c, out var to) && !parts[i].Method.IsStatic)
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), to, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    /// <summary>A component class's own fields and its bases' up to <see cref="Component"/>.</summary>
    private static FieldInfo[] ComponentFields(Component component)
    {
        // From a parameter of a declared type, which the trimmer's annotation on Component follows.
        var type = component.GetType();
        if (FieldsByType.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        // Goes level by level with DeclaredOnly, because a lookup on the derived type omits the
        // private fields of its bases.
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        // Two threads may both build the list; GetOrAdd keeps one and hands it to both.
        return FieldsByType.GetOrAdd(type, [.. list]);
    }

    /// <summary>
    /// The instance fields of a live object's class and its bases: a plain data class or a lambda's captures, whose
    /// classes carry no annotation a trimmer could follow.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Only fields of an object that exists are read and written back. The trimmer keeps every field that some code reads or writes; "
        + "one that no code touches keeps its default in the original, so there is nothing in it to copy.")]
    internal static FieldInfo[] InstanceFields(object instance)
    {
        var type = instance.GetType();
        if (InstanceFieldsByType.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return InstanceFieldsByType.GetOrAdd(type, [.. list]);
    }
}

/// <summary>For engine types (UI events and the like) that hold references and know how to copy themselves.</summary>
public interface ICopiedWithTemplate
{
    /// <summary>Returns a copy; <paramref name="map"/> turns a reference into the template into one into the copy.</summary>
    object CopyForTemplate(Func<object, object?> map);
}
