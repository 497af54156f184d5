/*
 * Checks raycasts against box, sphere and capsule colliders, and the world bounds of those shapes.
 * Shape checks are table-driven: each named entry in Cases holds a function that builds a collider
 * in a given engine, a ray, and the expected distance and normal. The other tests place colliders
 * through Place or Box and compare which ones are hit, and in what order. Every test creates its
 * own HeadlessHost, so no colliders carry over between them.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Build takes the engine as an argument because the table is static while each test run has
    /// its own engine. A null Distance means the ray must miss, and Normal is then not looked at.
    /// </summary>
    private sealed record ShapeCase(Func<Engine, Collider> Build, Ray Ray, float? Distance, Vector3 Normal);

    /// <summary>
    /// The pose is set before the collider is added, and setup runs after that, so the shape's own
    /// fields are changed on a collider already in the scene.
    /// </summary>
    private static T Place<T>(Engine engine, Vector3 position, Quaternion rotation, Vector3 scale, Action<T>? setup = null)
        where T : Collider, new()
    {
        var obj = engine.CreateObject(typeof(T).Name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Transform.LocalScale = scale;
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Passes dir on as given, without normalising it; the "direction not unit" case depends on
    /// that.
    /// </summary>
    private static Ray RayFrom(float x, float y, float z, Vector3 dir) => new(new Vector3(x, y, z), dir);

    /// <summary>
    /// The sine and cosine of 45 degrees, so (Diag, 0, Diag) has length 1. It must stay above
    /// Cases: static fields are initialised in textual order, and Cases would otherwise read 0
    /// here.
    /// </summary>
    private static readonly float Diag = MathF.Sqrt(0.5f);

    /// <summary>
    /// Distances are from the ray's origin to the surface in world units. The box with centre and
    /// size is scaled by 2: its centre moves to z 2, its half depth is 0.5, so its face is at 1.5,
    /// which is 11.5 from -10. The missed box reaches only 0.707 along x when turned, and the ray
    /// passes at 0.75. For the capsule cap off its axis, the cap centre is at y 0.5 and the ray is
    /// 0.3 above it, so it enters at x -0.4, a distance of 4.6. A ray that starts inside a shape
    /// does not hit it.
    /// </summary>
    private static readonly Dictionary<string, ShapeCase> Cases = new()
    {
        ["box face"] = new(e => Place<BoxCollider>(e, Vector3.Zero, Quaternion.Identity, Vector3.One),
            RayFrom(0, 0, -5, Vector3.UnitZ), 4.5f, -Vector3.UnitZ),
        ["box turned 45 deg, ray along its own axis"] = new(e => Place<BoxCollider>(e, Vector3.Zero, MathUtil.Euler(0, 45, 0), Vector3.One),
            RayFrom(-5 * Diag, 0, -5 * Diag, new Vector3(Diag, 0, Diag)), 4.5f, new Vector3(-Diag, 0, -Diag)),
        ["box turned and scaled: the long local z lies along world x"] = new(
            e => Place<BoxCollider>(e, new Vector3(0, 0, 0), MathUtil.Euler(0, 90, 0), new Vector3(1, 1, 3)),
            RayFrom(-5, 0, 0, Vector3.UnitX), 3.5f, -Vector3.UnitX),
        ["box with centre and size"] = new(
            e => Place<BoxCollider>(e, new Vector3(0, 1, 0), Quaternion.Identity, new Vector3(2, 2, 2), c => { c.center = new Vector3(0, 0, 1); c.size = new Vector3(1, 1, 0.5f); }),
            RayFrom(0, 1, -10, Vector3.UnitZ), 11.5f, -Vector3.UnitZ),
        ["box missed beside it"] = new(e => Place<BoxCollider>(e, Vector3.Zero, MathUtil.Euler(0, 45, 0), Vector3.One),
            RayFrom(0.75f, 0, -5, Vector3.UnitZ), null, default),
        ["sphere scaled by its largest axis"] = new(e => Place<SphereCollider>(e, new Vector3(0, 0, 10), Quaternion.Identity, new Vector3(1, 3, 2)),
            RayFrom(0, 0, 0, Vector3.UnitZ), 8.5f, -Vector3.UnitZ),
        ["sphere centre offset by the scale"] = new(
            e => Place<SphereCollider>(e, Vector3.Zero, Quaternion.Identity, new Vector3(2, 2, 2), c => c.center = new Vector3(0, 1, 0)),
            RayFrom(0, 10, 0, -Vector3.UnitY), 7f, Vector3.UnitY),
        ["capsule side"] = new(e => Place<CapsuleCollider>(e, Vector3.Zero, Quaternion.Identity, Vector3.One),
            RayFrom(-5, 0, 0, Vector3.UnitX), 4.5f, -Vector3.UnitX),
        ["capsule end cap"] = new(e => Place<CapsuleCollider>(e, Vector3.Zero, Quaternion.Identity, Vector3.One),
            RayFrom(0, 5, 0, -Vector3.UnitY), 4f, Vector3.UnitY),
        ["capsule cap off its axis"] = new(e => Place<CapsuleCollider>(e, Vector3.Zero, Quaternion.Identity, Vector3.One),
            RayFrom(-5, 0.8f, 0, Vector3.UnitX), 4.6f, new Vector3(-0.8f, 0.6f, 0)),
        ["capsule along z turned onto world x"] = new(
            e => Place<CapsuleCollider>(e, Vector3.Zero, MathUtil.Euler(0, 90, 0), Vector3.One, c => { c.direction = 2; c.height = 4; }),
            RayFrom(5, 0, 0, -Vector3.UnitX), 3f, Vector3.UnitX),
        ["capsule scaled: height by its axis, radius by the others"] = new(
            e => Place<CapsuleCollider>(e, Vector3.Zero, Quaternion.Identity, new Vector3(2, 3, 1)),
            RayFrom(0, 0, -5, Vector3.UnitZ), 4f, -Vector3.UnitZ),
        ["capsule end of a scaled one"] = new(
            e => Place<CapsuleCollider>(e, Vector3.Zero, Quaternion.Identity, new Vector3(2, 3, 1)),
            RayFrom(0, 10, 0, -Vector3.UnitY), 7f, Vector3.UnitY),
        ["ray starting inside a box"] = new(e => Place<BoxCollider>(e, Vector3.Zero, Quaternion.Identity, new Vector3(4, 4, 4)),
            RayFrom(0, 0, 0, Vector3.UnitZ), null, default),
        ["ray starting inside a sphere"] = new(e => Place<SphereCollider>(e, Vector3.Zero, Quaternion.Identity, Vector3.One),
            RayFrom(0.1f, 0, 0, Vector3.UnitZ), null, default),
        ["ray starting inside a capsule"] = new(e => Place<CapsuleCollider>(e, Vector3.Zero, Quaternion.Identity, Vector3.One),
            RayFrom(0, 0.8f, 0, Vector3.UnitX), null, default),
        ["shape behind the ray"] = new(e => Place<SphereCollider>(e, new Vector3(0, 0, -3), Quaternion.Identity, Vector3.One),
            RayFrom(0, 0, 0, Vector3.UnitZ), null, default),
        ["direction not unit"] = new(e => Place<BoxCollider>(e, Vector3.Zero, Quaternion.Identity, Vector3.One),
            RayFrom(0, 0, -5, new Vector3(0, 0, 7)), 4.5f, -Vector3.UnitZ),
    };

    /// <summary>
    /// Only the names go to the runner, since a case holds a delegate, which xUnit cannot
    /// serialise; the test looks the case up by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Ray_meets_each_shape_where_it_stands(string name)
    {
        var host = new HeadlessHost();
        var c = Cases[name];
        var collider = c.Build(host.Engine);

        var hits = host.Engine.Physics.RaycastAll(c.Ray, 100f);

        // A case without a distance expects no hit at all, and the checks below do not apply to
        // it.
        if (c.Distance is not float d)
        {
            Assert.Empty(hits);
            return;
        }
        var hit = Assert.Single(hits);
        Assert.Same(collider, hit.Collider);
        Assert.Equal(d, hit.Distance, 4);
        // The direction is normalised here because d is a length in world units, not a multiple of
        // the direction vector.
        AssertNear(c.Ray.Origin + Vector3.Normalize(c.Ray.Direction) * d, hit.Point);
        AssertNear(c.Normal, hit.Normal);
    }

    [Fact]
    public void Hits_come_nearest_first_on_the_masked_layers_up_to_the_distance()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        int car = Layers.NameToLayer("Car"), kb = Layers.NameToLayer("KB");
        // A box at z has its front face at z - 0.5, so from -10 its distance is z + 9.5: near
        // 10.5, the ties 11.5, other 12.5, trigger 13.5, far 15.5. They are created out of that
        // order, so creation order alone cannot pass.
        var far = Box(e, "far", 6, car);
        var tieA = Box(e, "tieA", 2, kb);
        var near = Box(e, "near", 1, car);
        var tieB = Box(e, "tieB", 2, kb);
        var other = Box(e, "other", 3, Layers.Default);
        var trigger = Box(e, "trigger", 4, car);
        trigger.isTrigger = true;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        // Equal distances keep the order of creation, tieA before tieB. The trigger counts as a
        // hit here, and other is left out by the mask.
        Assert.Equal([near, tieA, tieB, trigger, far], Colliders(e.Physics.RaycastAll(ray, 100f, Layers.GetMask("Car", "KB"))));
        Assert.Equal([near, tieA, tieB, other, trigger, far], Colliders(e.Physics.RaycastAll(ray)));
        Assert.Equal([near, far], Colliders(e.Physics.RaycastAll(ray, 100f, Layers.GetMask("Car"), includeTriggers: false)));
        // the cut-off keeps a hit exactly at the distance
        Assert.Equal([near], Colliders(e.Physics.RaycastAll(ray, 11.4f, Layers.AllLayers)));
        Assert.Equal([near, tieA, tieB], Colliders(e.Physics.RaycastAll(ray, 11.5f, Layers.AllLayers)));
        // An empty mask matches no layer.
        Assert.Empty(e.Physics.RaycastAll(ray, 100f, 0));

        // Smaller than the number of boxes on the ray, so the call has to keep the nearest two and
        // return how many it wrote.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, e.Physics.RaycastNonAlloc(ray, buffer));
        Assert.Equal([near, tieA], Colliders(buffer));
        // near is closer but on another layer, so the first hit on KB is tieA.
        Assert.True(e.Physics.Raycast(ray, out var first, 100f, Layers.GetMask("KB")));
        Assert.Same(tieA, first.Collider);
    }

    [Fact]
    public void Only_enabled_colliders_on_active_live_objects_are_hit_where_they_stand_now()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        var parent = e.CreateObject("car");
        var door = parent.CreateChild("door");
        var box = door.AddComponent<BoxCollider>();
        // Never added to the engine, so its collider must not be hit although it stands in the
        // ray's path.
        var template = new SceneObject("template");
        template.AddComponent<BoxCollider>();

        Assert.Equal([box], Colliders(e.Physics.RaycastAll(ray, 100f)));

        // No frame is run between these changes and the raycasts, so each query must see the
        // current state at once.
        box.Enabled = false;
        Assert.Empty(e.Physics.RaycastAll(ray, 100f));
        box.Enabled = true;
        parent.SetActive(false);
        Assert.Empty(e.Physics.RaycastAll(ray, 100f));
        parent.SetActive(true);
        Assert.Single(e.Physics.RaycastAll(ray, 100f));

        // moving the parent moves the child's collider; so does growing the box
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Empty(e.Physics.RaycastAll(ray, 100f));
        // At height 5 the unit box spans 4.5 to 5.5 and the ray at 0 misses it. With a height of
        // 11 it spans -0.5 to 10.5 and is hit again, at the same front face.
        box.size = new Vector3(1, 11, 1);
        Assert.Equal(9.5f, Assert.Single(e.Physics.RaycastAll(ray, 100f)).Distance, 4);

        // A destroyed object must drop out of raycasts at once; the collider count is checked only
        // after a frame.
        e.Destroy(door);
        Assert.Empty(e.Physics.RaycastAll(ray, 100f));
        host.Frame();
        Assert.Equal(0, e.Physics.ColliderCount);
    }

    [Fact]
    public void Bounds_enclose_the_turned_and_scaled_shape()
    {
        var host = new HeadlessHost();
        // The quarter turn about y swaps the x and z extents, so a scale of 1, 2, 4 gives a size
        // of 4, 2, 1.
        var box = Place<BoxCollider>(host.Engine, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0), new Vector3(1, 2, 4));
        var capsule = Place<CapsuleCollider>(host.Engine, Vector3.Zero, MathUtil.Euler(0, 0, 90), Vector3.One, c => c.center = new Vector3(0, 1, 0));
        // A sphere stays round and takes its largest scale, so its bounds are 4 on each axis, not
        // 1, 4, 1.
        var sphere = Place<SphereCollider>(host.Engine, new Vector3(0, 0, 5), Quaternion.Identity, new Vector3(1, 4, 1));

        AssertNear(new Vector3(1, 2, 3), box.Bounds.Center);
        AssertNear(new Vector3(4, 2, 1), box.Bounds.Size);
        // the capsule lies along world x after a quarter turn about z, its centre turned with it
        AssertNear(new Vector3(-1, 0, 0), capsule.Bounds.Center);
        AssertNear(new Vector3(2, 1, 1), capsule.Bounds.Size);
        AssertNear(new Vector3(4, 4, 4), sphere.Bounds.Size);
    }

    /// <summary>
    /// A unit cube centred on the z axis, in the path of the ray used by the ordering test.
    /// </summary>
    private static BoxCollider Box(Engine e, string name, float z, int layer)
    {
        var c = Place<BoxCollider>(e, new Vector3(0, 0, z), Quaternion.Identity, Vector3.One);
        c.Object.Name = name;
        c.Object.Layer = layer;
        return c;
    }

    /// <summary>
    /// Keeps the order of the hits and converts the whole array, so a buffer must be full before it
    /// is passed in.
    /// </summary>
    private static Collider[] Colliders(RaycastHit[] hits) => hits.Select(h => h.Collider).ToArray();

    /// <summary>
    /// Compares the length of the difference, not each component, so the tolerance is a distance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
