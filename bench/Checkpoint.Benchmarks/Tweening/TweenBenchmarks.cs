/*
 * Compares one update of the tween manager with a plain loop that eases positions itself. Both
 * write the local positions of the same transforms, and each side keeps its own progress, which
 * carries on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Tweening;

/// <summary>
/// One tween pass over running local moves against a hand-written interpolate-and-ease loop over the same
/// transforms and values. The tweens never finish inside a run.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// At 1/60 s a step this length takes about 600 million passes to use up, so the number of
    /// running tweens stays constant.
    /// </summary>
    private const float Long = 1e7f;

    [Params(1000, 10000)]
    public int Count;

    private HeadlessHost host = null!;
    private Transform[] transforms = null!;
    private Vector3[] from = null!;
    private Vector3[] to = null!;
    private float[] elapsed = null!;
    private float[] duration = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        transforms = new Transform[Count];
        from = new Vector3[Count];
        to = new Vector3[Count];
        elapsed = new float[Count];
        duration = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            transforms[i] = host.Engine.CreateObject($"o{i}").Transform;
            to[i] = new Vector3(i, 1, 2);
            duration[i] = Long;
            host.Engine.Tweens.LocalMove(transforms[i], to[i], Long);
        }
        host.Engine.Tweens.Update(Step);
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            float t = (elapsed[i] += Step) / duration[i];
            if (t > 1f) t = 1f;
            // Quadratic ease-out: t = 0.5 gives 0.5 * 1.5 = 0.75, and t = 1 gives exactly 1.
            float e = t * (2f - t);
            transforms[i].LocalPosition = Vector3.Lerp(from[i], to[i], e);
        }
    }

    [Benchmark]
    public void TweenPass() => host.Engine.Tweens.Update(Step);
}
