/*
 * Checks which sound requests are really started and how loud, and which WAV files are accepted as
 * sounds. The mixing tests play into a recording audio service and step the host between requests,
 * since voices ring out as its time passes. The loading tests write WAV files into a temporary
 * folder, build a SoundBank from it, and compare the sounds kept with the lines reported for those
 * left out.
 */
namespace Checkpoint.Platform.Tests.Services;

public class AudioMixTests
{
    /// <summary>
    /// The audio service is registered before the host is made with that registry. One frame is run
    /// first, so the first sounds of a test carry frame 1. Without sounds the service gets null for
    /// its bank, and the tests can then play names nobody declared.
    /// </summary>
    private static (HeadlessHost Host, RecordingAudio Audio) Rig(params SoundInfo[] sounds)
    {
        var registry = new ServiceRegistry();
        var audio = new RecordingAudio(sounds.Length == 0 ? null : new SoundBank(sounds));
        registry.Register<IAudio>(audio);
        var host = new HeadlessHost(services: registry);
        host.Frame();
        return (host, audio);
    }

    /// <summary>
    /// Peak is the loudest sample as a share of full scale, and is what a voice at volume 1 takes
    /// of the headroom.
    /// </summary>
    private static SoundInfo Sound(string name, float seconds, float peak) => new(name, "", seconds, peak);

    /// <summary>
    /// The first request wins: the second coin is dropped with its pitch of 2, and the entry keeps
    /// pitch 1. One frame later the coin may start again.
    /// </summary>
    [Fact]
    public void A_sound_asked_for_twice_in_one_frame_starts_once_and_again_in_the_next_frame()
    {
        var (host, audio) = Rig();
        audio.Play("coin");
        audio.Play("coin", 1f, 2f);
        audio.Play("click");
        host.Frame();
        audio.Play("coin", 0.5f, 1.5f);

        Assert.Equal(
            [("coin", 1, 1f), ("click", 1, 1f), ("coin", 2, 1.5f)],
            audio.Played.Select(e => (e.Sound, e.Frame, e.Pitch)));
        Assert.Equal(2 / 60.0, audio.Played.Last().Time, 6);
    }

    [Fact]
    public void Voices_of_one_sound_are_a_small_pool_and_loud_sounds_share_the_headroom()
    {
        // four coins ring together; a fifth cuts the oldest rather than adding a voice
        var (host, audio) = Rig(Sound("coin", 1f, 0.1f), Sound("a", 1f, 0.2f), Sound("b", 1f, 0.2f), Sound("c", 1f, 0.2f),
            Sound("found", 0.5f, 0.8f), Sound("thud", 0.5f, 0.8f));
        // One coin per frame, because a second in the same frame would be dropped. All six start,
        // though only four may ring at once, since a full pool gives up its oldest voice and
        // doesn't refuse the new one.
        for (int i = 0; i < 6; i++)
        {
            audio.Play("coin");
            host.Frame();
        }
        Assert.Equal(6, audio.Played.Count());
        // Longer than the coin's 1 s, so the coins have rung out and take no headroom from what
        // follows.
        host.Step(1.1);

        // three sounds together use 0.6 of full scale: the found sound gets what is left, the thud is left out
        audio.Play("a");
        audio.Play("b");
        audio.Play("c");
        audio.Play("found");
        audio.Play("thud");
        var found = audio.Played.Last();
        Assert.Equal("found", found.Sound);
        // What the three leave of the headroom, divided by the sound's own peak, is the volume at
        // which it fills the rest exactly. Nothing remains for the thud, so "found" is still the
        // last sound played.
        Assert.Equal((MixedAudio.Headroom - 3 * 0.2f) / 0.8f, found.Volume, 4);

        // a voice weighs less as it dies away, and nothing once it has rung out
        host.Step(0.55);
        // After 0.55 s "found", 0.5 s long, is over and the three others are past half their
        // length. The thud needs only 0.2 × 0.8 = 0.16 and so keeps the volume asked for.
        audio.Play("thud", 0.2f);
        Assert.Equal(("thud", 0.2f), (audio.Played.Last().Sound, audio.Played.Last().Volume));
    }

    /// <summary>
    /// A single sound asked for while muted or paused is lost, but a loop started while muted is
    /// still recorded, as it has to be there when the output returns. Stopping it a second time, or
    /// stopping the default handle, adds no event.
    /// </summary>
    [Fact]
    public void Muted_or_paused_output_hears_nothing_and_loops_run_until_stopped()
    {
        var (host, audio) = Rig();
        audio.Muted = true;
        audio.Play("coin");
        var loop = audio.Loop("ambient_summer", 0.3f);
        audio.Muted = false;
        audio.Paused = true;
        host.Frame();
        audio.Play("coin");
        audio.Paused = false;
        audio.Stop(loop);
        audio.Stop(loop);
        audio.Stop(default);

        Assert.Equal(
            [(AudioEventKind.Loop, "ambient_summer"), (AudioEventKind.StopLoop, "ambient_summer")],
            audio.Events.Select(e => (e.Kind, e.Sound)));
        Assert.Equal(0, audio.LoopCount);
    }

    /// <summary>
    /// The bank holds only "coin", so both other names are unknown. A loop that can't start returns
    /// the none handle, and the repeated name is listed once.
    /// </summary>
    [Fact]
    public void A_name_without_a_sound_is_reported_once_and_plays_nothing()
    {
        var (_, audio) = Rig(Sound("coin", 0.2f, 0.5f));
        audio.Play("coni");
        audio.Play("coni");
        Assert.True(audio.Loop("nope").IsNone);
        Assert.Empty(audio.Events);
        Assert.Equal(["coni", "nope"], audio.Unknown);
    }

