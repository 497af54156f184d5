using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Tweening;

/// <summary>
/// Starting two tweens on a target and killing them by the target, with 10,000 unrelated tweens running against
/// the same with 100 running (the baseline): the cost should not grow with the tweens that are not killed.
/// </summary>
[MemoryDiagnoser]
public class TweenKillBenchmarks
{
    private HeadlessHost few = null!;
    private HeadlessHost many = null!;
    private Transform fewTarget = null!;
    private Transform manyTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        few = Running(100, out fewTarget);
        many = Running(10000, out manyTarget);
        for (int i = 0; i < 3; i++)
        {
            StartAndKillWith100Running();
            StartAndKillWith10000Running();
        }
    }

    private static HeadlessHost Running(int count, out Transform target)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < count; i++) host.Engine.Tweens.LocalMove(host.Engine.CreateObject($"o{i}").Transform, Vector3.One, 1e7f);
        target = host.Engine.CreateObject("target").Transform;
        host.Engine.Tweens.Update(1f / 60f);
        return host;
    }

    [Benchmark(Baseline = true)]
    public int StartAndKillWith100Running() => StartAndKill(few, fewTarget);

    [Benchmark]
    public int StartAndKillWith10000Running() => StartAndKill(many, manyTarget);

    private static int StartAndKill(HeadlessHost host, Transform target)
    {
        host.Engine.Tweens.Scale(target, Vector3.Zero, 1f);
        host.Engine.Tweens.ShakeRotation(target, 1f, 10f, 3);
        return host.Engine.Tweens.Kill(target);
    }
}
