using System.Globalization;
using Checkpoint.Desktop.Hosting;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// Plays a recording into a session: before each frame it hands the game that frame's recorded input and time in
/// place of the host's; after it, where the recording has a state for that frame, it reads the run's own and
/// compares. The first difference ends the replay with one line naming the frame, its second and what differs,
/// unless the replay is re-recording (then every differing second is counted and the replay plays on).
/// </summary>
internal sealed class ReplayPlayer
{
    private readonly Recording recording;
    private int run;
    private int leftInRun;
    private int digest;
    private CarCycle? cycle;
    private int screenWidth;
    private int screenHeight;

    public ReplayPlayer(Recording recording, bool rerecording)
    {
        this.recording = recording;
        Rerecording = rerecording;
        screenWidth = recording.Header.Width;
        screenHeight = recording.Header.Height;
        leftInRun = recording.Runs.Count > 0 ? recording.Runs[0].Count : 0;
    }

    public Recording Recording => recording;

    /// <summary>The replay plays on past differences (it is making a new recording of the same input).</summary>
    public bool Rerecording { get; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => run >= recording.Runs.Count;

    /// <summary>Frames played so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The first difference from the recording, as a line's tail ("frame 120 (2.0 s): money 300 (recorded 400)"), or null.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Recorded seconds whose state the replay did not match.</summary>
    public int DifferingDigests { get; private set; }

    /// <summary>Recorded seconds compared so far.</summary>
    public int ComparedDigests { get; private set; }

    /// <summary>
    /// Hands the game the next frame's recorded input; false (nothing handed) once every frame is played.
    /// <paramref name="seconds"/> is the frame's recorded time.
    /// </summary>
    public bool TryNext(GameSession session, out float seconds)
    {
        seconds = 0;
        if (Finished) return false;
        var frame = recording.Runs[run];
        seconds = frame.Seconds;
        var engine = session.Engine;
        if (leftInRun == frame.Count)
        {
            for (int i = frame.FirstEvent; i < frame.FirstEvent + frame.EventCount; i++) Apply(session, recording.Events[i]);
        }
        // the host set the screen from its window; the recorded size is the one the game saw
        engine.Screen.Width = screenWidth;
        engine.Screen.Height = screenHeight;
        if (--leftInRun == 0 && ++run < recording.Runs.Count) leftInRun = recording.Runs[run].Count;
        return true;
    }

    private void Apply(GameSession session, ReplayEvent e)
    {
        var input = session.Engine.Input;
        var at = new System.Numerics.Vector2(e.X, e.Y);
        switch (e.Kind)
        {
            case ReplayFormat.PointerDown: input.PointerDown(at); break;
            case ReplayFormat.PointerMove: input.PointerMove(at); break;
            case ReplayFormat.PointerUp: input.PointerUp(at); break;
            case ReplayFormat.Back: input.PressBack(); break;
            case ReplayFormat.Screen:
                screenWidth = (int)e.X;
                screenHeight = (int)e.Y;
                session.AskResize(screenWidth, screenHeight);
                break;
            case ReplayFormat.Overlay:
                if (session.Engine.Services.Get<FrameTimeSwitch>() is { } overlay && overlay.Shown != (e.X != 0)) overlay.Toggle();
                break;
            case ReplayFormat.Minimised: session.Minimised = true; break;
            case ReplayFormat.Restored: session.Minimised = false; break;
        }
    }

    /// <summary>After the session's frame: the run's state against the recording's for this frame, if it has one.</summary>
    public void AfterFrame(Engine engine, int frames)
    {
        Frames = frames;
        var digests = recording.Digests;
        while (digest < digests.Count && digests[digest].Frame < frames) digest++;
        while (digest < digests.Count && digests[digest].Frame == frames)
        {
            var recorded = digests[digest++].Digest;
            var now = StateDigest.Read(engine, ref cycle);
            ComparedDigests++;
            if (now == recorded) continue;
            DifferingDigests++;
            Divergence ??= string.Create(CultureInfo.InvariantCulture,
                $"frame {frames} ({engine.Clock.UnscaledTime:0.0} s of game time): {now.Differences(recorded) ?? "the state differs"}");
        }
    }

    /// <summary>The replay parted from its recording and ends here (a re-recording plays on).</summary>
    public bool Diverged => Divergence != null && !Rerecording;
}
