/*
 * Checks the papers at two levels: drawn directly by CarPapers, and in the real week scene, where
 * they reach the car, the panel, analytics and the money. The nested Level class loads that scene
 * and waits for the car and its papers; tests then call Stamp to give a verdict and PlayOn to
 * finish the level. Stamp has to come before PlayOn, because PlayOn ends only when the next car
 * has replaced the current one. The payout test runs the same seed twice, once without a verdict,
 * to get the sum the bonus is measured against.
 */
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Documents;

/// <summary>The cars' papers: how they are drawn, the plate they put on the car, and what a verdict pays.</summary>
public class PapersTests
{
    [Theory]
    [InlineData(PaperRow.Name)]
    [InlineData(PaperRow.Date)]
    [InlineData(PaperRow.Car)]
    [InlineData(PaperRow.Number)]
    [InlineData(PaperRow.Vin)]
    public void A_tampered_row_always_reads_differently_from_the_passport(PaperRow row)
    {
        var random = new SeededRandom(3);
        for (int i = 0; i < 300; i++)
        {
            // The second argument sets how readily papers are tampered with: at 1 all 300 draws
            // must differ in the row under test, at 0 the draw must be in order. One seed serves
            // the five rows, so each of these draws is tampered in all of them.
            var papers = CarPapers.Draw(random, 1f, "Orca Van");
            Assert.NotEqual(papers.Passport(row), papers.Registration(row));
            Assert.False(papers.InOrder);
        }
        Assert.True(CarPapers.Draw(random, 0f, "Orca Van").InOrder);
    }

    [Fact]
    public void Papers_are_drawn_from_a_stream_of_their_own_seeded_by_the_run()
    {
        var a = new HeadlessHost(9).Engine;
        var b = new HeadlessHost(9).Engine;
        // The two engines share a seed but work in opposite orders: a takes its numbers before
        // drawing papers, b after. If papers used the game's stream, b's two numbers would be
        // shifted and the later comparison would fail.
        var draws = new[] { a.Random.Range(0, 1000), a.Random.Range(0, 1000) };
        var first = CarPapers.Draw(PaperDraws.Of(a).Random, 0.5f, "");
        // the same seed draws the same papers, and drawing them took nothing from the game's own stream
        Assert.Equal(first.Plate, CarPapers.Draw(PaperDraws.Of(b).Random, 0.5f, "").Plate);
        Assert.Equal(draws, new[] { b.Random.Range(0, 1000), b.Random.Range(0, 1000) });
        // One instance per engine means later draws go on along the same stream instead of
        // starting it again.
        Assert.Same(PaperDraws.Of(a), PaperDraws.Of(a));
    }

    /// <summary>Level 1 of the real week scene up to the car's papers, with analytics recorded.</summary>
    private sealed class Level
    {
        public Level(int seed)
        {
            // Property initializers run before this body, so Analytics and Store already exist
            // when they are handed to the host.
            var services = new ServiceRegistry();
            services.Register<IAnalyticsSdk>(Analytics);
            Host = new HeadlessHost(seed, Store, RealContent.Source(), services: services);
            Host.LoadScene(0);
            // The car and its papers are not assumed to be there straight after the scene load, so
            // frames run until both exist; tests may then use Cycle, Panel and the papers without
            // waiting.
            Assert.True(Host.RunUntil(() => Panel?.CarPapers != null && Cycle?.car != null, 10));
        }

        public HeadlessHost Host { get; }
        public MemoryKeyValueStore Store { get; } = new();
        public RecordingAnalyticsSdk Analytics { get; } = new();
        /// <summary>
        /// Looked up anew on each access, so it follows scene changes and is null while no such
        /// component exists.
        /// </summary>
        public CarCycle? Cycle => Host.Engine.FindFirst<CarCycle>();
        public DocumentsPanel? Panel => Host.Engine.FindFirst<DocumentsPanel>();

        public void Tap(SceneObject obj)
        {
            var (min, size) = obj.GetComponent<UiRect>()!.ScreenRect;
            Host.Engine.Input.Script.Tap(min + size * 0.5f);
            Host.Frames(3);
        }

        /// <summary>Opens the documents and presses the stamp that approves (or denies) the papers.</summary>
        public void Stamp(bool approve)
        {
            Tap(Panel!.Object.Transform.Find("OpenDocsButton")!.Object);
            Assert.True(Panel.IsOpen);
            // Works once per car: after a verdict the panel holds no stamps and Single would
            // throw.
            Tap(Panel.Stamps.Single(s => s.Approved == (approve ? 1 : 0)).Object);
            Assert.True(Host.RunUntil(() => !Panel.IsOpen, 5), "the panel did not close after the verdict");
        }

