using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Game.Telemetry;

/// <summary>
/// Reports what happens in the game: level starts, wins, failures and ad events. Each report goes to the debug
/// log, to the social service as an app event and to the analytics service with an ordered parameter map.
/// Its counters are shared by the whole class; the three that outlive a run are saved in the key-value store
/// and read back by the first facade component of a scene.
/// </summary>
[SceneAlias("MyAnalyticsManager")]
public sealed class AnalyticsReporter : Component
{
    public static event Action OnLevelStart = null!;
    public static event Action OnLevelFinish = null!;
    private static int _totalLevelStartCounter;
    private static int _totalUniqueLevelsCount;
    private static int _levelIncrementalNumber;
    private static int _levelOriginalNumber;
    private static string? _levelDifficulty;
    private static bool _levelRandomizer;
    private static int _levelPreviousNumber;
    private static int _levelLoop;
    private static bool _levelRandom;
    private static bool _isRestart;

    // the engine of the facade created last: its store, log and services
    private static Engine? _engine;

    internal const string TotalLevelStartCounterKey = "Analytics_TotalLevelStartCounter";
    internal const string LevelIncrementalNumberKey = "Analytics_LevelIncrementalNumber";
    internal const string LevelPreviousNumberKey = "Analytics_LevelPreviousNumber";

