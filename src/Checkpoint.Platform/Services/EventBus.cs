namespace Checkpoint.Platform;

/// <summary>
/// Typed events of one engine: whoever raises an event and whoever listens to it need to know only the event's
/// type. Listeners of a type are called in the order they joined; one that joins twice is called twice. If a
/// listener throws, the ones after it are skipped and the exception comes out of <see cref="Raise{T}"/>. A
/// listener that joins or leaves while an event is being raised takes effect from the next raise. Raising an
/// event of a value type allocates nothing.
/// </summary>
public sealed class EventBus
{
    private readonly Dictionary<Type, object> channels = new();

    /// <summary>Adds <paramref name="listener"/> for events of type <typeparamref name="T"/>.</summary>
    public void Subscribe<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ChannelOf<T>().Listeners += listener;
    }

    /// <summary>Removes the latest joined copy of <paramref name="listener"/>; nothing when it is not listening.</summary>
    public void Unsubscribe<T>(Action<T> listener)
    {
        if (listener == null || !channels.TryGetValue(typeof(T), out var channel)) return;
        ((Channel<T>)channel).Listeners -= listener;
    }

    /// <summary>Calls every listener of <typeparamref name="T"/> with <paramref name="e"/>.</summary>
    public void Raise<T>(T e)
    {
        if (channels.TryGetValue(typeof(T), out var channel)) ((Channel<T>)channel).Listeners?.Invoke(e);
    }

    /// <summary>True when at least one listener of <typeparamref name="T"/> is there.</summary>
    public bool HasListeners<T>() => channels.TryGetValue(typeof(T), out var channel) && ((Channel<T>)channel).Listeners != null;

    private Channel<T> ChannelOf<T>()
    {
        if (channels.TryGetValue(typeof(T), out var channel)) return (Channel<T>)channel;
        var made = new Channel<T>();
        channels.Add(typeof(T), made);
        return made;
    }

    private sealed class Channel<T>
    {
        public Action<T>? Listeners;
    }
}
