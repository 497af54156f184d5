using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Runs tweens on the engine's clock, after the per-frame calls and sequences of a frame.
/// Targets are transforms or materials; kills never complete a tween.
/// </summary>
public sealed class TweenManager
{
    private readonly Engine engine;

    internal TweenManager(Engine engine) => this.engine = engine;

    /// <summary>Tweens the world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Tweens the local position.</summary>
    public Tween LocalMove(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Tweens the local rotation to the Euler angles <paramref name="toEuler"/> (degrees), the short way.</summary>
    public Tween LocalRotate(Transform target, Vector3 toEuler, float duration) => throw new NotImplementedException();

    /// <summary>Tweens the local rotation by adding <paramref name="byEuler"/> (degrees) to the current one.</summary>
    public Tween LocalRotateBy(Transform target, Vector3 byEuler, float duration) => throw new NotImplementedException();

    /// <summary>Jumps the local position to <paramref name="to"/>: <paramref name="jumps"/> arcs of height <paramref name="power"/>.</summary>
    public Tween LocalJump(Transform target, Vector3 to, float power, int jumps, float duration) => throw new NotImplementedException();

    /// <summary>Tweens the local scale.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Tweens a material's colour alpha.</summary>
    public Tween Fade(Material target, float toAlpha, float duration) => throw new NotImplementedException();

    /// <summary>Shakes the position about where it is, fading out when <paramref name="fadeOut"/>.</summary>
    public Tween ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) => throw new NotImplementedException();

    /// <summary>Shakes the rotation (Euler degrees of strength).</summary>
    public Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) => throw new NotImplementedException();

    /// <summary>A new empty sequence: appended tweens run one after another.</summary>
    public TweenSequence Sequence() => throw new NotImplementedException();

    /// <summary>True while any tween runs on <paramref name="target"/> (a transform or a material).</summary>
    public bool IsTweening(object target) => false;

    /// <summary>Kills the tweens of <paramref name="target"/> without completing them; the number killed.</summary>
    public int Kill(object target) => 0;

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll() { }

    /// <summary>Tweens running now.</summary>
    public int ActiveCount => 0;

    internal void Update(float deltaTime) { _ = engine; }

    internal void KillObject(SceneObject obj) { }
}

/// <summary>A running (or pooled) tween; a handle is valid until the tween ends.</summary>
public class Tween
{
    /// <summary>Runs <paramref name="callback"/> when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action callback) => this;

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease) => this;

    /// <summary>Waits before starting.</summary>
    public Tween SetDelay(float seconds) => this;

    public bool IsActive => false;

    public bool IsPlaying => false;

    /// <summary>Kills without completing.</summary>
    public void Kill() { }
}

/// <summary>Tweens that run one after another.</summary>
public sealed class TweenSequence : Tween
{
    public TweenSequence Append(Tween tween) => this;

    /// <summary>Runs alongside the last appended tween.</summary>
    public TweenSequence Join(Tween tween) => this;

    public TweenSequence AppendInterval(float seconds) => this;

    public TweenSequence AppendCallback(Action callback) => this;
}

/// <summary>Easing curves.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    OutBack,
}
