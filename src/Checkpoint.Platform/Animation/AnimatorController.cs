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

    /// <summary>A transition that can leave a state, with what its conditions need worked out once.</summary>
    internal readonly record struct Leaving(AnimatorTransition Transition, bool Any, bool HasTrigger, bool HasInteger);

    // per state, the transitions from it or from any state in their order; made once per controller (the copies of a
    // template share theirs), again when a list is replaced or changes its length
    private Dictionary<AnimatorState, Leaving[]>? plan;
    private List<AnimatorState>? planStates;
    private List<AnimatorTransition>? planTransitions;
    private int planStateCount, planTransitionCount;

    /// <summary>False once the states or transitions were replaced or changed in number since the plan was made.</summary>
    internal bool PlanHolds => plan != null && ReferenceEquals(planStates, states) && ReferenceEquals(planTransitions, transitions)
        && planStateCount == states.Count && planTransitionCount == transitions.Count;

    /// <summary>The transitions that can leave <paramref name="from"/>, in order.</summary>
    internal Leaving[] LeavingFrom(AnimatorState from)
    {
        if (!PlanHolds)
        {
            plan = new Dictionary<AnimatorState, Leaving[]>(ReferenceEqualityComparer.Instance);
            planStates = states;
            planTransitions = transitions;
            planStateCount = states.Count;
            planTransitionCount = transitions.Count;
        }
        if (plan!.TryGetValue(from, out var found)) return found;
        var list = new List<Leaving>();
        foreach (var tr in transitions)
        {
            bool any = tr.from == "*";
            if (!any && tr.from != from.name) continue;
            list.Add(new Leaving(tr, any, !string.IsNullOrEmpty(tr.trigger), !string.IsNullOrEmpty(tr.intParameter)));
        }
        return plan[from] = list.ToArray();
    }
}
