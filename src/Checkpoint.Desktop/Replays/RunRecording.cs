using System.Globalization;
using Checkpoint.Desktop.Cli;
using Checkpoint.Desktop.Hosting;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// A run's recording and replay from the host's side: the header of a new recording, the session's own file in
/// the data folder (the last one kept beside it), the checks a recording must pass before it is played, the save
/// it starts from, and the line that says how a replay went.
/// </summary>
internal static class RunRecording
{
    /// <summary>The session's recording in the data folder: every window run writes it, a crash report takes a copy.</summary>
    public const string SessionFileName = "session" + ReplayFormat.Extension;

    /// <summary>The session's recording of the run before, kept for a run that died without a report.</summary>
    public const string PreviousSessionFileName = "session-previous" + ReplayFormat.Extension;

    /// <summary>The service settings that change play: the house ads' timing, fill and seed (never a key).</summary>
    private static readonly string[] PlaySettings =
    [
        ServiceSettings.AdLoadDelay, ServiceSettings.AdFillRate, ServiceSettings.InterstitialSeconds, ServiceSettings.RewardedSeconds, ServiceSettings.AdSeed,
    ];

    /// <summary>The service keys: whether each is set is recorded, never its value.</summary>
    private static readonly string[] KeySettings = [ServiceSettings.MaxSdkKey, ServiceSettings.DevKey, ServiceSettings.PublisherKey];

    /// <summary>What a replay's services are set up with: the recorded settings, and a stand-in for every key the run had.</summary>
    public static IReadOnlyDictionary<string, string> ReplaySettings(RecordingHeader header)
    {
        var settings = new Dictionary<string, string>(header.Services, StringComparer.Ordinal);
        foreach (var key in header.Keys)
        {
            if (KeySettings.Contains(key)) settings[key] = "replay-stand-in";
        }
        return settings;
    }

    /// <summary>Why a recording of another version or content is not played, or null when it may be.</summary>
    public static string? Refusal(Recording recording, string contentDigest, bool anyway)
    {
        if (anyway) return null;
        var header = recording.Header;
        var name = recording.Path;
        if (header.Version != CheckpointCommand.Version)
        {
            return $"--replay: {name} was recorded by version {header.Version} of the game, this is {CheckpointCommand.Version}; --replay-anyway plays it all the same";
        }
        if (header.Content != contentDigest)
        {
            return $"--replay: {name} was recorded with other content ({Short(header.Content)}, this is {Short(contentDigest)}); --replay-anyway plays it all the same";
        }
        return null;
    }

    private static string Short(string digest) => digest.Length > 19 ? digest[..19] : digest;

    /// <summary>The save the recorded run started from, put into the replay's empty store.</summary>
    public static void StartFrom(Recording recording, IKeyValueStore store)
    {
        foreach (var (key, value) in recording.Header.Ints) store.SetInt(key, value);
        foreach (var (key, value) in recording.Header.Floats)
        {
            if (float.IsFinite(value) && Math.Abs(value) <= KeyValueStore.MaxFloatMagnitude) store.SetFloat(key, value);
        }
    }

