using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// The game controller, on the main camera. It reads the saved progress, switches to the current week's scene
/// when another one is loaded, and runs the car cycle, car after car. The HUD's restart and level buttons call
/// it (Escape is the pause card's).
/// </summary>
[SceneAlias("GameScr")]
[SceneRetired("exitPosition", "gateIn", "gateOut", "newCarImages", "KBText", "contrabandText", "stampNo", "stampYes", "myAnalytics")]
public sealed partial class CarCycle : Component
{
    /// <summary>How a car is stopped at the checkpoint.</summary>
    public enum StopCarMode
    {
        /// <summary>The policeman stops the car at the checkpoint.</summary>
        Simple = 0,
        /// <summary>A block post stops the car.</summary>
        Blockpost = 1,
        /// <summary>A police car leads the car in and stops it.</summary>
        PoliceCar = 2,
    }

    /// <summary>One car template per car index of the catalog.</summary>
    public Template[] carPrefs = [];
    /// <summary>The police car.</summary>
    public Template? policeCarPref;
    /// <summary>The policeman.</summary>
    public Template? policemanPrefab;
    /// <summary>The block post.</summary>
    public Template? blockPostPrefab;

    /// <summary>Where a car appears.</summary>
    public Transform? spawnPosition;
    /// <summary>Where a car stops to be searched.</summary>
    public Transform? checkPosition;
    /// <summary>Where the police car stands.</summary>
    public Transform? policePosition;
    /// <summary>Where a police car that leads the car in appears.</summary>
    public Transform? spawnPolicePosition;
    /// <summary>Where the leading police car turns off.</summary>
    public Transform? turnPolicePosition;
    /// <summary>Where the leading police car stops.</summary>
    public Transform? stopPolicePosition;
    /// <summary>Where the policeman stands when he came in the police car.</summary>
    public Transform? driverPolicePosition;
    /// <summary>Where the policeman stands.</summary>
    public Transform? policemanPosition;
    /// <summary>Where the block post stands.</summary>
    public Transform? blockPostPosition;

    /// <summary>The HUD.</summary>
    public HudCanvas? canvas;

    internal CameraMover? camMove;
    internal LevelCatalog? levels;
    internal Car? car;
    internal Level? level;
    internal int carProgress;
    internal int levelNumber;
    internal int granted;
    internal int carIndex;
    internal bool restart;
    internal bool checkWeek;
    internal SceneObject? carObject;
    internal SceneObject? policeCarObject;
    internal SceneObject? policemanObject;
    internal SceneObject? blockPostObject;
    internal TimedSequence? GameCor;
    internal Character? Policeman;
    internal Car? PoliceCar;
    internal StopCarMode stopMode;

    /// <summary>
    /// From the win until the next car starts: the level number is already raised and saved, so the level
    /// buttons would skip a level or replay the won one without its payout; they are hidden and ignored.
    /// </summary>
    internal bool levelWon;

    internal AudioLoop ambience;

    /// <summary>The car cycle may go on; cleared on the result screen and during an interstitial.</summary>
    public bool Play { get; set; }

