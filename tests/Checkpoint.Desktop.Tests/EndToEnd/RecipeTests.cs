using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>
/// The README's recipes, followed step by step in a copy of the repository: a sixth car (a row in the car
/// generator, the generator run, its place in carPrefs) and a new level on it (a line in the level table); the
/// copy is built and the new level is played to its win by the AutoPlayer.
/// </summary>
public class RecipeTests
{
    [Fact]
    public void A_car_and_a_level_added_by_the_readme_build_and_the_level_is_won_on_the_new_car()
    {
        using var copy = new TempFolder();
        CopyRepository(TestFolders.Repository, copy.Path);

        // Adding a car, step 1: a row at the end of CARS, copied from the last one with the next name and its own colours
        var checkpointFile = Path.Combine(copy.Path, "content", "templates", "checkpoint.template.json");
        var checkpoint = JsonNode.Parse(File.ReadAllText(checkpointFile))!;
        var game = checkpoint["object"]!["children"]!.AsArray().Single(c => (string?)c!["name"] == "Main Camera")!["components"]!
            .AsArray().Single(c => (string?)c!["type"] == "CarCycle")!;
        var carPrefs = game["carPrefs"]!.AsArray();
        int carIndex = carPrefs.Count;
        string last = $"car_{carIndex - 1}", car = $"car_{carIndex}";
        var generator = Path.Combine(copy.Path, "tools", "gen_cars.py");
        var script = File.ReadAllText(generator);
        var lastRow = Regex.Match(script, $@"    dict\(name=""{last}"".*?\),\n", RegexOptions.Singleline).Value;
        Assert.NotEmpty(lastRow);
        var row = Regex.Replace(lastRow.Replace($"\"{last}\"", $"\"{car}\""), @"colors=\[""#[0-9A-Fa-f]{6}""", "colors=[\"#6A1B9A\"");
        int end = script.IndexOf("\n]\n", script.IndexOf("CARS = [", StringComparison.Ordinal), StringComparison.Ordinal);
        File.WriteAllText(generator, script[..(end + 1)] + row + script[(end + 1)..]);
        Run(copy.Path, "python3", "tools/gen_cars.py", "content");
        var content = Path.Combine(copy.Path, "content");
        Assert.True(File.Exists(Path.Combine(content, "templates", $"{car}.template.json")));
        Assert.Contains($"\"trigger\": \"{car}\"", File.ReadAllText(Path.Combine(content, "templates", "knife.template.json")));

        // step 2: its place at the end of carPrefs in the checkpoint template
        carPrefs.Add(car);
        File.WriteAllText(checkpointFile, checkpoint.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));

        // Adding a level: the next number, on the new car, as the last line of easyLevels
        var levelsFile = Path.Combine(copy.Path, "src", "Checkpoint.Game", "Flow", "LevelCatalog.cs");
        var levels = File.ReadAllText(levelsFile);
        int table = levels.IndexOf("easyLevels = new List<Level>", StringComparison.Ordinal);
        int close = levels.IndexOf("        };", table, StringComparison.Ordinal);
        int number = Regex.Matches(levels[table..close], @"new\((\d+), ").Count + 1;
        File.WriteAllText(levelsFile, levels[..close] + $"            new({number}, {carIndex}, [Seat, Hood, Self]),\n" + levels[close..]);

        Run(copy.Path, AppProcess.Dotnet, "build", "src/Checkpoint.Desktop", "-v", "q", "-nologo", "-p:TreatWarningsAsErrors=false");
        var app = Directory.GetFiles(Path.Combine(copy.Path, "src", "Checkpoint.Desktop", "bin"), "checkpoint.dll", SearchOption.AllDirectories).Single();
        var data = Path.Combine(copy.Path, "data");
        var played = Run(copy.Path, AppProcess.Dotnet, app, "--headless", "--autoplay", "--level", $"{number}", "--levels", "1", "--seed", "4",
            "--content", content, "--data-dir", data);

        Assert.StartsWith($"levels won: 1, level: {number + 1}, ", played);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains($"Analytics - LevelWin: currentLevel: 1 levelName: {number} ", log);
        Assert.DoesNotContain("no car template", log);
        Assert.DoesNotContain("has no hiding place", log);
    }

    /// <summary>What a clone holds: the sources, content, tools and build files, without build output.</summary>
    private static void CopyRepository(string from, string to)
    {
        foreach (var file in new[] { "Checkpoint.slnx", "Directory.Build.props", "Directory.Packages.props", "global.json", ".editorconfig" })
        {
            var source = Path.Combine(from, file);
            if (File.Exists(source)) File.Copy(source, Path.Combine(to, file));
        }
        foreach (var dir in new[] { "src", "content", "tools" }) CopyTree(Path.Combine(from, dir), Path.Combine(to, dir));
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            CopyTree(dir, Path.Combine(to, name));
        }
    }

    /// <summary>Runs a command in <paramref name="folder"/>; its standard output, or a failure with both outputs.</summary>
    private static string Run(string folder, string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command} {string.Join(' ', args)} did not finish within 10 minutes");
        }
        Assert.True(process.ExitCode == 0, $"{command} {string.Join(' ', args)} exited with {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }
}
