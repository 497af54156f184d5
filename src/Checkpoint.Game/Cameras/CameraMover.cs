using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cameras;

/// <summary>
/// Moves its object: a one-second glide to a pose (position along an arc about the world origin, rotation
/// by normalised lerp), a placement at once with <c>force</c>, a turn to face an object, or a watch that keeps
/// facing a moving object. The main camera and the policeman carry one.
/// </summary>
[SceneAlias("CameraMoveScr")]
public sealed class CameraMover : Component
{
    private const float GlideSeconds = 1f;

    /// <summary>Home point: where <see cref="ResetPosition"/> goes; may be unset.</summary>
    public Transform? cameraPosition;

    internal SceneObject? watchObject;
    internal Vector3 startPosition;
    internal Vector3 targetPosition;
    internal Quaternion startRotation = Quaternion.Identity;

    // identity rather than a zero quaternion before any glide: a glide back to GetTargetRot must stay a rotation
    internal Quaternion targetRotation = Quaternion.Identity;
    internal bool isMoving;
    internal float startTime;
    internal TimedSequence? WatchCor;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (cameraPosition == null) return;
        targetPosition = cameraPosition.Position;
        targetRotation = cameraPosition.Rotation;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!isMoving) return;
        if (Vector3.Distance(targetPosition, Transform.Position) <= 0.001f && SameRotation(Transform.Rotation, targetRotation))
        {
            isMoving = false;
            return;
        }
        float t = (float)(Clock.Time - startTime) / GlideSeconds;
        Transform.SetPositionAndRotation(
            MathUtil.Slerp(startPosition, targetPosition, t),
            MathUtil.Nlerp(startRotation, targetRotation, t));
    }

    /// <summary>Goes to the pose of the target's first child (its viewpoint); nothing when it has none.</summary>
    public void SetTargetPosition(Transform? target, bool force)
    {
        if (target == null || target.ChildCount == 0) return;
        var view = target.GetChild(0);
        MoveTo(view.Position, view.Rotation, force);
    }

    /// <summary>Goes to the target's own pose.</summary>
    public void SetCamPosition(Transform? target, bool force)
    {
        if (target == null) return;
        SetCamPosition(target.Position, target.Rotation, force);
    }

    /// <summary>Goes to a world pose.</summary>
    public void SetCamPosition(Vector3 camPos, Quaternion camRot, bool force) => MoveTo(camPos, camRot, force);

    /// <summary>Goes back to the home point; nothing when none is set.</summary>
    public void ResetPosition(bool force)
    {
        if (cameraPosition == null) return;
        MoveTo(cameraPosition.Position, cameraPosition.Rotation, force);
    }

    /// <summary>Stays in place and turns to face the object.</summary>
    public void LookAt(SceneObject? obj, bool force)
    {
        if (obj == null) return;
        var here = Transform.Position;
        MoveTo(here, Facing(obj.Transform.Position), force);
    }

    /// <summary>The rig's transform, which the camera rides on.</summary>
    public Transform GetCameraPos() => Transform;

    /// <summary>Where the latest glide is heading; placing the camera at once does not change it.</summary>
    public Vector3 GetTargetPos() => targetPosition;

    /// <summary>The rotation the rig is gliding to.</summary>
    public Quaternion GetTargetRot() => targetRotation;

    /// <summary>Keeps facing <paramref name="obj"/> until <see cref="StopWatchObject"/>; a non-forced watch turns for a second first.</summary>
    public void WatchObject(SceneObject? obj, bool force, bool yOnly)
    {
        watchObject = obj;
        WatchCor = StartSequence(WatchCoroutine(yOnly, force));
    }

    /// <summary>Stops turning towards the watched object; the camera keeps the pose it has.</summary>
    public void StopWatchObject()
    {
        StopSequence(WatchCor);
        watchObject = null;
    }

    private void MoveTo(Vector3 position, Quaternion rotation, bool force)
    {
        if (force)
        {
            isMoving = false;
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        targetPosition = position;
        targetRotation = rotation;
        isMoving = true;
        startTime = (float)Clock.Time;
    }

    private IEnumerator WatchCoroutine(bool yOnly, bool force)
    {
        if (!force)
        {
            double StartTime = Clock.Time;
            var StartRot = Transform.Rotation;
            while (Clock.Time - StartTime <= 1.0)
            {
                if (Watched(out var at)) Transform.Rotation = MathUtil.Nlerp(StartRot, Facing(at), (float)(Clock.Time - StartTime));
                yield return Wait.Frame;
            }
        }
        while (true)
        {
            if (Watched(out var at))
            {
                var look = Facing(at);
                if (yOnly)
                {
                    look.X = 0f;
                    look.Z = 0f;
                }
                // the transform normalises what is left of the turn about the vertical axis
                if (look.LengthSquared() > 1e-12f) Transform.Rotation = look;
            }
            yield return Wait.Frame;
        }
    }

    private bool Watched(out Vector3 at)
    {
        var w = watchObject;
        if (w == null || w.IsDestroyed)
        {
            at = default;
            return false;
        }
        at = w.Transform.Position;
        return true;
    }

    private Quaternion Facing(Vector3 point) => MathUtil.LookRotation(point - Transform.Position, MathUtil.Up);

    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;
}
