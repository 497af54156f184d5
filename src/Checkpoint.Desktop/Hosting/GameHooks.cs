using System.Reflection;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// The two places where the command line reaches into the game: the autoplayer component and the count of
/// levels won in this run. Both are looked up by name in the game assembly when the run starts, so a build
/// whose game does not offer them says so instead of failing to start.
/// </summary>
internal static class GameHooks
{
    private const string GameAssembly = "Checkpoint.Game";

    /// <summary>Adds the game's autoplayer to a kept-across-loads object; false (with why) when the game has none.</summary>
    public static bool TryAttachAutoPlayer(Engine engine, out string error)
    {
        error = "";
        var type = FindType("AutoPlayer");
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
        {
            error = "autoplay is not available: this build of the game has no AutoPlayer";
            return false;
        }
        var host = engine.CreateObject("AutoPlayer");
        engine.KeepAcrossLoads(host);
        host.AddComponent((Component)Activator.CreateInstance(type)!);
        return true;
    }

    /// <summary>Reads the game's count of levels won in this run; null when the game does not count them.</summary>
    public static Func<int>? LevelsWonCounter()
    {
        var type = FindType("GameScr");
        if (type == null) return null;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        if (type.GetProperty("LevelsWonThisRun", flags) is { } p && p.PropertyType == typeof(int) && p.GetMethod != null)
        {
            var get = p.GetMethod.CreateDelegate<Func<int>>();
            return get;
        }
        if (type.GetField("LevelsWonThisRun", flags) is { } f && f.FieldType == typeof(int))
        {
            return () => (int)f.GetValue(null)!;
        }
        return null;
    }

    private static Type? FindType(string name)
    {
        Assembly game;
        try
        {
            game = Assembly.Load(GameAssembly);
        }
        catch (IOException)
        {
            return null;
        }
        return game.GetType(name, throwOnError: false);
    }
}
