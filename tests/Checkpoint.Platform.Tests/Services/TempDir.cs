/*
 * Gives a test its own folder under the system temp path, with a GUID in its name so that tests
 * running side by side do not meet.
 */
namespace Checkpoint.Platform.Tests.Services;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "checkpoint-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Writes the file only when content is given; without it the caller just gets a path where
    /// nothing exists yet.
    /// </summary>
    public string File(string name, string? content = null)
    {
        var p = System.IO.Path.Combine(Path, name);
        if (content != null) System.IO.File.WriteAllText(p, content);
        return p;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
