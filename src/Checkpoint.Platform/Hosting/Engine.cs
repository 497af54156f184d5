using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Runs one game: the scene tree, the frame loop and the services the components reach through it.
/// A host (headless or desktop) creates it and calls <see cref="Frame"/> once per frame.
/// <para>One frame:
/// 1. the audio output learns the new frame; pending scene load, then components created since the last frame start and join the frame lists;
/// 2. physics steps owed by the clock (per-step calls, the physics world, sequences waiting for the step);
/// 3. input (pointer presses and drags, the back key);
/// 4. per-frame calls, sequences waiting on a frame, seconds or a condition, delayed calls, tweens;
/// 5. after-frame calls;
/// 6. draw (overlay calls, then the host's renderer);
/// 7. end of frame: sequences waiting for the end of the frame, then destroyed objects go.</para>
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> pendingJoin = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly FrameList updateList = new(FrameHook.Update);
    private readonly FrameList physicsList = new(FrameHook.PhysicsStep);
    private readonly FrameList lateList = new(FrameHook.LateUpdate);
    private readonly FrameList overlayList = new(FrameHook.Overlay);
    private readonly FrameList pausedList = new(FrameHook.PausedUpdate);
    private readonly List<Component> scratch = new();

    /// <summary>Creates an engine with the given services; missing ones get in-memory stand-ins.</summary>
    public Engine(EngineServices? services = null)
    {
        services ??= new EngineServices();
        Store = services.Store ?? new MemoryKeyValueStore();
        Random = services.Random ?? new SeededRandom(services.Seed);
        Log = services.Log ?? new MemoryLog();
        Network = services.Network ?? new FixedNetworkStatus();
        Services = services.Registry ?? new ServiceRegistry();
        Sequences = new SequenceScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Screen = new ScreenInfo();
        Pointer = new PointerRouter(this);
        Overlay = new Overlay();
        Scenes = new SceneManager(this, services.Scenes);
        FrameEnded += Store.FrameEnded;
    }

    /// <summary>
    /// Raised once at the very end of every frame, after the end-of-frame sequences and the destruction of the
    /// frame's destroyed objects. The store is subscribed from the start; a handler that throws is reported as an error.
    /// </summary>
    public event Action? FrameEnded;

    /// <summary>Game time, frame times and the frame counter.</summary>
    public Clock Clock { get; } = new();
    /// <summary>Runs the timed sequences (the components' StartSequence goes here).</summary>
    public SequenceScheduler Sequences { get; }
    /// <summary>Calls of a component's operation by name after a delay.</summary>
    public DelayedCalls DelayedCalls { get; }
    /// <summary>Moves, turns, scales and fades over time.</summary>
    public TweenManager Tweens { get; }
    /// <summary>Colliders, joints and ray casts.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>What the host reported this frame: the pointer and the back key.</summary>
    public InputState Input { get; }
    /// <summary>Delivers pointer presses and drags to UI elements and scene objects.</summary>
    public PointerRouter Pointer { get; }
    /// <summary>The immediate-mode overlay drawn over the UI each frame.</summary>
    public Overlay Overlay { get; }
    /// <summary>The size of the screen or window, in pixels.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>Measures UI text; the desktop host sets its font's measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedTextMeasurer();
    /// <summary>The build's scenes and loading one in place of the running one.</summary>
    public SceneManager Scenes { get; }
    /// <summary>The player's saved settings and progress.</summary>
    public IKeyValueStore Store { get; }
    /// <summary>Every random draw of the game (seeded: a seed gives the same run).</summary>
    public IRandomSource Random { get; }
    /// <summary>The debug log.</summary>
    public ILog Log { get; }
    /// <summary>Whether the device is online.</summary>
    public INetworkStatus Network { get; }
    /// <summary>The outside services (ads, analytics, haptics, audio, ...) by interface, and the game's own services.</summary>
    public ServiceRegistry Services { get; }
    /// <summary>The game's typed events: what happened, for whoever listens.</summary>
    public EventBus Events { get; } = new();

    /// <summary>The camera tagged "MainCamera" (the first enabled one), or null.</summary>
    /// <remarks>Kept between calls (the game asks for it every frame): any change of the tree that could make
    /// another camera the main one (a tag, an active flag, a parent, a camera enabled, added or destroyed, objects
    /// going live or leaving) drops it, and the next call looks again.</remarks>
    public Camera? MainCamera
    {
        get
        {
            if (!mainCameraKnown)
            {
                mainCamera = Camera.FindMain(this);
                mainCameraKnown = true;
            }
            return mainCamera;
        }
    }

    private Camera? mainCamera;
    private bool mainCameraKnown;

    /// <summary>The cameras made live in this engine and not destroyed yet (enabled or not, shown or hidden).</summary>
    internal List<Camera> Cameras { get; } = new();

    /// <summary>Something changed that may change which camera is the main one, or what the UI lays out.</summary>
    internal void TreeChanged()
    {
        mainCameraKnown = false;
        Pointer.Ui.Dirty = true;
    }

    /// <summary>A component came, went, or was enabled or disabled.</summary>
    private void ComponentChanged(Component c)
    {
        if (c is Camera) mainCameraKnown = false;
        Pointer.Ui.Dirty = true;
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Phase of the frame loop the engine is in (for asserts and tests).</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>When true, a failure in a component hook or a sequence is rethrown after it is logged (tests).</summary>
    public bool ThrowOnErrors { get; set; }

    /// <summary>Raised for every failure caught in the frame loop.</summary>
    public event Action<Exception>? Error;

    /// <summary>Draws the frame; the desktop host sets it, the headless host leaves it empty.</summary>
    public Action<Engine>? Renderer { get; set; }

    /// <summary>When set, every frame notes the moments of its phases here (a host timing its slow frames).</summary>
    public FrameStamps? Stamps { get; set; }

    /// <summary>Root objects of the scene tree, in the order they went live.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Changes whenever a root comes or goes or a component is added to one: a caller that keeps what it found among the roots looks again then.</summary>
    public int RootsVersion { get; private set; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Number of live scene objects (all depths).</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in roots) n += Count(r.Transform);
        return n;

        static int Count(Transform t)
        {
            int c = 1;
            for (int i = 0; i < t.ChildCount; i++) c += Count(t.GetChild(i));
            return c;
        }
    }

    // ---- the scene tree ----

    /// <summary>Makes a detached object (and everything under it) live as a root of the scene.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Engine == this) return obj;
        if (obj.Engine != null) throw new InvalidOperationException($"'{obj.Name}' is live in another engine.");
        if (obj.Transform.Parent != null && obj.Transform.Parent.Object.Engine != this)
        {
            obj.Transform.SetParent(null, true);
        }
        Attach(obj);
        return obj;
    }

    /// <summary>Creates a new empty live object at the root.</summary>
    public SceneObject CreateObject(string name) => Add(new SceneObject(name));

    /// <summary>Copies a template into the scene (under <paramref name="parent"/> when given) and makes the copy live.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template.Root, parent);

    /// <summary>Copies a template into the scene at a world pose.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template.Root, position, rotation, parent);

    /// <summary>Copies an object (live or a template root) and makes the copy live; the source's root pose is kept.</summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent = null)
    {
        var copy = SceneCloner.Clone(source);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent != null) copy.Transform.SetParent(parent, false);
        if (copy.Engine == null) Attach(copy);
        return copy;
    }

    /// <summary>Copies an object and places the copy at a world pose.</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = SceneCloner.Clone(source);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (copy.Engine == null) Attach(copy);
        return copy;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        root.KeepAcrossLoads = true;
        SetSceneIndex(root.Transform, -1);
    }

    /// <summary>Destroys an object at the end of the frame; its components leave the frame lists at once.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Engine != this)
        {
            // a detached object has nothing live to tear down
            obj.IsDestroyed = true;
            return;
        }
        TreeChanged();
        MarkDestroyed(obj.Transform);
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        ComponentChanged(component);
        component.IsDestroyed = true;
        Leave(component);
        Sequences.StopAll(component);
        DelayedCalls.CancelAll(component);
        pendingComponentDestroys.Add(component);
    }

    private readonly List<Component> pendingComponentDestroys = new();

    /// <summary>Finds a live object by name, depth first from the roots; null when none.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var found = FindIn(r.Transform, name);
            if (found != null) return found;
        }
        return null;

        static SceneObject? FindIn(Transform t, string name)
        {
            if (t.Object.Name == name && t.Object.ActiveInHierarchy && !t.Object.IsDestroyed) return t.Object;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var f = FindIn(t.GetChild(i), name);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Every live, enabled component of the type on active objects, roots first.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            foreach (var c in r.GetComponentsInChildren<T>()) list.Add(c);
        }
        return list;
    }

    /// <summary>The first live component of the type on an active object, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void Attach(SceneObject obj)
    {
        // every component of the tree is created before any is enabled
        TreeChanged();
        scratch.Clear();
        int sceneIndex = obj.Transform.Parent?.Object.SceneIndex ?? (obj.KeepAcrossLoads ? -1 : Scenes.ActiveSceneIndex);
        SetLive(obj.Transform, sceneIndex);
        if (obj.Transform.Parent == null)
        {
            roots.Add(obj);
            RootsVersion++;
        }
        var created = new List<Component>(scratch);
        scratch.Clear();
        foreach (var c in created)
        {
            if (c.IsDestroyed || c.Created) continue;
            c.Created = true;
            Call(c, static x => x.RunCreate());
        }
        // an OnCreate may destroy its own object (a second copy of a kept object): its components never go on
        foreach (var c in created)
        {
            if (c.IsDestroyed || c.Object.IsDestroyed || !c.Enabled || !c.Object.ActiveInHierarchy || c.EnabledCalled) continue;
            EnableNow(c);
        }
    }

    private void SetLive(Transform t, int sceneIndex)
    {
        var o = t.Object;
        o.Engine = this;
        o.SceneIndex = o.KeepAcrossLoads ? -1 : sceneIndex;
        scratch.AddRange(o.ComponentList);
        for (int i = 0; i < t.ChildCount; i++) SetLive(t.GetChild(i), o.SceneIndex);
    }

    private static void SetSceneIndex(Transform t, int index)
    {
        t.Object.SceneIndex = index;
        for (int i = 0; i < t.ChildCount; i++) SetSceneIndex(t.GetChild(i), index);
    }

    internal void RootChanged(SceneObject obj, bool isRoot)
    {
        TreeChanged();
        if (isRoot)
        {
            if (!roots.Contains(obj)) roots.Add(obj);
            RootsVersion++;
        }
        else
        {
            roots.Remove(obj);
            RootsVersion++;
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c.Object.Transform.Parent == null) RootsVersion++;
        ComponentChanged(c);
        c.Created = true;
        Call(c, static x => x.RunCreate());
        if (!c.IsDestroyed && !c.Object.IsDestroyed && c.Enabled && c.Object.ActiveInHierarchy && !c.EnabledCalled) EnableNow(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        ComponentChanged(c);
        if (!c.Created || c.IsDestroyed || c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.EnabledCalled) EnableNow(c);
        }
        else if (c.EnabledCalled)
        {
            DisableNow(c, endWork: false);
        }
    }

    internal void HierarchyActiveChanged(SceneObject obj, bool active)
    {
        TreeChanged();
        // a list of its own for this call: an enable or disable call may show or hide other objects
        var list = RentList();
        CollectEffective(obj.Transform, list);
        try
        {
            foreach (var c in list)
            {
                if (c.IsDestroyed || !c.Created) continue;
                if (active && c.Object.IsDestroyed) continue;
                if (active)
                {
                    if (c.Enabled && !c.EnabledCalled && c.Object.ActiveInHierarchy) EnableNow(c);
                }
                else
                {
                    if (c.EnabledCalled) DisableNow(c, endWork: true);
                    else EndWork(c);
                }
            }
        }
        finally
        {
            ReturnList(list);
        }
    }

    private readonly Stack<List<Component>> spareLists = new();

    /// <summary>An empty list from the spares (showing and hiding objects happens at every step of a level).</summary>
    private List<Component> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    private static void CollectEffective(Transform t, List<Component> into)
    {
        into.AddRange(t.Object.ComponentList);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // children that are inactive themselves do not change state with their parent
            if (child.Object.ActiveSelf) CollectEffective(child, into);
        }
    }

    private void EnableNow(Component c)
    {
        c.EnabledCalled = true;
        pendingJoin.Add(c);
        Call(c, static x => x.RunEnable());
    }

    private void DisableNow(Component c, bool endWork)
    {
        c.EnabledCalled = false;
        Leave(c);
        if (endWork) EndWork(c);
        Call(c, static x => x.RunDisable());
    }

    private void EndWork(Component c)
    {
        Sequences.StopAll(c);
        DelayedCalls.CancelAll(c);
    }

    private void Leave(Component c)
    {
        c.ListGeneration++;
        c.InFrameLists = false;
    }

    private void MarkDestroyed(Transform t)
    {
        var o = t.Object;
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            if (c.IsDestroyed) continue;
            Leave(c);
            EndWork(c);
        }
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i));
    }

    // ---- the frame ----

    /// <summary>
    /// While true the game stands still as it does while the window is minimised: game time, physics, frame calls,
    /// sequences, delayed calls and tweens all wait (real time goes on, <see cref="Clock.UnscaledTime"/>). Frames still run for what a pause screen needs: new components
    /// join, pointer input reaches the UI (a pause screen covers the scene, so the scene gets none), components'
    /// <see cref="Component"/> paused calls run, the frame is drawn and destroyed objects go.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        if (Paused)
        {
            PausedFrame(unscaledDelta);
            return;
        }
        var stamps = Stamps;
        stamps?.Mark(FrameMark.Begin);
        Clock.BeginFrame(unscaledDelta);

        Phase = FramePhase.Start;
        Guard(static e => e.Services.Get<IAudio>()?.BeginFrame(e.Clock));
        stamps?.Skip(FrameMark.SceneBuilt, FrameMark.SceneLive);
        Scenes.ApplyPendingLoad();
        JoinPending();
        stamps?.Mark(FrameMark.Joined);

        Phase = FramePhase.Physics;
        int steps = 0;
        while (Clock.TakePhysicsStep(steps))
        {
            steps++;
            Clock.InPhysicsStep = true;
            try
            {
                physicsList.Run(this);
                Guard(static e => e.Physics.Step(Clock.PhysicsStep));
                Sequences.RunPhysicsPass();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }

        stamps?.Mark(FrameMark.Physics);
        Phase = FramePhase.Input;
        Guard(static e => e.Pointer.Dispatch(e.Input));
        stamps?.Mark(FrameMark.Input);

        Phase = FramePhase.Update;
        updateList.Run(this);
        stamps?.Mark(FrameMark.Updated);
        Sequences.RunFramePass();
        DelayedCalls.RunDue();
        Guard(static e => e.Tweens.Update(e.Clock.DeltaTime));
        stamps?.Mark(FrameMark.Sequences);

        Phase = FramePhase.LateUpdate;
        lateList.Run(this);

        Phase = FramePhase.Draw;
        Overlay.BeginFrame();
        overlayList.Run(this);
        stamps?.Mark(FrameMark.BeforeDraw);
        if (Renderer != null) Guard(static e => e.Renderer!(e));
        stamps?.Mark(FrameMark.Drawn);

        Phase = FramePhase.EndOfFrame;
        Sequences.RunEndOfFramePass();
        FlushDestroyed();
        if (FrameEnded != null) Guard(static e => e.FrameEnded?.Invoke());
        Input.EndFrame();
        Phase = FramePhase.Idle;
        stamps?.Mark(FrameMark.End);
    }

    private void PausedFrame(float unscaledDelta)
    {
        Clock.BeginPausedFrame(unscaledDelta);
        Phase = FramePhase.Start;
        JoinPending();
        Phase = FramePhase.Input;
        Guard(static e => e.Pointer.Dispatch(e.Input));
        Phase = FramePhase.Update;
        pausedList.Run(this);
        Phase = FramePhase.Draw;
        Overlay.BeginFrame();
        overlayList.Run(this);
        if (Renderer != null) Guard(static e => e.Renderer!(e));
        Phase = FramePhase.EndOfFrame;
        FlushDestroyed();
        if (FrameEnded != null) Guard(static e => e.FrameEnded?.Invoke());
        Input.EndFrame();
        Phase = FramePhase.Idle;
    }

    /// <summary>Tears every object down at once (end of a run): disable and destroy calls, in tree order.</summary>
    public void Shutdown()
    {
        foreach (var r in roots.ToArray()) Destroy(r);
        FlushDestroyed();
        Sequences.Clear();
        Tweens.KillAll();
    }

    internal void FlushDestroyedForLoad() => FlushDestroyed();

    private void JoinPending()
    {
        if (pendingJoin.Count == 0) return;
        var batch = RentList();
        batch.AddRange(pendingJoin);
        pendingJoin.Clear();
        try
        {
            Join(batch);
        }
        finally
        {
            ReturnList(batch);
        }
    }

    private void Join(List<Component> batch)
    {
        foreach (var c in batch)
        {
            if (!c.IsActiveAndEnabled || !c.EnabledCalled || c.Object.IsDestroyed) continue;
            if (!c.Started)
            {
                c.Started = true;
                long started = Stamps != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                Call(c, static x => x.RunStart());
                Stamps?.NoteStart(c, started);
                if (!c.IsActiveAndEnabled || !c.EnabledCalled) continue;
            }
            if (c.InFrameLists) continue;
            c.InFrameLists = true;
            if (c.Hooks.PhysicsStep) physicsList.Add(c);
            if (c.Hooks.Update) updateList.Add(c);
            if (c.Hooks.LateUpdate) lateList.Add(c);
            if (c.Hooks.Overlay) overlayList.Add(c);
            if (c.Hooks.PausedUpdate) pausedList.Add(c);
        }
    }

    private void FlushDestroyed()
    {
        // a component leaves its object's list only now: the UI may lay out differently without it
        if (pendingComponentDestroys.Count > 0) Pointer.Ui.Dirty = true;
        while (pendingComponentDestroys.Count > 0)
        {
            var comps = TakeBatch(pendingComponentDestroys, ref componentBatch);
            foreach (var c in comps)
            {
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    Call(c, static x => x.RunDisable());
                }
                Call(c, static x => x.RunDestroy());
                c.Object.ComponentList.Remove(c);
            }
            comps.Clear();
            componentBatch = comps;
        }
        if (destroyQueue.Count > 0) TreeChanged();
        while (destroyQueue.Count > 0)
        {
            var batch = TakeBatch(destroyQueue, ref objectBatch);
            foreach (var obj in batch)
            {
                if (obj.Engine != this) continue;
                TearDown(obj.Transform);
                if (obj.Transform.Parent != null && obj.Transform.Parent.Object.Engine == this && !obj.Transform.Parent.Object.IsDestroyed)
                {
                    obj.Transform.DetachFromParent();
                }
                if (roots.Remove(obj)) RootsVersion++;
            }
            batch.Clear();
            objectBatch = batch;
        }
    }

    private List<Component>? componentBatch;
    private List<SceneObject>? objectBatch;

    // what is queued now moves to a list kept for it, so that destroying allocates nothing; destroys made while the
    // batch is torn down queue up for the next round. A tear-down hook that flushes again gets a list of its own.
    private static List<T> TakeBatch<T>(List<T> queue, ref List<T>? spare)
    {
        var batch = spare ?? new List<T>();
        spare = null;
        batch.AddRange(queue);
        queue.Clear();
        return batch;
    }

    private void TearDown(Transform t)
    {
        var o = t.Object;
        if (o.Engine != this) return;
        foreach (var c in o.ComponentList)
        {
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Call(c, static x => x.RunDisable());
            }
        }
        foreach (var c in o.ComponentList)
        {
            c.IsDestroyed = true;
            // work begun between the destroy call and now ends with the object too
            EndWork(c);
            if (!c.Created) continue;
            Call(c, static x => x.RunDestroy());
        }
        for (int i = 0; i < t.ChildCount; i++) TearDown(t.GetChild(i));
        Tweens.KillObject(o);
        o.Engine = null;
    }

    // ---- failures ----

    internal void Call(Component c, Action<Component> hook) => Call(c, hook, static (x, h) => h(x));

    /// <summary>Runs a hook that needs data of its caller: with a static hook and a struct state nothing is allocated.</summary>
    internal void Call<TState>(Component c, TState state, Action<Component, TState> hook)
    {
        try
        {
            hook(c, state);
        }
        catch (Exception ex)
        {
            ReportError(new ComponentException($"{c.GetType().Name} on '{c.Object?.Path}' failed: {ex.Message}", ex));
        }
    }

    // static callbacks: the frame loop allocates nothing per frame
    private void Guard(Action<Engine> action)
    {
        try
        {
            action(this);
        }
        catch (Exception ex)
        {
            ReportError(ex);
        }
    }

    /// <summary>Logs a failure caught in the frame loop and tells the listeners; rethrows when <see cref="ThrowOnErrors"/>.</summary>
    public void ReportError(Exception ex)
    {
        Log.Error(ex.ToString());
        Error?.Invoke(ex);
        if (ThrowOnErrors) throw ex is ComponentException or TimedSequenceException ? ex : new ComponentException(ex.Message, ex);
    }

    /// <summary>A flat list of components for one frame hook; entries of components that left are skipped and compacted away.</summary>
    private sealed class FrameList(FrameHook hook)
    {
        private readonly List<Entry> items = new();
        private int dead;

        private readonly record struct Entry(Component C, int Gen);

        public void Add(Component c)
        {
            // the paused calls' list runs only while paused, so it would never drop the entries of components that
            // left (a whole scene's worth of objects kept alive through them): it drops them as the next one joins
            if (hook == FrameHook.PausedUpdate) Compact();
            items.Add(new Entry(c, c.ListGeneration));
        }

        public void Run(Engine engine)
        {
            switch (hook)
            {
                case FrameHook.Update: Run<UpdateCall>(engine); break;
                case FrameHook.PhysicsStep: Run<PhysicsStepCall>(engine); break;
                case FrameHook.LateUpdate: Run<LateUpdateCall>(engine); break;
                case FrameHook.PausedUpdate: Run<PausedUpdateCall>(engine); break;
                default: Run<OverlayCall>(engine); break;
            }
            if (dead > 32 && dead > items.Count / 2) Compact();
        }

        // one try block around the whole pass: a failing component is reported and the pass goes on after it;
        // the hook is a type argument, so each pass is compiled with its call inlined and no switch per component
        private void Run<THook>(Engine engine) where THook : struct, IHookCall
        {
            // components only join the lists at the start of a frame, so the list does not grow during a pass
            int count = items.Count;
            int next = 0;
            while (next < count)
            {
                int at = next;
                try
                {
                    int start = next;
                    var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Slice(start, count - start);
                    for (int j = 0; j < span.Length; j++)
                    {
                        at = start + j;
                        var e = span[j];
                        // leaving the lists always bumps the generation, so a stale entry is one with an old generation
                        if (e.Gen != e.C.ListGeneration)
                        {
                            dead++;
                            continue;
                        }
                        THook.Call(e.C, engine);
                    }
                    next = count;
                }
                catch (Exception ex)
                {
                    var c = items[at].C;
                    next = at + 1;
                    engine.ReportError(new ComponentException($"{c.GetType().Name} on '{c.Object?.Path}' failed: {ex.Message}", ex));
                }
            }
        }

        private void Compact()
        {
            items.RemoveAll(static e => e.Gen != e.C.ListGeneration);
            dead = 0;
        }
    }

    private interface IHookCall
    {
        static abstract void Call(Component c, Engine engine);
    }

    private readonly struct UpdateCall : IHookCall
    {
        public static void Call(Component c, Engine engine) => c.RunUpdate();
    }

    private readonly struct PhysicsStepCall : IHookCall
    {
        public static void Call(Component c, Engine engine) => c.RunPhysicsStep();
    }

    private readonly struct LateUpdateCall : IHookCall
    {
        public static void Call(Component c, Engine engine) => c.RunLateUpdate();
    }

    private readonly struct OverlayCall : IHookCall
    {
        public static void Call(Component c, Engine engine) => c.RunOverlay(engine.Overlay);
    }

    private enum FrameHook
    {
        Update,
        PhysicsStep,
        LateUpdate,
        Overlay,
        PausedUpdate,
    }

    private readonly struct PausedUpdateCall : IHookCall
    {
        public static void Call(Component c, Engine engine) => c.RunPausedUpdate();
    }
}

