using System.Collections;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Hosting;

/// <summary>
/// A headless frame of components that update, against a flat array loop making the same virtual call; and
/// the same frame with timed sequences waiting on a frame, on seconds and on a condition, and tweens running.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(500, 10000)]
    public int Components;

    private HeadlessHost bare = null!;
    private HeadlessHost busy = null!;
    private Component[] flat = null!;

    [GlobalSetup]
    public void Setup()
    {
        flat = new Component[Components];
        bare = new HeadlessHost();
        for (int i = 0; i < Components; i++) flat[i] = bare.Engine.CreateObject($"c{i}").AddComponent<Counter>();

        busy = new HeadlessHost();
        for (int i = 0; i < Components; i++)
        {
            var c = busy.Engine.CreateObject($"c{i}").AddComponent<Counter>();
            if (i % 5 == 0) c.StartSequence(c.Waits());
            if (i % 5 == 1) busy.Engine.Tweens.LocalMove(c.Transform, System.Numerics.Vector3.One, 1e7f);
        }
        bare.Frames(3);
        busy.Frames(3);
    }

    [Benchmark(Baseline = true)]
    public void FlatArrayLoop()
    {
        var a = flat;
        for (int i = 0; i < a.Length; i++) a[i].RunUpdate();
    }

    [Benchmark]
    public void FrameOfComponents() => bare.Frame();

    [Benchmark]
    public void FrameWithSequencesAndTweens() => busy.Frame();

    internal sealed class Counter : Component
    {
        private static readonly Wait Short = Wait.Seconds(0.05f);
        private Wait? until;
        private int count;

        protected override void OnUpdate() => count++;

        public IEnumerator Waits()
        {
            until ??= Wait.Until(() => (count & 3) == 0);
            while (true)
            {
                yield return Wait.Frame;
                yield return Short;
                yield return until;
            }
        }
    }
}
