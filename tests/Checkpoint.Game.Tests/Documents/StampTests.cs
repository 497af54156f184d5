/*
 * Exercises a single stamp, from the press through its moves to the verdict and its removal. Rig
 * wires the stamp to three poses, a car cycle that collects the verdict, and recorders for haptics
 * and audio. Tests press it by calling OnPointerDown directly and then advance the host frame by
 * frame, so results can be tied to exact frames and positions. The arc calculation is also checked
 * by itself through Slerp.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Documents;

public class StampTests
{
    private sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly RecordingHaptics Haptics = new();
        public readonly RecordingAudio Audio = new();
        public readonly CarCycle Game;
        public readonly Stamp Stamp;
        public readonly Transform Start, Up, Stamped;

        /// <summary>
        /// The up pose can be replaced so that a test can make the first move one of no length.
        /// </summary>
        public Rig(Vector3? up = null)
        {
            var registry = new ServiceRegistry();
            registry.Register<IHaptics>(Haptics);
            registry.Register<IAudio>(Audio);
            Host = new HeadlessHost(services: registry);
            var vibro = Host.Engine.CreateObject("menu").AddComponent<Vibration>();
            vibro.VibroOn = true;
            // the controller only stores the verdict: it need not run
            Game = new SceneObject("game").AddComponent<CarCycle>();
            Game.canvas = new SceneObject("hud").AddComponent<HudCanvas>();
            Game.canvas.vibro = vibro;

            Start = Pose("start", new Vector3(800, 300, 0));
            Up = Pose("up", up ?? new Vector3(700, 700, 0));
            Stamped = Pose("stamped", new Vector3(500, 900, 0));
            var obj = new SceneObject("stamp");
            obj.Transform.Position = Start.Position;
            Stamp = obj.AddComponent<Stamp>();
            Stamp.StartPosition = Start;
            Stamp.UpPosition = Up;
            Stamp.StampedPosition = Stamped;
            Stamp.Game = Game;
            Stamp.Approved = 1;
            // The stamp joins the engine only after its poses, game and verdict value are set, so
            // it never runs a frame half wired.
            Host.Engine.Add(obj);
            Host.Frame();
        }

        private Transform Pose(string name, Vector3 at)
        {
            var o = Host.Engine.CreateObject(name);
            o.Transform.Position = at;
            return o.Transform;
        }
    }

    [Fact]
    public void One_stamping_hands_over_the_verdict_once_at_touch_down_and_removes_the_stamp()
    {
        var rig = new Rig();
        var atVerdict = new List<Vector3>();
        int verdictFrame = 0;
        rig.Stamp.OnPointerDown(new PointerEvent(Vector2.Zero));
        int frames = 0;
        while (!rig.Stamp.IsDestroyed && frames < 200)
        {
            // Comparing granted before and after each frame finds the very frame of the verdict
            // and where the stamp stood then. The 200 frame limit ends the loop if the stamp is
            // never destroyed.
            int before = rig.Game.granted;
            rig.Host.Frame();
            frames++;
            if (rig.Game.granted == before) continue;
            atVerdict.Add(rig.Stamp.Transform.Position);
            verdictFrame = rig.Host.Engine.Clock.FrameCount;
        }

        Assert.True(rig.Stamp.Object.IsDestroyed);
        Assert.Equal(1, rig.Game.granted);
        Assert.Equal(["light"], rig.Haptics.Calls);
        // the thud comes as the stamp touches the paper
        Assert.Equal([("stamp", verdictFrame)], rig.Audio.Played.Select(e => (e.Sound, e.Frame)));
        // four moves of 21 poses, each ending on the frame after its last pose
        Assert.InRange(frames, 84, 88);
        Assert.Single(atVerdict);
        Assert.Equal(rig.Stamped.Position, atVerdict[0]);
    }

    [Fact]
    public void A_move_follows_an_arc_about_the_world_origin()
    {
        // Direction and length are blended separately: halfway between lengths 10 and 20 is 15, at
        // 45 degrees, so X and Y are both about 10.61. A straight line would give (5, 10), only
        // about 11.18 long.
        var mid = Stamp.Slerp(new Vector3(10, 0, 0), new Vector3(0, 20, 0), 0.5f);
        Assert.Equal(15f, mid.Length(), 3);
        Assert.Equal(mid.X, mid.Y, 3);
        Assert.Equal(new Vector3(0, 20, 0), Stamp.Slerp(new Vector3(10, 0, 0), new Vector3(0, 20, 0), 1f));
    }

    [Fact]
    public void A_move_from_a_pose_to_the_same_pose_leaves_the_stamp_still_throughout()
    {
        // Start and up coincide, so the angle between them is zero, where the usual slerp formula
        // divides by sin 0. A NaN position would fail the comparison below.
        var rig = new Rig(up: new Vector3(800, 300, 0));
        rig.Stamp.OnPointerDown(new PointerEvent(Vector2.Zero));
        var positions = new List<Vector3>();
        for (int i = 0; i < 21; i++)
        {
            // Read before each frame, so the 21 samples cover the first move from the press on;
            // the stamp still counts as moving because later moves follow.
            positions.Add(rig.Stamp.Transform.Position);
            rig.Host.Frame();
        }
        Assert.All(positions, p => Assert.Equal(rig.Start.Position, p));
        Assert.True(rig.Stamp.IsMoving());
    }

    [Fact]
    public void A_second_press_during_a_stamping_runs_alongside_and_the_stamp_goes_with_the_first_to_finish()
    {
        var rig = new Rig();
        rig.Stamp.OnPointerDown(new PointerEvent(Vector2.Zero));
        // Ten frames fall inside the first move of 21 poses, so the second press meets a stamping
        // in progress.
        rig.Host.Frames(10);
        rig.Stamp.OnPointerDown(new PointerEvent(Vector2.Zero));
        rig.Host.RunUntil(() => rig.Stamp.IsDestroyed, 10);
        rig.Host.Frame();

        // Haptics may fire for one or both stampings, but the verdict must count once, and no
        // sequence may outlive the destroyed stamp.
        Assert.InRange(rig.Haptics.Calls.Count, 1, 2);
        Assert.Equal(1, rig.Game.granted);
        Assert.Equal(0, rig.Host.Engine.Sequences.RunningCount);
    }
}