/// <summary>The phases of one frame, in order.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,
    /// <summary>Audio frame start, a pending scene load, objects that joined the scene.</summary>
    Start,
    /// <summary>The physics steps due this frame, with their hooks and sequences.</summary>
    Physics,
    /// <summary>Pointer events delivered.</summary>
    Input,
    /// <summary>OnUpdate, the timed sequences, delayed calls and tweens.</summary>
    Update,
    /// <summary>OnLateUpdate.</summary>
    LateUpdate,
    /// <summary>The overlay pass and the renderer.</summary>
    Draw,
    /// <summary>End-of-frame sequences, destruction of destroyed objects, <see cref="Engine.FrameEnded"/>.</summary>
    EndOfFrame,
}

/// <summary>A failure of a component hook caught by the frame loop.</summary>
public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);

/// <summary>What a host hands to a new <see cref="Engine"/>; null members get in-memory stand-ins.</summary>
public sealed class EngineServices
{
    /// <summary>The saved settings and progress; default: in memory.</summary>
    public IKeyValueStore? Store { get; init; }
    /// <summary>The random source; default: one seeded with <see cref="Seed"/>.</summary>
    public IRandomSource? Random { get; init; }
    /// <summary>Seed of the default random source.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>The debug log; default: in memory.</summary>
    public ILog? Log { get; init; }
    /// <summary>The network status; default: a fixed one.</summary>
    public INetworkStatus? Network { get; init; }
    /// <summary>The outside services; default: an empty registry.</summary>
    public ServiceRegistry? Registry { get; init; }
    /// <summary>Where the build's scenes come from; default: none.</summary>
    public ISceneSource? Scenes { get; init; }
}

/// <summary>The size of the screen (or window) in pixels.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;
    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 960;
}

