using System.Collections;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Timing;

/// <summary>
/// One step of 10,000 running timed sequences, a third waiting on a frame, a third on seconds and a third on a
/// condition, against a bare loop calling MoveNext on the same iterators (the very objects the scheduler runs, so
/// both sides touch the same memory). Every wait is over by the next frame, so both sides resume every iterator once
/// per step; the routines yield the same wait every time, so the extra steps of the bare loop change nothing.
/// "SchedulerStep" is the clock's advance and the scheduler's frame pass alone; "HeadlessFrame" is a whole
/// headless frame of the same sequences (the loop's fixed costs on top).
/// </summary>
[MemoryDiagnoser]
public class SequenceBenchmarks
{
    private const float FrameTime = 1f / 60f;

    [Params(1000, 10000)]
    public int Count;

    private HeadlessHost stepped = null!;
    private HeadlessHost framed = null!;
    private IEnumerator[] bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        stepped = Start(out bare);
        framed = Start(out _);
        for (int f = 0; f < 3; f++)
        {
            BareMoveNextLoop();
            SchedulerStep();
            HeadlessFrame();
        }
    }

    private HeadlessHost Start(out IEnumerator[] iterators)
    {
        var host = new HeadlessHost();
        var routines = new Routines();
        iterators = new IEnumerator[Count];
        // a hundred owners of a hundred sequences each, as components that keep a few running
        for (int o = 0; o < Count / 100; o++)
        {
            var owner = host.Engine.CreateObject($"owner{o}").AddComponent<Owner>();
            for (int k = 0; k < 100; k++)
            {
                int i = o * 100 + k;
                iterators[i] = routines.For(i);
                owner.StartSequence(iterators[i]);
            }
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
