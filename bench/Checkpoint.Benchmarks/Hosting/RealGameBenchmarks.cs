using BenchmarkDotNet.Attributes;

namespace Checkpoint.Benchmarks.Hosting;

/// <summary>
/// The real game's steady state: the shipped week scene played by the AutoPlayer with the desktop's services, as
/// `checkpoint --headless --autoplay` runs it, three levels past its start (the first scene load, the first car
/// and the first payout are warm-up). Goal: no bytes allocated per frame.
/// <para><see cref="InspectionFrame"/>: one frame of a car under inspection, the game's usual frame (the hint loop,
/// the AutoPlayer's presses and drags, camera glides, part animations, physics). Each iteration measures the first
/// thousand frames of the next level's inspection; the frames between (the rest of that level, its result screen
/// and the next car's arrival) are played in the iteration's setup, outside the measurement.</para>
/// <para><see cref="WholeLevel"/>: one whole level, inspection start to the next inspection start, with the payout,
/// an advertisement at times and the next car copied in (not a goal: a level change makes new objects).</para>
/// </summary>
[MemoryDiagnoser]
public class RealGameBenchmarks
{
    private const int InspectionFrames = 500;
    private RealGame game = null!;

    [GlobalSetup]
    public void Start()
    {
        game = new RealGame();
        game.PlayLevels(3);
        game.PlayToInspection();
    }

    [GlobalCleanup]
    public void End() => game.Dispose();

    [IterationSetup(Target = nameof(InspectionFrame))]
    public void ToNextInspection() => game.PlayToInspection();

    [Benchmark(OperationsPerInvoke = InspectionFrames)]
    [InvocationCount(1)]
    public bool InspectionFrame()
    {
        for (int i = 0; i < InspectionFrames; i++) game.Frame();
        return game.Inspecting;
    }

    [Benchmark]
    [InvocationCount(1)]
    public int WholeLevel()
    {
        game.PlayToInspection();
        return game.LevelsWon;
    }
}
