/*
 * Writes a short recording with the real recorder, then checks that it reads back unchanged and
 * that damaged forms of it are turned away. WriteSample drives a headless engine through thirteen
 * frames and leaves a finished file, which the reading, cutting and bad-file tests load or spoil
 * in their own temporary folder. Bad files go through Program.Run, so the exit code and the error
 * line are checked as a player would meet them, while the cut-file test calls the parser directly.
 * The header's JSON and the content digest are tested on their own, without a recording.
 */
using System.Diagnostics;
using System.Numerics;
using Checkpoint.Desktop.Replays;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Replays;

/// <summary>The recording file: what the writer puts in reads back as it was, and every kind of bad file is one line and exit code 2.</summary>
[Collection("ClassWide")]
public class RecordingFormatTests
{
    private static RecordingHeader Header() => new() { Version = "test", Content = "sha256:test", Host = "window", Seed = 3 };

    /// <summary>
    /// Thirteen frames as a window hands them over: the first with a press, ten idle ones, then a minimise and a
    /// restore, one of a rounded wall-clock time with a resize, a drag's move, the release and the back key, one of
    /// any float time; a text measured in between.
    /// </summary>
    private static string WriteSample(TempFolder temp)
    {
        var path = temp.File("sample.replay");
        var host = new HeadlessHost();
        var engine = host.Engine;
        // Disposed as the method returns, so callers open the file only after the recorder has let
        // go of it.
        using var recorder = ReplayRecorder.Create(path, Header(), ReplayFormat.MaxFileBytes, replace: true, new MemoryLog());
        // Each frame needs this order: input queued on the engine beforehand is recorded with the
        // frame about to run, and the recorder sees the engine again once that frame is done.
        void Frame(float seconds)
        {
            recorder.BeforeFrame(engine, seconds, null);
            engine.Frame(seconds);
            recorder.AfterFrame(engine);
        }
        engine.Input.PointerDown(new Vector2(10.5f, 20f));
        Frame(1f / 60f);
        for (int i = 0; i < 10; i++) Frame(1f / 60f);
        // minimised and restored between two frames, then resized
        recorder.Minimised(true);
        recorder.Minimised(false);
        // The recorder is not told of the resize; it finds the new size on the engine's screen and
        // records it with the next frame, as the whole size 600 by 960 though only the width
        // changed.
        engine.Screen.Width = 600;
        engine.Input.PointerMove(new Vector2(30f, 40.25f));
        engine.Input.PointerUp(new Vector2(30f, 40.25f));
        engine.Input.PressBack();
        // Rounds to 0.017123 seconds, a whole number of microseconds; the frame after it,
        // 0.0123456, is not one, so both sorts of time have to survive the file.
        Frame(ReplayFormat.RoundToMicroseconds(0.0171234f));
        recorder.Measured("1 200", 40f, 77.5f);
        Frame(0.0123456f);
        // The count given must match the Frame calls above: 1 + 10 + 1 + 1 = 13.
        recorder.End(engine, 13, "the game quit", "levels won: 0, level: 1");
        return path;
    }

    public static TheoryData<string> Headers => new() { "plain", "every option", "odd values" };

