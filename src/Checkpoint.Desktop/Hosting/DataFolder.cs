namespace Checkpoint.Desktop.Hosting;

/// <summary>The folder that holds the player's files: prefs.json, game.log and the services' logs.</summary>
internal static class DataFolder
{
    public const string AppName = "Checkpoint";

    /// <summary>
    /// The per-user data folder of the OS; where that is empty (as it can be for root or a bare
    /// container), $HOME/.local/share, then the current directory.
    /// </summary>
    public static string DefaultPath()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(local)) return Path.Combine(local, AppName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", AppName);
        return Path.Combine(Environment.CurrentDirectory, AppName);
    }

    /// <summary>Creates the folder and proves it can be written; on failure, why, in one line.</summary>
    public static string? Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"data folder '{path}' cannot be written ({ex.Message.TrimEnd('.')}); pass another with --data-dir";
        }
    }
}
