using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The timed moves of a car's parts, each a sequence the car runs: a sliding part on its way, the knife cutting a
/// seat open or the seat closing, a cap or a screw turning out or back in, the trunk board's screws coming back.
/// They move the parts and set what the car's step waits for (the press, the hint and the check walk read it).
/// </summary>
internal sealed class PartAnimations
{
    private const string KnifeState = "State";
    private static readonly WaitSeconds HalfSecond = Wait.Seconds(0.5f);
    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);
    private static readonly WaitSeconds Hundredth = Wait.Seconds(0.01f);

    private readonly Car car;

    /// <summary>The part moves of <paramref name="car"/>.</summary>
    public PartAnimations(Car car) => this.car = car;

    /// <summary>Slides a part by its marker's offset over 50 frames; it rests at 49/50 of the way.</summary>
    public IEnumerator MoveDoor(SceneObject door, Transform moveTo)
    {
        var start = door.Transform.LocalPosition;
        var offset = moveTo.LocalPosition;
        for (int i = 0; i < 50; i++)
        {
            door.Transform.LocalPosition = start + offset * (i / 50f);
            yield return Wait.Frame;
        }
    }

    // the knife's renderers, looked up at its first cut
    private List<MeshRenderer>? knifeRenderers;

    /// <summary>Cuts a seat open with the knife (blend shape 100 to 0) or closes it again (0 to 100).</summary>
    public IEnumerator CutSeat(SkinnedMeshRenderer mesh, bool open, int state)
    {
        car.ResetLastTime = true;
        car.Vibro?.Selection();
        Animator? animator = null;
        if (open && CarTags.Exists(car.newKnife))
        {
            car.newKnife!.SetActive(true);
            animator = car.newKnife.GetComponentInChildren<Animator>();
        }
        if (animator != null)
        {
            animator.Enabled = true;
            yield return Wait.EndOfFrame;
            animator.SetInteger(KnifeState, state);
            animator.SetTrigger(car.CarName);
            yield return HalfSecond;
            // the knife shows only once its animation has placed it
            knifeRenderers ??= car.newKnife!.GetComponentsInChildren<MeshRenderer>(true);
            foreach (var r in knifeRenderers) r.Enabled = true;
            yield return HalfSecond;
            car.ResetLastTime = true;
            yield return OneSecond;
            car.ResetLastTime = true;
        }
        else
        {
            car.ResetLastTime = true;
        }

        // closing the seat again is the same rasp, a little lower
        GameSounds.Play(car, Sfx.KnifeCut, open ? 1f : 0.85f);
        for (int i = 0; i <= 50; i++)
        {
            car.Vibro?.Selection();
            mesh.SetBlendShapeWeight(0, open ? 100 - 2 * i : 2 * i);
            yield return Wait.PhysicsStep;
        }

        car.moveSeat = null;
        if (CarTags.Exists(car.newKnife)) car.newKnife!.SetActive(false);
        car.ResetLastTime = true;
    }

    /// <summary>Screws the engine or gas cap off (it disappears) or back on (the camera goes back to the lid).</summary>
    public IEnumerator OpenCap(SceneObject cap, SceneObject lastObj)
    {
        string tag = cap.Tag;
        cap.Tag = CarTags.Untagged;
        float op = car.capOpen ? -1f : 1f;
        bool show = car.capOpen;
        GameSounds.Play(car, Sfx.ScrewTurn, 0.8f);
        for (int i = 0; i < 20; i++)
        {
            car.Vibro?.Selection();
            TwistUp(cap.Transform, op * 0.005f, op);
            yield return Wait.PhysicsStep;
        }
        GameSounds.Play(car, show ? Sfx.CapOn : Sfx.CapOff);
        cap.SetActive(show);
        if (car.capOpen)
        {
            car.CamMove?.SetCamPosition(car.lastCamPos, car.lastCamRot, false);
            car.ActiveObject = lastObj;
        }
        else
        {
            cap.Tag = tag;
        }
        car.LastContraband = null;
        car.ResetLastTime = true;
        car.capOpen = !car.capOpen;
    }

    /// <summary>Unscrews one of the trunk plate's screws, or screws it back; the plate is done once all are back in.</summary>
    public IEnumerator Unscrew(Transform screw)
    {
        screw.Object.Tag = CarTags.Untagged;
        float op = car.screwOpen ? -1f : 1f;
        bool show = car.screwOpen;
        if (car.screwOpen) car.screwCount--;
        GameSounds.Play(car, Sfx.ScrewTurn);
        for (int i = 0; i < 20; i++)
        {
            car.Vibro?.Selection();
            TwistUp(screw, op * 0.01f, op);
            yield return Wait.PhysicsStep;
        }
        if (!show) GameSounds.Play(car, Sfx.ScrewOut);
        screw.Object.SetActive(show);
        if (!show) car.screwCount++;
        if (car.screwCount == 0)
        {
            car.CamMove?.SetCamPosition(car.lastCamPos, car.lastCamRot, false);
            car.TrunkPlateOK = true;
            car.ActiveObject = car.trunks.Length > 0 ? car.trunks[0] : null;
            car.ResetLastTime = true;
        }
    }

    /// <summary>One step of a cap or screw: up its own axis and a turn of -15 degrees per direction unit.</summary>
    private static void TwistUp(Transform t, float rise, float op)
    {
        t.LocalPosition += Vector3.Transform(new Vector3(0f, rise, 0f), t.LocalRotation);
        t.LocalRotation *= MathUtil.Euler(0f, op * -15f, 0f);
    }

    /// <summary>Hides the plate's screws at once, or shows them again once the closed plate has stopped swinging.</summary>
    public IEnumerator ShowScrews(bool show)
    {
        var joint = car.trunkPlate?.GetComponent<HingeJoint>();
        if (show)
        {
            yield return Wait.PhysicsStep;
            yield return Hundredth;
            while (joint != null && joint.Velocity > 0f) yield return Hundredth;
            while (joint != null && joint.Velocity < 0f) yield return Hundredth;
        }
        foreach (var s in car.screws)
        {
            if (s == null) continue;
            s.SetActive(show);
            s.Tag = CarTags.Screw;
        }
    }
}
