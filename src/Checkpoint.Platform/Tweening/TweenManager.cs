using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Runs tweens on the engine's clock (scaled frame time), after the per-frame calls, sequences and delayed
/// calls of a frame. A tween takes its start values when it starts (after its delay) and is first advanced in
/// the tween pass of the frame it was made in; one made during the tween pass (in a completion callback, say)
/// starts with the next frame. Targets are transforms or materials; kills never complete a tween, and a tween
/// whose object is destroyed dies silently. Finished tweens go back to a pool, so a running game makes no garbage.
/// </summary>
public sealed class TweenManager
{
    // frame times are summed in floats: a half-second tween must end on the frame at 0.5 s, not one later
    private const float TimeEpsilon = 1e-5f;

    private readonly Engine engine;
    private Entry[] entries = new Entry[64];
    private int entryCount;
    private readonly Stack<TweenCore> pool = new();
    private readonly List<TweenCore> toRelease = new();
    private readonly Dictionary<object, TweenCore> byTarget = new(ReferenceEqualityComparer.Instance);
    private bool updating;
    private int liveCount;
    private Exception? callbackError;

    internal TweenManager(Engine engine) => this.engine = engine;

    /// <summary>Tweens the world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Transform target, Vector3 to, float duration)
    {
        var c = Start(TweenKind.Move, target, duration);
        c.To = to;
        return Handle(c);
    }

    /// <summary>Tweens the local position.</summary>
    public Tween LocalMove(Transform target, Vector3 to, float duration)
    {
        var c = Start(TweenKind.LocalMove, target, duration);
        c.To = to;
        return Handle(c);
    }

    /// <summary>Tweens the local rotation to the Euler angles <paramref name="toEuler"/> (degrees), the short way.</summary>
    public Tween LocalRotate(Transform target, Vector3 toEuler, float duration)
    {
        var c = Start(TweenKind.LocalRotate, target, duration);
        c.RotTo = MathUtil.Euler(toEuler);
        return Handle(c);
    }

    /// <summary>Turns the local rotation by <paramref name="byEuler"/> (degrees, about the object's own axes) on top of the current one; more than 180 degrees goes the long way.</summary>
    public Tween LocalRotateBy(Transform target, Vector3 byEuler, float duration)
    {
        var c = Start(TweenKind.LocalRotateBy, target, duration);
        c.To = byEuler;
        return Handle(c);
    }

    /// <summary>Jumps the local position to <paramref name="to"/>: <paramref name="jumps"/> arcs of height <paramref name="power"/>, ending exactly at <paramref name="to"/>.</summary>
    public Tween LocalJump(Transform target, Vector3 to, float power, int jumps, float duration)
    {
        var c = Start(TweenKind.LocalJump, target, duration);
        c.To = to;
        c.Power = power;
        c.Jumps = System.Math.Max(1, jumps);
        return Handle(c);
    }

    /// <summary>Tweens the local scale.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration)
    {
        var c = Start(TweenKind.Scale, target, duration);
        c.To = to;
        return Handle(c);
    }

    /// <summary>Tweens a material's colour alpha.</summary>
    public Tween Fade(Material target, float toAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(TweenKind.Fade, target, null, target, duration);
        c.To = new Vector3(toAlpha, 0, 0);
        return Handle(c);
    }

