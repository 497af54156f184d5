using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// The press handler: every touch on the car, and the made-up press of a dropped drag copy.
public partial class Car
{
    /// <summary>A press on the car (or a dropped drag copy's made-up press) at a screen point.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        ResetLastTime = true;
        var cam = Engine.MainCamera;
        if (cam == null) return;
        int mask = CarTags.CarMask;
        // with a drag copy up, presses go to the car parts only
        if (!CarTags.Exists(CurrentContraband) || CurrentContraband!.Name == CarTags.Placeholder) mask |= CarTags.ContrabandMask;
        // the router's cast found the press's target; a dropped copy's made-up press comes without one
        var found = e.HitsCover(mask, PressReach) ? NearestOf(e.Hits, mask) : NearestHits(cam.ScreenPointToRay(e.Position), mask);
        if (found.Length == 0) return;

        if (TakeOutByTag(found)) return;
        if (TakeOutOfDoor(found)) return;
        if (TakeOutOfSeat(found)) return;
        PressPart(found[0]);
    }

    // the rules below look at the nearest two hits at most, on the car's layers within this reach
    private const int PressHits = 2;
    private const float PressReach = 20f;
    private RaycastHit[] hits = new RaycastHit[PressHits];

    /// <summary>
    /// The nearest hits on <paramref name="layerMask"/> within the press's reach out of a cast's sorted hits on more
    /// layers (the same hits, in the same order, as a cast over those layers alone), in the buffer of <see cref="NearestHits"/>.
    /// </summary>
    internal ReadOnlySpan<RaycastHit> NearestOf(ReadOnlySpan<RaycastHit> sorted, int layerMask)
    {
        Array.Clear(hits);
        int n = 0;
        foreach (ref readonly var hit in sorted)
        {
            if (hit.Distance > PressReach) break;
            if ((layerMask & (1 << hit.Object.Layer)) == 0) continue;
            hits[n++] = hit;
            if (n == hits.Length) break;
        }
        return hits.AsSpan(0, n);
    }

    /// <summary>
    /// The nearest hits of the ray, nearest first (equal distances keep the physics query's order), as many as the
    /// press rules read, in a buffer the car keeps: a press allocates nothing. Valid until the next press.
    /// </summary>
    internal ReadOnlySpan<RaycastHit> NearestHits(Ray ray, int layerMask)
    {
        Array.Clear(hits);
        int n = layerMask != 0
            ? Engine.Physics.RaycastNonAlloc(ray, hits, PressReach, layerMask)
            : Engine.Physics.RaycastNonAlloc(ray, hits, float.PositiveInfinity, Layers.DefaultRaycastLayers);
        return hits.AsSpan(0, n);
    }

    // Taking out a revealed item the press hit directly.
    private bool TakeOutByTag(ReadOnlySpan<RaycastHit> hits)
    {
        if (hits[0].Object.Layer != CarTags.ContrabandLayer) return false;
        var help = HelpObject;
        if (!CarTags.Exists(help) || help!.Layer != CarTags.ContrabandLayer) return false;
        var tag = help.Tag;
        // an item of a check that is not under way stays; a door item hit without its panel in front goes without
        // moving a counter (the counters belong to the rules that count those items, and the hint loop ends a step
        // left empty)
        var owner = CarCheck.OfItem(tag);
        if (owner != null && !owner.FlagOf(this)) return true;
        owner?.Rule.TakeOut(this, tag);
        help.Tag = CarTags.Untagged;
        TakenOut(help, tag);
        Destroy(help);
        ResetLastTime = true;
        return true;
    }

    // what the last engine, gas tank or driver item out sets off: made once per car, not at every take-out
    private Action showEngineCap = null!, showGasCap = null!, driverDone = null!;

    /// <summary>What the last engine item out sets off: the engine cap shows again.</summary>
    internal Action ShowEngineCap => showEngineCap;

    /// <summary>What the last gas tank item out sets off: the gas cap shows again.</summary>
    internal Action ShowGasCap => showGasCap;

    /// <summary>What the driver's last item out sets off: the driver search is over.</summary>
    internal Action DriverDone => driverDone;

    /// <summary>Counts an item out whose copy lies at rest where the player found it.</summary>
    internal void CountAtRest(string tag)
    {
        // nothing waits for it to fly off: counted as flying it would hold back the driver's items for good when
        // the driver search comes next
        counters.CountTag(tag, -1);
        lastContrabandAtRest = true;
    }

    /// <summary>
    /// Counts an engine, gas tank or driver item out: the dropped copy shrinks and shakes, then goes; after the
    /// last one the cap scales back in and <paramref name="whenEmpty"/> runs.
    /// </summary>
    internal void TakeOutShaken(string tag, float shake, SceneObject? cap, Action whenEmpty)
    {
        var copy = LastContraband;
        if (CarTags.Exists(copy))
        {
            if (copy!.Transform.ChildCount > 0) Engine.Tweens.Scale(copy.Transform.GetChild(0), Vector3.Zero, 1f);
            Engine.Tweens.ShakePosition(copy.Transform, 1f, new Vector3(0f, shake, 0f), 9, 0f, true)
                .OnComplete(DragCopies.GiveLater(copy));
        }
        if (counters.CountTag(tag, -1) != 0) return;
        if (CarTags.Exists(cap))
        {
            Engine.Tweens.Scale(cap!.Transform, Vector3.One, 1f).OnComplete(whenEmpty);
        }
        else
        {
            // no cap to bring back: end as the tween would have, a second later
            StartSequence(AfterSeconds(1f, whenEmpty));
        }
    }

    private static System.Collections.IEnumerator AfterSeconds(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    // An item behind a door panel: the press is taken, the hint restarts.
    private bool TakeOutOfDoor(ReadOnlySpan<RaycastHit> hits)
    {
        if (hits.Length < 2 || hits[0].Object.Tag != CarTags.Door || hits[1].Object.Layer != CarTags.ContrabandLayer) return false;
        var help = HelpObject;
        if (!CarTags.Exists(help)) return false;
        var tag = help!.Tag;
        switch (tag)
        {
            case CarTags.FLDoorContraband:
            case CarTags.FRDoorContraband:
                {
                    int left = counters.CountTag(help.Tag, -1);
                    help.Tag = CarTags.Untagged;
                    if (left == 0)
                    {
                        EndStep();
                    }
                    break;
                }
            case CarTags.BLDoorContraband:
            case CarTags.BRDoorContraband:
                // the back door's step ends in the hint loop once nothing of it is left
                counters.CountTag(help.Tag, -1);
                break;
            case CarTags.SelfContraband:
                if (!counters.CheckSelf) return true;
                TakeOutShaken(CarTags.SelfContraband, 0.2f, engineCap, driverDone);
                break;
            default:
                return false;
        }
        TakenOut(help, tag);
        Destroy(help);
        ResetLastTime = true;
        return true;
    }

    // An item inside a cut-open seat; a press on a seat still whole is a press on a part (PressPart).
    private bool TakeOutOfSeat(ReadOnlySpan<RaycastHit> hits)
    {
        if (hits.Length < 2 || hits[0].Object.Tag != CarTags.Seat || hits[1].Object.Tag != CarTags.SeatContraband) return false;
        var mesh = hits[0].Object.GetComponent<SkinnedMeshRenderer>();
        if (mesh == null) return true;
        if (mesh.GetBlendShapeWeight(0) != 0f) return false;
        int k = SeatIndex(hits[0].Object.Name);
        counters.CountSeat(k, -1);
        if (CarTags.Exists(HelpObject)) HelpObject!.Tag = CarTags.Untagged;
        var item = hits[1].Object;
        TakenOut(item, CarTags.SeatContraband);
        Destroy(item);
        ResetLastTime = true;
        return true;
    }

    /// <summary>Position in <see cref="seats"/> of the seat with this name; the last position when none matches.</summary>
    private int SeatIndex(string name)
    {
        int k = -1;
        for (int i = 0; i < seats.Length; i++)
        {
            k = i;
            if (seats[i] != null && seats[i].Name == name) break;
        }
        return k;
    }

    // A press on a car part: doors, seats, lids, caps, screws.
    private void PressPart(RaycastHit hit)
    {
        var part = hit.Object;
        string t = part.Tag;
        string n = part.Name;
        var help = HelpObject;
        if (!CarTags.Exists(ActiveObject) || !CarTags.Exists(help)) return;
        if (n != help!.Name && help.Tag != t) return;

        // the rules of the checks whose presses are more than a part on its hinge, while the check is under way
        foreach (var check in CarCheck.PressOrder)
        {
            if (check.FlagOf(this) && check.Rule.Press(this, part, hit, help)) return;
        }

        var joint = part.GetComponent<HingeJoint>();
        if (joint == null || ActiveObject != help) return;
        int r = Open(joint, 0);
        if (r >= 1)
        {
            EndStep();
            foreach (var lid in trunks) OpenLid(lid, -1);
            return;
        }
        SaveCamPos();
        switch (ActiveObject!.Tag)
        {
            case CarTags.Trunk:
                foreach (var lid in trunks) OpenLid(lid, 1);
                CurCheck = true;
                TrunkPlateOK = false;
                break;
            case CarTags.Hood:
                // the hood opened for the engine check ends its step; for the hood check the items come first
                if (!counters.CheckHood) CurCheck = true;
                break;
            case CarTags.GasDoor:
            case CarTags.FridgeDoor:
            case CarTags.MicrowaveDoor:
                CurCheck = true;
                break;
        }
    }

    private void OpenLid(SceneObject? lid, int contrabandCount)
    {
        var joint = lid?.GetComponent<HingeJoint>();
        if (joint != null) Open(joint, contrabandCount);
    }

    /// <summary>
    /// Opens or closes a swinging or sliding part: -1 opened, 1 closed, 0 refused.
    /// <paramref name="ContrabandCount"/> above 0 forbids closing, below 0 forbids opening.
    /// </summary>
    internal int Open(HingeJoint joint, int ContrabandCount)
    {
        Vibro?.Selection();
        var limits = joint.limits;
        if (limits.min != limits.max)
        {
            var body = joint.GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = false;
            var spring = joint.spring;
            bool open = spring.targetPosition == limits.max;
            var (opened, closed, pitch) = GameSounds.Swing(joint.Object.Tag, Array.IndexOf(doors, joint.Object) >= 0);
            if (open)
            {
                if (ContrabandCount >= 1) return 0;
                spring.targetPosition = limits.min;
                joint.spring = spring;
                GameSounds.Play(this, closed, pitch);
                return 1;
            }
            if (ContrabandCount < 0) return 0;
            spring.targetPosition = limits.max;
            joint.spring = spring;
            GameSounds.Play(this, opened, pitch);
            return -1;
        }

        var door = joint.Object;
        if (limits.max == 0f)
        {
            if (ContrabandCount < 0) return 0;
            joint.limits = new JointLimits { min = 1f, max = 1f };
            if (door.Transform.ChildCount > 1) StartSequence(animations.MoveDoor(door, door.Transform.GetChild(1)));
            GameSounds.Play(this, Sfx.SlideOpen);
            return -1;
        }
        if (ContrabandCount > 0) return 0;
        joint.limits = new JointLimits { min = 0f, max = 0f };
        if (door.Transform.ChildCount > 2) StartSequence(animations.MoveDoor(door, door.Transform.GetChild(2)));
        GameSounds.Play(this, Sfx.SlideClose);
        EndStep();
        return 1;
    }

    /// <summary>Sends the knife into the seat (or back out of an open one); true when the knife starts moving.</summary>
    internal bool OpenSeat(SceneObject obj)
    {
        if (moveSeat != null) return false;
        var mesh = obj.GetComponent<SkinnedMeshRenderer>();
        if (mesh == null) return false;
        int k = SeatIndex(obj.Name);
        if (k < 0 || k >= counters.SeatContrabandCount.Length) return false;
        float w = mesh.GetBlendShapeWeight(0);
        int c = counters.SeatContrabandCount[k];
        if (w != 0f)
        {
            // nothing inside: the seat stays whole
            if (c == 0) return false;
            moveSeat = StartSequence(animations.CutSeat(mesh, true, k + 1));
            return true;
        }
        // items left inside: the seat stays open
        if (c > 0) return false;
        moveSeat = StartSequence(animations.CutSeat(mesh, false, k + 1));
        return false;
    }

    /// <summary>Swings the trunk plate open or shut; only without its screws.</summary>
    internal void OpenTrunkPlate()
    {
        Vibro?.Selection();
        if (screwCount < screws.Length) return;
        var joint = trunkPlate?.GetComponent<HingeJoint>();
        if (joint == null) return;
        int r = Open(joint, counters.TrunkContrabandCount);
        if (r > 0)
        {
            StopSequence(showScrews);
            showScrews = StartSequence(animations.ShowScrews(true));
            trunkPlateOpen = false;
            screwOpen = true;
        }
        else if (r < 0)
        {
            StopSequence(showScrews);
            showScrews = StartSequence(animations.ShowScrews(false));
            trunkPlateOpen = true;
        }
    }

    /// <summary>Remembers where the camera rig was last sent, to come back after a close-up.</summary>
    internal void SaveCamPos()
    {
        if (CamMove == null) return;
        lastCamPos = CamMove.GetTargetPos();
        lastCamRot = CamMove.GetTargetRot();
    }
}
