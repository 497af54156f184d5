using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The car under inspection: where things can be hidden, what is hidden there, how many items each spot still
/// holds, which check is running and the parts the player opens. It sits on the root of every car template,
/// the police car's included.
/// </summary>
[SceneAlias("CarScr")]
public partial class Car : Component, IPointerDownHandler
{
    // ---- how likely each listed item is kept for the level ----
    [SceneAlias("insideKBChance")]
    public float insideContrabandChance;
    [SceneAlias("bottomKBChance")]
    public float bottomContrabandChance;
    [SceneAlias("trunkKBChance")]
    public float trunkContrabandChance;
    [SceneAlias("seatKBChance")]
    public float seatContrabandChance;
    public float lookChance;

    // ---- hiding places, walked by the car cycle per check number ----
    public SceneObject[] hideWindow = [];
    public SceneObject[] hideInside = [];
    public SceneObject[] hideSeat = [];
    public SceneObject[] hideHood = [];
    public SceneObject[] hideTrunk = [];
    public SceneObject[] hideFridge = [];
    public SceneObject[] hideMicrowave = [];
    public SceneObject[] hideGasTank = [];
    public SceneObject[] hideEngine = [];
    public SceneObject[] hideSelf = [];

    // ---- contraband placed in the template ----
    [SceneAlias("windowKB")]
    public SceneObject[] windowContraband = [];
    [SceneAlias("insideKB")]
    public SceneObject[] insideContraband = [];
    [SceneAlias("seatKB")]
    public SceneObject[] seatContraband = [];
    [SceneAlias("hoodKB")]
    public SceneObject[] hoodContraband = [];
    [SceneAlias("trunkKB")]
    public SceneObject[] trunkContraband = [];
    [SceneAlias("fridgeKB")]
    public SceneObject[] fridgeContraband = [];
    [SceneAlias("microwaveKB")]
    public SceneObject[] microwaveContraband = [];
    [SceneAlias("gasTankKB")]
    public SceneObject[] gasTankContraband = [];
    [SceneAlias("engineKB")]
    public SceneObject[] engineContraband = [];
    [SceneAlias("selfKB")]
    public SceneObject[] selfContraband = [];

    // ---- parts and assets ----
    public SceneObject[] seats = [];
    public SceneObject[] doors = [];
    public Template[] wheelPrefs = [];
    public SceneObject[] wheelsPoints = [];
    public SceneObject[] screws = [];
    public SceneObject[] leftHeadLight = [];
    public SceneObject[] rightHeadLight = [];
    public SceneObject[] frontBumper = [];
    public SceneObject[] leftTailLight = [];
    public SceneObject[] rightTailLight = [];
    public SceneObject[] rearBumper = [];
    public SceneObject? engineCap;
    public SceneObject? gasDoor;
    public SceneObject? gasCap;
    public SceneObject? window;
    public SceneObject? engine;
    public SceneObject? side;
    public SceneObject? body;
    public Template? knife;
    public SceneObject? mainCar;
    public SceneObject? bottom;
    public SceneObject[] trunks = [];
    public SceneObject? trunkPlate;
    public SceneObject? armRestCap;
    public SceneObject? leftPeak;
    public SceneObject? rightPeak;
    public SceneObject? compartment;
    public SceneObject[] smokes = [];
    public SceneObject[] flashLights = [];
    [SceneAlias("kbPrefs")]
    public Template[] contrabandKinds = [];
    public SceneObject? driverCameraPosition;
    public SceneObject? outLookCameraPosition;
    public Character? _driver;
    public Material? transparentMaterial;
    public Material? carMaterial;
    public Color[] carColors = [];
    public bool dontHelp;

    // ---- run-time state ----
    internal SceneObject[] wheels = [];
    internal Vector3 startPosition;
    internal Vector3 targetPosition;
    internal bool isMoving;
    internal float startTime;
    internal int screwCount;
    internal bool trunkPlateOpen;
    internal bool screwOpen;
    internal bool capOpen;
    internal Vector3 lastCamPos;
    internal Quaternion lastCamRot = Quaternion.Identity;
    internal TimedSequence? showScrews;
    internal TimedSequence? moveSeat;
    internal SceneObject? newKnife;

    private Tween driveTween;

    /// <summary>The drag copy on offer, the hint placeholder named "NULL", or none.</summary>
    public SceneObject? CurrentContraband { get; set; }

    /// <summary>The drag copy that was dropped last.</summary>
    public SceneObject? LastContraband
    {
        get => lastContraband;
        set
        {
            lastContraband = value;
            lastContrabandAtRest = false;
        }
    }

