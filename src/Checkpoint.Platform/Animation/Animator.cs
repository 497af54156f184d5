namespace Checkpoint.Platform;

/// <summary>
/// Plays the states of its controller on its object and the children below it. Each frame (in the per-frame
/// pass) the current state's time advances by the scaled frame time, then the first transition whose conditions
/// hold is taken (one per frame; the new state starts at time 0), then the state's clip poses the transforms.
/// Triggers stay set until a transition consumes them or they are reset. Disabled or inactive, the animator holds
/// the pose and its state; enabled again, it goes on from there.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>States, clips and transitions.</summary>
    public AnimatorController? controller;

    private Playback? playback;

    /// <summary>Sets a trigger; it stays set until a transition takes it.</summary>
    public void SetTrigger(string name) => Run.Triggers.Add(name);

    /// <summary>Clears a trigger that no transition has taken yet.</summary>
    public void ResetTrigger(string name) => Run.Triggers.Remove(name);

    /// <summary>True while the trigger is set and not yet taken by a transition.</summary>
    public bool IsTriggerSet(string name) => Run.Triggers.Contains(name);

    /// <summary>Sets an integer parameter the transitions compare.</summary>
    public void SetInteger(string name, int value) => Run.Integers[name] = value;

    /// <summary>The integer parameter's value; 0 when it was never set.</summary>
    public int GetInteger(string name) => Run.Integers.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Name of the state playing now ("" without a controller or states).</summary>
    public string CurrentState => Run.Current(controller)?.name ?? "";

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => Run.Time;

    // a copy of a template shares the field's value with its source: a playback belongs to one animator
    private Playback Run => playback != null && playback.Owner == this ? playback : playback = new Playback(this);

    /// <inheritdoc/>
    protected override void OnCreate() => Run.Prepare(controller);

    /// <inheritdoc/>
    protected override void OnUpdate() => Advance(Clock.DeltaTime);

    /// <summary>Advances the state machine by <paramref name="seconds"/> and poses the transforms.</summary>
    internal void Advance(float seconds)
    {
        var ctrl = controller;
        if (ctrl == null) return;
        var run = Run;
        var state = run.Current(ctrl);
        if (state == null) return;
        run.Time += seconds > 0f ? seconds : 0f;
        var next = Transition(ctrl, state, run);
        if (next != null)
        {
            run.Enter(next);
            state = next;
        }
        var clip = state.clip;
        if (clip == null) return;
        float length = clip.length;
        float t = run.Time;
        if (length <= 0f) t = 0f;
        else if (state.loop) t %= length;
        else if (t > length) t = length;
        var bound = run.Bind(clip, state);
        for (int i = 0; i < bound.Length; i++)
        {
            var target = bound[i];
            if (target != null) clip.curves[i].Apply(target, t);
        }
    }

    private AnimatorState? Transition(AnimatorController ctrl, AnimatorState state, Playback run)
    {
        // only the transitions that leave this state (or any state) are looked at, in their order
        var candidates = run.Leaving(ctrl, state);
        for (int i = 0; i < candidates.Length; i++)
        {
            ref readonly var c = ref candidates[i];
            var tr = c.Transition;
            if (c.Any && !c.HasTrigger && tr.to == state.name) continue;
            if (c.HasTrigger && (run.Triggers.Count == 0 || !run.Triggers.Contains(tr.trigger!))) continue;
            if (c.HasInteger && GetInteger(tr.intParameter!) != tr.intEquals) continue;
            if (tr.onEnd && !Ended(state, run.Time)) continue;
            var next = ctrl.FindState(tr.to);
            if (next == null)
            {
                run.WarnOnce($"Animator on '{Object.Path}': transition from '{tr.from}' leads to a missing state '{tr.to}'.");
                continue;
            }
            if (c.HasTrigger) run.Triggers.Remove(tr.trigger!);
            return next;
        }
        return null;
    }

    private static bool Ended(AnimatorState state, float time) => state.clip == null || time >= state.clip.length;

    /// <summary>The running state of one animator: kept apart from the fields that scene data sets.</summary>
    private sealed class Playback(Animator owner)
    {
        public readonly Animator Owner = owner;
        // room made up front: a character's first trigger or clip, mid-level, allocates nothing
        public readonly HashSet<string> Triggers = new(2);
        public readonly Dictionary<string, int> Integers = new(2);
        private readonly Dictionary<AnimationClip, Binding> bindings = new(ReferenceEqualityComparer.Instance);
        private HashSet<string>? warned;
        private AnimatorState? state;
        public float Time;
        private AnimatorState? leavingState;
        private AnimatorController.Leaving[] leaving = [];

        /// <summary>The transitions that can leave <paramref name="from"/>, kept until the state changes.</summary>
        public AnimatorController.Leaving[] Leaving(AnimatorController ctrl, AnimatorState from)
        {
            if (leavingState != from || !ctrl.PlanHolds)
            {
                leaving = ctrl.LeavingFrom(from);
                leavingState = from;
            }
            return leaving;
        }

        public AnimatorState? Current(AnimatorController? ctrl)
        {
            if (state == null && ctrl != null)
            {
                state = ctrl.DefaultState;
                if (state == null && ctrl.states.Count > 0)
                {
                    WarnOnce($"Animator on '{Owner.Object.Path}': default state '{ctrl.defaultState}' is missing; playing '{ctrl.states[0].name}'.");
                    state = ctrl.states[0];
                }
                Time = 0f;
            }
            return state;
        }

        public void Enter(AnimatorState next)
        {
            state = next;
            Time = 0f;
        }

        /// <summary>
        /// Makes room for the targets of every clip of the controller when the animator is made (a new car's
        /// characters are made with the car, not in the middle of a level), so that a clip's first play allocates nothing.
        /// </summary>
        public void Prepare(AnimatorController? ctrl)
        {
            if (ctrl == null) return;
            bindings.EnsureCapacity(ctrl.states.Count);
            foreach (var st in ctrl.states)
            {
                ctrl.LeavingFrom(st);
                var clip = st.clip;
                if (clip == null || bindings.ContainsKey(clip)) continue;
                bindings[clip] = new Binding(new Transform?[clip.curves.Count]);
                foreach (var curve in clip.curves)
                {
                    curve.SortKeys();
                    curve.Prepare();
                }
            }
        }

        /// <summary>The transforms a clip's curves pose, looked up once per clip.</summary>
        public Transform?[] Bind(AnimationClip clip, AnimatorState owningState)
        {
            // the clip of the frame before, asked for again: no lookup
            if (ReferenceEquals(clip, lastClip) && lastTargets!.Length == clip.curves.Count) return lastTargets;
            var targets = Look(clip, owningState);
            lastClip = clip;
            lastTargets = targets;
            return targets;
        }

        private AnimationClip? lastClip;
        private Transform?[]? lastTargets;

        private Transform?[] Look(AnimationClip clip, AnimatorState owningState)
        {
            if (!bindings.TryGetValue(clip, out var binding) || binding.Targets.Length != clip.curves.Count)
            {
                binding = new Binding(new Transform?[clip.curves.Count]);
                bindings[clip] = binding;
            }
            else if (binding.Played)
            {
                return binding.Targets;
            }
            // the first play looks every target up again, in the tree as it is now: only the room was made ahead
            var bound = binding.Targets;
            binding.Played = true;
            for (int i = 0; i < bound.Length; i++)
            {
                var curve = clip.curves[i];
                curve.SortKeys();
                bound[i] = Target(curve);
                if (bound[i] == null)
                {
                    WarnOnce($"Animator on '{Owner.Object.Path}': the clip of state '{owningState.name}' names a missing child '{curve.path}'.");
                }
            }
            return bound;
        }

        private Transform? Target(AnimationCurveKeys curve) => curve.path.Length == 0 ? Owner.Transform : Owner.Transform.Find(curve.path);

        private sealed class Binding(Transform?[] targets)
        {
            public readonly Transform?[] Targets = targets;
            public bool Played;
        }

        public void WarnOnce(string message)
        {
            warned ??= new HashSet<string>();
            if (warned.Add(message) && Owner.IsLive) Owner.Engine.Log.Warning(message);
        }
    }
}
