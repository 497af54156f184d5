namespace Checkpoint.Platform;

/// <summary>The outside services of a run (ads, analytics, social, attribution, haptics), by interface.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Makes <paramref name="service"/> the one <typeparamref name="T"/>, replacing any before it.</summary>
    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered <typeparamref name="T"/>; when there is none, <paramref name="make"/>'s, registered now.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Get<T>() is { } known) return known;
        var made = make();
        Register(made);
        return made;
    }

    /// <summary>
    /// The registered component <typeparamref name="T"/> while it is live (not destroyed, in a running engine), else
    /// null: a component that serves its engine registers itself when it is created and is found here afterwards.
    /// </summary>
    public T? Live<T>() where T : Component => Get<T>() is { IsLive: true } live ? live : null;

    /// <summary>Makes <paramref name="component"/> the engine's one <typeparamref name="T"/> unless a live one is there; true when it now is.</summary>
    public bool RegisterFirst<T>(T component) where T : Component
    {
        if (Live<T>() is { } live) return live == component;
        Register(component);
        return true;
    }

    /// <summary>The registered <typeparamref name="T"/>; an exception naming it when there is none.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered with this host.");
}
