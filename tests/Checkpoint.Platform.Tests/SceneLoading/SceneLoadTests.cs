/*
 * Checks when scenes are built and when they go live, for plain loads, async loads and scenes
 * built ahead with Prepare. LoadScene and Prepare on the engine's scenes only record a request,
 * and the work happens in a later Frame, so most tests alternate requests and frames. The builders
 * note each run in a list, which tells a scene that was reused from one that was built again.
 */
namespace Checkpoint.Platform.Tests.SceneLoading;

public class SceneLoadTests
{
    /// <summary>
    /// Returns with week1 already loaded, so built starts with one "week1" entry that the tests
    /// have to allow for.
    /// </summary>
    private static (HeadlessHost Host, List<string> Built) Make()
    {
        var built = new List<string>();
        var source = new CodeSceneSource()
            .Add("week1", () => { built.Add("week1"); return [new SceneObject("w1")]; })
            .Add("week2", () => { built.Add("week2"); return [new SceneObject("w2")]; });
        var host = new HeadlessHost(scenes: source);
        host.LoadScene(0);
        return (host, built);
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_next_frame_and_kept_objects_survive()
    {
        var (host, _) = Make();
        var kept = host.Engine.CreateObject("manager");
        host.Engine.KeepAcrossLoads(kept);
        // Fetched before the load, because afterwards the object can no longer be found by name.
        var w1 = host.Engine.Find("w1")!;

        host.Engine.Scenes.LoadScene(1);
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        host.Frame();

        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
        Assert.True(w1.IsDestroyed);
        Assert.Equal(new[] { "manager", "w2" }, host.Engine.Roots.Select(r => r.Name));
        Assert.Equal(1, host.Engine.Find("w2")!.SceneIndex);
        // A kept object belongs to no scene, which is shown as index -1.
        Assert.Equal(-1, kept.SceneIndex);
    }

    [Fact]
    public void An_async_load_waits_for_its_activation_switch()
    {
        var (host, built) = Make();
        var op = host.Engine.Scenes.LoadSceneAsync(1);
        // Set before the first frame, so the load cannot finish early. Progress then stays at 0.9
        // however many frames pass, and the old scene remains active.
        op.AllowSceneActivation = false;
        host.Frames(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);

        op.AllowSceneActivation = true;
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(new[] { "week1", "week2" }, built);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_loaded_one_in_place()
    {
        var source = new CodeSceneSource()
            .Add("ok", () => [new SceneObject("ok")])
            .Add("broken", () => throw new InvalidOperationException("broken.scene.json: objects/x: bad"));
        // A failed scene build comes out of Frame even with throwOnErrors off.
        var host = new HeadlessHost(scenes: source, throwOnErrors: false);
        host.LoadScene(0);
        host.Engine.Scenes.LoadScene(1);
        Assert.Throws<InvalidOperationException>(() => host.Frame());
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(host.Engine.Find("ok"));
        // There are two scenes, so 2 is out of range. This is refused at the call itself and does
        // not wait for a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.LoadScene(2));
    }

    [Fact]
    public void A_scene_built_ahead_goes_live_as_built_and_its_load_frame_builds_nothing()
    {
        var (host, built) = Make();
        var scenes = host.Engine.Scenes;
        scenes.Prepare(1);
        // Skips the week1 entry from Make: the Prepare call itself has built nothing.
        Assert.Empty(built.Skip(1));
        host.Frame();
        Assert.Equal(new[] { "week1", "week2" }, built);
        Assert.Equal(1, scenes.PreparedIndex);
        // built, but not live: the old scene plays on
        Assert.Null(host.Engine.Find("w2"));
        Assert.Equal(0, scenes.ActiveSceneIndex);
        host.Frames(3);
        Assert.Equal(2, built.Count);

        scenes.LoadScene(1);
        host.Frame();
        Assert.Equal(2, built.Count);
        Assert.Equal(1, scenes.ActiveSceneIndex);
        // The prepared copy was used up by the load, and -1 means that none is waiting.
        Assert.Equal(-1, scenes.PreparedIndex);
        var w2 = host.Engine.Find("w2")!;
        Assert.Equal(1, w2.SceneIndex);
        Assert.True(host.Engine.Find("w1") == null);

        // used once: loading it again later builds a fresh copy
        scenes.LoadScene(0);
        host.Frame();
        scenes.LoadScene(1);
        host.Frame();
        Assert.Equal(new[] { "week1", "week2", "week1", "week2" }, built);
        Assert.NotSame(w2, host.Engine.Find("w2"));
    }

    [Fact]
    public void A_scene_built_ahead_is_dropped_by_a_load_of_another_and_waits_out_a_frame_that_loads()
    {
        var (host, built) = Make();
        var scenes = host.Engine.Scenes;
        // asked for in the frame of a load: the build waits for the next frame, so the two costs do not add up
        scenes.LoadScene(1);
        // The coming frame has a load to do, so it builds only week2. The week1 asked for here is
        // built one frame later.
        scenes.Prepare(0);
        host.Frame();
        Assert.Equal(new[] { "week1", "week2" }, built);
        host.Frame();
        Assert.Equal(new[] { "week1", "week2", "week1" }, built);
        Assert.Equal(0, scenes.PreparedIndex);

        // a copy built ahead of a scene that is not loaded next is not used
        scenes.Prepare(1);
        host.Frame();
        scenes.LoadScene(0);
        host.Frame();
        Assert.Equal(-1, scenes.PreparedIndex);
        // The first four entries cover everything up to the build ahead of week2. What the final
        // load adds after them is left out of the comparison.
        Assert.Equal(new[] { "week1", "week2", "week1", "week2" }, built.Take(4));
        Assert.Equal(0, scenes.ActiveSceneIndex);
        Assert.Equal("w1", host.Engine.Find("w1")!.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.Prepare(2));
    }

    /// <summary>
    /// An error while building ahead does not come out of Frame and leaves nothing prepared. The
    /// later load then builds from the start, so the builder runs a second time and this time its
    /// exception reaches the caller.
    /// </summary>
    [Fact]
    public void A_scene_that_fails_to_build_ahead_fails_at_its_load_as_before()
    {
        int builds = 0;
        var source = new CodeSceneSource()
            .Add("ok", () => [new SceneObject("ok")])
            .Add("broken", () => { builds++; throw new InvalidOperationException("broken.scene.json: objects/x: bad"); });
        var host = new HeadlessHost(scenes: source, throwOnErrors: false);
        host.LoadScene(0);
        host.Engine.Scenes.Prepare(1);
        host.Frame();
        Assert.Equal(1, builds);
        Assert.Equal(-1, host.Engine.Scenes.PreparedIndex);
        host.Engine.Scenes.LoadScene(1);
        Assert.Throws<InvalidOperationException>(() => host.Frame());
        Assert.Equal(2, builds);
        Assert.NotNull(host.Engine.Find("ok"));
    }

    /// <summary>Two scenes of three roots each, built one root a step; every step is noted.</summary>
    private sealed class StepwiseScenes : IStepwiseSceneSource
    {
        public readonly List<string> Steps = new();

        public IReadOnlyList<string> BuildList => ["first", "second"];

        /// <summary>
        /// Runs the same steps in one go and returns at the first one that yields roots, so both
        /// ways of loading build the same scene.
        /// </summary>
        public IReadOnlyList<SceneObject> Load(int buildIndex)
        {
            using var steps = LoadInSteps(buildIndex);
            while (steps.MoveNext())
            {
                if (steps.Current is { } roots) return roots;
            }
            throw new InvalidOperationException("no roots");
        }

        /// <summary>
        /// Being an iterator, it does nothing until MoveNext is called, and each call builds one
        /// root. The first two steps yield null for "not finished", and the third yields the full
        /// list.
        /// </summary>
        public IEnumerator<IReadOnlyList<SceneObject>?> LoadInSteps(int buildIndex)
        {
            var roots = new List<SceneObject>();
            for (int i = 0; i < 3; i++)
            {
                Steps.Add($"{buildIndex}.{i}");
                roots.Add(new SceneObject($"s{buildIndex}r{i}"));
                yield return i < 2 ? null : roots;
            }
        }
    }

    [Fact]
    public void A_stepwise_build_ahead_takes_a_step_a_frame_and_a_load_before_its_end_finishes_it()
    {
        var source = new StepwiseScenes();
        var host = new HeadlessHost(scenes: source);
        host.LoadScene(0);
        var scenes = host.Engine.Scenes;
        // Drops the three steps noted while scene 0 was loaded, so the list holds only what
        // follows.
        source.Steps.Clear();

        scenes.Prepare(1);
        host.Frame();
        Assert.Equal(["1.0"], source.Steps);
        host.Frame();
        Assert.Equal(["1.0", "1.1"], source.Steps);
        // Two of three steps are done, but a scene only counts as prepared once its last step has
        // run.
        Assert.Equal(-1, scenes.PreparedIndex);
        // the load comes before the last step: that step is done in the load's frame, the first two are not done again
        scenes.LoadScene(1);
        host.Frame();
        Assert.Equal(["1.0", "1.1", "1.2"], source.Steps);
        Assert.Equal(["s1r0", "s1r1", "s1r2"], host.Engine.Roots.Select(r => r.Name));

        // a whole build ahead: three frames, then nothing is left to build when it loads
        scenes.Prepare(0);
        host.Frames(3);
        Assert.Equal(0, scenes.PreparedIndex);
        scenes.LoadScene(0);
        host.Frame();
        // Nothing follows "0.2", so the load's own frame took no step and used the finished roots.
        Assert.Equal(["1.0", "1.1", "1.2", "0.0", "0.1", "0.2"], source.Steps);
        Assert.Equal(["s0r0", "s0r1", "s0r2"], host.Engine.Roots.Select(r => r.Name));
    }
}
