using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Hud;

/// <summary>
/// A frame of the shipped HUD on its result screen (the frame loop and the UI draw list the window draws from),
/// with fifty coins of a payout in flight against the same screen without them. The coins must allocate nothing
/// once they are made; in the window, where drawing the scene dominates the frame, they should cost at most a fifth
/// more. These runs measure the managed half of the frame only (raylib cannot run inside the benchmark).
/// <para>Each iteration starts a fresh payout and plays its frames at a millionth of a second, so that the coins
/// are still scattering, each moving every frame, when the iteration ends.</para>
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class MoneyPayoutBenchmarks
{
    private static JsonSceneSource? source;
    private readonly UiDrawList ui = new();
    private HeadlessHost idle = null!;
    private HeadlessHost paying = null!;

    [IterationSetup]
    public void Setup()
    {
        idle = ResultScreen(out _);
        paying = ResultScreen(out var money);
        money.PlayMoney(200);
        // one coin a frame: all fifty are out after fifty frames
        paying.Frames(60);
        var coins = paying.Engine.Find("MoneySpawn")!.Transform.ChildCount;
        if (coins != MoneyCounter.CoinCount) throw new InvalidOperationException($"{coins} coins in flight, not {MoneyCounter.CoinCount}");
    }

    [Benchmark(Baseline = true)]
    public int ResultScreenFrame() => Frame(idle);

    [Benchmark]
    public int ResultScreenFrameWithFiftyCoins() => Frame(paying);

    private int Frame(HeadlessHost host)
    {
        host.Frame();
        ui.Build(host.Engine);
        return ui.Items.Count;
    }

    private static HeadlessHost ResultScreen(out MoneyCounter money)
    {
        source ??= JsonSceneSource.ForChecks(Path.Combine(AppContext.BaseDirectory, "content"), typeof(HudCanvas).Assembly);
        var host = new HeadlessHost(seed: 1) { FrameTime = 1e-6f };
        var hud = host.Engine.Instantiate(source.LoadTemplate("hud")).GetComponent<HudCanvas>()!;
        foreach (var shown in new[] { hud.winImage, hud.weekBar?.Object, hud.money2XButton, hud.money2XImage, hud.moneyButton })
        {
            shown?.SetActive(true);
        }
        money = hud.money!;
        money.delaySpawn = 0f;
        // long enough for the frame-time overlay's smoothed text to settle, so that it stops making strings
        host.Frames(300);
        return host;
    }
}

/// <summary>
/// The same comparison on the first week's scene: a frame of the whole game (car, characters, stage and HUD, with
/// the managed draw lists of the 3D scene and the UI) on the result screen, with and without fifty coins in flight.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class WeekSceneResultBenchmarks
{
    private static JsonSceneSource? source;
    private readonly RenderList list = new();
    private readonly UiDrawList ui = new();
    private HeadlessHost idle = null!;
    private HeadlessHost paying = null!;

    [IterationSetup]
    public void Setup()
    {
        idle = ResultScreen(out _);
        paying = ResultScreen(out var money);
        money.PlayMoney(200);
        paying.Frames(60);
    }

    [Benchmark(Baseline = true)]
    public int ResultScreenFrame() => Frame(idle);

    [Benchmark]
    public int ResultScreenFrameWithFiftyCoins() => Frame(paying);

    private int Frame(HeadlessHost host)
    {
        var engine = host.Engine;
        host.Frame();
        RenderQueries.Collect(engine, engine.MainCamera, list);
        ui.Build(engine);
        return list.Opaque.Count + ui.Items.Count;
    }

    /// <summary>The first week's scene with its car at the checkpoint and the result screen up, the overlay settled.</summary>
    internal static HeadlessHost ResultScreen(out MoneyCounter money)
    {
        source ??= JsonSceneSource.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content"), typeof(HudCanvas).Assembly);
        var host = new HeadlessHost(seed: 1, scenes: source);
        host.LoadScene(0);
        // the car has arrived and stands at the checkpoint
        host.Step(10);
        var hud = host.Engine.FindFirst<HudCanvas>()!;
        foreach (var shown in new[] { hud.winImage, hud.weekBar?.Object, hud.money2XButton, hud.money2XImage, hud.moneyButton })
        {
            shown?.SetActive(true);
        }
        money = hud.money!;
        money.delaySpawn = 0f;
        host.FrameTime = 1e-6f;
        host.Frames(300);
        return host;
    }
}
