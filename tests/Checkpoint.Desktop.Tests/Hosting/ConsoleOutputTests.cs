using System.Text.RegularExpressions;
using Checkpoint.Desktop.Hosting;

namespace Checkpoint.Desktop.Tests.Hosting;

/// <summary>
/// What a player who starts the game from a terminal reads: one line at the start, real problems, the summary;
/// the debug lines only in game.log, unless --verbose asks for them.
/// </summary>
[Collection("ClassWide")]
public class ConsoleOutputTests
{
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_run_prints_its_start_line_and_the_summary_and_verbose_prints_every_log_line()
    {
        using var quiet = new TempFolder();
        using var loud = new TempFolder();
        string[] play = ["--headless", "--autoplay", "--levels", "1", "--seed", "5"];

        var (quietOut, quietErr) = (new StringWriter(), new StringWriter());
        int quietCode = Program.Run([.. play, "--data-dir", quiet.Path], quietOut, quietErr);
        var (loudOut, loudErr) = (new StringWriter(), new StringWriter());
        int loudCode = Program.Run([.. play, "--data-dir", loud.Path, "--verbose"], loudOut, loudErr);

        Assert.Equal((0, 0), (quietCode, loudCode));
        var line = Assert.Single(Lines(quietErr.ToString()));
        Assert.Equal($"checkpoint: seed 5, content {TestFolders.Content}, data {quiet.Path}", line);
        Assert.StartsWith("levels won: 1, level: 2, ", Assert.Single(Lines(quietOut.ToString())));
        // the file has the debug lines either way; verbose echoes each of them, without its time stamp
        var quietLog = Lines(File.ReadAllText(quiet.File(FileLog.FileName)));
        var loudLog = Lines(File.ReadAllText(loud.File(FileLog.FileName)));
        Assert.Contains(quietLog, l => l.EndsWith(" LevelStart", StringComparison.Ordinal));
        Assert.Equal(loudLog.Select(l => Regex.Replace(l, @"^\S+ ", "")), Lines(loudErr.ToString()));
        // the same run either way, but for the wall-clock figure at the end
        static string Played(StringWriter output) => Regex.Replace(output.ToString().Trim(), @", mean frame: .*$", "");
        Assert.Equal(Played(quietOut), Played(loudOut));
    }

    [Fact]
    public void Warnings_reach_standard_error_without_verbose()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("services.json"), """{ "adFillRate": 7 }""");
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        int code = Program.Run(["--headless", "--seconds", "1", "--seed", "5", "--data-dir", data.Path], stdout, stderr);

        Assert.Equal(0, code);
        var lines = Lines(stderr.ToString());
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("checkpoint: seed 5, ", lines[0]);
        Assert.StartsWith("warning: ", lines[1]);
        Assert.Contains("adFillRate", lines[1]);
    }

    public static TheoryData<string, string?, string?, string, string> DataFolders => new()
    {
        // XDG_DATA_HOME wins where it is an absolute path; a relative one is ignored, as the XDG rules ask
        { "Unix", "/home/p", "/data/xdg", "", "/data/xdg/Checkpoint" },
        { "Unix", "/home/p", "relative/xdg", "", "/home/p/.local/share/Checkpoint" },
        { "Unix", "/home/p", null, "", "/home/p/.local/share/Checkpoint" },
        { "Unix", null, null, "", "/work/Checkpoint" },
        // macOS keeps application data in Library/Application Support, whatever XDG_DATA_HOME says
        { "MacOS", "/Users/p", "/data/xdg", "", "/Users/p/Library/Application Support/Checkpoint" },
        { "Windows", "/Users/p", null, "/appdata/local", "/appdata/local/Checkpoint" },
        { "Windows", null, null, "", "/work/Checkpoint" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_default_data_folder_follows_each_systems_convention(string system, string? home, string? xdg, string localAppData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };

        var path = DataFolder.DefaultPath(Enum.Parse<DataSystem>(system), name => environment.GetValueOrDefault(name), localAppData, "/work");

        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
