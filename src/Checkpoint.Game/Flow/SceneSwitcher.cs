using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// Holds the build's scene list and loads a week's scene (after the last scene the weeks start from the first
/// again). The first instance is kept for the whole run; copies that come with later scenes delete themselves.
/// </summary>
[SceneAlias("SceneMgr")]
public sealed class SceneSwitcher : Component
{
    public static SceneSwitcher? instance;
    internal static int[] scenes = [];
    internal static int sceneCount;
    internal static bool PlayOpening;
    public static AsyncSceneLoad? loadingScene;

    internal Animator? componentAnimator;

    static SceneSwitcher() => ClassWideState.Register(() =>
    {
        instance = null;
        scenes = [];
        sceneCount = 0;
        PlayOpening = false;
        loadingScene = null;
    });

    protected override void OnCreate()
    {
        if (instance != null && instance.IsLive)
        {
            Engine.Destroy(Object);
            return;
        }
        Engine.KeepAcrossLoads(Object);
        instance = this;
        componentAnimator = GetComponent<Animator>();
        InitScenes();
    }

    /// <summary>
    /// Makes the scene of week <paramref name="index"/> the active one: true when a load has started,
    /// false when that scene is already active (or no scene manager is alive to load one).
    /// </summary>
    public static bool SwitchToScene(int index)
    {
        if (!OtherScene(index, out var sceneManager, out int target)) return false;
        sceneManager.LoadScene(target);
        return true;
    }

    /// <summary>
    /// Has the scene of week <paramref name="index"/> built ahead when it is not the active one, so that switching
    /// to it later costs its frame no build: true when a build was asked for.
    /// </summary>
    public static bool PrepareScene(int index)
    {
        if (!OtherScene(index, out var sceneManager, out int target)) return false;
        sceneManager.Prepare(target);
        return true;
    }

    // the scene of week index, when a live manager has one and it is not the scene already shown
    private static bool OtherScene(int index, out SceneManager sceneManager, out int target)
    {
        var mgr = instance;
        sceneManager = null!;
        target = 0;
        if (mgr == null || !mgr.IsLive || sceneCount < 1) return false;
        target = index % sceneCount;
        sceneManager = mgr.Engine.Scenes;
        return sceneManager.ActiveSceneIndex != target;
    }

    public static int GetSceneCount() => sceneCount;

    /// <summary>Lets a pending asynchronous load activate its scene.</summary>
    public void OnAnimatorOver()
    {
        PlayOpening = true;
        if (loadingScene != null) loadingScene.AllowSceneActivation = true;
    }

    private void InitScenes()
    {
        sceneCount = Engine.Scenes.SceneCountInBuildSettings;
        scenes = new int[sceneCount];
        for (int i = 0; i < sceneCount; i++) scenes[i] = i;
    }
}
