using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// The scenes of a run: the build list of the content, plus the scene named by --scene when it is not one
/// of them (the sandbox, say), appended after the build's scenes so their build indexes stay as they are.
/// </summary>
internal sealed class RunSceneSource : IStepwiseSceneSource
{
    private readonly JsonSceneSource content;
    private readonly List<string> scenes;

    public RunSceneSource(JsonSceneSource content, string? extraScene)
    {
        this.content = content;
        scenes = content.BuildList.ToList();
        if (extraScene != null && !scenes.Contains(extraScene, StringComparer.Ordinal)) scenes.Add(extraScene);
    }

    public IReadOnlyList<string> BuildList => scenes;

    public IReadOnlyList<SceneObject> Load(int buildIndex) =>
        buildIndex < content.BuildList.Count ? content.Load(buildIndex) : content.LoadScene(scenes[buildIndex]);

    public IEnumerator<IReadOnlyList<SceneObject>?> LoadInSteps(int buildIndex) =>
        buildIndex < content.BuildList.Count ? content.LoadInSteps(buildIndex) : OneStep(buildIndex);

    private IEnumerator<IReadOnlyList<SceneObject>?> OneStep(int buildIndex)
    {
        yield return Load(buildIndex);
    }
}
