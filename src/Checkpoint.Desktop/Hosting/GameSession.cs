using System.Diagnostics;
using System.Globalization;
using Checkpoint.Desktop.Replays;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// One run of the game as the hosts drive it: scripted input before each frame, the quit conditions of the
/// command line, and the summary when it ends.
/// </summary>
internal sealed class GameSession
{
    private readonly Stopwatch wall = new();
    private readonly InputScript? script;
    private readonly Func<int>? levelsWon;
    private readonly double? seconds;
    private readonly int? levels;
    private readonly Stopwatch away = new();
    private volatile bool stopRequested;
    private bool minimised;

    public GameSession(Engine engine, InputScript? script, Func<int>? levelsWon, double? seconds, int? levels)
    {
        Engine = engine;
        this.script = script;
        this.levelsWon = levelsWon;
        this.seconds = seconds;
        this.levels = levels;
    }

    public Engine Engine { get; }

    /// <summary>Writes the run's recording, frame by frame; null when the run is not recorded.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Plays a recording in place of the host's input and frame times; null in a run of the player's own.</summary>
    public ReplayPlayer? Player { get; set; }

    /// <summary>
    /// Crash tests: once the balance has gone up this many times (a frame in which coins land counts once), the
    /// process waits for that frame's save to reach the disk and is killed on the spot, with no clean-up of any kind.
    /// </summary>
    public int? CrashAtCoin { get; set; }

    private FrameTimeSwitch? overlay;
    private int moneyRises;
    private float lastMoney = float.NaN;

    public int Frames { get; private set; }

    public int LevelsWon => levelsWon?.Invoke() ?? 0;

    /// <summary>
    /// Why the run should end now, or null to go on. A replay ends with its recording (or where it parted from
    /// it); the run's own reasons are then compared with the recorded one instead (<see cref="EndReason"/>).
    /// </summary>
    public string? QuitReason
    {
        get
        {
            if (Player is { } player)
            {
                if (player.Diverged) return "the replay parted from its recording";
                if (player.Finished) return RecordingsEnd;
                return stopRequested ? "stopped" : null;
            }
            return EndReason;
        }
    }

    /// <summary>The run's own reason to end now (the command line's conditions, the game's quit, a stop), or null.</summary>
    public string? EndReason
    {
        get
        {
            // a stop that came during the start still lets the run play its one frame, so that it has a summary
            if (stopRequested && Frames > 0) return "stopped";
            if (Engine.QuitRequested) return "the game quit";
            // however short the time asked for, one frame is played, so the run has a summary to print
            if (seconds is { } s && Frames > 0 && Engine.Clock.UnscaledTime >= s - 1e-6) return $"{s} s of game time";
            if (levels is { } n && LevelsWon >= n) return $"{n} levels won";
            return null;
        }
    }

    /// <summary>
    /// Gives the engine the host's text measurer: a recorded run notes every width it gives, a replay keeps the
    /// widths of its recording whatever the host measures with.
    /// </summary>
    public void UseTextMeasurer(ITextMeasurer measurer)
    {
        if (Player != null) Engine.TextMeasurer = new RecordedTextMeasurer(Player.Recording.Measures);
        else Engine.TextMeasurer = measurer;
        if (Recorder != null) Engine.TextMeasurer = new RecordingTextMeasurer(Engine.TextMeasurer, Recorder);
    }

    /// <summary>
    /// The run is over: its recording gets the last state and how the run ended. A replay ends for the run's own
    /// reason where it has one, else for the one its recording gives.
    /// </summary>
    public void End()
    {
        // a re-recording ends where its input does, for the run's own reason if it has one there
        string reason = Player != null ? EndReason ?? RecordingsEnd : QuitReason ?? "window closed";
        Recorder?.End(Engine, Frames, reason, Summarize().ToString());
    }

    /// <summary>The reason a re-recording gives when its run had none of its own where the input ran out.</summary>
    public const string RecordingsEnd = "the recording's end";

    /// <summary>The run stops by an error of the host: its recording ends with it, to be met again by a replay.</summary>
    public void Crashed(Exception error) => Recorder?.End(Engine, Frames, RunRecording.CrashReason(error), Summarize().ToString());

