using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Desktop.Replays;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Hosting;

/// <summary>
/// What recording a run costs a frame. Goal: no measurable time, no bytes allocated.
/// <para><see cref="GameFrames"/> against <see cref="GameFramesRecorded"/>: 600 frames of the real game (the shipped
/// week scene, the AutoPlayer, the desktop's services) after three levels of warm-up, without and with the
/// recorder around each frame as a run has it (the state once a second, a block to the file when one is due).</para>
/// <para><see cref="DragFrames"/> against <see cref="DragFramesRecorded"/>: 600 frames of an empty engine as the
/// window hands them over during a drag, each with its own frame time in microseconds and a pointer move: the
/// recorder's busiest frame, with nothing else to hide its cost.</para>
/// <para>The recorders write to the null device without a size limit: a file would fill up (and stop its recorder)
/// within the millions of frames a run of the benchmark plays; the write calls themselves are all made.</para>
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    private const int Frames = 600;
    private const float Step = 1f / 60f;
    private RealGame game = null!;
    private ReplayRecorder gameRecorder = null!;
    private HeadlessHost bare = null!;
    private ReplayRecorder dragRecorder = null!;
    private static string NullDevice => OperatingSystem.IsWindows() ? "NUL" : "/dev/null";
    private int drag;

    [GlobalSetup]
    public void Start()
    {
        var header = new RecordingHeader { Version = "bench", Content = "bench", Host = "headless" };
        game = new RealGame();
        game.PlayLevels(3);
        gameRecorder = ReplayRecorder.Create(NullDevice, header, long.MaxValue, replace: true, new MemoryLog());
        bare = new HeadlessHost();
        dragRecorder = ReplayRecorder.Create(NullDevice, header with { Host = "window" }, long.MaxValue, replace: true, new MemoryLog());
        // the buffers and the encoder's tables warmed up before anything is measured
        GameFramesRecorded();
        DragFramesRecorded();
    }

    [GlobalCleanup]
    public void Stop()
    {
        gameRecorder.Dispose();
        dragRecorder.Dispose();
        game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void GameFrames()
    {
        for (int i = 0; i < Frames; i++) game.Engine.Frame(Step);
    }

    [Benchmark]
    public void GameFramesRecorded()
    {
        var engine = game.Engine;
        for (int i = 0; i < Frames; i++)
        {
            gameRecorder.BeforeFrame(engine, Step, null);
            engine.Frame(Step);
            gameRecorder.AfterFrame(engine);
        }
    }

    [Benchmark]
    public void DragFrames()
    {
        var engine = bare.Engine;
        for (int i = 0; i < Frames; i++)
        {
            engine.Input.PointerMove(DragPoint());
            engine.Frame(WindowStep(i));
        }
    }

    [Benchmark]
    public void DragFramesRecorded()
    {
        var engine = bare.Engine;
        for (int i = 0; i < Frames; i++)
        {
            engine.Input.PointerMove(DragPoint());
            float seconds = WindowStep(i);
            dragRecorder.BeforeFrame(engine, seconds, null);
            engine.Frame(seconds);
            dragRecorder.AfterFrame(engine);
        }
    }

    // a wall clock's frames: around 1/60 s, a few hundred microseconds either way
    private static float WindowStep(int i) => ReplayFormat.RoundToMicroseconds(Step + ((i * 37) % 400 - 200) * 1e-6f);

    private Vector2 DragPoint()
    {
        drag = (drag + 1) % 400;
        return new Vector2(100 + drag, 800 - drag);
    }
}
