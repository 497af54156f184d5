using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Car;

// shared with the car benchmarks, which compile this file too (the platform's internals are visible there)
/// <summary>The car cycle's walk through the checks, cut down to what the car relies on.</summary>
internal sealed class CheckWalk : Component
{
    public CarScr car = null!;
    public CameraMoveScr camMove = null!;
    public int[] checks = [];

    public int ChecksDone { get; private set; }
    public bool Done { get; private set; }

    /// <summary>The hiding place being worked on now, for failure messages.</summary>
    public string Current { get; private set; } = "";

#if BENCHMARKS
    protected internal override void OnStart() => StartSequence(Walk());
#else
    protected override void OnStart() => StartSequence(Walk());
#endif

    private IEnumerator Walk()
    {
        yield return Wait.Seconds(0.5f);
        foreach (int n in checks)
        {
            var places = car.HidingPlaces(n);
            car.SetCheckFlag(n, true);
            if (n >= 2) car.ResetLastTime = true;
            if (n is 3 or 4 or 7 or 8 && places.Length > 0) camMove.SetTargetPosition(places[0].Transform, !car.Outside);
            if (n is 5 or 6 && car.Outside) camMove.SetCamPosition(car.DriverCameraPosition!.Transform, true);
            if (n == 9)
            {
                car.Driver?.Object.SetActive(true);
                car.Driver?.DoOpen();
                camMove.SetCamPosition(car.OutLookCameraPosition!.Transform, !car.Outside);
                yield return Wait.Seconds(2f);
            }
            foreach (var h in places)
            {
                Current = $"check {n}, {h.Name}";
                car.CurCheck = false;
                camMove.SetTargetPosition(h.Transform, false);
                car.ActiveObject = h;
                car.ResetLastTime = true;
                yield return Wait.Until(() => car.CurCheck);
            }
            car.SetCheckFlag(n, false);
            car.Outside = n is 3 or 4 or 7 or 8 or 9;
            ChecksDone++;
            yield return Wait.Seconds(0.3f);
        }
        Done = true;
    }
}
