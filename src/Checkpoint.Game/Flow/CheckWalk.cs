using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// Takes the player through the level's checks place by place; the car cycle yields to it once the car stands
/// at the checkpoint. What each check does comes from its row of <see cref="CarCheck.All"/>. Car tests and
/// benchmarks run this same walk on a bare car (without a checklist), so they play exactly what the game plays.
/// </summary>
public sealed class CheckWalk
{
    private readonly Car car;
    private readonly CameraMover camMove;
    private readonly int[] checks;
    private readonly Checklist? checklist;
    private static readonly WaitSeconds DriverOutPause = Wait.Seconds(2f);

    // the wait for the player to be through with a place, made once for the walk: it reads the check in hand from
    // the fields below, so a new place or check needs no new wait
    private readonly WaitUntil placeDone;
    private CarCheck? check;
    private int row;
    private int hidden;

    /// <summary>A walk over <paramref name="checks"/>; a given checklist (built from them) is ticked check by check.</summary>
    public CheckWalk(Car car, CameraMover camMove, int[] checks, Checklist? checklist = null)
    {
        this.car = car;
        this.camMove = camMove;
        this.checks = checks;
        this.checklist = checklist;
        placeDone = Wait.Until(PlaceDone);
    }

    /// <summary>Checks ticked so far.</summary>
    public int ChecksDone { get; private set; }

    /// <summary>Every check is ticked.</summary>
    public bool Done { get; private set; }

    /// <summary>The check being worked on, or null before the first and after the last.</summary>
    public CarCheck? CurrentCheck => Done ? null : check;

    /// <summary>The check and hiding place being worked on, for failure messages.</summary>
    public string Current => currentPlace == null ? "" : $"check {check?.Number}, {currentPlace.Name}";

    // kept as they are and put into words only when asked: the walk makes no text at every place
    private SceneObject? currentPlace;

    // with a checklist its own position leads, as the HUD shows it
    private int Position => checklist?.CurCheck ?? ChecksDone;

    private int Count => checklist?.CheckCount ?? checks.Length;

    /// <summary>The routine to yield to (or to start as a sequence of its own).</summary>
    public IEnumerator Run()
    {
        while (Position < Count)
        {
            var check = CarCheck.Of(checks[Position]);
            // a number no check has gets its row ticked and nothing else
            if (check == null) Tick();
            else yield return Walk(check);
        }
        Done = true;
    }

    private IEnumerator Walk(CarCheck check)
    {
        var places = check.PlacesOf(car);
        check.SetFlag(car, true);
        if (check.RestartsHintDelay) car.ResetLastTime = true;
        this.check = check;
        row = Position;
        hidden = ItemsLeft(check);
        ShowProgress();
        car.Engine.Events.Raise(new CheckStarted(check, row));
        switch (check.Camera)
        {
            case CheckCamera.FirstPlace when places.Length == 0:
                car.Engine.Log.Error($"CarCycle: car '{car.CarName}' has no hiding place for check {check.Number} ({check.PlacesField}); the check is skipped.");
                break;
            case CheckCamera.FirstPlace:
                camMove.SetTargetPosition(places[0].Transform, !car.Outside);
                break;
            case CheckCamera.SeatIfOutside:
                if (car.Outside) camMove.SetCamPosition(car.DriverCameraPosition?.Transform, true);
                break;
            case CheckCamera.DriverOut:
                car.Driver?.Object.SetActive(true);
                car.Driver?.DoOpen();
                camMove.SetCamPosition(car.OutLookCameraPosition?.Transform, !car.Outside);
                yield return DriverOutPause;
                break;
        }
        for (int i = 0; i < places.Length; i++)
        {
            var h = places[i];
            currentPlace = h;
            car.CurCheck = false;
            camMove.SetTargetPosition(h?.Transform, false);
            car.ActiveObject = h;
            car.ResetLastTime = true;
            yield return placeDone;
        }
        check.SetFlag(car, false);
        Tick();
        car.Engine.Events.Raise(new CheckEnded(check, row));
        if (check.PauseAfter > 0f && check.PauseFirst) yield return check.Pause;
        car.Outside = check.OutsideAfter;
        if (check.PauseAfter > 0f && !check.PauseFirst) yield return check.Pause;
    }

    private void ShowProgress()
    {
        if (checklist != null && check != null) checklist.SetProgress(row, hidden - ItemsLeft(check), hidden);
    }

    private bool PlaceDone()
    {
        ShowProgress();
        return car.CurCheck;
    }

    /// <summary>The check's contraband still in the car: kept at the car's generation and not yet taken out.</summary>
    private int ItemsLeft(CarCheck check)
    {
        int left = 0;
        foreach (var item in check.ContrabandOf(car))
        {
            if (CarTags.Exists(item) && item.Tag != CarTags.Untagged) left++;
        }
        return left;
    }

    private void Tick()
    {
        checklist?.SetNextCheckOK();
        ChecksDone++;
    }
}
