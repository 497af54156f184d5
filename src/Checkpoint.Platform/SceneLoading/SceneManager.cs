namespace Checkpoint.Platform;

/// <summary>
/// Scene loading by build index. A load replaces every loaded object that is not kept across loads; it takes
/// effect at the start of the next frame (an asynchronous load: at the first frame start after it is done and
/// allowed to activate).
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private ISceneSource? source;
    private int pendingIndex = -1;
    private AsyncSceneLoad? pendingAsync;
    private int prepareIndex = -1, preparedIndex = -1;
    private IReadOnlyList<SceneObject>? prepared;
    private IEnumerator<IReadOnlyList<SceneObject>?>? building;
    private int buildingIndex = -1;

    internal SceneManager(Engine engine, ISceneSource? source)
    {
        this.engine = engine;
        this.source = source;
    }

    /// <summary>The scene source; a host sets it before the first load.</summary>
    public ISceneSource? Source
    {
        get => source;
        set => source = value;
    }

    /// <summary>Number of scenes of the build.</summary>
    public int SceneCountInBuildSettings => source?.BuildList.Count ?? 0;

    /// <summary>Build index of the loaded scene; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Name of the loaded scene; empty before the first load.</summary>
    public string ActiveSceneName => ActiveSceneIndex >= 0 && source != null ? source.BuildList[ActiveSceneIndex] : "";

    /// <summary>Raised after a scene's objects went live, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Build index of a scene by name, or -1.</summary>
    public int IndexOf(string name)
    {
        if (source == null) return -1;
        var list = source.BuildList;
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> in place of the loaded ones, at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        pendingIndex = buildIndex;
    }

    /// <summary>Starts an asynchronous load; it is done after one frame and activates once allowed.</summary>
    public AsyncSceneLoad LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new AsyncSceneLoad(buildIndex, engine.Clock.FrameCount);
        pendingAsync = op;
        return op;
    }

    /// <summary>
    /// Builds the scene at <paramref name="buildIndex"/> at the start of the next frame, ahead of its load: the
    /// next load of that scene puts these objects in place instead of building them in the frame it goes live.
    /// The objects stay detached until then (nothing of them runs); a load of another scene drops them.
    /// </summary>
    public void Prepare(int buildIndex)
    {
        CheckIndex(buildIndex);
        if (buildIndex == preparedIndex || buildIndex == buildingIndex) return;
        prepareIndex = buildIndex;
    }

    /// <summary>The build index of the scene built ahead and waiting for its load, or -1.</summary>
    public int PreparedIndex => preparedIndex;

    /// <summary>Loads a scene now (hosts use it for the first scene, outside a frame).</summary>
    public void LoadNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        Replace(buildIndex);
    }

    private void CheckIndex(int buildIndex)
    {
        if (source == null) throw new InvalidOperationException("No scene source is set.");
        if (buildIndex < 0 || buildIndex >= source.BuildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene build index {buildIndex} is out of range (0..{source.BuildList.Count - 1}).");
        }
    }

    internal void ApplyPendingLoad()
    {
        if (pendingAsync != null)
        {
            var op = pendingAsync;
            if (engine.Clock.FrameCount > op.StartFrame) op.Progress = op.AllowSceneActivation ? 1f : 0.9f;
            if (op.Progress >= 1f)
            {
                pendingAsync = null;
                pendingIndex = -1;
                Replace(op.BuildIndex);
                op.IsDone = true;
                op.RaiseCompleted();
                return;
            }
        }
        if (pendingIndex >= 0)
        {
            int index = pendingIndex;
            pendingIndex = -1;
            Replace(index);
            return;
        }
        // not in a frame that loads: the two costs would add up
        if (prepareIndex >= 0 || building != null) BuildAhead();
    }

    /// <summary>One step a frame of the scene being built ahead: a source that builds in steps spreads it over several frames.</summary>
    private void BuildAhead()
    {
        if (prepareIndex >= 0)
        {
            building?.Dispose();
            buildingIndex = prepareIndex;
            prepareIndex = -1;
            prepared = null;
            preparedIndex = -1;
            building = source is IStepwiseSceneSource steps ? steps.LoadInSteps(buildingIndex) : OneStep(source!, buildingIndex);
        }
        if (building == null) return;
        Step();
        var stamps = engine.Stamps;
        stamps?.Mark(FrameMark.SceneBuilt);
        stamps?.Skip(FrameMark.OldSceneGone, FrameMark.SceneLive);
    }

    /// <summary>The next step of the build ahead; the last one makes its roots the prepared scene.</summary>
    private void Step()
    {
        try
        {
            if (building!.MoveNext())
            {
                if (building.Current is not { } roots) return;
                prepared = roots;
                preparedIndex = buildingIndex;
            }
        }
        catch (Exception)
        {
            // nothing is kept: the load builds the scene itself and reports the failure where it always has
        }
        building?.Dispose();
        building = null;
        buildingIndex = -1;
    }

    private static IEnumerator<IReadOnlyList<SceneObject>?> OneStep(ISceneSource source, int buildIndex)
    {
        yield return source.Load(buildIndex);
    }

    private void Replace(int buildIndex)
    {
        // build the new scene first (unless it was built ahead): a scene that fails to load leaves the old one in place
        // a build ahead still under way is finished here: its steps so far are not done again
        while (building != null && buildingIndex == buildIndex) Step();
        building?.Dispose();
        building = null;
        buildingIndex = -1;
        var newRoots = buildIndex == preparedIndex ? prepared! : source!.Load(buildIndex);
        prepared = null;
        preparedIndex = -1;
        if (prepareIndex == buildIndex) prepareIndex = -1;
        var stamps = engine.Stamps;
        stamps?.Mark(FrameMark.SceneBuilt);
        foreach (var root in engine.Roots.ToArray())
        {
            if (!root.KeepAcrossLoads) engine.Destroy(root);
        }
        engine.FlushDestroyedForLoad();
        stamps?.Mark(FrameMark.OldSceneGone);
        ActiveSceneIndex = buildIndex;
        foreach (var root in newRoots) engine.Add(root);
        stamps?.Mark(FrameMark.SceneLive);
        SceneLoaded?.Invoke(buildIndex);
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class AsyncSceneLoad
{
    internal AsyncSceneLoad(int buildIndex, int startFrame)
    {
        BuildIndex = buildIndex;
        StartFrame = startFrame;
    }

    /// <summary>The build index of the scene being loaded.</summary>
    public int BuildIndex { get; }

    internal int StartFrame { get; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>From 0 to 1; it waits at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene has replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Raised when the new scene has gone live.</summary>
    public event Action<AsyncSceneLoad>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
