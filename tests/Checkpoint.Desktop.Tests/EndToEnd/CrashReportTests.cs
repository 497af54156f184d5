using System.Text.RegularExpressions;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>An unexpected error of the window host, injected with the hidden --fault-frame option.</summary>
public class CrashReportTests
{
    [Fact]
    public void A_fault_in_the_window_leaves_a_crash_report_names_it_in_one_line_exits_non_zero_and_keeps_the_save()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var data = temp.File("data");

        var crash = AppProcess.Run(display.Prefix,
            ["--level", "4", "--seconds", "60", "--seed", "3", "--fault-frame", "30", "--data-dir", data], display.Environment);

        Assert.True(crash.ExitCode is not 0 and not 2, $"exit code {crash.ExitCode}\n{crash.Stderr}");
        var named = Regex.Matches(crash.Stderr, @"^checkpoint: stopped by an unexpected error; the report is in (\S+); replay the run with: checkpoint --replay (\S+)$", RegexOptions.Multiline);
        var report = Assert.Single(named).Groups[1].Value;
        var recording = named[0].Groups[2].Value.TrimEnd('\r');
        Assert.Equal(data, Path.GetDirectoryName(report));
        Assert.Matches(@"^crash-\d{8}T\d{6}Z\.txt$", Path.GetFileName(report));
        var text = File.ReadAllText(report);
        Assert.Contains("System.InvalidOperationException: a fault injected at frame 30", text);
        Assert.Contains("at Checkpoint.Desktop.Hosting.GameSession.Frame", text);
        // the log's last lines, up to the error itself
        Assert.Contains("The last lines of", text);
        Assert.Contains("LevelStart", text);
        Assert.Contains("error: checkpoint: stopped by an error", text);
        // the run's recording beside it, named in the report with the command that replays it
        Assert.Equal(Path.ChangeExtension(report, ".replay"), recording);
        Assert.Contains($"Replay it to the same error with: checkpoint --replay {recording}", text);

        // the replay, headless, meets the same error after the same frame
        var replay = AppProcess.Run([], ["--replay", recording, "--data-dir", temp.File("replayed")]);
        Assert.Equal(1, replay.ExitCode);
        Assert.Contains($"checkpoint: --replay: {recording} met the recorded error again after frame 30: System.InvalidOperationException: a fault injected at frame 30", replay.Stderr);
        Assert.Single(Directory.GetFiles(temp.File("replayed"), "crash-*.txt"));

        // what was saved reads back whole: the level stored before the fault, nothing set aside as damaged
        var after = AppProcess.Run([], ["--headless", "--seconds", "0.5", "--data-dir", data]);
        Assert.Equal(0, after.ExitCode);
        Assert.StartsWith("levels won: 0, level: 4, ", after.Stdout);
        Assert.Empty(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        Assert.DoesNotContain("error:", after.Stderr);
    }
}