    /// <summary>Ends the run after the current frame (Ctrl+C, the window's close button).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>A window size the test script asks for; the window host applies it and clears it.</summary>
    public (int Width, int Height)? TakeResize()
    {
        var size = script?.PendingResize ?? pendingResize;
        if (script != null) script.PendingResize = null;
        pendingResize = null;
        return size;
    }

    private (int Width, int Height)? pendingResize;

    /// <summary>A replay's window takes the size the recorded one had (the game is handed that size either way).</summary>
    public void AskResize(int width, int height) => pendingResize = (width, height);

    /// <summary>
    /// True while the window is minimised: no frame runs, so game time, the house ads' countdowns and every
    /// timed sequence hold where they are, and the sound holds too. A window that only lost focus plays on.
    /// </summary>
    public bool Minimised
    {
        get => minimised;
        set
        {
            if (value == minimised) return;
            minimised = value;
            Recorder?.Minimised(value);
            // the pause card holds the sound too: coming back from the taskbar does not start it
            if (Engine.Services.Get<IAudio>() is { } audio) audio.Paused = value || Engine.Paused;
            var at = Engine.Clock.UnscaledTime.ToString("0.00", CultureInfo.InvariantCulture);
            if (value)
            {
                away.Restart();
                wall.Stop();
                Engine.Log.Info($"window: minimised at {at} s of game time; the game waits");
            }
            else
            {
                if (Frames > 0) wall.Start();
                var seconds = away.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
                Engine.Log.Info($"window: restored at {at} s of game time after {seconds} s away; the game goes on");
            }
        }
    }

    /// <summary>Tests only: the host throws right after this frame, as a fault of its own would.</summary>
    public int? FaultAtFrame { get; set; }

    /// <summary>Runs one frame of <paramref name="seconds"/> of game time; nothing while <see cref="Minimised"/>.</summary>
    public void Frame(float seconds)
    {
        if (minimised) return;
        // past a replay's last frame (a screenshot's few more frames), the host's plain frames without input
        if (Player != null && Player.TryNext(this, out float recorded)) seconds = recorded;
        if (!wall.IsRunning) wall.Start();
        // what the host handed the game for this frame, before the script adds its own
        Recorder?.BeforeFrame(Engine, seconds, overlay ??= Engine.Services.Get<FrameTimeSwitch>());
        script?.Feed(Engine);
        // a run of S seconds ends on S: the frame that crosses it is cut short (a slow machine's long frames
        // would carry it up to a tenth of a second past); frames after it, for a screenshot, run whole
        if (this.seconds is { } s && s - Engine.Clock.UnscaledTime is var left && left > 1e-6) seconds = (float)Math.Min(seconds, left);
        Engine.Frame(seconds);
        Frames++;
        Recorder?.AfterFrame(Engine);
        Player?.AfterFrame(Engine, Frames);
        if (Frames == FaultAtFrame) throw new InvalidOperationException($"a fault injected at frame {Frames} (--fault-frame)");
        if (CrashAtCoin is { } coin) CrashWhenCoinLands(coin);
    }

    private void CrashWhenCoinLands(int coin)
    {
        float money = Engine.Store.GetFloat("money", 0f);
        if (!float.IsNaN(lastMoney) && money > lastMoney) moneyRises++;
        lastMoney = money;
        if (moneyRises < coin) return;
        // the frame's changes are with the background writer; the moment is fixed by what is on the disk, not by the machine's speed
        var deadline = Stopwatch.StartNew();
        while (Engine.Store is KeyValueStore file && !file.IsSaved && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
        Recorder?.Flush();
        Process.GetCurrentProcess().Kill();
        // Kill signals the process; nothing more of this run may happen while the signal is on its way
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>The summary line's figures, read from the store before the scene is torn down.</summary>
    public RunSummary Summarize() => new(
        LevelsWon,
        Engine.Store.GetInt("levelNumber", 1),
        Engine.Scenes.ActiveSceneName,
        Engine.Store.GetFloat("money", 0f),
        Frames,
        Engine.Clock.UnscaledTime,
        Frames == 0 ? 0 : wall.Elapsed.TotalMilliseconds / Frames);
}
