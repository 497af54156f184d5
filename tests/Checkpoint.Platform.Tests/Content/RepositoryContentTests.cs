using System.Reflection;
using System.Runtime.Loader;

namespace Checkpoint.Platform.Tests.Content;

/// <summary>The content folder of the repository loads: a broken scene or template fails CI.</summary>
public class RepositoryContentTests
{
    [Fact]
    public void Every_scene_template_and_material_of_the_repository_loads()
    {
        var repo = FindRepository();
        var content = Path.Combine(repo, "content");
        if (!Directory.Exists(content)) return; // nothing authored yet
        JsonSceneSource.ForChecks(content, GameAssembly(repo)).ValidateAll();
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"no Checkpoint.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The game's components: the most recently built game assembly (the solution build makes it before the tests run).</summary>
    private static Assembly GameAssembly(string repo)
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == "Checkpoint.Game");
        if (loaded != null) return loaded;
        var bin = Path.Combine(repo, "src", "Checkpoint.Game", "bin");
        var dll = Directory.Exists(bin)
            ? Directory.EnumerateFiles(bin, "Checkpoint.Game.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        if (dll == null) throw new InvalidOperationException("Checkpoint.Game.dll is not built: build the solution before running the tests");
        return AssemblyLoadContext.Default.LoadFromAssemblyPath(dll);
    }
}