    static AnalyticsReporter()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        OnLevelStart = static () => { };
        OnLevelFinish = static () => { };
        _totalLevelStartCounter = 0;
        _totalUniqueLevelsCount = int.MaxValue;
        _levelIncrementalNumber = 0;
        _levelOriginalNumber = 0;
        _levelDifficulty = null;
        _levelRandomizer = true;
        _levelPreviousNumber = -1;
        _levelLoop = 0;
        _levelRandom = false;
        _isRestart = false;
        _engine = null;
    }

    protected override void OnCreate()
    {
        _engine = Engine;
        var store = Engine.Store;
        _levelIncrementalNumber = store.GetInt(LevelIncrementalNumberKey, 0);
        _totalLevelStartCounter = store.GetInt(TotalLevelStartCounterKey, 0);
        _levelPreviousNumber = store.GetInt(LevelPreviousNumberKey, -1);
    }

    public static void SetUniqueLevelsCount(int value) => _totalUniqueLevelsCount = value;

    public static void SetLevelsRandomizer(bool flag) => _levelRandomizer = flag;

    public static void LevelRestart() => _isRestart = true;

    public static void LevelStart(int levelRealNumber, string levelDiff)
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
        OnLevelStart();
        SocialEvents.Log("game_start");
        Report("level_start", LevelMap());
    }

    public static void LevelFailed(int progress, int score)
    {
        float time = LevelLengthTimer.Value;
        WriteLog("Analytics - LevelFailed: currentLevel: " + N(_levelIncrementalNumber) + " levelName: " + N(_levelOriginalNumber)
            + " totalLevelsPlayed: " + N(_totalLevelStartCounter) + " levelDiff: " + _levelDifficulty + " levelLoop: " + N(_levelLoop)
            + " levelRandom: " + B(_levelRandom) + " score: " + N(score) + " time: " + F(time) + " progress: " + N(progress));
        OnLevelFinish();
        SocialEvents.Log("game_end");
        Report("level_finish", LevelMap().Add("result", "lose").Add("time", time).Add("progress", progress));
    }

    public static void LevelWin(int score)
    {
        float time = LevelLengthTimer.Value;
        WriteLog("Analytics - LevelWin: currentLevel: " + N(_levelIncrementalNumber) + " levelName: " + N(_levelOriginalNumber)
            + " totalLevelsPlayed: " + N(_totalLevelStartCounter) + " score: " + N(score) + " time: " + F(time)
            + " progress: 100 levelDiff: " + _levelDifficulty);
        OnLevelFinish();
        SocialEvents.Log("game_end");
        Report("level_finish", LevelMap().Add("result", "win").Add("time", time).Add("progress", 100));
    }

    public static void LevelUp(int newLevel)
    {
        WriteLog("Analytics - LevelUp: " + N(newLevel));
        SocialEvents.Log("levelUp");
        Report("level_up", new EventParameters().Add("level", newLevel));
    }

    public static void Tutorial(int currentStep)
    {
        WriteLog("Analytics - Tutorial: " + N(currentStep));
        SocialEvents.Log("tutorial: step_name - " + N(currentStep));
        Report("tutorial", new EventParameters().Add("step_name", currentStep));
    }

    public static void Log(string name, string param1) => WriteLog("Analytics - Log: " + name);

    public static void AdsEvent(string name, string adType, string placement, string result, bool connection)
    {
        Report(name, new EventParameters()
            .Add("ad_type", adType)
            .Add("placement", placement)
            .Add("result", result)
            .Add("connection", connection));
        WriteLog("Ads Event: " + name + " " + adType + " " + placement + " " + B(connection));
    }

    public static void SkinUnlockEvent(string skinName, string unlockType)
    {
        Report("skin_unlock", new EventParameters().Add("skinName", skinName).Add("unlockType", unlockType));
        WriteLog("SkinUnlockEvent: " + skinName + " " + unlockType);
    }

    public static void OnAdsShowInterstitial() => SocialEvents.Log("ad_shown_interstitial");

    public static void OnAdsShowBanner() => SocialEvents.Log("banner_shown");

    public static void OnAdsShowRewarded(bool finished) => SocialEvents.Log("rewarded_shown: " + B(finished));

    public static void NewHighScore(int value) { }

    /// <summary>An item was taken out of a car: its kind ("pistol") and its street value.</summary>
    public static void ItemSeized(string kind, int value)
    {
        WriteLog("Analytics - ItemSeized: " + kind + " value: " + N(value));
        Report("ItemSeized", new EventParameters().Add("kind", kind).Add("value", value));
    }

    /// <summary>The papers of a car were stamped: whether the verdict matched the papers, and which it was.</summary>
    public static void DocumentsVerdict(bool right, bool approved)
    {
        WriteLog("Analytics - DocumentsVerdict: " + (right ? "right" : "wrong") + " " + (approved ? "approved" : "denied"));
        Report("DocumentsVerdict", new EventParameters().Add("result", right ? "right" : "wrong").Add("verdict", approved ? "approved" : "denied"));
    }

    /// <summary>A week's five levels are paid: its one-based number, the coins it earned and the street value it seized.</summary>
    public static void WeekComplete(int week, int coins, int seizedValue)
    {
        WriteLog("Analytics - WeekComplete: week " + N(week) + " coins: " + N(coins) + " seized value: " + N(seizedValue));
        Report("WeekComplete", new EventParameters().Add("week", week).Add("coins", coins).Add("seized_value", seizedValue));
    }

    private static EventParameters LevelMap() => new EventParameters()
        .Add("level", _levelIncrementalNumber)
        .Add("level_name", _levelOriginalNumber)
        .Add("level_count", _totalLevelStartCounter)
        .Add("level_diff", _levelDifficulty ?? "")
        .Add("level_loop", _levelLoop)
        .Add("level_random", _levelRandom);

    private static void Report(string name, EventParameters parameters)
    {
        var sdk = _engine?.Services.Get<IAnalyticsSdk>();
        if (sdk == null) return;
        sdk.ReportEvent(name, parameters);
        sdk.SendEventsBuffer();
    }

    private static void Store(string key, int value) => _engine?.Store.SetInt(key, value);

    private static void WriteLog(string line) => _engine?.Log.Info(line);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    // a whole count is written without a fractional part: 12, not 12.0
    private static string F(float value) => value.ToString("0.########", CultureInfo.InvariantCulture);

    private static string B(bool value) => value ? "True" : "False";
}
