using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Telemetry;

/// <summary>Counts the whole seconds since the current level started; the analytics facade reads it at a level's end.</summary>
public sealed class LevelLengthTimer : Component
{
    /// <summary>Seconds since the current level started, in whole seconds.</summary>
    public static float Value;

    private TimedSequence? _count;

    static LevelLengthTimer()
    {
        ClassWideState.Register(static () => Value = 0f);
    }

    protected override void OnEnable()
    {
        AnalyticsReporter.OnLevelStart += LevelStarted;
        AnalyticsReporter.OnLevelFinish += LevelFinished;
    }

    protected override void OnDisable()
    {
        AnalyticsReporter.OnLevelStart -= LevelStarted;
        AnalyticsReporter.OnLevelFinish -= LevelFinished;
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

    private static IEnumerator LevelLengthCoroutine()
    {
        var second = Wait.Seconds(1f);
        while (true)
        {
            yield return second;
            Value += 1f;
        }
    }
}