    /// <summary>
    /// Shakes the local position about where it is: <paramref name="vibrato"/> swings per second of up to
    /// <paramref name="strength"/> per axis, each turned from the last by 180 degrees give or take
    /// <paramref name="randomness"/>, smaller and smaller when <paramref name="fadeOut"/>; it ends where it started.
    /// The swings are drawn from the engine's random source, so a seed reproduces them.
    /// </summary>
    public Tween ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, target, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the position with the same strength on every axis.</summary>
    public Tween ShakePosition(Transform target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, target, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (Euler degrees of strength, about the object's own axes), as <see cref="ShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeRotation, target, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the rotation with the same strength (degrees) on every axis.</summary>
    public Tween ShakeRotation(Transform target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeRotation, target, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>A new empty sequence: appended tweens run one after another.</summary>
    public TweenSequence Sequence()
    {
        var c = Rent(TweenKind.Sequence, null, null, null, 0f);
        c.Items ??= new List<SequenceItem>();
        c.LayoutDirty = true;
        return new TweenSequence(c);
    }

    /// <summary>True while any tween runs on <paramref name="target"/> (a transform, its scene object, or a material), in a sequence or not, waiting for its delay or not.</summary>
    public bool IsTweening(object? target) => target != null && byTarget.ContainsKey(Key(target));

    /// <summary>Kills the tweens of <paramref name="target"/> without completing them; the number killed. A sequence goes on without them.</summary>
    public int Kill(object? target)
    {
        if (target == null) return 0;
        var key = Key(target);
        int n = 0;
        while (byTarget.TryGetValue(key, out var c))
        {
            End(c);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        for (int i = 0; i < entryCount; i++)
        {
            var e = entries[i];
            if (e.IsCurrent) End(e.Core);
        }
        if (!updating) Truncate(0);
    }

    /// <summary>Tweens and sequences running now (a sequence counts once, with the tweens in it).</summary>
    public int ActiveCount => liveCount;

    /// <summary>Finished tweens waiting to be reused.</summary>
    internal int PooledCount => pool.Count;

    internal void Update(float deltaTime)
    {
        if (!(deltaTime > 0f)) deltaTime = 0f;
        updating = true;
        int count = entryCount, write = 0, i = 0;
        try
        {
            // entries is read afresh at every use: a callback that starts tweens may grow it
            for (; i < count; i++)
            {
                var e = entries[i];
                var c = e.Core;
                if (!e.IsCurrent) continue;
                float time = c.Elapsed + deltaTime;
                float local = time - c.Delay;
                if (c.Started && c.Kind != TweenKind.Sequence && local + TimeEpsilon < c.Duration)
                {
                    // the common case, a running tween in mid-course; a destroyed target is caught when its
                    // object is torn down at the end of the frame, or at the latest before the tween completes
                    c.Elapsed = time;
                    c.Apply(Easing.Evaluate(c.Ease, local * c.InverseDuration));
                    entries[write++] = e;
                    continue;
                }
                Advance(c, time, false);
                if (e.IsCurrent) entries[write++] = e;
            }
        }
        finally
        {
            // entries not reached (after a failure) and those added during the pass stay, in order
            for (int k = i; k < entryCount; k++) entries[write++] = entries[k];
            Truncate(write);
            updating = false;
            foreach (var c in toRelease) Release(c);
            toRelease.Clear();
        }
        if (callbackError != null)
        {
            var ex = callbackError;
            callbackError = null;
            throw new InvalidOperationException($"A tween callback failed: {ex.Message}", ex);
        }
    }

    internal void KillObject(SceneObject obj) => Kill(obj.Transform);

    internal void Kill(TweenCore c) => End(c);

    internal void AddToSequence(TweenCore sequence, TweenCore? tween, SequenceItemKind kind, float interval, Action? callback)
    {
        if (tween != null)
        {
            if (tween.Manager != this) throw new InvalidOperationException("A tween of another engine cannot join this sequence.");
            for (var s = sequence; s != null; s = s.Parent)
            {
                if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
            }
            if (tween.Parent != null) throw new InvalidOperationException("The tween is in a sequence already.");
            tween.Parent = sequence;
            tween.Elapsed = 0f;
            tween.Started = false;
            liveCount--;
        }
        sequence.Items!.Add(new SequenceItem { Kind = kind, Tween = tween, Interval = interval, Callback = callback });
        sequence.MarkLayoutDirty();
    }

    private Tween Shake(TweenKind kind, Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var c = Start(kind, target, duration);
        c.Ease = Ease.Linear;
        c.Strength = strength;
        c.Vibrato = vibrato;
        c.Randomness = randomness;
        c.FadeOut = fadeOut;
        return Handle(c);
    }

    private TweenCore Start(TweenKind kind, Transform target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Rent(kind, target, target, null, duration);
    }

    private static Tween Handle(TweenCore c) => new(c, c.Version);

    private static object Key(object target) => target is SceneObject o ? o.Transform : target;

    private TweenCore Rent(TweenKind kind, object? target, Transform? transform, Material? material, float duration)
    {
        if (!updating && entryCount >= 64 && entryCount > 2 * liveCount) Compact();
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore(this);
        c.Alive = true;
        c.Kind = kind;
        c.Target = target;
        c.Transform = transform;
        c.Material = material;
        c.Duration = duration > 0f ? duration : 0f;
        c.InverseDuration = duration > 0f ? 1f / duration : 0f;
        c.Delay = 0f;
        c.Elapsed = 0f;
        c.Ease = kind == TweenKind.Sequence ? Ease.Linear : Ease.OutQuad;
        c.Started = false;
        if (target != null) Link(c);
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[entryCount++] = new Entry(c);
        liveCount++;
        return c;
    }

    /// <summary>Moves a tween to <paramref name="time"/> since its start; true when it ended (completed or died).</summary>
    private bool Advance(TweenCore c, float time, bool forceEnd)
    {
        c.Elapsed = time;
        if (c.Transform != null && c.Transform.Object.IsDestroyed)
        {
            End(c);
            return true;
        }
        if (!forceEnd && time + TimeEpsilon < c.Delay) return false;
        if (!c.Started)
        {
            c.Started = true;
            c.Capture(engine.Random);
        }
        float local = time - c.Delay;
        if (c.Kind == TweenKind.Sequence) return AdvanceSequence(c, local, forceEnd);
        if (forceEnd || local + TimeEpsilon >= c.Duration)
        {
            c.ApplyEnd();
            Complete(c);
            return true;
        }
        c.Apply(Easing.Evaluate(c.Ease, local * c.InverseDuration));
        return false;
    }

    private bool AdvanceSequence(TweenCore s, float local, bool forceEnd)
    {
        if (s.LayoutDirty) s.Layout();
        float length = s.SequenceLength;
        bool final = forceEnd || local + TimeEpsilon >= length;
        float t = final ? length : length * MathUtil.Clamp01(Easing.Evaluate(s.Ease, local / length));
        var items = s.Items!;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Done || (!final && t + TimeEpsilon < item.Start)) continue;
            item.Done = item.Kind != SequenceItemKind.Append && item.Kind != SequenceItemKind.Join
                || !item.Tween!.Alive
                || Advance(item.Tween, t - item.Start, final);
            items[i] = item;
            if (item.Kind == SequenceItemKind.Callback) Invoke(item.Callback);
            // a callback may have killed the sequence
            if (!s.Alive) return true;
        }
        if (!final) return false;
        Complete(s);
        return true;
    }

    private void Complete(TweenCore c)
    {
        var callback = c.OnComplete;
        End(c);
        Invoke(callback);
    }

    private void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            if (callbackError == null) callbackError = ex;
            else engine.Log.Error($"A tween callback failed: {ex}");
        }
    }

