using Checkpoint.Platform;

/// <summary>
/// Opens and closes the documents panel from its HUD button. Every opening generates new documents and puts a
/// fresh copy of each stamp on the desk; once a stamp has given its verdict and gone, the panel closes. The car
/// cycle goes on meanwhile.
/// </summary>
public sealed class DocumentsPanelScr : Component
{
    /// <summary>The panel object shown while open.</summary>
    public SceneObject? panel;

    public DocumentsScr? documents;

    /// <summary>Inactive stamp objects copied onto the desk at every opening.</summary>
    public SceneObject[] stampModels = [];

    /// <summary>Where the stamp copies go; the models' parent when not set.</summary>
    public Transform? stampParent;

    private readonly List<StampScr> stamps = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>The stamps on the desk now.</summary>
    public IReadOnlyList<StampScr> Stamps => stamps;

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
        var game = Engine.FindFirst<GameScr>();
        foreach (var model in stampModels)
        {
            if (model == null) continue;
            var copy = Engine.Instantiate(model, stampParent ?? model.Transform.Parent);
            copy.Name = model.Name;
            copy.SetActive(true);
            var stamp = copy.GetComponent<StampScr>();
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
