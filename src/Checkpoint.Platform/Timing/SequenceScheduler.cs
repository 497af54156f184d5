using System.Collections;
using System.Runtime.CompilerServices;

namespace Checkpoint.Platform;

/// <summary>
/// Runs timed sequences. A started sequence runs its first step at once; later steps resume at the point of
/// the frame its wait belongs to (frame, seconds, condition and sequence waits after the per-frame calls;
/// physics-step waits after each physics step; end-of-frame waits after drawing). A wait yielded in one frame
/// is checked from the next frame on (end-of-frame waits: at the end of the same frame).
/// </summary>
public sealed class SequenceScheduler
{
    // frame times are floats summed into a double clock: a wait of 0.3 s must end on the frame at 0.3 s
    internal const double TimeEpsilon = 1e-5;

    private readonly Engine engine;
    private readonly Clock clock;
    private readonly SequenceList frameList = new();
    private readonly SequenceList endList = new();
    private readonly SequenceList physicsList = new();
    private int physicsStepIndex;
    private bool inEndPass;

    internal SequenceScheduler(Engine engine)
    {
        this.engine = engine;
        clock = engine.Clock;
    }

    /// <summary>Number of sequences that have not ended.</summary>
    public int RunningCount => frameList.Live + endList.Live + physicsList.Live;

