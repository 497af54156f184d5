namespace Checkpoint.Platform;

/// <summary>
/// Plays the states of its controller on its object's children: named triggers and integer parameters
/// move between states; disabled, it holds the current pose.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>States, clips and transitions.</summary>
    public AnimatorController? controller;

    public void SetTrigger(string name) => throw new NotImplementedException();

    public void ResetTrigger(string name) => throw new NotImplementedException();

    public void SetInteger(string name, int value) => throw new NotImplementedException();

    public int GetInteger(string name) => throw new NotImplementedException();

    /// <summary>Name of the state playing now.</summary>
    public string CurrentState => throw new NotImplementedException();
}

/// <summary>The data of an animator: states with clips, transitions by trigger or integer condition.</summary>
public sealed class AnimatorController
{
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
}

/// <summary>One state: its clip and whether it loops.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public bool loop;
}

/// <summary>A move from one state (or any state with "*") to another on a trigger or an integer condition.</summary>
public sealed class AnimatorTransition
{
    public string from = "*";
    public string to = "";
    public string? trigger;
    public string? intParameter;
    public int intEquals;
    /// <summary>Go on when the clip of <see cref="from"/> has played to its end (no trigger needed).</summary>
    public bool onEnd;
}

/// <summary>Key frames of child transforms (by path below the animator's object).</summary>
public sealed class AnimationClip
{
    public float length = 1f;
    public List<AnimationCurveKeys> curves = new();
}

/// <summary>The key frames of one child's local pose.</summary>
public sealed class AnimationCurveKeys
{
    /// <summary>Path below the animator's object ("" for the object itself).</summary>
    public string path = "";
    public List<AnimationKey> keys = new();
}

/// <summary>A pose at a time: local position, Euler rotation and scale; null parts are left alone.</summary>
public sealed class AnimationKey
{
    public float time;
    public System.Numerics.Vector3? position;
    public System.Numerics.Vector3? rotation;
    public System.Numerics.Vector3? scale;
}
