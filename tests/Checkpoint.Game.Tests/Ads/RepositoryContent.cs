/*
 * Walks up from the test binaries' folder to the nearest directory holding Checkpoint.slnx and
 * returns its content subfolder, throwing once the root is passed without a match.
 */
namespace Checkpoint.Game.Tests.Ads;

/// <summary>The repository's content folder, found above the test binaries.</summary>
internal static class RepositoryContent
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) return Path.Combine(dir.FullName, "content");
            }
            throw new InvalidOperationException($"no Checkpoint.slnx above {AppContext.BaseDirectory}");
        }
    }
}
