/*
 * Checks recording and replay end to end by comparing what a recorded run left behind with what
 * its replay leaves. Runs inside the test process go through Run, which calls Program.Run with
 * captured writers; the window run and the run that gets killed are separate processes started
 * through AppProcess. A test first makes a recording, edits or loads it where needed, then replays
 * it and compares exit codes, messages, summaries and files. Replays that should succeed get a
 * data folder of their own, inside the test's TempFolder.
 */
using Checkpoint.Desktop.Replays;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.Replays;

/// <summary>Runs recorded and played back: the same files at the end, refusals, a replay that parts from its recording, a killed recording.</summary>
[Collection("ClassWide")]
public class ReplayRunTests
{
    /// <summary>
    /// Hands back the exit code together with both outputs. The codes the tests rely on are 0 for a
    /// finished run, 2 for refused options and 3 for a replay that parted from its recording.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The data folder's files that a replay must reach again, by name.</summary>
    private static readonly string[] PlayedFiles = ["prefs.json", "analytics.jsonl", "social.jsonl"];

    /// <summary>
    /// Both summaries of a comparison pass through here, so whatever PlayedPart leaves out cannot
    /// make them differ. The trim takes off the line end first.
    /// </summary>
    private static string Played(string summary) => RunRecording.PlayedPart(summary.Trim());

    /// <summary>
    /// Two runs share one data folder, so the recorded one begins on the save the first one left.
    /// The replay gets a folder without a save and can match only if the recording brings that
    /// starting state along.
    /// </summary>
    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_save_records_frames_and_summary_from_the_save_it_started_on()
    {
        using var temp = new TempFolder();
        var data = temp.File("played");
        var recording = temp.File("run.replay");
        // a save of its own to start from: level 4 with money, which the replay must start on too
        var (code, stdout, stderr) = Run("--headless", "--level", "4", "--data-dir", data, "--seconds", "1");
        Assert.Equal(0, code);
        // Counted between the two runs, because the recorded one appends to the same files.
        // ToDictionary counts at once; a lazy query would count after the second run, and the Skip
        // below would then drop its lines too.
        var before = PlayedFiles.ToDictionary(n => n, n => File.ReadAllLines(Path.Combine(data, n)).Length);
        (code, stdout, stderr) = Run("--headless", "--autoplay", "--levels", "2", "--seed", "9", "--data-dir", data, "--record", recording);
        Assert.Equal(0, code);

        var replayed = temp.File("replayed");
        var (replayCode, replayOut, replayErr) = Run("--replay", recording, "--data-dir", replayed);

        Assert.True(replayCode == 0, replayErr);
        Assert.Equal(Played(stdout), Played(replayOut));
        // Level 4 from the first run plus two levels won gives 6.
        Assert.StartsWith("levels won: 2, level: 6, ", replayOut);
        Assert.Contains($"checkpoint: replayed {recording} to its end: ", replayErr);
        // The save is compared whole, with no lines skipped, since it holds an end state and not a
        // growing list of records.
        Assert.Equal(File.ReadAllText(Path.Combine(data, "prefs.json")), File.ReadAllText(Path.Combine(replayed, "prefs.json")));
        // the played folder's records carry the earlier run's too; the replay's are the recorded run's alone
        foreach (var name in new[] { "analytics.jsonl", "social.jsonl" })
        {
            Assert.Equal(File.ReadAllLines(Path.Combine(data, name)).Skip(before[name]), File.ReadAllLines(Path.Combine(replayed, name)));
        }
    }

    [Fact]
    public void A_window_run_replays_headless_to_the_same_files_with_the_fonts_widths_and_the_window_frame_times()
    {
        // Where no window can be opened, display is null and problem carries the reason for the
        // skip; using accepts the null.
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var data = temp.File("window");
        var played = AppProcess.Run(display.Prefix, ["--autoplay", "--levels", "1", "--seed", "4", "--data-dir", data], display.Environment, timeoutSeconds: 180);
        Assert.True(played.ExitCode == 0, played.Stderr);
        // No --record was passed: a window run leaves its recording in its own data folder under
        // this name.
        var recording = Path.Combine(data, RunRecording.SessionFileName);
        var header = Recording.Load(recording);
        // Makes sure the recording really came from a window and holds measures, or the headless
        // replay below would prove nothing about them.
        Assert.Equal("window", header.Header.Host);
        Assert.NotEmpty(header.Measures);

        var replayed = temp.File("replayed");
        var (code, stdout, stderr) = Run("--replay", recording, "--data-dir", replayed);

        Assert.True(code == 0, stderr);
        Assert.Equal(Played(played.Stdout), Played(stdout));
        // Nothing is skipped here, unlike in the headless test, because the window run began in an
        // empty folder and the records are all its own.
        foreach (var name in PlayedFiles) Assert.Equal(File.ReadAllText(Path.Combine(data, name)), File.ReadAllText(Path.Combine(replayed, name)));
    }

