using System.Numerics;
using Checkpoint.Platform;
using static Checkpoint.Desktop.Tests.Rendering.TestRenderers;

namespace Checkpoint.Desktop.Tests.Rendering;

public class TransparentRunsTests
{
    [Theory]
    // alpha of the material, highlight of the renderer, whether it is drawn
    [InlineData(0f, 0f, false)]
    [InlineData(0.0015f, 0f, false)] // rounds to 0 of 255 on its way to the shader
    [InlineData(0f, 1f, false)] // the highlight tints the colour, never the alpha
    [InlineData(0.0025f, 0f, true)]
    [InlineData(0.3f, 0.7f, true)]
    [InlineData(0.376f, 0f, true)]
    public void Only_a_renderer_that_blends_at_alpha_zero_is_left_out(float alpha, float highlight, bool drawn)
    {
        var host = new HeadlessHost();
        var glow = Renderer(host, PrimitiveMesh.Cube, new Material("glow", new Color(1f, 0.88f, 0.19f, alpha)), Vector3.Zero);
        glow.Highlight = highlight;
        var runs = new TransparentRuns();

        runs.Build([glow]);

        Assert.Equal(drawn ? 1 : 0, runs.Runs.Sum(r => r.Count));
        Assert.Equal(drawn ? 0 : 1, runs.Skipped);
        if (drawn) Assert.Equal(highlight, runs.Runs[0].Highlight);
    }

    [Fact]
    public void Neighbours_alike_share_a_run_and_the_back_to_front_order_holds()
    {
        var host = new HeadlessHost();
        var glass = new Material("glass", new Color(0.8f, 0.9f, 1f, 0.375f));
        var glow = new Material("glow", new Color(1f, 0.88f, 0.19f, 0.2f));
        var hidden = new Material("hidden glow", new Color(1f, 0.88f, 0.19f, 0f));
        var lit = Renderer(host, PrimitiveMesh.Cube, glow, new Vector3(0, 0, 5));
        lit.Highlight = 0.5f;
        var seat = Renderer<SkinnedMeshRenderer>(host, PrimitiveMesh.Cube, glass, new Vector3(0, 0, 3));
        seat.SetBlendShapeWeight(0, 40f);
        // farthest first, as the frame's list comes
        var transparent = new List<MeshRenderer>
        {
            Renderer(host, PrimitiveMesh.Cube, glass, new Vector3(0, 0, 9)),
            Renderer(host, PrimitiveMesh.Cube, glass, new Vector3(0, 0, 8)),
            // one that cannot show between two alike does not part them
            Renderer(host, PrimitiveMesh.Cube, hidden, new Vector3(0, 0, 7.5f)),
            Renderer(host, PrimitiveMesh.Cube, glass, new Vector3(0, 0, 7)),
            Renderer(host, PrimitiveMesh.Cylinder, glass, new Vector3(0, 0, 6)),
            Renderer(host, PrimitiveMesh.Cube, glow, new Vector3(0, 0, 5.5f)),
            lit,
            Renderer(host, PrimitiveMesh.Cube, glow, new Vector3(0, 0, 4)),
            seat,
            Renderer(host, PrimitiveMesh.Cube, glass, new Vector3(0, 0, 2)),
        };
        var runs = new TransparentRuns();

        runs.Build(transparent);
        runs.Build(transparent);

        var made = runs.Runs.Select(r => ($"{r.Mesh} {r.Material} {r.Highlight}", r.Count)).ToList();
        Assert.Equal(
        [
            ("Cube glass 0", 3), ("Cylinder glass 0", 1), ("Cube glow 0", 1), ("Cube glow 0.5", 1), ("Cube glow 0", 1), ("Cube glass 0", 3),
        ], made);
        Assert.Equal(1, runs.Skipped);
        // every copy in drawing order: still farthest first, the cut seat's two halves side by side
        var depths = Enumerable.Range(0, made.Sum(m => m.Count)).Select(i => runs.WorldOf(i).Translation.Z).ToList();
        Assert.Equal([9f, 8f, 7f, 6f, 5.5f, 5f, 4f], depths.Take(7));
        var halves = Enumerable.Range(7, 2).Select(i => runs.WorldOf(i).Translation.X).ToList();
        Assert.True(halves[0] < 0 && halves[1] > 0, "the two halves of the cut seat part to either side");
        Assert.Equal(2f, depths[^1]);
        // the instanced shader multiplies by the colour in the bottom row: white leaves the material's
        Assert.All(runs.Worlds.Take(depths.Count), m => Assert.Equal(new Vector3(1f), new Vector3(m.M41, m.M42, m.M43)));
    }

    private static MeshRenderer Renderer(HeadlessHost host, PrimitiveMesh mesh, Material material, Vector3 position) =>
        Renderer<MeshRenderer>(host, mesh, material, position);
}
