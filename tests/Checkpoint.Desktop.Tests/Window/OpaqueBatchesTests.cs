/*
 * Checks how OpaqueBatches groups renderers into batches of world matrices, on objects made in a
 * headless host without a window. The Renderer helper makes each object, and the test then reads
 * the batches' order, counts and matrix translations.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Window;

[Collection("ClassWide")]
public class OpaqueBatchesTests
{
    [Fact]
    public void Renderers_batch_by_mesh_and_material_and_a_cut_seat_adds_its_two_pieces()
    {
        var host = new HeadlessHost();
        var red = new Material("red", Color.Red);
        var green = new Material("green", Color.Green);
        var renderers = new List<MeshRenderer>
        {
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, new Vector3(1, 2, 3)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, Vector3.Zero),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, green, Vector3.Zero),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, Vector3.Zero),
        };
        var seat = Renderer<SkinnedMeshRenderer>(host, PrimitiveMesh.Cube, green, Vector3.Zero);
        // At weight 40 the seat counts as cut and puts two matrices into its batch instead of one.
        seat.SetBlendShapeWeight(0, 40f);
        renderers.Add(seat);
        var batches = new OpaqueBatches();

        batches.Build(renderers);
        // The second build must replace the first: if matrices piled up, "Cube red" would count 4,
        // not 2.
        batches.Build(renderers);

        var counts = batches.Batches.Select(b => ($"{b.Mesh} {b.Material}", b.Count)).ToList();
        // Batches come in the order their mesh and material pair first appears. "Cube green" is
        // one plain cube plus the seat's two pieces.
        Assert.Equal([("Cube red", 2), ("Sphere red", 1), ("Cube green", 3)], counts);
        // raylib reads column-major matrices: the translation sits in the last column
        var first = batches.Batches[0].Worlds[0];
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(first.M14, first.M24, first.M34));
        // Entry 0 is the plain green cube, listed before the seat, so entries 1 and 2 are the
        // pieces.
        var pieces = batches.Batches[2].Worlds.Take(3).Skip(1).Select(m => m.M14).ToList();
        Assert.True(pieces[0] < 0 && pieces[1] > 0, "the two halves of the cut seat part to either side");
    }

    private static T Renderer<T>(HeadlessHost host, PrimitiveMesh mesh, Material material, Vector3 position) where T : MeshRenderer, new()
    {
        var o = host.Engine.CreateObject(typeof(T).Name);
        o.Transform.Position = position;
        var r = o.AddComponent<T>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}
