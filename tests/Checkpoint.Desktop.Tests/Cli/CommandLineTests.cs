/*
 * Drives the game's command line in-process: each test passes arguments to `Run`, which calls
 * `Program.Run` with two string writers, and then checks the exit code, both outputs and sometimes
 * the files left in a data folder. A refused command line gives code 2, an empty standard output
 * and an error line that starts with "checkpoint: ". A completed run gives code 0 and a one-line
 * summary. The content check differs: it reports broken rules on standard output, though it too
 * exits with 2. Most tests pass their own temporary `--data-dir`, so that stored progress and logs
 * do not pass from one to another.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Checkpoint.Desktop.Hosting;

namespace Checkpoint.Desktop.Tests.Cli;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Trims each line and drops blank ones, so the platform's line ends and a closing newline do
    /// not count when a test asks for a single line. Indentation is lost too, which the content
    /// check test relies on to find its rows.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Each row holds the arguments and a fragment the first error line must contain, so a fragment
    /// may stop partway through the message. Several rows sit at an edge: 99999999999 is past the
    /// 32-bit limit of 2147483647 and is refused like a word, NaN parses as a number but fails the
    /// positive check, and 9 and 1001 lie just outside the 10 to 1000 frame rates.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--window", "0x0"], "--window: 0x0 is out of range" },
        { ["--window", "wide"], "--window: 'wide' is not a size" },
        { ["--level", "0"], "--level must be at least 1 (got 0)" },
        { ["--levels", "-2"], "--levels must be at least 1 (got -2)" },
        { ["--seconds", "0"], "--seconds must be a positive number of seconds" },
        { ["--seed", "many"], "--seed: 'many' is not a whole number" },
        { ["--seed", "99999999999"], "--seed: '99999999999' is not a whole number" },
        { ["--levels", "two"], "--levels: 'two' is not a whole number" },
        { ["--level", "1.5"], "--level: '1.5' is not a whole number" },
        { ["--seconds", "soon"], "--seconds: 'soon' is not a number of seconds" },
        { ["--seconds", "NaN"], "--seconds must be a positive number of seconds" },
        { ["--content", ""], "--content: '' is not a path" },
        { ["--screenshot", " "], "--screenshot: ' ' is not a path" },
        { ["--screenshot", "shot.jpg"], "--screenshot: 'shot.jpg' is not a .png file name" },
        { ["--screenshot", "/tmp"], "--screenshot: '/tmp' is not a .png file name" },
        { ["--frobnicate"], "--frobnicate" },
        { ["--content", "/no/such/folder"], "--content: folder '/no/such/folder' does not exist" },
        { ["--scene", "nowhere"], "--scene: no scene 'nowhere'" },
        { ["--scene", "../fonts/DejaVuSans"], "--scene: '../fonts/DejaVuSans' is not a scene name" },
        { ["--headless", "--screenshot", "shot.png"], "--screenshot needs the window" },
        { ["--fps", "-1"], "--fps: '-1' is not a frame rate; give 0 (as fast as it can) or 10 to 1000" },
        // a frame hands the game a tenth of a second at most: one frame a second would run the game at a tenth of the clock
        { ["--fps", "1"], "--fps: '1' is not a frame rate" },
        { ["--fps", "9"], "--fps: '9' is not a frame rate" },
        { ["--fps", "fast"], "--fps: 'fast' is not a frame rate" },
        { ["--fps", "1001"], "--fps: '1001' is not a frame rate" },
        { ["--headless", "--fps", "30"], "--fps needs the window" },
        { ["--headless", "--autoplay", "--bench-draw", "400"], "--bench-draw needs the window" },
        { ["--screenshot", "/no/such/folder/shot.png"], "--screenshot: folder '/no/such/folder' does not exist" },
    };

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--levels")]
    [InlineData("--seconds")]
    public void An_option_given_last_without_its_value_is_one_line_and_exit_code_2(string option)
    {
        using var data = new TempFolder();
        // Everything before the last argument is valid, so only the missing value can cause the
        // refusal. For `--levels` and `--seconds` the option appears twice, and the earlier value
        // must not stand in for the missing one.
        var (code, stdout, stderr) = Run("--data-dir", data.Path, "--headless", "--levels", "1", "--seconds", "1", option);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Matches($"^checkpoint: .*'?{option}'?", Lines(stderr)[0]);
        // The log goes into the data folder, so its absence shows that the refusal came before the
        // game began.
        Assert.False(File.Exists(Path.Combine(data.Path, "game.log")), "the game started");
    }

    [Fact]
    public void A_value_holding_a_line_end_or_an_escape_is_shown_escaped_on_one_line()
    {
        using var data = new TempFolder();
        // The argument holds a real newline and a real escape character. Printed raw, the newline
        // would split the message in two and `Assert.Single` would fail; the expected text has
        // them spelled out with backslashes.
        var (code, _, stderr) = Run("--scene", "week1\n\u001b[31mred", "--data-dir", data.Path);

        Assert.Equal(2, code);
        Assert.Equal("checkpoint: --scene: 'week1\\n\\u001B[31mred' is not a scene name", Assert.Single(Lines(stderr)));
    }

    [Fact]
    public void The_shortest_time_still_plays_a_frame_and_prints_the_summary()
    {
        using var data = new TempFolder();
        var (code, stdout, _) = Run("--headless", "--scene", "sandbox", "--seconds", "1e-7", "--data-dir", data.Path);

        Assert.Equal(0, code);
        // Even 1e-7 s, far less than one frame, must give one frame rather than none. At 60 frames
        // a second that frame lasts about 0.017 s, which prints as 0.0. The mean frame time is
        // left out of the comparison because it depends on the machine.
        Assert.StartsWith("levels won: 0, level: 1, scene: sandbox, money: 0, frames: 1, game time: 0.0 s, ", Assert.Single(Lines(stdout)));
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_is_one_line_naming_it_and_exit_code_2(string[] args, string expected)
    {
        using var data = new TempFolder();
        var (code, stdout, stderr) = Run([.. args, "--data-dir", data.Path]);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Only the first line is examined, because an unknown option prints the usage after it.
        var first = Lines(stderr)[0];
        Assert.StartsWith("checkpoint: ", first);
        Assert.Contains(expected, first);
    }

    [Fact]
    public void An_unknown_option_is_followed_by_the_usage()
    {
        var (code, _, stderr) = Run("--frobnicate");

        Assert.Equal(2, code);
        // Neither of these options was given, so their names can only come from the usage and not
        // from an echo of the arguments.
        Assert.Contains("--data-dir", stderr);
        Assert.Contains("--window", stderr);
    }

    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("a folder where game.log should be")]
    public void A_data_folder_that_cannot_be_written_is_one_line_and_exit_code_2(string fault)
    {
        using var temp = new TempFolder();
        string dataDir;
        // The theory's text is both the readable case name and the switch that picks the setup
        // here and the expected message below.
        if (fault.StartsWith("a file", StringComparison.Ordinal))
        {
            File.WriteAllText(temp.File("taken"), "a file, not a folder");
            // A folder cannot be created beneath a file, so making this data folder has to fail.
            dataDir = Path.Combine(temp.File("taken"), "data");
        }
        else
        {
            // Here the data folder itself exists, but a folder holds the name the log file needs.
            Directory.CreateDirectory(temp.File("game.log"));
            dataDir = temp.Path;
        }

        var (code, stdout, stderr) = Run("--headless", "--scene", "sandbox", "--data-dir", dataDir);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains(fault.StartsWith("a file", StringComparison.Ordinal) ? "cannot be written" : "game.log is a folder", line);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("not a font", "cut short")]
    public void A_missing_or_broken_font_in_the_content_is_one_line_and_exit_code_2_before_any_window(string? fontBytes, string expected)
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        // With null the content folder stays empty, which is the missing font; otherwise the font
        // file exists but holds ten characters of plain text.
        if (fontBytes != null)
        {
            Directory.CreateDirectory(content.File("fonts"));
            File.WriteAllText(content.File("fonts/DejaVuSans.ttf"), fontBytes);
        }

        // There is no `--headless` here, so the run is one that would open a window if the font
        // were not refused first.
        var (code, stdout, stderr) = Run("--content", content.Path, "--data-dir", data.Path);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains("DejaVuSans.ttf", line);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void Scene_data_that_does_not_load_prints_its_message_and_exits_with_2()
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        Directory.CreateDirectory(content.File("scenes"));
        // No `--scene` is given, so the run has to find the broken scene through this list. The
        // folder has no fonts either, yet the headless run still gets as far as the scene data.
        File.WriteAllText(content.File("build.json"), """{ "scenes": ["broken"] }""");
        File.WriteAllText(content.File("scenes/broken.scene.json"), """{ "objects": [ { "name": "Thing", "components": [ { "type": "NoSuchThing" } ] } ] }""");

        var (code, stdout, stderr) = Run("--headless", "--content", content.Path, "--data-dir", data.Path);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The load error must be the last line; other lines may come before it.
        var last = Lines(stderr)[^1];
        Assert.Contains("broken.scene.json", last);
        Assert.Contains("NoSuchThing", last);
    }

    /// <summary>
    /// Two decimals would turn 0.00417 into 0.00, so small figures keep up to four: 0.00417 rounds
    /// to 0.0042, while 0.16 gets no padding zeros.
    /// </summary>
    [Theory]
    [InlineData(0.16, "0.16")]
    [InlineData(0.0123, "0.0123")]
    [InlineData(0.00417, "0.0042")]
    public void The_summary_gives_a_headless_runs_frame_of_microseconds_its_real_figure(double ms, string said)
    {
        var summary = new RunSummary(3, 4, "week1", 400, 5392, 89.9, ms).ToString();

        Assert.EndsWith($", mean frame: {said} ms", summary);
    }

    [Fact]
    public void A_headless_run_prints_the_summary_line_and_keeps_what_it_stored()
    {
        using var data = new TempFolder();

        var first = Run("--headless", "--scene", "sandbox", "--seconds", "2", "--seed", "3", "--level", "7", "--data-dir", data.Path);
        // Read before the second run uses the same folder, so "seed 3" can only have come from the
        // first.
        var firstLog = File.ReadAllText(Path.Combine(data.Path, "game.log"));
        var second = Run("--headless", "--scene", "sandbox", "--seconds", "0.5", "--data-dir", data.Path);

        Assert.Equal(0, first.Code);
        var summary = Assert.Single(Lines(first.Out));
        Assert.Matches(new Regex(@"^levels won: 0, level: 7, scene: sandbox, money: 0, frames: 120, game time: 2\.0 s, mean frame: \d+\.\d{2,4} ms$"), summary);
        // The pattern above would accept 0.00, so a mean frame rounded away to nothing is ruled
        // out separately.
        Assert.DoesNotContain("mean frame: 0.00 ms", summary);
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.json")));
        Assert.Contains("seed 3", firstLog);
        Assert.Equal(0, second.Code);
        // The second run names no level; the 7 comes from what the first run stored in the shared
        // data folder. Its 30 frames are 0.5 s at 60 a second, so the first run's 120 are not
        // carried over.
        Assert.Contains("level: 7,", second.Out);
        Assert.Contains("frames: 30,", second.Out);
    }

    [Fact]
    public void Autoplay_plays_the_game_headless_until_the_levels_asked_for_are_won()
    {
        using var data = new TempFolder();

        var (code, stdout, _) = Run("--headless", "--autoplay", "--levels", "2", "--seconds", "600", "--seed", "1", "--data-dir", data.Path);

        Assert.Equal(0, code);
        var summary = Assert.Single(Lines(stdout));
        // Two wins starting from level 1 leave the game at level 3.
        Assert.StartsWith("levels won: 2, level: 3, scene: week1,", summary);
        var gameTime = double.Parse(Regex.Match(summary, @"game time: ([\d.]+) s").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The 600 s are only an upper limit; a lower game time shows that the second win ended the
        // run.
        Assert.True(gameTime < 600, $"the run stopped at the time limit, not at the second win: {summary}");
    }

    [Fact]
    public void Version_prints_the_version_of_the_build_and_exits_with_0()
    {
        var (code, stdout, stderr) = Run("--version");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var built = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(built, stdout.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", built);
    }

    [Fact]
    public void Help_lists_every_option_of_the_readme_in_its_words()
    {
        var readme = File.ReadAllText(Path.Combine(TestFolders.Repository, "README.md"));
        var table = readme[readme.IndexOf("## Command-line options", StringComparison.Ordinal)..];
        // The search for the closing blank line starts at the table's header row, so a blank line
        // between the heading and the table does not end it early. It relies on plain \n line ends
        // in the README.
        table = table[..table.IndexOf("\n\n", table.IndexOf("| option |", StringComparison.Ordinal), StringComparison.Ordinal)];
        // Group 1 is the bare option name, without any value placeholder that follows inside the
        // backticks; group 2 is the description.
        var rows = Regex.Matches(table, @"^\| `(--[a-z-]+)[^`]*` \| (.+) \|$", RegexOptions.Multiline);
        // Without this, a changed table layout that matches no rows would let the loop below pass
        // with nothing checked.
        Assert.True(rows.Count >= 10, $"only {rows.Count} options in the README's table");

        var (code, stdout, _) = Run("--help");

        Assert.Equal(0, code);
        // the help wraps its column; compared with single spaces, as the words run
        var help = Regex.Replace(stdout, @"\s+", " ");
        foreach (Match row in rows)
        {
            var name = row.Groups[1].Value;
            var words = row.Groups[2].Value.Replace("`", "", StringComparison.Ordinal);
            // The help starts each description with a capital, so the README's first letter is
            // raised before comparing.
            words = char.ToUpperInvariant(words[0]) + words[1..];
            Assert.Contains(name, help);
            Assert.Contains($" {words}", help);
        }
        // These two options are accepted or reserved without being advertised. Since each README
        // row must appear in the help, they cannot be in its table either.
        Assert.DoesNotContain("--script", help);
        Assert.DoesNotContain("--bench-draw", help);
    }

    [Fact]
    public void Check_content_on_a_copy_with_an_item_inside_a_seat_prints_the_table_names_the_item_and_exits_with_2()
    {
        using var copy = new TempFolder();
        // All folders are made first, because `File.Copy` does not create the folder it copies
        // into.
        foreach (var dir in Directory.GetDirectories(TestFolders.Content, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(TestFolders.Content, copy.Path, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(TestFolders.Content, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(TestFolders.Content, copy.Path, StringComparison.Ordinal));
        // the first seat's item, moved from the driver's seat into the passenger's seat back
        var car = Path.Combine(copy.Path, "templates", "car_0.template.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(car))!;
        // `Single` throws when a name is missing or doubled, so a reshaped template stops the test
        // here instead of leaving the copy unbroken.
        var seats = json["object"]!["children"]!.AsArray().Single(c => c!["name"]!.GetValue<string>() == "seats")!;
        var seatFl = seats["children"]!.AsArray().Single(c => c!["name"]!.GetValue<string>() == "seat_fl")!;
        var item = seatFl["children"]!.AsArray().Single(c => c!["template"]?.GetValue<string>() == "kb_powder")!;
        item["position"] = new System.Text.Json.Nodes.JsonArray(0.84, 0.64, -0.1);
        File.WriteAllText(car, json.ToJsonString());

        var (code, stdout, stderr) = Run("--check-content", copy.Path);

        Assert.Equal(2, code);
        // The check itself ran, so its findings are output and not an error, even with exit code
        // 2.
        Assert.Equal("", stderr);
        var lines = Lines(stdout);
        Assert.StartsWith("level", lines[0]);
        // The level's row still says yes; the misplaced item is reported on a line of its own
        // below the table.
        Assert.Matches(@"^\s*1\s+car_0\s+interior\s+yes\s", lines[1]);
        Assert.Contains(lines, l => l.StartsWith("car_0, seat: ", StringComparison.Ordinal) && l.Contains("seats/seat_fl/kb_powder", StringComparison.Ordinal));
        Assert.StartsWith("content check:", lines[^1]);
    }

    [Fact]
    public void Check_content_on_the_shipped_content_prints_a_row_per_level_and_exits_with_0()
    {
        var (code, stdout, stderr) = Run("--check-content");

        // Asserted with a message so that a failure shows the whole report, including the broken
        // rules, and not just two differing codes.
        Assert.True(code == 0, stdout + stderr);
        var lines = Lines(stdout);
        // Level rows are the lines that begin with a digit; the header and the closing line begin
        // with letters. Indexing the first character works because `Lines` leaves no empty
        // strings.
        var rows = lines.Where(l => char.IsDigit(l[0])).ToList();
        // `Assert.All` passes on an empty list, so the count is checked first.
        Assert.True(rows.Count >= 15, $"only {rows.Count} level rows");
        Assert.All(rows, r => Assert.Matches(@"^\d+\s+car_\d\s+\S+\s+yes\s+[\d.]+ s\s+\d+%\s+\d+%$", r));
        Assert.StartsWith("content check: every rule holds", lines[^1]);
    }

    [Fact]
    public void Check_content_on_a_folder_that_is_not_there_is_one_line_and_exit_code_2()
    {
        var (code, stdout, stderr) = Run("--check-content", "/no/such/content");

        Assert.Equal(2, code);
        // Unlike a broken rule, a missing folder stops the check before any table is printed, and
        // the message goes to the error output.
        Assert.Equal("", stdout);
        Assert.Equal("checkpoint: --check-content: folder '/no/such/content' does not exist", Assert.Single(Lines(stderr)));
    }
}
