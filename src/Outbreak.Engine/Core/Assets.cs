using System.Collections.Concurrent;

namespace Outbreak.Engine.Core;

/// <summary>
/// A catalogue of what the game makes by code (pictures, meshes, materials, sounds): a table of names,
/// each with the maker that builds it. A maker runs on the first <see cref="Get{T}"/> of its name and
/// never earlier; what it made is shared until <see cref="Unload"/>, after which the next get builds it
/// afresh. Unloading a mesh or a texture releases it, so the backend frees its GPU copy. Any thread may
/// get: one build runs at a time per name, and callers wait for it.
/// </summary>
public sealed class Assets
{
    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    /// <summary>The process's catalogue: art outlives scenes and worlds, so it is made once per run.</summary>
    public static Assets Shared { get; } = new();

    /// <summary>Every name, in the order they were added.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (order) return [.. order];
        }
    }

    /// <summary>Adds <paramref name="name"/> with its maker; nothing is built yet.</summary>
    public Assets Add<T>(string name, Func<T> make) where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (order)
        {
            if (!entries.TryAdd(name, new Entry(typeof(T), make)))
                throw new ArgumentException($"the catalogue already has an asset named '{name}'", nameof(name));
            order.Add(name);
        }
        return this;
    }

    /// <summary>
    /// The asset called <paramref name="name"/>, adding the name with <paramref name="make"/> first when it is
    /// new: for families too large to list, such as a prop in every paint, whose name says which one.
    /// </summary>
    public T GetOrAdd<T>(string name, Func<T> make) where T : class
    {
        if (!entries.ContainsKey(name))
        {
            ArgumentNullException.ThrowIfNull(make);
            lock (order)
                if (entries.TryAdd(name, new Entry(typeof(T), make))) order.Add(name);
        }
        return Get<T>(name);
    }

    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>Whether <paramref name="name"/> is built and held now.</summary>
    public bool IsLoaded(string name) => entries.TryGetValue(name, out var e) && Volatile.Read(ref e.Value) is not null;

    /// <summary>The asset called <paramref name="name"/>, built on first use.</summary>
    public T Get<T>(string name) where T : class
    {
        var e = Find(name);
        if (!typeof(T).IsAssignableFrom(e.Type))
            throw new InvalidOperationException($"asset '{name}' is a {e.Type.Name}, not a {typeof(T).Name}");
        var value = Volatile.Read(ref e.Value);
        if (value is null)
        {
            lock (e)
            {
                // A maker that throws leaves the name unbuilt, so the next get tries again.
                value = e.Value ??= e.Make() ?? throw new InvalidOperationException($"the maker of asset '{name}' returned nothing");
            }
        }
        return (T)value;
    }

    /// <summary>Drops the built asset (if any) and releases it; the name stays, and the next get builds it again.</summary>
    public void Unload(string name)
    {
        var e = Find(name);
        object? value;
        lock (e)
        {
            value = e.Value;
            e.Value = null;
        }
        Release(value);
    }

    public void UnloadAll()
    {
        foreach (var name in Names) Unload(name);
    }

    private Entry Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return entries.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"the catalogue has no asset named '{name}'");
    }

    private static void Release(object? value)
    {
        switch (value)
        {
            case IReleasable releasable:
                releasable.Release();
                break;
            case IDisposable disposable:
                disposable.Dispose();
                break;
        }
    }

    private sealed class Entry(Type type, Func<object> make)
    {
        public readonly Type Type = type;
        public readonly Func<object> Make = make;
        public object? Value;
    }
}
