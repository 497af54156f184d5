namespace Checkpoint.Platform;

/// <summary>One state: its clip and whether it loops.</summary>
public sealed class AnimatorState
{
    /// <summary>The name transitions refer to.</summary>
    public string name = "";

    /// <summary>The pose over time; a state without one holds the pose and ends at once.</summary>
    public AnimationClip? clip;

    /// <summary>Replays the clip from its start at its end (a state that does not loop holds its last pose).</summary>
    public bool loop;
}
