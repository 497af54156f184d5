using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// The canvases of one engine and the result of the last layout pass: every drawn graphic in draw order
/// (canvases by sorting order, then the hierarchy depth first), which the pointer routing and the draw list read.
/// A pass visits every active object, but settles only the rectangles whose inputs changed since the last one; and
/// no pass runs at all while nothing it reads changed: no object came, went, moved in the tree or was shown or hidden,
/// no component was enabled or disabled, no transform it visited changed, the screen kept its size, and every
/// canvas and rectangle kept its settings. When only transforms it visited changed, only their rectangles are settled.
/// </summary>
internal sealed class UiSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<Button> buttons = new();
    private readonly ScreenInfo screenInfo;

    public UiSystem(ScreenInfo screenInfo) => this.screenInfo = screenInfo;

    // graphics of the last pass with their canvas's sorting order; entries past the count are cleared
    private Drawn[] graphics = new Drawn[64];
    private int graphicCount;
    private int enableCounter;

    /// <summary>Number of the last layout pass.</summary>
    public int Pass { get; private set; }

    /// <summary>Number of graphics drawn by the last pass.</summary>
    public int GraphicCount => graphicCount;

    /// <summary>The graphics drawn by the last pass, bottom first, each with the sorting order of its screen canvas.</summary>
    public ReadOnlySpan<Drawn> Graphics => graphics.AsSpan(0, graphicCount);

    /// <summary>Enabled buttons met by the last pass.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++enableCounter;
        canvases.Add(canvas);
    }

    public void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Lays out every screen canvas and collects what it draws.</summary>
    public void LayOut()
    {
        if (!Dirty && Unchanged() && SettleMoved()) return;
        moved.Clear();
        Pass++;
        screen = ScreenNow();
        int rectsBefore = rectCount;
        rectCount = 0;
        canvasCount = 0;
        int before = graphicCount;
        graphicCount = 0;
        buttons.Clear();
        ordered.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsLive || !c.IsActiveAndEnabled || !UiLayout.IsScreenCanvas(c)) continue;
            int i = ordered.Count;
            while (i > 0 && Before(c, ordered[i - 1])) i--;
            ordered.Insert(i, c);
        }
        foreach (var c in ordered)
        {
            if (canvasCount == canvasInputs.Length) Array.Resize(ref canvasInputs, canvasCount * 2);
            canvasInputs[canvasCount++] = new CanvasInputs(c, c.sortingOrder, c.referenceResolution, c.screenMatchMode, c.matchWidthOrHeight);
            UiLayout.PlaceCanvas(c);
            Visit(c.Transform, UiLayout.CanvasRect(c), c.sortingOrder, isCanvas: true);
        }
        // let go of graphics that are no longer drawn
        if (graphicCount < before) Array.Clear(graphics, graphicCount, before - graphicCount);
        if (rectCount < rectsBefore) Array.Clear(rects, rectCount, rectsBefore - rectCount);
        Array.Clear(canvasInputs, canvasCount, canvasInputs.Length - canvasCount);
        // the pass's own writes (a canvas placed, a position settled) are what it leaves behind, not a change
        Dirty = false;
    }

    /// <summary>Set by the engine, and by the UI's transforms when too many moved, when something the pass reads may have changed.</summary>
    internal bool Dirty = true;

    // transforms of the last pass that moved, turned or scaled since: while the tree itself stays as it was, only
    // their own rectangles need settling again (a rectangle's size and corner come from its fields and its parent's,
    // never from where a transform stands), so a moving hand or coin does not make a pass over the whole UI
    private readonly List<Transform> moved = new();
    private const int MovedLimit = 64;

    /// <summary>A transform the last pass visited changed.</summary>
    internal void Moved(Transform t)
    {
        if (Dirty) return;
        if (moved.Count == MovedLimit) Dirty = true;
        else moved.Add(t);
    }

    /// <summary>
    /// Settles the rectangles of the moved transforms as a full pass would; false when a full pass is needed
    /// (a canvas moved). The settling may move more of them (children ride along): they are taken in turn.
    /// </summary>
    private bool SettleMoved()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            var components = t.Object.ComponentList;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is Canvas) return false;
            }
            var r = FirstRect(components);
            // a rectangle the last pass did not reach (hidden below something) is not reached now either
            if (r == null || r.NotedPass != Pass) continue;
            UiLayout.Reconcile(r, t, (r.LastParentMin, r.LastParentSize));
            rects[r.NotedSlot] = new RectInputs(r, r.anchoredPosition, r.sizeDelta, r.anchorMin, r.anchorMax, r.pivot);
            if (Dirty) return false;
        }
        moved.Clear();
        return true;
    }

    private Vector2 screen;
    private CanvasInputs[] canvasInputs = new CanvasInputs[4];
    private int canvasCount;
    private RectInputs[] rects = new RectInputs[64];
    private int rectCount;

    private Vector2 ScreenNow() => new(screenInfo.Width, screenInfo.Height);

    /// <summary>The plain fields a pass reads, which change without telling anyone, are as the last pass left them.</summary>
    private bool Unchanged()
    {
        if (ScreenNow() != screen) return false;
        for (int i = 0; i < canvasCount; i++)
        {
            if (!canvasInputs[i].Same()) return false;
        }
        for (int i = 0; i < rectCount; i++)
        {
            if (!rects[i].Same()) return false;
        }
        return true;
    }

    private readonly record struct CanvasInputs(Canvas Canvas, int SortingOrder, Vector2 Reference, ScreenMatchMode Mode, float Match)
    {
        public bool Same() => Canvas.sortingOrder == SortingOrder && Canvas.referenceResolution == Reference
            && Canvas.screenMatchMode == Mode && Canvas.matchWidthOrHeight.Equals(Match);
    }

    private readonly record struct RectInputs(UiRect Rect, Vector2 AnchoredPosition, Vector2 SizeDelta, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot)
    {
        public bool Same() => Rect.anchoredPosition == AnchoredPosition && Rect.sizeDelta == SizeDelta
            && Rect.anchorMin == AnchorMin && Rect.anchorMax == AnchorMax && Rect.pivot == Pivot;
    }

    /// <summary>The topmost graphic of the last pass that takes presses at the screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        for (int i = graphicCount - 1; i >= 0; i--)
        {
            var g = graphics[i].Graphic;
            if (!g.raycastTarget || !g.IsLive || !g.IsActiveAndEnabled) continue;
            if (UiLayout.Contains(g.Transform, g.RectMin, g.RectSize, screenPoint)) return g;
        }
        return null;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.EnableOrder < b.EnableOrder);

    private void Visit(Transform t, (Vector2 Min, Vector2 Size) parentRect, int sortingOrder, bool isCanvas)
    {
        var o = t.Object;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        t.LaidOutBy = this;
        var components = o.ComponentList;
        var rect = parentRect;
        if (!isCanvas)
        {
            var r = FirstRect(components);
            if (r != null)
            {
                UiLayout.Reconcile(r, t, parentRect);
                if (rectCount == rects.Length) Array.Resize(ref rects, rectCount * 2);
                r.NotedPass = Pass;
                r.NotedSlot = rectCount;
                rects[rectCount++] = new RectInputs(r, r.anchoredPosition, r.sizeDelta, r.anchorMin, r.anchorMax, r.pivot);
            }
            rect = UiLayout.OwnRect(r, parentRect);
        }
        // the walk only enters active objects below an active canvas, so being enabled is enough
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is UiRect) continue;
            switch (c)
            {
                case Graphic g when g.Enabled && !g.IsDestroyed:
                    g.DrawPass = Pass;
                    g.DrawIndex = graphicCount;
                    g.RectMin = rect.Min;
                    g.RectSize = rect.Size;
                    if (graphicCount == graphics.Length) Array.Resize(ref graphics, graphicCount * 2);
                    graphics[graphicCount++] = new Drawn(g, sortingOrder);
                    break;
                case Button b when b.Enabled && !b.IsDestroyed:
                    buttons.Add(b);
                    break;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, sortingOrder, isCanvas: false);
    }

    private static UiRect? FirstRect(List<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiRect r) return r;
        }
        return null;
    }
}

/// <summary>A graphic of a layout pass and the sorting order of the screen canvas it is drawn on.</summary>
internal readonly record struct Drawn(Graphic Graphic, int SortingOrder);
