using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>Floats handed out in order (then 0); integer draws give their minimum.</summary>
internal sealed class ScriptedRandom(params float[] values) : IRandomSource
{
    private readonly Queue<float> floats = new(values);

    public int Range(int minInclusive, int maxExclusive) => minInclusive;

    public float Range(float minInclusive, float maxInclusive) => floats.Count > 0 ? floats.Dequeue() : minInclusive;

    public float Value => Range(0f, 1f);
}

/// <summary>
/// A car built in code on a bare engine: a main camera looking down +Z from the origin, a car root with
/// <see cref="Car"/> and whatever parts a test adds before the car goes live. Vibrations are recorded.
/// </summary>
internal sealed class CarRig
{
    public const float FrameTime = 1f / 60f;

    private CarRig(Engine engine, RecordingHaptics haptics)
    {
        Engine = engine;
        Haptics = haptics;
    }

    public Engine Engine { get; }
    public RecordingHaptics Haptics { get; }
    public Camera Camera { get; private set; } = null!;
    public CameraMover CamMove { get; private set; } = null!;
    public Car Car { get; private set; } = null!;
    public SceneObject Root => Car.Object;

    /// <summary>Number of 30 ms vibrations so far.</summary>
    public int Selections => Haptics.Calls.Count(c => c == "vibrate:30");

    public static CarRig Create(Action<SceneObject, Car> build, IRandomSource? random = null, bool help = false)
    {
        var haptics = new RecordingHaptics();
        var registry = new ServiceRegistry();
        registry.Register<IHaptics>(haptics);
        var engine = new Engine(new EngineServices { Random = random ?? new SeededRandom(1), Registry = registry })
        {
            ThrowOnErrors = true,
        };
        var rig = new CarRig(engine, haptics);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        rig.Camera = cam.AddComponent<Camera>();
        rig.CamMove = cam.AddComponent<CameraMover>();
        engine.Add(cam);
        var vibroObj = new SceneObject("Vibro");
        var vibro = vibroObj.AddComponent<Vibration>();
        vibro.VibroOn = true;
        engine.Add(vibroObj);

        var root = new SceneObject("car_test");
        var car = new Car { dontHelp = !help };
        root.AddComponent(car);
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        build(root, car);
        engine.Add(root);
        car.Vibro = vibro;
        car.CamMove = rig.CamMove;
        car.CarName = "car_test";
        rig.Car = car;
        return rig;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false after <paramref name="timeout"/> seconds.</summary>
    public bool RunUntil(Func<bool> condition, double timeout = 10)
    {
        double end = Engine.Clock.Time + timeout;
        while (!condition())
        {
            if (Engine.Clock.Time >= end) return false;
            Engine.Frame(FrameTime);
        }
        return true;
    }

    public TimedSequence Start(System.Collections.IEnumerator routine) => Engine.Sequences.Start(Car, routine);

    // ---- parts ----

    public static SceneObject Part(SceneObject parent, string name, string tag, string layer = "Car")
    {
        var o = new SceneObject(name) { Tag = tag, Layer = Layers.NameToLayer(layer) };
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>A contraband item (layer "KB") under <paramref name="parent"/>.</summary>
    public static SceneObject Item(SceneObject parent, string name, string tag) => Part(parent, name, tag, "KB");

    /// <summary>A swinging part: limits 0..<paramref name="max"/>, closed (spring aiming at 0), kinematic body.</summary>
    public static HingeJoint Swing(SceneObject part, float max = 80f)
    {
        part.AddComponent(new Rigidbody { isKinematic = true });
        var joint = new HingeJoint
        {
            useLimits = true,
            limits = new JointLimits { min = 0f, max = max },
            useSpring = true,
            spring = new JointSpring { spring = 50f, damper = 5f, targetPosition = 0f },
        };
        part.AddComponent(joint);
        return joint;
    }

    /// <summary>A sliding part at home: limits 0/0, spring aiming at 1, markers child 1 (out) and child 2 (back).</summary>
    public static HingeJoint Slide(SceneObject part, Vector3 outOffset)
    {
        part.AddComponent(new Rigidbody { isKinematic = true });
        var joint = new HingeJoint
        {
            useLimits = true,
            spring = new JointSpring { targetPosition = 1f },
        };
        part.AddComponent(joint);
        Part(part, "view", "Untagged", "Default");
        Part(part, "out", "Untagged", "Default").Transform.LocalPosition = outOffset;
        Part(part, "back", "Untagged", "Default").Transform.LocalPosition = -outOffset;
        return joint;
    }

    /// <summary>A seat with a skinned mesh, whole (blend shape 0 at 100).</summary>
    public static SkinnedMeshRenderer Seat(SceneObject parent, string name)
    {
        var seat = Part(parent, name, "Seat");
        var mesh = seat.AddComponent<SkinnedMeshRenderer>();
        mesh.SetBlendShapeWeight(0, 100f);
        return mesh;
    }
}
