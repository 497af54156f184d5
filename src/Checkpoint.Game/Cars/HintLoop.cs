using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The hint of one car, a sequence that runs on the car from the moment it goes live: it asks the rule of the part
/// in hand where to point, uncovers that step's items one by one and hands out a drag copy for each, lets a step
/// that holds nothing more end, and brings up the help hand (pulsing over the part, or gliding from the copy to
/// its item) once the player has been idle for <see cref="Delay"/> seconds. It works on the car's step state
/// (<see cref="Car.ActiveObject"/>, <see cref="Car.HelpObject"/>, <see cref="Car.CurrentContraband"/>,
/// <see cref="Car.ResetLastTime"/>); the police car has none.
/// </summary>
public sealed class HintLoop
{
    private const float HandMargin = 25f;
    private static readonly WaitSeconds Pass = Wait.Seconds(0.1f);
    private static readonly Vector3 HandPulse = new(0.8f, 0.8f, 0.8f);

    private readonly Car car;
    private Vector2 refRes;
    private double lastTime;
    private SceneObject? oldObject;
    private TweenSequence handSeq;
    private TimedSequence? running;

    /// <summary>The hint of <paramref name="car"/>; it runs once <see cref="Start"/> is called.</summary>
    internal HintLoop(Car car) => this.car = car;

    /// <summary>Seconds of idle time before the help hand shows: 1 in the first levels (<see cref="Car.HelpNow"/>), else 4.</summary>
    public float Delay => car.HelpNow ? 1f : 4f;

    /// <summary>Starts the loop as a sequence of the car.</summary>
    internal void Start() => running = car.StartSequence(Run(), "Car.HelpHandCoroutine");

    /// <summary>
    /// The car's checks are all done: the loop ends, the hand goes and nothing is pointed at any more (a last target
    /// left behind would bring the hand back over the result screen).
    /// </summary>
    public void Stop()
    {
        car.StopSequence(running);
        running = null;
        if (IsPlaceholder(car.CurrentContraband))
        {
            car.DragCopies.Give(car.CurrentContraband);
            car.CurrentContraband = null;
        }
        car.ActiveObject = null;
        car.HelpObject = null;
        var hand = car.HelpHand;
        if (!CarTags.Exists(hand)) return;
        car.Engine.Tweens.Kill(hand!.Transform);
        hand.Transform.LocalScale = Vector3.One;
        hand.SetActive(false);
    }

    /// <summary>The loop itself, a pass every 0.1 s (or every physics step while the step in hand has no target).</summary>
    internal IEnumerator Run()
    {
        var engine = car.Engine;
        var clock = engine.Clock;
        var startCam = engine.MainCamera;
        refRes = startCam != null
            ? new Vector2(startCam.PixelWidth, startCam.PixelHeight)
            : new Vector2(engine.Screen.Width, engine.Screen.Height);
        lastTime = clock.Time;
        oldObject = car.ActiveObject;
        handSeq = default;

        while (true)
        {
            Blink();
            if (!CarTags.Exists(car.HelpHand))
            {
                yield return Pass;
                continue;
            }
            var hand = car.HelpHand!;
            if (car.ResetLastTime)
            {
                lastTime = clock.Time;
                car.ResetLastTime = false;
                if (IsPlaceholder(car.CurrentContraband)) car.CurrentContraband = null;
            }
            if (!CarTags.Exists(car.ActiveObject))
            {
                hand.SetActive(false);
                yield return Pass;
                continue;
            }
            if (clock.Time - lastTime <= Delay && CarTags.Exists(car.CurrentContraband))
            {
                hand.SetActive(false);
                yield return Pass;
                continue;
            }

            ChooseTarget();
            if (!CarTags.Exists(car.ActiveObject) || !CarTags.Exists(car.HelpObject))
            {
                hand.SetActive(false);
                yield return Wait.PhysicsStep;
                continue;
            }
            var target = car.HelpObject!;
            if (target != oldObject)
            {
                oldObject = target;
                // a copy still on offer was for the old target (its lid shut on it, say): it leaves the camera
                if (CarTags.Exists(car.CurrentContraband) && !IsPlaceholder(car.CurrentContraband)) car.DragCopies.Give(car.CurrentContraband);
                car.CurrentContraband = null;
            }

            var cam = engine.MainCamera;
            if (target.Layer == CarTags.ContrabandLayer)
            {
                if (!CarTags.Exists(car.CurrentContraband) || IsPlaceholder(car.CurrentContraband))
                {
                    if (cam != null) MakeDragCopy(cam, target);
                }
                else if (cam != null)
                {
                    PointFromCopyToItem(cam, hand, car.CurrentContraband!, target);
                }
                yield return Pass;
                continue;
            }

            var collider = target.GetComponent<Collider>();
            if (collider == null || cam == null)
            {
                yield return Pass;
                continue;
            }
            bool show = CarTags.Exists(car.CurrentContraband);
            // with no placeholder yet the hint is armed now and shows after the delay
            if (!show) car.CurrentContraband = car.DragCopies.Placeholder;
            PlaceHand(hand, ClampToScreen(cam.WorldToScreenPoint(collider.Bounds.Center)), show);
            if (!engine.Tweens.IsTweening(hand.Transform))
            {
                engine.Tweens.Scale(hand.Transform, hand.Transform.LocalScale.Y == 1f ? HandPulse : Vector3.One, 0.5f);
            }
            yield return Pass;
        }
    }

