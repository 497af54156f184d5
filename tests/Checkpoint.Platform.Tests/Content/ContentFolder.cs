/*
 * Builds a content folder under the system temp path, starting with a build.json that lists the
 * given scenes; tests add files with Write, open the folder with Source, and dispose it to delete
 * everything.
 */
namespace Checkpoint.Platform.Tests.Content;

/// <summary>A throwaway content folder (named "content", so messages read as they do for the real one).</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string parent = Path.Combine(Path.GetTempPath(), "checkpoint-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder(params string[] scenes)
    {
        Dir = Path.Combine(parent, "content");
        Directory.CreateDirectory(Dir);
        Write("build.json", $"{{ \"scenes\": [{string.Join(", ", scenes.Select(s => $"\"{s}\""))}] }}");
    }

    public string Dir { get; }

    /// <summary>
    /// Replaces a file that exists, and returns this so that calls can be chained onto the
    /// constructor.
    /// </summary>
    public ContentFolder Write(string relative, string text)
    {
        var path = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public JsonSceneSource Source() => JsonSceneSource.FromDirectory(Dir, typeof(ContentFolder).Assembly);

    public void Dispose()
    {
        try
        {
            Directory.Delete(parent, true);
        }
        catch (IOException)
        {
        }
    }
}
