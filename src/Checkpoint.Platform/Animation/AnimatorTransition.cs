namespace Checkpoint.Platform;

/// <summary>
/// A move from one state (or any state with "*") to another. Its conditions must all hold: the trigger is set,
/// the integer parameter equals <see cref="intEquals"/>, the clip has played to its end; a transition without
/// conditions is taken at once. Taking it consumes the trigger. From "*" a transition without a trigger never
/// re-enters the state it leads to.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves, or "*" for any.</summary>
    public string from = "*";
    /// <summary>The state it enters.</summary>
    public string to = "";
    /// <summary>The trigger it needs, or null.</summary>
    public string? trigger;
    /// <summary>The integer parameter it compares, or null.</summary>
    public string? intParameter;
    /// <summary>The value <see cref="intParameter"/> must have.</summary>
    public int intEquals;

    /// <summary>Go on when the clip of <see cref="from"/> has played to its end (once through, for a looping state).</summary>
    public bool onEnd;
}
