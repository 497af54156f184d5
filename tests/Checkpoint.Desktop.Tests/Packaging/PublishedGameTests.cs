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
        var bare = new Dictionary<string, string?>(display.Environment) { ["PATH"] = temp.File("bin"), ["HOME"] = temp.Path };

        var run = AppProcess.RunBare(PublishedGame.Executable, display.Prefix,
            ["--autoplay", "--seconds", "4", "--seed", "5", "--window", "540x960", "--screenshot", shot, "--data-dir", temp.File("data")], bare);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.StartsWith("levels won: 0, level: 1, scene: week1, ", run.Stdout);
        // a player at a terminal reads the start line and, on a machine without sound, the warning that says so
        var said = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(said.Length, 1, 2);
        Assert.StartsWith("checkpoint: seed 5, ", said[0]);
        Assert.All(said.Skip(1), line => Assert.StartsWith("warning: ", line));
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        int colours = image.Pixels.Distinct().Count();
        Assert.True(colours > 500, $"the screenshot has only {colours} colours");
    }

    /// <summary>
    /// The layout of the macOS bundle, tried with this system's build: the executable alone in Contents/MacOS finds
    /// the content in Contents/Resources and raylib in Contents/Frameworks, headless and in the window.
    /// </summary>
    [Fact]
    public void The_game_in_an_app_bundles_layout_finds_its_content_and_raylib_there()
    {
        using var temp = new TempFolder();
        var contents = temp.File("Checkpoint.app/Contents");
        foreach (var part in new[] { "MacOS", "Frameworks", "Resources" }) Directory.CreateDirectory(Path.Combine(contents, part));
        var exe = Path.Combine(contents, "MacOS", Path.GetFileName(PublishedGame.Executable));
        File.Copy(PublishedGame.Executable, exe);
        var library = Directory.GetFiles(PublishedGame.Folder).Single(f => Path.GetFileName(f).Contains("raylib", StringComparison.Ordinal));
        File.Copy(library, Path.Combine(contents, "Frameworks", Path.GetFileName(library)));
        CopyTree(Path.Combine(PublishedGame.Folder, "content"), Path.Combine(contents, "Resources", "content"));
        Directory.CreateDirectory(temp.File("bin"));
        var bare = new Dictionary<string, string?> { ["PATH"] = temp.File("bin"), ["HOME"] = temp.Path };

        var headless = AppProcess.RunBare(exe, [], ["--headless", "--autoplay", "--levels", "1", "--seed", "5", "--data-dir", temp.File("data")], bare);

        Assert.True(headless.ExitCode == 0, $"exit code {headless.ExitCode}\n{headless.Stderr}");
        Assert.Contains($"content {Path.Combine(contents, "Resources", "content")}", headless.Stderr);
        using var display = WindowDisplay.OpenReachable(out var problem);
        if (display == null) Assert.Skip(problem);
        var shot = temp.File("shot.png");
        var window = AppProcess.RunBare(exe, display.Prefix,
            ["--seconds", "2", "--seed", "5", "--screenshot", shot, "--data-dir", temp.File("window")],
            new Dictionary<string, string?>(display.Environment) { ["PATH"] = temp.File("bin"), ["HOME"] = temp.Path });
        Assert.True(window.ExitCode == 0, $"exit code {window.ExitCode}\n{window.Stderr}");
        // a call into raylib that missed the library would fail every frame, each failure a line
        Assert.DoesNotContain("error:", window.Stderr);
        Assert.True(PngImage.Read(shot).Pixels.Distinct().Count() > 500, "the window drew next to nothing");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