    /// <summary>The header of a recording of this run, as it starts.</summary>
    public static RecordingHeader Header(RunOptions options, string contentDigest, (SortedDictionary<string, int> Ints, SortedDictionary<string, float> Floats) save,
        ServiceSettings? settings, float headlessFrame)
    {
        var (ints, floats) = save;
        var services = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in PlaySettings)
        {
            if (settings?.GetString(name) is { } value) services[name] = value;
        }
        string? script = options.ScriptText;
        if (script == null && options.Script != null) script = File.ReadAllText(options.Script);
        return new RecordingHeader
        {
            Version = CheckpointCommand.Version,
            Content = contentDigest,
            // a re-recording keeps where its input was played first
            Host = options.Replay?.Header.Host ?? (options.Headless ? "headless" : "window"),
            Recorded = DateTime.UtcNow,
            Seed = options.Seed,
            FrameTime = headlessFrame > 0 ? headlessFrame : 1f / 60f,
            Autoplay = options.Autoplay,
            LeavePapers = options.LeavePapers,
            Levels = options.Levels,
            Seconds = options.Seconds,
            Scene = options.Scene,
            FixedFrame = options.FixedFrame,
            FaultFrame = options.FaultFrame,
            FrameTimeShown = options.FrameTime,
            Width = options.Window.Width,
            Height = options.Window.Height,
            Script = script,
            Services = services,
            Keys = [.. KeySettings.Where(k => settings?.IsSet(k) == true)],
            Ints = ints,
            Floats = floats,
            TextMeasure = options.Replay?.Header.TextMeasure ?? (options.Headless ? RecordingHeader.EstimateMeasure : RecordingHeader.FontMeasure),
        };
    }

    /// <summary>
    /// Opens the run's recording: the --record file, else the session's file of the data folder (the one there
    /// before becomes the previous session's). Null, with the reason, when it cannot be written; a run of the
    /// player's own then plays on unrecorded (logged), a --record that fails stops the start.
    /// </summary>
    public static ReplayRecorder? Open(RunOptions options, RecordingHeader header, ILog log, out string? problem)
    {
        problem = null;
        if (options.Record is { } asked)
        {
            try
            {
                return ReplayRecorder.Create(asked, header, ReplayFormat.MaxFileBytes, replace: true, log);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = $"--record: {asked} cannot be written ({ex.Message.TrimEnd('.')})";
                return null;
            }
        }
        var path = Path.Combine(options.DataDir, SessionFileName);
        try
        {
            if (FileKind.Of(path) == FileKindOf.Regular) File.Move(path, Path.Combine(options.DataDir, PreviousSessionFileName), overwrite: true);
            return ReplayRecorder.Create(path, header, ReplayRecorder.SessionLimit, replace: false, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"replay: this run is not recorded: {path} cannot be written ({ex.Message.TrimEnd('.')})");
            return null;
        }
    }

    /// <summary>
    /// A copy of the run's recording beside a crash report (crash-STAMP.replay for crash-STAMP.txt), so that the
    /// next session's recording does not replace it; its path, or null when it could not be made (logged).
    /// </summary>
    public static string? CopyBeside(ReplayRecorder recorder, string reportPath, ILog log)
    {
        var copy = Path.ChangeExtension(reportPath, ReplayFormat.Extension);
        try
        {
            recorder.Flush();
            // created new, like the report: a name taken in between is not written through
            using var from = new FileStream(recorder.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var to = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            from.CopyTo(to);
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"replay: the recording could not be copied beside the crash report ({ex.Message.TrimEnd('.')}); it stays in {recorder.Path}");
            return File.Exists(recorder.Path) ? recorder.Path : null;
        }
    }

    /// <summary>The command that replays <paramref name="recording"/>, quoted where a shell needs it.</summary>
    public static string ReplayCommand(string recording) =>
        "checkpoint --replay " + (recording.Any(c => char.IsWhiteSpace(c) || c is '\'' or '"' or '$' or '\\' or '`') ? $"'{recording.Replace("'", "'\\''")}'" : recording);

    /// <summary>The summary line without its wall-clock figure, which no two runs share.</summary>
    public static string PlayedPart(string summary)
    {
        int cut = summary.IndexOf(", mean frame", StringComparison.Ordinal);
        return cut < 0 ? summary : summary[..cut];
    }

    /// <summary>The reason a run that stopped by an error gives its recording.</summary>
    public static string CrashReason(Exception error) => $"stopped by an error: {error.GetType().FullName}: {error.Message}";

    /// <summary>
    /// How the replay went, in one line on standard error, and the exit code: 0 when it reached its recording's
    /// end as recorded (or the last whole frame of a recording without an end), 1 for the recorded error met
    /// again, <see cref="ExitCodes.Diverged"/> when it parted from the recording.
    /// </summary>
    public static int Report(GameSession session, ReplayPlayer player, Exception? crash, RunOptions options, TextWriter stderr)
    {
        var recording = player.Recording;
        var name = recording.Path;
        var end = recording.End;
        string line;
        int code = ExitCodes.Ok;
        string played = PlayedPart(session.Summarize().ToString());
        if (player.Rerecording)
        {
            line = string.Create(CultureInfo.InvariantCulture,
                $"re-recorded {name} into {options.Record}: {session.Frames} frames, {player.DifferingDigests} of {player.ComparedDigests} seconds differ from the old recording");
        }
        else if (player.Divergence is { } divergence)
        {
            line = $"--replay: {name} parted from its recording at {divergence}";
            code = ExitCodes.Diverged;
        }
        else if (crash != null)
        {
            bool same = end != null && end.Reason == CrashReason(crash) && end.Frames == session.Frames;
            line = same
                ? $"--replay: {name} met the recorded error again after frame {session.Frames}: {crash.GetType().FullName}: {crash.Message}"
                : $"--replay: {name} stopped by an error its recording does not have, after frame {session.Frames}: {crash.Message}";
            code = same ? ExitCodes.RunError : ExitCodes.Diverged;
        }
        else if (!player.Finished)
        {
            line = string.Create(CultureInfo.InvariantCulture,
                $"replay of {name} stopped at frame {session.Frames} of {recording.FrameCount} (its window closed, or a stop signal): every second's state as recorded so far");
        }
        else if (end == null)
        {
            line = recording.Full
                ? $"replayed {name} to frame {session.Frames}, where the recording filled up: every second's state as recorded"
                : $"replayed {name} to frame {session.Frames}, its last whole frame (the recording has no end: its run was killed): every second's state as recorded";
        }
        else if (end.Reason.StartsWith("stopped by an error", StringComparison.Ordinal))
        {
            line = $"--replay: {name} played through frame {session.Frames}, where its run {end.Reason}";
            code = ExitCodes.Diverged;
        }
        else if (PlayedPart(end.Summary) != played)
        {
            line = $"--replay: {name} ended otherwise than recorded: {played} (recorded {PlayedPart(end.Summary)})";
            code = ExitCodes.Diverged;
        }
        else if (end.Reason is not ("stopped" or "window closed" or GameSession.RecordingsEnd) && session.EndReason != end.Reason)
        {
            line = $"--replay: {name} ended otherwise than recorded after frame {session.Frames}: {session.EndReason ?? "the run would go on"} (recorded: {end.Reason})";
            code = ExitCodes.Diverged;
        }
        else
        {
            line = string.Create(CultureInfo.InvariantCulture,
                $"replayed {name} to its end: {session.Frames} frames, {player.ComparedDigests} seconds' state as recorded; its data folder is {options.DataDir}");
        }
        stderr.WriteLine($"checkpoint: {Messages.Escape(line)}");
        return code;
    }
}
