using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Documents;

/// <summary>
/// Opens and closes the documents panel from its HUD button. The panel shows the papers of the car at the
/// checkpoint (fresh papers for no car when there is none) and puts a copy of each stamp on the desk until
/// they have a verdict. A stamp leaves its imprint on the papers with a thud; the verdict is right when papers in
/// order are approved or papers that disagree are denied, and a wrong one says so with a buzz. The panel then
/// closes by itself; opened again it shows the imprint and no stamps. While the car's papers wait for a
/// verdict the documents button carries a pulsing badge. The car cycle goes on meanwhile.
/// </summary>
[SceneAlias("DocumentsPanelScr")]
public sealed class DocumentsPanel : Component
{
    /// <summary>The panel object shown while open.</summary>
    public SceneObject? panel;

    /// <summary>The papers' comparison on the panel.</summary>
    public DocumentsCheck? documents;

    /// <summary>Inactive stamp objects copied onto the desk at every opening.</summary>
    public SceneObject[] stampModels = [];

    /// <summary>Where the stamp copies go; the models' parent when not set.</summary>
    public Transform? stampParent;

    /// <summary>The imprint on the papers: its picture is the verdict's frame, its text child the verdict's word.</summary>
    public Image? imprint;

    /// <summary>The stamp's imprint, APPROVED or DENIED.</summary>
    public Text? imprintText;

    /// <summary>The imprint's frame picture for an approval.</summary>
    [Picture] public string? approvedFrame;

    /// <summary>The imprint's frame picture for a refusal.</summary>
    [Picture] public string? deniedFrame;

    /// <summary>The imprint's colour for an approval.</summary>
    public Color approvedColor = new(0.18f, 0.49f, 0.2f, 0.9f);
    /// <summary>The imprint's colour for a refusal.</summary>
    public Color deniedColor = new(0.78f, 0.16f, 0.16f, 0.9f);

    /// <summary>Shown on the papers under a wrong verdict's imprint.</summary>
    public SceneObject? wrongCall;

    /// <summary>The documents button's sign that this car's papers wait for a verdict.</summary>
    public SceneObject? badge;

    /// <summary>The desk's call to stamp, shown while there is a verdict to give.</summary>
    public SceneObject? stampHint;

    /// <summary>Seconds the panel stays open on the imprint before it closes.</summary>
    public float closeAfterVerdict = 1.2f;

    /// <summary>Coins a right verdict earns (paid with the result, doubled on a money day as every payout).</summary>
    public int verdictBonus = 50;

    private readonly List<Stamp> stamps = new();

    /// <summary>The panel is on the screen.</summary>
    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>The stamps on the desk now.</summary>
    public IReadOnlyList<Stamp> Stamps => stamps;

    /// <summary>The papers of the car at the checkpoint; null while no car has been given.</summary>
    public CarPapers? CarPapers { get; private set; }

    /// <summary>The verdict on <see cref="CarPapers"/>: true approved, false denied, null none yet.</summary>
    public bool? Verdict { get; private set; }

    /// <summary>The verdict matched the papers (meaningful once <see cref="Verdict"/> is set).</summary>
    public bool VerdictRight { get; private set; }

    private TimedSequence? closing;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        panel?.SetActive(false);
        foreach (var model in stampModels) model?.SetActive(false);
        ShowImprint();
        badge?.SetActive(false);
    }

    /// <summary>The papers of the next car: no verdict yet, the badge on.</summary>
    public void ForCar(CarPapers papers)
    {
        if (IsOpen) Close();
        CarPapers = papers;
        Verdict = null;
        VerdictRight = false;
        ShowImprint();
        badge?.SetActive(true);
    }

    /// <summary>Opens the panel over the game.</summary>
    public void Open()
    {
        if (panel == null || IsOpen) return;
        panel.SetActive(true);
        if (CarPapers == null) documents?.GenerateDocuments(false);
        else if (documents != null && documents.Papers != CarPapers) documents.ShowPapers(CarPapers);
        ShowImprint();
        // the car's papers have their verdict: they are there to look at, there is nothing to stamp
        if (CarPapers != null && Verdict != null) return;
        var game = Engine.FindFirst<CarCycle>();
        foreach (var model in stampModels)
        {
            if (model == null) continue;
            var copy = Engine.Instantiate(model, stampParent ?? model.Transform.Parent);
            copy.Name = model.Name;
            copy.SetActive(true);
            var stamp = copy.GetComponent<Stamp>();
            if (stamp == null) continue;
            stamp.Game ??= game;
            stamp.Docs ??= documents;
            stamp.Panel = this;
            if (stamp.StartPosition != null) copy.Transform.SetPositionAndRotation(stamp.StartPosition.Position, stamp.StartPosition.Rotation);
            stamps.Add(stamp);
        }
    }

    /// <summary>Closes the panel.</summary>
    public void Close()
    {
        StopSequence(closing);
        closing = null;
        foreach (var stamp in stamps)
        {
            if (!stamp.IsDestroyed) Destroy(stamp.Object);
        }
        stamps.Clear();
        panel?.SetActive(false);
    }

    /// <summary>A stamp has touched the papers: its imprint stays, and the car's papers get their verdict (the first one counts).</summary>
    public void Stamped(bool approved)
    {
        bool forCar = CarPapers != null && Verdict == null;
        var papers = documents?.Papers;
        bool right = papers != null && approved == papers.InOrder;
        if (CarPapers == null || forCar)
        {
            Verdict = approved;
            VerdictRight = right;
        }
        ShowImprint();
        GameSounds.Play(this, Sfx.Imprint);
        if (!right) GameSounds.Play(this, Sfx.WrongCall);
        badge?.SetActive(false);
        if (forCar) Engine.Events.Raise(new PapersJudged(approved, right));
    }

    private void ShowImprint()
    {
        bool shown = Verdict != null;
        stampHint?.SetActive(!shown);
        imprint?.Object.SetActive(shown);
        wrongCall?.SetActive(shown && !VerdictRight);
        if (!shown) return;
        bool approved = Verdict == true;
        if (imprint != null)
        {
            imprint.sprite = approved ? approvedFrame : deniedFrame;
            imprint.color = approved ? approvedColor : deniedColor;
        }
        if (imprintText != null)
        {
            imprintText.text = approved ? "APPROVED" : "DENIED";
            imprintText.color = approved ? approvedColor : deniedColor;
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (badge != null && badge.ActiveInHierarchy && !Engine.Tweens.IsTweening(badge.Transform))
        {
            float to = badge.Transform.LocalScale.Y >= 1f ? 0.75f : 1f;
            Engine.Tweens.Scale(badge.Transform, new Vector3(to, to, 1f), 0.5f);
        }
        if (!IsOpen || closing != null) return;
        // a stamp removes itself once it has given its verdict; the imprint stays a moment before the panel goes
        foreach (var stamp in stamps)
        {
            if (stamp.Object.IsDestroyed)
            {
                closing = StartSequence(CloseSoon());
                return;
            }
        }
    }

    private IEnumerator CloseSoon()
    {
        yield return Wait.Seconds(closeAfterVerdict);
        closing = null;
        Close();
    }
}