        /// <summary>The AutoPlayer plays the rest of the level; the run stops when the next car comes.</summary>
        public void PlayOn()
        {
            // With playPapers off the AutoPlayer gives no verdict of its own, so the only one in
            // the run is the one the test stamped.
            Host.Engine.Add(new SceneObject("autoplayer")).AddComponent(new AutoPlayer { playPapers = false });
            var first = Cycle!.car;
            Assert.True(Host.RunUntil(() => Cycle?.car != null && Cycle.car != first, 200), "level 1 did not end");
        }
    }

    [Fact]
    public void The_papers_name_the_car_and_its_plate_and_the_button_shows_they_wait_for_a_verdict()
    {
        var level = new Level(5);
        var car = level.Cycle!.car!;
        var papers = level.Panel!.CarPapers!;
        Assert.Equal(car.modelName, papers.Passport(PaperRow.Car));
        Assert.Equal(papers.Plate, car.PlateNumber);
        Assert.Equal(papers.Plate, car.plateText!.sharedMaterial!.Lettering);
        Assert.True(level.Panel.badge!.ActiveInHierarchy);

        level.Tap(level.Panel.Object.Transform.Find("OpenDocsButton")!.Object);
        var docs = level.Panel.documents!;
        Assert.Equal(papers.Plate, docs.leftNumber!.text);
        Assert.Equal(papers.Registration(PaperRow.Number), docs.rightNumber!.text);
        Assert.Equal(papers.InOrder, docs.DocOK);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(5, false)]
    [InlineData(11, true)]
    [InlineData(11, false)]
    public void A_right_verdict_pays_its_bonus_with_the_result_and_a_wrong_one_says_so_and_pays_nothing(int seed, bool right)
    {
        var reference = new Level(seed);
        // This run leaves the papers unjudged, so its money is what the seed's level earns without
        // any bonus.
        reference.PlayOn();
        float plain = reference.Store.GetFloat(MoneyCounter.MoneyKey, 0f);
        Assert.DoesNotContain(reference.Analytics.Events, e => e.Name == "DocumentsVerdict");

        var level = new Level(seed);
        var papers = level.Panel!.CarPapers!;
        // Turns the wanted outcome into a stamp: for a right verdict, papers in order are approved
        // and tampered ones denied; for a wrong verdict both flip. Tampered papers with right
        // false give false == false, so they are approved.
        bool approve = papers.InOrder == right;
        level.Stamp(approve);
        var panel = level.Panel;
        Assert.Equal(approve, panel.Verdict);
        Assert.Equal(right, panel.VerdictRight);
        Assert.Equal(approve ? "APPROVED" : "DENIED", panel.imprintText!.text);
        Assert.Equal(!right, panel.wrongCall!.ActiveSelf);
        Assert.False(panel.badge!.ActiveInHierarchy);
        var verdict = Assert.Single(level.Analytics.Events, e => e.Name == "DocumentsVerdict");
        Assert.Equal(right ? "right" : "wrong", verdict.Parameters["result"]);
        Assert.Equal(approve ? "approved" : "denied", verdict.Parameters["verdict"]);

        // the verdict is kept: opened again, the papers show the imprint and there is nothing to stamp
        level.Tap(panel.Object.Transform.Find("OpenDocsButton")!.Object);
        Assert.Empty(panel.Stamps);
        Assert.True(panel.imprint!.Object.ActiveInHierarchy);
        Assert.False(panel.stampHint!.ActiveInHierarchy);
        panel.Close();

        string? line = null;
        var ledger = level.Cycle!.canvas!.resultLedger!;
        // Subscribed before PlayOn, because the ledger is read while it is on screen. The first
        // text seen is kept, and line stays null if the ledger never appears.
        level.Host.Engine.FrameEnded += () => { if (ledger.Object.ActiveInHierarchy) line ??= ledger.papersLine!.text; };
        level.PlayOn();
        Assert.Equal(right ? "Papers: right call +50 coins" : "Papers: wrong call, no bonus", line);
        // The exact comparison relies on both runs earning the same apart from the bonus, which
        // their common seed provides.
        Assert.Equal(plain + (right ? 50 : 0), level.Store.GetFloat(MoneyCounter.MoneyKey, 0f));
    }
}
