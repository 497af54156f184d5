namespace Checkpoint.Platform;

/// <summary>Where scenes come from: the build list and the objects of each scene.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order (index 0 is the first scene).</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Builds the detached root objects of the scene at <paramref name="buildIndex"/>; throws when it does not load.</summary>
    IReadOnlyList<SceneObject> Load(int buildIndex);
}

/// <summary>A scene source that can also build a scene a part at a time, so that building it ahead can be spread over frames.</summary>
public interface IStepwiseSceneSource : ISceneSource
{
    /// <summary>
    /// The build of the scene at <paramref name="buildIndex"/> in steps: each MoveNext does one part; the step that
    /// finishes it has the root objects (as <see cref="ISceneSource.Load"/> gives them) as its Current, the others null.
    /// A step throws where the whole build would.
    /// </summary>
    IEnumerator<IReadOnlyList<SceneObject>?> LoadInSteps(int buildIndex);
}

/// <summary>Scenes built by code: tests and small tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<(string Name, Func<IReadOnlyList<SceneObject>> Build)> scenes = new();

    /// <summary>Appends a scene to the build list; <paramref name="build"/> runs at every load of it.</summary>
    public CodeSceneSource Add(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        scenes.Add((name, build));
        return this;
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> BuildList => scenes.Select(s => s.Name).ToList();

    /// <inheritdoc/>
    public IReadOnlyList<SceneObject> Load(int buildIndex) => scenes[buildIndex].Build();
}
