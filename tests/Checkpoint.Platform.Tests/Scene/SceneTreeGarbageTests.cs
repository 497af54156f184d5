/*
 * Guards two costs of the scene tree: memory allocated by everyday operations, and needless
 * recalculation, which is seen through version numbers. One test repeats a round of such
 * operations and measures the bytes allocated. The other runs a list of changes in order and
 * checks which of them move the engine's RootsVersion.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Scene;

/// <summary>What the game does on the frames of a level (showing, hiding, looking up children, re-posing) makes no garbage.</summary>
public class SceneTreeGarbageTests
{
    private sealed class Watcher : Component
    {
        public int Enables, Disables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Showing_hiding_finding_by_path_and_setting_the_same_pose_allocate_nothing()
    {
        var host = new HeadlessHost();
        var row = host.Engine.CreateObject("row");
        var pending = row.CreateChild("pending");
        var progress = pending.CreateChild("progress");
        var watcher = progress.AddComponent<Watcher>();
        pending.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Hiding and showing the parent must reach the watcher on the child below, so each round
        // adds one disable and one enable. The failed lookup is included because a miss must not
        // allocate either.
        void Level()
        {
            pending.SetActive(false);
            pending.SetActive(true);
            Assert.Same(progress.Transform, row.Transform.Find("pending/progress"));
            Assert.Null(row.Transform.Find("pending/nothing"));
            pending.Transform.LocalPosition = new Vector3(1, 2, 3);
            host.Frame();
        }
        // the first rounds grow the engine's lists to what the round needs
        for (int i = 0; i < 3; i++) Level();

        int version = progress.Transform.Version;
        // Counts only this thread's allocations, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) Level();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 warm-up rounds and 30 measured ones make 33. The extra enable taken off is the one
        // from adding the watcher to an active object.
        Assert.Equal((33, 33), (watcher.Disables, watcher.Enables - 1));
        // the same pose again leaves the children as they were: nothing below has to be worked out again
        Assert.Equal(version, progress.Transform.Version);
        Assert.Equal(new Vector3(1, 2, 3), progress.Transform.Position);
    }

    [Fact]
    public void The_roots_version_moves_with_every_change_of_the_roots_or_their_components()
    {
        var engine = new HeadlessHost().Engine;
        var steps = new List<(string Step, Action Change, bool Moves)>();
        // Filled in by the first two steps and used by the later ones, so the steps only work in
        // the order they are listed.
        SceneObject? a = null, b = null;
        steps.Add(("root added", () => a = engine.CreateObject("a"), true));
        steps.Add(("second root", () => b = engine.CreateObject("b"), true));
        steps.Add(("component on a root", () => a!.AddComponent<Watcher>(), true));
        // Changes below a root must leave the version alone.
        steps.Add(("child made", () => a!.CreateChild("child"), false));
        steps.Add(("component on a child", () => a!.Transform.GetChild(0).Object.AddComponent<Watcher>(), false));
        steps.Add(("root moved under another", () => b!.Transform.SetParent(a!.Transform), true));
        steps.Add(("moved out to the root", () => b!.Transform.SetParent(null), true));
        // The destroy and the frame after it form one step, so this does not tell which of the two
        // moves the version.
        steps.Add(("root destroyed, frame over", () =>
        {
            engine.Destroy(b);
            engine.Frame(1f / 60f);
        }, true));
        foreach (var (step, change, moves) in steps)
        {
            int before = engine.RootsVersion;
            change();
            // Only checks whether the number changed, not by how much.
            Assert.True(moves == (engine.RootsVersion != before), step);
        }
    }
}
