using System.Numerics;
using System.Runtime.CompilerServices;

namespace Checkpoint.Platform;

/// <summary>The rectangle arithmetic of the screen-space UI, shared by the full layout pass and the lazy getters.</summary>
internal static class UiLayout
{
    private const float Epsilon = 1e-4f;

    /// <summary>A live, enabled canvas that no canvas lies above: it covers the screen.</summary>
    public static bool IsScreenCanvas(Canvas canvas) => canvas.Enabled && !canvas.IsDestroyed && canvas.IsRootCanvas;

    /// <summary>The rectangle of a transform in its own space (origin at its pivot), worked out from the canvas down.</summary>
    public static (Vector2 Min, Vector2 Size) RectOf(Transform t)
    {
        var canvas = t.Object.GetComponent<Canvas>();
        if (canvas != null && IsScreenCanvas(canvas)) return CanvasRect(canvas);
        var parentRect = t.Parent == null ? (Vector2.Zero, Vector2.Zero) : RectOf(t.Parent);
        return OwnRect(t, parentRect);
    }

    public static (Vector2 Min, Vector2 Size) CanvasRect(Canvas canvas)
    {
        var size = canvas.Size;
        return (-size * 0.5f, size);
    }

    /// <summary>The rectangle of <paramref name="t"/> given its parent's; an object without a <see cref="UiRect"/> takes its parent's.</summary>
    public static (Vector2 Min, Vector2 Size) OwnRect(Transform t, (Vector2 Min, Vector2 Size) parent) =>
        OwnRect(t.Object.GetComponent<UiRect>(), parent);

    /// <summary>The rectangle of <paramref name="r"/> given its parent's; no rectangle takes the parent's.</summary>
    public static (Vector2 Min, Vector2 Size) OwnRect(UiRect? r, (Vector2 Min, Vector2 Size) parent)
    {
        if (r == null) return parent;
        var size = (r.anchorMax - r.anchorMin) * parent.Size + r.sizeDelta;
        return (-r.pivot * size, size);
    }

