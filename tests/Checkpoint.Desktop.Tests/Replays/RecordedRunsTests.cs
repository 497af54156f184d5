namespace Checkpoint.Desktop.Tests.Replays;

/// <summary>
/// The runs recorded by hand in the window (Recordings/, made with xdotool driving the mouse under Xvfb, seed 21,
/// each ended with Escape) played back headless on this build: each must reach its recorded end with every
/// second's state as recorded, and a damaged copy of each is refused. A change meant to change the game's flow
/// re-records them all with tools/rerecord-replays.sh (docs/replay-format.md).
/// </summary>
[Collection("ClassWide")]
public class RecordedRunsTests
{
    private static string Recording(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", "Recordings", name + ".replay");

    /// <summary>Each recording, how its run ended (the summary line up to the frames) and a record its analytics must hold.</summary>
    public static TheoryData<string, string, string> Recordings => new()
    {
        // level 1's two items dragged out and the visor pressed, the plain payout, the interstitial closed, a press in level 2
        { "level-won-with-drags", "levels won: 1, level: 2, scene: week1, money: 100, frames: 5486,", "\"result\":\"win\"" },
        // the double bonus's advertisement closed at once: no reward, the plain payout of the money day
        { "rewarded-ad-closed-early", "levels won: 1, level: 2, scene: week1, money: 200, frames: 2916,", "\"ad_type\":\"rewarded\"" },
        // the documents opened, their five rows compared, the red stamp on papers whose names differ
        { "documents-and-stamp", "levels won: 0, level: 1, scene: week1, money: 0, frames: 1766,", "\"result\":\"right\",\"verdict\":\"denied\"" },
        // one item dragged out, then the restart button
        { "restart", "levels won: 0, level: 1, scene: week1, money: 0, frames: 1396,", "\"result\":\"lose\"" },
        // from level 5, the next-level button: the second week's scene
        { "week-change", "levels won: 0, level: 6, scene: week2, money: 0, frames: 1649,", "\"level_name\":6" },
    };

    private static (int Code, string Out, string Err) Replay(string file, TempFolder temp)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // every commit is another version: the states each second say whether the run still plays the same
        int code = Program.Run(["--replay", file, "--replay-anyway", "--data-dir", temp.File("data")], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_run_recorded_by_hand_in_the_window_replays_to_its_recorded_end(string name, string ended, string record)
    {
        using var temp = new TempFolder();
        var (code, stdout, stderr) = Replay(Recording(name), temp);

        var rerecord = "; if the game's flow was changed on purpose, re-record with tools/rerecord-replays.sh";
        Assert.True(code == 0, stderr.Split('\n').LastOrDefault(l => l.StartsWith("checkpoint: ", StringComparison.Ordinal)) + rerecord);
        Assert.Contains($"checkpoint: replayed {Recording(name)} to its end: ", stderr);
        Assert.True(stdout.StartsWith(ended, StringComparison.Ordinal), $"{stdout.Trim()} (recorded: {ended}...){rerecord}");
        Assert.Contains(record, File.ReadAllText(temp.File("data/analytics.jsonl")));
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_damaged_copy_of_a_recording_is_refused_in_one_line(string name, string ended, string record)
    {
        Assert.NotEmpty(ended + record);
        using var temp = new TempFolder();
        var bytes = File.ReadAllBytes(Recording(name));
        bytes[bytes.Length / 2] ^= 0x10;
        var copy = temp.File(name + ".replay");
        File.WriteAllBytes(copy, bytes);

        var (code, stdout, stderr) = Replay(copy, temp);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith($"checkpoint: --replay: {copy} is damaged: ", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