    /// <summary>
    /// "every option" stresses the text form: 8902527 ticks add seven decimals to the seconds, the
    /// script holds a line break, quotes, angle brackets and Cyrillic, and 1e-7 needs an exponent
    /// or many zeros. Any other name falls to the last arm, whose NaN and infinities have no JSON
    /// number form.
    /// </summary>
    private static RecordingHeader HeaderOf(string kind) => kind switch
    {
        "plain" => Header(),
        "every option" => Header() with
        {
            Version = "0.1.0+abc",
            Recorded = new DateTime(2027, 1, 4, 15, 12, 27, DateTimeKind.Utc).AddTicks(8902527),
            Autoplay = true,
            LeavePapers = true,
            Levels = 40,
            Seconds = 12.5,
            Scene = "week2",
            FixedFrame = true,
            FaultFrame = 7,
            FrameTimeShown = true,
            Width = 600,
            Height = 800,
            Script = "1.0 press 10 20\n\"quoted\" <tag> & Двойной",
            Services = new(StringComparer.Ordinal) { ["adFillRate"] = "0.5", ["interstitialSeconds"] = "30" },
            Keys = ["maxSdkKey", "devKey"],
            Ints = new(StringComparer.Ordinal) { ["levelNumber"] = 12, ["carProgress"] = -1 },
            Floats = new(StringComparer.Ordinal) { ["money"] = 1234.5f, ["tiny"] = 1e-7f },
            TextMeasure = RecordingHeader.FontMeasure,
        },
        _ => Header() with
        {
            FrameTime = float.NaN,
            Seconds = double.PositiveInfinity,
            Floats = new(StringComparer.Ordinal) { ["a"] = float.NegativeInfinity, ["b"] = 0.1f },
        },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_header_is_written_byte_for_byte_as_the_serializer_writes_it_and_reads_back(string kind)
    {
        var header = HeaderOf(kind);
        var json = header.ToJson();

        Assert.Equal(System.Text.Encoding.UTF8.GetString(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(header, RecordingHeaderJson.Default.RecordingHeader)), System.Text.Encoding.UTF8.GetString(json));
        // Comparing the bytes of a second writing also looks inside the dictionaries and the key
        // list, which would otherwise compare by reference. The odd values are held only to the
        // serializer's output above.
        if (kind != "odd values") Assert.Equal(json, RecordingHeader.FromJson(json).ToJson());
    }

    [Fact]
    public void What_the_recorder_writes_reads_back_frame_by_frame_with_its_input_measures_states_and_end()
    {
        using var temp = new TempFolder();
        var recording = Recording.Load(WriteSample(temp));

        Assert.Equal("test", recording.Header.Version);
        Assert.Equal(3, recording.Header.Seed);
        var times = RecordingFiles.FrameTimes(recording);
        Assert.Equal(13, recording.FrameCount);
        // Times are compared exactly, with no tolerance: a float changed in its last bit would
        // make the replay run a different frame.
        Assert.Equal([.. Enumerable.Repeat(1f / 60f, 11), ReplayFormat.RoundToMicroseconds(0.0171234f), 0.0123456f], times);
        // the events sit with the frame that took them: the first frame and the twelfth
        var withEvents = recording.Runs.Where(r => r.EventCount > 0).ToList();
        Assert.Equal(2, withEvents.Count);
        var kinds = recording.Events.Select(e => (e.Kind, e.X, e.Y)).ToList();
        // The first frame opens with a screen event the sample never asked for, giving the replay
        // its starting size of 540 by 960. In the twelfth, the minimise and restore come before
        // the resize, and the pointer events keep the order they were queued in.
        Assert.Equal(
            [(ReplayFormat.Screen, 540f, 960f), (ReplayFormat.PointerDown, 10.5f, 20f), (ReplayFormat.Minimised, 0f, 0f), (ReplayFormat.Restored, 0f, 0f), (ReplayFormat.Screen, 600f, 960f),
             (ReplayFormat.PointerMove, 30f, 40.25f), (ReplayFormat.PointerUp, 30f, 40.25f), (ReplayFormat.Back, 0f, 0f)],
            kinds);
        Assert.Equal(77.5f, recording.Measures[("1 200", 40f)]);
        Assert.Equal(new RecordingEnd(13, "the game quit", "levels won: 0, level: 1"), recording.End);
        // the end's state comes after the last frame
        Assert.Equal(13, recording.Digests[^1].Frame);
        Assert.Null(recording.TornAt);
    }

    [Fact]
    public void A_file_cut_between_two_blocks_as_a_kill_leaves_it_plays_to_its_last_whole_frame_and_one_cut_inside_a_block_is_torn()
    {
        using var temp = new TempFolder();
        var bytes = File.ReadAllBytes(WriteSample(temp));
        var blocks = RecordingFiles.Blocks(bytes);
        // The header, at least one block of frames and the last block: with fewer, dropping the
        // last would leave no frames to play.
        Assert.True(blocks.Count >= 3, $"{blocks.Count} blocks");

        var killed = Recording.Parse("killed", bytes.AsSpan(0, blocks[^2].End));
        Assert.Null(killed.End);
        Assert.Null(killed.TornAt);
        // At most 12, since the last block carries the thirteenth frame along with the end.
        Assert.InRange(killed.FrameCount, 1, 12);

        // Three bytes off the end leave the last block's records whole but its four-byte CRC
        // short, so the entire block is dropped. TornAt is where that block starts, and the frames
        // left are those of the killed file.
        var torn = Recording.Parse("torn", bytes.AsSpan(0, bytes.Length - 3));
        Assert.Equal(blocks[^1].Start, torn.TornAt);
        Assert.Equal(killed.FrameCount, torn.FrameCount);
    }

    /// <summary>
    /// Each text is what follows the path in the error line. It is matched as a beginning, so those
    /// ending in "at byte " leave the offset open.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "cut inside a block", "is cut short inside a block at byte " },
        { "a byte flipped", "is damaged: a block that fails its check at byte " },
        { "not a recording", "is not a recording of this game (it does not start with CPREPLAY)" },
        { "empty", "is not a recording of this game" },
        { "only the magic", "is cut short before its header" },
        { "format version 9", "is a recording of format version 9; this game reads version 1" },
        { "a folder", "is a folder, not a recording" },
        { "huge", "is 65 MB, more than a recording can be (64 MB)" },
        { "a FIFO", "is a FIFO or a device, not a recording" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_recording_is_refused_with_one_line_and_exit_code_2_before_anything_is_played(string kind, string said)
    {
        using var temp = new TempFolder();
        var good = File.ReadAllBytes(WriteSample(temp));
        var path = temp.File("bad.replay");
        // "missing" has no case here, so nothing is created at the path.
        switch (kind)
        {
            case "cut inside a block": File.WriteAllBytes(path, good[..^3]); break;
            case "a byte flipped":
                var (start, end) = RecordingFiles.Blocks(good)[1];
                // The middle of the block lies among its records, clear of the length in front and
                // the CRC behind. The block is therefore read at its full size and fails its
                // check, where a changed length could look like a cut file.
                good[(start + end) / 2] ^= 0x40;
                File.WriteAllBytes(path, good);
                break;
            case "not a recording": File.WriteAllText(path, "levels won: 3\n"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // Nine bytes are the eight of CPREPLAY and the version after them, so the file stops
            // just where the header's block would start.
            case "only the magic": File.WriteAllBytes(path, good[..9]); break;
            case "format version 9":
                // The version byte sits before the first block and no CRC covers it, so nothing
                // else needs changing.
                good[8] = 9;
                File.WriteAllBytes(path, good);
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "huge":
                using (var file = File.Create(path)) file.SetLength(65L * 1024 * 1024);
                break;
            case "a FIFO":
                if (OperatingSystem.IsWindows()) Assert.Skip("no FIFOs on Windows");
                // Nothing ever writes to this pipe, so a plain open for reading would wait for
                // good; the time limit below catches a slow refusal, and the refusal has to come
                // from the kind of file.
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var clock = Stopwatch.StartNew();
        int code = Program.Run(["--replay", path, "--data-dir", temp.File("data")], stdout, stderr);

        Assert.Equal(2, code);
        Assert.Equal("", stdout.ToString());
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"checkpoint: --replay: {path} {said}", line);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        Assert.False(File.Exists(temp.File("data/game.log")), "nothing is played");
    }

    [Fact]
    public void The_content_digest_reads_a_file_of_any_size_a_piece_at_a_time_and_names_the_same_bytes_alike()
    {
        using var temp = new TempFolder();
        var content = temp.File("content");
        Directory.CreateDirectory(Path.Combine(content, "sounds"));
        File.WriteAllText(Path.Combine(content, "build.json"), "{}");
        using (var big = new FileStream(Path.Combine(content, "sounds", "huge.wav"), FileMode.CreateNew)) big.SetLength(256L << 20);
        var copy = temp.File("copy");
        Directory.CreateDirectory(Path.Combine(copy, "sounds"));
        File.WriteAllText(Path.Combine(copy, "build.json"), "{}");
        using (var big = new FileStream(Path.Combine(copy, "sounds", "huge.wav"), FileMode.CreateNew)) big.SetLength(256L << 20);

        // This counter only grows, whatever the collector frees, so the limit of 4 MB is on
        // everything allocated along the way, not on what is held at once. It counts this thread
        // alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var digest = ContentDigest.Of(content);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // a quarter of a gigabyte, read through one small buffer
        Assert.True(allocated < 4 << 20, $"the digest allocated {allocated} bytes");
        // The two folders have different paths, so the digest must not depend on where the content
        // lies; one space more in build.json must then change it.
        Assert.Equal(digest, ContentDigest.Of(copy));
        File.WriteAllText(Path.Combine(copy, "build.json"), "{ }");
        Assert.NotEqual(digest, ContentDigest.Of(copy));
    }
}
