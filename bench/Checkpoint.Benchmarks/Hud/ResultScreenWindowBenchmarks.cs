using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Benchmarks.Hud;

/// <summary>
/// Whole frames in a real window, uncapped: the first week's scene on the result screen drawn by the game's renderer
/// (3D scene, UI and overlay, then the buffer swap), with and without fifty coins of a payout in flight. It needs a
/// display: run it under <c>xvfb-run -a</c>. Every raylib call stays on the thread that opened the window, which is
/// the thread the benchmark runs on.
/// <para>Each iteration starts from a fresh result screen and plays its frames at a millionth of a second, so that
/// the coins are still scattering, each moving every frame, when the iteration ends.</para>
/// </summary>
[InvocationCount(120)]
public class ResultScreenWindowBenchmarks
{
    private PrimitiveMeshes? meshes;
    private LitShader? shader;
    private PictureCache? pictures;
    private FontAtlas? font;
    private ParticleBillboards? particles;
    private SceneRenderer? renderer;
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Coins { get; set; }

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [GlobalSetup]
    public void OpenWindow()
    {
        if (DisplayProbe.Check() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "Checkpoint result screen benchmark");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window did not open");
        RL.SetTargetFPS(0);
        var log = new MemoryLog();
        meshes = new PrimitiveMeshes();
        shader = new LitShader();
        pictures = new PictureCache(Content, _ => { });
        font = new FontAtlas(Content, log);
        particles = new ParticleBillboards();
        renderer = new SceneRenderer(meshes, shader, pictures, new UiRenderer(font, pictures), new OverlayRenderer(font), particles);
    }

    [IterationSetup]
    public void ResultScreen()
    {
        host = WeekSceneResultBenchmarks.ResultScreen(out var money);
        host.Engine.Screen.Width = 540;
        host.Engine.Screen.Height = 960;
        host.Engine.TextMeasurer = font!;
        host.Engine.Renderer = renderer!.Draw;
        if (Coins) money.PlayMoney(200);
        // the pictures and glyphs load while these frames are drawn, and all fifty coins are out
        for (int i = 0; i < 60; i++) Frame();
        int flying = host.Engine.Find("MoneySpawn")!.Transform.ChildCount;
        if (flying != (Coins ? MoneyCounter.CoinCount : 0)) throw new InvalidOperationException($"{flying} coins in flight");
    }

    [Benchmark]
    public void Frame()
    {
        RL.BeginDrawing();
        host.Frame();
        RL.EndDrawing();
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        particles?.Dispose();
        font?.Dispose();
        pictures?.Dispose();
        shader?.Dispose();
        meshes?.Dispose();
        RL.CloseWindow();
    }
}
