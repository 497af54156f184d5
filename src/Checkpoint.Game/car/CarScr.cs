using System.Numerics;
using Checkpoint.Platform;

/// <summary>
/// The car under inspection: where things can be hidden, what is hidden there, how many items each spot still
/// holds, which check is running and the parts the player opens. It sits on the root of every car template,
/// the police car's included.
/// </summary>
public partial class CarScr : Component, IPointerDownHandler
{
    // ---- how likely each listed item is kept for the level ----
    public float insideKBChance;
    public float bottomKBChance;
    public float trunkKBChance;
    public float seatKBChance;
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
    public SceneObject[] windowKB = [];
    public SceneObject[] insideKB = [];
    public SceneObject[] seatKB = [];
    public SceneObject[] hoodKB = [];
    public SceneObject[] trunkKB = [];
    public SceneObject[] fridgeKB = [];
    public SceneObject[] microwaveKB = [];
    public SceneObject[] gasTankKB = [];
    public SceneObject[] engineKB = [];
    public SceneObject[] selfKB = [];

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
    public Template[] kbPrefs = [];
    public SceneObject? driverCameraPosition;
    public SceneObject? outLookCameraPosition;
    public CharacterScr? _driver;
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
    public SceneObject? CurrentKB { get; set; }

    /// <summary>The drag copy that was dropped last.</summary>
    public SceneObject? LastKB
    {
        get => lastKB;
        set
        {
            lastKB = value;
            lastKBAtRest = false;
        }
    }

    private SceneObject? lastKB;

    // the last dropped copy stays lying in the car (hood, trunk, interior, fridge, microwave items): nothing to wait for
    private bool lastKBAtRest;

    /// <summary>Name of the car template; also the knife's animation trigger.</summary>
    public string CarName { get; set; } = "";

    public int WindowKBCount { get; private set; }
    public int FLDoorKBCount { get; private set; }
    public int FRDoorKBCount { get; private set; }
    public int BRDoorKBCount { get; private set; }
    public int BLDoorKBCount { get; private set; }
    public int ArmRestKBCount { get; private set; }
    public int LPeakKBCount { get; private set; }
    public int RPeakKBCount { get; private set; }
    public int CompKBCount { get; private set; }
    public int HoodKBCount { get; private set; }
    public int TrunkKBCount { get; private set; }
    public int FridgeKBCount { get; private set; }
    public int MicrowaveKBCount { get; private set; }
    public int GasTankKBCount { get; private set; }
    public int EngineKBCount { get; private set; }
    public int SelfKBCount { get; private set; }

    /// <summary>Items left in each seat, in <see cref="SeatCheckNums"/> order.</summary>
    public int[] SeatKBCount { get; private set; } = new int[4];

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
        if (CurrentKB == copy) CurrentKB = null;
        if (lastKB == copy) lastKB = null;
    }

    public VibroScr? Vibro { get; set; }
    public CameraMoveScr? CamMove { get; set; }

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

    public CharacterScr? Driver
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
        CurrentKB = null;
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

        if (!dontHelp) helpLoop = StartSequence(HelpHandCoroutine(), "CarScr.HelpHandCoroutine");
    }

    private void ResetCounters()
    {
        WindowKBCount = FLDoorKBCount = FRDoorKBCount = BRDoorKBCount = BLDoorKBCount = 0;
        ArmRestKBCount = LPeakKBCount = RPeakKBCount = CompKBCount = 0;
        HoodKBCount = TrunkKBCount = FridgeKBCount = MicrowaveKBCount = 0;
        GasTankKBCount = EngineKBCount = SelfKBCount = 0;
        SeatKBCount = new int[4];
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
            if (CarCheck.Of(number) is { } check) GenerateKB(check.ContrabandOf(this), check.ChanceOf(this));
        }
        ReserveDragCopies(lvl.Checks);
    }

    // as many drag copies of each template ready as this car hides items named like it: at most that many are out at once
    private void ReserveDragCopies(int[] checks)
    {
        if (dontHelp || kbPrefs.Length == 0) return;
        var counts = new int[kbPrefs.Length];
        foreach (int number in checks)
        {
            if (CarCheck.Of(number) is not { } check) continue;
            foreach (var item in check.ContrabandOf(this))
            {
                if (!CarTags.Exists(item)) continue;
                for (int t = 0; t < kbPrefs.Length; t++)
                {
                    if (kbPrefs[t] != null && BaseName(kbPrefs[t].Root.Name).SequenceEqual(item.Name))
                    {
                        counts[t]++;
                        break;
                    }
                }
            }
        }
        for (int t = 0; t < kbPrefs.Length; t++)
        {
            if (counts[t] > 0) DragCopies.Reserve(kbPrefs[t], counts[t]);
        }
    }

    /// <summary>Keeps (hidden, counted) or removes each listed item; a draw equal to the chance keeps it.</summary>
    public void GenerateKB(SceneObject[] KBList, float KBChance)
    {
        if (KBList == null) return;
        for (int k = 0; k < KBList.Length; k++)
        {
            var item = KBList[k];
            if (item == null) continue;
            float r = Engine.Random.Range(0f, 1f);
            if (r > KBChance)
            {
                Destroy(item);
                continue;
            }
            item.SetActive(false);
            switch (item.Tag)
            {
                case CarTags.SeatKB:
                    if (k < SeatKBCount.Length) SeatKBCount[k]++;
                    break;
                case CarTags.FridgeKB:
                    if (hideFridge == null || hideFridge.Length == 0) return;
                    hideFridge[0]?.Transform.Parent?.Object.SetActive(true);
                    FridgeKBCount++;
                    break;
                case CarTags.MicrowaveKB:
                    if (hideMicrowave == null || hideMicrowave.Length == 0) return;
                    hideMicrowave[0]?.Transform.Parent?.Object.SetActive(true);
                    MicrowaveKBCount++;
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
        for (int k = 0; k < seatKB.Length; k++)
        {
            var item = seatKB[k];
            if (item == null) continue;
            float r = Engine.Random.Range(0f, 1f);
            if (r <= seatKBChance)
            {
                item.SetActive(false);
                SeatOK = false;
                if (k < SeatKBCount.Length) SeatKBCount[k]++;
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
            case CarTags.WindowKB: return WindowKBCount += by;
            case CarTags.FLDoorKB: return FLDoorKBCount += by;
            case CarTags.FRDoorKB: return FRDoorKBCount += by;
            case CarTags.BRDoorKB: return BRDoorKBCount += by;
            case CarTags.BLDoorKB: return BLDoorKBCount += by;
            case CarTags.ArmRestKB: return ArmRestKBCount += by;
            case CarTags.LPeakKB: return LPeakKBCount += by;
            case CarTags.RPeakKB: return RPeakKBCount += by;
            case CarTags.CompKB: return CompKBCount += by;
            case CarTags.HoodKB: return HoodKBCount += by;
            case CarTags.TrunkKB: return TrunkKBCount += by;
            case CarTags.FridgeKB: return FridgeKBCount += by;
            case CarTags.MicrowaveKB: return MicrowaveKBCount += by;
            case CarTags.GasTankKB: return GasTankKBCount += by;
            case CarTags.EngineKB: return EngineKBCount += by;
            case CarTags.SelfKB: return SelfKBCount += by;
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
        if (CurrentKB != null) DragCopies.Give(CurrentKB);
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
