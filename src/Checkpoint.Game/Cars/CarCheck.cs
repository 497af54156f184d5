using System.Collections.Frozen;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>What the camera does before the walk over a check's hiding places.</summary>
public enum CheckCamera
{
    /// <summary>The camera stays where the check before left it.</summary>
    Stay,

    /// <summary>
    /// To the first hiding place: a jump when the camera is inside the car, a glide when it is already outside.
    /// A check with this rule cannot run on a car without a place for it; the cycle logs it and ticks the row.
    /// </summary>
    FirstPlace,

    /// <summary>Back to the driver's seat at once when the check before left the camera outside.</summary>
    SeatIfOutside,

    /// <summary>The driver shows and gets out, the camera goes to the outside view and the cycle gives him 2 s.</summary>
    DriverOut,
}

/// <summary>
/// One check number of the level tables with everything the game attaches to it: the car's hiding places,
/// flag and contraband, the camera rule, where the camera is afterwards and the pause after it, and the
/// checklist row. <see cref="All"/> is the one table the car cycle, the car, the checklist and the tests read;
/// a new kind of check is one more row there (and a row template in the HUD's <c>checkPrefabs</c>).
/// </summary>
public sealed class CarCheck
{
    // the numbers the level tables use; LevelCatalog spells its tables with them
    /// <summary>The side window check.</summary>
    public const int Window = 0;
    /// <summary>The interior check: door panels, arm rest, sun visors, glove compartment.</summary>
    public const int Inside = 1;
    /// <summary>The seat check: seats cut open with the knife.</summary>
    public const int Seat = 2;
    /// <summary>The hood check: what lies under the hood.</summary>
    public const int Hood = 3;
    /// <summary>The trunk check: the trunk and the board under it, held by screws.</summary>
    public const int Trunk = 4;
    /// <summary>The fridge check (vans).</summary>
    public const int Fridge = 5;
    /// <summary>The microwave check (vans).</summary>
    public const int Microwave = 6;
    /// <summary>The gas tank check: the gas cap and what hangs in the tank.</summary>
    public const int GasTank = 7;
    /// <summary>The engine check: the engine cap under the hood.</summary>
    public const int EngineBay = 8;
    /// <summary>The driver check: the driver gets out and is searched.</summary>
    public const int Self = 9;

    private readonly Func<Car, SceneObject[]> places;
    private readonly Func<Car, SceneObject[]> contraband;
    private readonly Func<Car, float> chance;
    private readonly Func<Car, bool> getFlag;
    private readonly Action<Car, bool> setFlag;

    private CarCheck(
        int number, string placesField, string flagName, string contrabandField, string row, string icon,
        Func<Car, SceneObject[]> places, Func<Car, bool> getFlag, Action<Car, bool> setFlag,
        Func<Car, SceneObject[]> contraband, Func<Car, float>? chance, CheckRule rule,
        CheckCamera camera, bool outsideAfter, float pauseAfter, bool pauseFirst = false)
    {
        Rule = rule;
        Number = number;
        PlacesField = placesField;
        FlagName = flagName;
        ContrabandField = contrabandField;
        RowTemplate = row;
        Icon = icon;
        this.places = places;
        this.getFlag = getFlag;
        this.setFlag = setFlag;
        this.contraband = contraband;
        this.chance = chance ?? (_ => 1f);
        Camera = camera;
        OutsideAfter = outsideAfter;
        PauseAfter = pauseAfter;
        PauseFirst = pauseFirst;
        Pause = Wait.Seconds(pauseAfter);
    }

    /// <summary>Where the check's hint points, what a press does while it runs and what taking out its items does.</summary>
    internal CheckRule Rule { get; }

    /// <summary>The number in the level tables.</summary>
    public int Number { get; }

    /// <summary>Name of the car's hiding-place array (<c>hideWindow</c> …), used in log lines and by the tests.</summary>
    public string PlacesField { get; }

    /// <summary>Name of the flag in the car's <see cref="Car.Counters"/> raised while the check runs (<c>CheckWindow</c> …).</summary>
    public string FlagName { get; }

    /// <summary>Name of the car's contraband list for the check (<c>windowContraband</c> …).</summary>
    public string ContrabandField { get; }

    /// <summary>Name of the checklist row template (<c>check_window</c> …), the HUD's <c>checkPrefabs</c> entry.</summary>
    public string RowTemplate { get; }

