using System.Globalization;
using Checkpoint.Desktop.Tests.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>
/// The window's real sound output: the game plays level 1 under --autoplay into a PulseAudio null sink of the
/// test's own, the sink is recorded with parec and the recording measured with sox.
/// </summary>
public class RealAudioTests
{
    // the ambience alone peaks near 0.1 of full scale; the game's own sounds reach well above it
    private const double EventPeak = 0.15;

    [Fact]
    public void The_level_and_its_payout_are_heard_unclipped_and_the_sound_toggle_silences_the_window()
    {
        using var display = WindowDisplay.Open(out var noDisplay);
        if (display == null) Assert.Skip(noDisplay);
        using var pulse = NullSinkServer.Start(out var noAudio);
        if (pulse == null) Assert.Skip(noAudio);

        using var temp = new TempFolder();
        // 36 s of game time: the level, the double bonus and its coins
        var (raw, log, started) = Play(display, pulse, temp.File("on"), "--seconds", "36");
        Assert.Contains("audio: device open", log);

        var whole = NullSinkServer.Measure(raw);
        Assert.True(whole.Peak < 0.99, $"the recording clips: peak {whole.Peak:0.000}");
        double levelStart = Offset(log, "LevelStart", started);
        double levelWon = Offset(log, "Analytics - LevelWin", started);
        // the coins: after the advertisement's own closing sound, before the next car
        double payout = Offset(log, "[MyAds] RewardedClosed", started) + 0.4;
        double nextLevel = OffsetOrNull(log, "Analytics - LevelStart: currentLevel: 2 ", started) ?? double.MaxValue;
        var level = NullSinkServer.Measure(raw, levelStart, levelWon - levelStart);
        var coins = NullSinkServer.Measure(raw, payout, Math.Min(nextLevel - payout, 8));
        Assert.True(level.Peak > EventPeak && level.Rms > 0.02, $"level 1 ({levelStart:0.0} s to {levelWon:0.0} s of the recording): peak {level.Peak:0.000}, RMS {level.Rms:0.0000}");
        Assert.True(coins.Peak > EventPeak && coins.Rms > 0.02, $"the payout (from {payout:0.0} s): peak {coins.Peak:0.000}, RMS {coins.Rms:0.0000}");

        // sound off, stored as the menu stores it: not a sample above the noise of the conversion
        var muted = temp.File("off");
        using (var store = KeyValueStore.Open(muted, new MemoryLog()))
        {
            store.SetInt("soundOn", 0);
            store.Flush();
        }
        var (silentRaw, silentLog, _) = Play(display, pulse, muted, "--levels", "1", "--seconds", "60");
        Assert.Contains("Analytics - LevelWin", silentLog);
        var silent = NullSinkServer.Measure(silentRaw);
        Assert.True(silent.Peak < 0.002, $"sound off, yet the recording peaks at {silent.Peak:0.0000}");
    }

    [Fact]
    public void A_sound_server_that_answers_late_is_taken_up_then_and_none_at_all_leaves_one_line_and_a_silent_game()
    {
        using var display = WindowDisplay.OpenReachable(out var noDisplay);
        if (display == null) Assert.Skip(noDisplay);
        using var pulse = NullSinkServer.Start(out var noAudio);
        if (pulse == null) Assert.Skip(noAudio);
        using var temp = new TempFolder();

        // a server that answers only once the game has started: the game starts silent and is heard once it does
        var stuckData = temp.File("stuck");
        pulse.Record();
        pulse.Freeze(true);
        List<string> stuck;
        try
        {
            using var app = AppProcess.Start(["--autoplay", "--leave-papers", "--seconds", "12", "--seed", "5", "--data-dir", stuckData], Merge(display, pulse.Environment));
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!ReadShared(Path.Combine(stuckData, "game.log")).Contains("did not answer", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline && !app.HasExited, "no line about the silent device:\n" + ReadShared(Path.Combine(stuckData, "game.log")));
                Thread.Sleep(100);
            }
            pulse.Freeze(false);
            var run = AppProcess.Finish(app);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
            stuck = AudioLines(stuckData);
        }
        finally
        {
            pulse.Freeze(false);
        }
        var late = NullSinkServer.Measure(pulse.StopRecording());
        Assert.Equal(2, stuck.Count);
        Assert.Equal("warning: audio: the audio device did not answer within 3 s; the game starts without sound", stuck[0]);
        Assert.StartsWith("audio: device open, ", stuck[1]);
        Assert.True(late.Peak > EventPeak, $"the device taken up late, yet the recording peaks at {late.Peak:0.000}");