    /// <summary>The recording of a headless autoplay run of seed 2, and a copy with its header changed.</summary>
    private static (string Recording, string Changed) RecordAndChange(TempFolder temp, string[] length, Action<System.Text.Json.Nodes.JsonObject> change)
    {
        var recording = temp.File("run.replay");
        // length is the option pair that bounds the run, such as --levels 1 or --seconds 5. The
        // exit code is checked before the file is read, so a failed recording shows up here and
        // not as a puzzling replay error.
        Assert.Equal(0, Run(["--headless", "--autoplay", .. length, "--seed", "2", "--data-dir", temp.File("played"), "--record", recording]).Code);
        var changed = temp.File("changed.replay");
        // The change goes into a copy, which leaves the first recording valid for tests that
        // replay both.
        File.WriteAllBytes(changed, RecordingFiles.WithHeader(File.ReadAllBytes(recording), change));
        return (recording, changed);
    }

    [Fact]
    public void A_replay_that_parts_from_its_recording_stops_there_naming_the_frame_and_what_differs()
    {
        using var temp = new TempFolder();
        // the same input from another save: 500 coins more than the run had
        var (_, changed) = RecordAndChange(temp, ["--levels", "1"], h => h["floats"]!["money"] = 500f);

        var (code, _, stderr) = Run("--replay", changed, "--data-dir", temp.File("replayed"));

        Assert.Equal(3, code);
        // The money differs from the start, yet the report is expected at frame 60, which is 1.0 s
        // at 60 frames a second. 500 is the edited value and 0 the recorded one.
        Assert.Contains($"checkpoint: --replay: {changed} parted from its recording at frame 60 (1.0 s of game time): money 500 (recorded 0)", stderr);
    }

    [Fact]
    public void Another_version_is_refused_in_one_line_unless_replay_anyway_and_so_are_options_that_would_change_the_run()
    {
        using var temp = new TempFolder();
        var (recording, older) = RecordAndChange(temp, ["--seconds", "5"], h => h["version"] = "0.0.1+old");

        var refused = Run("--replay", older, "--data-dir", temp.File("refused"));
        Assert.Equal(2, refused.Code);
        // Dropping empty entries forgives the final line break; Single then holds the refusal to
        // one line.
        Assert.Equal($"checkpoint: --replay: {older} was recorded by version 0.0.1+old of the game, this is {Checkpoint.Desktop.Cli.CheckpointCommand.Version}; --replay-anyway plays it all the same",
            Assert.Single(refused.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        var anyway = Run("--replay", older, "--replay-anyway", "--data-dir", temp.File("anyway"));
        Assert.True(anyway.Code == 0, anyway.Err);

        // Each case adds its options to a replay of the unchanged recording, so the refusal must
        // come from what was added. The last one points at the folder where RecordAndChange left a
        // prefs.json.
        foreach (var (args, said) in new (string[], string)[]
        {
            (["--seed", "3"], "--seed does not go with --replay: the recording brings the run's own"),
            (["--autoplay"], "--autoplay does not go with --replay"),
            (["--window", "300x400"], "--window takes no size with --replay"),
            (["--screenshot", temp.File("shot.png")], "--screenshot needs the replay's window; add --window"),
            (["--record", recording], "--record must name another file than --replay"),
            (["--data-dir", temp.File("played")], "holds a save (prefs.json); a replay starts from its recording's save"),
        })
        {
            var (code, stdout, stderr) = Run(["--replay", recording, .. args]);
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            Assert.Contains(said, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        // Both options belong to a replay and are refused with code 2 when --replay is missing.
        Assert.Equal(2, Run("--window").Code);
        Assert.Equal(2, Run("--replay-anyway", "--headless").Code);
    }

    [Fact]
    public void A_run_killed_with_SIGKILL_leaves_a_recording_that_plays_back_to_its_last_whole_frame()
    {
        using var temp = new TempFolder();
        var recording = temp.File("killed.replay");
        // 200 levels keep the run busy long enough to be killed in the middle.
        using var process = AppProcess.Start(["--headless", "--autoplay", "--levels", "200", "--seed", "6", "--data-dir", temp.File("played"), "--record", recording]);
        // well into the run: the recording holds blocks of many levels
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while ((!File.Exists(recording) || new FileInfo(recording).Length < 4000) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // SIGKILL cannot be handled, so the process gets no chance to write the recording's end.
        process.Kill();
        process.WaitForExit();
        // 128 plus signal number 9, the Unix way of reporting a process ended by SIGKILL.
        Assert.Equal(137, process.ExitCode);

        // A missing End is how a cut-off recording is recognised; its FrameCount is the frame the
        // replay must reach and name below.
        var killed = Recording.Load(recording);
        Assert.Null(killed.End);
        var (code, stdout, stderr) = Run("--replay", recording, "--data-dir", temp.File("replayed"));

        Assert.True(code == 0, stderr);
        Assert.Contains($"to frame {killed.FrameCount}, its last whole frame (the recording has no end: its run was killed)", stderr);
        Assert.Contains($"frames: {killed.FrameCount},", stdout);
    }
}
