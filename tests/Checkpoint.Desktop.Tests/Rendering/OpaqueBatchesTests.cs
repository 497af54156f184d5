/*
 * Tests how OpaqueBatches groups renderers into draw batches. Each test places renderers on a
 * headless host, calls Build and reads back Batches, whose entries carry a mesh, a material, world
 * matrices and a Count. One OpaqueBatches object serves many builds: a new Build replaces the
 * counts, while batches, grown arrays and each copy's coarse or fine choice carry over, so the
 * order of Build calls matters. Bounds passed to Build run parallel to the renderers, index by
 * index.
 */
using System.Numerics;
using Checkpoint.Platform;
using static Checkpoint.Desktop.Tests.Rendering.TestRenderers;

namespace Checkpoint.Desktop.Tests.Rendering;

public class OpaqueBatchesTests
{
    /// <summary>
    /// Without an eye the batches come out in the order their mesh and material pair first appears:
    /// red cube, red sphere, green cube.
    /// </summary>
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
        // At weight 40 the seat is drawn as two pieces instead of one cube, so the green cube
        // batch counts 1 + 2 = 3.
        seat.SetBlendShapeWeight(0, 40f);
        renderers.Add(seat);
        var batches = new OpaqueBatches();

        batches.Build(renderers);
        batches.Build(renderers);

