using System.Collections;

namespace Checkpoint.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks that a type overrides:
/// <list type="number">
/// <item><see cref="OnCreate"/> when the component goes live (added to a live object, copied from a template, loaded with a scene);
/// when a whole tree goes live, every component of the tree is created before any is enabled.</item>
/// <item><see cref="OnEnable"/> right after, and whenever it becomes enabled and active again.</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame in which it is enabled and active
/// (a component created during a frame starts at the beginning of the next one).</item>
/// <item>Each frame, in this order: <see cref="OnPhysicsStep"/> for every physics step owed, <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/>, <see cref="OnOverlay"/>. A component added or enabled during a frame joins these
/// lists at the start of the next frame; one disabled or destroyed leaves them at once.</item>
/// <item><see cref="OnDisable"/> when it is disabled, its object deactivated or destroyed.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// A component of an inactive object gets no frame calls. Deactivating or destroying the object ends the
/// component's timed sequences and delayed calls; disabling the component alone does not.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Object { get; private set; } = null!;

    /// <summary>The transform of the object the component sits on.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The engine that runs the component; only valid while it is live.</summary>
    public Engine Engine => Object.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is not live.");

    /// <summary>False once the component or its object is destroyed, even before the end of that frame tears it down.</summary>
    public bool IsLive => Object?.Engine != null && !IsDestroyed && !Object.IsDestroyed;

    /// <summary>True once the component or its object has been destroyed (it leaves the frame lists at once, the object goes at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal int ListGeneration;
    internal bool InFrameLists;
    internal ComponentHooks Hooks = null!;
    internal List<TimedSequence>? OwnedSequences;

    /// <summary>Enabled components of active objects get their frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.Engine?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active with all its parents: the component takes part in the frame.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object != null && !Object.IsDestroyed && Object.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        Object = owner;
        Hooks = ComponentHooks.For(GetType());
    }

    internal void AttachDetached(SceneObject owner)
    {
        Attach(owner);
        owner.ComponentList.Add(this);
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    // The hooks are protected: a game component overrides them as "protected override" and only the engine calls
    // them, through the Run* methods below.

    /// <summary>Called once when the component goes live: its object is in the scene and its fields are set.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Called each time the component becomes enabled on an active object (after OnCreate the first time).</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once before the first frame step of the component.</summary>
    protected virtual void OnStart() { }

    /// <summary>Called every frame while the component is enabled on an active object.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Called every physics step (0.02 s of game time).</summary>
    /// <summary>Called every frame while the engine is paused (Engine.Paused), in place of every other frame call: a pause screen's keys.</summary>
    protected virtual void OnPausedUpdate() { }

    protected virtual void OnPhysicsStep() { }

    /// <summary>Called every frame after every component's OnUpdate and the timed sequences.</summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>The immediate-mode overlay pass of the frame.</summary>
    protected virtual void OnOverlay(Overlay overlay) { }

    /// <summary>Called each time the component stops being enabled on an active object, and before OnDestroy.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed, at the end of the frame.</summary>
    protected virtual void OnDestroy() { }

    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunPausedUpdate() => OnPausedUpdate();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunOverlay(Overlay overlay) => OnOverlay(overlay);
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();

    // ---- conveniences over the engine ----

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>The game clock of the engine the component lives in.</summary>
    public Clock Clock => Engine.Clock;

    /// <summary>Starts a timed sequence owned by this component; its first step runs at once.</summary>
    public TimedSequence StartSequence(IEnumerator routine, string? name = null) =>
        Engine.Sequences.Start(this, routine, name);

    /// <summary>Stops a sequence of this component; null or an ended one is ignored.</summary>
    public void StopSequence(TimedSequence? sequence) => sequence?.Stop();

    /// <summary>Stops every sequence this component owns.</summary>
    public void StopAllSequences() => Object.Engine?.Sequences.StopAll(this);

    /// <summary>Calls the operation named <paramref name="operation"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => Engine.DelayedCalls.Schedule(this, operation, delay);

    /// <summary>Cancels pending delayed calls of this component: of one operation, or all with null.</summary>
    public void CancelInvoke(string? operation = null) => Object.Engine?.DelayedCalls.Cancel(this, operation);

    /// <summary>True while a delayed call of <paramref name="operation"/> on this component waits to run.</summary>
    public bool IsInvoking(string operation) => Object.Engine?.DelayedCalls.IsPending(this, operation) ?? false;

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public void Destroy(SceneObject? obj) => Engine.Destroy(obj);

    /// <summary>A shallow copy used by template copies; the copier remaps references afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Object = null!;
        c.Created = false;
        c.Started = false;
        c.EnabledCalled = false;
        c.ListGeneration = 0;
        c.InFrameLists = false;
        c.IsDestroyed = false;
        c.OwnedSequences = null;
        return c;
    }
}
