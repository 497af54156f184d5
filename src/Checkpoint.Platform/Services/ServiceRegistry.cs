namespace Checkpoint.Platform;

/// <summary>The outside services of a run (ads, analytics, social, attribution, haptics), by interface.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Makes <paramref name="service"/> the one <typeparamref name="T"/>, replacing any before it.</summary>
    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered <typeparamref name="T"/>; an exception naming it when there is none.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered with this host.");
}
