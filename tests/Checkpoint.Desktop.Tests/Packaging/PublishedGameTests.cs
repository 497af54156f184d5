/*
 * Runs the published executable as a child process through AppProcess.RunBare, which clears the
 * inherited environment and passes on only the variables given to it. One test plays a level
 * headless and checks the output, the log and the files in the folder; the other opens a window on
 * a display and judges its screenshot. Each test's TempFolder holds the home, the data and the
 * empty directory that PATH names, and goes when the test ends.
 */
using System.Reflection;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.Packaging;

/// <summary>
/// The published folder run as a player runs it: the executable itself, with an environment that holds no
/// PATH to a dotnet and no DOTNET_ROOT.
/// </summary>
public class PublishedGameTests
{
    [Fact]
    public void The_published_game_wins_an_autoplayed_level_headless_without_dotnet_and_tells_its_version()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("bin"));
        // nothing on PATH: no dotnet to fall back on
        var bare = new Dictionary<string, string?> { ["PATH"] = temp.File("bin"), ["HOME"] = temp.Path };

        var play = AppProcess.RunBare(PublishedGame.Executable, [],
            ["--headless", "--autoplay", "--levels", "1", "--seed", "5", "--data-dir", temp.File("data")], bare);
        var version = AppProcess.RunBare(PublishedGame.Executable, [], ["--version"], bare);

        Assert.True(play.ExitCode == 0, $"exit code {play.ExitCode}\n{play.Stderr}");
        Assert.StartsWith("levels won: 1, level: 2, scene: week1, ", play.Stdout);
        // The log names the content folder in use, so this fails if the game loaded its content
        // from anywhere but the published folder.
        Assert.Contains($"content {Path.Combine(PublishedGame.Folder, "content")}", File.ReadAllText(temp.File("data/game.log")));
        Assert.Equal(0, version.ExitCode);
        // The expected version comes from the Program assembly the tests run with, so a published
        // build carrying another version fails here.
        var built = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(built, version.Stdout.Trim());
        // one executable, raylib's library and the content: no runtime files spread beside it
        var files = Directory.GetFiles(PublishedGame.Folder).Select(Path.GetFileName).Order().ToList();
        // GetFiles does not descend into subfolders, so the content folder adds nothing to the
        // count.
        Assert.Equal(2, files.Count);
        Assert.Contains(files, f => f!.Contains("raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void The_published_game_opens_its_window_and_draws_the_game()
    {
        using var display = WindowDisplay.OpenReachable(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("bin"));
        var shot = temp.File("shot.png");
        // RunBare passes on nothing by itself, so the display's own variables are copied in first;
        // PATH and HOME then replace any it holds.
        var bare = new Dictionary<string, string?>(display.Environment) { ["PATH"] = temp.File("bin"), ["HOME"] = temp.Path };

        var run = AppProcess.RunBare(PublishedGame.Executable, display.Prefix,
            ["--autoplay", "--seconds", "4", "--seed", "5", "--window", "540x960", "--screenshot", shot, "--data-dir", temp.File("data")], bare);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.StartsWith("levels won: 0, level: 1, scene: week1, ", run.Stdout);
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A blank or barely drawn window would still have the right size, so the count of distinct
        // pixel values shows that a scene was rendered.
        int colours = image.Pixels.Distinct().Count();
        Assert.True(colours > 500, $"the screenshot has only {colours} colours");
    }
}
