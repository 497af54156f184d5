using Checkpoint.Platform;

/// <summary>A global channel of one event record type; channels are created on first use.</summary>
public abstract class GlobalEvents
{
}

/// <summary>
/// The global channel of <typeparamref name="T"/>: any code may subscribe to <see cref="Happened"/> or raise it with
/// <see cref="Call"/> without knowing the other side. Handlers run in the order they were added; a handler that
/// throws stops the ones after it and the failure reaches the caller of <see cref="Call"/>.
/// </summary>
public sealed class GlobalEvents<T> : GlobalEvents
{
    private static GlobalEvents<T>? s_eventSystemInstance;

    private Action<T>? m_eventBackingDelegate;

    static GlobalEvents()
    {
        ClassWideState.Register(static () => s_eventSystemInstance = null);
    }

    private GlobalEvents()
    {
    }

    private static GlobalEvents<T> EventSystemInstance => s_eventSystemInstance ??= new GlobalEvents<T>();

    public static event Action<T> Happened
    {
        add
        {
            var channel = EventSystemInstance;
            if (channel.m_eventBackingDelegate == null) GlobalEventsMaitenance.RegisterNewEventSystem(channel);
            channel.m_eventBackingDelegate += value;
        }
        remove => EventSystemInstance.m_eventBackingDelegate -= value;
    }

    public static void Call(T eventData) => EventSystemInstance.SafeCall(eventData);

    private void SafeCall(T eventData) => m_eventBackingDelegate?.Invoke(eventData);
}
