using Checkpoint.Game.Documents;
using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

// Every car comes with papers: drawn for it when it is spawned, its number lettered on its plate, and the
// verdict on them paid (or not) with the result.
public sealed partial class CarCycle
{
    private DocumentsPanel? documentsPanel;
    private Action<PapersJudged>? onJudged;

    /// <summary>What the verdict on this car's papers came to, for the result screen.</summary>
    internal PapersOutcome papersOutcome = PapersOutcome.None;

    /// <summary>The scene's documents panel, found once (null in a scene without one).</summary>
    internal DocumentsPanel? DocumentsPanel
    {
        get
        {
            if (documentsPanel is { IsDestroyed: false }) return documentsPanel;
            documentsPanel = Engine.FindFirst<DocumentsPanel>();
            return documentsPanel;
        }
    }

    private void StopWatchingVerdicts()
    {
        if (onJudged != null) Engine.Events.Unsubscribe(onJudged);
        onJudged = null;
    }

    /// <summary>Draws the papers of the car just spawned from the papers' own stream and puts its number on its plate.</summary>
    private void GivePapers(Car car)
    {
        if (onJudged == null)
        {
            onJudged = Judged;
            Engine.Events.Subscribe(onJudged);
        }
        var panel = DocumentsPanel;
        float wrongChance = panel?.documents?.wrongChance ?? 0.3f;
        var papers = CarPapers.Draw(PaperDraws.Of(Engine).Random, wrongChance, car.modelName);
        car.ShowPlate(papers.Plate);
        panel?.ForCar(papers);
        papersOutcome = panel == null ? PapersOutcome.None : new PapersOutcome(PapersOutcomeKind.NoVerdict, 0);
    }

    private void Judged(PapersJudged e)
    {
        bool approved = e.Approved, right = e.Right;
        AnalyticsReporter.Of(Engine)?.DocumentsVerdict(right, approved);
        if (!right) canvas?.vibro?.Failure();
        papersOutcome = right
            ? new PapersOutcome(PapersOutcomeKind.Right, documentsPanel?.verdictBonus ?? 0)
            : new PapersOutcome(PapersOutcomeKind.Wrong, 0);
    }

    /// <summary>The result pays a right verdict's bonus; the line says what lands (a money day doubles it).</summary>
    private PapersOutcome PayVerdict()
    {
        var outcome = papersOutcome;
        if (outcome.Kind != PapersOutcomeKind.Right || outcome.Bonus <= 0) return outcome;
        var money = canvas?.money;
        money?.PlayMoney(outcome.Bonus);
        bool doubled = canvas?.weekBar != null && canvas.weekBar.IsMoneyDay();
        return outcome with { Bonus = outcome.Bonus * (doubled ? 2 : 1) };
    }
}
