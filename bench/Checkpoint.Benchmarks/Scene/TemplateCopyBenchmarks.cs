/*
 * Measures cloning of a template tree against building that tree in code. Setup wraps one
 * hand-built tree as the template, loads a car template from the content directory, and checks one
 * clone before anything is timed. The benchmarks then reuse those templates; only the live one
 * goes through the shared host, whose scene it fills and empties within each invocation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Scene;

/// <summary>
/// Copying a 200-object template (renderers, colliders, and rig components whose arrays, lists and fields point
/// inside the tree) against building the same tree by hand in code, which is what the copy would cost without
/// reflection and reference remapping (the baseline). Also: the same copy made live in a scene and destroyed
/// again, and a copy of a shipped car template as the game makes one per car.
/// </summary>
[MemoryDiagnoser]
public class TemplateCopyBenchmarks
{
    private const int Objects = 200;
    private const int Groups = 10;

    /// <summary>
    /// One instance shared by the root and every renderer, so it is a reference that leads out of
    /// the tree rather than into it.
    /// </summary>
    private readonly Material paint = new("paint", new Color(0.8f, 0.1f, 0.1f));
    private Template rig = null!;
    private Template car = null!;
    private HeadlessHost host = null!;
    private int carObjects;

    [GlobalSetup]
    public void Setup()
    {
        // The template comes from the same method the baseline times, so a change to the tree's
        // shape reaches both sides of the comparison.
        rig = new Template("rig", BuildByHand());
        var source = JsonSceneSource.ForChecks(Path.Combine(AppContext.BaseDirectory, "content"), typeof(Car).Assembly);
        car = source.LoadTemplate("car_0");
        carObjects = CountObjects(car.Root.Transform);
        host = new HeadlessHost();

        var copy = CopyTemplate();
        int n = CountObjects(copy.Transform);
        var rootRig = copy.GetComponent<RigRoot>()!;
        // Group 3 stands as a sample: its rig must hang under the copy's root, and its first part
        // under that same rig. A reference still aimed at the template's tree would fail here.
        if (n != Objects || rootRig.rigs[3].Object.Transform.Parent != copy.Transform || rootRig.rigs[3].parts[0].Parent != rootRig.rigs[3].Transform)
        {
            throw new InvalidOperationException($"the copy has {n} objects, or its references point outside it");
        }
        if (CountObjects(BuildByHand().Transform) != Objects) throw new InvalidOperationException("the hand-built tree is not the template's size");
        Console.WriteLine($"// car_0 template: {carObjects} objects");
    }

    [Benchmark(Baseline = true)]
    public SceneObject BuildByHand()
    {
        var root = new SceneObject("rig");
        var top = root.AddComponent<RigRoot>();
        top.paint = paint;
        top.rigs = new Rig[Groups];
        int made = 1;
        for (int g = 0; g < Groups; g++)
        {
            var group = root.CreateChild($"group{g}");
            group.Transform.LocalPosition = new Vector3(g, 0f, 0f);
            made++;
            // The last group takes whatever is left, so the total is exact. Groups 0 to 8 get (200
            // - 2) / 10 = 19 leaves, making 1 + 9 * 20 = 181 objects; the last group object is
            // number 182, leaving 18 leaves.
            int leaves = g == Groups - 1 ? Objects - made : (Objects - 2) / Groups;
            var r = group.AddComponent<Rig>();
            r.root = root;
            r.speed = g * 0.5f;
            r.parts = new Transform[leaves];
            for (int i = 0; i < leaves; i++)
            {
                var leaf = group.CreateChild($"part{i}");
                leaf.Transform.LocalPosition = new Vector3(0f, i * 0.1f, 0f);
                leaf.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0f, 0f);
                var mesh = leaf.AddComponent<MeshRenderer>();
                mesh.sharedMaterial = paint;
                // Only the group's first leaf sets this; later ones find it filled.
                r.first ??= mesh;
                if (i % 2 == 0)
                {
                    var box = leaf.AddComponent<BoxCollider>();
                    box.size = new Vector3(0.5f, 0.2f, 0.3f);
                    r.boxes.Add(box);
                }
                r.parts[i] = leaf.Transform;
                made++;
            }
            top.rigs[g] = r;
        }
        return root;
    }

    [Benchmark]
    public SceneObject CopyTemplate() => SceneCloner.Clone(rig.Root);

    [Benchmark]
    public void CopyTemplateLiveAndDestroy()
    {
        host.Engine.Destroy(host.Engine.Instantiate(rig));
        // The frame after the destroy counts towards the measured time.
        host.Frame();
    }

    [Benchmark]
    public SceneObject CopyCarTemplate() => SceneCloner.Clone(car.Root);

    private static int CountObjects(Transform t)
    {
        // Counts the object itself, so a leaf gives 1.
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    internal sealed class RigRoot : Component
    {
        public Rig[] rigs = [];
        public Material? paint;
    }

    internal sealed class Rig : Component
    {
        /// <summary>
        /// Points upwards from a group to the tree's root, unlike the other references here.
        /// </summary>
        public SceneObject? root;
        public Transform[] parts = [];
        public List<BoxCollider> boxes = new();
        public MeshRenderer? first;
        public float speed;
    }
}
