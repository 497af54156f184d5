using Checkpoint.Platform;

namespace Checkpoint.Game.Events;

/// <summary>The channels that have had a listener at some point, each listed once, oldest first.</summary>
public static class GlobalEventsMaintenance
{
    private static readonly List<GlobalEvents> Channels = new();

    static GlobalEventsMaintenance()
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
