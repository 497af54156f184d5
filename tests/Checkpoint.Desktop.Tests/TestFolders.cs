namespace Checkpoint.Desktop.Tests;

/// <summary>The built app and its content beside the tests, and temporary folders that clean up after themselves.</summary>
internal static class TestFolders
{
    /// <summary>The content folder shipped beside the executable (the repository's content plus the desktop's own scenes).</summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static string App => Path.Combine(AppContext.BaseDirectory, "checkpoint.dll");

    private static readonly Lazy<string> Runnable = new(() =>
    {
        if (File.Exists(Path.Combine(Content, "build.json"))) return Content;
        // the game's build list is not in the repository yet: a copy of the content with one naming the sandbox
        var copy = Path.Combine(AppContext.BaseDirectory, "content-with-build-list");
        if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        foreach (var file in Directory.EnumerateFiles(Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(copy, "build.json"), """{ "scenes": ["sandbox"] }""");
        return copy;
    });

    /// <summary>A content folder the app can start from: the shipped one once it has its build list.</summary>
    public static string RunnableContent => Runnable.Value;
}

/// <summary>A fresh folder under the system's temporary folder, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "checkpoint-tests-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
