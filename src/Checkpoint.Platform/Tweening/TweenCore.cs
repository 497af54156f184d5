using System.Numerics;

namespace Checkpoint.Platform;

internal enum TweenKind : byte
{
    Move,
    LocalMove,
    LocalRotate,
    LocalRotateBy,
    LocalJump,
    Scale,
    Fade,
    ShakePosition,
    ShakeRotation,
    Sequence,
}

internal enum SequenceItemKind : byte
{
    Append,
    Join,
    Interval,
    Callback,
}

/// <summary>One entry of a sequence's timeline; <see cref="Start"/> is derived by <see cref="TweenCore.Layout"/>.</summary>
internal struct SequenceItem
{
    public SequenceItemKind Kind;
    public TweenCore? Tween;
    public Action? Callback;
    public float Interval;
    public float Start;
    public bool Done;
}

/// <summary>
/// The pooled state of one tween or sequence. <see cref="Version"/> goes up when the tween ends, so handles
/// taken before (and list entries) no longer match once the core is reused.
/// </summary>
internal sealed class TweenCore
{
    internal TweenCore(TweenManager manager) => Manager = manager;

    public readonly TweenManager Manager;
    public int Version;
    public bool Alive;
    public TweenKind Kind;

    /// <summary>What <see cref="TweenManager.IsTweening"/> and kills look up: the transform or the material.</summary>
    public object? Target;
    public Transform? Transform;
    public Material? Material;
    public TweenCore? PrevOnTarget;
    public TweenCore? NextOnTarget;

    /// <summary>The sequence that runs this tween, or null for a tween on its own.</summary>
    public TweenCore? Parent;

    public float Duration;
    public float InverseDuration;
    public float Delay;

    /// <summary>Time since the tween was started (its delay included).</summary>
    public float Elapsed;
    public Ease Ease;
    public bool Started;
    public Action? OnComplete;

    public Vector3 From;
    public Vector3 To;
    public Quaternion RotFrom;
    public Quaternion RotTo;
    public float Power;
    public int Jumps;

    public Vector3 Strength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;
    public Vector3[] Points = [];
    public int PointCount;

    public List<SequenceItem>? Items;
    public bool LayoutDirty;
    public float SequenceLength;

    /// <summary>Delay plus running time; what the tween takes of a sequence's timeline.</summary>
    public float TotalLength
    {
        get
        {
            if (Kind != TweenKind.Sequence) return Delay + Duration;
            if (LayoutDirty) Layout();
            return Delay + SequenceLength;
        }
    }

    public void MarkLayoutDirty()
    {
        for (var s = Kind == TweenKind.Sequence ? this : Parent; s != null; s = s.Parent) s.LayoutDirty = true;
    }

