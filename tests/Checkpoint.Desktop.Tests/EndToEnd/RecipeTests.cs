using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>
/// The README's recipes, followed step by step in a copy of the repository: a sixth car (a row in the car
/// generator, the generator run, its place in carPrefs), a new level on it (a line in the level table), a HUD
/// element that listens to an event and an ad network, their code and JSON taken from the README itself. The copy
/// builds with warnings as errors and plays the new level to its win on the new car and the new network; then,
/// with the house network registered again (the copy's window, sound and crash tests play its ads), it passes its
/// whole test suite, a test of the new HUD element in it.
/// </summary>
[Collection(RecipeCollection.Name)]
public class RecipeTests
{
    /// <summary>Set for the copy's own test run, so that the copy does not follow the recipes inside itself again.</summary>
    private const string InCopy = "CHECKPOINT_RECIPE_COPY";

    [Fact]
    public void The_readmes_car_level_hud_and_ad_network_recipes_build_clean_win_the_new_level_and_pass_the_copys_tests()
    {
        if (Environment.GetEnvironmentVariable(InCopy) == "1") Assert.Skip("this is the copy the recipe test made; it follows the recipes once, outside");
        using var copy = new TempFolder();
        CopyRepository(TestFolders.Repository, copy.Path);
        var readme = File.ReadAllText(Path.Combine(copy.Path, "README.md"));

        ShortRearIsRefusedByName(copy.Path);
        var (car, carIndex) = AddCar(copy.Path);
        int number = AddLevel(copy.Path, carIndex);
        AddHudElement(copy.Path, readme);
        var desktopServices = Path.Combine(copy.Path, "src", "Checkpoint.Desktop", "Services", "DesktopServices.cs");
        var houseRegistration = File.ReadAllText(desktopServices);
        AddAdNetwork(copy.Path, readme);

        Run(copy.Path, null, AppProcess.Dotnet, "build", "Checkpoint.slnx", "-warnaserror", "-v", "q", "-nologo");
        var app = Directory.GetFiles(Path.Combine(copy.Path, "src", "Checkpoint.Desktop", "bin"), "checkpoint.dll", SearchOption.AllDirectories).Single();
        var data = Path.Combine(copy.Path, "data");
        var content = Path.Combine(copy.Path, "content");
        var played = Run(copy.Path, null, AppProcess.Dotnet, app, "--headless", "--autoplay", "--level", $"{number}", "--levels", "1", "--seed", "4",
            "--content", content, "--data-dir", data);

        Assert.StartsWith($"levels won: 1, level: {number + 1}, ", played);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains($"Analytics - LevelWin: currentLevel: 1 levelName: {number} ", log);
        Assert.DoesNotContain("no car template", log);
        Assert.DoesNotContain("has no hiding place", log);
        Assert.Contains("[NoFillAds] started: no ad will fill", log);
        Assert.DoesNotContain("video_ads_started", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));

        // the copy's whole suite, the new HUD element's test and every car test on the sixth car among them; the
        // house network is registered again for it, as the window, sound and crash tests play its ads
        File.WriteAllText(desktopServices, houseRegistration);
        // the packages and the published game made for this repository are not the copy's (it has one more car
        // and another version): the copy publishes its own game when a test needs it, and its package checks skip
        var environment = new Dictionary<string, string?>
        {
            [InCopy] = "1", [Packaging.PublishedGame.FolderVariable] = null, [Packaging.Packages.FolderVariable] = null,
        };
        var (code, tests, errors) = Start(copy.Path, environment, AppProcess.Dotnet, ["test", "Checkpoint.slnx"]);
        Assert.DoesNotContain("error CS", tests, StringComparison.Ordinal);
        if (!Regex.IsMatch(tests, @"succeeded: [1-9]"))
        {
            // once, on a loaded machine, the copy's run ended with no test passed and no test named as failed; one
            // more run tells a machine that stumbled from a suite that cannot run
            string first = tests[Math.Max(0, tests.Length - 2000)..] + "\n" + errors;
            (code, tests, errors) = Start(copy.Path, environment, AppProcess.Dotnet, ["test", "Checkpoint.slnx"]);
            Assert.True(Regex.IsMatch(tests, @"succeeded: [1-9]"),
                $"the copy's suite passed no test twice (exit {code})\nfirst run:\n{first}\nsecond run:\n{tests[Math.Max(0, tests.Length - 3000)..]}\n{errors}");
        }
        if (code != 0)
        {
            // the window and sound tests share the machine's displays and sound server with whatever else runs on it:
            // what failed is given one more run on its own before it counts
            var failed = Regex.Matches(tests, @"^failed (?:\(try \d+\) )?([\w.]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Distinct().ToList();
            Assert.True(failed.Count > 0, $"the copy's tests failed (exit {code}) with no failed test named\n{tests[Math.Max(0, tests.Length - 3000)..]}\n{errors}");
            var filter = string.Join("|", failed.Select(f => "FullyQualifiedName~" + f));
            // a test project none of whose tests failed runs none of them now, which is no failure (exit code 8)
            var (again, rerun, rerunErrors) = Start(copy.Path, environment, AppProcess.Dotnet,
                ["test", "Checkpoint.slnx", "--no-build", "--filter", filter, "--ignore-exit-code", "8"]);
            Assert.True(again == 0, $"the copy's tests failed twice: {string.Join(", ", failed)}\n{rerun[Math.Max(0, rerun.Length - 3000)..]}\n{rerunErrors}");
        }
        Assert.Contains(car, File.ReadAllText(Path.Combine(content, "templates", "checkpoint.template.json")));
    }

