using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// The hint loop: it uncovers the items of the step in hand one by one, hands out a drag copy for each, closes a
// step once it holds nothing more, and brings up the help hand when the player has been idle for a while.
public partial class Car
{
    private const float HandMargin = 25f;
    private static readonly WaitSeconds HintPass = Wait.Seconds(0.1f);
    private static readonly Vector3 HandPulse = new(0.8f, 0.8f, 0.8f);

    private Vector2 refRes;
    private double lastTime;
    private SceneObject? oldObject;
    private TweenSequence handSeq;

    private TimedSequence? helpLoop;

    /// <summary>
    /// The car's checks are all done: the hint loop ends, the hand goes and nothing is pointed at any more (a
    /// last target left behind would bring the hand back over the result screen).
    /// </summary>
    public void StopHelp()
    {
        StopSequence(helpLoop);
        helpLoop = null;
        if (IsPlaceholder(CurrentContraband))
        {
            DragCopies.Give(CurrentContraband);
            CurrentContraband = null;
        }
        ActiveObject = null;
        HelpObject = null;
        var hand = HelpHand;
        if (!CarTags.Exists(hand)) return;
        Engine.Tweens.Kill(hand!.Transform);
        hand.Transform.LocalScale = Vector3.One;
        hand.SetActive(false);
    }

    /// <summary>Seconds of idle time before the help hand shows.</summary>
    internal float HintDelay => HelpNow ? 1f : 4f;

    internal IEnumerator HelpHandCoroutine()
    {
        var startCam = Engine.MainCamera;
        refRes = startCam != null
            ? new Vector2(startCam.PixelWidth, startCam.PixelHeight)
            : new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        lastTime = Clock.Time;
        oldObject = ActiveObject;
        handSeq = default;

        while (true)
        {
            Blink();
            if (!CarTags.Exists(HelpHand))
            {
                yield return HintPass;
                continue;
            }
            var hand = HelpHand!;
            if (ResetLastTime)
            {
                lastTime = Clock.Time;
                ResetLastTime = false;
                if (IsPlaceholder(CurrentContraband)) CurrentContraband = null;
            }
            if (!CarTags.Exists(ActiveObject))
            {
                hand.SetActive(false);
                yield return HintPass;
                continue;
            }
            if (Clock.Time - lastTime <= HintDelay && CarTags.Exists(CurrentContraband))
            {
                hand.SetActive(false);
                yield return HintPass;
                continue;
            }

            ChooseHintTarget();
            if (!CarTags.Exists(ActiveObject) || !CarTags.Exists(HelpObject))
            {
                hand.SetActive(false);
                yield return Wait.PhysicsStep;
                continue;
            }
            var target = HelpObject!;
            if (target != oldObject)
            {
                oldObject = target;
                // a copy still on offer was for the old target (its lid shut on it, say): it leaves the camera
                if (CarTags.Exists(CurrentContraband) && !IsPlaceholder(CurrentContraband)) DragCopies.Give(CurrentContraband);
                CurrentContraband = null;
            }

            var cam = Engine.MainCamera;
            if (target.Layer == CarTags.ContrabandLayer)
            {
                if (!CarTags.Exists(CurrentContraband) || IsPlaceholder(CurrentContraband))
                {
                    if (cam != null) MakeDragCopy(cam, target);
                }
                else if (cam != null)
                {
                    PointFromCopyToItem(cam, hand, CurrentContraband!, target);
                }
                yield return HintPass;
                continue;
            }

            var collider = target.GetComponent<Collider>();
            if (collider == null || cam == null)
            {
                yield return HintPass;
                continue;
            }
            bool show = CarTags.Exists(CurrentContraband);
            // with no placeholder yet the hint is armed now and shows after the delay
            if (!show) CurrentContraband = CreatePlaceholder();
            PlaceHand(hand, ClampToScreen(cam.WorldToScreenPoint(collider.Bounds.Center)), show);
            if (!Engine.Tweens.IsTweening(hand.Transform))
            {
                Engine.Tweens.Scale(hand.Transform, hand.Transform.LocalScale.Y == 1f ? HandPulse : Vector3.One, 0.5f);
            }
            yield return HintPass;
        }
    }

