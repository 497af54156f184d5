namespace Checkpoint.Platform.Tests.Scene;

public class TemplateCopyTests
{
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

        protected internal override void OnCreate() => created++;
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
        ca.numbers[0] = 9;
        Assert.Equal(1, a.numbers[0]);
        Assert.Same(shared, ca.material);

        // the template itself never goes live
        Assert.Null(root.Engine);
        Assert.Equal(0, a.created);
        Assert.Equal(1, ca.created);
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
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.Transform.Find("hidden")!.Object.ActiveSelf);
        Assert.Single(host.Engine.Roots);
    }
}
