/*
 * Plays the game in a real window against a private sound server, minimises and restores that
 * window, and checks the recording for a matching gap. The recorder starts before the game and
 * stops after it, so the whole run is covered. LongestSilence then finds the gap in the raw
 * samples, sox measures the loudness before, in and after it, and the game's own log tells how
 * long the window was away.
 */
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>The window's real sound while it is minimised: recorded from a PulseAudio null sink and measured with sox.</summary>
public class MinimisedSoundTests
{
    [Fact]
    public async Task The_week_ambience_falls_silent_while_the_window_is_minimised_and_plays_on_after()
    {
        using var display = WindowDisplay.OpenShared(out var noDisplay);
        if (display == null) Assert.Skip(noDisplay);
        using var pulse = NullSinkServer.Start(out var noAudio);
        if (pulse == null) Assert.Skip(noAudio);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var environment = new Dictionary<string, string?>(display.Environment);
        // The sound server's values are laid over the display's, so its HOME and runtime folder
        // win where both set one.
        foreach (var (key, value) in pulse.Environment) environment[key] = value;

        pulse.Record();
        var started = DateTime.Now;
        // Run blocks until the game ends, so it gets its own task while this method works the
        // window.
        var app = Task.Run(() => AppProcess.Run(display.Prefix, ["--seconds", "9", "--seed", "5", "--data-dir", data], environment));
        var logFile = Path.Combine(data, "game.log");
        var window = ulong.Parse(display.WindowOnceDrawn(logFile, () => app.IsCompleted, focus: false));
        await Task.Delay(3000, TestContext.Current.CancellationToken);
        WindowManagerStandIn.Minimise(display.Display!, window);
        await Task.Delay(3000, TestContext.Current.CancellationToken);
        WindowManagerStandIn.Restore(display.Display!, window);
        var run = await app;
        var raw = pulse.StopRecording();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var log = File.ReadAllText(logFile);
        Assert.Contains("audio: device open", log);
        var away = System.Text.RegularExpressions.Regex.Match(log, @"window: restored at [\d.]+ s of game time after ([\d.]+) s away");
        Assert.True(away.Success, log);
        double awaySeconds = double.Parse(away.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

        // the recording begins when the game's sound does; the silence inside it is found rather than timed
        var (start, length) = LongestSilence(raw);
        Assert.True(start > 0.6, $"the silence begins {start:0.00} s into the recording: too little sound before it to compare");
        // Both bounds keep 0.1 s clear of the silence: a start of 3.0 measures 1.9 to 2.9, and a
        // start of 0.7 measures 0.05 to 0.6.
        var before = NullSinkServer.Measure(raw, Math.Max(0.05, start - 1.1), Math.Min(1.0, start - 0.15));
        // Leaving out 0.2 s at each end keeps fades and the 50 ms steps of the search out of the
        // figures.
        var gap = NullSinkServer.Measure(raw, start + 0.2, length - 0.4);
        var after = NullSinkServer.Measure(raw, start + length + 0.2, 1.0);
        var figures = $"silence of {length:0.00} s at {start:0.00} s for {awaySeconds:0.0} s away; RMS before {before.Rms:0.0000}, "
            + $"in it {gap.Rms:0.0000} (peak {gap.Peak:0.0000}), after {after.Rms:0.0000}";
        Assert.True(before.Rms > 0.003 && after.Rms > 0.003, figures);
        Assert.True(gap.Peak < 0.002, figures);
        Assert.True(Math.Abs(length - awaySeconds) < 0.6, figures);
    }

    /// <summary>The longest run of 50 ms stretches without a sample above the noise, after the first sound: where it starts and how long, in seconds.</summary>
    private static (double Start, double Length) LongestSilence(string raw)
    {
        var bytes = File.ReadAllBytes(raw);
        // Integer division gives 1102 samples for each stretch; an incomplete stretch at the end
        // of the file is ignored.
        int window = NullSinkServer.Rate / 20;
        int windows = bytes.Length / 2 / window;
        bool heard = false;
        int runStart = -1, bestStart = 0, bestLength = 0;
        for (int w = 0; w < windows; w++)
        {
            int peak = 0;
            // The cast to int comes before Abs, which would throw on the lowest 16-bit value.
            for (int i = w * window; i < (w + 1) * window; i++) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i * 2)));
            // The limit is about 65.5, so a peak of 65 is silent and 66 is sound.
            bool silent = peak < 0.002 * short.MaxValue;
            if (!silent)
            {
                // A silence counts once sound ends it, so quiet at the very start or end is left
                // out. With stretches quiet, sound, quiet, quiet, sound, quiet the result is start
                // 2, length 2, or 0.1 s at 0.1 s. Equal lengths keep the earlier one.
                if (heard && runStart >= 0 && w - runStart > bestLength) (bestStart, bestLength) = (runStart, w - runStart);
                heard = true;
                runStart = -1;
            }
            else if (heard && runStart < 0)
            {
                runStart = w;
            }
        }
        // Twenty stretches make a second. Without any enclosed silence this is (0, 0), which fails
        // the caller's check on the start.
        return (bestStart / 20.0, bestLength / 20.0);
    }

}
