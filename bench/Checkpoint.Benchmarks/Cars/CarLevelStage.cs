using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Cars;

/// <summary>
/// One real car from the shipped content in front of the main camera and its rig, with the HUD's help hand on a
/// screen canvas and the car cycle's own walk through the level's hiding places. With the AutoPlayer added
/// the level plays to its end by pointer input alone.
/// </summary>
internal sealed class CarLevelStage
{
    private static JsonSceneSource? source;

    private CarLevelStage(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Car Car { get; private set; } = null!;
    public CheckWalk Walk { get; private set; } = null!;

    public static Level EasyLevel(int index) =>
        new HeadlessHost(1).Engine.Add(new SceneObject("levels")).AddComponent<LevelCatalog>().GetLevel(index);

    public static CarLevelStage Create(Level level, bool play, bool hintLoop = false)
    {
        source ??= JsonSceneSource.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content"), typeof(Car).Assembly);
        var stage = new CarLevelStage(new HeadlessHost(seed: 1));
        var engine = stage.Host.Engine;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var camMove = cam.AddComponent<CameraMover>();
        engine.Add(cam);

        var hud = new SceneObject("HUD");
        hud.AddComponent(new Canvas { referenceResolution = new Vector2(540f, 960f) });
        hud.AddComponent<UiRect>();
        var vibro = hud.AddComponent<Vibration>();
        var hand = hud.CreateChild("help_hand");
        hand.AddComponent(new UiRect { sizeDelta = new Vector2(80f, 80f) });
        hand.AddComponent(new Image { raycastTarget = false });
        hand.SetActive(false);
        engine.Add(hud);

        var name = $"car_{level.CarIndex}";
        var car = engine.Instantiate(source.Templates.Get(name), Vector3.Zero, Quaternion.Identity).GetComponent<Car>()!;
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
            stage.Walk = new CheckWalk(car, camMove, level.Checks);
            engine.Sequences.Start(car, stage.Walk.Run(), "CheckWalk");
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
