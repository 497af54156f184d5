using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Hosting;

/// <summary>
/// 600 headless frames of a scene with 1,000 objects, 200 timed sequences and 200 tweens that restart when they
/// complete (so the pool turns over): in steady state the run should allocate nothing and collect nothing.
/// The baseline is 600 bare passes over the same kind of work without the engine: a flat loop of the walkers'
/// per-frame calls and MoveNext on their walks (no waiting, no tweens).
/// </summary>
[MemoryDiagnoser]
public class SteadyRunBenchmarks
{
    private HeadlessHost host = null!;
    private Walker[] bareWalkers = null!;
    private IEnumerator[] bareWalks = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var obj = host.Engine.CreateObject($"o{i}");
            var child = obj.CreateChild("part");
            if (i % 5 == 0) obj.AddComponent<Walker>().StartSequence(obj.GetComponent<Walker>()!.Walk());
            if (i % 5 == 1) obj.AddComponent<Bouncer>().Part = child.Transform;
        }
        host.Frames(120);

        bareWalkers = new Walker[200];
        bareWalks = new IEnumerator[200];
        for (int i = 0; i < bareWalkers.Length; i++)
        {
            bareWalkers[i] = new SceneObject($"bare{i}").AddComponent<Walker>();
            bareWalks[i] = bareWalkers[i].Walk();
        }
    }

    [Benchmark(Baseline = true)]
    public void SixHundredBarePasses()
    {
        for (int f = 0; f < 600; f++)
        {
            for (int i = 0; i < bareWalkers.Length; i++)
            {
                bareWalkers[i].RunUpdate();
                bareWalks[i].MoveNext();
            }
        }
    }

    [Benchmark]
    public void SixHundredFrames() => host.Frames(600);

    internal sealed class Walker : Component
    {
        private static readonly Wait Pause = Wait.Seconds(0.3f);
        private int steps;

        public IEnumerator Walk()
        {
            while (true)
            {
                for (int i = 0; i < 10; i++)
                {
                    steps++;
                    yield return Wait.Frame;
                }
                yield return Pause;
                yield return Wait.PhysicsStep;
                yield return Wait.EndOfFrame;
            }
        }

        protected override void OnUpdate() => Transform.LocalPosition += new Vector3(0, steps & 1, 0) * 0.001f;
    }

    internal sealed class Bouncer : Component
    {
        public Transform? Part;
        private Action? again;
        private bool up;

        protected override void OnStart()
        {
            again = Bounce;
            Bounce();
        }

        private void Bounce()
        {
            up = !up;
            if (up) Engine.Tweens.LocalJump(Part!, new Vector3(0, 0, 1), 0.5f, 2, 0.5f).OnComplete(again!);
            else Engine.Tweens.ShakeRotation(Part!, 0.4f, 10f, 9).OnComplete(again!);
        }
    }
}
