namespace Checkpoint.Platform;

/// <summary>
/// What a timed sequence may yield. Wait objects are immutable, so a sequence can keep one and yield it
/// again and again without allocating. Anything else yielded (null included) is an error.
/// Also accepted: a <see cref="TimedSequence"/> (wait until it ends, checked from the next frame) and an
/// <see cref="System.Collections.IEnumerator"/>: a nested routine that starts at once and, when it runs to its end,
/// lets the yielding routine go on in the same step, like a method call (stopping the parent stops it too).
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new PhysicsStepWait();

    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Resume once this many seconds of unscaled time have passed.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    /// <summary>Resume in the first frame in which the condition holds (checked once per frame from the next one).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Resume in the first frame in which the condition no longer holds.</summary>
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

internal sealed class FrameWait : Wait { }

internal sealed class EndOfFrameWait : Wait { }

internal sealed class PhysicsStepWait : Wait { }

/// <summary>A wait for a span of game time.</summary>
public sealed class WaitSeconds : Wait
{
    internal WaitSeconds(float seconds, bool realtime)
    {
        Seconds = seconds;
        Realtime = realtime;
    }

    /// <summary>How long to wait.</summary>
    public new float Seconds { get; }

    /// <summary>Counted in real time rather than game time.</summary>
    public bool Realtime { get; }
}

/// <summary>A wait for a condition.</summary>
public sealed class WaitUntil : Wait
{
    internal WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <summary>Checked once a frame; the sequence goes on in the first frame it holds.</summary>
    public Func<bool> Condition { get; }
}
