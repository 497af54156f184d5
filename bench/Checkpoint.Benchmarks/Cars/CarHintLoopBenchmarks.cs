using System.Collections;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Cars;

/// <summary>
/// One pass of a real car's hint loop in each of its steady states, past the hint delay: over a closed car part
/// (the hand pulses over it), with a drag copy on offer (the hand leads from the copy to its item), and with no
/// step running. The loop makes one pass every 0.1 s, that is every sixth frame at 60 frames a second; together
/// with the presses of a level it should cost at most 50 µs a frame.
/// </summary>
[MemoryDiagnoser]
public class CarHintLoopBenchmarks
{
    private IEnumerator overPart = null!;
    private IEnumerator overCopy = null!;
    private IEnumerator noStep = null!;

    [GlobalSetup]
    public void Setup()
    {
        overPart = PastTheDelay(car => car.hideHood[0]);
        overCopy = PastTheDelay(car =>
        {
            car.Counters.CheckWindow = true;
            return car.hideWindow[0];
        });
        if (!overCopy.MoveNext()) throw new InvalidOperationException("hint loop ended");
        noStep = PastTheDelay(_ => null);
    }

    /// <summary>A car whose own loop is stopped, with a loop of its own started on the step and run past the delay.</summary>
    private static IEnumerator PastTheDelay(Func<Car, SceneObject?> step)
    {
        var stage = CarLevelStage.Create(CarLevelStage.EasyLevel(0), play: false);
        var car = stage.Car;
        var place = step(car);
        if (place != null) car.CamMove!.SetCamPosition(place.Transform.GetChild(0), true);
        car.ActiveObject = place;
        var loop = car.Hints.Run();
        loop.MoveNext();
        loop.MoveNext();
        stage.Host.Step(2);
        loop.MoveNext();
        if (place != null && car.HelpObject == null) throw new InvalidOperationException($"no hint target on {place.Name}");
        return loop;
    }

    [Benchmark]
    public bool PassOverPart() => overPart.MoveNext();

    [Benchmark]
    public bool PassOverDragCopy() => overCopy.MoveNext();

    [Benchmark]
    public bool PassWithNoStep() => noStep.MoveNext();
}
