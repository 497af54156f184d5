using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Cars;

/// <summary>
/// Single gestures on a real car: one press of the press handler on the door that is the hint target (it opens
/// and closes by turns), one press that hits no part of the step, and one drag move of a drag copy towards its
/// item. The goal for a drag move is at most 20 µs.
/// </summary>
[MemoryDiagnoser]
public class CarGestureBenchmarks
{
    private Car car = null!;
    private PointerEvent doorPress = null!;
    private PointerEvent missPress = null!;
    private ContrabandDrag drag = null!;
    private PointerEvent[] dragPath = [];
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        var stage = CarLevelStage.Create(CarLevelStage.EasyLevel(0), play: false, hintLoop: true);
        car = stage.Car;
        var engine = stage.Host.Engine;
        var cam = engine.MainCamera!;

        // a drag copy on offer: the hint loop reveals the window's first item and makes its copy
        car.Counters.CheckWindow = true;
        var window = car.hideWindow[0];
        car.CamMove!.SetCamPosition(window.Transform.GetChild(0), true);
        car.ActiveObject = window;
        car.ResetLastTime = true;
        stage.Host.Step(0.5);
        var copy = car.CurrentContraband ?? throw new InvalidOperationException("no drag copy on offer");
        drag = copy.GetComponent<ContrabandDrag>()!;
        var from = ScreenOf(cam, copy.Transform.Position);
        var to = ScreenOf(cam, drag.TargetContraband!.Position);
        drag.OnBeginDrag(new PointerEvent(from));
        dragPath = new PointerEvent[16];
        for (int i = 0; i < dragPath.Length; i++) dragPath[i] = new PointerEvent(Vector2.Lerp(from, to, i / 16f));

        var door = car.doors[0];
        car.CamMove.SetCamPosition(door.Transform.GetChild(0), true);
        stage.Host.Frames(2);
        car.ActiveObject = door;
        car.HelpObject = door;
        doorPress = new PointerEvent(ScreenOf(cam, door.GetComponent<Collider>()!.Bounds.Center));
        missPress = new PointerEvent(new Vector2(5f, 5f));

        var joint = door.GetComponent<HingeJoint>()!;
        float before = joint.spring.targetPosition;
        PressOnHintedDoor();
        if (joint.spring.targetPosition == before) throw new InvalidOperationException("the press does not reach the door");
    }

    private static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Benchmark]
    public bool PressOnHintedDoor()
    {
        car.HelpObject = car.ActiveObject = car.doors[0];
        car.Counters.CheckIn = true;
        car.OnPointerDown(doorPress);
        car.Counters.CheckIn = false;
        return car.CurCheck;
    }

    [Benchmark]
    public bool PressOnNothing()
    {
        car.OnPointerDown(missPress);
        return car.ResetLastTime;
    }

    [Benchmark]
    public float DragMove()
    {
        drag.OnDrag(dragPath[step++ & 15]);
        return drag.DragPercent;
    }
}
