using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using Camera = Checkpoint.Platform.Camera;
using Color = Checkpoint.Platform.Color;
using Material = Checkpoint.Platform.Material;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// The window's draw benchmark (the hidden --bench-draw N): N lit cubes drawn by our renderer from a scene,
/// then the same cubes by bare raylib loops in the same window, uncapped, and the mean frame times side by side.
/// BenchmarkDotNet cannot open a window, so this is how the renderer's cost against raylib is measured.
/// </summary>
internal static unsafe class DrawBenchmark
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;

    /// <summary>The benchmark alone in a window of its own; our renderer draws the light's shadows unless <paramref name="shadows"/> is false (<c>--no-shadows</c>).</summary>
    public static int Run(int count, Cli.WindowSize size, string contentDir, bool shadows, TextWriter stdout, TextWriter stderr)
    {
        if (WindowHost.CheckDisplay() is { } noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return ExitCodes.Failed;
        }
        var streamLog = new StreamLog(stderr);
        RaylibLog.Attach(streamLog);
        // the game's window flags, so that its figures compare with a game run's
        WindowHost.OpenWindow(size, "Checkpoint draw benchmark", 0, streamLog);
        if (!RL.IsWindowReady())
        {
            stderr.WriteLine("checkpoint: the window did not open; run it under 'xvfb-run -a'");
            return ExitCodes.Failed;
        }
        try
        {
            RL.SetTargetFPS(0);
            var log = new MemoryLog();
            using var meshes = new PrimitiveMeshes();
            using var shader = new LitShader();
            using var pictures = new PictureCache(contentDir, _ => { });
            using var font = new FontAtlas(contentDir, log);
            using var particles = new ParticleBillboards();
            using var renderer = new SceneRenderer(meshes, shader, pictures, new UiRenderer(font, pictures), new OverlayRenderer(font), particles, log)
            {
                Shadows = shadows,
            };

            var engine = CreateEngine(size, log);
            var placements = Build(engine, count);
            double ours = MeasureRenderer(renderer, engine);

            var camera = engine.MainCamera!;
            var view = camera.ViewMatrix;
            var projection = camera.ProjectionMatrix;
            var cube = RL.GenMeshCube(1, 1, 1);
            var plain = RL.LoadMaterialDefault();
            double bareMesh = Measure(() =>
            {
                RL.ClearBackground(camera.backgroundColor.ToRaylib());
                Begin3D(view, projection);
                foreach (var (world, color) in placements)
                {
                    plain.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
                    RL.DrawMesh(cube, plain, Matrix4x4.Transpose(world));
                }
                End3D();
            });
            double bareCube = Measure(BareCubes(camera, placements));
            RL.UnloadMesh(cube);

            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw benchmark: {count} primitives at {size}, {(renderer.ShadowPasses.Drawn > 0 ? "with" : "without")} shadows: our renderer {ours:0.00} ms a frame, bare raylib DrawMesh {bareMesh:0.00} ms ({ours / bareMesh:0.00}x), bare raylib DrawCube {bareCube:0.00} ms ({ours / bareCube:0.00}x)"));
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>Rounds of the benchmark's frames taken after a played level, for its frame ratio.</summary>
    public const int RatioRounds = 5;

    /// <summary>
    /// Our renderer's mean frame over the benchmark's cubes and bare raylib's <c>DrawCubeV</c> of the same cubes,
    /// in a window that is already open (uncapped while it measures), with the means of their rounds. A played
    /// level is averaged over many seconds, and one round of the cubes lasts well under one: a shared machine's
    /// slow second would then move the ratio by a tenth or more, so the cubes are measured over several rounds,
    /// ours and bare raylib's in turn, and each mean is over all of its rounds.
    /// </summary>
    public static (Rounds Ours, Rounds Bare) MeasureAgainstBare(SceneRenderer renderer, int count, Cli.WindowSize size, int rounds)
    {
        var engine = CreateEngine(size, new MemoryLog());
        var placements = Build(engine, count);
        var bare = BareCubes(engine.MainCamera!, placements);
        RL.SetTargetFPS(0);
        var ours = new double[rounds];
        var bares = new double[rounds];
        engine.Renderer = renderer.Draw;
        for (int i = 0; i < rounds; i++)
        {
            ours[i] = Measure(() => engine.Frame(1f / 60f), warmUp: i == 0);
            bares[i] = Measure(bare, warmUp: i == 0);
        }
        engine.Renderer = null;
        return (new Rounds(ours), new Rounds(bares));
    }

    /// <summary>The mean frames of a benchmark's rounds, and their mean.</summary>
    internal readonly record struct Rounds(double[] Means)
    {
        public double Mean => Means.Average();

        public override string ToString() => string.Join(", ", Means.Select(m => m.ToString("0.00", CultureInfo.InvariantCulture)));
    }

    /// <summary>A frame of the cubes drawn by raylib's immediate-mode <c>DrawCubeV</c> through the scene's camera: the floor our renderer is held against.</summary>
    private static Action BareCubes(Camera camera, List<(Matrix4x4 World, Color Color)> placements)
    {
        var eye = camera.Transform.Position;
        var bareCamera = new Camera3D(eye, eye + camera.Transform.Forward, Vector3.UnitY, camera.fieldOfView, CameraProjection.Perspective);
        var background = camera.backgroundColor.ToRaylib();
        return () =>
        {
            RL.ClearBackground(background);
            RL.BeginMode3D(bareCamera);
            foreach (var (world, color) in placements) RL.DrawCubeV(world.Translation, Vector3.One, color.ToRaylib());
            RL.EndMode3D();
        };
    }

    private static double MeasureRenderer(SceneRenderer renderer, Engine engine)
    {
        engine.Renderer = renderer.Draw;
        double ms = Measure(() => engine.Frame(1f / 60f));
        engine.Renderer = null;
        return ms;
    }

    private static Engine CreateEngine(Cli.WindowSize size, ILog log)
    {
        var engine = new Engine(new EngineServices { Log = log });
        engine.Screen.Width = size.Width;
        engine.Screen.Height = size.Height;
        return engine;
    }

    /// <summary>A camera, a light and <paramref name="count"/> cubes on a grid in eight shared colours.</summary>
    internal static List<(Matrix4x4 World, Color Color)> Build(Engine engine, int count)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().fieldOfView = 60f;
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        cameraObject.Transform.LocalPosition = new Vector3(0, side * 0.9f, -side * 1.4f);
        cameraObject.Transform.LocalRotation = MathUtil.Euler(35, 0, 0);
        engine.Add(cameraObject);
        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.LocalRotation = MathUtil.Euler(50, -30, 0);
        engine.Add(sun);
        var materials = Enumerable.Range(0, 8)
            .Select(i => new Material($"bench{i}", new Color(0.3f + 0.09f * i, 0.8f - 0.07f * i, 0.5f, 1f)))
            .ToArray();
        var placements = new List<(Matrix4x4, Color)>();
        for (int i = 0; i < count; i++)
        {
            var cube = new SceneObject($"Cube {i}");
            var r = cube.AddComponent<MeshRenderer>();
            r.sharedMaterial = materials[i % materials.Length];
            cube.Transform.LocalPosition = new Vector3((i % side - side / 2f) * 1.5f, 0.5f, (i / side) * 1.5f);
            engine.Add(cube);
            placements.Add((r.LocalToWorldMatrix, r.sharedMaterial.Color));
        }
        return placements;
    }

    private static double Measure(Action frame, bool warmUp = true)
    {
        var clock = new Stopwatch();
        int first = warmUp ? WarmUpFrames : 0;
        for (int i = 0; i < first + MeasuredFrames; i++)
        {
            if (i == first) clock.Start();
            RL.BeginDrawing();
            frame();
            RL.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / MeasuredFrames;
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private sealed class StreamLog(TextWriter writer) : ILog
    {
        public void Write(LogLevel level, string message) => writer.WriteLine(message);
    }
}
