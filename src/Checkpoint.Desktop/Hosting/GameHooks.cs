using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// Where --autoplay reaches into the game: the game's autoplayer component, looked up by name in the game
/// assembly when the run starts, so that a build of the game without one says so instead of failing to start.
/// </summary>
internal static class GameHooks
{
    public const string AutoPlayerType = "AutoPlayer";

    /// <summary>Adds the game's autoplayer on an object kept across scene loads; false (with why) when the game has none.</summary>
    public static bool TryAttachAutoPlayer(Engine engine, out string error)
    {
        error = "";
        var type = typeof(GameScr).Assembly.GetType(AutoPlayerType, throwOnError: false);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
        {
            error = "autoplay is not available: this build of the game has no AutoPlayer";
            return false;
        }
        var host = engine.CreateObject(AutoPlayerType);
        engine.KeepAcrossLoads(host);
        host.AddComponent((Component)Activator.CreateInstance(type)!);
        return true;
    }
}
