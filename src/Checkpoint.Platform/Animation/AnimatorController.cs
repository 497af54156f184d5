namespace Checkpoint.Platform;

/// <summary>The data of an animator: states with clips, transitions by trigger, integer condition or clip end.</summary>
public sealed class AnimatorController
{
    /// <summary>State entered first; empty means the first of <see cref="states"/>.</summary>
    public string defaultState = "";
    /// <summary>The states it can play.</summary>
    public List<AnimatorState> states = new();

    /// <summary>Checked in order once per frame; the first whose conditions all hold is taken.</summary>
    public List<AnimatorTransition> transitions = new();

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.name == name) return s;
        }
        return null;
    }

    /// <summary>The default state, or the first state when no default is named; null without states.</summary>
    public AnimatorState? DefaultState =>
        string.IsNullOrEmpty(defaultState) ? (states.Count > 0 ? states[0] : null) : FindState(defaultState);
}