        var counts = batches.Batches.Select(b => ($"{b.Mesh} {b.Material}", b.Count)).ToList();
        Assert.Equal([("Cube red", 2), ("Sphere red", 1), ("Cube green", 3)], counts);
        // raylib reads column-major matrices: the translation sits in the last column
        var first = batches.Batches[0].Worlds[0];
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(first.M14, first.M24, first.M34));
        // Index 0 is the plain green cube, so the seat's pieces sit at 1 and 2. Take(3) stops at
        // the batch's count, since Worlds may be longer than the copies in use.
        var pieces = batches.Batches[2].Worlds.Take(3).Skip(1).Select(m => m.M14).ToList();
        Assert.True(pieces[0] < 0 && pieces[1] > 0, "the two halves of the cut seat part to either side");
    }

    /// <summary>
    /// Sorting is on two levels: a batch ranks by its nearest copy (green sphere 2, red cube 3),
    /// and the copies inside run 3, 6, 9 although they were added as 9, 3, 6.
    /// </summary>
    [Fact]
    public void Given_the_eye_batches_and_the_copies_inside_them_come_nearest_first()
    {
        var host = new HeadlessHost();
        var red = new Material("red", Color.Red);
        var green = new Material("green", Color.Green);
        var renderers = new List<MeshRenderer>
        {
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, new Vector3(0, 0, 9)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, new Vector3(0, 0, 3)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, green, new Vector3(0, 0, 2)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, new Vector3(0, 0, 6)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, new Vector3(0, 0, 20)),
        };
        var bounds = renderers.Select(r => r.WorldBounds).ToList();
        var batches = new OpaqueBatches();

        batches.Build(renderers, bounds, Vector3.Zero);
        // the far sphere leaves the view: its batch draws nothing and goes last
        batches.Build(renderers.GetRange(0, 4), bounds.GetRange(0, 4), Vector3.Zero);

        Assert.Equal(["Sphere green", "Cube red", "Sphere red"], batches.Batches.Select(b => $"{b.Mesh} {b.Material}"));
        Assert.Equal(0, batches.Batches[2].Count);
        var cubes = batches.Batches[1];
        Assert.Equal([3f, 6f, 9f], cubes.Worlds.Take(cubes.Count).Select(m => m.M34));
    }

    /// <summary>
    /// With colourPerCopy the material's colour moves from the batch key into each copy's matrix,
    /// so red and teal cubes can share a draw.
    /// </summary>
    [Fact]
    public void With_colours_per_copy_a_mesh_takes_one_batch_whatever_its_plain_colours_and_each_copy_keeps_its_own()
    {
        var host = new HeadlessHost();
        var red = new Material("red", new Color(1f, 0f, 0f, 1f));
        var teal = new Material("teal", new Color(0f, 0.5f, 0.5f, 1f));
        var poster = new Material("poster", Color.White) { Picture = "poster" };
        var renderers = new List<MeshRenderer>
        {
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, new Vector3(0, 0, 9)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, teal, new Vector3(0, 0, 3)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, poster, new Vector3(0, 0, 4)),
            // the same distance as the teal cube: copies that tie keep the renderers' order, frame after frame
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, new Vector3(0, 3, 0)),
        };
        var bounds = renderers.Select(r => r.WorldBounds).ToList();
        var batches = new OpaqueBatches(colourPerCopy: true);

        batches.Build(renderers, bounds, Vector3.Zero);

        // the pictured material keeps a batch of its own: its texture is the draw's, not the copy's
        Assert.Equal(["Cube ", "Cube poster"], batches.Batches.Select(b => $"{b.Mesh} {b.Material}"));
        // The shared batch prints no material name, hence "Cube " with a trailing space; it leads
        // because its nearest copy is at 3 and the poster at 4.
        var plain = batches.Batches[0];
        var copies = Enumerable.Range(0, plain.Count).Select(i => (plain.WorldOf(i).Translation, plain.ColorOf(i))).ToList();
        Assert.Equal(
        [
            (new Vector3(0, 0, 3), new Raylib_cs.Color(0, 128, 128, 255)),
            (new Vector3(0, 3, 0), new Raylib_cs.Color(255, 0, 0, 255)),
            (new Vector3(0, 0, 9), new Raylib_cs.Color(255, 0, 0, 255)),
        ], copies);
        // what the instanced shader gets: the transform's bottom row holds the colour, its corner stays 1
        var m = plain.Worlds[0];
        // The bottom row of a plain affine transform is 0, 0, 0, 1, so its first three cells are
        // free to carry red, green and blue as fractions of 255.
        Assert.Equal(new Vector4(0f, 128 / 255f, 128 / 255f, 1f), new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    // a unit sphere spans this many pixels over its distance: 48 at 10 units, 60 at 8
    private const float PixelsPerUnit = 480f;

    /// <summary>
    /// Size on screen is diameter × PixelsPerUnit / distance. The sphere at 4 spans 120 pixels and
    /// stays fine, the one at 30 spans 16 and goes coarse, and the one at (3, 0, 10.5) is about
    /// 10.9 away, so it spans about 44 and falls just under 48.
    /// </summary>
    [Fact]
    public void Only_round_shapes_small_on_screen_go_coarse_and_every_copy_is_drawn_once()
    {
        var host = new HeadlessHost();
        var red = new Material("red", Color.Red);
        var renderers = new List<MeshRenderer>
        {
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, new Vector3(0, 0, 4)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, new Vector3(0, 0, 30)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Capsule, red, new Vector3(0, 0, 30)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cylinder, red, new Vector3(1, 0, 30)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cone, red, new Vector3(2, 0, 30)),
            // a cube has no coarse mesh, however far
            Renderer<MeshRenderer>(host, PrimitiveMesh.Cube, red, new Vector3(0, 0, 30)),
            // a hill far off but wide on screen stays fine
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, new Vector3(0, 0, 60)),
            // the eye inside a big sphere
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, new Vector3(0, 1, 0)),
            Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, new Vector3(3, 0, 10.5f)),
        };
        // 20 units wide at distance 60 is 160 pixels, so distance alone doesn't make a copy
        // coarse.
        renderers[6].Transform.LocalScale = new Vector3(20f);
        renderers[7].Transform.LocalScale = new Vector3(6f);
        // Bounds are read after the scaling above; read earlier, they would describe unit spheres.
        var bounds = renderers.Select(r => r.WorldBounds).ToList();
        var batches = new OpaqueBatches(colourPerCopy: true);

        batches.Build(renderers, bounds, Vector3.Zero, PixelsPerUnit);

        var drawn = batches.Batches.SelectMany(b => Enumerable.Range(0, b.Count).Select(i => (b.Mesh, b.Coarse, b.WorldOf(i).Translation))).ToList();
        Assert.Equal(renderers.Count, drawn.Count);
        var coarse = drawn.Where(d => d.Coarse).Select(d => (d.Mesh, d.Translation)).OrderBy(d => d.Translation.X).ThenBy(d => d.Mesh).ToList();
        Assert.Equal(
        [
            (PrimitiveMesh.Sphere, new Vector3(0, 0, 30)),
            (PrimitiveMesh.Capsule, new Vector3(0, 0, 30)),
            (PrimitiveMesh.Cylinder, new Vector3(1, 0, 30)),
            (PrimitiveMesh.Cone, new Vector3(2, 0, 30)),
            (PrimitiveMesh.Sphere, new Vector3(3, 0, 10.5f)),
        ], coarse);
        Assert.Equal(5, batches.CoarseCount);
        // Equal sorted positions show that splitting fine from coarse neither drops a copy nor
        // draws one twice. Vector3 has no order of its own, hence the comparer.
        Assert.Equal(renderers.Select(r => r.Transform.Position).Order(Comparer<Vector3>.Create((a, b) => (a.X, a.Y, a.Z).CompareTo((b.X, b.Y, b.Z)))),
            drawn.Select(d => d.Translation).Order(Comparer<Vector3>.Create((a, b) => (a.X, a.Y, a.Z).CompareTo((b.X, b.Y, b.Z)))));
        // without the view's scale nothing is coarse
        batches.Build(renderers, bounds, Vector3.Zero);
        Assert.Equal(0, batches.CoarseCount);
        Assert.All(batches.Batches.Where(b => b.Count > 0), b => Assert.False(b.Coarse));
    }

    /// <summary>
    /// The switch has two thresholds: a fine copy goes coarse under 48 pixels (beyond 10 units
    /// here) and a coarse one goes fine again over 60 (nearer than 8). Between them the last choice
    /// stands, so a copy near one size doesn't flicker.
    /// </summary>
    [Fact]
    public void A_copy_between_the_two_sizes_keeps_the_mesh_it_had_while_the_camera_glides()
    {
        var host = new HeadlessHost();
        var red = new Material("red", Color.Red);
        var sphere = Renderer<MeshRenderer>(host, PrimitiveMesh.Sphere, red, Vector3.Zero);
        var renderers = new List<MeshRenderer> { sphere };
        var bounds = new List<Bounds> { sphere.WorldBounds };
        var batches = new OpaqueBatches(colourPerCopy: true);
        // Each call is one frame that builds on the choice left by the call before, so the
        // distances must be tried in sequence. With a single renderer CoarseCount is 0 or 1.
        bool CoarseFrom(float distance)
        {
            batches.Build(renderers, bounds, new Vector3(0, 0, -distance), PixelsPerUnit);
            return batches.CoarseCount == 1;
        }

        // the camera backs off from 5 to 12 units and comes back, in small steps both ways
        var away = new[] { 5f, 8.5f, 9f, 9.9f, 10.1f, 12f };
        var back = new[] { 10.1f, 9.9f, 9f, 8.2f, 7.9f, 5f };
        Assert.Equal([false, false, false, false, true, true], away.Select(CoarseFrom));
        // The same 9 units that gave fine on the way out gives coarse here; 8.2 is 58.5 pixels,
        // 7.9 is 60.8 and switches back.
        Assert.Equal([true, true, true, true, false, false], back.Select(CoarseFrom));
        // jiggling about one size switches nothing
        Assert.Equal([false, false, false, false], new[] { 9.5f, 9.8f, 9.5f, 9.8f }.Select(CoarseFrom));

        // out of view for a frame, it is judged afresh when it comes back
        CoarseFrom(20f);
        // A build without the sphere forgets its coarse choice. At 9 units it spans 53 pixels,
        // between the thresholds, and a copy with no past starts fine.
        batches.Build([], [], Vector3.Zero, PixelsPerUnit);
        Assert.False(CoarseFrom(9f));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, PixelsPerUnit)]
    public void A_build_in_order_allocates_nothing_once_its_arrays_have_grown(bool colourPerCopy, float pixelsPerUnit)
    {
        var host = new HeadlessHost();
        // 400 renderers over 3 meshes and 80 materials give 240 pairs, hence at least 240 batches
        // when the material is part of the key; with colours per copy the plain materials merge by
        // mesh.
        var materials = Enumerable.Range(0, 80).Select(i => new Material($"m{i}", Color.White)).ToArray();
        var renderers = Enumerable.Range(0, 400)
            .Select(i => (MeshRenderer)Renderer<MeshRenderer>(host, (PrimitiveMesh)(i % 3), materials[i % materials.Length], new Vector3(i % 20, 0, i / 20)))
            .ToList();
        var bounds = renderers.Select(r => r.WorldBounds).ToList();
        var batches = new OpaqueBatches(colourPerCopy: colourPerCopy);
        var eye = new Vector3(3, 5, -4);
        var half = renderers.GetRange(0, renderers.Count / 2);
        var halfBounds = bounds.GetRange(0, bounds.Count / 2);
        for (int i = 0; i < 3; i++) batches.Build(renderers, bounds, eye, pixelsPerUnit);

        // The runtime itself may allocate on this thread once while it recompiles a hot method (more often on a
        // loaded machine), so the steady state is the quietest of a few rounds: a build that allocates does so in
        // every round.
        var rounds = new List<long>();
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                // more batches than are kept, half of them out of view every other frame
                if (i % 2 == 0) batches.Build(renderers, bounds, eye, pixelsPerUnit);
                else batches.Build(half, halfBounds, eye, pixelsPerUnit);
            }
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // One round at zero is enough to pass; the assertion sees a nonzero last entry just
            // when all four rounds allocated.
            if (rounds[^1] == 0) break;
        }

        Assert.True(rounds[^1] == 0, $"every round of 100 builds allocated: {string.Join(", ", rounds)} B");
    }
}
