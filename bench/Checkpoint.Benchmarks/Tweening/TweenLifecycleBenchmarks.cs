/*
 * Times the short life of tweens in batches over one set of transforms: started and killed, run to
 * completion, chained in a sequence, or shaken until over. Each benchmark ends the tweens it
 * starts, so none should pile up from one call to the next. Setup runs the tween benchmarks three
 * times beforehand, so that pools and lists have grown before anything is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Tweening;

/// <summary>
/// Starting, completing, killing and sequencing tweens once the pool is warm: all should show 0 bytes. The baseline
/// is the bare form of a start and a kill: the start values written into a preallocated record and the record
/// dropped again.
/// </summary>
[MemoryDiagnoser]
public class TweenLifecycleBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so results are per tween or sequence; the loops must run
    /// exactly this many times for that to hold.
    /// </summary>
    private const int Batch = 100;

    private HeadlessHost host = null!;
    private TweenManager tweens = null!;
    private Transform[] transforms = null!;
    private Action done = null!;
    private int completed;
    private BareTween[] bare = null!;

    private struct BareTween
    {
        public Transform? Target;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public Ease Ease;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        tweens = host.Engine.Tweens;
        transforms = new Transform[Batch];
        for (int i = 0; i < Batch; i++) transforms[i] = host.Engine.CreateObject($"o{i}").Transform;
        bare = new BareTween[Batch];
        // One delegate is made here and reused, because a lambda written inside a benchmark would
        // add its own allocation to the measured bytes.
        done = () => completed++;
        // warm the pool and the lists of every kind
        for (int k = 0; k < 3; k++)
        {
            StartAndKill();
            StartAndComplete();
            SequenceAndKill();
            ShakeToTheEnd();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void BareStartAndKill()
    {
        for (int i = 0; i < Batch; i++)
        {
            ref var b = ref bare[i];
            b.Target = transforms[i];
            b.From = transforms[i].LocalPosition;
            b.To = Vector3.One;
            b.Duration = 1f;
            b.Ease = Ease.InOutSine;
            // Clearing the target stands for the kill; the other fields stay and are overwritten
            // by the next start.
            b.Target = null;
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void StartAndKill()
    {
        for (int i = 0; i < Batch; i++) tweens.LocalMove(transforms[i], Vector3.One, 1f).SetEase(Ease.InOutSine).Kill();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void StartAndComplete()
    {
        // With a duration of zero the single update below is enough to finish the batch and call
        // the callback.
        for (int i = 0; i < Batch; i++) tweens.Scale(transforms[i], Vector3.One, 0f).OnComplete(done);
        tweens.Update(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void SequenceAndKill()
    {
        for (int i = 0; i < Batch; i++)
        {
            var t = transforms[i];
            // Scale and rotation share 0 to 0.5 s, the pause lasts until 0.6 s, then come the
            // callback and a move until 1.6 s. The kill follows with no update in between.
            tweens.Sequence()
                .Append(tweens.Scale(t, new Vector3(0.8f), 0.5f))
                .Join(tweens.LocalRotateBy(t, new Vector3(0, 10, 0), 0.5f))
                .AppendInterval(0.1f)
                .AppendCallback(done)
                .Append(tweens.Move(t, Vector3.One, 1f))
                .Kill();
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void ShakeToTheEnd()
    {
        for (int i = 0; i < Batch; i++) tweens.ShakePosition(transforms[i], 0.1f, new Vector3(0, 0.1f, 0), 9, 0f);
        // Eight steps are about 0.133 s, past the 0.1 s shake, with room for rounding where six
        // steps would only just reach it.
        for (int f = 0; f < 8; f++) tweens.Update(1f / 60f);
    }
}