    /// <summary>Keeps a screen point of the hand at least 25 pixels inside the screen; depth is kept.</summary>
    internal Vector3 ClampToScreen(Vector3 p) => new(
        Math.Clamp(p.X, HandMargin, Math.Max(HandMargin, refRes.X - HandMargin)),
        Math.Clamp(p.Y, HandMargin, Math.Max(HandMargin, refRes.Y - HandMargin)),
        p.Z);

    // the glow of the hinted hiding place fades in and out
    private void Blink()
    {
        var m = car.transparentMaterial;
        if (m == null || car.Engine.Tweens.IsTweening(m)) return;
        car.Engine.Tweens.Fade(m, m.Alpha == 0f ? 0.3f : 0f, 0.5f);
    }

    /// <summary>
    /// Puts the hand at a screen point and shows or hides it. A HUD rectangle takes its place from its anchors
    /// when it is first enabled, so a hand being shown is enabled before it is placed.
    /// </summary>
    private static void PlaceHand(SceneObject hand, Vector3 screenPoint, bool show)
    {
        if (show) hand.SetActive(true);
        hand.Transform.Position = screenPoint;
        if (!show) hand.SetActive(false);
    }

    // The hint is armed while the car's CurrentContraband holds the placeholder; disarming only lets go of it, so one
    // empty object, kept by the pool of drag copies, serves every hint of every car instead of a new one per hint.
    private static bool IsPlaceholder(SceneObject? obj) => CarTags.Exists(obj) && obj!.Name == CarTags.Placeholder;

    // the hint target for the current step: the part itself, or an item in it (revealed), as the rule of the check
    // that owns the part says
    private void ChooseTarget()
    {
        var part = car.ActiveObject!;
        car.HelpObject = part;
        CarCheck.OfPart(part.Tag)?.Rule.ChooseHint(car, part);
    }

    // copies the drag template named like the item under the camera
    private void MakeDragCopy(Camera cam, SceneObject item)
    {
        foreach (var template in car.contrabandKinds)
        {
            // a copy is named like its template's root: pick by that name first, so that no copy is made only to go again
            if (template == null || !Car.BaseName(template.Root.Name).SequenceEqual(item.Name)) continue;
            var copy = car.DragCopies.Take(template, cam.Transform, car);
            if (car.transparentMaterial != null) car.transparentMaterial.Alpha = 0f;
            car.CurrentContraband = copy;
            copy.Layer = CarTags.DragCopyLayer;
            var drag = copy.GetComponent<ContrabandDrag>();
            if (drag != null)
            {
                drag.SetTargetContraband(item.Transform);
                drag.car = car;
            }
            return;
        }
    }

    private void PointFromCopyToItem(Camera cam, SceneObject hand, SceneObject copy, SceneObject item)
    {
        var tweens = car.Engine.Tweens;
        if (!handSeq.IsPlaying)
        {
            hand.Transform.LocalScale = Vector3.One;
            PlaceHand(hand, cam.WorldToScreenPoint(copy.Transform.Position), true);
            handSeq = tweens.Sequence()
                .Append(tweens.Scale(hand.Transform, HandPulse, 0.5f))
                .Append(tweens.Move(hand.Transform, cam.WorldToScreenPoint(item.Transform.Position), 1f));
        }
        var drag = copy.GetComponent<ContrabandDrag>();
        if (!tweens.IsTweening(copy.Transform) && (drag == null || !drag.isDrag))
        {
            tweens.ShakeRotation(copy.Transform, 1f, new Vector3(10f, 10f, 10f), 3, 90f, true);
        }
    }
}
