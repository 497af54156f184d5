using BenchmarkDotNet.Attributes;

namespace Checkpoint.Benchmarks.Cars;

/// <summary>
/// A whole easy level of one car played by the AutoPlayer through pointer input (hint loop, presses, drags, part
/// animations, camera glides), against the bare baseline: the same scene for the same number of frames with the
/// car's hint loop stopped and nobody playing. The difference over the level's frame count is what the car's
/// inspection costs per frame; the goal is at most 50 µs. Each invocation plays the level once.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CarLevelBenchmarks
{
    private const int MaxFrames = 60 * 600;
    private CarLevelStage played = null!;
    private CarLevelStage bare = null!;
    private int frames;

    /// <summary>Catalog indices of easy levels on three different cars.</summary>
    [Params(0, 6, 13)]
    public int LevelIndex { get; set; }

    [GlobalSetup]
    public void Measure()
    {
        frames = CarLevelStage.Create(CarLevelStage.EasyLevel(LevelIndex), play: true).PlayToEnd(MaxFrames);
        Console.WriteLine($"// level index {LevelIndex}: {frames} frames");
    }

    [IterationSetup]
    public void Setup()
    {
        var level = CarLevelStage.EasyLevel(LevelIndex);
        played = CarLevelStage.Create(level, play: true);
        bare = CarLevelStage.Create(level, play: false);
    }

    [Benchmark(Baseline = true)]
    public int BareFrames()
    {
        bare.Host.Frames(frames);
        return frames;
    }

    [Benchmark]
    public int WholeLevel() => played.PlayToEnd(MaxFrames);
}
