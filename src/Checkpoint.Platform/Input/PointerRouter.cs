using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Delivers the frame's pointer input, in the input phase of every frame (the engine calls
/// <see cref="Dispatch"/>), after laying out the screen-space UI.
/// <list type="bullet">
/// <item>A press goes to the topmost UI graphic under the pointer that takes presses (canvases with the
/// higher sorting order first, then the graphic drawn last); a UI graphic under the pointer blocks the 3D
/// scene even when nothing on it handles presses. With no UI graphic there, the press goes to the object of
/// the nearest collider that the main camera's ray through the pointer hits (<see cref="RaycastMask"/>,
/// <see cref="RaycastDistance"/>). That ray is cast once per press: its handlers find all its hits, sorted, in
/// <see cref="PointerEvent.Hits"/>.</item>
/// <item>From the object hit, the press bubbles up the parents to the first object with an enabled
/// <see cref="IPointerDownHandler"/> or <see cref="Button"/>: every press handler on that object gets it,
/// and a button that is not interactable takes it without acting. Pointer releases go to that same object
/// (<see cref="IPointerUpHandler"/>), wherever the pointer is.</item>
/// <item>Drags go to the first object up from the object hit that has a drag handler. Once the held pointer
/// has moved <see cref="DragThreshold"/> pixels from the press, it gets <see cref="IBeginDragHandler.OnBeginDrag"/>,
/// then <see cref="IDragHandler.OnDrag"/> for that move and every later one, and
/// <see cref="IEndDragHandler.OnEndDrag"/> on release.</item>
/// <item>A release over the button that took the press, with no move past the threshold in between, is a
/// click: its <see cref="Button.onClick"/> runs while it is interactable.</item>
/// </list>
/// On release the order is: pointer up, click, end of drag. Every handler runs under the engine's failure
/// guard, so one that throws does not stop the others or the frame. Each delivery sets up the
/// <see cref="PointerEvent"/> afresh; its handlers may change it and pass it on during their call, and must not keep it
/// after (the router reuses it, so that input allocates nothing).
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine engine;

    private bool held;
    private bool moved;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private SceneObject? pressTarget;
    private SceneObject? dragTarget;
    private Button? pressedButton;

    internal PointerRouter(Engine engine)
    {
        this.engine = engine;
        Ui = new UiSystem(engine.Screen);
    }

    internal UiSystem Ui { get; }

    /// <summary>How far (pixels) the held pointer must move from the press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Layers whose colliders take presses; all but "Ignore Raycast" by default.</summary>
    public int RaycastMask { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>How far from the camera a collider can take a press.</summary>
    public float RaycastDistance { get; set; } = 1000f;

    /// <summary>The object that took the press under way, or null.</summary>
    public SceneObject? PressTarget => pressTarget;

    /// <summary>The object being dragged, or null while no drag runs.</summary>
    public SceneObject? DragTarget => dragging ? dragTarget : null;

    /// <summary>
    /// The object a press at the screen point would hit now: the topmost UI graphic's object that takes
    /// presses, else the object of the nearest collider under the pointer, else null. The UI is laid out first.
    /// </summary>
    public SceneObject? ObjectAt(Vector2 screenPoint)
    {
        Ui.LayOut();
        return Hit(screenPoint);
    }

    internal void Dispatch(InputState input)
    {
        input.Script.Advance();
        Ui.LayOut();
        bool stale = false;
        while (input.TryDequeue(out var e))
        {
            // handlers of an earlier event may have changed the UI
            if (stale && e.Kind != PointerInputKind.Move) Ui.LayOut();
            switch (e.Kind)
            {
                case PointerInputKind.Down: Down(e.Position); break;
                case PointerInputKind.Move: Move(e.Position); break;
                default: Up(e.Position); break;
            }
            stale = true;
        }
    }

    private void Down(Vector2 p)
    {
        // a press without the release of the one before ends that one first
        if (held) Release(lastPosition);
        held = true;
        moved = false;
        dragging = false;
        pressPosition = p;
        lastPosition = p;
        var hit = PressHit(p);
        if (hit == null) return;
        pressTarget = FindUp(hit, drag: false);
        dragTarget = FindUp(hit, drag: true);
        if (pressTarget == null) return;
        Deliver<IPointerDownHandler>(pressTarget, p, static (h, e) => h.OnPointerDown(e), withHits: true);
        var button = ActiveButton(pressTarget);
        if (button != null && button.interactable)
        {
            pressedButton = button;
            button.IsPressed = true;
        }
    }

    private void Move(Vector2 p)
    {
        lastPosition = p;
        if (!held) return;
        if (!moved && Vector2.Distance(p, pressPosition) >= DragThreshold)
        {
            moved = true;
            if (pressedButton != null) pressedButton.IsPressed = false;
            if (dragTarget != null && Alive(dragTarget))
            {
                dragging = true;
                Deliver<IBeginDragHandler>(dragTarget, p, static (h, e) => h.OnBeginDrag(e));
            }
        }
        if (dragging && dragTarget != null && Alive(dragTarget))
        {
            Deliver<IDragHandler>(dragTarget, p, static (h, e) => h.OnDrag(e));
        }
    }

    private void Up(Vector2 p)
    {
        lastPosition = p;
        if (held) Release(p);
    }

    private void Release(Vector2 p)
    {
        var press = pressTarget;
        var button = pressedButton;
        var drag = dragging ? dragTarget : null;
        bool click = !moved;
        held = false;
        moved = false;
        dragging = false;
        pressTarget = null;
        dragTarget = null;
        pressedButton = null;
        if (button != null) button.IsPressed = false;

        if (press != null && Alive(press)) Deliver<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
        if (click && button != null && button.interactable && button.IsActiveAndEnabled && ButtonUnder(p) == button)
        {
            engine.Call(button, static b => ((Button)b).onClick.Invoke());
        }
        if (drag != null && Alive(drag)) Deliver<IEndDragHandler>(drag, p, static (h, e) => h.OnEndDrag(e));
    }

    private Button? ButtonUnder(Vector2 p)
    {
        var g = Ui.HitTest(p);
        if (g == null) return null;
        var target = FindUp(g.Object, drag: false);
        return target == null ? null : ActiveButton(target);
    }

    private SceneObject? Hit(Vector2 p)
    {
        var graphic = Ui.HitTest(p);
        if (graphic != null) return graphic.Object;
        var camera = engine.MainCamera;
        if (camera == null) return null;
        try
        {
            return engine.Physics.Raycast(camera.ScreenPointToRay(p), out var hit, RaycastDistance, RaycastMask) ? hit.Collider.Object : null;
        }
        catch (Exception ex)
        {
            engine.ReportError(new ComponentException($"Pointer ray cast at {p} failed: {ex.Message}", ex));
            return null;
        }
    }

    // A press's own hit test: as Hit, but the ray's every hit is kept for the press handlers to read.
    private SceneObject? PressHit(Vector2 p)
    {
        Array.Clear(pressHits, 0, pressHitCount);
        pressHitCount = 0;
        pressCast = false;
        var graphic = Ui.HitTest(p);
        if (graphic != null) return graphic.Object;
        var camera = engine.MainCamera;
        if (camera == null) return null;
        try
        {
            pressMask = RaycastMask;
            pressDistance = RaycastDistance;
            pressHitCount = engine.Physics.RaycastAll(camera.ScreenPointToRay(p), ref pressHits, pressDistance, pressMask);
            pressCast = true;
            return pressHitCount > 0 ? pressHits[0].Collider.Object : null;
        }
        catch (Exception ex)
        {
            pressHitCount = 0;
            engine.ReportError(new ComponentException($"Pointer ray cast at {p} failed: {ex.Message}", ex));
            return null;
        }
    }

    private static SceneObject? FindUp(SceneObject start, bool drag)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            // the list itself, not its read-only view: enumerating that would box an enumerator per object
            foreach (var c in t.Object.ComponentList)
            {
                if (!c.IsActiveAndEnabled) continue;
                bool handles = drag
                    ? c is IBeginDragHandler or IDragHandler or IEndDragHandler
                    : c is IPointerDownHandler or Button;
                if (handles) return t.Object;
            }
        }
        return null;
    }

    private static Button? ActiveButton(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Button b && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    private bool Alive(SceneObject obj) => obj.Engine == engine && !obj.IsDestroyed && obj.ActiveInHierarchy;

    private void Deliver<T>(SceneObject target, Vector2 position, Action<T, PointerEvent> call, bool withHits = false) where T : class
    {
        // one event object serves every delivery, set afresh for each: what a handler changed never reaches the next one
        var e = pointerEvent;
        e.Position = position;
        e.PressPosition = pressPosition;
        e.Target = target;
        if (withHits && pressCast) e.SetHits(pressHits, pressHitCount, pressMask, pressDistance);
        else e.ClearHits();
        // a handler may add or remove components of its object, so the delivery goes over a copy of the list
        var components = deliveryScratch.Count == 0 ? deliveryScratch : new List<Component>();
        components.AddRange(target.ComponentList);
        try
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not T handler || !c.IsActiveAndEnabled) continue;
                engine.Call(c, (call, handler, e), static (_, d) => d.call(d.handler, d.e));
            }
        }
        finally
        {
            components.Clear();
        }
    }

    private readonly PointerEvent pointerEvent = new(default);
    // the hits of the last press's ray, nearest first; the buffer grows once if a ray ever hits more
    private RaycastHit[] pressHits = new RaycastHit[32];
    private int pressHitCount;
    private bool pressCast;
    private int pressMask;
    private float pressDistance;
    private readonly List<Component> deliveryScratch = new();
}
