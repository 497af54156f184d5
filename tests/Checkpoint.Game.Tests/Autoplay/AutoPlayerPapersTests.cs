/*
 * Runs the AutoPlayer through the real scenes with paper handling on or off and judges it by what
 * it leaves behind. Play collects the analytics events and, at each PapersJudged, whether the rows
 * were marked correctly; the tests then compare these with the number of levels won.
 */
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Autoplay;

/// <summary>The AutoPlayer and the cars' papers, on the real week scenes.</summary>
public class AutoPlayerPapersTests
{
    /// <summary>
    /// Returns once the given number of levels is won, or fails after 3000 seconds of stepping. The
    /// host's seed is fixed at 4, so the expectations below hold for that one sequence of cars.
    /// </summary>
    private static (RecordingAnalyticsSdk Analytics, List<bool> MarkedRight, HeadlessHost Host) Play(bool papers, int levels)
    {
        var analytics = new RecordingAnalyticsSdk();
        var services = new ServiceRegistry();
        services.Register<IAnalyticsSdk>(analytics);
        var host = new HeadlessHost(4, new MemoryKeyValueStore(), RealContent.Source(), services: services);
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent(new AutoPlayer { playPapers = papers });
        var marked = new List<bool>();
        // Read inside the handler, at the moment of judgement, because the panel's documents may
        // belong to another car by the time the run ends.
        host.Engine.Events.Subscribe<PapersJudged>(_ => marked.Add(host.Engine.FindFirst<DocumentsPanel>()!.documents!.CheckOK));
        Assert.True(host.RunUntil(() => RunCounters.Of(host.Engine).LevelsWon >= levels, 3000), "the levels were not won");
        return (analytics, marked, host);
    }

    [Fact]
    public void It_marks_every_row_and_stamps_a_verdict_on_every_car_mostly_the_right_one()
    {
        var (analytics, marked, _) = Play(papers: true, levels: 10);
        var verdicts = analytics.Events.Where(e => e.Name == "DocumentsVerdict").Select(e => (string)e.Parameters["result"]!).ToList();
        // One verdict for each of the ten levels played.
        Assert.Equal(10, verdicts.Count);
        Assert.All(marked, Assert.True);
        Assert.Contains("wrong", verdicts);
        // Marking the rows and choosing the stamp are checked apart: the marks must all be right,
        // while the stamp must be wrong at least once and right in more than half, so at least 6
        // of 10.
        Assert.True(verdicts.Count(v => v == "right") > verdicts.Count / 2, string.Join(", ", verdicts));
        Assert.Contains(analytics.Events, e => e.Name == "ItemSeized");
        Assert.Single(analytics.Events, e => e.Name == "WeekComplete");
    }

    [Fact]
    public void Told_to_leave_the_papers_alone_it_never_opens_them()
    {
        var (analytics, marked, host) = Play(papers: false, levels: 2);
        Assert.Empty(marked);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "DocumentsVerdict");
        // No papers on the panel at the end backs up the missing events: the documents were not
        // merely left unstamped.
        Assert.Null(host.Engine.FindFirst<DocumentsPanel>()!.documents!.Papers);
    }
}
