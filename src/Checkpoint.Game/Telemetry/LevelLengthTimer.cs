using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Telemetry;

/// <summary>
/// Counts the whole seconds since the current level started; the analytics reporter reads it at a level's end.
/// The first timer of a run serves its engine (<see cref="Of"/>) and follows the car cycle's level events.
/// </summary>
public sealed class LevelLengthTimer : Component
{
    private TimedSequence? _count;
    private Action<LevelStarted>? onStarted;
    private Action<LevelRestarted>? onRestarted;
    private Action<LevelWon>? onWon;

    /// <summary>Seconds since the current level started, in whole seconds.</summary>
    public float Value { get; private set; }

    /// <summary>The engine's level timer while it is live; null without an engine or a timer.</summary>
    public static LevelLengthTimer? Of(Engine? engine) => engine?.Services.Live<LevelLengthTimer>();

    /// <inheritdoc/>
    protected override void OnCreate() => Engine.Services.RegisterFirst(this);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Of(Engine) != this) return;
        var events = Engine.Events;
        events.Subscribe(onStarted ??= _ => LevelStarted());
        events.Subscribe(onRestarted ??= _ => LevelFinished());
        events.Subscribe(onWon ??= _ => LevelFinished());
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        var events = Engine.Events;
        if (onStarted != null) events.Unsubscribe(onStarted);
        if (onRestarted != null) events.Unsubscribe(onRestarted);
        if (onWon != null) events.Unsubscribe(onWon);
    }

    private void LevelStarted()
    {
        StopSequence(_count);
        Value = 0f;
        _count = IsLive && Object.ActiveInHierarchy ? StartSequence(LevelLengthCoroutine()) : null;
    }

    private void LevelFinished()
    {
        StopSequence(_count);
        _count = null;
    }

    private IEnumerator LevelLengthCoroutine()
    {
        var second = Wait.Seconds(1f);
        while (true)
        {
            yield return second;
            Value += 1f;
        }
    }
}
