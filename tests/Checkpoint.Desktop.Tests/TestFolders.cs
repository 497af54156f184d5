namespace Checkpoint.Desktop.Tests;

/// <summary>The built app and its content beside the tests, and temporary folders that clean up after themselves.</summary>
internal static class TestFolders
{
    /// <summary>The content folder shipped beside the executable (the repository's content plus the desktop's own scenes).</summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static string App => Path.Combine(AppContext.BaseDirectory, "checkpoint.dll");

    /// <summary>A file the app still has open for writing (its game.log), read beside the writer.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The root of the repository the tests were built from (where Checkpoint.slnx is).</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) return dir.FullName;
            }
            throw new InvalidOperationException($"no Checkpoint.slnx above {AppContext.BaseDirectory}");
        }
    }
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

    /// <summary>The path of <paramref name="name"/> in the folder, written with <paramref name="content"/> when given.</summary>
    public string File(string name, string? content = null)
    {
        var path = System.IO.Path.Combine(Path, name);
        if (content != null) System.IO.File.WriteAllText(path, content);
        return path;
    }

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
