using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Game.Telemetry;

/// <summary>
/// Reports what happens in the game: level starts, wins, failures and ad events. Each report goes to the debug
/// log, to the social service as an app event and to the analytics service with an ordered parameter map. The
/// first reporter of a run serves its engine (<see cref="Of"/>) and listens to the car cycle's level events; its
/// counters that outlive a run are saved in the key-value store and read back when it is created.
/// </summary>
[SceneAlias("MyAnalyticsManager")]
public sealed class AnalyticsReporter : Component
{
    /// <summary>Every level is reported with this difficulty: the game has one.</summary>
    public const string Difficulty = "easy";

    private int _totalLevelStartCounter;
    private int _totalUniqueLevelsCount = int.MaxValue;
    private int _levelIncrementalNumber;
    private int _levelOriginalNumber;
    private string? _levelDifficulty;
    private bool _levelRandomizer = true;
    private int _levelPreviousNumber = -1;
    private int _levelLoop;
    private bool _levelRandom;
    private bool _isRestart;

    // the engine it was created in: its store, log and services
    private Engine? _engine;

    // the level events it listens to, made once so that leaving finds what joined
    private Action<LevelStarted>? onStarted;
    private Action<LevelRestarted>? onRestarted;
    private Action<LevelWon>? onWon;

    internal const string TotalLevelStartCounterKey = "Analytics_TotalLevelStartCounter";
    internal const string LevelIncrementalNumberKey = "Analytics_LevelIncrementalNumber";
    internal const string LevelPreviousNumberKey = "Analytics_LevelPreviousNumber";

