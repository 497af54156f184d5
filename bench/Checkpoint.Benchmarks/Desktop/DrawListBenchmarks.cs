using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Desktop;

/// <summary>
/// The managed half of drawing a frame in the window: the render lists and the instancing batches of N cubes
/// ("Primitives"), the first against the second. Raylib itself cannot run here (it needs a window on the thread
/// that opened it); the GPU half is timed by the app's own draw benchmark under Xvfb
/// (<c>xvfb-run -a checkpoint --bench-draw 2000</c>), against bare raylib loops drawing the same cubes.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly RenderList list = new();
    private readonly OpaqueBatches batches = new();
    private Engine cubes = null!;

    [Params(500, 2000)]
    public int Primitives { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        cubes = new HeadlessHost().Engine;
        DrawBenchmark.Build(cubes, Primitives);
        cubes.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public int RenderLists()
    {
        RenderQueries.Collect(cubes, cubes.MainCamera, list);
        return list.Opaque.Count;
    }

    [Benchmark]
    public int RenderListsAndBatches()
    {
        RenderQueries.Collect(cubes, cubes.MainCamera, list);
        batches.Build(list.Opaque);
        return batches.Batches.Count;
    }
}

/// <summary>The sandbox scene's lists for one drawn frame, against a whole headless frame of it.</summary>
[MemoryDiagnoser]
public class SandboxDrawListBenchmarks
{
    private readonly RenderList list = new();
    private readonly OpaqueBatches batches = new();
    private readonly UiDrawList ui = new();
    private HeadlessHost sandbox = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var source = JsonSceneSource.FromDirectory(content, typeof(CarCycle).Assembly, typeof(DrawBenchmark).Assembly);
        var scenes = new CodeSceneSource().Add("sandbox", () => source.LoadScene("sandbox"));
        sandbox = new HeadlessHost(scenes: scenes);
        sandbox.LoadScene(0);
        sandbox.Frames(10);
    }

    [Benchmark]
    public int SandboxRenderListsAndBatches()
    {
        var engine = sandbox.Engine;
        RenderQueries.Collect(engine, engine.MainCamera, list);
        batches.Build(list.Opaque);
        return batches.Batches.Count;
    }

    [Benchmark]
    public int SandboxUiDrawList()
    {
        ui.Build(sandbox.Engine);
        return ui.Items.Count;
    }

    [Benchmark(Baseline = true)]
    public void SandboxFrameWithoutDrawing() => sandbox.Frame();
}