    /// <summary>Places the items of a sequence: appends after everything so far, joins with the last append.</summary>
    public void Layout()
    {
        LayoutDirty = false;
        if (Items == null)
        {
            SequenceLength = 0;
            return;
        }
        float end = 0f, lastStart = 0f;
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            switch (item.Kind)
            {
                case SequenceItemKind.Append:
                    item.Start = end;
                    lastStart = end;
                    end += item.Tween!.TotalLength;
                    break;
                case SequenceItemKind.Join:
                    item.Start = lastStart;
                    end = MathF.Max(end, lastStart + item.Tween!.TotalLength);
                    break;
                case SequenceItemKind.Interval:
                    item.Start = end;
                    end += item.Interval;
                    break;
                default:
                    item.Start = end;
                    break;
            }
            Items[i] = item;
        }
        SequenceLength = end;
    }

    /// <summary>Takes the start values when the tween starts (after its delay), not when it is made.</summary>
    public void Capture(IRandomSource random)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                From = Transform!.Position;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                From = Transform!.LocalPosition;
                break;
            case TweenKind.Scale:
                From = Transform!.LocalScale;
                break;
            case TweenKind.LocalRotate:
                RotFrom = Transform!.LocalRotation;
                break;
            case TweenKind.LocalRotateBy:
                RotFrom = Transform!.LocalRotation;
                RotTo = RotFrom * MathUtil.Euler(To);
                break;
            case TweenKind.Fade:
                From = new Vector3(Material!.Alpha, 0, 0);
                break;
            case TweenKind.ShakePosition:
                From = Transform!.LocalPosition;
                BuildShake(random);
                break;
            case TweenKind.ShakeRotation:
                RotFrom = Transform!.LocalRotation;
                BuildShake(random);
                break;
        }
    }

    /// <summary>Sets the target to the eased fraction <paramref name="e"/> of the change (it may overshoot 0..1).</summary>
    public void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = Quaternion.Slerp(RotFrom, RotTo, e);
                break;
            case TweenKind.LocalRotateBy:
                // by angles, not by quaternion interpolation, so that turns past 180 degrees go the long way
                Transform!.LocalRotation = RotFrom * MathUtil.Euler(To * e);
                break;
            case TweenKind.LocalJump:
                Transform!.LocalPosition = JumpPosition(e);
                break;
            case TweenKind.Fade:
                Material!.Alpha = From.X + (To.X - From.X) * e;
                break;
            case TweenKind.ShakePosition:
                Transform!.LocalPosition = From + ShakeOffset(e);
                break;
            case TweenKind.ShakeRotation:
                Transform!.LocalRotation = RotFrom * MathUtil.Euler(ShakeOffset(e));
                break;
        }
    }

    /// <summary>Sets the exact end value.</summary>
    public void ApplyEnd()
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = To;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                Transform!.LocalPosition = To;
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = To;
                break;
            case TweenKind.LocalRotate:
            case TweenKind.LocalRotateBy:
                Transform!.LocalRotation = RotTo;
                break;
            case TweenKind.Fade:
                Material!.Alpha = To.X;
                break;
            case TweenKind.ShakePosition:
                Transform!.LocalPosition = From;
                break;
            case TweenKind.ShakeRotation:
                Transform!.LocalRotation = RotFrom;
                break;
        }
    }

    private Vector3 JumpPosition(float e)
    {
        var p = Vector3.Lerp(From, To, e);
        float k = MathUtil.Clamp01(e) * Jumps;
        float f = k - MathF.Floor(k);
        // one parabola per jump, 0 at both ends of it and the full power half way
        p.Y += Power * 4f * f * (1f - f);
        return p;
    }

    private Vector3 ShakeOffset(float e)
    {
        float x = MathUtil.Clamp01(e) * PointCount;
        int i = (int)x;
        if (i >= PointCount) return Vector3.Zero;
        var a = i == 0 ? Vector3.Zero : Points[i - 1];
        return Vector3.Lerp(a, Points[i], x - i);
    }

    /// <summary>
    /// The swings of a shake: vibrato per second (at least two), each turned about 180 degrees from the last,
    /// give or take the randomness; the strongest axis of each swing reaches the strength (fading out if asked),
    /// and the last point is the start.
    /// </summary>
    private void BuildShake(IRandomSource random)
    {
        int n = System.Math.Max(2, (int)(Vibrato * Duration));
        if (Points.Length < n) Points = new Vector3[System.Math.Max(n, Points.Length * 2)];
        PointCount = n;
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) angle = angle - 180f + random.Range(-Randomness, Randomness);
            float yaw = random.Range(-Randomness, Randomness) * MathUtil.Deg2Rad;
            float a = angle * MathUtil.Deg2Rad;
            var dir = Vector3.Transform(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f), Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw));
            float m = 0f;
            if (Strength.X != 0f) m = MathF.Max(m, MathF.Abs(dir.X));
            if (Strength.Y != 0f) m = MathF.Max(m, MathF.Abs(dir.Y));
            if (Strength.Z != 0f) m = MathF.Max(m, MathF.Abs(dir.Z));
            float fade = FadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
            Points[i] = m > 1e-6f ? dir * Strength * (fade / m) : Vector3.Zero;
        }
        Points[n - 1] = Vector3.Zero;
    }
}
