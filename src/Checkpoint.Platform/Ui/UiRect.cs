using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// The rectangle of a UI object, relative to its parent's rectangle (the canvas's for a top-level element).
/// <para>The anchors are two points of the parent rectangle, as fractions of its size; the rectangle's size is
/// the distance between the anchors plus <see cref="sizeDelta"/>. <see cref="anchoredPosition"/> is where the
/// <see cref="pivot"/> sits relative to the point between the anchors that the pivot picks. All of it is in
/// canvas units.</para>
/// <para>The layout writes the object's local position from these values; moving the object through its
/// transform instead (a world position in screen pixels, say) is taken back into
/// <see cref="anchoredPosition"/> at the next layout, so the move sticks and follows the anchors when the
/// screen is resized. The layout runs when a canvas or rectangle goes live, at the start of the input phase
/// of every frame, whenever a draw list is built, and for the chain above a rectangle whenever
/// <see cref="ScreenRect"/> or <see cref="Contains"/> is read.</para>
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0,0 its lower left, 1,1 its upper right).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent rectangle; equal anchors pin a point, unequal ones stretch.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle (as a fraction of its size) that sits at the anchored position and that it turns and scales about.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size in canvas units beyond what the anchors span (with equal anchors: the size itself).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    // what the last layout wrote, to tell a move through the transform from a change of the fields
    internal bool LaidOut;
    // where the rect went live: a local move before the first layout was made by code
    internal bool WentLive;
    internal Vector2 CreatedLocal;
    internal Transform? CreatedParent;
    internal Vector2 CreatedAnchored;
    internal Vector2 LastLocal;
    internal Vector2 LastAnchored;
    internal Vector2 LastAnchorPoint;
    internal Transform? LastParent;
    internal int LastVersion;
    internal Vector2 LastParentMin;
    internal Vector2 LastParentSize;
    internal Vector2 LastAnchorMin;
    internal Vector2 LastAnchorMax;
    internal Vector2 LastPivot;
    // where the last layout pass noted this rectangle: the pass's number and its slot among the pass's rectangles
    internal int NotedPass = -1;
    internal int NotedSlot;

    /// <summary>Size of the rectangle in canvas units.</summary>
    public Vector2 Size => UiLayout.RectOf(Transform).Size;

    /// <summary>The rectangle in the object's own space (canvas units, origin at the pivot): its bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect => UiLayout.RectOf(Transform);

    /// <summary>
    /// The rectangle in screen pixels: bottom-left corner and size. A rotated rectangle gives its rectangle
    /// before the rotation about the pivot (<see cref="Contains"/> does take the rotation into account).
    /// </summary>
    public (Vector2 Min, Vector2 Size) ScreenRect
    {
        get
        {
            UiLayout.EnsureChain(Transform);
            return UiLayout.ScreenRectOf(Transform, UiLayout.RectOf(Transform));
        }
    }

    /// <summary>True when the screen point (pixels) is inside the rectangle, rotation and scale included.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        UiLayout.EnsureChain(Transform);
        var (min, size) = UiLayout.RectOf(Transform);
        return UiLayout.Contains(Transform, min, size, screenPoint);
    }

    /// <summary>Gives the rectangle this size (canvas units) with its current anchors, by changing <see cref="sizeDelta"/>.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = Transform.Parent == null ? Vector2.Zero : UiLayout.RectOf(Transform.Parent).Size;
        sizeDelta = size - (anchorMax - anchorMin) * parentSize;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        var local = Transform.LocalPosition;
        WentLive = true;
        CreatedLocal = new Vector2(local.X, local.Y);
        CreatedParent = Transform.Parent;
        CreatedAnchored = anchoredPosition;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => UiLayout.EnsureChain(Transform);
}