    private SceneObject? lastContraband;

    // the last dropped copy stays lying in the car (hood, trunk, interior, fridge, microwave items): nothing to wait for
    private bool lastContrabandAtRest;

    /// <summary>Name of the car template; also the knife's animation trigger.</summary>
    public string CarName { get; set; } = "";
    public int WindowContrabandCount { get; private set; }
    public int FrontLeftDoorContrabandCount { get; private set; }
    public int FrontRightDoorContrabandCount { get; private set; }
    public int BackRightDoorContrabandCount { get; private set; }
    public int BackLeftDoorContrabandCount { get; private set; }
    public int ArmRestContrabandCount { get; private set; }
    public int LeftPeakContrabandCount { get; private set; }
    public int RightPeakContrabandCount { get; private set; }
    public int CompartmentContrabandCount { get; private set; }
    public int HoodContrabandCount { get; private set; }
    public int TrunkContrabandCount { get; private set; }
    public int FridgeContrabandCount { get; private set; }
    public int MicrowaveContrabandCount { get; private set; }
    public int GasTankContrabandCount { get; private set; }
    public int EngineContrabandCount { get; private set; }
    public int SelfContrabandCount { get; private set; }

    /// <summary>Items left in each seat, in <see cref="SeatIndex"/> order.</summary>
    public int[] SeatContrabandCount { get; private set; } = new int[4];

    /// <summary>
    /// Where the drag copies and take-out sparks come from and go back to. The game shares one across its cars;
    /// a car without one keeps its own.
    /// </summary>
    public DragCopyPool DragCopies
    {
        get => dragCopies is { IsDestroyed: false } pool ? pool : dragCopies = DragCopyPool.Below(Transform);
        set => dragCopies = value;
    }

    private DragCopyPool? dragCopies;

    /// <summary>A copy that went back to its pool is gone for the car, just as a destroyed one would be.</summary>
    internal void Forget(SceneObject copy)
    {
        if (CurrentContraband == copy) CurrentContraband = null;
        if (lastContraband == copy) lastContraband = null;
    }

    public Vibration? Vibro { get; set; }
    public CameraMover? CamMove { get; set; }

    /// <summary>The exterior check panel, for a scene that links one; the shipped scenes leave it empty.</summary>
    public LookCheck? LookChecks { get; set; }

    /// <summary>The HUD's help hand.</summary>
    public SceneObject? HelpHand { get; set; }

    /// <summary>The part the player works on now; null between steps.</summary>
    public SceneObject? ActiveObject { get; set; }

    /// <summary>What the player is meant to press: <see cref="ActiveObject"/> or a revealed item in it.</summary>
    public SceneObject? HelpObject { get; set; }

    /// <summary>Short hint delay (first levels).</summary>
    public bool HelpNow { get; set; }

    /// <summary>The player acted: restarts the hint delay.</summary>
    public bool ResetLastTime { get; set; }

    /// <summary>Set once the player is through with <see cref="ActiveObject"/>; the check walk waits for it.</summary>
    public bool CurCheck { get; set; }

    public bool LookOK { get; private set; }
    public bool CheckInOK { get; private set; }
    public bool SeatOK { get; private set; }
    public bool BottomOK { get; private set; }
    public bool TrunkOK { get; private set; }

    /// <summary>False while the trunk plate has screws out; true when it is fastened again.</summary>
    public bool TrunkPlateOK { get; private set; }

    public bool CheckWindow { get; set; }
    public bool CheckIn { get; set; }
    public bool CheckSeat { get; set; }
    public bool CheckHood { get; set; }
    public bool CheckTrunk { get; set; }
    public bool CheckFridge { get; set; }
    public bool CheckMicrowave { get; set; }
    public bool CheckGasTank { get; set; }
    public bool CheckEngine { get; set; }
    public bool CheckSelf { get; set; }

    /// <summary>The car cycle's note that the camera works outside the car.</summary>
    public bool Outside { get; set; }

    public Character? Driver
    {
        get => _driver;
        set => _driver = value;
    }

    public SceneObject? DriverCameraPosition
    {
        get => driverCameraPosition;
        set => driverCameraPosition = value;
    }

    public SceneObject? OutLookCameraPosition
    {
        get => outLookCameraPosition;
        set => outLookCameraPosition = value;
    }

    public SceneObject[] FlashLights
    {
        get => flashLights;
        set => flashLights = value;
    }

