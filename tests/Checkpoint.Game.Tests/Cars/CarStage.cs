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

    /// <summary>The content folder the tests read (the repository's, or a stand-in with its car templates).</summary>
    public static string FolderPath => Folder.Value;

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
/// A stage for one real car: the game's own <see cref="InspectionStage"/> on the repository's content, with a
/// recording haptics device.
/// </summary>
internal sealed class CarStage
{
    private CarStage(InspectionStage stage, RecordingHaptics haptics)
    {
        Stage = stage;
        Haptics = haptics;
    }

    public InspectionStage Stage { get; }
    public HeadlessHost Host => Stage.Host;
    public Engine Engine => Stage.Engine;
    public Car Car => Stage.Car;
    public CameraMover CamMove => Stage.CamMove;
    public SceneObject Hand => Stage.Hand;
    public CheckWalk Walk => Stage.Walk;
    public RecordingHaptics Haptics { get; }

    /// <summary>A car alone in front of the camera, walked over the level's checks; <paramref name="everyItem"/> keeps every listed item in it.</summary>
    public static CarStage Create(string carTemplate, Level level, int seed = 1, bool helpNow = true, bool everyItem = false)
    {
        var haptics = new RecordingHaptics();
        var services = new ServiceRegistry();
        services.Register<IHaptics>(haptics);
        return new CarStage(InspectionStage.Create(RealContent.Source(), carTemplate, level, seed, helpNow, everyItem, services), haptics);
    }

    public void AddAutoPlayer() => Stage.AddAutoPlayer();
}