    /// <summary>The engine's reporter while it is live; null in a run without one.</summary>
    public static AnalyticsReporter? Of(Engine engine) => engine.Services.Live<AnalyticsReporter>();

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (!Engine.Services.RegisterFirst(this)) return;
        _engine = Engine;
        var store = Engine.Store;
        _levelIncrementalNumber = store.GetInt(LevelIncrementalNumberKey, 0);
        _totalLevelStartCounter = store.GetInt(TotalLevelStartCounterKey, 0);
        _levelPreviousNumber = store.GetInt(LevelPreviousNumberKey, -1);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Of(Engine) != this) return;
        var events = Engine.Events;
        events.Subscribe(onStarted ??= e => LevelStart(e.Level.Number, Difficulty));
        events.Subscribe(onRestarted ??= e =>
        {
            LevelFailed(e.Progress, 0);
            LevelRestart();
        });
        events.Subscribe(onWon ??= _ => LevelWin(0));
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        var events = Engine.Events;
        if (onStarted != null) events.Unsubscribe(onStarted);
        if (onRestarted != null) events.Unsubscribe(onRestarted);
        if (onWon != null) events.Unsubscribe(onWon);
    }

    /// <summary>The catalog's size: the level number past it starts a new loop.</summary>
    public void SetUniqueLevelsCount(int value) => _totalUniqueLevelsCount = value;

    /// <summary>Whether levels past the catalog are drawn at random.</summary>
    public void SetLevelsRandomizer(bool flag) => _levelRandomizer = flag;

    /// <summary>The next level start is a restart of the same level (never random).</summary>
    public void LevelRestart() => _isRestart = true;

    /// <summary>Reports a level start of the catalog's level <paramref name="levelRealNumber"/>.</summary>
    public void LevelStart(int levelRealNumber, string levelDiff)
    {
        _levelOriginalNumber = levelRealNumber;
        _levelDifficulty = levelDiff;
        _totalLevelStartCounter++;
        Store(TotalLevelStartCounterKey, _totalLevelStartCounter);
        if (_levelPreviousNumber != levelRealNumber)
        {
            _levelPreviousNumber = levelRealNumber;
            Store(LevelPreviousNumberKey, _levelPreviousNumber);
            _levelIncrementalNumber++;
            Store(LevelIncrementalNumberKey, _levelIncrementalNumber);
        }
        // the largest int as the catalog size would overflow here; the division then counts as one pass
        long passLength = (long)_totalUniqueLevelsCount + 1;
        _levelLoop = (int)(_levelIncrementalNumber / passLength);
        _levelRandom = _levelRandomizer && _levelIncrementalNumber > _totalUniqueLevelsCount;
        if (_isRestart)
        {
            _isRestart = false;
            _levelRandom = false;
        }
        WriteLog("Analytics - LevelStart: currentLevel: " + N(_levelIncrementalNumber) + " levelName: " + N(_levelOriginalNumber)
            + " totalLevelsPlayed: " + N(_totalLevelStartCounter) + " levelLoop: " + N(_levelLoop) + " levelDiff: " + _levelDifficulty
            + " levelRandom: " + B(_levelRandom));
        Social?.Log("game_start");
        Report("level_start", LevelMap());
    }

    /// <summary>Reports the level in hand as lost (a restart): <paramref name="progress"/> out of 100 done.</summary>
    public void LevelFailed(int progress, int score)
    {
        float time = LevelLengthTimer.Of(_engine)?.Value ?? 0f;
        WriteLog("Analytics - LevelFailed: currentLevel: " + N(_levelIncrementalNumber) + " levelName: " + N(_levelOriginalNumber)
            + " totalLevelsPlayed: " + N(_totalLevelStartCounter) + " levelDiff: " + _levelDifficulty + " levelLoop: " + N(_levelLoop)
            + " levelRandom: " + B(_levelRandom) + " score: " + N(score) + " time: " + F(time) + " progress: " + N(progress));
        Social?.Log("game_end");
        Report("level_finish", LevelMap().Add("result", "lose").Add("time", time).Add("progress", progress));
    }

    /// <summary>Reports the level in hand as won.</summary>
    public void LevelWin(int score)
    {
        float time = LevelLengthTimer.Of(_engine)?.Value ?? 0f;
        WriteLog("Analytics - LevelWin: currentLevel: " + N(_levelIncrementalNumber) + " levelName: " + N(_levelOriginalNumber)
            + " totalLevelsPlayed: " + N(_totalLevelStartCounter) + " score: " + N(score) + " time: " + F(time)
            + " progress: 100 levelDiff: " + _levelDifficulty);
        Social?.Log("game_end");
        Report("level_finish", LevelMap().Add("result", "win").Add("time", time).Add("progress", 100));
    }

    /// <summary>Reports an advertisement's step with where it was asked for and whether the device is online.</summary>
    public void AdsEvent(string name, string adType, string placement, string result, bool connection)
    {
        Report(name, new EventParameters()
            .Add("ad_type", adType)
            .Add("placement", placement)
            .Add("result", result)
            .Add("connection", connection));
        WriteLog("Ads Event: " + name + " " + adType + " " + placement + " " + B(connection));
    }

    /// <summary>An item was taken out of a car: its kind ("pistol") and its street value.</summary>
    public void ItemSeized(string kind, int value)
    {
        WriteLog("Analytics - ItemSeized: " + kind + " value: " + N(value));
        Report("ItemSeized", new EventParameters().Add("kind", kind).Add("value", value));
    }

    /// <summary>The papers of a car were stamped: whether the verdict matched the papers, and which it was.</summary>
    public void DocumentsVerdict(bool right, bool approved)
    {
        WriteLog("Analytics - DocumentsVerdict: " + (right ? "right" : "wrong") + " " + (approved ? "approved" : "denied"));
        Report("DocumentsVerdict", new EventParameters().Add("result", right ? "right" : "wrong").Add("verdict", approved ? "approved" : "denied"));
    }

    /// <summary>A week's five levels are paid: its one-based number, the coins it earned and the street value it seized.</summary>
    public void WeekComplete(int week, int coins, int seizedValue)
    {
        WriteLog("Analytics - WeekComplete: week " + N(week) + " coins: " + N(coins) + " seized value: " + N(seizedValue));
        Report("WeekComplete", new EventParameters().Add("week", week).Add("coins", coins).Add("seized_value", seizedValue));
    }

    private EventParameters LevelMap() => new EventParameters()
        .Add("level", _levelIncrementalNumber)
        .Add("level_name", _levelOriginalNumber)
        .Add("level_count", _totalLevelStartCounter)
        .Add("level_diff", _levelDifficulty ?? "")
        .Add("level_loop", _levelLoop)
        .Add("level_random", _levelRandom);

    private SocialEvents? Social => _engine == null ? null : SocialEvents.Of(_engine);

    private void Report(string name, EventParameters parameters)
    {
        var sdk = _engine?.Services.Get<IAnalyticsSdk>();
        if (sdk == null) return;
        sdk.ReportEvent(name, parameters);
        sdk.SendEventsBuffer();
    }

    private void Store(string key, int value) => _engine?.Store.SetInt(key, value);

    private void WriteLog(string line) => _engine?.Log.Info(line);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    // a whole count is written without a fractional part: 12, not 12.0
    private static string F(float value) => value.ToString("0.########", CultureInfo.InvariantCulture);

    private static string B(bool value) => value ? "True" : "False";
}
