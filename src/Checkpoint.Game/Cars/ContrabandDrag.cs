using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The drag copy of a found contraband item. It floats at a spot in front of the camera; dragged, it follows the
/// straight line from there to the hidden item, turning and scaling towards it. Released within a third of the
/// way it takes the item's place and counts it out through the car's press handler; else it jumps back.
/// </summary>
[SceneAlias("DragKBScr")]
public class ContrabandDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The car the item belongs to, set when the copy is handed out.</summary>
    public Car? car;
    /// <summary>True while the player drags the copy.</summary>
    public bool isDrag;
    internal Transform? TargetContraband;
    internal Vector3 StartPos;
    internal Vector3 StartLocalPos;
    internal Quaternion StartRot = Quaternion.Identity;
    internal Quaternion StartLocalRot = Quaternion.Identity;
    internal Vector3 StartScale = Vector3.One;
    internal float DragPercent;
    internal Vector2 StartPoint;
    internal Vector2 EndPoint;

    /// <summary>Sets the hidden item and takes the copy's present spot (relative to the camera) as its home.</summary>
    public void SetTargetContraband(Transform kb)
    {
        TargetContraband = kb;
        StartLocalPos = Transform.LocalPosition;
        StartLocalRot = Transform.LocalRotation;
    }

    /// <summary>Back to a fresh copy's state: no item, no car, no drag under way.</summary>
    internal void ClearDrag()
    {
        car = null;
        isDrag = false;
        TargetContraband = null;
        StartPos = StartLocalPos = default;
        StartRot = StartLocalRot = Quaternion.Identity;
        StartScale = Vector3.One;
        DragPercent = 0f;
        StartPoint = EndPoint = default;
    }

    private bool OnOffer => Object.Layer == CarTags.DragCopyLayer;

    private bool HasTarget => TargetContraband != null && CarTags.Exists(TargetContraband.Object);

    /// <summary>The player starts dragging the copy: it leaves its resting place and follows the pointer.</summary>
    public void OnBeginDrag(PointerEvent e)
    {
        isDrag = true;
        // a dropped copy keeps its take-out animation: its end takes the copy away, and only then does the
        // next item of an engine, gas tank or driver check show
        if (!OnOffer) return;
        // stops the hint loop's shake
        Engine.Tweens.Kill(Transform);
        StartPoint = e.Position;
        StartRot = Transform.Rotation;
        StartScale = Transform.LocalScale;
        // a release before any move must measure from the spot, not from a stale one
        StartPos = Transform.Position;
    }

    /// <summary>The copy follows the pointer at its depth in front of the camera.</summary>
    public void OnDrag(PointerEvent e)
    {
        if (!OnOffer) return;
        if (car != null) car.ResetLastTime = true;
        // the camera may have moved since the drag began
        Transform.LocalPosition = StartLocalPos;
        StartPos = Transform.Position;
        Transform.LocalRotation = StartLocalRot;
        StartRot = Transform.Rotation;
        var cam = Engine.MainCamera;
        if (!HasTarget || cam == null) return;
        var target = TargetContraband!;
        var screen = cam.WorldToScreenPoint(target.Position);
        EndPoint = new Vector2(screen.X, screen.Y);

        DragPercent = Progress(StartPoint, EndPoint, e.Position);
        float move = MathUtil.Clamp01(DragPercent * DragPercent);
        float turn = MathUtil.Clamp01(DragPercent);
        Transform.Position = Vector3.Lerp(StartPos, target.Position, move);
        Transform.Rotation = MathUtil.Nlerp(StartRot, target.Rotation, turn);
        Transform.LocalScale = Vector3.Lerp(StartScale, target.LocalScale, turn);
    }

    /// <summary>
    /// How far the pointer has come from the drag's start towards the item, as a share of the screen distance;
    /// 0 once it heads away from the item, and 0 when the item lies on the start point (the copy stays home).
    /// </summary>
    internal static float Progress(Vector2 start, Vector2 end, Vector2 pointer)
    {
        float total = Vector2.Distance(start, end);
        if (total == 0f) return 0f;
        float moved = Vector2.Distance(start, pointer);
        float left = Vector2.Distance(end, pointer);
        if (left > total && left > moved) return 0f;
        return moved / total;
    }

    /// <summary>The copy is let go: dropped on its item it takes the item out, else it flies back.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        isDrag = false;
        if (!OnOffer || !HasTarget) return;
        var target = TargetContraband!;
        float d = Vector3.Distance(Transform.Position, target.Position);
        float d0 = Vector3.Distance(StartPos, target.Position);
        if (d >= d0 / 3f)
        {
            GameSounds.Play(this, Sfx.SnapBack);
            Transform.Position = StartPos;
            Transform.Rotation = StartRot;
            Transform.LocalScale = StartScale;
            return;
        }
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
        GameSounds.Play(this, Sfx.ItemFound);
        if (car == null) return;
        Transform.SetParent(target.Parent, true);
        car.LastContraband = car.CurrentContraband;
        car.CurrentContraband = null;
        var cam = Engine.MainCamera;
        if (cam != null)
        {
            var screen = cam.WorldToScreenPoint(target.Position);
            e.Position = new Vector2(screen.X, screen.Y);
        }
        // CurrentContraband is empty now, so the press reaches the hidden item; this copy is still on "DragKB"
        car.DroppedCopy = Object;
        car.OnPointerDown(e);
        car.DroppedCopy = null;
        Object.Layer = CarTags.ContrabandLayer;
        TakeOutBurst.Play(Engine, car.DragCopies, car.Transform, target.Position, Transform);
    }
}
