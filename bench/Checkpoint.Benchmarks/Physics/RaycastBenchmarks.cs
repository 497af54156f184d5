/*
 * Times ray casts through the physics world in two scenes, both set up once and then only read by
 * the benchmarks. The first holds 500 turned boxes in a host and the same boxes as plain records,
 * so the world's cast and a bare loop can be run with one ray and compared. The second hangs 200
 * small colliders under a turned car object and casts with a layer mask, into a buffer or into a
 * returned array. Setup ends by running the casts once and throws when the two box counts differ
 * or a ray hits nothing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Physics;

/// <summary>
/// Ray casts with all hits. "Boxes500": the world's cast into a caller's buffer against 500 turned box colliders,
/// against a bare loop of the same ray-box tests over a flat array of the same boxes (the baseline).
/// "Car200": a car's worth of colliders (boxes, spheres and capsules under a turned car root), cast as a press does.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class RaycastBenchmarks
{
    /// <summary>
    /// The inputs of one ray-box test, worked out beforehand in world space. They are a snapshot:
    /// moving a collider after Setup would not change its record, and the two sides would stop
    /// agreeing.
    /// </summary>
    private struct BareBox
    {
        public Vector3 Center;
        public Quaternion Rotation;
        public Quaternion Inverse;
        public Vector3 Half;
    }

    private HeadlessHost boxesHost = null!;
    private HeadlessHost carHost = null!;
    private BareBox[] bare = null!;
    private BoxCollider[] boxColliders = null!;
    private readonly RaycastHit[] buffer = new RaycastHit[64];
    private Ray boxesRay;
    private Ray carRay;
    private int carMask;

    [GlobalSetup]
    public void Setup()
    {
        boxesHost = new HeadlessHost();
        boxColliders = new BoxCollider[500];
        bare = new BareBox[500];
        for (int i = 0; i < 500; i++)
        {
            var obj = boxesHost.Engine.CreateObject($"box{i}");
            // Lays the boxes on a 10 by 10 by 5 grid, two units apart. Box 237 lands at x = 7 * 2
            // = 14, y = 3 * 2 = 6, z = 2 * 2 = 4.
            obj.Transform.Position = new Vector3(i % 10 * 2f, i / 10 % 10 * 2f, i / 100 * 2f);
            obj.Transform.Rotation = MathUtil.Euler(i * 7 % 360, i * 13 % 360, 0);
            var box = obj.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, 0.8f, 1.2f);
            boxColliders[i] = box;
            var rotation = obj.Transform.Rotation;
            // The conjugate equals the inverse only while the rotation has unit length. Size is
            // the full edge length, so the test gets half of it: (0.5, 0.4, 0.6).
            bare[i] = new BareBox
            {
                Center = obj.Transform.TransformPoint(box.center),
                Rotation = rotation,
                Inverse = Quaternion.Conjugate(rotation),
                Half = box.size * 0.5f,
            };
        }
        boxesRay = new Ray(new Vector3(-5f, -4f, -3f), Vector3.Normalize(new Vector3(1f, 1f, 0.5f)));

        carHost = new HeadlessHost();
        var car = carHost.Engine.CreateObject("car");
        car.Transform.Position = new Vector3(3f, 0f, 10f);
        car.Transform.Rotation = MathUtil.Euler(0, 35, 0);
        int carLayer = Layers.NameToLayer("Car"), kbLayer = Layers.NameToLayer("KB");
        for (int i = 0; i < 200; i++)
        {
            var part = car.CreateChild($"part{i}");
            part.Layer = i % 3 == 0 ? kbLayer : carLayer;
            // Parts fill 4 columns, 5 rows and 10 slices of 20 parts each. Part 57 gets x = 1 *
            // 0.5 - 0.75 = -0.25, y = 4 * 0.3 = 1.2 and z = 2 * 0.45 - 2 = -1.1, before the car's
            // own turn and offset.
            part.Transform.LocalPosition = new Vector3(i % 4 * 0.5f - 0.75f, i / 4 % 5 * 0.3f, i / 20 * 0.45f - 2f);
            part.Transform.LocalRotation = MathUtil.Euler(0, i * 11 % 90, 0);
            // Each run of five parts gives one sphere, one capsule and three boxes, so 200 parts
            // make 40, 40 and 120.
            switch (i % 5)
            {
                case 0:
                    part.AddComponent<SphereCollider>().radius = 0.15f;
                    break;
                case 1:
                    var capsule = part.AddComponent<CapsuleCollider>();
                    capsule.radius = 0.1f;
                    capsule.height = 0.5f;
                    break;
                default:
                    part.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.2f, 0.3f);
                    break;
            }
        }
        // Aims from (0, 4, 0) at a point 0.6 above the car's position; moving the car without
        // moving this target can make the ray miss and Setup throw.
        carRay = new Ray(new Vector3(0f, 4f, 0f), Vector3.Normalize(new Vector3(3f, 0.6f, 10f) - new Vector3(0f, 4f, 0f)));
        carMask = Layers.GetMask("Car", "KB");

        int bareHits = BareRayBoxLoop(), worldHits = WorldCastIntoBuffer();
        if (bareHits == 0 || bareHits != worldHits || CarCastIntoBuffer() == 0)
        {
            throw new InvalidOperationException($"the rays must hit: bare {bareHits}, world {worldHits}, car {CarCastIntoBuffer()}");
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Boxes500")]
    public int BareRayBoxLoop()
    {
        int n = 0;
        var origin = boxesRay.Origin;
        var dir = boxesRay.Direction;
        for (int i = 0; i < bare.Length; i++)
        {
            ref var b = ref bare[i];
            if (!RayMath.Box(origin, dir, in b.Center, in b.Rotation, in b.Inverse, in b.Half, 100f, out float t, out var normal)) continue;
            // The hit record is filled in as well, so the loop's time includes the writing. Past
            // 64 hits nothing more is stored, but n goes on counting.
            if (n < buffer.Length) buffer[n] = new RaycastHit(boxColliders[i], t, origin + dir * t, normal);
            n++;
        }
        return n;
    }

    [Benchmark]
    [BenchmarkCategory("Boxes500")]
    public int WorldCastIntoBuffer() => boxesHost.Engine.Physics.RaycastNonAlloc(boxesRay, buffer, 100f);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Car200")]
    public int CarCastIntoBuffer() => carHost.Engine.Physics.RaycastNonAlloc(carRay, buffer, 20f, carMask);

    [Benchmark]
    [BenchmarkCategory("Car200")]
    public int CarCastAll() => carHost.Engine.Physics.RaycastAll(carRay, 20f, carMask).Length;
}
