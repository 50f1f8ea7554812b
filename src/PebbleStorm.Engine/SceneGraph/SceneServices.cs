namespace PebbleStorm.Engine.SceneGraph;

/// <summary>
/// The per-scene state of the game, one object of each type: managers, pools, queues, caches. Each is
/// made on first use by whoever asks first and lives as long as its scene, so a new scene (a new run, or
/// a test) starts with none of an earlier one's. Only the main thread of the scene uses it.
/// </summary>
public sealed class SceneServices
{
    readonly Dictionary<Type, object> m_Services = new();

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> when the scene has none yet.</summary>
    public T Get<T>(Func<T> create) where T : class => Get(create, static make => make());

    /// <summary>
    /// <see cref="Get{T}(Func{T})"/> with <paramref name="state"/> handed to <paramref name="create"/>: a service
    /// asked for often (the log, the languages) is then found without making a closure each time.
    /// </summary>
    public T Get<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (m_Services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(state);
        // a service that asked for itself while it was being made is already there; keep the first
        if (m_Services.TryGetValue(typeof(T), out found)) return (T)found;
        m_Services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/> if the scene has one (asking does not make it).</summary>
    public T? Find<T>() where T : class => m_Services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Puts <paramref name="service"/> in place of the scene's service of its type.</summary>
    public void Set<T>(T service) where T : class => m_Services[typeof(T)] = service;

    /// <summary>Forgets the scene's service of type <typeparamref name="T"/>; the next <see cref="Get{T}"/> makes a new one.</summary>
    public bool Remove<T>() where T : class => m_Services.Remove(typeof(T));
}