    /// <summary>The picture on the checklist row.</summary>
    public string Icon { get; }

    /// <summary>What the camera does before the walk over the check's places.</summary>
    public CheckCamera Camera { get; }

    /// <summary>The car's <c>Outside</c> once the last place is done.</summary>
    public bool OutsideAfter { get; }

    /// <summary>Seconds the cycle waits once the last place is done (0: none).</summary>
    public float PauseAfter { get; }

    /// <summary>The pause comes before <c>Outside</c> is set rather than after it.</summary>
    public bool PauseFirst { get; }

    /// <summary>The wait of <see cref="PauseAfter"/>, made once for the row: a wait holds only its length.</summary>
    public WaitSeconds Pause { get; }

    /// <summary>
    /// The hint delay restarts when the check begins, not only at its first place (it matters for a car
    /// without places for the check). The window and interior checks come first in a level and leave it alone.
    /// </summary>
    public bool RestartsHintDelay => Number >= Seat;

    /// <summary>The car's hiding places for the check; empty when it has none.</summary>
    public SceneObject[] PlacesOf(Car car) => places(car) ?? [];

    /// <summary>The contraband the car template holds for the check.</summary>
    public SceneObject[] ContrabandOf(Car car) => contraband(car) ?? [];

    /// <summary>How likely each item of the list is kept for the level (1: always).</summary>
    public float ChanceOf(Car car) => chance(car);

    /// <summary>Whether the car's flag of this check is raised (the check is under way).</summary>
    public bool FlagOf(Car car) => getFlag(car);

    /// <summary>Raises or lowers the car's flag of this check.</summary>
    public void SetFlag(Car car, bool on) => setFlag(car, on);

    /// <inheritdoc/>
    public override string ToString() => $"check {Number} ({PlacesField})";

