using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A pointer press or drag as handed to a component; the position is in screen pixels (origin bottom-left).</summary>
public sealed class PointerEvent
{
    /// <summary>An event at a screen position in pixels.</summary>
    public PointerEvent(Vector2 position) => Position = position;

    /// <summary>Where the pointer is; handlers may change it before passing the event on.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object the event is delivered to: the one that took the press, or for drag events the one being dragged.</summary>
    public SceneObject? Target { get; set; }
}

/// <summary>Receives pointer presses on its object (a UI element or a 3D collider).</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down on the object.</summary>
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives pointer releases on the object that took the press.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down on the object came up.</summary>
    void OnPointerUp(PointerEvent e);
}

/// <summary>Receives the start of a drag that began on its object.</summary>
public interface IBeginDragHandler
{
    /// <summary>A press on the object started to move.</summary>
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Receives every move of a drag that began on its object.</summary>
public interface IDragHandler
{
    /// <summary>The dragging pointer moved.</summary>
    void OnDrag(PointerEvent e);
}

/// <summary>Receives the end of a drag that began on its object.</summary>
public interface IEndDragHandler
{
    /// <summary>The drag ended (the pointer came up).</summary>
    void OnEndDrag(PointerEvent e);
}
