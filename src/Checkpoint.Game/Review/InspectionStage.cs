using System.Numerics;
using Checkpoint.Game.Autoplay;
using Checkpoint.Platform;

namespace Checkpoint.Game.Review;

/// <summary>
/// One real car alone in front of the camera, with the camera rig, a help hand on a bare canvas, vibration, and
/// the car cycle's own walk over a level's checks started at once (the car stands where it was made). The
/// content check and the car tests search cars on it without the rest of the week scene.
/// </summary>
public sealed class InspectionStage
{
    private InspectionStage(HeadlessHost host) => Host = host;

    /// <summary>The headless host the stage runs in.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The stage's engine.</summary>
    public Engine Engine => Host.Engine;

    /// <summary>The car being searched.</summary>
    public Car Car { get; private set; } = null!;

    /// <summary>The camera rig on the main camera.</summary>
    public CameraMover CamMove { get; private set; } = null!;

    /// <summary>The help hand on the stage's canvas.</summary>
    public SceneObject Hand { get; private set; } = null!;

    /// <summary>The walk over the level's checks.</summary>
    public CheckWalk Walk { get; private set; } = null!;

    /// <summary>
    /// A car of <paramref name="source"/> walked over the level's checks; <paramref name="everyItem"/> keeps every
    /// listed item in it. Services the caller wants (a recording haptics device) go in <paramref name="services"/>.
    /// </summary>
    public static InspectionStage Create(JsonSceneSource source, string carTemplate, Level level, int seed = 1, bool helpNow = true,
        bool everyItem = false, ServiceRegistry? services = null)
    {
        services ??= new ServiceRegistry();
        var stage = new InspectionStage(new HeadlessHost(seed, services: services));
        var engine = stage.Engine;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        stage.CamMove = cam.AddComponent<CameraMover>();
        cam.Transform.Position = new Vector3(-0.42f, 1.2f, -6f);
        engine.Add(cam);

        var hud = new SceneObject("HUD");
        hud.AddComponent(new Canvas { referenceResolution = new Vector2(540f, 960f) });
        hud.AddComponent<UiRect>();
        var vibro = hud.AddComponent<Vibration>();
        vibro.VibroOn = true;
        var hand = hud.CreateChild("help_hand");
        hand.AddComponent(new UiRect { sizeDelta = new Vector2(80f, 80f) });
        hand.AddComponent(new Image { raycastTarget = false });
        hand.SetActive(false);
        stage.Hand = hand;
        engine.Add(hud);

        var car = engine.Instantiate(source.Templates.Get(carTemplate), Vector3.Zero, Quaternion.Identity).GetComponent<Car>()
            ?? throw new InvalidOperationException($"template '{carTemplate}' has no Car component");
        if (everyItem) car.insideContrabandChance = car.bottomContrabandChance = car.trunkContrabandChance = car.seatContrabandChance = 1f;
        car.GenerateCar(level);
        car.Vibro = vibro;
        car.CamMove = stage.CamMove;
        car.CarName = carTemplate;
        car.HelpHand = hand;
        car.HelpNow = helpNow;
        stage.Car = car;
        stage.CamMove.SetCamPosition(car.DriverCameraPosition!.Transform, true);

        stage.Walk = new CheckWalk(car, stage.CamMove, level.Checks);
        engine.Sequences.Start(car, stage.Walk.Run(), "CheckWalk");
        return stage;
    }

    /// <summary>Lets the AutoPlayer play the stage; returns it.</summary>
    public AutoPlayer AddAutoPlayer() => Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
}