    /// <summary>The car generator stops on a row past a limit of the sight tests, with one line naming the car, the field and the limit.</summary>
    private static void ShortRearIsRefusedByName(string repo)
    {
        var generator = Path.Combine(repo, "tools", "gen_cars.py");
        var script = File.ReadAllText(generator);
        var shortRear = Path.Combine(repo, "tools", "gen_cars_short_rear.py");
        File.WriteAllText(shortRear, Regex.Replace(script, @"(name=""car_1"".*?rear=)-[0-9.]+", "${1}-1.9", RegexOptions.Singleline));
        try
        {
            var (code, output) = RunCode(repo, "python3", shortRear, Path.Combine(repo, "unused"));
            Assert.Equal(1, code);
            Assert.Equal("gen_cars.py: car car_1: field rear is -1.9, past its limit -2.0 (the trunk would be shorter than 0.3 m and the player could not see its items)", output.Trim());
        }
        finally
        {
            File.Delete(shortRear);
        }
    }

    /// <summary>Adding a car, steps 1 and 2: a row at the end of CARS, the generator run, its place at the end of carPrefs.</summary>
    private static (string Car, int Index) AddCar(string repo)
    {
        // a row copied from the last one with the next name and its own colours
        var checkpointFile = Path.Combine(repo, "content", "templates", "checkpoint.template.json");
        var checkpoint = JsonNode.Parse(File.ReadAllText(checkpointFile))!;
        var game = checkpoint["object"]!["children"]!.AsArray().Single(c => (string?)c!["name"] == "Main Camera")!["components"]!
            .AsArray().Single(c => (string?)c!["type"] == "CarCycle")!;
        var carPrefs = game["carPrefs"]!.AsArray();
        int carIndex = carPrefs.Count;
        string last = (string)carPrefs[^1]!, car = $"car_{carIndex}";
        var generator = Path.Combine(repo, "tools", "gen_cars.py");
        var script = File.ReadAllText(generator);
        var lastRow = Regex.Match(script, $@"    dict\(name=""{last}"".*?\),\n", RegexOptions.Singleline).Value;
        Assert.NotEmpty(lastRow);
        var row = Regex.Replace(lastRow.Replace($"\"{last}\"", $"\"{car}\""), @"colors=\[""#[0-9A-Fa-f]{6}""", "colors=[\"#6A1B9A\"");
        int end = script.IndexOf("\n]\n", script.IndexOf("CARS = [", StringComparison.Ordinal), StringComparison.Ordinal);
        File.WriteAllText(generator, script[..(end + 1)] + row + script[(end + 1)..]);
        Run(repo, null, "python3", "tools/gen_cars.py", "content");
        var content = Path.Combine(repo, "content");
        Assert.True(File.Exists(Path.Combine(content, "templates", $"{car}.template.json")));
        Assert.Contains($"\"trigger\": \"{car}\"", File.ReadAllText(Path.Combine(content, "templates", "knife.template.json")));

        carPrefs.Add(car);
        File.WriteAllText(checkpointFile, checkpoint.ToJsonString(Indented));
        return (car, carIndex);
    }

    /// <summary>Adding a level: the next number, on the new car, as the last line of easyLevels.</summary>
    private static int AddLevel(string repo, int carIndex)
    {
        var levelsFile = Path.Combine(repo, "src", "Checkpoint.Game", "Flow", "LevelCatalog.cs");
        var levels = File.ReadAllText(levelsFile);
        int table = levels.IndexOf("easyLevels = new List<Level>", StringComparison.Ordinal);
        int close = levels.IndexOf("        };", table, StringComparison.Ordinal);
        int number = Regex.Matches(levels[table..close], @"new\((\d+), ").Count + 1;
        File.WriteAllText(levelsFile, levels[..close] + $"            new({number}, {carIndex}, [Seat, Hood, Self]),\n" + levels[close..]);
        return number;
    }