    private void Blink()
    {
        var m = transparentMaterial;
        if (m == null || Engine.Tweens.IsTweening(m)) return;
        Engine.Tweens.Fade(m, m.Alpha == 0f ? 0.3f : 0f, 0.5f);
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

    private static bool IsPlaceholder(SceneObject? obj) => CarTags.Exists(obj) && obj!.Name == CarTags.Placeholder;

    // The hint is armed while CurrentContraband holds the placeholder; disarming only lets go of it, so one empty object,
    // kept by the pool of drag copies, serves every hint of every car instead of a new one per hint or per car.
    private SceneObject CreatePlaceholder() => DragCopies.Placeholder;

    /// <summary>Keeps a screen point of the hand at least 25 pixels inside the screen; depth is kept.</summary>
    internal Vector3 ClampToScreen(Vector3 p) => new(
        Math.Clamp(p.X, HandMargin, Math.Max(HandMargin, refRes.X - HandMargin)),
        Math.Clamp(p.Y, HandMargin, Math.Max(HandMargin, refRes.Y - HandMargin)),
        p.Z);

    /// <summary>
    /// The hint target for the current step: the part itself, or an item in it (revealed), as the rule of the check
    /// that owns the part says.
    /// </summary>
    private void ChooseHintTarget()
    {
        var a = ActiveObject!;
        HelpObject = a;
        CarCheck.OfPart(a.Tag)?.Rule.ChooseHint(this, a);
    }

    /// <summary>
    /// The player is through with the current part: the check walk may go on, and no part is current until it names
    /// the next one. Where a step ends but its part stays current (the trunk lid, the hood, the fridge and microwave
    /// doors, an item shaken out of its cap), the code sets only <see cref="CurCheck"/>.
    /// </summary>
    internal void EndStep()
    {
        CurCheck = true;
        ActiveObject = null;
    }

    internal void Reveal(SceneObject[] list, string tag)
    {
        var item = FirstItem(list, tag);
        if (item != null) RevealItem(item);
    }

    internal void RevealItem(SceneObject item)
    {
        if (!item.ActiveSelf)
        {
            GameSounds.Play(this, Sfx.ItemRevealed);
            item.SetActive(true);
            Engine.Events.Raise(new ItemRevealed(item));
        }
        HelpObject = item;
    }

    internal static SceneObject? FirstItem(SceneObject[] list, string? tag)
    {
        if (tag == null) return null;
        foreach (var item in list)
        {
            if (CarTags.Exists(item) && item.Tag == tag) return item;
        }
        return null;
    }

    internal string? DoorTag(SceneObject door)
    {
        if (NameOf(doors, 0) == door.Name) return CarTags.FLDoorContraband;
        if (NameOf(doors, 1) == door.Name) return CarTags.FRDoorContraband;
        if (NameOf(doors, 2) == door.Name) return CarTags.BRDoorContraband;
        if (NameOf(doors, 3) == door.Name) return CarTags.BLDoorContraband;
        return null;
    }

    private static string? NameOf(SceneObject[] list, int i) => i < list.Length ? list[i]?.Name : null;

    internal string? LidTag(SceneObject lid)
    {
        if (armRestCap != null && armRestCap.Name == lid.Name) return CarTags.ArmRestContraband;
        if (leftPeak != null && leftPeak.Name == lid.Name) return CarTags.LPeakContraband;
        if (rightPeak != null && rightPeak.Name == lid.Name) return CarTags.RPeakContraband;
        if (compartment != null && compartment.Name == lid.Name) return CarTags.CompContraband;
        return null;
    }

    /// <summary>Open: the part's hinge spring aims at its upper limit.</summary>
    internal static bool IsOpen(SceneObject part)
    {
        var joint = part.GetComponent<HingeJoint>();
        return joint != null && joint.spring.targetPosition == joint.limits.max;
    }

    internal static bool OpenOrNoJoint(SceneObject part) => part.GetComponent<HingeJoint>() == null || IsOpen(part);

    /// <summary>Copies the drag template named like the item under the camera.</summary>
    private void MakeDragCopy(Camera cam, SceneObject item)
    {
        foreach (var template in contrabandKinds)
        {
            // a copy is named like its template's root: pick by that name first, so that no copy is made only to go again
            if (template == null || !BaseName(template.Root.Name).SequenceEqual(item.Name)) continue;
            var copy = DragCopies.Take(template, cam.Transform, this);
            if (transparentMaterial != null) transparentMaterial.Alpha = 0f;
            CurrentContraband = copy;
            copy.Layer = CarTags.DragCopyLayer;
            var drag = copy.GetComponent<ContrabandDrag>();
            if (drag != null)
            {
                drag.SetTargetContraband(item.Transform);
                drag.car = this;
            }
            return;
        }
    }

    /// <summary>A name up to its first "(", read in place.</summary>
    private static ReadOnlySpan<char> BaseName(string name)
    {
        int p = name.IndexOf('(');
        return p < 0 ? name : name.AsSpan(0, p);
    }

    private void PointFromCopyToItem(Camera cam, SceneObject hand, SceneObject copy, SceneObject item)
    {
        if (!handSeq.IsPlaying)
        {
            hand.Transform.LocalScale = Vector3.One;
            PlaceHand(hand, cam.WorldToScreenPoint(copy.Transform.Position), true);
            handSeq = Engine.Tweens.Sequence()
                .Append(Engine.Tweens.Scale(hand.Transform, HandPulse, 0.5f))
                .Append(Engine.Tweens.Move(hand.Transform, cam.WorldToScreenPoint(item.Transform.Position), 1f));
        }
        var drag = copy.GetComponent<ContrabandDrag>();
        if (!Engine.Tweens.IsTweening(copy.Transform) && (drag == null || !drag.isDrag))
        {
            Engine.Tweens.ShakeRotation(copy.Transform, 1f, new Vector3(10f, 10f, 10f), 3, 90f, true);
        }
    }
}