    [Fact]
    public void Sound_files_are_read_for_length_and_peak_and_a_broken_one_is_left_out_with_a_line()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, SoundBank.FolderName));
        string folder = Path.Combine(dir.Path, SoundBank.FolderName);
        // 11025 samples at 22050 Hz last 0.5 s. The larger swing is 16384 of 32768, which gives
        // the peak of 0.5; the negative side reaches only half of that.
        WriteWav(Path.Combine(folder, "beep.wav"), 22050, Enumerable.Range(0, 11025).Select(i => (short)(i % 2 == 0 ? 16384 : -8192)).ToArray());
        File.WriteAllText(Path.Combine(folder, "bad.wav"), "not a sound");
        var lines = new List<string>();

        var bank = SoundBank.FromContent(dir.Path, lines.Add);

        var beep = Assert.Single(bank.All);
        Assert.Equal(("beep", 0.5f), (beep.Name, beep.Seconds));
        Assert.Equal(0.5f, beep.Peak, 3);
        var line = Assert.Single(lines);
        Assert.Contains("bad.wav: not a WAV file; left out", line);
        // A folder that doesn't exist gives an empty bank, not an exception.
        Assert.Equal(0, SoundBank.FromContent(Path.Combine(dir.Path, "none"), lines.Add).Count);
    }

    /// <summary>
    /// The first value picks the file to write, the second is how the reported reason must begin.
    /// Each file breaks one limit, so the line shows which check refused it.
    /// </summary>
    [Theory]
    [InlineData("rate 1 Hz", "its rate is 1 Hz; a sound of the game has 8000 to 96000 Hz")]
    [InlineData("rate 1 MHz", "its rate is 1000000 Hz")]
    [InlineData("8 channels", "it has 8 channels; a sound of the game is mono or stereo")]
    [InlineData("four minutes", "it lasts 240 s; a sound of the game lasts at most 180 s")]
    [InlineData("a gigabyte", "it is larger than ")]
    public void A_sound_whose_header_lies_outside_what_a_game_sound_needs_is_left_out_with_a_line(string what, string said)
    {
        // the device's library converts each sound to its own rate: a header of 1 Hz made 13 KB gigabytes
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, SoundBank.FolderName);
        Directory.CreateDirectory(folder);
        var coin = Path.Combine(folder, "coin.wav");
        var samples = Enumerable.Repeat((short)1000, 6800).ToArray();
        switch (what)
        {
            case "rate 1 Hz": WriteWav(coin, 1, samples); break;
            case "rate 1 MHz": WriteWav(coin, 1_000_000, samples); break;
            case "8 channels": WriteWav(coin, 22050, samples, channels: 8); break;
            // 8000 Hz is the lowest rate allowed, so only the length of 240 s is out of range.
            case "four minutes": WriteWav(coin, 8000, new short[8000 * 240]); break;
            default:
                WriteWav(coin, 22050, samples);
                // Stretches the file to 1 GiB and leaves its header as it was, so only the size of
                // the file itself can give it away.
                using (var file = new FileStream(coin, FileMode.Open)) file.SetLength(1L << 30);
                break;
        }
        // A good sound beside the bad one shows that a refusal doesn't stop the rest of the folder
        // from loading.
        WriteWav(Path.Combine(folder, "click.wav"), 22050, samples);
        var lines = new List<string>();

        var bank = SoundBank.FromContent(dir.Path, lines.Add);

        Assert.Equal("click", Assert.Single(bank.All).Name);
        var line = Assert.Single(lines);
        Assert.StartsWith($"audio: {coin}: {said}", line);
        Assert.EndsWith("; left out", line);
    }

    [Fact]
    public void A_folder_of_more_sound_than_a_run_loads_keeps_the_first_sounds_and_names_the_rest()
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, SoundBank.FolderName);
        Directory.CreateDirectory(folder);
        // each the longest a sound may be, at the lowest rate: 1.4 MB of file, three minutes of sound
        var longest = new short[(int)(SoundBank.MaxSeconds * SoundBank.MinRate)];
        int fit = (int)(SoundBank.MaxTotalSeconds / SoundBank.MaxSeconds);
        // Two files more than the total allows, so exactly two lines are expected.
        for (int i = 0; i < fit + 2; i++) WriteWav(Path.Combine(folder, $"loop{i:00}.wav"), SoundBank.MinRate, longest);
        var lines = new List<string>();

        var bank = SoundBank.FromContent(dir.Path, lines.Add);

        Assert.Equal(fit, bank.Count);
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains($"the most a run loads is {SoundBank.MaxTotalSeconds:0} s; left out", l));
    }

    /// <summary>
    /// Writes a 16-bit PCM WAV file with the plain 44-byte header. Rate and channels go in
    /// unchecked, which is how the tests get headers outside the limits. The samples are written in
    /// the order given, so for several channels they count as interleaved.
    /// </summary>
    private static void WriteWav(string path, int rate, short[] samples, short channels = 1)
    {
        using var w = new BinaryWriter(File.Create(path));
        // The tags are written as bytes because BinaryWriter puts a length in front of a string,
        // which would break the header.
        w.Write("RIFF"u8);
        // The size of all that follows this field: 4 bytes for "WAVE", 24 for the format chunk, 8
        // for the head of the data chunk, then 2 per sample.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * 2 * channels);
        w.Write((short)(2 * channels));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
