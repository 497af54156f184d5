using Checkpoint.Platform;

namespace Harlowfen.Scripts;

/// <summary>Keeps its scene object alive across scene loads; a second one (say from a reloaded scene) removes its own object.</summary>
public sealed class DontDestroyOnLoad : Component
{
    private static DontDestroyOnLoad? _instance;

    static DontDestroyOnLoad()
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
