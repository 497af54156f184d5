using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>
/// The repository's content folder as a scene source (an empty build when it has no build list yet), so that
/// tests use the real car templates.
/// </summary>
internal static class RealContent
{
    private static readonly Lazy<string> Folder = new(Locate);
    private static readonly Lazy<string[]> Cars = new(ReadCars);

    public static JsonSceneSource Source() => JsonSceneSource.FromDirectory(Folder.Value, typeof(Car).Assembly);

    /// <summary>The car templates of the game in carPrefs order, as the checkpoint lists them: a car's place here is its car index.</summary>
    public static IReadOnlyList<string> CarNames => Cars.Value;

    /// <summary><see cref="CarNames"/> as theory data.</summary>
    public static TheoryData<string> CarData()
    {
        var data = new TheoryData<string>();
        foreach (var car in CarNames) data.Add(car);
        return data;
    }

    private static string[] ReadCars() =>
        Source().LoadTemplate("checkpoint").Root.GetComponentInChildren<CarCycle>(includeInactive: true)!.carPrefs.Select(t => t.Name).ToArray();

    private static string Locate()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("no Checkpoint.slnx above the test binaries");
        var content = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(content, "build.json"))) return content;
        var temp = Directory.CreateTempSubdirectory("car-content-").FullName;
        File.WriteAllText(Path.Combine(temp, "build.json"), "{ \"scenes\": [] }");
        foreach (var sub in new[] { "templates", "materials", "pictures" })
        {
            var from = Path.Combine(content, sub);
            if (Directory.Exists(from)) Directory.CreateSymbolicLink(Path.Combine(temp, sub), from);
        }
        return temp;
    }
}

/// <summary>
/// A stage for one real car: the main camera with its rig, a HUD canvas with the help hand, haptics, and the
/// car cycle's own walk over the level's checks, started at once (the car stands where it is).
/// </summary>
internal sealed class CarStage
{
    private CarStage(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Car Car { get; private set; } = null!;
    public CameraMover CamMove { get; private set; } = null!;
    public SceneObject Hand { get; private set; } = null!;
    public CheckWalk Walk { get; private set; } = null!;
    public RecordingHaptics Haptics { get; } = new();

    /// <summary>A car alone in front of the camera, walked over the level's checks; <paramref name="everyItem"/> keeps every listed item in it.</summary>
    public static CarStage Create(string carTemplate, Level level, int seed = 1, bool helpNow = true, bool everyItem = false)
    {
        var services = new ServiceRegistry();
        var stage = new CarStage(new HeadlessHost(seed, services: services));
        services.Register<IHaptics>(stage.Haptics);
        var engine = stage.Engine;
        var source = RealContent.Source();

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

        var car = engine.Instantiate(source.Templates.Get(carTemplate), Vector3.Zero, Quaternion.Identity).GetComponent<Car>()!;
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

    public void AddAutoPlayer() => Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
}
