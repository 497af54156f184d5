using System.Collections;

namespace Checkpoint.Platform;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class TimedSequence
{
    internal TimedSequence(SequenceScheduler scheduler, Component? owner, IEnumerator routine, string? name, TimedSequence? nestedIn = null)
    {
        Scheduler = scheduler;
        Owner = owner;
        Routine = routine;
        this.name = name;
        routineType = routine.GetType();
        this.nestedIn = nestedIn;
    }

    // the name is made when someone asks for it (a failure message, a log): starting a sequence builds no text
    private string? name;
    private readonly Type routineType;
    private readonly TimedSequence? nestedIn;

    internal readonly SequenceScheduler Scheduler;
    internal IEnumerator Routine;
    internal WaitKind Kind;
    internal double WakeAt;
    internal int NotBeforeFrame;
    internal Func<bool>? Condition;
    internal TimedSequence? Awaited;
    internal TimedSequence? Parent;
    internal TimedSequence? Child;
    internal SequenceList? List;
    internal int Slot;

    /// <summary>The component that started it (null for engine-owned sequences).</summary>
    public Component? Owner { get; }

    /// <summary>A readable name: the given one, or the owner's type and the routine (after its parent's name, for a nested one).</summary>
    public string Name => name ??= nestedIn != null
        ? nestedIn.Name + "/" + SequenceScheduler.DefaultName(null, routineType)
        : SequenceScheduler.DefaultName(Owner, routineType);

    /// <summary>True once it has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Ends the sequence now; it never resumes. A nested sequence it waits on ends too.</summary>
    public void Stop() => Scheduler.StopSequence(this);

    /// <inheritdoc/>
    public override string ToString() => Name;
}

internal enum WaitKind
{
    None,
    Frame,
    Seconds,
    RealSeconds,
    Condition,
    Sequence,
    EndOfFrame,
    PhysicsStep,
}

/// <summary>A sequence yielded something the scheduler does not know how to wait on, or threw.</summary>
public sealed class TimedSequenceException : Exception
{
    /// <inheritdoc/>
    public TimedSequenceException(string message, Exception? inner = null) : base(message, inner) { }
}