    /// <summary>Ends a tween (and what a sequence holds) without its callback; handles stop matching it.</summary>
    private void End(TweenCore c)
    {
        if (!c.Alive) return;
        c.Alive = false;
        c.Version++;
        Unlink(c);
        if (c.Items != null)
        {
            foreach (var item in c.Items)
            {
                if (item.Tween != null) End(item.Tween);
            }
        }
        if (c.Parent != null) return;
        liveCount--;
        if (updating) toRelease.Add(c);
        else Release(c);
    }

    private void Release(TweenCore c)
    {
        if (c.Items != null)
        {
            foreach (var item in c.Items)
            {
                if (item.Tween != null) Release(item.Tween);
            }
            c.Items.Clear();
        }
        c.OnComplete = null;
        c.Target = null;
        c.Transform = null;
        c.Material = null;
        c.Parent = null;
        pool.Push(c);
    }

    private void Link(TweenCore c)
    {
        if (byTarget.TryGetValue(c.Target!, out var head))
        {
            c.NextOnTarget = head;
            head.PrevOnTarget = c;
        }
        byTarget[c.Target!] = c;
    }

    private void Unlink(TweenCore c)
    {
        if (c.Target == null) return;
        if (c.PrevOnTarget != null) c.PrevOnTarget.NextOnTarget = c.NextOnTarget;
        else if (c.NextOnTarget != null) byTarget[c.Target] = c.NextOnTarget;
        else byTarget.Remove(c.Target);
        if (c.NextOnTarget != null) c.NextOnTarget.PrevOnTarget = c.PrevOnTarget;
        c.PrevOnTarget = null;
        c.NextOnTarget = null;
    }

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < entryCount; i++)
        {
            if (entries[i].IsCurrent) entries[write++] = entries[i];
        }
        Truncate(write);
    }

    private void Truncate(int count)
    {
        Array.Clear(entries, count, entryCount - count);
        entryCount = count;
    }

    /// <summary>A tween on the run list as it was when added; stale once the tween ended, joined a sequence or was reused.</summary>
    private readonly struct Entry(TweenCore core)
    {
        public readonly TweenCore Core = core;
        private readonly int version = core.Version;

        public bool IsCurrent => Core.Version == version && Core.Alive && Core.Parent == null;
    }
}
