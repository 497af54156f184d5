namespace Checkpoint.Platform;

/// <summary>
/// Handle of a tween sequence: appended tweens run one after another, joined ones alongside the last appended,
/// intervals wait and callbacks run when the timeline reaches them. A sequence with nothing in it completes at
/// its first update. A tween put into a sequence is run by it alone. Valid like a <see cref="Tween"/> handle.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal TweenSequence(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    private TweenCore? Live => core != null && core.Alive && core.Version == version ? core : null;

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public TweenSequence Append(Tween tween) => Add(tween, SequenceItemKind.Append);

    /// <summary>Runs <paramref name="tween"/> alongside the last appended tween (from its start).</summary>
    public TweenSequence Join(Tween tween) => Add(tween, SequenceItemKind.Join);

    /// <summary>Waits <paramref name="seconds"/> after everything so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        var s = Live;
        s?.Manager.AddToSequence(s, null, SequenceItemKind.Interval, seconds > 0f ? seconds : 0f, null);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when everything so far has run.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        var s = Live;
        s?.Manager.AddToSequence(s, null, SequenceItemKind.Callback, 0f, callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the whole sequence completes (never when it is killed).</summary>
    public TweenSequence OnComplete(Action callback)
    {
        ((Tween)this).OnComplete(callback);
        return this;
    }

    /// <summary>Eases the sequence's timeline (linear by default); each tween in it keeps its own ease too.</summary>
    public TweenSequence SetEase(Ease ease)
    {
        ((Tween)this).SetEase(ease);
        return this;
    }

    /// <summary>Waits before the sequence starts.</summary>
    public TweenSequence SetDelay(float seconds)
    {
        ((Tween)this).SetDelay(seconds);
        return this;
    }

    /// <summary>True until the sequence completes or is killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the sequence runs (the same as <see cref="IsActive"/>).</summary>
    public bool IsPlaying => Live != null;

    /// <summary>Kills the sequence and every tween in it, without completing any.</summary>
    public void Kill()
    {
        var s = Live;
        s?.Manager.Kill(s);
    }

    private TweenSequence Add(Tween tween, SequenceItemKind kind)
    {
        var s = Live;
        var t = tween.Live;
        if (s != null && t != null) s.Manager.AddToSequence(s, t, kind, 0f, null);
        return this;
    }

    /// <summary>The sequence as a tween handle (to kill it or ask whether it runs).</summary>
    public static implicit operator Tween(TweenSequence sequence) => new(sequence.core, sequence.version);

    /// <summary>Same value as <paramref name="other"/>.</summary>
    public bool Equals(TweenSequence other) => core == other.core && version == other.version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is TweenSequence t && Equals(t);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(core, version);

    /// <summary>Same value.</summary>
    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);

    /// <summary>Different values.</summary>
    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}
