using BenchmarkDotNet.Attributes;
using Checkpoint.Benchmarks.Hosting;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Animation;

/// <summary>
/// The animators of the real game during an inspection (the driver, the policeman, the car, the knife: the shipped
/// templates' controllers and clips), each advanced by one 1/60 s frame: its transitions looked at and its clip
/// posing the bones, as the per-frame pass does.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const float Step = 1f / 60f;

    private RealGame game = null!;
    private Animator[] animators = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new RealGame();
        game.PlayLevels(2);
        game.PlayToInspection();
        var live = new List<Animator>();
        foreach (var root in game.Engine.Roots) Collect(root.Transform, live);
        animators = live.ToArray();
        if (animators.Length == 0) throw new InvalidOperationException("no animator is live during the inspection");
        Console.WriteLine($"// animators live: {string.Join(", ", animators.Select(a => a.Object.Path + " in " + a.CurrentState))}");
    }

    // every animator that the per-frame pass runs, wherever it sits in the tree
    private static void Collect(Transform t, List<Animator> into)
    {
        foreach (var c in t.Object.ComponentList)
        {
            if (c is Animator { IsActiveAndEnabled: true, controller: not null } a) into.Add(a);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void AdvanceEveryAnimator()
    {
        var all = animators;
        for (int i = 0; i < all.Length; i++) all[i].Advance(Step);
    }
}
