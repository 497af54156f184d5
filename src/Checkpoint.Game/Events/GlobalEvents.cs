using Checkpoint.Platform;

namespace Checkpoint.Game.Events;

/// <summary>A global channel of one event record type; channels are created on first use.</summary>
public abstract class GlobalEvents
{
}

/// <summary>
/// One channel per event type <typeparamref name="T"/>, shared by all code: listeners join <see cref="Happened"/>,
/// senders use <see cref="Call"/>, and neither needs to know the other. Listeners are called first-joined first; if
/// one throws, the rest are skipped and the exception comes out of <see cref="Call"/>.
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
            if (channel.m_eventBackingDelegate == null) GlobalEventsMaintenance.RegisterNewEventSystem(channel);
            channel.m_eventBackingDelegate += value;
        }
        remove => EventSystemInstance.m_eventBackingDelegate -= value;
    }

    public static void Call(T eventData) => EventSystemInstance.SafeCall(eventData);

    private void SafeCall(T eventData) => m_eventBackingDelegate?.Invoke(eventData);
}
