using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Tweening;

/// <summary>Starting and killing a tween by its target while many unrelated tweens run: the cost should not grow with them.</summary>
[MemoryDiagnoser]
public class TweenKillBenchmarks
{
    [Params(100, 10000)]
    public int Running;

    private HeadlessHost host = null!;
    private Transform target = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Running; i++) host.Engine.Tweens.LocalMove(host.Engine.CreateObject($"o{i}").Transform, Vector3.One, 1e7f);
        target = host.Engine.CreateObject("target").Transform;
        host.Engine.Tweens.Update(1f / 60f);
    }

    [Benchmark]
    public int StartAndKillByTarget()
    {
        host.Engine.Tweens.Scale(target, Vector3.Zero, 1f);
        host.Engine.Tweens.ShakeRotation(target, 1f, 10f, 3);
        return host.Engine.Tweens.Kill(target);
    }
}
