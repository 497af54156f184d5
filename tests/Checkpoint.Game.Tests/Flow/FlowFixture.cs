/*
 * Builds a complete playable game in memory for the flow tests: a key-value store, car and
 * character templates, and three week scenes that are built anew from code on each load. The
 * constructor fills the store and the templates first, then creates the host and loads the start
 * scene; a test runs frames after that to let the cycle begin. The properties look objects up in
 * the current scene, and the methods at the end play through hiding places, levels and
 * interstitials. The templates and the store are shared by the three scenes, so stored progress
 * survives a scene change.
 */
using System.Numerics;
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Flow;

/// <summary>
/// Three week scenes built in code, each a checkpoint with its controller, HUD and spots, and cars whose
/// every hiding place has a viewpoint. The cars are real <see cref="Car"/> copies without the hint loop:
/// a test finishes a place by setting the car's <c>CurCheck</c>, as the touch handling would.
/// </summary>
internal sealed class FlowFixture
{
    /// <summary>The car's hiding-place array of each check number.</summary>
    public static readonly string[] Arrays = CarCheck.All.Select(c => c.PlacesField).ToArray();

    /// <summary>
    /// A car drives 40 units along z from here to CheckAt, where the tests expect it to stand once
    /// it has arrived.
    /// </summary>
    public static readonly Vector3 SpawnAt = new(0, 0, -40);
    public static readonly Vector3 CheckAt = new(0, 0, 0);

    /// <summary>
    /// With storedLevel null the key stays absent, which is the first-run case and differs from a
    /// stored 0. A test can pass its own car factory, which receives the template index, or fewer
    /// templates than the game has cars.
    /// </summary>
    public FlowFixture(int seed = 1, int startScene = 0, int? storedLevel = null, bool soundOn = true, int? carTemplates = null,
        Func<int, Template>? car = null, bool interstitialReady = true)
    {
        Store = new MemoryKeyValueStore();
        // The store is filled before the host exists, so the game finds the values at its first
        // start.
        if (storedLevel != null) Store.SetInt("levelNumber", storedLevel.Value);
        if (!soundOn) Store.SetInt("soundOn", 0);
        car ??= i => MakeCar($"car_{i}");
        // as many templates as the game has cars, so that every level of the catalog finds one
        for (int i = 0; i < (carTemplates ?? RealContent.CarNames.Count); i++) Cars.Add(car(i));
        PoliceCar = MakeCar("police_car", police: true);
        Policeman = Character("policeman", withRig: true);
        BlockPost = new Template("blockpost", new SceneObject("BlockPost"));
        var scenes = new CodeSceneSource();
        for (int s = 0; s < 3; s++)
        {
            // A copy for each pass is needed: the lambda runs later, and the loop variable itself
            // is shared by the passes and would read 3 by then.
            int index = s;
            scenes.Add($"week{s + 1}", () => BuildScene(index, interstitialReady));
        }
        Host = new HeadlessHost(seed, Store, scenes);
        Host.LoadScene(startScene);
    }

    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Store { get; }
    public List<Template> Cars { get; } = new();
    public Template PoliceCar { get; }
    public Template Policeman { get; }
    public Template BlockPost { get; }

    /// <summary>Placements the ads facade was asked to show.</summary>
    public List<string> Interstitials { get; } = new();

    /// <summary>
    /// This and the properties below search again on each access. After a scene change they give
    /// the new objects, so a test that wants to compare with an old car or controller must keep its
    /// own reference.
    /// </summary>
    public Engine Engine => Host.Engine;
    public CarCycle Game => Engine.FindFirst<CarCycle>()!;
    public HudCanvas Hud => Engine.FindFirst<HudCanvas>()!;
    public Checklist Checks => Hud.checkPoints!;
    /// <summary>
    /// Is null until the cycle has brought a car, so a test runs at least one frame before using
    /// it.
    /// </summary>
    public Car Car => Game.car!;
    public double Now => Engine.Clock.Time;
    public IReadOnlyList<string> Log => ((MemoryLog)Host.Log).Lines;

