namespace Checkpoint.Platform.Tests.SceneLoading;

public class SceneLoadTests
{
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
        var w1 = host.Engine.Find("w1")!;

        host.Engine.Scenes.LoadScene(1);
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        host.Frame();

        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
        Assert.True(w1.IsDestroyed);
        Assert.Equal(new[] { "manager", "w2" }, host.Engine.Roots.Select(r => r.Name));
        Assert.Equal(1, host.Engine.Find("w2")!.SceneIndex);
        Assert.Equal(-1, kept.SceneIndex);
    }

    [Fact]
    public void An_async_load_waits_for_its_activation_switch()
    {
        var (host, built) = Make();
        var op = host.Engine.Scenes.LoadSceneAsync(1);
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
        var host = new HeadlessHost(scenes: source, throwOnErrors: false);
        host.LoadScene(0);
        host.Engine.Scenes.LoadScene(1);
        Assert.Throws<InvalidOperationException>(() => host.Frame());
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(host.Engine.Find("ok"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.LoadScene(2));
    }
}
