using System.Collections;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Timing;

/// <summary>
/// One step of 10,000 running timed sequences, a third waiting on a frame, a third on seconds and a third on a
/// condition, against a bare loop calling MoveNext on 10,000 iterators of the same routines. Every wait is over by
/// the next frame, so both sides resume every iterator once per step.
/// "SchedulerStep" is the clock's advance and the scheduler's frame pass alone; "HeadlessFrame" is a whole
/// headless frame of the same sequences (the loop's fixed costs on top).
/// </summary>
[MemoryDiagnoser]
public class SequenceBenchmarks
{
    private const int Count = 10000;
    private const float FrameTime = 1f / 60f;

    private HeadlessHost stepped = null!;
    private HeadlessHost framed = null!;
    private IEnumerator[] bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        stepped = Start();
        framed = Start();
        var routines = new Routines();
        bare = new IEnumerator[Count];
        for (int i = 0; i < Count; i++) bare[i] = routines.For(i);
        for (int f = 0; f < 3; f++)
        {
            BareMoveNextLoop();
            SchedulerStep();
            HeadlessFrame();
        }
    }

    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        var routines = new Routines();
        // a hundred owners of a hundred sequences each, as components that keep a few running
        for (int o = 0; o < Count / 100; o++)
        {
            var owner = host.Engine.CreateObject($"owner{o}").AddComponent<Owner>();
            for (int k = 0; k < 100; k++) owner.StartSequence(routines.For(o * 100 + k));
        }
        host.Frame();
        if (host.Engine.Sequences.RunningCount != Count)
        {
            throw new InvalidOperationException($"{host.Engine.Sequences.RunningCount} sequences running, not {Count}");
        }
        return host;
    }

    [Benchmark(Baseline = true)]
    public int BareMoveNextLoop()
    {
        var a = bare;
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i].MoveNext()) n++;
        }
        return n;
    }

    [Benchmark]
    public void SchedulerStep()
    {
        var engine = stepped.Engine;
        engine.Clock.BeginFrame(FrameTime);
        engine.Sequences.RunFramePass();
    }

    [Benchmark]
    public void HeadlessFrame() => framed.Frame();

    private sealed class Owner : Component
    {
    }

    private sealed class Routines
    {
        // shorter than a frame, so it is over by the next one
        private readonly Wait shortPause = Wait.Seconds(0.01f);
        private readonly Wait open;
        private readonly bool gateOpen = true;
        private int ticks;

        public Routines() => open = Wait.Until(() => gateOpen);

        public IEnumerator For(int i) => (i % 3) switch
        {
            0 => EveryFrame(),
            1 => Pausing(),
            _ => Waiting(),
        };

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return Wait.Frame;
            }
        }

        private IEnumerator Pausing()
        {
            while (true)
            {
                ticks++;
                yield return shortPause;
            }
        }

        private IEnumerator Waiting()
        {
            while (true)
            {
                ticks++;
                yield return open;
            }
        }
    }
}
