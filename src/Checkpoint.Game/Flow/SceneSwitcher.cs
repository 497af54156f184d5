using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// Holds the build's scene list and loads a week's scene (after the last scene the weeks start from the first
/// again). The first one is kept for the whole run and serves its engine (Engine.Services); copies that come with later scenes delete themselves.
/// </summary>
[SceneAlias("SceneMgr")]
public sealed class SceneSwitcher : Component
{
    private int sceneCount;

    /// <summary>The load the scene's opening animation holds back, if any: <see cref="OnAnimatorOver"/> lets it go live.</summary>
    public AsyncSceneLoad? loadingScene;

    /// <summary>True once the opening animation has played to its end.</summary>
    internal bool PlayOpening { get; private set; }

    /// <summary>The engine's scene switcher while it is live; null in a scene without one.</summary>
    public static SceneSwitcher? Of(Engine engine) => engine.Services.Live<SceneSwitcher>();

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (!Engine.Services.RegisterFirst(this))
        {
            Engine.Destroy(Object);
            return;
        }
        Engine.KeepAcrossLoads(Object);
        sceneCount = Engine.Scenes.SceneCountInBuildSettings;
    }

    /// <summary>
    /// Makes the scene of week <paramref name="index"/> the active one: true when a load has started,
    /// false when that scene is already active.
    /// </summary>
    public bool SwitchToScene(int index)
    {
        if (!OtherScene(index, out int target)) return false;
        Engine.Scenes.LoadScene(target);
        return true;
    }

    /// <summary>
    /// Has the scene of week <paramref name="index"/> built ahead when it is not the active one, so that switching
    /// to it later costs its frame no build: true when a build was asked for.
    /// </summary>
    public bool PrepareScene(int index)
    {
        if (!OtherScene(index, out int target)) return false;
        Engine.Scenes.Prepare(target);
        return true;
    }

    // the scene of week index, when there is one and it is not the scene already shown
    private bool OtherScene(int index, out int target)
    {
        target = 0;
        if (!IsLive || sceneCount < 1) return false;
        target = index % sceneCount;
        return Engine.Scenes.ActiveSceneIndex != target;
    }

    /// <summary>How many scenes the build lists (the weeks take them in turn).</summary>
    public int SceneCount => sceneCount;

    /// <summary>Lets a pending asynchronous load activate its scene.</summary>
    public void OnAnimatorOver()
    {
        PlayOpening = true;
        if (loadingScene != null) loadingScene.AllowSceneActivation = true;
    }
}
