/*
 * Steps a HeadlessHost by hand and checks when components get their callbacks and when their
 * sequences resume or end. Small private components write what happens to them into string logs,
 * and the tests compare those logs, mostly in exact order. Recorder shares one static log, so
 * calls from several objects line up in one list; a test replaces it at the start and clears it
 * before each stage it wants to see alone. Sequencer and Counter log per instance, but Counter
 * also listens to a static event.
 */
using System.Collections;

namespace Checkpoint.Platform.Tests.Hosting;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that the calls of different recorders interleave in one list, which is what
        /// makes their relative order testable. A test that uses Recorder has to reset it first.
        /// </summary>
        public static List<string> Log = new();
        public string Id = "";
        /// <summary>
        /// Runs after the update entry is written, so whatever it causes appears in the log behind
        /// that entry.
        /// </summary>
        public Action<Recorder>? OnUpdateAction;

        protected override void OnCreate() => Log.Add($"{Id}.create");
        protected override void OnEnable() => Log.Add($"{Id}.enable");
        protected override void OnStart() => Log.Add($"{Id}.start");
        protected override void OnPhysicsStep() => Log.Add($"{Id}.physics");
        protected override void OnUpdate()
        {
            Log.Add($"{Id}.update");
            OnUpdateAction?.Invoke(this);
        }
        protected override void OnLateUpdate() => Log.Add($"{Id}.late");
        protected override void OnDisable() => Log.Add($"{Id}.disable");
        protected override void OnDestroy() => Log.Add($"{Id}.destroy");
    }

    private sealed class Sequencer : Component
    {
        public List<string> Log = new();

        /// <summary>
        /// Passes through four kinds of wait and logs after each, so the entries have fixed places:
        /// 0 begin, 1 frame, 2 seconds, 3 end, 4 physics. The test reads them by index.
        /// </summary>
        public IEnumerator Waits()
        {
            Log.Add($"begin f{Clock.FrameCount}");
            yield return Wait.Frame;
            Log.Add($"frame f{Clock.FrameCount}");
            yield return Wait.Seconds(0.1f);
            Log.Add($"seconds f{Clock.FrameCount}");
            yield return Wait.EndOfFrame;
            Log.Add($"end f{Clock.FrameCount} {Engine.Phase}");
            yield return Wait.PhysicsStep;
            Log.Add($"physics f{Clock.FrameCount} {Engine.Phase}");
        }
    }

    [Fact]
    public void Lifecycle_order_and_structural_changes_take_effect_at_the_next_frame_start()
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        Recorder.Log = new();
        var obj = new SceneObject("a");
        obj.AddComponent(new Recorder { Id = "a" });
        var child = obj.CreateChild("b");
        child.AddComponent(new Recorder
        {
            Id = "b",
            OnUpdateAction = r =>
            {
                // The frame check makes this happen once; without it another "c" would be added in
                // each frame that updates b.
                if (r.Clock.FrameCount == 1) r.Object.AddComponent(new Recorder { Id = "c" });
            },
        });
        host.Engine.Add(obj);
        // The whole tree is created before anything is enabled, so OnEnable can count on the
        // components of child objects having had their OnCreate.
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "b.enable" }, Recorder.Log);

        Recorder.Log.Clear();
        host.Frame();
        // c is created and enabled at once, but starts and joins the frame lists only next frame
        Assert.Equal(new[] { "a.start", "b.start", "a.physics", "b.physics", "a.update", "b.update", "c.create", "c.enable", "a.late", "b.late" }, Recorder.Log);

        Recorder.Log.Clear();
        host.Frame();
        Assert.Equal(new[] { "c.start", "a.physics", "b.physics", "c.physics", "a.update", "b.update", "c.update", "a.late", "b.late", "c.late" }, Recorder.Log);

        Recorder.Log.Clear();
        obj.SetActive(false);
        host.Frame();
        // The frame adds no physics, update or late entries: an inactive parent silences its
        // children too, c included.
        Assert.Equal(new[] { "a.disable", "b.disable", "c.disable" }, Recorder.Log);

        Recorder.Log.Clear();
        obj.SetActive(true);
        // Destroy only marks the object. The log checked next holds just the enables, and the
        // teardown comes with the following frame.
        host.Engine.Destroy(obj);
        Assert.Equal(new[] { "a.enable", "b.enable", "c.enable" }, Recorder.Log);
        Recorder.Log.Clear();
        host.Frame();
        // Teardown goes object by object, parent first, and within an object all components are
        // disabled before any is destroyed: b and c share the child, hence b.disable, c.disable,
        // b.destroy, c.destroy.
        Assert.Equal(new[] { "a.disable", "a.destroy", "b.disable", "c.disable", "b.destroy", "c.destroy" }, Recorder.Log);
        Assert.Empty(host.Engine.Roots);
    }

    [Fact]
    public void An_object_moved_below_an_inactive_parent_stops_as_if_hidden_and_goes_on_when_moved_back()
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        Recorder.Log = new();
        var shown = host.Engine.CreateObject("shown");
        var hidden = host.Engine.CreateObject("hidden");
        hidden.SetActive(false);
        var hiddenToo = host.Engine.CreateObject("hiddenToo");
        hiddenToo.SetActive(false);
        var obj = new SceneObject("a");
        obj.AddComponent(new Recorder { Id = "a" });
        obj.AddComponent(new SphereCollider { radius = 0.5f });
        var child = obj.CreateChild("b");
        child.AddComponent(new Recorder { Id = "b" });
        obj.Transform.SetParent(shown.Transform, false);
        // Puts the sphere of radius 0.5 at z = 5, in the way of a ray from the origin along Z,
        // which meets it at 4.5. The raycasts then tell whether the collider takes part in
        // physics.
        obj.Transform.Position = new System.Numerics.Vector3(0f, 0f, 5f);
        host.Frame();
        var ray = new Ray(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ);
        Assert.Single(host.Engine.Physics.RaycastAll(ray, 100f));
        Recorder.Log.Clear();

        obj.Transform.SetParent(hidden.Transform, true);
        // The disables arrive inside SetParent itself, with no frame in between, and the collider
        // is gone from the raycast just as soon.
        Assert.Equal(["a.disable", "b.disable"], Recorder.Log);
        Assert.Empty(host.Engine.Physics.RaycastAll(ray, 100f));
        host.Frame();
        Assert.DoesNotContain("a.update", Recorder.Log);

        // from one hidden place to another, and to the root of the tree where it shows again
        Recorder.Log.Clear();
        obj.Transform.SetParent(hiddenToo.Transform, true);
        // Hidden before and after the move, so nothing changes for the components and no callback
        // may run.
        Assert.Empty(Recorder.Log);
        // The object's own active flag was never touched; only its parents hid it. At the root
        // nothing does, so it is enabled again at once.
        obj.Transform.SetParent(null, true);
        Assert.Equal(["a.enable", "b.enable"], Recorder.Log);
        Assert.Single(host.Engine.Physics.RaycastAll(ray, 100f));
        host.Frame();
        Assert.Contains("a.update", Recorder.Log);
    }

    [Fact]
    public void Sequence_waits_resume_in_their_phase_and_end_with_the_owner()
    {
        var host = new HeadlessHost();
        var s = host.Engine.CreateObject("s").AddComponent<Sequencer>();
        // Starting runs the sequence up to its first yield right away, hence the "begin f0" entry
        // before any frame.
        var seq = s.StartSequence(s.Waits());
        Assert.Equal(new[] { "begin f0" }, s.Log);
        // Half a second leaves room for all the waits: one frame, 0.1 seconds, the end of a frame
        // and a physics step.
        host.Step(0.5);
        Assert.True(seq.IsDone);
        Assert.Equal("frame f1", s.Log[1]);
        // the end-of-frame wait resumes in the same frame as the seconds wait ended
        Assert.Equal(s.Log[2].Replace("seconds", "end") + " EndOfFrame", s.Log[3]);
        Assert.EndsWith("Physics", s.Log[4]);

        var again = s.StartSequence(s.Waits());
        s.Object.SetActive(false);
        // Deactivating the owner ends the sequence at its first wait; IsDone means it will not run
        // on, not that it reached its last line.
        Assert.True(again.IsDone);
    }

    // a second copy of an object kept across loads removes itself as it is created
    private sealed class SelfRemover : Component
    {
        protected override void OnCreate() => Engine.Destroy(Object);
    }

    /// <summary>
    /// Starts an endless sequence for a tick, but subscribes only while enabled. A component that
    /// was never enabled therefore does not hear the event at all.
    /// </summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so a subscription outlives its object unless OnDisable removes it.
        /// </summary>
        public static event Action? Tick;
        public static void RaiseTick() => Tick?.Invoke();
        public List<string> Log = new();

        protected override void OnCreate() => Log.Add("create");
        protected override void OnEnable()
        {
            Log.Add("enable");
            Tick += Count;
        }
        protected override void OnStart() => Log.Add("start");
        protected override void OnUpdate() => Log.Add("update");
        protected override void OnDisable()
        {
            Log.Add("disable");
            Tick -= Count;
        }
        protected override void OnDestroy() => Log.Add("destroy");

        private void Count()
        {
            if (IsLive) StartSequence(Forever());
        }

        /// <summary>
        /// Never ends by itself, so RunningCount can fall back to 0 only when the engine stops it
        /// along with its owner.
        /// </summary>
        private static IEnumerator Forever()
        {
            while (true) yield return Wait.Frame;
        }
    }

    [Fact]
    public void Components_of_an_object_destroyed_as_it_is_created_never_enable_start_or_run_sequences()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("kept copy");
        // Added before the Counter, so the destroy request is made while the rest of the object
        // and its child still wait for their OnCreate.
        obj.AddComponent(new SelfRemover());
        var counter = (Counter)obj.AddComponent(new Counter());
        var child = (Counter)obj.CreateChild("child").AddComponent(new Counter());
        host.Engine.Add(obj);
        Counter.RaiseTick();
        // The object counts as dead from the Destroy call on, even though it is torn down only in
        // the next frame.
        Assert.False(counter.IsLive);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);

        // a sequence started before the tear-down (from a component of the dying object) ends with it
        host.Frame();
        // OnCreate is still paired with OnDestroy, but without an enable there is no disable
        // either. The child goes the same way as its parent.
        Assert.Equal(new[] { "create", "destroy" }, counter.Log);
        Assert.Equal(new[] { "create", "destroy" }, child.Log);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
        Assert.Empty(host.Engine.Roots);

        // a live copy still counts
        var live = host.Engine.CreateObject("live").AddComponent<Counter>();
        // Raised without a frame in between, since a component added to an object already in the
        // engine is enabled at once. One tick starts one sequence.
        Counter.RaiseTick();
        Assert.Equal(1, host.Engine.Sequences.RunningCount);
        host.Engine.Destroy(live.Object);
        host.Frame();
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }
}
