namespace Outbreak.Engine.Core;

/// <summary>How a world starts: its seed, whether it runs headless, and the services it holds from its first moment.</summary>
public sealed class WorldOptions
{
    private readonly List<(Type Type, object Service, Action<ServiceRegistry> AddTo)> named = [];

    public int? Seed { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>Services the world holds from its first moment, each under its own type (a service's settings, say).</summary>
    public IReadOnlyList<object> Services { get; init; } = [];

    /// <summary>
    /// The service handed in as the world's <typeparamref name="T"/> (an interface, say), if any. The folders
    /// above name theirs as properties of the options: <c>Prefs</c>, <c>Platform</c>.
    /// </summary>
    public T? Service<T>() where T : class
    {
        foreach (var n in named)
            if (n.Type == typeof(T)) return (T)n.Service;
        return null;
    }

    /// <summary>Hands in <paramref name="service"/> as the world's <typeparamref name="T"/>; null takes it back.</summary>
    public void SetService<T>(T? service) where T : class
    {
        named.RemoveAll(n => n.Type == typeof(T));
        if (service is not null) named.Add((typeof(T), service, r => r.Add(service)));
    }

    /// <summary>Puts the services handed in under a named type first, so they are disposed last.</summary>
    internal void AddTo(ServiceRegistry services)
    {
        foreach (var n in named) n.AddTo(services);
        foreach (var service in Services) services.Add(service);
    }
}