    protected override void OnCreate()
    {
        targetPosition = Transform.Position;
        trunkPlateOpen = false;
        screwOpen = false;
        capOpen = false;
        screwCount = 0;
        TrunkOK = TrunkPlateOK = LookOK = CheckInOK = SeatOK = BottomOK = true;
        ResetCounters();
        CurCheck = HelpNow = Outside = ResetLastTime = false;
        ActiveObject = null;
        CurrentContraband = null;
        // a copied car gets its own pool and hit buffer, never its source's
        dragCopies = null;
        hits = new RaycastHit[PressHits];
        showEngineCap = () => engineCap?.SetActive(true);
        showGasCap = () => gasCap?.SetActive(true);
        driverDone = () => CurCheck = true;

        knifeRenderers = null;
        // room for a hint target's renderers made with the car, not at the first hint
        highlighted.Capacity = Math.Max(highlighted.Capacity, 16);
        if (knife != null && seats.Length > 0 && seats[0] != null)
        {
            newKnife = Engine.Instantiate(knife, seats[0].Transform.Parent);
            newKnife.Transform.LocalPosition = Vector3.Zero;
            newKnife.Transform.LocalRotation = Quaternion.Identity;
            newKnife.SetActive(false);
        }

        GenerateWheels();

        if (!dontHelp) helpLoop = StartSequence(HelpHandCoroutine(), "Car.HelpHandCoroutine");
    }

    private void ResetCounters()
    {
        WindowContrabandCount = FrontLeftDoorContrabandCount = FrontRightDoorContrabandCount = BackRightDoorContrabandCount = BackLeftDoorContrabandCount = 0;
        ArmRestContrabandCount = LeftPeakContrabandCount = RightPeakContrabandCount = CompartmentContrabandCount = 0;
        HoodContrabandCount = TrunkContrabandCount = FridgeContrabandCount = MicrowaveContrabandCount = 0;
        GasTankContrabandCount = EngineContrabandCount = SelfContrabandCount = 0;
        SeatContrabandCount = new int[4];
    }

    private void GenerateWheels()
    {
        wheels = new SceneObject[wheelsPoints.Length];
        if (wheelPrefs.Length == 0) return;
        int w = Engine.Random.Range(0, wheelPrefs.Length);
        var model = wheelPrefs[w];
        if (model == null) return;
        for (int i = 0; i < wheelsPoints.Length; i++)
        {
            var point = wheelsPoints[i];
            if (point == null) continue;
            var wheel = Engine.Instantiate(model, point.Transform.Position, point.Transform.Rotation, Transform);
            wheel.Transform.LocalScale = point.Transform.LocalScale;
            wheels[i] = wheel;
        }
    }

    /// <summary>Gives the body a random paint and hides items in the places that this level's checks visit.</summary>
    public void GenerateCar(Level lvl)
    {
        if (carColors.Length > 0)
        {
            int c = Engine.Random.Range(0, carColors.Length);
            if (carMaterial != null) carMaterial.Color = carColors[c];
        }
        if (lvl?.Checks == null) return;
        foreach (int number in lvl.Checks)
        {
            if (CarCheck.Of(number) is { } check) GenerateContraband(check.ContrabandOf(this), check.ChanceOf(this));
        }
        ReserveDragCopies(lvl.Checks);
    }

    // as many drag copies of each template ready as this car hides items named like it: at most that many are out at once
    private void ReserveDragCopies(int[] checks)
    {
        if (dontHelp || contrabandKinds.Length == 0) return;
        var counts = new int[contrabandKinds.Length];
        foreach (int number in checks)
        {
            if (CarCheck.Of(number) is not { } check) continue;
            foreach (var item in check.ContrabandOf(this))
            {
                if (!CarTags.Exists(item)) continue;
                for (int t = 0; t < contrabandKinds.Length; t++)
                {
                    if (contrabandKinds[t] != null && BaseName(contrabandKinds[t].Root.Name).SequenceEqual(item.Name))
                    {
                        counts[t]++;
                        break;
                    }
                }
            }
        }
        for (int t = 0; t < contrabandKinds.Length; t++)
        {
            if (counts[t] > 0) DragCopies.Reserve(contrabandKinds[t], counts[t]);
        }
    }

