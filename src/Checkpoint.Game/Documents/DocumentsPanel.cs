using Checkpoint.Platform;

namespace Checkpoint.Game.Documents;

/// <summary>
/// Opens and closes the documents panel from its HUD button. Every opening generates new documents and puts a
/// fresh copy of each stamp on the desk; once a stamp has given its verdict and gone, the panel closes. The car
/// cycle goes on meanwhile.
/// </summary>
[SceneAlias("DocumentsPanelScr")]
public sealed class DocumentsPanel : Component
{
    /// <summary>The panel object shown while open.</summary>
    public SceneObject? panel;

    public DocumentsCheck? documents;

    /// <summary>Inactive stamp objects copied onto the desk at every opening.</summary>
    public SceneObject[] stampModels = [];

    /// <summary>Where the stamp copies go; the models' parent when not set.</summary>
    public Transform? stampParent;

    private readonly List<Stamp> stamps = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>The stamps on the desk now.</summary>
    public IReadOnlyList<Stamp> Stamps => stamps;

    protected override void OnCreate()
    {
        panel?.SetActive(false);
        foreach (var model in stampModels) model?.SetActive(false);
    }

    public void Open()
    {
        if (panel == null || IsOpen) return;
        panel.SetActive(true);
        documents?.GenerateDocuments(false);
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
            if (stamp.StartPosition != null) copy.Transform.SetPositionAndRotation(stamp.StartPosition.Position, stamp.StartPosition.Rotation);
            stamps.Add(stamp);
        }
    }

    public void Close()
    {
        foreach (var stamp in stamps)
        {
            if (!stamp.IsDestroyed) Destroy(stamp.Object);
        }
        stamps.Clear();
        panel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        // a stamp removes itself once it has given its verdict
        foreach (var stamp in stamps)
        {
            if (stamp.Object.IsDestroyed)
            {
                Close();
                return;
            }
        }
    }
}
