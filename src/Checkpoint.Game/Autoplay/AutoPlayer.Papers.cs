using Checkpoint.Game.Documents;
using Checkpoint.Platform;

namespace Checkpoint.Game.Autoplay;

// The papers, as a player who reads them would: open the documents, mark every row as it reads, stamp the verdict
// the rows say (a wrong one now and then, as people make mistakes), and wait for the panel to go.
public sealed partial class AutoPlayer
{
    /// <summary>Check and stamp the cars' papers; off, the AutoPlayer leaves them alone and plays only the checks.</summary>
    public bool playPapers = true;

    /// <summary>How often the verdict is the wrong one, drawn from the papers' own stream for each car.</summary>
    public float wrongVerdictChance = 0.2f;

    private DocumentsPanel? panel;
    private CarPapers? papersPlanned;
    private readonly List<SceneObject> rowPresses = [];
    private bool approve;

    /// <summary>Papers run in steps of one gesture; true while they take the turn (a press, or waiting for the panel).</summary>
    private bool PlayPapers(Car? car)
    {
        if (!playPapers || car == null) return false;
        var docs = Panel();
        if (docs?.documents == null || docs.CarPapers is not { } papers) return false;
        if (docs.Verdict != null)
        {
            // the imprint shows a moment before the panel closes by itself; nothing under it can be pressed
            return docs.IsOpen;
        }
        if (!docs.IsOpen)
        {
            var button = docs.Object.Transform.Find("OpenDocsButton")?.Object;
            if (button == null || !button.ActiveInHierarchy || !TryCentre(button, out var at)) return false;
            Tap(at);
            return true;
        }
        if (docs.documents.Papers != papers) return true;
        if (papersPlanned != papers) Plan(docs.documents, papers);
        if (rowPresses.Count > 0)
        {
            var row = rowPresses[0];
            rowPresses.RemoveAt(0);
            if (TryCentre(row, out var at)) Tap(at);
            return true;
        }
        foreach (var stamp in docs.Stamps)
        {
            if (stamp.IsDestroyed || stamp.Approved != (approve ? 1 : 0)) continue;
            if (TryCentre(stamp.Object, out var at)) Tap(at);
            return true;
        }
        return true;
    }

    /// <summary>What to press for these papers: each row once when it agrees, twice when it does not; then the verdict.</summary>
    private void Plan(DocumentsCheck documents, CarPapers papers)
    {
        papersPlanned = papers;
        rowPresses.Clear();
        var rows = new (SceneObject? Button, PaperRow Row)[]
        {
            (documents.checkNameButton, PaperRow.Name), (documents.checkDateButton, PaperRow.Date), (documents.checkCarButton, PaperRow.Car),
            (documents.checkNumberButton, PaperRow.Number), (documents.checkVINButton, PaperRow.Vin),
        };
        foreach (var (button, row) in rows)
        {
            if (button == null) continue;
            rowPresses.Add(button);
            if (papers.Passport(row) != papers.Registration(row)) rowPresses.Add(button);
        }
        bool wrong = PaperDraws.Of(Engine).Random.Range(0f, 1f) < wrongVerdictChance;
        approve = papers.InOrder != wrong;
    }

    private DocumentsPanel? Panel()
    {
        if (panel is { IsDestroyed: false } known && known.IsLive) return known;
        panel = Engine.FindFirst<DocumentsPanel>();
        return panel;
    }
}