        // no server at all: ALSA may still find a card on some machine, so either way, but one line and a game
        var none = new Dictionary<string, string?>(pulse.Environment) { ["PULSE_SERVER"] = "unix:" + temp.File("no-server") };
        var lines = Run(display, none, temp.File("none"));
        var line = Assert.Single(lines);
        Assert.True(line.StartsWith("audio: device open", StringComparison.Ordinal)
            || line == "warning: audio: no audio device could be opened; the game plays on without sound", line);
    }

    [Fact]
    public void A_game_killed_while_it_plays_leaves_no_stream_behind_and_the_next_run_is_heard()
    {
        using var display = WindowDisplay.OpenReachable(out var noDisplay);
        if (display == null) Assert.Skip(noDisplay);
        using var pulse = NullSinkServer.Start(out var noAudio);
        if (pulse == null) Assert.Skip(noAudio);
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string?>(display.Environment);
        foreach (var (key, value) in pulse.Environment) environment[key] = value;
        var data = temp.File("data");

        using (var app = AppProcess.Start(["--autoplay", "--leave-papers", "--seconds", "60", "--seed", "5", "--data-dir", data], environment))
        {
            var log = Path.Combine(data, "game.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(ReadShared(log).Contains("audio: device open", StringComparison.Ordinal) && pulse.Streams() > 0))
            {
                Assert.True(DateTime.UtcNow < deadline && !app.HasExited, "the game never opened its audio device:\n" + ReadShared(log));
                Thread.Sleep(100);
            }
            Thread.Sleep(1000);
            app.Kill();
            app.WaitForExit(10000);
        }
        // the server lets go of a client that died without a word
        for (int i = 0; i < 50 && pulse.Streams() > 0; i++) Thread.Sleep(100);
        Assert.Equal(0, pulse.Streams());

        // the car drives up at once: its engine is heard in the next run's first seconds
        var (raw, log2, _) = Play(display, pulse, data, "--seconds", "4");
        Assert.Contains("audio: device open", log2);
        var heard = NullSinkServer.Measure(raw);
        Assert.True(heard.Peak > EventPeak, $"the run after the kill peaks at {heard.Peak:0.000}");
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>A short window run; its game.log lines about audio, without their time of day.</summary>
    private static List<string> Run(WindowDisplay display, Dictionary<string, string?> audio, string dataDir)
    {
        var run = AppProcess.Run(display.Prefix, ["--seconds", "2", "--seed", "5", "--data-dir", dataDir], Merge(display, audio));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.StartsWith("levels won: 0, ", run.Stdout);
        Assert.DoesNotContain("ALSA", run.Stderr);
        return AudioLines(dataDir);
    }

    private static List<string> AudioLines(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "game.log")).Select(l => l[13..]).Where(l => l.Contains("audio:", StringComparison.Ordinal)).ToList();

    private static Dictionary<string, string?> Merge(WindowDisplay display, Dictionary<string, string?> audio)
    {
        var environment = new Dictionary<string, string?>(display.Environment);
        foreach (var (key, value) in audio) environment[key] = value;
        return environment;
    }

    private static (string Raw, string Log, DateTime Started) Play(WindowDisplay display, NullSinkServer pulse, string dataDir, params string[] length)
    {
        var environment = new Dictionary<string, string?>(display.Environment);
        foreach (var (key, value) in pulse.Environment) environment[key] = value;
        var started = pulse.Record();
        var run = AppProcess.Run(display.Prefix, ["--autoplay", "--leave-papers", .. length, "--seed", "5", "--data-dir", dataDir], environment);
        var raw = pulse.StopRecording();
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.StartsWith("levels won: ", run.Stdout);
        return (raw, File.ReadAllText(Path.Combine(dataDir, "game.log")), started);
    }

    /// <summary>Seconds into the recording of the first log line containing <paramref name="text"/> (lines start with the time of day).</summary>
    internal static double Offset(string log, string text, DateTime started) =>
        OffsetOrNull(log, text, started) ?? throw new InvalidOperationException($"no '{text}' in game.log:\n{log}");

    private static double? OffsetOrNull(string log, string text, DateTime started)
    {
        var line = log.Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
        if (line == null) return null;
        var time = TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
        var at = started.Date + time;
        if (at < started.AddHours(-12)) at = at.AddDays(1);
        return Math.Max(0, (at - started).TotalSeconds);
    }
}
