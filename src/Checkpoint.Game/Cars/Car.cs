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
    /// <summary>How likely each interior item is kept for a level.</summary>
    [SceneAlias("insideKBChance")]
    public float insideContrabandChance;
    /// <summary>How likely each item under the car is kept (scene data; no check uses it yet).</summary>
    [SceneAlias("bottomKBChance")]
    public float bottomContrabandChance;
    /// <summary>How likely each trunk item is kept for a level.</summary>
    [SceneAlias("trunkKBChance")]
    public float trunkContrabandChance;
    /// <summary>How likely each seat item is kept for a level.</summary>
    [SceneAlias("seatKBChance")]
    public float seatContrabandChance;
    /// <summary>How likely each look point is asked for (scene data; no check uses it yet).</summary>
    public float lookChance;

    // ---- hiding places, walked by the car cycle per check number ----
    /// <summary>The window check's hiding places, in the order they are searched.</summary>
    public SceneObject[] hideWindow = [];
    /// <summary>The interior check's hiding places.</summary>
    public SceneObject[] hideInside = [];
    /// <summary>The seat check's hiding places.</summary>
    public SceneObject[] hideSeat = [];
    /// <summary>The hood check's hiding places.</summary>
    public SceneObject[] hideHood = [];
    /// <summary>The trunk check's hiding places.</summary>
    public SceneObject[] hideTrunk = [];
    /// <summary>The fridge check's hiding places.</summary>
    public SceneObject[] hideFridge = [];
    /// <summary>The microwave check's hiding places.</summary>
    public SceneObject[] hideMicrowave = [];
    /// <summary>The gas tank check's hiding places.</summary>
    public SceneObject[] hideGasTank = [];
    /// <summary>The engine check's hiding places.</summary>
    public SceneObject[] hideEngine = [];
    /// <summary>The driver check's hiding places.</summary>
    public SceneObject[] hideSelf = [];

    // ---- contraband placed in the template ----
    /// <summary>The items the window check may hide.</summary>
    [SceneAlias("windowKB")]
    public SceneObject[] windowContraband = [];
    /// <summary>The items the interior check may hide.</summary>
    [SceneAlias("insideKB")]
    public SceneObject[] insideContraband = [];
    /// <summary>The items the seat check may hide.</summary>
    [SceneAlias("seatKB")]
    public SceneObject[] seatContraband = [];
    /// <summary>The items the hood check may hide.</summary>
    [SceneAlias("hoodKB")]
    public SceneObject[] hoodContraband = [];
    /// <summary>The items the trunk check may hide.</summary>
    [SceneAlias("trunkKB")]
    public SceneObject[] trunkContraband = [];
    /// <summary>The items the fridge check may hide.</summary>
    [SceneAlias("fridgeKB")]
    public SceneObject[] fridgeContraband = [];
    /// <summary>The items the microwave check may hide.</summary>
    [SceneAlias("microwaveKB")]
    public SceneObject[] microwaveContraband = [];
    /// <summary>The items the gas tank check may hide.</summary>
    [SceneAlias("gasTankKB")]
    public SceneObject[] gasTankContraband = [];
    /// <summary>The items the engine check may hide.</summary>
    [SceneAlias("engineKB")]
    public SceneObject[] engineContraband = [];
    /// <summary>The items the driver check may hide.</summary>
    [SceneAlias("selfKB")]
    public SceneObject[] selfContraband = [];

    // ---- parts and assets ----
    /// <summary>The seats, in <see cref="SeatIndex"/> order.</summary>
    public SceneObject[] seats = [];
    /// <summary>The doors, in <see cref="DoorIndex"/> order.</summary>
    public SceneObject[] doors = [];
    /// <summary>The wheels one of which the car gets.</summary>
    public Template[] wheelPrefs = [];
    /// <summary>Where the wheels go.</summary>
    public SceneObject[] wheelsPoints = [];
    /// <summary>The trunk board's screws.</summary>
    public SceneObject[] screws = [];
    /// <summary>The left headlight's parts.</summary>
    public SceneObject[] leftHeadLight = [];
    /// <summary>The right headlight's parts.</summary>
    public SceneObject[] rightHeadLight = [];
    /// <summary>The front bumper's parts.</summary>
    public SceneObject[] frontBumper = [];
    /// <summary>The left tail light's parts.</summary>
    public SceneObject[] leftTailLight = [];
    /// <summary>The right tail light's parts.</summary>
    public SceneObject[] rightTailLight = [];
    /// <summary>The rear bumper's parts.</summary>
    public SceneObject[] rearBumper = [];
    /// <summary>The engine's cap.</summary>
    public SceneObject? engineCap;
    /// <summary>The gas door.</summary>
    public SceneObject? gasDoor;
    /// <summary>The gas cap.</summary>
    public SceneObject? gasCap;
    /// <summary>The side window (scene data).</summary>
    public SceneObject? window;
    /// <summary>The engine (scene data).</summary>
    public SceneObject? engine;
    /// <summary>The car's side (scene data).</summary>
    public SceneObject? side;
    /// <summary>The body (scene data).</summary>
    public SceneObject? body;
    /// <summary>The knife that cuts the seats.</summary>
    public Template? knife;
    /// <summary>The car's seat camera spot.</summary>
    public SceneObject? mainCar;
    /// <summary>The spot under the car.</summary>
    public SceneObject? bottom;
    /// <summary>The trunk lids.</summary>
    public SceneObject[] trunks = [];
    /// <summary>The trunk board.</summary>
    public SceneObject? trunkPlate;
    /// <summary>The arm rest's lid.</summary>
    public SceneObject? armRestCap;
    /// <summary>The left sun visor.</summary>
    public SceneObject? leftPeak;
    /// <summary>The right sun visor.</summary>
    public SceneObject? rightPeak;
    /// <summary>The glove compartment.</summary>
    public SceneObject? compartment;
    /// <summary>The exhaust smoke.</summary>
    public SceneObject[] smokes = [];
    /// <summary>The flash lights (a police car's).</summary>
    public SceneObject[] flashLights = [];
    /// <summary>The drag templates of the items, one per kind.</summary>
    [SceneAlias("kbPrefs")]
    public Template[] contrabandKinds = [];
    /// <summary>The camera spot in the driver's seat.</summary>
    public SceneObject? driverCameraPosition;
    /// <summary>The camera spot outside, by the driver's door.</summary>
    public SceneObject? outLookCameraPosition;
    /// <summary>The driver.</summary>
    public Character? _driver;
    /// <summary>The glow of the hinted hiding place.</summary>
    public Material? transparentMaterial;
    /// <summary>The paint.</summary>
    public Material? carMaterial;
    /// <summary>The paints one of which a level draws.</summary>
    public Color[] carColors = [];
    /// <summary>No hint loop for this car (the police car).</summary>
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

    /// <summary>The last copy dropped lies at rest where its item was: nothing waits for it to fly off.</summary>
    internal bool LastContrabandAtRest => lastContrabandAtRest;

    /// <summary>Name of the car template; also the knife's animation trigger.</summary>
    public string CarName { get; set; } = "";
    /// <summary>Which checks are under way and how many items each hiding place still holds.</summary>
    public InspectionCounters Counters => counters;

    /// <summary>The hint: what it points at, the drag copies it hands out and the help hand (not run for <see cref="dontHelp"/>).</summary>
    public HintLoop Hints => hints;

    /// <summary>The glow on the hint's target.</summary>
    internal HintHighlight Highlight => highlight;

    /// <summary>The timed moves of the car's parts.</summary>
    internal PartAnimations Animations => animations;

    // made afresh when the car goes live: a copied car starts with its source's private state, and must not share these
    private InspectionCounters counters = new();
    private HintLoop hints = null!;
    private HintHighlight highlight = null!;
    private PartAnimations animations = null!;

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

    /// <summary>The haptics front a press ticks with.</summary>
    public Vibration? Vibro { get; set; }
    /// <summary>The camera rig.</summary>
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

    /// <summary>False while a seat's items are being taken out.</summary>
    public bool SeatOK { get; private set; }

    /// <summary>False while the trunk plate has screws out; true when it is fastened again.</summary>
    public bool TrunkPlateOK { get; internal set; }

    /// <summary>The car cycle's note that the camera works outside the car.</summary>
    public bool Outside { get; set; }

    /// <summary>The driver.</summary>
    public Character? Driver
    {
        get => _driver;
        set => _driver = value;
    }

    /// <summary>The camera spot in the driver's seat.</summary>
    public SceneObject? DriverCameraPosition
    {
        get => driverCameraPosition;
        set => driverCameraPosition = value;
    }

    /// <summary>The camera spot outside, by the driver's door.</summary>
    public SceneObject? OutLookCameraPosition
    {
        get => outLookCameraPosition;
        set => outLookCameraPosition = value;
    }

    /// <summary>The flash lights (a police car's).</summary>
    public SceneObject[] FlashLights
    {
        get => flashLights;
        set => flashLights = value;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        targetPosition = Transform.Position;
        trunkPlateOpen = false;
        screwOpen = false;
        capOpen = false;
        screwCount = 0;
        TrunkPlateOK = SeatOK = true;
        counters = new InspectionCounters();
        CurCheck = HelpNow = Outside = ResetLastTime = false;
        ActiveObject = null;
        CurrentContraband = null;
        // a copied car gets its own pool and hit buffer, never its source's
        dragCopies = null;
        hits = new RaycastHit[PressHits];
        showEngineCap = () => engineCap?.SetActive(true);
        showGasCap = () => gasCap?.SetActive(true);
        driverDone = () => CurCheck = true;

        hints = new HintLoop(this);
        highlight = new HintHighlight(this);
        animations = new PartAnimations(this);
        if (knife != null && seats.Length > 0 && seats[0] != null)
        {
            newKnife = Engine.Instantiate(knife, seats[0].Transform.Parent);
            newKnife.Transform.LocalPosition = Vector3.Zero;
            newKnife.Transform.LocalRotation = Quaternion.Identity;
            newKnife.SetActive(false);
        }

        GenerateWheels();

        if (!dontHelp) hints.Start();
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate() => highlight.Update();

    /// <inheritdoc/>
    protected override void OnDisable() => highlight?.Clear();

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
                    counters.CountSeat(k, +1);
                    break;
                case CarTags.FridgeContraband:
                    if (hideFridge == null || hideFridge.Length == 0) return;
                    hideFridge[0]?.Transform.Parent?.Object.SetActive(true);
                    counters.CountTag(item.Tag, +1);
                    break;
                case CarTags.MicrowaveContraband:
                    if (hideMicrowave == null || hideMicrowave.Length == 0) return;
                    hideMicrowave[0]?.Transform.Parent?.Object.SetActive(true);
                    counters.CountTag(item.Tag, +1);
                    break;
                default:
                    counters.CountTag(item.Tag, +1);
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
                counters.CountSeat(k, +1);
            }
            else
            {
                Destroy(item);
            }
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

    /// <summary>The seat of <see cref="SeatIndex"/> <paramref name="num"/>, or null.</summary>
    public Transform? GetSeat(int num) => num >= 0 && num < seats.Length ? seats[num]?.Transform : null;

    /// <summary>The first trunk lid, or null.</summary>
    public Transform? GetTrunk() => trunks.Length > 0 ? trunks[0]?.Transform : null;

}
