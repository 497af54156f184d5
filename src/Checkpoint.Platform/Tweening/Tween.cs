namespace Checkpoint.Platform;

/// <summary>
/// Handle of a started tween. Tweens are pooled: a handle is valid until its tween completes or is killed, and
/// after that it does nothing (it never reaches the tween that reuses the slot). The default handle is never active.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore? core, int version)
    {
        this.core = core;
        this.version = version;
    }

    internal TweenCore? Live => core != null && core.Alive && core.Version == version ? core : null;

    /// <summary>Runs <paramref name="callback"/> once when the tween completes (never when it is killed); replaces an earlier one.</summary>
    public Tween OnComplete(Action callback)
    {
        var c = Live;
        if (c != null) c.OnComplete = callback;
        return this;
    }

    /// <summary>Sets the easing curve (tweens start with <see cref="Ease.OutQuad"/>, shakes with <see cref="Ease.Linear"/>).</summary>
    public Tween SetEase(Ease ease)
    {
        var c = Live;
        if (c != null) c.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before starting; the start values are taken then.</summary>
    public Tween SetDelay(float seconds)
    {
        var c = Live;
        if (c != null)
        {
            c.Delay = seconds > 0f ? seconds : 0f;
            c.Parent?.MarkLayoutDirty();
        }
        return this;
    }

    /// <summary>True until the tween completes or is killed (its delay included).</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the tween runs; tweens have no pause, so the same as <see cref="IsActive"/>.</summary>
    public bool IsPlaying => Live != null;

    /// <summary>Kills without completing: the target stays where it is and no completion callback runs.</summary>
    public void Kill()
    {
        var c = Live;
        c?.Manager.Kill(c);
    }

    /// <summary>Same value as <paramref name="other"/>.</summary>
    public bool Equals(Tween other) => core == other.core && version == other.version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(core, version);

    /// <summary>Same value.</summary>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    /// <summary>Different values.</summary>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