    /// <summary>
    /// Gives each check its array of places, each place with a viewpoint. A number listed in
    /// emptyChecks gets an empty array, not null. With police set the car also gets two flash
    /// lights.
    /// </summary>
    public static Template MakeCar(string name, int places = 2, bool police = false, params int[] emptyChecks)
    {
        var root = new SceneObject(name);
        // Switches off the hint loop, so that nothing but the test finishes a place.
        var car = new Car { dontHelp = true };
        var arrays = new SceneObject[Arrays.Length][];
        for (int n = 0; n < arrays.Length; n++)
        {
            int count = emptyChecks.Contains(n) ? 0 : places;
            arrays[n] = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                var place = root.CreateChild($"{Arrays[n]}{i}");
                // The checks lie side by side along x and the places of one check one behind the
                // other along z: check 3, place 1 sits at (-1.5, 1, 1), and its viewpoint at
                // (-1.5, 2, -1).
                place.Transform.LocalPosition = new Vector3(n - 4.5f, 1, i);
                // The viewpoint must stay child 0 of its place, because the tests compare the
                // camera with GetChild(0).
                var view = place.CreateChild("view");
                view.Transform.LocalPosition = new Vector3(0, 1, -2);
                arrays[n][i] = place;
            }
        }
        // The fields are set by name, taken from the check table, so the arrays follow its order
        // without a list of their own here.
        for (int n = 0; n < arrays.Length; n++) typeof(Car).GetField(Arrays[n])!.SetValue(car, arrays[n]);
        car.driverCameraPosition = root.CreateChild("DriverCamera");
        car.driverCameraPosition.Transform.LocalPosition = new Vector3(-0.4f, 1.2f, 0.2f);
        car.outLookCameraPosition = root.CreateChild("OutLook");
        car.outLookCameraPosition.Transform.LocalPosition = new Vector3(4, 2, 4);
        car.outLookCameraPosition.Transform.LocalRotation = MathUtil.Euler(15, 225, 0);
        var driver = root.CreateChild("Driver");
        car._driver = new Character();
        driver.AddComponent(car._driver);
        if (police)
        {
            car.flashLights = [Flash(root, "FlashLeft"), Flash(root, "FlashRight")];
        }
        root.AddComponent(car);
        return new Template(name, root);
    }

    /// <summary>
    /// The light is returned as an object; the tests fetch its ParticleEffect to see whether it is
    /// playing.
    /// </summary>
    private static SceneObject Flash(SceneObject car, string name)
    {
        var light = car.CreateChild(name);
        light.AddComponent(new ParticleEffect());
        return light;
    }

    /// <summary>
    /// The rig is a CameraMover on the same object, by which the policeman can be turned towards
    /// what he watches.
    /// </summary>
    private static Template Character(string name, bool withRig)
    {
        var root = new SceneObject(name);
        root.AddComponent(new Character());
        if (withRig) root.AddComponent(new CameraMover());
        return new Template(name, root);
    }

    /// <summary>
    /// The yaw is in degrees about the vertical axis. The Spots root stays at the origin unturned,
    /// so the local position given is also the world position.
    /// </summary>
    private static Transform Spot(SceneObject parent, string name, Vector3 at, float yaw = 0)
    {
        var spot = parent.CreateChild(name);
        spot.Transform.LocalPosition = at;
        spot.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        return spot.Transform;
    }

    /// <summary>
    /// Runs once for each scene load, so components are new each time, while the templates come
    /// from the fixture. The returned list holds the scene's root objects.
    /// </summary>
    private IReadOnlyList<SceneObject> BuildScene(int index, bool interstitialReady)
    {
        // Only names the scene, which helps to tell the three otherwise equal scenes apart.
        var marker = new SceneObject($"scene{index}");

        var services = new SceneObject("Services");
        // A first timer of 0 lets an interstitial show at once, while 1000 is longer than these
        // tests run, so a request is refused.
        services.AddComponent(new AdsManager { interstitialFirstTimer = interstitialReady ? 0 : 1000 });
        services.AddComponent(new AnalyticsReporter());

        var sceneMgr = new SceneObject("SceneSwitcher");
        sceneMgr.AddComponent(new SceneSwitcher());

        var spots = new SceneObject("Spots");
        var hudRoot = new SceneObject("Canvas");
        var hud = new HudCanvas();
        var panel = hudRoot.CreateChild("CheckPoints");
        // One row for each check number from 0 to 9, with the pending mark before the done mark,
        // the order the checklist tests use as well.
        var rows = new Template[10];
        for (int n = 0; n < 10; n++)
        {
            var row = new SceneObject($"row{n}");
            row.CreateChild("pending");
            row.CreateChild("done");
            rows[n] = new Template($"check{n}", row);
        }
        hud.checkPoints = new Checklist { checkPrefabs = rows };
        panel.AddComponent(hud.checkPoints);
        var bar = hudRoot.CreateChild("WeekBar");
        hud.weekBar = new WeekBar();
        bar.AddComponent(hud.weekBar);
        var menu = hudRoot.CreateChild("Menu");
        hud.vibro = new Vibration();
        menu.AddComponent(hud.vibro);
        hud.menu = new SettingsMenu();
        menu.AddComponent(hud.menu);
        hud.money = new MoneyCounter();
        hudRoot.CreateChild("Money").AddComponent(hud.money);
        var label = hudRoot.CreateChild("LevelLabel");
        hud.levelLabel = new Text();
        label.AddComponent(hud.levelLabel);
        hud.winImage = hudRoot.CreateChild("WinImage");
        hud.loseImage = hudRoot.CreateChild("LooseImage");
        hud.money2XButton = hudRoot.CreateChild("Money2XButton");
        hud.money2XImage = hudRoot.CreateChild("Money2XImage");
        hud.moneyButton = hudRoot.CreateChild("MoneyButton");
        hud.noButton = hudRoot.CreateChild("NoButton");
        hud.tryAgainButton = hudRoot.CreateChild("TryAgainButton");
        hud.continueButton = hudRoot.CreateChild("ContinueButton");
        hud.restartButton = hudRoot.CreateChild("RestartButton");
        hud.nextLevelButton = hudRoot.CreateChild("NextLevelButton");
        hud.prevLevelButton = hudRoot.CreateChild("PrevLevelButton");
        hud.helpHand = hudRoot.CreateChild("HelpHand");
        // The HUD component is added last, when its references to the panel, the buttons and the
        // labels are set.
        hudRoot.AddComponent(hud);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera());
        camera.AddComponent(new LevelCatalog());
        camera.AddComponent(new CameraMover());
        // The controller sits on the main camera, next to the level catalog and the camera mover.
        // ToArray gives each scene its own array, though the car templates in it are shared.
        camera.AddComponent(new CarCycle
        {
            carPrefs = Cars.ToArray(),
            policeCarPref = PoliceCar,
            policemanPrefab = Policeman,
            blockPostPrefab = BlockPost,
            canvas = hud,
            spawnPosition = Spot(spots, "Spawn", SpawnAt),
            checkPosition = Spot(spots, "Check", CheckAt),
            policePosition = Spot(spots, "Police", new Vector3(-4, 0, 6), 180),
            spawnPolicePosition = Spot(spots, "SpawnPolice", new Vector3(-3, 0, -30)),
            turnPolicePosition = Spot(spots, "TurnPolice", new Vector3(-3, 0, -6)),
            stopPolicePosition = Spot(spots, "StopPolice", new Vector3(-1.5f, 0, 7)),
            driverPolicePosition = Spot(spots, "DriverPolice", new Vector3(-3, 0, 5), 135),
            policemanPosition = Spot(spots, "Policeman", new Vector3(3, 0, 3), -120),
            blockPostPosition = Spot(spots, "BlockPost", new Vector3(0, 0, 9)),
        });

        // The spots were filled in while the CarCycle above was being set up, so the Spots root is
        // complete by now.
        return [marker, services, sceneMgr, spots, hudRoot, camera];
    }

    /// <summary>Reports the interstitials asked for; the test closes each with <see cref="CloseInterstitial"/>.</summary>
    public void RecordInterstitials() => AdsManager.Of(Engine)!.InterstitialShowAction += p => Interstitials.Add(p);

    /// <summary>
    /// With sound on, the cycle holds the finished car until this report arrives, so a test that
    /// recorded an interstitial has to call it to see the next car.
    /// </summary>
    public void CloseInterstitial() => AdsManager.Of(Engine)!.InterstitialClosed();

    /// <summary>Runs until the car offers a hiding place that is not finished; false when none comes in time.</summary>
    public bool RunToNextPlace(double timeout = 30) =>
        Host.RunUntil(() => Game.car is { ActiveObject: not null, CurCheck: false } && !Game.car.IsDestroyed, timeout);

    /// <summary>Finishes every hiding place the cycle offers until the level's last row is ticked.</summary>
    public void FinishChecks(List<string>? visited = null) => FinishChecksUntil(-1, visited);

    /// <summary>Finishes the hiding places the cycle offers until <paramref name="rows"/> rows are ticked (-1: all).</summary>
    public void FinishChecksUntil(int rows, List<string>? visited = null)
    {
        // The CheckCount test is needed because an empty checklist has 0 of 0 rows ticked and
        // would pass as finished before the level has begun.
        bool Done() => Checks.CheckCount > 0 && Checks.CurCheck == (rows < 0 ? Checks.CheckCount : rows);
        while (true)
        {
            // A place already finished does not count as offered, so the wait cannot stop twice at
            // the same one. Running out of the 30 simulated seconds fails the test here instead of
            // looping on.
            Assert.True(Host.RunUntil(() => Done() || Game.car is { ActiveObject: not null, CurCheck: false }, 30),
                "the cycle neither offered a place nor ticked the rows");
            // Checked again because the wait ends for either reason; if the rows are done there
            // may be no place left to finish.
            if (Done()) return;
            // The name is noted before the place is finished, since the next frame may already
            // move ActiveObject on.
            visited?.Add(Car.ActiveObject!.Name);
            Car.CurCheck = true;
            // One frame lets the cycle take in the finished place before the next wait looks at
            // the car.
            Host.Frame();
        }
    }

    /// <summary>Runs the level from its start to the result screen and takes the plain result.</summary>
    public void WinLevel()
    {
        FinishChecks();
        // The money button comes last on the result screen, so seeing it means that the level
        // number is already raised and stored.
        Assert.True(Host.RunUntil(() => Hud.moneyButton!.ActiveSelf, 20), "no result screen");
        // Releases the result screen without the doubled payout. The call returns before the next
        // car exists, so a caller has to run the host on.
        Hud.SetPlayTrue();
    }
}
