using System.Numerics;
using Checkpoint.Desktop.Hosting;
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Rendering;

/// <summary>
/// What culling leaves out of a view, checked on the shipped week scenes through whole levels played by the
/// AutoPlayer (so at every spot the game's camera goes to, and on the way between them): each renderer left
/// out must have every vertex of its real mesh beyond one and the same side of the camera's clip volume.
/// </summary>
public class CullingTests
{
    private static readonly Dictionary<PrimitiveMesh, Vector3[]> Vertices =
        Enum.GetValues<PrimitiveMesh>().ToDictionary(m => m, m => PrimitiveGeometry.For(m).Positions.ToArray());

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(14)]
    public void A_view_leaves_out_only_renderers_wholly_outside_it_and_most_of_the_costly_ones_go(int level)
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();
        var host = CreateGame(temp.Path, level, log);
        var engine = host.Engine;
        var culled = new RenderList();
        var all = new RenderList();
        int views = 0, drawn = 0, total = 0, spheresTotal = 0, spheresCulled = 0;

        bool won = host.RunUntil(() =>
        {
            if (engine.Clock.FrameCount % 5 != 0 || engine.MainCamera is not { } camera) return RunCounters.Of(engine).LevelsWon >= 1;
            RenderQueries.Collect(engine, camera, all, cull: false);
            RenderQueries.Collect(engine, camera, culled, cull: true);
            var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
            // culling splits the same renderers, it neither adds nor loses one
            Assert.Equal(all.Opaque.Count + all.Transparent.Count, culled.Opaque.Count + culled.Transparent.Count + culled.CulledCount);
            foreach (var r in culled.CulledOpaque.Concat(culled.CulledTransparent))
            {
                Assert.True(WhollyOutside(r, viewProjection), $"level {level}, frame {engine.Clock.FrameCount}: '{Path(r)}' was culled but shows");
                if (r.mesh == PrimitiveMesh.Sphere) spheresCulled++;
            }
            spheresTotal += all.Opaque.Concat(all.Transparent).Count(r => r.mesh == PrimitiveMesh.Sphere);
            views++;
            drawn += culled.Opaque.Count + culled.Transparent.Count;
            total += all.Opaque.Count + all.Transparent.Count;
            return RunCounters.Of(engine).LevelsWon >= 1;
        }, 240);

        Assert.True(won, $"level {level} was not won; last log line: {log.Lines.LastOrDefault()}");
        Assert.True(views > 100, $"only {views} views checked");
        // the point of it: a good share of what the scene holds is not drawn
        Assert.True(drawn < total * 0.7, $"culling kept {drawn} of {total} renderers over {views} views");
        Assert.True(spheresCulled > spheresTotal * 0.3, $"culling left out {spheresCulled} of {spheresTotal} spheres");
        engine.Shutdown();
    }

    [Fact]
    public void Every_primitive_mesh_fits_its_bounds_and_fills_them()
    {
        foreach (var (mesh, vertices) in Vertices)
        {
            var box = PrimitiveBounds.Of(mesh);
            var min = vertices.Aggregate(Vector3.Min);
            var max = vertices.Aggregate(Vector3.Max);
            Assert.True(Vector3.Distance(min, box.Min) < 1e-4f && Vector3.Distance(max, box.Max) < 1e-4f,
                $"{mesh}: vertices span {min}..{max}, bounds {box.Min}..{box.Max}");
        }
    }

    /// <summary>True when every vertex the renderer draws lies past one plane of the clip volume (x, y or z beyond ±w).</summary>
    private static bool WhollyOutside(MeshRenderer r, Matrix4x4 viewProjection)
    {
        var world = r.LocalToWorldMatrix;
        var pieces = r is SkinnedMeshRenderer { IsWhole: false } s
            ? new[] { s.GetCutPiece(-1) * world, s.GetCutPiece(1) * world }
            : new[] { world };
        var clips = pieces.SelectMany(m => Vertices[r.mesh].Select(v => Vector4.Transform(new Vector4(v, 1), m * viewProjection))).ToList();
        return clips.All(c => c.X < -c.W) || clips.All(c => c.X > c.W)
            || clips.All(c => c.Y < -c.W) || clips.All(c => c.Y > c.W)
            || clips.All(c => c.Z < -c.W) || clips.All(c => c.Z > c.W);
    }

    private static string Path(MeshRenderer r)
    {
        var names = new List<string>();
        for (var t = r.Transform; t != null; t = t.Parent) names.Insert(0, t.Object.Name);
        return string.Join('/', names);
    }

    /// <summary>The shipped game as a desktop run makes it, headless, at a level, with the AutoPlayer.</summary>
    internal static HeadlessHost CreateGame(string dataDir, int level, MemoryLog log)
    {
        var content = JsonSceneSource.FromDirectory(TestFolders.Content, typeof(CarCycle).Assembly, typeof(GameRun).Assembly);
        var registry = new ServiceRegistry();
        registry.Register<IHaptics>(new NoHaptics());
        registry.Register<IPictureInfo>(new PngPictureInfo(System.IO.Path.Combine(TestFolders.Content, "pictures")));
        DesktopServices.Register(registry, dataDir, TestFolders.Content, log);
        var store = new MemoryKeyValueStore();
        store.SetInt("levelNumber", level);
        var host = new HeadlessHost(5, store, new RunSceneSource(content, null), log, new FixedNetworkStatus(NetworkReachability.ViaLocalArea), registry, throwOnErrors: false);
        host.Engine.Screen.Width = 540;
        host.Engine.Screen.Height = 960;
        host.LoadScene(0);
        var player = host.Engine.CreateObject(nameof(AutoPlayer));
        host.Engine.KeepAcrossLoads(player);
        player.AddComponent<AutoPlayer>();
        return host;
    }
}
