using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>Keeps its scene object alive across scene loads; a second one (say from a reloaded scene) removes its own object.</summary>
[SceneAlias("DontDestroyOnLoad")]
public sealed class KeepAcrossScenes : Component
{
    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (!Engine.Services.RegisterFirst(this))
        {
            Destroy(Object);
            return;
        }
        Engine.KeepAcrossLoads(Object);
    }
}
