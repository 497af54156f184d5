namespace Checkpoint.Platform;

/// <summary>
/// A move from one state (or any state with "*") to another. Its conditions must all hold: the trigger is set,
/// the integer parameter equals <see cref="intEquals"/>, the clip has played to its end; a transition without
/// conditions is taken at once. Taking it consumes the trigger. From "*" a transition without a trigger never
/// re-enters the state it leads to.
/// </summary>
public sealed class AnimatorTransition
{
    public string from = "*";
    public string to = "";
    public string? trigger;
    public string? intParameter;
    public int intEquals;

    /// <summary>Go on when the clip of <see cref="from"/> has played to its end (once through, for a looping state).</summary>
    public bool onEnd;
}