    /// <summary>Keeps (hidden, counted) or removes each listed item; a draw equal to the chance keeps it.</summary>
    public void GenerateContraband(SceneObject[] ContrabandList, float ContrabandChance)
    {
        if (ContrabandList == null) return;
        for (int k = 0; k < ContrabandList.Length; k++)
        {
            var item = ContrabandList[k];
            if (item == null) continue;
            float r = Engine.Random.Range(0f, 1f);
            if (r > ContrabandChance)
            {
                Destroy(item);
                continue;
            }
            item.SetActive(false);
            switch (item.Tag)
            {
                case CarTags.SeatContraband:
                    if (k < SeatContrabandCount.Length) SeatContrabandCount[k]++;
                    break;
                case CarTags.FridgeContraband:
                    if (hideFridge == null || hideFridge.Length == 0) return;
                    hideFridge[0]?.Transform.Parent?.Object.SetActive(true);
                    FridgeContrabandCount++;
                    break;
                case CarTags.MicrowaveContraband:
                    if (hideMicrowave == null || hideMicrowave.Length == 0) return;
                    hideMicrowave[0]?.Transform.Parent?.Object.SetActive(true);
                    MicrowaveContrabandCount++;
                    break;
                default:
                    CountTag(item.Tag, +1);
                    break;
            }
        }
    }

    /// <summary>Draws the seat items alone with the seat chance; kept for callers outside the car cycle.</summary>
    public void GenerateSeat()
    {
        for (int k = 0; k < seatContraband.Length; k++)
        {
            var item = seatContraband[k];
            if (item == null) continue;
            float r = Engine.Random.Range(0f, 1f);
            if (r <= seatContrabandChance)
            {
                item.SetActive(false);
                SeatOK = false;
                if (k < SeatContrabandCount.Length) SeatContrabandCount[k]++;
            }
            else
            {
                Destroy(item);
            }
        }
    }

    /// <summary>Moves the counter of a contraband tag; returns the new count (0 for a tag that has none).</summary>
    private int CountTag(string tag, int by)
    {
        switch (tag)
        {
            case CarTags.WindowContraband: return WindowContrabandCount += by;
            case CarTags.FLDoorContraband: return FrontLeftDoorContrabandCount += by;
            case CarTags.FRDoorContraband: return FrontRightDoorContrabandCount += by;
            case CarTags.BRDoorContraband: return BackRightDoorContrabandCount += by;
            case CarTags.BLDoorContraband: return BackLeftDoorContrabandCount += by;
            case CarTags.ArmRestContraband: return ArmRestContrabandCount += by;
            case CarTags.LPeakContraband: return LeftPeakContrabandCount += by;
            case CarTags.RPeakContraband: return RightPeakContrabandCount += by;
            case CarTags.CompContraband: return CompartmentContrabandCount += by;
            case CarTags.HoodContraband: return HoodContrabandCount += by;
            case CarTags.TrunkContraband: return TrunkContrabandCount += by;
            case CarTags.FridgeContraband: return FridgeContrabandCount += by;
            case CarTags.MicrowaveContraband: return MicrowaveContrabandCount += by;
            case CarTags.GasTankContraband: return GasTankContrabandCount += by;
            case CarTags.EngineContraband: return EngineContrabandCount += by;
            case CarTags.SelfContraband: return SelfContrabandCount += by;
            default: return 0;
        }
    }

    /// <summary>Moves the car to <paramref name="pos"/> over <paramref name="dur"/> seconds, its exhaust smoking on the way.</summary>
    public void MoveTo(Vector3 pos, float dur)
    {
        // a later drive replaces one still under way
        if (driveTween.IsActive) driveTween.Kill();
        SwitchSmokes(true);
        GameSounds.Play(this, Sfx.CarArrive);
        driveTween = Engine.Tweens.Move(Transform, pos, dur).OnComplete(() =>
        {
            SwitchSmokes(false);
            GameSounds.Play(this, Sfx.CarBrake);
        });
    }

    private void SwitchSmokes(bool on)
    {
        foreach (var s in smokes)
        {
            var fx = s?.GetComponent<ParticleEffect>();
            if (fx == null) continue;
            if (on) fx.Play();
            else fx.Stop();
        }
    }

    /// <summary>Removes the drag copy: it hangs under the camera, so the car going does not take it along.</summary>
    public void DestroyCar()
    {
        if (CurrentContraband != null) DragCopies.Give(CurrentContraband);
    }

    /// <summary>1: the underside, 0: the body; anything else null.</summary>
    public Transform? GetBottom(int num) => num switch
    {
        1 => bottom?.Transform,
        0 => mainCar?.Transform,
        _ => null,
    };

    public Transform? GetSeat(int num) => num >= 0 && num < seats.Length ? seats[num]?.Transform : null;

    public Transform? GetTrunk() => trunks.Length > 0 ? trunks[0]?.Transform : null;
}
