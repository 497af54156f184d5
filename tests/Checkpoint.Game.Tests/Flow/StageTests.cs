/*
 * Checks the switching of scenes by week, the survival of the scene manager across loads, and the
 * spring settings of the gate. Scenes() builds small in-memory scenes, each with a marker object
 * that shows which one is loaded. The scene tests load a start scene, act through SceneSwitcher
 * and run some frames before reading the active index, because a switch doesn't finish within the
 * call.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Flow;

public class StageTests
{
    private static CodeSceneSource Scenes(int count, bool managerInEach = true)
    {
        var source = new CodeSceneSource();
        for (int i = 0; i < count; i++)
        {
            // The builder runs later, when the scene loads, and a for loop shares one variable
            // among its closures. Without this copy each marker would carry the final value of i.
            int index = i;
            source.Add($"s{i}", () =>
            {
                var marker = new SceneObject($"scene{index}");
                if (managerInEach || index == 0)
                {
                    var mgr = new SceneObject("SceneSwitcher");
                    mgr.AddComponent(new SceneSwitcher());
                    return [marker, mgr];
                }
                return [marker];
            });
        }
        return source;
    }

    /// <summary>
    /// The rows follow week modulo scene count: week 4 of 3 scenes gives scene 1, and week 5 of 4
    /// also gives 1. When the result is the scene already active, as with week 5 of 3 from scene 2,
    /// the call returns false and nothing loads.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, false, 0)]
    [InlineData(1, 0, 7, false, 0)]
    [InlineData(3, 0, 3, false, 0)]
    [InlineData(3, 0, 4, true, 1)]
    [InlineData(3, 2, 5, false, 2)]
    [InlineData(4, 1, 5, false, 1)]
    [InlineData(4, 0, 5, true, 1)]
    public void SwitchToScene_wraps_weeks_round_the_build(int sceneCount, int start, int week, bool loads, int activeAfter)
    {
        var host = new HeadlessHost(1, scenes: Scenes(sceneCount));
        host.LoadScene(start);
        Assert.Equal(loads, SceneSwitcher.Of(host.Engine)!.SwitchToScene(week));
        host.Frames(2);
        Assert.Equal(activeAfter, host.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void The_first_manager_survives_loads_and_later_copies_remove_themselves()
    {
        var host = new HeadlessHost(1, scenes: Scenes(3));
        host.LoadScene(0);
        var first = SceneSwitcher.Of(host.Engine);
        Assert.NotNull(first);

        Assert.True(first.SwitchToScene(1));
        host.Frames(2);
        Assert.Same(first, SceneSwitcher.Of(host.Engine));
        Assert.True(first.IsLive);
        Assert.Equal(3, first.SceneCount);
        // Scene 1 brought its own manager, so a single one left means the newcomer removed itself.
        Assert.Single(host.Engine.FindAll<SceneSwitcher>());
        Assert.NotNull(host.Engine.Find("scene1"));
        Assert.Null(host.Engine.Find("scene0"));
    }

    [Fact]
    public void Without_a_manager_no_scene_is_switched()
    {
        var host = new HeadlessHost(1, scenes: Scenes(3, managerInEach: false));
        // Scene 0 holds a manager even with managerInEach false, so the test has to start at scene
        // 1 to have none.
        host.LoadScene(1);
        Assert.Null(SceneSwitcher.Of(host.Engine));
    }

    [Fact]
    public void OnAnimatorOver_lets_a_pending_load_activate()
    {
        var host = new HeadlessHost(1, scenes: Scenes(2));
        host.LoadScene(0);
        var mgr = SceneSwitcher.Of(host.Engine)!;
        // This call comes before the test sets a load, so it must work without one and just set
        // PlayOpening.
        mgr.OnAnimatorOver();
        Assert.True(mgr.PlayOpening);

        mgr.loadingScene = host.Engine.Scenes.LoadSceneAsync(1);
        // Holding activation keeps scene 0 active through the three frames below, so the later
        // change can be put down to OnAnimatorOver.
        mgr.loadingScene.AllowSceneActivation = false;
        host.Frames(3);
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        mgr.OnAnimatorOver();
        host.Frames(2);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// Opening aims at the upper limit, 0, with spring 100. The forced closing aims at the lower
    /// limit, -90, with spring 10000.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 100f)]
    [InlineData(false, true, -90f, 10000f)]
    public void OpenGate_drives_the_hinge_spring_to_a_limit(bool open, bool force, float target, float spring)
    {
        var host = new HeadlessHost(1);
        var barrier = new SceneObject("barrier");
        var joint = new HingeJoint
        {
            useSpring = true,
            useLimits = true,
            limits = new JointLimits { min = -90, max = 0 },
            spring = new JointSpring { spring = 5, damper = 7, targetPosition = 45 },
        };
        barrier.AddComponent(joint);
        var gate = new Gate();
        barrier.AddComponent(gate);
        host.Engine.Add(barrier);

        gate.OpenGate(open, force);
        Assert.Equal(target, joint.spring.targetPosition);
        Assert.Equal(spring, joint.spring.spring);
        // The damper keeps its starting 7, so the gate has to carry over the spring values it does
        // not set.
        Assert.Equal(7, joint.spring.damper);
    }
}
