namespace Checkpoint.Platform;

/// <summary>
/// Resets of class-wide (static) game state. Game classes with static state register a reset; a host that
/// starts a new run calls <see cref="ResetAll"/>, so every run (and every test) starts clean.
/// </summary>
public static class ClassWideState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Adds a reset of some class-wide state, run by <see cref="ResetAll"/>.</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset: a new run starts from clean class-wide state.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