    /// <summary>Adding a HUD element: the README's class and object, and a test of it in the copy's Game tests.</summary>
    private static void AddHudElement(string repo, string readme)
    {
        File.WriteAllText(Path.Combine(repo, "src", "Checkpoint.Game", "Hud", "WinCounter.cs"), Block(readme, "csharp", "class WinCounter"));
        var hudFile = Path.Combine(repo, "content", "templates", "hud.template.json");
        var hud = JsonNode.Parse(File.ReadAllText(hudFile))!;
        hud["object"]!["children"]!.AsArray().Add(JsonNode.Parse(Block(readme, "json", "\"WinCounter\"")));
        File.WriteAllText(hudFile, hud.ToJsonString(Indented));
        File.WriteAllText(Path.Combine(repo, "tests", "Checkpoint.Game.Tests", "Hud", "WinCounterTests.cs"), """
            using Checkpoint.Game.Tests.Ads;
            using Checkpoint.Platform;

            namespace Checkpoint.Game.Tests.Hud;

            public class WinCounterTests
            {
                [Fact]
                public void The_label_is_empty_until_a_win_and_counts_every_win_it_hears()
                {
                    var services = new ServiceRegistry();
                    services.Register<IPictureInfo>(new PngPictureInfo(Path.Combine(RepositoryContent.Folder, "pictures")));
                    var host = new HeadlessHost(seed: 1, services: services);
                    var source = JsonSceneSource.ForChecks(RepositoryContent.Folder, typeof(HudCanvas).Assembly);
                    var hud = host.Engine.Instantiate(source.LoadTemplate("hud"));
                    host.Frames(2);
                    var label = hud.Transform.Find("WinCounter")!.Object.GetComponent<Text>()!;
                    Assert.Equal("", label.text);
                    host.Engine.Events.Raise(new LevelWon(1));
                    host.Engine.Events.Raise(new LevelWon(2));
                    Assert.Equal("Wins: 2", label.text);
                }
            }
            """);
    }

    /// <summary>Adding another ad network: the README's class, registered in place of the house network.</summary>
    private static void AddAdNetwork(string repo, string readme)
    {
        var services = Path.Combine(repo, "src", "Checkpoint.Desktop", "Services");
        File.WriteAllText(Path.Combine(services, "NoFillAdNetwork.cs"), Block(readme, "csharp", "class NoFillAdNetwork"));
        var register = Path.Combine(services, "DesktopServices.cs");
        var text = File.ReadAllText(register);
        var house = Regex.Match(text, @"registry\.Register<IAdNetwork>\(new HouseAdNetwork\(.*?\)\);");
        Assert.True(house.Success, "DesktopServices no longer registers the house network as the README says");
        File.WriteAllText(register, text.Replace(house.Value, Regex.Match(readme, @"registry\.Register<IAdNetwork>\(new NoFillAdNetwork\(log\)\);").Value));
    }

    /// <summary>The README's fenced block of <paramref name="language"/> that holds <paramref name="mark"/>.</summary>
    private static string Block(string readme, string language, string mark)
    {
        var block = Regex.Matches(readme, $@"^```{language}\n(.*?)^```", RegexOptions.Singleline | RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).SingleOrDefault(b => b.Contains(mark, StringComparison.Ordinal));
        Assert.True(block != null, $"README.md has no {language} block with {mark}");
        return block;
    }

    private static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>What a clone holds: everything of the repository but its history and build output.</summary>
    private static void CopyRepository(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(dir) is ".git" or "TestResults" or "out") continue;
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            if (name is "bin" or "obj" or "TestResults") continue;
            CopyTree(dir, Path.Combine(to, name));
        }
    }

    /// <summary>Runs a command in <paramref name="folder"/>; its standard output, or a failure with both outputs.</summary>
    private static string Run(string folder, Dictionary<string, string?>? environment, string command, params string[] args)
    {
        var (code, stdout, stderr) = Start(folder, environment, command, args);
        Assert.True(code == 0, $"{command} {string.Join(' ', args)} exited with {code}\n{stdout}\n{stderr}");
        return stdout;
    }

    /// <summary>Runs a command that may fail; its exit code and standard error.</summary>
    private static (int Code, string Stderr) RunCode(string folder, string command, params string[] args)
    {
        var (code, _, stderr) = Start(folder, null, command, args);
        return (code, stderr);
    }

    /// <summary>Runs <paramref name="command"/> in <paramref name="folder"/>; a variable given as null is taken out of its environment.</summary>
    private static (int Code, string Stdout, string Stderr) Start(string folder, Dictionary<string, string?>? environment, string command, string[] args)
    {
        var info = new ProcessStartInfo(command) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? [])
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command} {string.Join(' ', args)} did not finish within 20 minutes");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// The recipe test runs a whole second test suite, window tests and all: it runs while no other test of this
/// project does, so that the copy's windows and the project's own do not crowd the displays and the processor.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RecipeCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Recipes";
}
