using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Car;

/// <summary>
/// One real car from the shipped content in front of the main camera and its rig, with the HUD's help hand on a
/// screen canvas and a walk through the level's hiding places as the car cycle does it. With the AutoPlayer added
/// the level plays to its end by pointer input alone.
/// </summary>
internal sealed class CarLevelStage
{
    private static JsonSceneSource? source;

    private CarLevelStage(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public CarScr Car { get; private set; } = null!;
    public HidingPlaceWalk Walk { get; private set; } = null!;

    public static Level EasyLevel(int index) =>
        new HeadlessHost(1).Engine.Add(new SceneObject("levels")).AddComponent<LevelsScr>().GetLevel(index);

    public static CarLevelStage Create(Level level, bool play, bool hintLoop = false)
    {
        source ??= JsonSceneSource.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content"), typeof(CarScr).Assembly);
        var stage = new CarLevelStage(new HeadlessHost(seed: 1));
        var engine = stage.Host.Engine;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var camMove = cam.AddComponent<CameraMoveScr>();
        engine.Add(cam);

        var hud = new SceneObject("HUD");
        hud.AddComponent(new Canvas { referenceResolution = new Vector2(540f, 960f) });
        hud.AddComponent<UiRect>();
        var vibro = hud.AddComponent<VibroScr>();
        var hand = hud.CreateChild("help_hand");
        hand.AddComponent(new UiRect { sizeDelta = new Vector2(80f, 80f) });
        hand.AddComponent(new Image { raycastTarget = false });
        hand.SetActive(false);
        engine.Add(hud);

        var name = $"car_{level.CarIndex}";
        var car = engine.Instantiate(source.Templates.Get(name), Vector3.Zero, Quaternion.Identity).GetComponent<CarScr>()!;
        car.GenerateCar(level);
        car.Vibro = vibro;
        car.CamMove = camMove;
        car.CarName = name;
        car.HelpHand = hand;
        car.HelpNow = true;
        camMove.SetCamPosition(car.DriverCameraPosition!.Transform, true);
        stage.Car = car;

        if (play)
        {
            var walk = new SceneObject("walk").AddComponent<HidingPlaceWalk>();
            walk.car = car;
            walk.camMove = camMove;
            walk.checks = level.Checks;
            engine.Add(walk.Object);
            stage.Walk = walk;
            engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        }
        else if (!hintLoop)
        {
            // the bare scene: the same objects and frame loop, with the car's hint loop stopped
            car.StopAllSequences();
        }
        return stage;
    }

    /// <summary>Plays frames until the walk is done; the number of frames it took.</summary>
    public int PlayToEnd(int maxFrames)
    {
        int frames = 0;
        while (!Walk.Done && frames < maxFrames)
        {
            Host.Frame();
            frames++;
        }
        if (!Walk.Done) throw new InvalidOperationException($"level not finished in {maxFrames} frames, stuck at {Walk.Current}");
        return frames;
    }
}

/// <summary>The car cycle's walk through a level's hiding places, cut down to what the car relies on.</summary>
internal sealed class HidingPlaceWalk : Component
{
    public CarScr car = null!;
    public CameraMoveScr camMove = null!;
    public int[] checks = [];

    public bool Done { get; private set; }
    public string Current { get; private set; } = "";

    protected internal override void OnStart() => StartSequence(Run());

    private IEnumerator Run()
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
            yield return Wait.Seconds(0.3f);
        }
        Done = true;
    }
}
