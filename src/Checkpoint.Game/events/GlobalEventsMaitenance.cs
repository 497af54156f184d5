using Checkpoint.Platform;

/// <summary>Remembers every channel that ever received a first subscriber, once each, in that order.</summary>
public static class GlobalEventsMaitenance
{
    private static readonly List<GlobalEvents> Channels = new();

    static GlobalEventsMaitenance()
    {
        ClassWideState.Register(static () => Channels.Clear());
    }

    /// <summary>The channels remembered so far.</summary>
    public static IReadOnlyList<GlobalEvents> globalEvents => Channels;

    public static void RegisterNewEventSystem(GlobalEvents eventSystem)
    {
        if (Channels.Contains(eventSystem)) return;
        Channels.Add(eventSystem);
    }
}
