using System.Runtime.CompilerServices;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Core;

/// <summary>
/// The shared state of one world, at most one service per type: its systems, the registries of live
/// components, and the state behind the game's static names (single instances, hooks, simulated services).
/// A service lives as long as its world; disposable ones are disposed with it, newest first.
/// </summary>
/// <remarks>
/// Every type has a slot number for the whole process, so a lookup is one array read and allocates nothing;
/// frame code may ask as often as it likes.
/// </remarks>
public sealed class ServiceRegistry : IDisposable
{
    private static readonly Dictionary<Type, int> Slots = [];

    private readonly List<object> order = [];
    private object?[] services = new object?[64];
    private bool disposed;

    /// <summary>How many services the world holds.</summary>
    public int Count => order.Count;

    /// <summary>The world has ended: nothing is held and nothing can be added.</summary>
    public bool IsDisposed => disposed;

    /// <summary>The service of type <typeparamref name="T"/>, or null when the world has none.</summary>
    public T? Find<T>() where T : class
    {
        var slot = Slot<T>.Index;
        var all = services;
        // The slot was filled through T (or the service's own type, which is T), so no cast check is needed.
        return slot < all.Length ? Unsafe.As<T>(all[slot]) : null;
    }

    /// <summary>The service of type <typeparamref name="T"/>; a world without one is a mistake of the caller.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"this world has no {typeof(T).Name}");

    /// <summary>The service of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T GetOrAdd<T>() where T : class, new() => Find<T>() ?? Add(new T());

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        return Find<T>() ?? Add(make());
    }

    /// <summary>Holds <paramref name="service"/> as the world's <typeparamref name="T"/>; the world must not have one yet.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!TryPut(Slot<T>.Index, service)) throw AlreadyHeld(typeof(T));
        return service;
    }

    /// <summary>Holds <paramref name="service"/> under its own type (for services handed over as objects).</summary>
    public void Add(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!TryAdd(service)) throw AlreadyHeld(service.GetType());
    }

    /// <summary>Holds <paramref name="service"/> under its own type unless the world already has one of that type.</summary>
    internal bool TryAdd(object service) => TryPut(SlotOf(service.GetType()), service);

    private bool TryPut(int slot, object service)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (slot >= services.Length) Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
        if (services[slot] is not null) return false;
        services[slot] = service;
        order.Add(service);
        return true;
    }

    private static InvalidOperationException AlreadyHeld(Type type) => new($"this world already has a {type.Name}");

    /// <summary>Ends every service, newest first (a service may lean on one added before it); a failing one is logged.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is not IDisposable d) continue;
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                Log.Error($"{order[i].GetType().Name} failed to close: {ex}");
            }
        }
        order.Clear();
        Array.Clear(services);
    }

    private static int SlotOf(Type type)
    {
        lock (Slots)
        {
            if (!Slots.TryGetValue(type, out var slot)) Slots[type] = slot = Slots.Count;
            return slot;
        }
    }

    private static class Slot<T>
    {
        public static readonly int Index = SlotOf(typeof(T));
    }
}
