/*
 * Checks that a hinge joint turns its part under a spring or a set velocity, stays within its
 * limits and comes to rest. Door builds a host with a hinged part, the test changes the target,
 * velocity or pose, and SwingTo steps frames until the joint settles. Angles are in degrees,
 * measured about the hinge axis from the part's rest rotation, not from the identity rotation.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Physics;

public class HingeJointTests
{
    private static (HeadlessHost Host, HingeJoint Joint, Rigidbody Body) Door(float min, float max, float spring, float damper, Quaternion? rest = null)
    {
        var host = new HeadlessHost();
        var car = host.Engine.CreateObject("car");
        // With the parent turned by 30 degrees, a joint that mixed up world and local rotation
        // would fail the checks on the local rotation.
        car.Transform.Rotation = MathUtil.Euler(0, 30, 0);
        var door = new SceneObject("door");
        door.Transform.LocalRotation = rest ?? Quaternion.Identity;
        var body = door.AddComponent<Rigidbody>();
        var joint = door.AddComponent<HingeJoint>();
        joint.useLimits = true;
        joint.limits = new JointLimits { min = min, max = max };
        joint.useSpring = true;
        // The first target is the allowed angle nearest to 0, so the door starts at rest and moves
        // only when a test changes something.
        joint.spring = new JointSpring { spring = spring, damper = damper, targetPosition = System.Math.Clamp(0, min, max) };
        // Attached last, so the joint is fully set up before it joins the running scene. Passing
        // false keeps the local rotation given above, so the parent's turn does not alter it.
        door.Transform.SetParent(car.Transform, false);
        return (host, joint, body);
    }

    /// <summary>Runs until the joint rests (velocity exactly 0 at the goal), checking the limits at every frame.</summary>
    private static void SwingTo(HeadlessHost host, HingeJoint joint, float goal, float min, float max)
    {
        bool rested = host.RunUntil(() =>
        {
            Assert.InRange(joint.Angle, min - 1e-3f, max + 1e-3f);
            // Velocity is also 0 before the part starts to move, so the angle has to match as
            // well.
            return joint.Velocity == 0f && MathF.Abs(joint.Angle - goal) < 1e-3f;
        }, 30);
        Assert.True(rested, $"the joint did not settle at {goal}: angle {joint.Angle}, velocity {joint.Velocity}");
        // Half a second more shows that the joint stays at the goal and was not just passing
        // through.
        host.Step(0.5);
        Assert.Equal(goal, joint.Angle, 3);
        Assert.Equal(0f, joint.Velocity);
    }

    [Theory]
    [InlineData(0, 90, 100, 10, 90)]     // a door: slow spring, target on the upper limit
    [InlineData(-90, 0, 10000, 0, -90)]  // a barrier: strong spring, no damper, target on the lower limit
    [InlineData(0, 120, 100, 0, 120)]    // no damper: the limit stops it dead
    [InlineData(-60, 60, 100, 5, 25)]    // a target between the limits
    [InlineData(0, 90, 50, 5, 200)]      // a target past the limit holds it at the limit
    public void Spring_swings_the_part_to_its_target_within_the_limits_and_back(float min, float max, float spring, float damper, float target)
    {
        var rest = MathUtil.Euler(0, 180, 0);
        var (host, joint, _) = Door(min, max, spring, damper, rest);
        float start = System.Math.Clamp(0, min, max);
        host.Frames(2);
        Assert.Equal(start, joint.Angle, 3);

        joint.spring.targetPosition = target;
        // A target of 200 with limits 0 to 90 gives a goal of 90.
        float goal = System.Math.Clamp(target, min, max);
        SwingTo(host, joint, goal, min, max);
        // With a rest of 180 degrees and a goal of 90, the part should stand at 270 about y.
        var expected = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, goal * MathUtil.Deg2Rad);
        Assert.True(MathUtil.Angle(expected, joint.Transform.LocalRotation) < 0.01f, "the local rotation follows the angle from the rest rotation");

        joint.spring.targetPosition = start;
        SwingTo(host, joint, start, min, max);
    }

    [Fact]
    public void A_strong_spring_arrives_faster_than_a_weak_one()
    {
        // Each call builds its own host, so the timings share no state.
        float TimeToOpen(float spring)
        {
            var (host, joint, _) = Door(-90, 0, spring, 0);
            host.Frame();
            joint.spring.targetPosition = -90;
            double start = host.Engine.Clock.Time;
            Assert.True(host.RunUntil(() => joint.Angle < -89f, 30));
            return (float)(host.Engine.Clock.Time - start);
        }

        Assert.True(TimeToOpen(10000) < 0.2f);
        // An ideal undamped spring swings in a time proportional to one over the root of its
        // stiffness, so 100 times the stiffness would be about 10 times faster; a factor of 3
        // leaves ample room.
        Assert.True(TimeToOpen(100) > TimeToOpen(10000) * 3);
    }

    [Fact]
    public void Kinematic_body_is_not_integrated_and_the_joint_picks_up_the_pose_code_gave_it()
    {
        var (host, joint, body) = Door(0, 90, 100, 10);
        body.isKinematic = true;
        joint.spring.targetPosition = 90;
        // The spring pulls towards 90 for a full second, yet a kinematic part must not move.
        host.Step(1);
        Assert.Equal(0f, joint.Angle);
        Assert.Equal(Quaternion.Identity, joint.Transform.LocalRotation);

        // code turns the kinematic part; the joint reads the angle about its axis from the pose
        joint.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad);
        host.Frames(3);
        Assert.Equal(40f, joint.Angle, 2);

        body.isKinematic = false;
        // The swing goes on from 40, the angle set by code, not from 0.
        SwingTo(host, joint, 90, 0, 90);
    }

    [Fact]
    public void Setting_the_velocity_kicks_a_free_part_until_a_limit_stops_it()
    {
        var (host, joint, _) = Door(0, 45, 0, 0);
        joint.useSpring = false;
        // Off the part's origin, so turning about the hinge must also move the part's position.
        joint.anchor = new Vector3(0.5f, 0, 0);
        var hingePoint = joint.Transform.TransformPoint(joint.anchor);
        host.Frame();

        joint.Velocity = 200;
        // 200 degrees a second for 0.1 seconds is about 20 degrees, still short of the limit at
        // 45.
        host.Step(0.1);
        Assert.InRange(joint.Angle, 15f, 25f);
        host.Step(1);
        Assert.Equal(45f, joint.Angle, 3);
        Assert.Equal(0f, joint.Velocity);
        // it turned about the anchor, which stays where it was
        Assert.True(Vector3.Distance(hingePoint, joint.Transform.TransformPoint(joint.anchor)) < 1e-4f);
    }
}