    /// <summary>The checks by number: <c>All[n].Number == n</c>.</summary>
    public static readonly IReadOnlyList<CarCheck> All =
    [
        new(Window, nameof(Car.hideWindow), nameof(InspectionCounters.CheckWindow), nameof(Car.windowContraband), "check_window", "stage_icon_window",
            c => c.hideWindow, c => c.Counters.CheckWindow, (c, on) => c.Counters.CheckWindow = on,
            c => c.windowContraband, null,
            new WindowRule(),
            CheckCamera.Stay, outsideAfter: false, pauseAfter: 0.5f),
        new(Inside, nameof(Car.hideInside), nameof(InspectionCounters.CheckIn), nameof(Car.insideContraband), "check_interior", "stage_icon_interior",
            c => c.hideInside, c => c.Counters.CheckIn, (c, on) => c.Counters.CheckIn = on,
            c => c.insideContraband, c => c.insideContrabandChance,
            new InteriorRule(),
            CheckCamera.Stay, outsideAfter: false, pauseAfter: 0f),
        new(Seat, nameof(Car.hideSeat), nameof(InspectionCounters.CheckSeat), nameof(Car.seatContraband), "check_seat", "stage_icon_seat",
            c => c.hideSeat, c => c.Counters.CheckSeat, (c, on) => c.Counters.CheckSeat = on,
            c => c.seatContraband, c => c.seatContrabandChance,
            new SeatRule(),
            CheckCamera.Stay, outsideAfter: false, pauseAfter: 0f),
        new(Hood, nameof(Car.hideHood), nameof(InspectionCounters.CheckHood), nameof(Car.hoodContraband), "check_hood", "stage_icon_hood",
            c => c.hideHood, c => c.Counters.CheckHood, (c, on) => c.Counters.CheckHood = on,
            c => c.hoodContraband, null,
            new OpenLidRule(CarTags.Hood, CarTags.HoodContraband, c => c.hoodContraband, notDuringEngineCheck: true),
            CheckCamera.FirstPlace, outsideAfter: true, pauseAfter: 0f),
        new(Trunk, nameof(Car.hideTrunk), nameof(InspectionCounters.CheckTrunk), nameof(Car.trunkContraband), "check_trunk", "stage_icon_trunk",
            c => c.hideTrunk, c => c.Counters.CheckTrunk, (c, on) => c.Counters.CheckTrunk = on,
            c => c.trunkContraband, c => c.trunkContrabandChance,
            new TrunkRule(),
            CheckCamera.FirstPlace, outsideAfter: true, pauseAfter: 0.3f),
        new(Fridge, nameof(Car.hideFridge), nameof(InspectionCounters.CheckFridge), nameof(Car.fridgeContraband), "check_fridge", "stage_icon_fridge",
            c => c.hideFridge, c => c.Counters.CheckFridge, (c, on) => c.Counters.CheckFridge = on,
            c => c.fridgeContraband, null,
            new OpenLidRule(CarTags.Fridge, CarTags.FridgeContraband, c => c.fridgeContraband),
            CheckCamera.SeatIfOutside, outsideAfter: false, pauseAfter: 0.3f, pauseFirst: true),
        new(Microwave, nameof(Car.hideMicrowave), nameof(InspectionCounters.CheckMicrowave), nameof(Car.microwaveContraband), "check_microwave", "stage_icon_microwave",
            c => c.hideMicrowave, c => c.Counters.CheckMicrowave, (c, on) => c.Counters.CheckMicrowave = on,
            c => c.microwaveContraband, null,
            new OpenLidRule(CarTags.Microwave, CarTags.MicrowaveContraband, c => c.microwaveContraband),
            CheckCamera.SeatIfOutside, outsideAfter: false, pauseAfter: 0.3f, pauseFirst: true),
        new(GasTank, nameof(Car.hideGasTank), nameof(InspectionCounters.CheckGasTank), nameof(Car.gasTankContraband), "check_gastank", "stage_icon_gastank",
            c => c.hideGasTank, c => c.Counters.CheckGasTank, (c, on) => c.Counters.CheckGasTank = on,
            c => c.gasTankContraband, null,
            new CapRule(CarTags.GasCap, CarTags.GasTankContraband, c => c.gasTankContraband, c => c.hideGasTank, c => c.gasCap, c => c.ShowGasCap),
            CheckCamera.FirstPlace, outsideAfter: true, pauseAfter: 0.3f, pauseFirst: true),
        new(EngineBay, nameof(Car.hideEngine), nameof(InspectionCounters.CheckEngine), nameof(Car.engineContraband), "check_engine", "stage_icon_engine",
            c => c.hideEngine, c => c.Counters.CheckEngine, (c, on) => c.Counters.CheckEngine = on,
            c => c.engineContraband, null,
            new CapRule(CarTags.EngineCap, CarTags.EngineContraband, c => c.engineContraband, c => c.hideEngine, c => c.engineCap, c => c.ShowEngineCap),
            CheckCamera.FirstPlace, outsideAfter: true, pauseAfter: 0.3f, pauseFirst: true),
        new(Self, nameof(Car.hideSelf), nameof(InspectionCounters.CheckSelf), nameof(Car.selfContraband), "check_driver", "stage_icon_driver",
            c => c.hideSelf, c => c.Counters.CheckSelf, (c, on) => c.Counters.CheckSelf = on,
            c => c.selfContraband, null,
            new DriverRule(),
            CheckCamera.DriverOut, outsideAfter: true, pauseAfter: 0f),
    ];

    /// <summary>The checks whose rules look at a press before the car's parts do, in the order they look.</summary>
    internal static readonly IReadOnlyList<CarCheck> PressOrder = [All[Trunk], All[Seat], All[EngineBay], All[GasTank]];

    private static readonly FrozenDictionary<string, CarCheck> ByPartTag =
        All.SelectMany(c => c.Rule.PartTags.Select(t => (Tag: t, Check: c))).ToFrozenDictionary(p => p.Tag, p => p.Check);

    private static readonly FrozenDictionary<string, CarCheck> ByItemTag =
        All.SelectMany(c => c.Rule.ItemTags.Select(t => (Tag: t, Check: c))).ToFrozenDictionary(p => p.Tag, p => p.Check);

    /// <summary>The check whose rule owns a car part of this tag (its hint), or null.</summary>
    internal static CarCheck? OfPart(string tag) => ByPartTag.GetValueOrDefault(tag);

    /// <summary>The check whose rule takes out an item of this tag, or null.</summary>
    internal static CarCheck? OfItem(string tag) => ByItemTag.GetValueOrDefault(tag);

    /// <summary>The check of a number from a level table; null for a number no check has.</summary>
    public static CarCheck? Of(int number) => number >= 0 && number < All.Count ? All[number] : null;
}
