using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Something drawn on a canvas: a colour and whether it takes pointer presses. It fills the rectangle of its
/// object (the <see cref="UiRect"/>, or for an object without one the rectangle of its parent). Graphics draw
/// in hierarchy order, later ones on top; a press goes to the topmost one under the pointer.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint (and alpha) of what it draws.</summary>
    public Color color = new(1f, 1f, 1f, 1f);

    /// <summary>Takes pointer presses (blocks what is under it), even while fully transparent.</summary>
    public bool raycastTarget = true;

    // filled by the layout pass that drew it last
    internal int DrawPass;
    internal int DrawIndex;
    internal Vector2 RectMin;
    internal Vector2 RectSize;

    // the draw item last made for it and what it was made from, so that a graphic that did not change is not worked out again
    internal bool HasDrawItem;
    internal UiDrawItem DrawItem;
    internal int DrawItemVersion;
    internal Vector2 DrawItemRectMin;
    internal Vector2 DrawItemRectSize;
    internal int DrawItemFontSize;
    internal Quaternion DrawItemRotation;

    /// <summary>The rectangle of this graphic's object, or null when it has none.</summary>
    public UiRect? Rect => GetComponent<UiRect>();
}
