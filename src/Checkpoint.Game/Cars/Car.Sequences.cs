using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// The timed part animations: sliding parts, seat cuts, caps and the trunk plate's screws.
public partial class Car
{
    private const string KnifeState = "State";
    private static readonly WaitSeconds HalfSecond = Wait.Seconds(0.5f);
    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);
    private static readonly WaitSeconds Hundredth = Wait.Seconds(0.01f);

    /// <summary>Slides a part by its marker's offset over 50 frames; it rests at 49/50 of the way.</summary>
    internal IEnumerator MoveDoor(SceneObject door, Transform moveTo)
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
    internal IEnumerator CutSeat(SkinnedMeshRenderer mesh, bool open, int state)
    {
        ResetLastTime = true;
        Vibro?.Selection();
        Animator? animator = null;
        if (open && CarTags.Exists(newKnife))
        {
            newKnife!.SetActive(true);
            animator = newKnife.GetComponentInChildren<Animator>();
        }
        if (animator != null)
        {
            animator.Enabled = true;
            yield return Wait.EndOfFrame;
            animator.SetInteger(KnifeState, state);
            animator.SetTrigger(CarName);
            yield return HalfSecond;
            // the knife shows only once its animation has placed it
            knifeRenderers ??= newKnife!.GetComponentsInChildren<MeshRenderer>(true);
            foreach (var r in knifeRenderers) r.Enabled = true;
            yield return HalfSecond;
            ResetLastTime = true;
            yield return OneSecond;
            ResetLastTime = true;
        }
        else
        {
            ResetLastTime = true;
        }

        // closing the seat again is the same rasp, a little lower
        GameSounds.Play(this, Sfx.KnifeCut, open ? 1f : 0.85f);
        for (int i = 0; i <= 50; i++)
        {
            Vibro?.Selection();
            mesh.SetBlendShapeWeight(0, open ? 100 - 2 * i : 2 * i);
            yield return Wait.PhysicsStep;
        }

        moveSeat = null;
        if (CarTags.Exists(newKnife)) newKnife!.SetActive(false);
        ResetLastTime = true;
    }

    /// <summary>Screws the engine or gas cap off (it disappears) or back on (the camera goes back to the lid).</summary>
    internal IEnumerator OpenCap(SceneObject cap, SceneObject lastObj)
    {
        string tag = cap.Tag;
        cap.Tag = CarTags.Untagged;
        float op = capOpen ? -1f : 1f;
        bool show = capOpen;
        GameSounds.Play(this, Sfx.ScrewTurn, 0.8f);
        for (int i = 0; i < 20; i++)
        {
            Vibro?.Selection();
            TwistUp(cap.Transform, op * 0.005f, op);
            yield return Wait.PhysicsStep;
        }
        GameSounds.Play(this, show ? Sfx.CapOn : Sfx.CapOff);
        cap.SetActive(show);
        if (capOpen)
        {
            CamMove?.SetCamPosition(lastCamPos, lastCamRot, false);
            ActiveObject = lastObj;
        }
        else
        {
            cap.Tag = tag;
        }
        LastContraband = null;
        ResetLastTime = true;
        capOpen = !capOpen;
    }

    /// <summary>Unscrews one of the trunk plate's screws, or screws it back; the plate is done once all are back in.</summary>
    internal IEnumerator Unscrew(Transform screw)
    {
        screw.Object.Tag = CarTags.Untagged;
        float op = screwOpen ? -1f : 1f;
        bool show = screwOpen;
        if (screwOpen) screwCount--;
        GameSounds.Play(this, Sfx.ScrewTurn);
        for (int i = 0; i < 20; i++)
        {
            Vibro?.Selection();
            TwistUp(screw, op * 0.01f, op);
            yield return Wait.PhysicsStep;
        }
        if (!show) GameSounds.Play(this, Sfx.ScrewOut);
        screw.Object.SetActive(show);
        if (!show) screwCount++;
        if (screwCount == 0)
        {
            CamMove?.SetCamPosition(lastCamPos, lastCamRot, false);
            TrunkPlateOK = true;
            ActiveObject = trunks.Length > 0 ? trunks[0] : null;
            ResetLastTime = true;
        }
    }

    /// <summary>One step of a cap or screw: up its own axis and a turn of -15 degrees per direction unit.</summary>
    private static void TwistUp(Transform t, float rise, float op)
    {
        t.LocalPosition += Vector3.Transform(new Vector3(0f, rise, 0f), t.LocalRotation);
        t.LocalRotation *= MathUtil.Euler(0f, op * -15f, 0f);
    }

    /// <summary>Hides the plate's screws at once, or shows them again once the closed plate has stopped swinging.</summary>
    internal IEnumerator ShowScrews(bool show)
    {
        var joint = trunkPlate?.GetComponent<HingeJoint>();
        if (show)
        {
            yield return Wait.PhysicsStep;
            yield return Hundredth;
            while (joint != null && joint.Velocity > 0f) yield return Hundredth;
            while (joint != null && joint.Velocity < 0f) yield return Hundredth;
        }
        foreach (var s in screws)
        {
            if (s == null) continue;
            s.SetActive(show);
            s.Tag = CarTags.Screw;
        }
    }
}