    /// <summary>Puts a screen canvas at the screen centre with the scale factor as its scale in x and y.</summary>
    public static void PlaceCanvas(Canvas canvas)
    {
        var screen = canvas.ScreenSize();
        float scale = canvas.ScaleFor(screen);
        canvas.ScaleFactor = scale;
        var t = canvas.Transform;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (Vector3.DistanceSquared(t.Position, centre) > Epsilon * Epsilon) t.Position = centre;
        if (!IsIdentity(t.Rotation)) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        // depth is not scaled: a UI object's z stays in world units
        var local = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), Divide(1f, parentScale.Z));
        if (Vector3.DistanceSquared(t.LocalScale, local) > Epsilon * Epsilon) t.LocalScale = local;
    }

    /// <summary>
    /// Brings a rectangle's local position and its anchored position into agreement. A local position that
    /// differs from what the last layout wrote (while the anchored position did not change) was set through
    /// the transform: it is taken back into the anchored position. Otherwise the local position follows the
    /// anchored position. After a change of parent the local position is the one that counts.
    /// </summary>
    public static void Reconcile(UiRect r, Transform t, (Vector2 Min, Vector2 Size) parent)
    {
        if (!IsSettled(r, t, parent)) Settle(r, t, parent);
    }

    /// <summary>Nothing that <see cref="Reconcile"/> reads changed since it last ran, and that run left position and fields in agreement.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsSettled(UiRect r, Transform t, (Vector2 Min, Vector2 Size) parent) =>
        r.LaidOut && t.Version == r.LastVersion && r.LastParent == t.Parent && r.anchoredPosition == r.LastAnchored
        && parent.Min == r.LastParentMin && parent.Size == r.LastParentSize
        && r.anchorMin == r.LastAnchorMin && r.anchorMax == r.LastAnchorMax && r.pivot == r.LastPivot;

    private static void Settle(UiRect r, Transform t, (Vector2 Min, Vector2 Size) parent)
    {
        var anchorPoint = parent.Min + parent.Size * Vector2.Lerp(r.anchorMin, r.anchorMax, r.pivot);
        var local = t.LocalPosition;
        var local2 = new Vector2(local.X, local.Y);
        if (!r.LaidOut && r.WentLive && local2 != r.CreatedLocal && t.Parent == r.CreatedParent && r.anchoredPosition == r.CreatedAnchored)
        {
            // placed by code while it was hidden (the help hand, say): that position stands
            r.anchoredPosition = local2 - anchorPoint;
        }
        else if (r.LaidOut && r.anchoredPosition == r.LastAnchored)
        {
            bool sameParent = r.LastParent == t.Parent;
            if (!sameParent || local2 != r.LastLocal)
            {
                r.anchoredPosition = local2 - (sameParent ? r.LastAnchorPoint : anchorPoint);
            }
        }
        var wanted = anchorPoint + r.anchoredPosition;
        if (wanted != local2)
        {
            t.LocalPosition = new Vector3(wanted.X, wanted.Y, local.Z);
            var written = t.LocalPosition;
            local2 = new Vector2(written.X, written.Y);
        }
        r.LaidOut = true;
        r.LastLocal = local2;
        r.LastAnchored = r.anchoredPosition;
        r.LastAnchorPoint = anchorPoint;
        r.LastParent = t.Parent;
        r.LastVersion = t.Version;
        r.LastParentMin = parent.Min;
        r.LastParentSize = parent.Size;
        r.LastAnchorMin = r.anchorMin;
        r.LastAnchorMax = r.anchorMax;
        r.LastPivot = r.pivot;
    }

    /// <summary>
    /// Lays out the chain from the screen canvas above <paramref name="t"/> down to it; returns its rectangle,
    /// or null when it is not under a live screen canvas.
    /// </summary>
    public static (Vector2 Min, Vector2 Size)? EnsureChain(Transform t)
    {
        var canvas = t.Object.GetComponent<Canvas>();
        if (canvas != null && IsScreenCanvas(canvas))
        {
            if (!canvas.IsLive) return null;
            PlaceCanvas(canvas);
            return CanvasRect(canvas);
        }
        if (t.Parent == null) return null;
        var parent = EnsureChain(t.Parent);
        if (parent == null) return null;
        var r = t.Object.GetComponent<UiRect>();
        if (r != null) Reconcile(r, t, parent.Value);
        return OwnRect(t, parent.Value);
    }

    /// <summary>The screen rectangle (pixels, before rotation) of a local rectangle of <paramref name="t"/>.</summary>
    public static (Vector2 Min, Vector2 Size) ScreenRectOf(Transform t, (Vector2 Min, Vector2 Size) rect)
    {
        var pos = t.Position;
        var scale = t.LossyScale;
        var origin = new Vector2(pos.X, pos.Y);
        var s = new Vector2(scale.X, scale.Y);
        var a = origin + rect.Min * s;
        var b = origin + (rect.Min + rect.Size) * s;
        return (Vector2.Min(a, b), Vector2.Abs(b - a));
    }

    /// <summary>True when the screen point lies in the local rectangle of <paramref name="t"/>, rotation and scale included.</summary>
    public static bool Contains(Transform t, Vector2 min, Vector2 size, Vector2 screenPoint)
    {
        var scale = t.LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return false;
        var p = t.InverseTransformPoint(new Vector3(screenPoint.X, screenPoint.Y, t.Position.Z));
        return p.X >= min.X && p.X < min.X + size.X && p.Y >= min.Y && p.Y < min.Y + size.Y;
    }

    /// <summary>Counterclockwise angle in degrees of the transform's x axis on the screen.</summary>
    public static float ScreenAngle(Transform t)
    {
        var right = t.Right;
        if (MathF.Abs(right.X) < 1e-9f && MathF.Abs(right.Y) < 1e-9f) return 0f;
        return MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
    }

    private static bool IsIdentity(Quaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    private static float Divide(float a, float b) => b == 0 ? a : a / b;
}
