using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Content;

/// <summary>The content folder of the repository loads with the game's components: a broken scene or template fails CI.</summary>
public class RepositoryContentTests
{
    [Fact]
    public void Every_scene_template_and_material_of_the_repository_loads()
    {
        var content = Path.Combine(FindRepository(), "content");
        JsonSceneSource.ForChecks(content, typeof(CarCycle).Assembly).ValidateAll();
    }

    internal static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"no Checkpoint.slnx above {AppContext.BaseDirectory}");
    }
}
