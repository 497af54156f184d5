namespace Checkpoint.Platform;

/// <summary>
/// Game time as the host advances it. Nothing in the engine reads the wall clock: the desktop host feeds
/// measured frame times, the headless host fixed ones.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame; a longer frame drops the rest.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private float frameDelta;

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled time at the start of this frame, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled length of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : frameDelta;

    /// <summary>Real length of this frame, in seconds, whatever <see cref="TimeScale"/> says.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies game time; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game time of the physics simulation (advances by <see cref="PhysicsStep"/>).</summary>
    public double PhysicsTime { get; private set; }

    /// <summary>True while the physics steps of the frame run (then <see cref="DeltaTime"/> is the step length).</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frame rate the game asks for; the desktop host honours it, -1 means no cap.</summary>
    public int TargetFrameRate { get; set; } = -1;

    private double physicsDebt;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        frameDelta = unscaledDelta * TimeScale;
        Time += frameDelta;
        UnscaledTime += unscaledDelta;
        physicsDebt += frameDelta;
    }

    /// <summary>A frame of a paused engine: real time passes, game time and the physics steps owed do not.</summary>
    internal void BeginPausedFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        frameDelta = 0f;
        UnscaledTime += unscaledDelta;
    }

    /// <summary>Takes one owed physics step, if any; false when none is owed.</summary>
    internal bool TakePhysicsStep(int takenThisFrame)
    {
        // a tiny epsilon keeps 0.02 steps from drifting one frame late through float error
        if (physicsDebt + 1e-7 < PhysicsStep) return false;
        if (takenThisFrame >= MaxPhysicsStepsPerFrame)
        {
            physicsDebt = 0;
            return false;
        }
        physicsDebt -= PhysicsStep;
        PhysicsTime += PhysicsStep;
        return true;
    }
}
