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

    /// <summary>
    /// For a press, every hit of the ray the router cast to find its target: nearest first (equal distances in the
    /// physics world's order), triggers included, on <see cref="PointerRouter.RaycastMask"/> up to
    /// <see cref="PointerRouter.RaycastDistance"/>. Empty for a press on the UI, for the other deliveries and for an
    /// event made by hand. A handler that wants its own layers' hits reads them here, when <see cref="HitsCover"/>
    /// says the cast reached them, instead of casting again.
    /// </summary>
    public ReadOnlySpan<RaycastHit> Hits => hits.AsSpan(0, hitCount);

    /// <summary>
    /// Whether <see cref="Hits"/> holds every hit on the layers of <paramref name="layerMask"/> up to
    /// <paramref name="maxDistance"/>: the router cast for this event over those layers, at least that far, through
    /// the event's <see cref="Position"/> (a handler that moved the event and passes it on gets false).
    /// </summary>
    public bool HitsCover(int layerMask, float maxDistance) =>
        hitsCast && (hitMask & layerMask) == layerMask && hitDistance >= maxDistance && Position == hitPosition;

    private RaycastHit[] hits = [];
    private int hitCount;
    private bool hitsCast;
    private int hitMask;
    private float hitDistance;
    private Vector2 hitPosition;

    /// <summary>
    /// Hands the event the hits of a cast through its <see cref="Position"/> over <paramref name="mask"/> up to
    /// <paramref name="distance"/>: the first <paramref name="count"/> of the buffer, which the caller keeps.
    /// </summary>
    internal void SetHits(RaycastHit[] buffer, int count, int mask, float distance)
    {
        hits = buffer;
        hitCount = count;
        hitsCast = true;
        hitMask = mask;
        hitDistance = distance;
        hitPosition = Position;
    }

    /// <summary>No cast for this event.</summary>
    internal void ClearHits()
    {
        hits = [];
        hitCount = 0;
        hitsCast = false;
        hitMask = 0;
        hitDistance = 0f;
    }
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
