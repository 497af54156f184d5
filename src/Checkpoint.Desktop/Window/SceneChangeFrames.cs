using System.Globalization;
using System.Text;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Takes the frames of a scene change apart in game.log: the frame before the change, the frame that put the
/// new scene in place and the two after it, each with its wall-clock time, the game's part of it (update and the
/// renderer's draw calls, before the buffer swap) split by phase, what was loaded or made for the first time in
/// it (pictures, batches, compiled methods), and the collections in the change's frames.
/// </summary>
internal sealed class SceneChangeFrames
{
    private const int FramesAfter = 3;

    private readonly ILog log;
    private readonly FrameStamps engine;
    private readonly FrameMarks<RenderMark> render;
    private readonly Func<(int Count, double Milliseconds)> pictures;
    private readonly Func<int> batches;
    private readonly Func<int> shadowPasses;
    private readonly Breakdown[] frames = new Breakdown[FramesAfter];
    private readonly int[] collections = new int[3];
    private Breakdown before, last;
    private Counters begun;
    private string? scene;
    private double startedAt;
    private int count;

    public SceneChangeFrames(ILog log, FrameStamps engine, FrameMarks<RenderMark> render, Func<(int Count, double Milliseconds)> pictures, Func<int> batches, Func<int> shadowPasses)
    {
        this.log = log;
        this.engine = engine;
        this.render = render;
        this.pictures = pictures;
        this.batches = batches;
        this.shadowPasses = shadowPasses;
    }

    /// <summary>A new scene went live in the frame under way.</summary>
    public void Start(string name, double gameSeconds)
    {
        scene = name;
        startedAt = gameSeconds;
        count = 0;
        before = last;
        for (int g = 0; g < collections.Length; g++) collections[g] = GC.CollectionCount(g);
    }

    /// <summary>Before the frame's game part: the counters it is measured against.</summary>
    public void Begin() => begun = Read();

    /// <summary>A frame's wall-clock time, and the part of it in the game's frame.</summary>
    public void Frame(double milliseconds, double gameMilliseconds)
    {
        var now = Read();
        var (starter, startMs) = engine.SlowestStart;
        last = new Breakdown(milliseconds, gameMilliseconds, ReadSpans(), now.Minus(begun), starter?.Name, startMs);
        if (scene == null)
        {
            // a scene built ahead of its load: the frame that paid for it instead
            if (engine.Span(FrameMark.SceneBuilt) > 0) log.Info($"window: a scene built ahead: {last.Describe()}");
            return;
        }
        frames[count++] = last;
        if (count < FramesAfter) return;
        var inv = CultureInfo.InvariantCulture;
        log.Info(string.Create(inv,
            $"window: scene {scene} went live at {startedAt:0.000} s of game time: frames of {frames[0].Total:0.0}, {frames[1].Total:0.0}, {frames[2].Total:0.0} ms (in the game's frame {frames[0].Game:0.0}, {frames[1].Game:0.0}, {frames[2].Game:0.0} ms); collections in them: {GC.CollectionCount(0) - collections[0]} / {GC.CollectionCount(1) - collections[1]} / {GC.CollectionCount(2) - collections[2]} (generation 0 / 1 / 2)"));
        log.Info($"window: scene {scene}, the frame before: {before.Describe()}");
        for (int i = 0; i < FramesAfter; i++) log.Info($"window: scene {scene}, {(i == 0 ? "the change" : $"frame +{i}")}: {frames[i].Describe()}");
        scene = null;
    }

    private Counters Read()
    {
        var (loads, loadMs) = pictures();
        return new Counters(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, loads, loadMs, batches(), shadowPasses());
    }

    private Spans ReadSpans() => new(
        engine.Span(FrameMark.SceneBuilt), engine.Span(FrameMark.OldSceneGone), engine.Span(FrameMark.SceneLive), engine.Span(FrameMark.Joined),
        engine.Span(FrameMark.Physics) + engine.Span(FrameMark.Input), engine.Span(FrameMark.Updated), engine.Span(FrameMark.Sequences),
        engine.Span(FrameMark.BeforeDraw), engine.Span(FrameMark.End),
        render.Span(RenderMark.Collected), render.Span(RenderMark.Sky), render.Span(RenderMark.Shadows), render.Span(RenderMark.Opaque),
        render.Span(RenderMark.Transparent), render.Span(RenderMark.Ui) + render.Span(RenderMark.Overlay));

    private readonly record struct Counters(long Methods, double JitMs, int Pictures, double PictureMs, int Batches, int ShadowPasses)
    {
        public Counters Minus(Counters o) => new(Methods - o.Methods, JitMs - o.JitMs, Pictures - o.Pictures, PictureMs - o.PictureMs, Batches - o.Batches, ShadowPasses - o.ShadowPasses);
    }

    private readonly record struct Spans(double Build, double TearDown, double Live, double Join, double PhysicsInput, double Update, double Sequences,
        double Late, double EndOfFrame, double Collect, double Sky, double Shadows, double Opaque, double Transparent, double Ui);

    private readonly record struct Breakdown(double Total, double Game, Spans S, Counters C, string? SlowestStarter, double SlowestStartMs)
    {
        public string Describe()
        {
            var s = S;
            var b = new StringBuilder();
            b.Append(CultureInfo.InvariantCulture, $"{Total:0.0} ms, game {Game:0.0} ms = ");
            b.Append(CultureInfo.InvariantCulture, $"scene build {s.Build:0.00}, old scene torn down {s.TearDown:0.00}, new objects live {s.Live:0.00}, starts {s.Join:0.00}{(SlowestStarter != null ? $" (longest {SlowestStarter} {SlowestStartMs:0.00})" : "")}, ");
            b.Append(CultureInfo.InvariantCulture, $"physics+input {s.PhysicsInput:0.00}, updates {s.Update:0.00}, sequences+tweens {s.Sequences:0.00}, late+overlay {s.Late:0.00}, ");
            b.Append(CultureInfo.InvariantCulture, $"draw: collect {s.Collect:0.00}, sky {s.Sky:0.00}, shadow map {s.Shadows:0.00}, opaque {s.Opaque:0.00}, transparent {s.Transparent:0.00}, UI {s.Ui:0.00}; ");
            b.Append(CultureInfo.InvariantCulture, $"end of frame {s.EndOfFrame:0.00}; ");
            b.Append(CultureInfo.InvariantCulture, $"new: {C.Pictures} pictures ({C.PictureMs:0.00} ms), {C.Batches} batches, {C.Methods} methods compiled ({C.JitMs:0.00} ms); shadow map drawn {C.ShadowPasses} times");
            return b.ToString();
        }
    }
}
