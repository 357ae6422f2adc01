namespace Wordvale.Engine.Core;

/// <summary>The engine's subsystems by type, so layers above find them without globals of their own.</summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The service of type <typeparamref name="T"/>, made by <paramref name="create"/> from
    /// <paramref name="state"/> on first use. The state lets callers pass a static lambda, so the
    /// frequent calls after the first allocate nothing.
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (Get<T>() is { } existing)
        {
            return existing;
        }
        var made = create(state);
        Set(made);
        return made;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}; the host must set one up.");

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}
