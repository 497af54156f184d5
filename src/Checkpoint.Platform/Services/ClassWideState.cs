namespace Checkpoint.Platform;

/// <summary>
/// Resets of class-wide (static) game state. Game classes with static state register a reset; a host that
/// starts a new run calls <see cref="ResetAll"/>, so every run (and every test) starts clean.
/// </summary>
public static class ClassWideState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
