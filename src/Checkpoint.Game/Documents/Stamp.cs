using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Documents;

/// <summary>
/// A stamp with a fixed verdict. A press plays the stamping (lift, press onto the paper, lift, return), hands
/// <see cref="Approved"/> to the game controller when the stamp touches the paper, then removes the stamp.
/// </summary>
[SceneAlias("StampScr")]
public sealed class Stamp : Component, IPointerDownHandler
{
    /// <summary>Poses per move after the first: a move shows the fractions 0, 1/20, ... 1 on consecutive frames.</summary>
    private const int Steps = 20;

    /// <summary>Where the stamp presses onto the paper.</summary>
    public Transform? StampedPosition { get; set; }

    /// <summary>Where the stamp rests.</summary>
    public Transform? StartPosition { get; set; }

    /// <summary>Where the stamp is lifted to.</summary>
    public Transform? UpPosition { get; set; }

    /// <summary>The papers being stamped.</summary>
    public DocumentsCheck? Docs { get; set; }

    /// <summary>The car cycle that hears the verdict.</summary>
    public CarCycle? Game { get; set; }

    /// <summary>The verdict this stamp gives: 1 approved, 0 refused.</summary>
    public int Approved { get; set; }

    /// <summary>The documents panel whose papers this stamp marks (1 in <see cref="Approved"/> approves them); set when the panel lays the stamp out.</summary>
    public DocumentsPanel? Panel { get; set; }

    /// <summary>True while the stamp is on its way between two spots.</summary>
    public bool moving;

    /// <summary>A press on the stamp: it stamps the papers.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        moving = false;
        StartSequence(DoStamp());
    }

    /// <summary>True while the stamp is on its way between two spots.</summary>
    public bool IsMoving() => moving;

    private IEnumerator DoStamp()
    {
        StartSequence(MoveStamp(StartPosition, UpPosition));
        yield return Wait.While(IsMoving);
        StartSequence(MoveStamp(UpPosition, StampedPosition));
        yield return Wait.While(IsMoving);
        Game?.SetGranted(Approved);
        // on a panel the papers take the imprint, with its own thud; a stamp on its own only thumps
        if (Panel != null) Panel.Stamped(Approved == 1);
        else GameSounds.Play(this, Sfx.Stamp);
        StartSequence(MoveStamp(StampedPosition, UpPosition));
        yield return Wait.While(IsMoving);
        StartSequence(MoveStamp(UpPosition, StartPosition));
        yield return Wait.While(IsMoving);
        Destroy(Object);
    }

    private IEnumerator MoveStamp(Transform? start, Transform? target)
    {
        moving = true;
        var nextFrame = Wait.Seconds(0f);
        for (int i = 0; i <= Steps; i++)
        {
            if (start != null && target != null)
            {
                float t = i / (float)Steps;
                Transform.SetPositionAndRotation(
                    Slerp(start.Position, target.Position, t),
                    Quaternion.Normalize(Quaternion.Lerp(start.Rotation, target.Rotation, t)));
            }
            yield return nextFrame;
        }
        moving = false;
    }

    /// <summary>Blends two positions seen from the origin: the direction turns evenly, the distance changes evenly.</summary>
    internal static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        float length = la + (lb - la) * t;
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-5f) return da * length;
        Vector3 dir;
        if (MathF.PI - angle < 1e-5f)
        {
            // opposite directions: turn about any axis at right angles to them
            var axis = Vector3.Normalize(Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        else
        {
            float s = MathF.Sin(angle);
            dir = da * (MathF.Sin((1f - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        }
        return dir * length;
    }
}
