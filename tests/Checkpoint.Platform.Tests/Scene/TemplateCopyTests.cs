/*
 * Checks that instantiating a template gives an independent copy. References that point inside the
 * template must lead to the matching part of the copy, while those to outside objects and
 * materials stay as they are. Each test builds a tree with new, wraps it in a Template,
 * instantiates it through the engine and compares the copy with the source.
 */
namespace Checkpoint.Platform.Tests.Scene;

public class TemplateCopyTests
{
    /// <summary>
    /// Each field stands for one kind of value the copier must handle: single references, an array,
    /// a list, plain numbers and a shared material. created counts OnCreate calls, which shows
    /// whether a component ever went live.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? inside;
        public Transform? insideTransform;
        public Linker? sibling;
        public SceneObject? outside;
        public SceneObject[] parts = [];
        public List<Transform> spots = new();
        public int[] numbers = [];
        public Material? material;
        public int created;

        protected override void OnCreate() => created++;
    }

    [Fact]
    public void Copy_remaps_references_inside_the_template_and_keeps_outside_ones()
    {
        var host = new HeadlessHost();
        var outside = host.Engine.CreateObject("outside");
        var shared = new Material("paint", new Color(1, 0, 0, 1));

        var root = new SceneObject("car");
        var door = root.CreateChild("door");
        var seat = root.CreateChild("seat");
        var a = root.AddComponent<Linker>();
        var b = door.AddComponent<Linker>();
        a.inside = door;
        a.insideTransform = seat.Transform;
        a.sibling = b;
        a.outside = outside;
        // Mixes inside and outside objects in one array, so the choice has to be made for each
        // element and not for the array as a whole.
        a.parts = [door, seat, outside];
        a.spots = [seat.Transform];
        a.numbers = [1, 2];
        a.material = shared;
        var template = new Template("car", root);

        var copy = host.Engine.Instantiate(template);
        var ca = copy.GetComponent<Linker>()!;
        var copyDoor = copy.Transform.Find("door")!.Object;
        var copySeat = copy.Transform.Find("seat")!;

        Assert.Same(copyDoor, ca.inside);
        Assert.Same(copySeat, ca.insideTransform);
        Assert.Same(copyDoor.GetComponent<Linker>(), ca.sibling);
        Assert.Same(outside, ca.outside);
        Assert.Equal(new object[] { copyDoor, copySeat.Object, outside }, ca.parts);
        Assert.NotSame(a.parts, ca.parts);
        Assert.Equal(new[] { copySeat }, ca.spots);
        Assert.NotSame(a.spots, ca.spots);
        // Writing through the copy shows that the number array is not shared, since the template
        // still reads 1.
        ca.numbers[0] = 9;
        Assert.Equal(1, a.numbers[0]);
        Assert.Same(shared, ca.material);

        // the template itself never goes live
        Assert.Null(root.Engine);
        Assert.Equal(0, a.created);
        // The count is 1 because OnCreate ran once on the copy and never on the template.
        Assert.Equal(1, ca.created);
    }

    /// <summary>
    /// A plain class, not a component. The copy gets its own instance, and the reference inside it
    /// is remapped too.
    /// </summary>
    [DeepCopy]
    private sealed class Step
    {
        public Transform? spot;
        public string label = "";
    }

    private sealed class Steps : Component
    {
        public List<Step> steps = new();
        public UiEvent onClick = new();
        public int clicks;

        public void Click() => clicks++;
    }

    [Fact]
    public void Copy_gets_its_own_plain_data_and_click_bindings_aimed_at_the_copy()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("panel");
        var spot = root.CreateChild("spot");
        var steps = root.AddComponent<Steps>();
        steps.steps.Add(new Step { spot = spot.Transform, label = "a" });
        // The static lambda captures nothing and receives its component as an argument, so a
        // copied binding can be aimed at the copy. A lambda that captured steps would keep
        // clicking the template.
        steps.onClick.AddBinding(new UiEventBinding(steps, "Click", [], static (c, _) => ((Steps)c).Click()));

        var copy = host.Engine.Instantiate(new Template("panel", root)).GetComponent<Steps>()!;
        copy.onClick.Invoke();

        Assert.Same(copy.Transform.Find("spot"), copy.steps[0].spot);
        Assert.NotSame(steps.steps[0], copy.steps[0]);
        Assert.Equal("a", copy.steps[0].label);
        Assert.Equal(1, copy.clicks);
        Assert.Equal(0, steps.clicks);
    }

    [Fact]
    public void Copy_at_a_pose_under_a_parent_keeps_the_world_pose_and_an_inactive_child_stays_inactive()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var root = new SceneObject("kb");
        var hidden = root.CreateChild("hidden");
        hidden.SetActive(false);

        var copy = host.Engine.Instantiate(new Template("kb", root), new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // The pose passed in is in world space: under a parent at x 10, world x 1 becomes local x
        // 1 - 10 = -9.
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.Transform.Find("hidden")!.Object.ActiveSelf);
        // Only the parent is a root: the copy hangs below it and the template never entered the
        // engine.
        Assert.Single(host.Engine.Roots);
    }
}
