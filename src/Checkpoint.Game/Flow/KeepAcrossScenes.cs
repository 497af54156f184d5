using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>Keeps its scene object alive across scene loads; a second one (say from a reloaded scene) removes its own object.</summary>
[SceneAlias("DontDestroyOnLoad")]
public sealed class KeepAcrossScenes : Component
{
    private static KeepAcrossScenes? _instance;

    static KeepAcrossScenes()
    {
        ClassWideState.Register(static () => _instance = null);
    }

    protected override void OnCreate()
    {
        if (_instance != null && _instance.IsLive)
        {
            Destroy(Object);
            return;
        }
        _instance = this;
        Engine.KeepAcrossLoads(Object);
    }
}