    /// <summary>One-based number of the current level.</summary>
    public int LevelNumber => levelNumber;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        levels = GetComponent<LevelCatalog>();
        InitAnalytics();
        Clock.TargetFrameRate = 60;
        camMove = GetComponent<CameraMover>();
        restart = false;
        carIndex = 0;
        if (canvas != null) canvas.Game = this;
        ambience = GameSounds.StartAmbience(this, Engine.Scenes.ActiveSceneIndex);
        LoadSettings();
        CheckCarTemplates();
        if (SetStartScene()) return;
        LoadDefaultSettings();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        StopWatchingTakeOuts();
        StopWatchingVerdicts();
        StopWatchingWeek();
        GameSounds.StopAmbience(this, ambience);
    }

    /// <summary>Goes to the next (true) or previous (false) level and starts it; nothing below level 2 going back.</summary>
    public void ChangeLevel(bool next)
    {
        if (levelWon) return;
        if (next)
        {
            // the last level there can be number for is played again rather than wrapping round to a negative one
            if (levelNumber < int.MaxValue) levelNumber++;
        }
        else
        {
            if (levelNumber < 2) return;
            levelNumber--;
            checkWeek = true;
        }
        SaveProgress();
        RestartLevel(false);
    }

    /// <summary>Abandons the current car and starts again; <paramref name="failed"/> replays the same level record.</summary>
    public void RestartLevel(bool failed)
    {
        if (levelWon) return;
        var checks = canvas?.checkPoints;
        int progress = checks == null || checks.CheckCount == 0 ? 0 : checks.CurCheck * 100 / checks.CheckCount;
        Engine.Events.Raise(new LevelRestarted(levelNumber, progress));
        Engine.Tweens.KillAll();
        canvas?.vibro?.Selection();
        restart = failed;
        if (car != null) car.DestroyCar();
        if (PoliceCar != null) PoliceCar.DestroyCar();
        LoadDefaultSettings();
    }

    /// <summary>Keeps the stamp's verdict (the cycle clears it at every level start; no rule depends on it yet).</summary>
    public void SetGranted(int gr)
    {
        canvas?.vibro?.Light();
        granted = gr;
        if (IsLive) Engine.Events.Raise(new VerdictGiven(gr));
    }

    private void InitAnalytics()
    {
        var run = RunCounters.Of(Engine);
        if (Engine.Scenes.ActiveSceneIndex != 0 || run.AnalyticsReady || levels == null) return;
        var analytics = AnalyticsReporter.Of(Engine);
        analytics?.SetUniqueLevelsCount(levels.GetLevelCount());
        analytics?.SetLevelsRandomizer(true);
        run.AnalyticsReady = true;
    }

    private void LoadSettings()
    {
        var store = Engine.Store;
        levelNumber = store.HasKey("levelNumber") ? store.GetInt("levelNumber", 1) : 1;
        if (levelNumber < 1)
        {
            // the catalog has nothing below level 1; the stored value stays until a win or a level change writes over it
            Engine.Log.Error($"CarCycle: the saved \"levelNumber\" is {levelNumber}, below 1; level 1 is played instead.");
            levelNumber = 1;
        }
        carProgress = store.HasKey("carProgress") ? store.GetInt("carProgress") : 0;
    }

    /// <summary>True when another week's scene is being loaded in place of this one.</summary>
    private bool SetStartScene()
    {
        var weekBar = canvas?.weekBar;
        if (weekBar == null) return false;
        weekBar.SetDay(levelNumber);
        return SceneSwitcher.Of(Engine)?.SwitchToScene(weekBar.Week) ?? false;
    }

    private void LoadDefaultSettings()
    {
        StopSequence(GameCor);
        levelWon = false;
        if (canvas != null)
        {
            SetShown(canvas.noButton, false);
            SetShown(canvas.winImage, false);
            SetShown(canvas.helpHand, false);
            SetShown(canvas.loseImage, false);
            SetShown(canvas.moneyButton, false);
            SetShown(canvas.money2XImage, false);
            SetShown(canvas.money2XButton, false);
            SetShown(canvas.tryAgainButton, false);
            SetShown(canvas.continueButton, false);
            SetShown(canvas.weekBar, false);
            SetShown(canvas.levelLabel, false);
            SetShown(canvas.checkPoints, false);
        }
        ShowLevelButtons();
        granted = 0;
        ClearEvidence();
        // the camera rides on the car during a level; it must not go down with it
        Engine.MainCamera?.Transform.SetParent(null, true);
        // a watch left from the abandoned level would fight the next level's glides
        camMove?.StopWatchObject();
        Policeman = null;
        DestroyObjects();
        Play = true;
        GameCor = StartSequence(Game(), "CarCycle.Game");
    }

    private void SaveProgress()
    {
        Engine.Store.SetInt("levelNumber", levelNumber);
        Engine.Store.SetInt("carProgress", carProgress);
    }

    // one pool of drag copies for every car, kept across the weeks' scenes: later cars reuse the copies of earlier ones
    private DragCopyPool? dragCopies;

    private DragCopyPool DragCopies => dragCopies is { IsDestroyed: false } pool ? pool : dragCopies = DragCopyPool.Shared(Engine);

    private void DestroyObjects()
    {
        // the copies lying in the car and the sparks below it stay for the next car
        if (dragCopies is { IsDestroyed: false }) dragCopies.TakeBackAll();
        Engine.Destroy(carObject);
        Engine.Destroy(policeCarObject);
        Engine.Destroy(policemanObject);
        Engine.Destroy(blockPostObject);
    }

    /// <summary>Copies the level's car in at the spawn spot and fills it; false (logged) when there is no usable template.</summary>
    private bool CarInit()
    {
        var template = carIndex >= 0 && carIndex < carPrefs.Length ? carPrefs[carIndex] : null;
        if (template == null || template.GetComponent<Car>() == null)
        {
            Engine.Log.Error(template == null
                ? $"CarCycle: level {levelNumber} needs car index {carIndex}, but carPrefs has no template there ({carPrefs.Length} templates)."
                : $"CarCycle: car template '{template.Name}' (car index {carIndex}) has no Car.");
            return false;
        }
        carObject = Place(template, spawnPosition, true);
        car = carObject.GetComponent<Car>()!;
        // the pool first: building the car readies the drag copies its items will need
        car.DragCopies = DragCopies;
        car.GenerateCar(level!);
        car.Vibro = canvas?.vibro;
        car.CamMove = camMove;
        car.CarName = template.Name;
        car.HelpHand = canvas?.helpHand;
        WatchTakeOuts();
        GivePapers(car);
        if (levelNumber <= 5) car.HelpNow = true;
        return true;
    }

    /// <summary>The car cycle: level start, arrival, the checks place by place, the end of the level, and round again.</summary>
    private IEnumerator Game()
    {
        while (true)
        {
            if (!LevelStart()) yield break;
            yield return Arrival();
            yield return new CheckWalk(car!, camMove!, level!.Checks, canvas!.checkPoints).Run();
            yield return LevelEnd();
        }
    }

    /// <summary>
    /// Sets the week, takes the level record, builds the checklist and the stage and sends the car on its way;
    /// false when the cycle ends here (the result screen is up, another week's scene is loading, or no car).
    /// </summary>
    private bool LevelStart()
    {
        var hud = canvas!;
        var weekBar = hud.weekBar!;
        if (!Play) return false;
        levelWon = false;
        weekBar.SetDay(levelNumber);
        if ((checkWeek || weekBar.WeekDay == 0) && SceneSwitcher.Of(Engine)?.SwitchToScene(weekBar.Week) == true)
        {
            checkWeek = false;
            Play = false;
            return false;
        }
        if (restart && level != null)
        {
            restart = false;
        }
        else
        {
            restart = false;
            level = levels!.GetLevel(levelNumber - 1);
            carIndex = level.CarIndex;
        }
        Engine.Log.Info("LevelStart");
        BeginWeekTally();
        Engine.Events.Raise(new LevelStarted(levelNumber, level));
        hud.checkPoints!.GenerateLevel(level, false);
        stopMode = (StopCarMode)Engine.Random.Range(0, 3);
        PlaceStage(stopMode);
        PoliceCar = policeCarObject?.GetComponent<Car>();
        if (PoliceCar != null) PoliceCar.DragCopies = DragCopies;
        Policeman = policemanObject?.GetComponent<Character>();
        ShowLevelButtons();
        granted = 0;
        ClearEvidence();
        if (hud.levelLabel != null) hud.levelLabel.text = "Level " + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetShown(hud.levelLabel, true);
        if (!CarInit()) return false;
        var car = this.car!;
        SetShown(car.Driver, false);
        var driverSpot = car.DriverCameraPosition?.Transform;
        camMove!.SetCamPosition(driverSpot, true);
        if (driverSpot != null) Engine.MainCamera?.Transform.SetParent(driverSpot, true);
        if (stopMode == StopCarMode.PoliceCar)
        {
            PoliceCar?.MoveTo(PositionOf(turnPolicePosition), 4f);
        }
        else
        {
            SetShown(PoliceCar?.Driver, false);
            policemanObject?.GetComponent<CameraMover>()?.WatchObject(camMove.Object, true, true);
            camMove.WatchObject(policemanObject, true, false);
        }
        car.MoveTo(PositionOf(checkPosition), 5f);
        PlayFlash(0);
        return true;
    }

    // the cycle's fixed waits, made once: a wait holds only its length
    private static readonly WaitSeconds Wait0_5s = Wait.Seconds(0.5f);
    private static readonly WaitSeconds Wait1s = Wait.Seconds(1f);
    private static readonly WaitSeconds Wait1_5s = Wait.Seconds(1.5f);
    private static readonly WaitSeconds Wait2s = Wait.Seconds(2f);
    private static readonly WaitSeconds Wait2_5s = Wait.Seconds(2.5f);

    /// <summary>The car drives up and is stopped: 5 s after the level start, 6 s behind a police car.</summary>
    private IEnumerator Arrival()
    {
        var hud = canvas!;
        var camMove = this.camMove!;
        bool policeCarMode = stopMode == StopCarMode.PoliceCar;
        yield return Wait0_5s;
        PlayFlash(1);
        yield return Wait0_5s;
        if (policeCarMode) camMove.WatchObject(policeCarObject, false, false);
        yield return Wait1_5s;
        SetShown(hud.levelLabel, false);
        if (policeCarMode)
        {
            if (policeCarObject != null) Engine.Tweens.LocalRotateBy(policeCarObject.Transform, new Vector3(0f, 10f, 0f), 0.5f);
            PoliceCar?.MoveTo(PositionOf(stopPolicePosition), 2f);
        }
        else
        {
            Policeman?.DoStopCar();
        }
        yield return Wait2s;
        yield return Wait0_5s;
        camMove.StopWatchObject();
        if (policeCarMode)
        {
            SetShown(PoliceCar?.Driver, false);
            policemanObject?.SetActive(true);
            camMove.LookAt(policemanObject, false);
            yield return Wait1s;
        }
        Engine.MainCamera?.Transform.SetParent(null, true);
        SetShown(hud.checkPoints, true);
    }

    /// <summary>The salute and the dance, the result screen and its payout, the interstitial; then the car goes.</summary>
    private IEnumerator LevelEnd()
    {
        var hud = canvas!;
        var camMove = this.camMove!;
        var car = this.car!;
        // the level is won: no hint any more, and the level buttons go (restart is ignored until the salute hides it)
        levelWon = true;
        car.Hints.Stop();
        SetShown(hud.nextLevelButton, false);
        SetShown(hud.prevLevelButton, false);
        SetShown(car.Driver, false);
        bool fromInside = !car.Outside;
        camMove.SetCamPosition(car.DriverCameraPosition?.Transform, car.Outside);
        if (fromInside) yield return Wait1s;
        camMove.LookAt(policemanObject, false);
        yield return Wait1s;
        SetShown(hud.restartButton, false);
        SetShown(hud.checkPoints, false);
        hud.vibro?.Success();
        Policeman?.DoHonor();
        yield return Wait2_5s;
        SetShown(car.Driver, true);
        camMove.SetCamPosition(car.OutLookCameraPosition?.Transform, true);
        car.Driver?.DoDance();
        Engine.Events.Raise(new LevelWon(levelNumber));
        if (levelNumber % WeekBar.WeekLength == 0) Engine.Events.Raise(new WeekEnded((levelNumber - 1) / WeekBar.WeekLength));
        if (levelNumber < int.MaxValue) levelNumber++;
        SaveProgress();
        RunCounters.Of(Engine).LevelsWon++;
        yield return ResultScreen();
        yield return WeekCard();
        if (hud.menu != null && hud.menu.GetSound())
        {
            Play = false;
            if (AdsManager.Of(Engine) is { } ads) ads.InterstitialShow(hud.SetPlayTrue, "default");
            else hud.SetPlayTrue();
            yield return UntilPlay;
        }
        DestroyObjects();
    }

    // the result screen's waits, made once: a level's end makes no new conditions
    private WaitUntil? untilPlay, untilCoinsLanded;
    private WaitUntil UntilPlay => untilPlay ??= Wait.Until(() => Play);
    private WaitUntil UntilCoinsLanded => untilCoinsLanded ??= Wait.Until(() => canvas?.money == null || canvas.money.MoneyMove == 0);

    /// <summary>The result screen until the player takes the plain or the double payout, and its coins have landed.</summary>
    private IEnumerator ResultScreen()
    {
        var hud = canvas!;
        hud.ShowPayouts();
        ShowLedger();
        SetShown(hud.money2XButton, true);
        SetShown(hud.winImage, true);
        SetShown(hud.weekBar, true);
        GameSounds.Play(this, Sfx.ResultWin);
        Play = false;
        // a next level in another week: its scene is built a part a frame from the next frame on, while the player
        // looks at the result, instead of all at once in the frame it goes live
        if (levelNumber >= 1) SceneSwitcher.Of(Engine)?.PrepareScene((levelNumber - 1) / WeekBar.WeekLength);
        yield return Wait2s;
        if (hud.money2XButton != null && hud.money2XButton.ActiveSelf) SetShown(hud.moneyButton, true);
        yield return UntilPlay;
        granted = 0;
        SetShown(hud.tryAgainButton, false);
        SetShown(hud.continueButton, false);
        SetShown(hud.money2XButton, false);
        SetShown(hud.moneyButton, false);
        yield return UntilCoinsLanded;
        SetShown(hud.weekBar, false);
        SetShown(hud.winImage, false);
        SetShown(hud.loseImage, false);
        SetShown(hud.resultLedger, false);
    }

    private void PlaceStage(StopCarMode mode)
    {
        switch (mode)
        {
            case StopCarMode.Simple:
                policemanObject = Place(policemanPrefab, policemanPosition, true);
                policeCarObject = Place(policeCarPref, policePosition, true);
                break;
            case StopCarMode.Blockpost:
                policemanObject = Place(policemanPrefab, policemanPosition, true);
                blockPostObject = Place(blockPostPrefab, blockPostPosition, true);
                policeCarObject = Place(policeCarPref, spawnPolicePosition, false);
                break;
            default:
                policemanObject = Place(policemanPrefab, driverPolicePosition, false);
                policeCarObject = Place(policeCarPref, spawnPolicePosition, true);
                break;
        }
    }

    /// <summary>A copy of the template at the spot's position and rotation, then the spot's local scale.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(template))]
    private SceneObject? Place(Template? template, Transform? spot, bool shown)
    {
        if (template == null) return null;
        var copy = spot == null
            ? Engine.Instantiate(template)
            : Engine.Instantiate(template, spot.Position, spot.Rotation);
        if (spot != null) copy.Transform.LocalScale = spot.LocalScale;
        if (!shown) copy.SetActive(false);
        return copy;
    }

    private void PlayFlash(int index)
    {
        var lights = PoliceCar?.FlashLights;
        if (lights == null || index >= lights.Length || lights[index] == null) return;
        lights[index].GetComponentInChildren<ParticleEffect>(true)?.Play();
    }

    private static Vector3 PositionOf(Transform? spot) => spot?.Position ?? Vector3.Zero;

    /// <summary>Says once, at start-up, which catalog car indices have no usable template.</summary>
    private void CheckCarTemplates()
    {
        if (levels == null) return;
        var missing = new SortedSet<int>();
        for (int i = 0; i < levels.GetLevelCount(); i++)
        {
            int index = levels.GetLevel(i).CarIndex;
            if (index < 0 || index >= carPrefs.Length || carPrefs[index]?.GetComponent<Car>() == null) missing.Add(index);
        }
        if (missing.Count > 0)
        {
            Engine.Log.Error($"CarCycle on '{Object.Path}': no car template with a Car for car index {string.Join(", ", missing)} of the level catalog ({carPrefs.Length} templates in carPrefs).");
        }
    }

    /// <summary>Restart, next and previous level: on while a car is played.</summary>
    private void ShowLevelButtons()
    {
        if (canvas == null) return;
        SetShown(canvas.restartButton, true);
        SetShown(canvas.nextLevelButton, true);
        SetShown(canvas.prevLevelButton, true);
    }

    private static void SetShown(SceneObject? obj, bool shown) => obj?.SetActive(shown);

    private static void SetShown(Component? component, bool shown) => component?.Object.SetActive(shown);
}
