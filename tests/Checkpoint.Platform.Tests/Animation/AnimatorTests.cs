/*
 * Checks the animator: sampling key frames into child transforms, looping, moving between states
 * on triggers, integers and clip ends, and loading a controller from scene data. Most tests build
 * a controller in code and place it on a small character with an Arm/Hand chain, then advance the
 * host in frames of an eighth of a second and compare poses and state. Parameters set between
 * frames take effect in the next frame, where a transition is taken and the new state starts at
 * time zero. Frame counts in the tests therefore often include one frame for entering a state.
 */
using System.Numerics;
using Checkpoint.Platform.Tests.Content;

namespace Checkpoint.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A null position or rotation means the key says nothing about that part, so interpolation
    /// passes over it.
    /// </summary>
    private static AnimationKey Key(float time, Vector3? position = null, Vector3? rotation = null) =>
        new() { time = time, position = position, rotation = rotation };

    private static AnimationClip Clip(float length, string path, params AnimationKey[] keys) =>
        new() { length = length, curves = { new AnimationCurveKeys { path = path, keys = keys.ToList() } } };

    private static AnimatorState State(string name, AnimationClip? clip = null, bool loop = false) =>
        new() { name = name, clip = clip, loop = loop };

    /// <summary>
    /// The controller is assigned before the character joins the engine, so the animator has its
    /// states from the start.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Transform Hand) Rig(AnimatorController controller)
    {
        // frames of 1/8 s keep the sampled times exact
        var host = new HeadlessHost { FrameTime = 0.125f };
        var root = new SceneObject("character");
        var hand = root.CreateChild("Arm").CreateChild("Hand").Transform;
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        host.Engine.Add(root);
        return (host, animator, hand);
    }

    [Fact]
    public void Key_frames_interpolate_each_part_between_the_keys_that_have_it_and_hold_outside_them()
    {
        var wave = new AnimationClip
        {
            length = 1f,
            curves =
            {
                new AnimationCurveKeys
                {
                    // Paths are child names joined by slashes, starting below the animator's
                    // object. The empty path in the other curve means that object itself.
                    path = "Arm/Hand",
                    // keys out of order on purpose; the rotation key in the middle leaves the position line alone
                    keys = { Key(1f, new Vector3(2, 0, 0), new Vector3(0, 300, 0)), Key(0f, Vector3.Zero, Vector3.Zero), Key(0.5f, rotation: new Vector3(0, 90, 0)) },
                },
                new AnimationCurveKeys { path = "", keys = { Key(0.5f, new Vector3(0, 1, 0)) } },
            },
        };
        var (host, animator, hand) = Rig(new AnimatorController { states = { State("Wave", wave) } });
        // The clip has no scale keys, so this scale must come through untouched.
        hand.LocalScale = new Vector3(3);

        // Ten frames are 1.25 seconds, two frames beyond the clip, which checks that a state
        // without looping holds the last pose.
        for (int f = 1; f <= 10; f++)
        {
            host.Frame();
            float t = MathF.Min(f * 0.125f, 1f);
            // The position runs straight from 0 to 2 across the whole second, for example 1 at t =
            // 0.5, ignoring the middle key that only has a rotation.
            Assert.Equal(new Vector3(2 * t, 0, 0), hand.LocalPosition);
            // by angle, so the second half turns 210 degrees the long way round
            float yaw = t <= 0.5f ? 180 * t : 90 + 420 * (t - 0.5f);
            // Rotations are compared by the angle between them, because different Euler angles can
            // describe one rotation. At t = 0.75 the yaw is 90 + 420 * 0.25 = 195.
            Assert.True(MathUtil.Angle(MathUtil.Euler(0, yaw, 0), hand.LocalRotation) < 0.01f, $"t {t}: yaw {yaw}, got {hand.LocalEulerAngles}");
            // A lone key at 0.5 applies both before and after its time.
            Assert.Equal(new Vector3(0, 1, 0), animator.Transform.LocalPosition);
        }
        Assert.Equal(new Vector3(3), hand.LocalScale);
        Assert.Equal("Wave", animator.CurrentState);
    }

    [Fact]
    public void A_looping_state_starts_over_at_the_end_of_its_clip()
    {
        var walk = Clip(0.5f, "Arm/Hand", Key(0f, Vector3.Zero), Key(0.5f, new Vector3(0, 0, 4)));
        var (host, _, hand) = Rig(new AnimatorController { states = { State("Walk", walk, loop: true) } });
        // Five frames are 0.625 seconds, which wraps to 0.125 in the half-second clip: a quarter
        // of the way to 4, so 1.
        host.Frames(5);
        Assert.Equal(new Vector3(0, 0, 1), hand.LocalPosition);
    }

    [Fact]
    public void Transitions_follow_triggers_integer_conditions_and_clip_ends()
    {
        var cut = Clip(0.5f, "Arm/Hand", Key(0f, Vector3.Zero), Key(0.5f, Vector3.One));
        // A star matches whichever state is current. Conditions on one transition must hold
        // together, so car_2 alone is not enough and the integer picks the cut. The last
        // transition has no trigger and depends on its integer alone.
        var controller = new AnimatorController
        {
            defaultState = "Idle",
            states = { State("Sit"), State("Idle"), State("Cut1", cut), State("Cut4", cut) },
            transitions =
            {
                new() { from = "*", to = "Cut1", trigger = "car_2", intParameter = "State", intEquals = 1 },
                new() { from = "*", to = "Cut4", trigger = "car_2", intParameter = "State", intEquals = 4 },
                new() { from = "Cut1", to = "Idle", onEnd = true },
                new() { from = "Cut4", to = "Idle", onEnd = true },
                new() { from = "*", to = "Sit", intParameter = "Mode", intEquals = 2 },
            },
        };
        var (host, animator, _) = Rig(controller);
        // The named default wins over the first state in the list, and it is current before any
        // frame has run.
        Assert.Equal("Idle", animator.CurrentState);

        // a trigger no transition can take yet stays set
        animator.SetTrigger("car_2");
        // State has not been set and reads 0, so neither cut transition matches.
        host.Frames(3);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("car_2"));

        animator.SetInteger("State", 4);
        host.Frame();
        Assert.Equal("Cut4", animator.CurrentState);
        // Taking the transition uses up the trigger but leaves the integer at 4. That is why the
        // return to Idle below does not lead straight into Cut4 again.
        Assert.False(animator.IsTriggerSet("car_2"));
        Assert.Equal(4, animator.GetInteger("State"));
        // Four frames are the full half second of the clip, so the end transition fires.
        host.Frames(4);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("car_2");
        animator.ResetTrigger("car_2");
        // State now matches Cut1, but the trigger was withdrawn before a frame could see it, so
        // nothing starts.
        animator.SetInteger("State", 1);
        host.Frames(2);
        Assert.Equal("Idle", animator.CurrentState);

        // a condition that keeps holding does not re-enter its state every frame
        animator.SetInteger("Mode", 2);
        host.Frames(4);
        Assert.Equal("Sit", animator.CurrentState);
        // The first of the four frames enters Sit at time zero and the other three add 0.125 each.
        // Re-entering would have kept the time at zero.
        Assert.Equal(0.375f, animator.StateTime);
        Assert.Equal(0, animator.GetInteger("never set"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_state_and_goes_on_from_there()
    {
        var salute = Clip(1f, "Arm/Hand", Key(0f, Vector3.Zero), Key(1f, new Vector3(0, 8, 0)));
        // No default state is named, so the animator starts in the first one listed, which the
        // transition from Idle relies on.
        var controller = new AnimatorController
        {
            states = { State("Idle"), State("Salute", salute) },
            transitions = { new() { from = "Idle", to = "Salute", trigger = "Salute" } },
        };
        var (host, animator, hand) = Rig(controller);
        animator.SetTrigger("Salute");
        // One frame enters Salute and two advance it to 0.25 seconds, where the height is 8 * 0.25
        // = 2.
        host.Frames(3);
        Assert.Equal(new Vector3(0, 2, 0), hand.LocalPosition);

        animator.Enabled = false;
        host.Frames(4);
        Assert.Equal(new Vector3(0, 2, 0), hand.LocalPosition);
        Assert.Equal(0.25f, animator.StateTime);

        animator.Enabled = true;
        // Two more frames bring the time to 0.5 and the height to 4. Had time passed while
        // disabled, the pose would be further on.
        host.Frames(2);
        Assert.Equal(new Vector3(0, 4, 0), hand.LocalPosition);
    }

    [Fact]
    public void A_missing_child_is_logged_once_and_a_copy_keeps_its_own_parameters()
    {
        // The rig has no Finger under Arm, so this path cannot be resolved.
        var clip = Clip(1f, "Arm/Finger", Key(0f, Vector3.One));
        var (host, animator, _) = Rig(new AnimatorController { states = { State("Point", clip) } });
        host.Frames(3);
        var log = (MemoryLog)host.Log;
        // Three frames must yield one line, naming both the missing path and the character so the
        // message can be traced.
        Assert.Single(log.Lines, l => l.Contains("'Arm/Finger'") && l.Contains("character"));

        animator.SetTrigger("Dance");
        animator.SetInteger("State", 3);
        // The copy starts with no triggers and integers at 0, while the controller is the same
        // shared instance, so editing it affects both.
        var copy = host.Engine.Instantiate(animator.Object).GetComponent<Animator>()!;
        Assert.False(copy.IsTriggerSet("Dance"));
        Assert.Equal(0, copy.GetInteger("State"));
        Assert.Same(animator.controller, copy.controller);
    }

    [Fact]
    public void A_clip_first_played_after_the_child_it_poses_was_added_poses_that_child()
    {
        var point = Clip(1f, "Arm/Finger", Key(0f, new Vector3(0, 2, 0)));
        var controller = new AnimatorController
        {
            defaultState = "Idle",
            states = { State("Idle"), State("Point", point) },
            transitions = { new AnimatorTransition { from = "Idle", to = "Point", trigger = "Point" } },
        };
        var (host, animator, hand) = Rig(controller);
        // Two frames in Idle let the animator run before the finger exists. Resolving paths too
        // early, and keeping the failure, would leave the finger unposed.
        host.Frames(2);

        // the animator was made before the finger was there
        var finger = hand.Parent!.Object.CreateChild("Finger").Transform;
        animator.SetTrigger("Point");
        // The first frame enters Point and the second plays it; its single key holds at both
        // times.
        host.Frames(2);

        Assert.Equal("Point", animator.CurrentState);
        Assert.Equal(new Vector3(0, 2, 0), finger.LocalPosition);
        Assert.DoesNotContain(((MemoryLog)host.Log).Lines, l => l.Contains("Finger"));
    }

    [Fact]
    public void A_controller_loads_from_scene_data_and_plays()
    {
        // The scene is written to a content folder, which is disposed when the test ends.
        // Rotations in the data are Euler angles in degrees, as the check against a 90 degree turn
        // shows.
        using var content = new ContentFolder("knife").Write("scenes/knife.scene.json", """
            {
              "objects": [
                { "name": "Knife", "components": [ { "type": "Animator", "controller": {
                    "defaultState": "Idle",
                    "states": [
                      { "name": "Idle" },
                      { "name": "Cut4", "clip": { "length": 0.5, "curves": [
                        { "path": "Blade", "keys": [
                          { "time": 0, "position": [0, 0, 0], "rotation": [0, 0, 0] },
                          { "time": 0.5, "position": [1, 0, 0], "rotation": [90, 0, 0] } ] } ] } }
                    ],
                    "transitions": [ { "from": "*", "to": "Cut4", "trigger": "car_1", "intParameter": "State", "intEquals": 4 } ] } } ],
                  "children": [ { "name": "Blade", "scale": [2, 2, 2] } ] }
              ]
            }
            """);
        var host = new HeadlessHost { FrameTime = 0.125f };
        // Takes the first root object of scene 0 and adds it to the engine, which brings the
        // animator to life.
        var knife = host.Engine.Add(content.Source().Load(0)[0]);
        var animator = knife.GetComponent<Animator>()!;
        animator.SetInteger("State", 4);
        animator.SetTrigger("car_1");
        // One frame enters Cut4 and four play its half second; the sixth shows that the last pose
        // holds, since no transition leaves the state.
        host.Frames(6);

        var blade = knife.Transform.Find("Blade")!;
        Assert.Equal("Cut4", animator.CurrentState);
        Assert.Equal(new Vector3(1, 0, 0), blade.LocalPosition);
        Assert.True(MathUtil.Angle(MathUtil.Euler(90, 0, 0), blade.LocalRotation) < 0.01f);
        // The blade's scale comes from the scene, and the clip must not reset it.
        Assert.Equal(new Vector3(2), blade.LocalScale);
    }
}