    /// <summary>Starts a sequence; <paramref name="owner"/> may be null for engine-owned work.</summary>
    public TimedSequence Start(Component? owner, IEnumerator routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner != null && !owner.IsLive)
        {
            throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Object?.Name}' cannot start a sequence: it is not live.");
        }
        if (owner != null && !owner.Object.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Object.Name}' cannot start a sequence: its object is inactive.");
        }
        var seq = new TimedSequence(this, owner, routine, name);
        if (owner != null) (owner.OwnedSequences ??= new List<TimedSequence>()).Add(seq);
        Step(seq);
        return seq;
    }

    internal static string DefaultName(Component? owner, Type routine)
    {
        var r = routine.Name;
        // compiler iterators are named like <Game>d__12
        int lt = r.IndexOf('<'), gt = r.IndexOf('>');
        if (lt >= 0 && gt > lt) r = r.Substring(lt + 1, gt - lt - 1);
        return owner == null ? r : $"{owner.GetType().Name}.{r}";
    }

    /// <summary>Stops every sequence owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        var owned = owner.OwnedSequences;
        if (owned == null) return;
        while (owned.Count > 0)
        {
            var last = owned[^1];
            StopSequence(last);
            if (owned.Count > 0 && owned[^1] == last) owned.RemoveAt(owned.Count - 1);
        }
    }

    internal void StopSequence(TimedSequence seq)
    {
        if (seq.IsDone) return;
        End(seq);
        if (seq.Child != null) StopSequence(seq.Child);
    }

    private void End(TimedSequence seq)
    {
        seq.IsDone = true;
        seq.Kind = WaitKind.None;
        seq.Condition = null;
        seq.Awaited = null;
        frameList.Remove(seq);
        endList.Remove(seq);
        physicsList.Remove(seq);
        seq.Owner?.OwnedSequences?.Remove(seq);
        (seq.Routine as IDisposable)?.Dispose();
    }

    // runs a sequence until it waits; a nested routine it yields starts here, and a nested routine that ends hands
    // back to its parent here, so that yielding to a routine costs no frame, just as calling a method would not
    private void Step(TimedSequence seq)
    {
        while (true)
        {
            bool more;
            try
            {
                more = seq.Routine.MoveNext();
            }
            catch (Exception ex)
            {
                Failed(seq, ex);
                return;
            }
            if (seq.IsDone) return; // stopped itself
            if (more)
            {
                if (seq.Routine.Current is IEnumerator nested)
                {
                    seq = Nest(seq, nested);
                    continue;
                }
                Classify(seq, seq.Routine.Current);
                return;
            }
            End(seq);
            var parent = HandBack(seq);
            if (parent == null) return;
            seq = parent;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Stepped(TimedSequence seq, bool more)
    {
        if (seq.IsDone) return; // stopped itself
        if (!more)
        {
            End(seq);
            if (seq.Parent != null) Returned(seq);
            return;
        }
        Classify(seq, seq.Routine.Current);
    }

    private void Returned(TimedSequence child)
    {
        var parent = HandBack(child);
        if (parent != null) Step(parent);
    }

    /// <summary>The parent that waits on a nested routine which has just run to its end; null when there is none.</summary>
    private static TimedSequence? HandBack(TimedSequence child)
    {
        var parent = child.Parent;
        if (parent == null || parent.IsDone || parent.Awaited != child) return null;
        parent.Child = null;
        parent.Awaited = null;
        parent.Kind = WaitKind.None;
        return parent;
    }

    private void Failed(TimedSequence seq, Exception ex)
    {
        End(seq);
        engine.ReportError(new TimedSequenceException($"Timed sequence '{seq.Name}' failed: {ex.Message}", ex));
    }

    // the common waits are handled here without calls; nested routines and bad yields go to their own methods,
    // which keeps this one small enough to inline into the frame pass
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Classify(TimedSequence seq, object? yielded)
    {
        int nextFrame = clock.FrameCount + 1;
        SequenceList target;
        switch (yielded)
        {
            case FrameWait:
                seq.Kind = WaitKind.Frame;
                seq.NotBeforeFrame = nextFrame;
                target = frameList;
                break;
            case WaitSeconds s:
                seq.Kind = s.Realtime ? WaitKind.RealSeconds : WaitKind.Seconds;
                seq.WakeAt = (s.Realtime ? clock.UnscaledTime : clock.Time) + s.Seconds;
                seq.NotBeforeFrame = nextFrame;
                target = frameList;
                break;
            case WaitUntil u:
                seq.Kind = WaitKind.Condition;
                // a sequence that waits on the same condition again keeps it without a fresh store
                if (!ReferenceEquals(seq.Condition, u.Condition)) seq.Condition = u.Condition;
                seq.NotBeforeFrame = nextFrame;
                MoveTo(seq, frameList);
                return;
            case TimedSequence other:
                seq.Kind = WaitKind.Sequence;
                seq.Awaited = other;
                seq.NotBeforeFrame = nextFrame;
                target = frameList;
                break;
            case EndOfFrameWait:
                seq.Kind = WaitKind.EndOfFrame;
                seq.NotBeforeFrame = inEndPass ? nextFrame : clock.FrameCount;
                target = endList;
                break;
            case PhysicsStepWait:
                seq.Kind = WaitKind.PhysicsStep;
                seq.NotBeforeFrame = physicsStepIndex + 1;
                target = physicsList;
                break;
            case IEnumerator nested:
                StartNested(seq, nested);
                return;
            default:
                Reject(seq, yielded);
                return;
        }
        seq.Condition = null;
        MoveTo(seq, target);
    }

    private void StartNested(TimedSequence seq, IEnumerator nested) => Step(Nest(seq, nested));

    /// <summary>Makes <paramref name="nested"/> the child that <paramref name="seq"/> waits on; the child is not stepped yet.</summary>
    private TimedSequence Nest(TimedSequence seq, IEnumerator nested)
    {
        var child = new TimedSequence(this, seq.Owner, nested, null, nestedIn: seq);
        seq.Owner?.OwnedSequences?.Add(child);
        child.Parent = seq;
        seq.Child = child;
        seq.Kind = WaitKind.Sequence;
        seq.Awaited = child;
        seq.NotBeforeFrame = clock.FrameCount + 1;
        seq.Condition = null;
        MoveTo(seq, frameList);
        return child;
    }

    private void Reject(TimedSequence seq, object? yielded)
    {
        End(seq);
        var what = yielded == null ? "null" : $"a {yielded.GetType().Name}";
        engine.ReportError(new TimedSequenceException(
            $"Timed sequence '{seq.Name}' yielded {what}; yield a Wait, a TimedSequence or an IEnumerator."));
    }

    private void MoveTo(TimedSequence seq, SequenceList target)
    {
        if (seq.List == target) return;
        seq.List?.Remove(seq);
        target.Add(seq);
    }

    /// <summary>Resumes sequences waiting on a frame, seconds, a condition or another sequence.</summary>
    internal void RunFramePass()
    {
        int frame = clock.FrameCount;
        double time = clock.Time;
        double unscaledTime = clock.UnscaledTime;
        var items = frameList.Items;
        int count = items.Count;
        int next = 0;
        // one try block around the pass, so that resuming a sequence costs no call of its own: a sequence that
        // throws is ended and reported, and the pass goes on after it
        while (next < count)
        {
            TimedSequence? running = null;
            bool inCondition = false;
            try
            {
                for (int i = next; i < count; i++)
                {
                    var seq = items[i];
                    if (seq == null || seq.NotBeforeFrame > frame) continue;
                    bool ready;
                    switch (seq.Kind)
                    {
                        case WaitKind.Frame: ready = true; break;
                        case WaitKind.Seconds: ready = time >= seq.WakeAt - TimeEpsilon; break;
                        case WaitKind.RealSeconds: ready = unscaledTime >= seq.WakeAt - TimeEpsilon; break;
                        case WaitKind.Condition:
                            running = seq;
                            inCondition = true;
                            next = i + 1;
                            ready = seq.Condition!();
                            inCondition = false;
                            break;
                        case WaitKind.Sequence: ready = seq.Awaited!.IsDone; break;
                        default: ready = false; break;
                    }
                    if (!ready)
                    {
                        running = null;
                        continue;
                    }
                    if (seq.Kind == WaitKind.Sequence)
                    {
                        if (seq.Child == seq.Awaited) seq.Child = null;
                        seq.Awaited = null;
                    }
                    running = seq;
                    next = i + 1;
                    bool more = seq.Routine.MoveNext();
                    running = null;
                    Stepped(seq, more);
                }
                next = count;
            }
            catch (Exception ex) when (running != null)
            {
                if (!inCondition)
                {
                    Failed(running, ex);
                    continue;
                }
                End(running);
                engine.ReportError(new TimedSequenceException($"Timed sequence '{running.Name}': its wait condition failed: {ex.Message}", ex));
            }
        }
        frameList.Compact();
    }

    internal void RunPhysicsPass()
    {
        physicsStepIndex++;
        var items = physicsList.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = items[i];
            if (seq == null || seq.NotBeforeFrame > physicsStepIndex) continue;
            Step(seq);
        }
        physicsList.Compact();
    }

    internal void RunEndOfFramePass()
    {
        inEndPass = true;
        int frame = clock.FrameCount;
        var items = endList.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = items[i];
            if (seq == null || seq.NotBeforeFrame > frame) continue;
            Step(seq);
        }
        inEndPass = false;
        endList.Compact();
    }

    internal void Clear()
    {
        foreach (var list in new[] { frameList, endList, physicsList })
        {
            foreach (var s in list.Items.ToArray())
            {
                if (s != null) End(s);
            }
            list.Compact();
        }
    }
}

/// <summary>An ordered list of sequences with lazy removal, so passes can run while it changes.</summary>
internal sealed class SequenceList
{
    public readonly List<TimedSequence?> Items = new();
    private int holes;

    public int Live => Items.Count - holes;

    public void Add(TimedSequence seq)
    {
        seq.List = this;
        seq.Slot = Items.Count;
        Items.Add(seq);
    }

    public void Remove(TimedSequence seq)
    {
        if (seq.List != this) return;
        Items[seq.Slot] = null;
        holes++;
        seq.List = null;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var s = Items[r];
            if (s == null) continue;
            s.Slot = w;
            Items[w++] = s;
        }
        Items.RemoveRange(w, Items.Count - w);
        holes = 0;
    }
}
